using System.Text;
using CsCheck;

namespace Blastline.Engine.Tests;

/// <summary>
/// Laws of a script line's words, from the rules a script writer reads: words split by white
/// space; a word with spaces (or a quote, or a #) goes in double quotes, with \" and \\ inside;
/// # outside quotes starts a comment.
/// </summary>
public class ScriptParserLawTests
{
    /// <summary>Quotes a word as a script writer would, escaping every quote and backslash.</summary>
    static string Quoted(string word)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in word)
        {
            if (c is '"' or '\\') sb.Append('\\');
            sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    /// <summary>A word that needs no quotes: something, and none of white space, quote or #.</summary>
    static bool CanGoBare(string word)
        => word.Length > 0 && !word.Any(c => char.IsWhiteSpace(c) || c is '"' or '#');

    /// <summary>Bare where it can go bare and the writer chose so, quoted otherwise.</summary>
    static string Written(string word, bool bare) => bare && CanGoBare(word) ? word : Quoted(word);

    /// <summary>One piece of a word: what a line of text can hold, the awkward characters often.</summary>
    static readonly Gen<string> Piece = Gen.Frequency(
        (5, Gen.Char.AlphaNumeric.Select(c => c.ToString())),
        (4, Gen.OneOf("\"", "\\", "#", " ", "\t", "\\\"", "\\\\", "\"\"", "# not a comment")),
        (1, Gen.OneOf("\r", "\u00a0", "\u2028", "\u3000", "\u000b", "\u000c", "\u0085")),
        (1, Gen.OneOf("-", ".", "/", "=", "'", "`", "$", "\u00e9", "\u00fc", "\ud83d\ude42", "\u0000")));

    static readonly Gen<string> Word = Piece.Array[0, 8].Select(string.Concat);

    /// <summary>White space between words: spaces and tabs, at least one.</summary>
    static readonly Gen<string> Gap = Gen.OneOf(" ", "\t").Array[1, 3].Select(string.Concat);

    /// <summary>A comment after the words, or none.</summary>
    static readonly Gen<string> Comment = Gen.Frequency(
        (2, Gen.Const("")),
        (1, Gen.Select(Gap, Word, (g, w) => g + "#" + w)));

    /// <summary>One expect-text line: its name and text, how each is written, and what surrounds them.</summary>
    sealed record Line(string Name, string Text, bool NameBare, bool TextBare, string Indent, string Gap1, string Gap2, string Comment)
    {
        /// <summary>The step as written without its comment: what a failure message quotes.</summary>
        public string Step => "expect-text" + Gap1 + Written(Name, NameBare) + Gap2 + Written(Text, TextBare);

        public string Whole => Indent + Step + Comment;
    }

    static readonly Gen<Line> OneLine = Gen.Select(
        Gen.Select(Word.Where(w => w.Length > 0), Word, Gen.Bool, Gen.Bool),
        Gen.Select(Gen.OneOf("", " ", "\t", "  \t"), Gap, Gap, Comment),
        (a, b) => new Line(a.Item1, a.Item2, a.Item3, a.Item4, b.Item1, b.Item2, b.Item3, b.Item4));

    /// <summary>A script: lines, with blank and comment-only lines among them, ended by \n or \r\n.</summary>
    static readonly Gen<(Line? Line, string Filler)[]> Script = Gen.Frequency(
        (4, OneLine.Select(l => ((Line?)l, ""))),
        (1, Gen.OneOf("", "   ", "\t# a note", "#", "# \"open quote").Select(f => ((Line?)null, f)))).Array[1, 8];

    static string Text((Line? Line, string Filler)[] script, bool crlf)
        => string.Join(crlf ? "\r\n" : "\n", script.Select(s => s.Line?.Whole ?? s.Filler));

    [Fact]
    public void Any_words_quoted_by_the_rules_read_back_as_the_same_words()
    {
        Law.Check(Gen.Select(Script, Gen.Bool), t =>
        {
            var (script, crlf) = t;
            var steps = ScriptParser.Parse(Text(script, crlf)).Steps;
            var expected = script.Select((s, i) => (s.Line, Number: i + 1)).Where(s => s.Line != null).ToList();
            Assert.Equal(expected.Count, steps.Count);
            for (int i = 0; i < steps.Count; i++)
            {
                var (line, number) = expected[i];
                Assert.Equal(ScriptStepKind.ExpectText, steps[i].Kind);
                Assert.Equal(number, steps[i].Line);
                Assert.Equal(line!.Name, steps[i].Name);
                Assert.Equal(line.Text, steps[i].Value);
                Assert.Equal(line.Step, steps[i].Text);
            }
        }, iter: 2000, print: t => ShowText(Text(t.Item1, t.Item2)));
    }

    [Fact]
    public void A_quoted_word_cut_short_is_an_unclosed_quote_on_its_own_line()
    {
        // Cut the last line anywhere inside a quoted word it ends with: the quote never closes.
        var gen = Gen.Select(Script, OneLine, Gen.Double.Unit);
        Law.Check(gen, t =>
        {
            var (before, line, where) = t;
            string quoted = Quoted(line.Text);
            string open = line.Indent + "expect-text" + line.Gap1 + Written(line.Name, line.NameBare) + line.Gap2;
            int keep = 1 + (int)(where * (quoted.Length - 1)); // at least the opening quote, never the closing one
            string text = Text(before, false) + "\n" + open + quoted[..keep];
            var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(text));
            Assert.Equal((before.Length + 1, "a quote is not closed"), (e.Line, e.Reason));
        }, iter: 2000);
    }

    /// <summary>The script with its invisible characters spelt out, for a failure message.</summary>
    static string ShowText(string text)
    {
        var sb = new StringBuilder();
        foreach (char c in text)
        {
            if (c == '\n') sb.Append("\\n\n");
            else if (c < ' ' || char.IsWhiteSpace(c) && c != ' ' || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
