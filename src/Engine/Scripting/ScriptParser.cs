/*
 * Turns script text into the list of steps that ScriptRunner plays, so syntax and argument errors
 * surface before a single step runs. Parse takes the text line by line: Split breaks a line into
 * words and gives back its text, then Step matches the first word against the Steps table, checks
 * the argument count and converts the arguments. Both static tables are filled once and only read
 * afterwards; the working state lives in Parse's locals. Whether a named object or scene exists is
 * not checked here, since only the running game can tell.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Blastline.Engine;

/// <summary>
/// Reads a play script: one step a line, words split by spaces, a word with spaces in double
/// quotes (<c>\"</c> and <c>\\</c> inside them), <c>#</c> outside quotes starts a comment.
/// The first bad line stops the parse with its line number and what is wrong with it.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// In seconds; used by the two wait-until steps when the script gives no timeout.
    /// </summary>
    public const double DefaultTimeout = 30;

    /// <summary>Every step and its arguments, as the usage of a wrong line shows them.</summary>
    static readonly Dictionary<string, (ScriptStepKind Kind, string Usage)> Steps = new(StringComparer.Ordinal)
    {
        ["wait"] = (ScriptStepKind.Wait, "SECONDS"),
        ["wait-until-active"] = (ScriptStepKind.WaitUntilActive, "NAME [TIMEOUT]"),
        ["wait-until-scene"] = (ScriptStepKind.WaitUntilScene, "NAME [TIMEOUT]"),
        ["click"] = (ScriptStepKind.Click, "NAME"),
        ["key"] = (ScriptStepKind.Key, "KEY [SECONDS]"),
        ["press"] = (ScriptStepKind.Press, "[left|right]"),
        ["release"] = (ScriptStepKind.Release, "[left|right]"),
        ["look"] = (ScriptStepKind.Look, "DX DY"),
        ["drag"] = (ScriptStepKind.Drag, "NAME DX DY"),
        ["expect-scene"] = (ScriptStepKind.ExpectScene, "NAME"),
        ["expect-active"] = (ScriptStepKind.ExpectActive, "NAME"),
        ["expect-inactive"] = (ScriptStepKind.ExpectInactive, "NAME"),
        ["expect-text"] = (ScriptStepKind.ExpectText, "NAME TEXT"),
        ["expect-store"] = (ScriptStepKind.ExpectStore, "KEY VALUE"),
        ["expect-log"] = (ScriptStepKind.ExpectLog, "TEXT"),
        ["screenshot"] = (ScriptStepKind.Screenshot, "FILE"),
        ["autoplay"] = (ScriptStepKind.Autoplay, "on|off"),
    };

    static readonly Dictionary<string, Key> KeyNames = BuildKeyNames();

    /// <summary>
    /// Key names come from the enum itself, so a new member is accepted without an edit here.
    /// Lookup ignores case, unlike step names: "escape" and "Escape" both work. None is left out
    /// because the runner uses it to mean that no key is held.
    /// </summary>
    static Dictionary<string, Key> BuildKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) names[key.ToString()] = key;
        return names;
    }

    /// <summary>Parses a whole script; throws <see cref="ScriptParseException"/> at the first bad line.</summary>
    public static Script Parse(string text)
    {
        var steps = new List<ScriptStep>();
        // One list serves all lines: Split clears and refills it, and Step takes only strings out
        // of it, so no step may keep a reference to the list itself.
        var words = new List<string>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Counted from the raw lines, so blank and comment lines still advance it and errors
            // match what an editor shows.
            int number = i + 1;
            string stepText = Split(lines[i].TrimEnd('\r'), words, number);
            // Blank or comment-only line. A line holding just "" does have one word, an empty one,
            // and goes on to fail as an unknown step.
            if (words.Count == 0) continue;
            steps.Add(Step(number, stepText, words));
        }
        return new Script(steps);
    }

    /// <summary>Splits a line into words and returns the step's text without its comment.</summary>
    static string Split(string line, List<string> words, int number)
    {
        words.Clear();
        var word = new StringBuilder();
        int end = line.Length;
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }
            if (c == '#')
            {
                // Marks where the step text stops: in "click Play # go" it is 11, and the trimmed
                // result is "click Play".
                end = i;
                break;
            }
            word.Clear();
            if (c == '"')
            {
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    // Steps past the character as it reads it, so after the closing quote i
                    // already points at what follows.
                    char q = line[i++];
                    if (q == '"')
                    {
                        closed = true;
                        break;
                    }
                    // Only \" and \\ are escapes; a backslash before anything else stays as
                    // written. Taking the pair together is what lets "a\\" end at its last quote,
                    // giving a\ as the word.
                    if (q == '\\' && i < line.Length && line[i] is '"' or '\\') q = line[i++];
                    word.Append(q);
                }
                if (!closed) throw new ScriptParseException(number, "a quote is not closed");
                // Rejects "a"b, which would otherwise split silently into two words. A comment may
                // follow the quote directly.
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                    throw new ScriptParseException(number, "a closing quote must end its word");
            }
            else
            {
                // A # ends an unquoted word even without a space before it, so Play#1 reads as
                // Play plus a comment; such a name needs quotes.
                while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                {
                    if (line[i] == '"') throw new ScriptParseException(number, "a quote must start its word");
                    word.Append(line[i++]);
                }
            }
            // Reached for "" too, so an empty argument counts as a word.
            words.Add(word.ToString());
        }
        return line[..end].Trim();
    }

    static ScriptStep Step(int line, string text, List<string> w)
    {
        string name = w[0];
        // The match is case-sensitive: "Click" is unknown.
        if (!Steps.TryGetValue(name, out var entry))
            throw new ScriptParseException(line, "unknown step \"" + name + "\"; steps are " + string.Join(", ", Steps.Keys));
        var (kind, usage) = entry;
        int args = w.Count - 1;
        // The usage text doubles as the arity rule: a part starting with [ is optional, any other
        // is required. "NAME [TIMEOUT]" gives 1 required and 1 optional, so one or two arguments
        // pass. Spaces inside a single part would break the count.
        int required = usage.Split(' ').Count(u => !u.StartsWith('['));
        int optional = usage.Split(' ').Length - required;
        if (args < required || args > required + optional)
            throw new ScriptParseException(line, name + " takes " + usage);

        // Argument k follows the step name, hence the shift by one. The count check above covers
        // required arguments; optional ones need a look at args first.
        string Arg(int k) => w[k + 1];
        string NameArg(int k)
        {
            if (Arg(k).Length == 0) throw new ScriptParseException(line, name + ": the name is empty");
            return Arg(k);
        }
        double Seconds(int k, string what)
        {
            // No sign, exponent or surrounding space is allowed, so "-1" and "1e3" fail. The
            // finite check stops "NaN" and "Infinity", which TryParse accepts whatever the style.
            if (!double.TryParse(Arg(k), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s))
                throw new ScriptParseException(line, name + ": \"" + Arg(k) + "\" is not " + what + " (seconds, like 2 or 0.5)");
            return s;
        }
        float Pixels(int k)
        {
            // Unlike seconds, distances may be negative: "-12.5" is fine.
            if (!float.TryParse(Arg(k), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float p) || !float.IsFinite(p))
                throw new ScriptParseException(line, name + ": \"" + Arg(k) + "\" is not a distance in pixels");
            return p;
        }

        // Each case sets only the fields its kind uses; the others keep ScriptStep's defaults.
        switch (kind)
        {
            case ScriptStepKind.Wait:
                return new ScriptStep { Line = line, Kind = kind, Text = text, Seconds = Seconds(0, "a wait") };
            case ScriptStepKind.WaitUntilActive:
            case ScriptStepKind.WaitUntilScene:
                return new ScriptStep
                {
                    Line = line,
                    Kind = kind,
                    Text = text,
                    Name = NameArg(0),
                    Seconds = args > 1 ? Seconds(1, "a timeout") : DefaultTimeout,
                };
            case ScriptStepKind.Key:
                if (!KeyNames.TryGetValue(Arg(0), out var key))
                    throw new ScriptParseException(line, "key: \"" + Arg(0) + "\" is not a key name (W, Space, Escape, Enter, F11 ...)");
                // Without a duration Seconds is 0, and the runner lets go of the key at the end of
                // the first frame that saw it.
                return new ScriptStep
                {
                    Line = line,
                    Kind = kind,
                    Text = text,
                    Key = key,
                    Name = key.ToString(),
                    Seconds = args > 1 ? Seconds(1, "a hold") : 0,
                };
            case ScriptStepKind.Press:
            case ScriptStepKind.Release:
                {
                    // A bare press or release means the left button.
                    var button = args == 0 ? MouseButton.Left : Arg(0) switch
                    {
                        "left" => MouseButton.Left,
                        "right" => MouseButton.Right,
                        _ => throw new ScriptParseException(line, name + ": \"" + Arg(0) + "\" is not a mouse button (left or right)"),
                    };
                    return new ScriptStep { Line = line, Kind = kind, Text = text, Button = button, Name = button == MouseButton.Left ? "left" : "right" };
                }
            case ScriptStepKind.Look:
                return new ScriptStep { Line = line, Kind = kind, Text = text, Offset = new Vector2(Pixels(0), Pixels(1)) };
            case ScriptStepKind.Drag:
                return new ScriptStep { Line = line, Kind = kind, Text = text, Name = NameArg(0), Offset = new Vector2(Pixels(1), Pixels(2)) };
            case ScriptStepKind.ExpectText:
                // The wanted text may be empty: expect-text Label "" checks that the label shows
                // nothing.
                return new ScriptStep { Line = line, Kind = kind, Text = text, Name = NameArg(0), Value = Arg(1) };
            case ScriptStepKind.ExpectStore:
                // Decimals and values outside the int range are refused here. This check precedes
                // the one for an empty key, so its message wins when both are wrong.
                if (!int.TryParse(Arg(1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                    throw new ScriptParseException(line, "expect-store: \"" + Arg(1) + "\" is not a whole number");
                return new ScriptStep { Line = line, Kind = kind, Text = text, Name = NameArg(0), Number = value };
            case ScriptStepKind.ExpectLog:
                if (Arg(0).Length == 0) throw new ScriptParseException(line, "expect-log: the text is empty");
                return new ScriptStep { Line = line, Kind = kind, Text = text, Name = Arg(0) };
            case ScriptStepKind.Autoplay:
                bool on = Arg(0) switch
                {
                    "on" => true,
                    "off" => false,
                    _ => throw new ScriptParseException(line, "autoplay takes on or off"),
                };
                return new ScriptStep { Line = line, Kind = kind, Text = text, On = on };
            default: // click, expect-scene, expect-active, expect-inactive, screenshot
                return new ScriptStep { Line = line, Kind = kind, Text = text, Name = NameArg(0) };
        }
    }
}
