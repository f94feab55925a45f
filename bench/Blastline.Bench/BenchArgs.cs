using System.Globalization;

namespace Blastline.Bench;

/// <summary>
/// A scenario's command line: words in order, then the options every scenario shares:
/// <c>--size WxH</c> (window scenarios), <c>--enemies N</c> (fight scenarios),
/// <c>--fixed-step</c> (window frames of 1/60 s each, so the same run gives the same picture)
/// and <c>--screenshot FILE.png</c> (the last frame). Values are checked and bounded.
/// </summary>
public sealed class BenchArgs
{
    public const int MaxSide = 8192;
    public const int MaxEnemies = 1000;

    public List<string> Words { get; } = new();

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public bool SizeGiven { get; private set; }

    public int Enemies { get; private set; }

    public bool FixedStep { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>The sun's shadows in the window scenarios: on unless --shadows off.</summary>
    public bool Shadows { get; private set; } = true;

    public static BenchArgs Parse(string[] args, int from)
    {
        var a = new BenchArgs();
        for (int i = from; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--size":
                    if (!TryParseSize(Value(args, ref i, arg), out int w, out int h))
                        throw new ArgumentException("--size takes WIDTHxHEIGHT, each 64 to " + MaxSide + ", not " + args[i]);
                    a.Width = w;
                    a.Height = h;
                    a.SizeGiven = true;
                    break;
                case "--enemies":
                    a.Enemies = Count(Value(args, ref i, arg), 1, MaxEnemies, arg);
                    break;
                case "--fixed-step":
                    a.FixedStep = true;
                    break;
                case "--screenshot":
                    a.Screenshot = Value(args, ref i, arg);
                    break;
                case "--shadows":
                    a.Shadows = Value(args, ref i, arg) switch
                    {
                        "on" => true,
                        "off" => false,
                        var v => throw new ArgumentException("--shadows takes on or off, not " + v),
                    };
                    break;
                default:
                    if (arg.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException("unknown option " + arg);
                    a.Words.Add(arg);
                    break;
            }
        }
        return a;
    }

    static string Value(string[] args, ref int i, string name)
    {
        if (i + 1 >= args.Length) throw new ArgumentException(name + " needs a value");
        return args[++i];
    }

    /// <summary>"1920x1080" into its two sides, each within 64 and <see cref="MaxSide"/>.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOf('x', StringComparison.Ordinal);
        if (x <= 0) return false;
        const NumberStyles digits = NumberStyles.None;
        if (!int.TryParse(text.AsSpan(0, x), digits, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(text.AsSpan(x + 1), digits, CultureInfo.InvariantCulture, out height)) return false;
        return width >= 64 && height >= 64 && width <= MaxSide && height <= MaxSide;
    }

    /// <summary>A whole number within bounds, for frame counts and the like.</summary>
    public static int Count(string text, int min, int max, string what)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new ArgumentException(what + " takes a whole number from " + min + " to " + max + ", not " + text);
        return n;
    }

    /// <summary>The word at a place as a count, or a default when there is none.</summary>
    public int CountAt(int index, int fallback, int max = 10_000_000)
        => index < Words.Count ? Count(Words[index], 1, max, "the frame count") : fallback;

    public string? WordAt(int index) => index < Words.Count ? Words[index] : null;
}
