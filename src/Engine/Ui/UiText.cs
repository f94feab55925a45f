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

    string text = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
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
    List<string> lines = new();
    List<float> lineWidths = new();
    string? laidText;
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

    /// <summary>The lines as last laid out by <see cref="Layout"/>.</summary>
    public IReadOnlyList<string> Lines => lines;

    internal IReadOnlyList<float> LineWidths => lineWidths;

    /// <summary>Breaks the text into lines for a rect width in reference pixels.</summary>
    public void Layout(float width)
    {
        var measurer = Object.Engine.Ui.TextMeasurer;
        bool wrap = WordWrap && !float.IsInfinity(width);
        if (ReferenceEquals(laidText, text) && laidSize == FontSize && laidBold == Bold && laidWrap == wrap
            && (!wrap || laidWidth == width) && ReferenceEquals(laidMeasurer, measurer)) return;
        laidText = text;
        laidSize = FontSize;
        laidBold = Bold;
        laidWrap = wrap;
        laidWidth = width;
        laidMeasurer = measurer;
        lines.Clear();
        lineWidths.Clear();
        widest = 0;
        if (text.Length == 0) return;

        float size = FontSize;
        bool bold = Bold;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var paragraph = text.AsSpan(start, end - start).TrimEnd('\r');
            if (!wrap) AddLine(paragraph, measurer, size, bold);
            else BreakParagraph(paragraph, width, measurer, size, bold);
            start = end + 1;
        }
    }

    void BreakParagraph(ReadOnlySpan<char> p, float width, ITextMeasurer m, float size, bool bold)
    {
        if (p.Length == 0)
        {
            AddLine(p, m, size, bold);
            return;
        }
        while (p.Length > 0)
        {
            if (m.Width(p, size, bold) <= width)
            {
                AddLine(p, m, size, bold);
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
            AddLine(p[..cut].TrimEnd(' '), m, size, bold);
            p = p[cut..].TrimStart(' ');
        }
    }

    void AddLine(ReadOnlySpan<char> line, ITextMeasurer m, float size, bool bold)
    {
        float w = m.Width(line, size, bold);
        lines.Add(line.Length == text.Length ? text : line.ToString());
        lineWidths.Add(w);
        if (w > widest) widest = w;
    }

    protected internal override void OnCopied(Component original)
    {
        // The line cache belongs to each copy, not shared with the template.
        lines = new List<string>();
        lineWidths = new List<float>();
        laidText = null;
    }
}
