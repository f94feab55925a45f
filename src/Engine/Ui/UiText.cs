using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// A text in its rect: size in reference pixels, aligned, wrapped at spaces when it is wider
/// than the rect. Lines are worked out again only when the text, size or width changes.
/// </summary>
public sealed class UiText : UiBehaviour
{
    /// <summary>Distance between line tops, as a multiple of the font size.</summary>
    public const float LineAdvance = 1.2f;

    // The text as a string, or null while it is only in chars (set by SetText and not read as a string since).
    string? text = "";
    char[] chars = [];
    int length;
    int version;

    /// <summary>The text. Reading it after <see cref="SetText"/> makes its string once.</summary>
    public string Text
    {
        get => text ??= new string(chars, 0, length);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text)) return;
            bool same = value.AsSpan().SequenceEqual(Characters);
            text = value;
            if (!same) version++;
        }
    }

    /// <summary>The text's characters, without making a string of them.</summary>
    public ReadOnlySpan<char> Characters => text != null ? text.AsSpan() : chars.AsSpan(0, length);

    public int TextLength => text?.Length ?? length;

    /// <summary>Bumped at every change of the text: a picture or a layout of it is made again.</summary>
    public int TextVersion => version;

    /// <summary>
    /// Sets the text from characters, copied into a buffer the text keeps: a counter or a clock
    /// written from a span every time it changes allocates nothing once its buffer is big enough.
    /// The same characters again change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Characters)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(chars);
        length = value.Length;
        text = null;
        version++;
    }

    /// <summary>Font size in reference pixels (the height of a line box).</summary>
    public float FontSize { get; set; } = 24f;

    public bool Bold { get; set; }

    public ColorF Color { get; set; } = ColorF.White;

    public UiTextAlign Alignment { get; set; } = UiTextAlign.Center;

    public bool WordWrap { get; set; } = true;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get; set; } = 1f;

    public bool Shadow { get; set; }

    public ColorF ShadowColor { get; set; } = new(0, 0, 0, 0.55f);

    /// <summary>Shadow offset in reference pixels (down and right).</summary>
    public Vector2 ShadowOffset { get; set; } = new(1.5f, 2f);

    public bool Outline { get; set; }

    public ColorF OutlineColor { get; set; } = new(0, 0, 0, 0.85f);

    /// <summary>Outline thickness in reference pixels.</summary>
    public float OutlineWidth { get; set; } = 1.5f;

    /// <summary>Texts rarely block the pointer; turn it on for one that should.</summary>
    public bool RaycastTarget { get; set; }

    // ---- line layout cache ----
    // Each line as its place in the text; strings of them only when someone asks for Lines.
    List<(int Start, int Length)> lines = new();
    List<float> lineWidths = new();
    List<string>? lineTexts;
    int laidVersion = -1;
    float laidSize = -1, laidWidth = -1;
    bool laidWrap, laidBold;
    ITextMeasurer? laidMeasurer;
    float widest;

    /// <summary>Width of the widest line without wrapping, in reference pixels.</summary>
    public float PreferredWidth
    {
        get
        {
            Layout(float.PositiveInfinity);
            return widest;
        }
    }

    /// <summary>Height of the text as wrapped in its rect now, in reference pixels.</summary>
    public float PreferredHeight
    {
        get
        {
            Layout(Rect.Size.X);
            return BlockHeight;
        }
    }

    /// <summary>Height of the lines as last laid out, in reference pixels.</summary>
    public float BlockHeight => lines.Count == 0 ? 0 : FontSize + (lines.Count - 1) * FontSize * LineAdvance * LineSpacing;

    /// <summary>The lines as last laid out by <see cref="Layout"/>, as strings (made when first asked for).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            if (lineTexts != null) return lineTexts;
            lineTexts = new List<string>(lines.Count);
            var all = Characters;
            foreach (var (start, count) in lines)
                lineTexts.Add(start == 0 && count == all.Length ? Text : new string(all.Slice(start, count)));
            return lineTexts;
        }
    }

    /// <summary>Lines as last laid out by <see cref="Layout"/>.</summary>
    public int LineCount => lines.Count;

    /// <summary>The characters of a line as last laid out, without making a string of them.</summary>
    public ReadOnlySpan<char> Line(int index)
    {
        var (start, count) = lines[index];
        return Characters.Slice(start, count);
    }

    internal IReadOnlyList<float> LineWidths => lineWidths;

    /// <summary>Breaks the text into lines for a rect width in reference pixels.</summary>
    public void Layout(float width)
    {
        var measurer = Object.Engine.Ui.TextMeasurer;
        bool wrap = WordWrap && !float.IsInfinity(width);
        if (laidVersion == version && laidSize == FontSize && laidBold == Bold && laidWrap == wrap
            && (!wrap || laidWidth == width) && ReferenceEquals(laidMeasurer, measurer)) return;
        laidVersion = version;
        laidSize = FontSize;
        laidBold = Bold;
        laidWrap = wrap;
        laidWidth = width;
        laidMeasurer = measurer;
        lines.Clear();
        lineWidths.Clear();
        lineTexts = null;
        widest = 0;
        var all = Characters;
        if (all.Length == 0) return;

        float size = FontSize;
        bool bold = Bold;
        int start = 0;
        while (start <= all.Length)
        {
            int end = all[start..].IndexOf('\n');
            end = end < 0 ? all.Length : start + end;
            int count = all.Slice(start, end - start).TrimEnd('\r').Length;
            if (!wrap) AddLine(all, start, count, measurer, size, bold);
            else BreakParagraph(all, start, count, width, measurer, size, bold);
            start = end + 1;
        }
    }

    void BreakParagraph(ReadOnlySpan<char> all, int start, int count, float width, ITextMeasurer m, float size, bool bold)
    {
        if (count == 0)
        {
            AddLine(all, start, 0, m, size, bold);
            return;
        }
        var p = all.Slice(start, count);
        while (p.Length > 0)
        {
            if (m.Width(p, size, bold) <= width)
            {
                AddLine(all, start, p.Length, m, size, bold);
                return;
            }
            // The longest run ending at a space that fits; a word too long on its own is cut.
            int fit = 0, lastSpace = -1;
            for (int i = 1; i <= p.Length; i++)
            {
                if (m.Width(p[..i], size, bold) > width) break;
                fit = i;
                if (i < p.Length && p[i] == ' ') lastSpace = i;
            }
            int cut = lastSpace > 0 ? lastSpace : Math.Max(1, fit);
            AddLine(all, start, p[..cut].TrimEnd(' ').Length, m, size, bold);
            var rest = p[cut..];
            int skipped = rest.Length - rest.TrimStart(' ').Length;
            start += cut + skipped;
            p = rest[skipped..];
        }
    }

    void AddLine(ReadOnlySpan<char> all, int start, int count, ITextMeasurer m, float size, bool bold)
    {
        float w = m.Width(all.Slice(start, count), size, bold);
        lines.Add((start, count));
        lineWidths.Add(w);
        if (w > widest) widest = w;
    }

    protected internal override void OnCopied(Component original)
    {
        // The line cache and the characters belong to each copy, not shared with the template.
        lines = new List<(int, int)>();
        lineWidths = new List<float>();
        lineTexts = null;
        laidVersion = -1;
        if (text == null) text = new string(chars, 0, length);
        chars = [];
        length = 0;
    }
}
