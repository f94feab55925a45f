using System.Globalization;

namespace Blastline;

/// <summary>What the player or a tool asked for on the command line.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>Frames to run before exiting; 0 runs until the game quits.</summary>
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public IReadOnlyList<KeyValuePair<string, int>> Sets { get; init; } = Array.Empty<KeyValuePair<string, int>>();
    public bool Bench { get; init; }
    /// <summary>1 Classic, 2 Zombie, 3 Free, as the mode buttons choose; 0 leaves the choice to the menus.</summary>
    public int Mode { get; init; }
    /// <summary>A bot plays the missions through the player's own input.</summary>
    public bool Autoplay { get; init; }
    /// <summary>A play script run alongside the game; the exit status says whether it held.</summary>
    public string? Script { get; init; }
    /// <summary>How the demo ad network behaves; by default players see ads and bots or scripts get past them.</summary>
    public AdsMode? Ads { get; init; }

    /// <summary>The ad behaviour in force: what was asked for, else auto for bots and scripts, on for players.</summary>
    public AdsMode EffectiveAds => Ads ?? (Autoplay || Script != null ? AdsMode.Auto : AdsMode.On);
}

/// <summary>on: ads show and wait for the player; auto: they leave by themselves as soon as they may; off: nothing loads.</summary>
public enum AdsMode { On, Auto, Off }

public static class CommandLine
{
    public const string Usage =
        """
        usage: Blastline [options]
          --scene NAME        start in this scene instead of the first one
          --headless          run without a window, frames of 1/60 s as fast as possible
          --frames N          run N frames, then exit
          --screenshot FILE   save the last frame as a PNG (window only; 120 frames unless --frames)
          --data-dir DIR      keep settings.json and log.txt in DIR
          --seed N            make random numbers repeatable
          --set KEY=VALUE     store an integer before the game starts (repeatable)
          --bench             print frame timings as one line at exit
          --mode MODE         classic, zombie or free, as the mode buttons choose it
          --autoplay          let a bot play the missions through the player's controls
          --script FILE       play a script of clicks, keys and checks; exit 0 if it ran to its end, 1 if not
          --ads MODE          on (ads wait for the player), auto (they close themselves; the default
                              with --autoplay or --script) or off (no ad ever loads)
          --help              show this text
        """;

    /// <summary>Parses the arguments; on failure the error says which one was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string? error)
    {
        options = new LaunchOptions();
        error = null;
        var sets = new List<KeyValuePair<string, int>>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--scene":
                    var scene = Next();
                    if (string.IsNullOrWhiteSpace(scene)) return Fail(out error, "--scene needs a scene name");
                    options = options with { Scene = scene };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return Fail(out error, "--frames needs a whole number of at least 1");
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    var file = Next();
                    if (string.IsNullOrWhiteSpace(file) || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail(out error, "--screenshot needs a file name ending in .png");
                    options = options with { Screenshot = file };
                    break;
                case "--data-dir":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) return Fail(out error, "--data-dir needs a folder");
                    options = options with { DataDir = dir };
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, "--seed needs a whole number");
                    options = options with { Seed = seed };
                    break;
                case "--set":
                    var pair = Next();
                    int eq = pair?.IndexOf('=') ?? -1;
                    if (pair == null || eq <= 0 || !int.TryParse(pair.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                        return Fail(out error, "--set needs KEY=VALUE with a whole-number value");
                    sets.Add(new(pair[..eq], value));
                    break;
                case "--bench":
                    options = options with { Bench = true };
                    break;
                case "--mode":
                    int mode = Next() switch { "classic" => 1, "zombie" => 2, "free" => 3, _ => 0 };
                    if (mode == 0) return Fail(out error, "--mode needs classic, zombie or free");
                    options = options with { Mode = mode };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--script":
                    var script = Next();
                    if (string.IsNullOrWhiteSpace(script)) return Fail(out error, "--script needs a file");
                    options = options with { Script = script };
                    break;
                case "--ads":
                    AdsMode? ads = Next() switch { "on" => AdsMode.On, "auto" => AdsMode.Auto, "off" => AdsMode.Off, _ => null };
                    if (ads == null) return Fail(out error, "--ads needs on, auto or off");
                    options = options with { Ads = ads };
                    break;
                default:
                    return Fail(out error, "unknown option " + arg);
            }
        }
        if (options.Headless && options.Screenshot != null)
            return Fail(out error, "--screenshot needs the window; leave out --headless");
        options = options with { Sets = sets };
        return true;
    }

    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
