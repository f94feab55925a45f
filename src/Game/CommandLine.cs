using System.CommandLine;
using System.CommandLine.Parsing;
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
    /// <summary>The usage was asked for (--help, -h or -?): it is printed and nothing runs.</summary>
    public bool Help { get; init; }
    /// <summary>--version: the version is printed and nothing runs.</summary>
    public bool Version { get; init; }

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
          --version           print the game's version and exit
          -h, -?, --help      show this text and exit
        A value follows its option or joins it with '=': --frames 5 or --frames=5.
        A wrong line exits with status 2.
        """;

    static readonly string[] HelpNames = ["--help", "-h", "-?"];
    const string VersionName = "--version";

    /// <summary>Parses the arguments; on failure the error says which one was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string? error)
    {
        error = null;
        // Asking for help or the version answers at once, wherever on the line it stands, even
        // where it would otherwise be read as another option's value or beside a mistake.
        if (args.Any(a => HelpNames.Contains(a)))
        {
            options = new LaunchOptions { Help = true };
            return true;
        }
        if (args.Contains(VersionName))
        {
            options = new LaunchOptions { Version = true };
            return true;
        }
        options = new LaunchOptions();
        var grammar = new Grammar();
        // No response files: a word starting with @ is not a file for the parser to read.
        var result = grammar.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (grammar.FirstError(args, result) is string wrong) return Fail(out error, wrong);
        var parsed = new LaunchOptions
        {
            Scene = result.GetValue(grammar.Scene),
            Headless = result.GetValue(grammar.Headless),
            Frames = result.GetValue(grammar.Frames),
            Screenshot = result.GetValue(grammar.Screenshot),
            DataDir = result.GetValue(grammar.DataDir),
            Seed = result.GetValue(grammar.Seed),
            Sets = result.GetValue(grammar.Sets) ?? [],
            Bench = result.GetValue(grammar.Bench),
            Mode = result.GetValue(grammar.Mode),
            Autoplay = result.GetValue(grammar.Autoplay),
            Script = result.GetValue(grammar.Script),
            Ads = result.GetValue(grammar.Ads),
        };
        if (parsed.Headless && parsed.Screenshot != null)
            return Fail(out error, "--screenshot needs the window; leave out --headless");
        options = parsed;
        return true;
    }

    /// <summary>Every option's name, as the usage must list it.</summary>
    internal static IReadOnlyList<string> OptionNames => new Grammar().Root.Options.Select(o => o.Name).ToList();

    /// <summary>
    /// The option a mistyped one most likely meant: the closest name within a few edits, or a
    /// name the word begins (--auto for --autoplay); null when nothing is close.
    /// </summary>
    internal static string? Closest(string word, IEnumerable<string> names)
    {
        string bare = word.TrimStart('-', '/').ToLowerInvariant();
        if (bare.Length == 0) return null;
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (string name in names)
        {
            string candidate = name.TrimStart('-');
            // A word the name begins with is the surest sign ("--screen" is --screenshot, not --scene).
            int distance = bare.Length >= 3 && candidate.StartsWith(bare, StringComparison.Ordinal) ? 0 : Distance(bare, candidate);
            if (distance > Math.Max(1, candidate.Length / 3)) continue;
            if (distance < bestDistance)
            {
                best = name;
                bestDistance = distance;
            }
        }
        return best;
    }

    // Edits between two words: insertions, deletions, changes and swaps of neighbours. The
    // words are option names, so the table stays tiny; longer words are not worth comparing.
    static int Distance(string a, string b)
    {
        if (a.Length > 64 || b.Length > 64) return int.MaxValue;
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int change = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + change);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }

    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }

    /// <summary>
    /// The options as the parser knows them. Each valued option has one line saying what it
    /// needs, given for a missing value and a wrong one alike; values are read by our own small
    /// readers, so nothing is converted by reflection.
    /// </summary>
    sealed class Grammar
    {
        readonly Dictionary<Option, string> needs = new();

        public readonly Option<string?> Scene;
        public readonly Option<bool> Headless = Flag("--headless");
        public readonly Option<int> Frames;
        public readonly Option<string?> Screenshot;
        public readonly Option<string?> DataDir;
        public readonly Option<int?> Seed;
        public readonly Option<KeyValuePair<string, int>[]> Sets;
        public readonly Option<bool> Bench = Flag("--bench");
        public readonly Option<int> Mode;
        public readonly Option<bool> Autoplay = Flag("--autoplay");
        public readonly Option<string?> Script;
        public readonly Option<AdsMode?> Ads;
        public readonly RootCommand Root = new("Blastline");

        public Grammar()
        {
            Scene = Valued<string?>("--scene", "--scene needs a scene name", v => string.IsNullOrWhiteSpace(v) ? (false, null) : (true, v));
            Frames = Valued("--frames", "--frames needs a whole number of at least 1",
                v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 ? (true, n) : (false, 0));
            Screenshot = Valued<string?>("--screenshot", "--screenshot needs a file name ending in .png",
                v => !string.IsNullOrWhiteSpace(v) && v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? (true, v) : (false, null));
            DataDir = Valued<string?>("--data-dir", "--data-dir needs a folder", v => string.IsNullOrWhiteSpace(v) ? (false, null) : (true, v));
            Seed = Valued<int?>("--seed", "--seed needs a whole number",
                v => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? (true, n) : (false, null));
            Sets = Repeated("--set", "--set needs KEY=VALUE with a whole-number value", ReadSet);
            Mode = Valued("--mode", "--mode needs classic, zombie or free", v => v switch
            {
                "classic" => (true, 1),
                "zombie" => (true, 2),
                "free" => (true, 3),
                _ => (false, 0),
            });
            Script = Valued<string?>("--script", "--script needs a file", v => string.IsNullOrWhiteSpace(v) ? (false, null) : (true, v));
            Ads = Valued<AdsMode?>("--ads", "--ads needs on, auto or off", v => v switch
            {
                "on" => (true, AdsMode.On),
                "auto" => (true, AdsMode.Auto),
                "off" => (true, AdsMode.Off),
                _ => (false, null),
            });

            // The usage is ours, and --help and --version are answered before parsing.
            Root.Options.Clear();
            Root.Directives.Clear();
            foreach (Option option in new Option[] { Scene, Headless, Frames, Screenshot, DataDir, Seed, Sets, Bench, Mode, Autoplay, Script, Ads })
                Root.Options.Add(option);
            Root.Options.Add(Flag(HelpNames[0], HelpNames[1..]));
            Root.Options.Add(Flag(VersionName));
        }

        static (bool, KeyValuePair<string, int>) ReadSet(string pair)
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || !int.TryParse(pair.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                return (false, default);
            // A key cut in the middle of a character (possible in a Windows command line) cannot be stored.
            if (!Blastline.Engine.SettingsStore.IsWholeText(pair[..eq])) return (false, default);
            return (true, new(pair[..eq], value));
        }

        static Option<bool> Flag(string name, params string[] aliases) => new(name, aliases) { Arity = ArgumentArity.Zero };

        Option<T> Valued<T>(string name, string need, Func<string, (bool Ok, T Value)> read)
        {
            var option = new Option<T>(name) { Arity = ArgumentArity.ExactlyOne };
            option.CustomParser = r =>
            {
                // "--scene --frames 5" lacks the scene: the next option is no value.
                if (r.Tokens.Count == 1 && !IsOptionName(r.Tokens[0].Value) && read(r.Tokens[0].Value) is (true, var value)) return value;
                r.AddError(need);
                return default!;
            };
            needs[option] = need;
            return option;
        }

        Option<T[]> Repeated<T>(string name, string need, Func<string, (bool Ok, T Value)> read)
        {
            var option = new Option<T[]>(name) { Arity = ArgumentArity.OneOrMore, AllowMultipleArgumentsPerToken = false };
            option.CustomParser = r =>
            {
                var values = new T[r.Tokens.Count];
                for (int i = 0; i < values.Length; i++)
                {
                    if (IsOptionName(r.Tokens[i].Value) || read(r.Tokens[i].Value) is not (true, var value))
                    {
                        r.AddError(need);
                        return [];
                    }
                    values[i] = value;
                }
                return values;
            };
            needs[option] = need;
            return option;
        }

        bool IsOptionName(string word) => Root.Options.Any(o => o.Name == word || o.Aliases.Contains(word));

        /// <summary>What is wrong with the line, in our words, or null.</summary>
        public string? FirstError(IReadOnlyList<string> args, ParseResult result)
        {
            // "--headless=yes": the parser would only see a stray "yes".
            foreach (string arg in args)
            {
                int eq = arg.IndexOf('=', StringComparison.Ordinal);
                if (eq > 0 && Root.Options.FirstOrDefault(o => o.Name == arg[..eq]) is { Arity.MaximumNumberOfValues: 0 } flag)
                    return flag.Name + " takes no value";
            }
            // A known option with a wrong or missing value: its own line says what it needs.
            foreach (var e in result.Errors)
            {
                var option = e.SymbolResult switch
                {
                    OptionResult o => o.Option,
                    ArgumentResult { Parent: OptionResult o } => o.Option,
                    _ => null,
                };
                if (option == null) continue;
                if (option.Arity.MaximumNumberOfValues == 1 && result.GetResult(option) is { Tokens.Count: > 1 })
                    return option.Name + " is given more than once";
                return needs.TryGetValue(option, out string? need) ? need : option.Name + ": " + e.Message;
            }
            foreach (var token in result.Tokens)
                if (token.Type == TokenType.Directive) return "unexpected argument " + token.Value;
            // A word the parser could place nowhere: a mistyped option most of the time.
            if (result.UnmatchedTokens.Count > 0)
            {
                string word = result.UnmatchedTokens[0];
                if (!word.StartsWith('-')) return "unexpected argument " + word;
                string name = word.Split('=', ':')[0];
                // Only a lone "--" leaves a known option unread: the words after it are no options.
                if (IsOptionName(name)) return name + " after -- is not read as an option";
                string? hint = Closest(name, Root.Options.Select(o => o.Name));
                return "unknown option " + name + (hint != null ? "; did you mean " + hint + "?" : "");
            }
            return result.Errors.Count > 0 ? result.Errors[0].Message : null;
        }
    }
}
