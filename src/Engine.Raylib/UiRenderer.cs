using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Engine.Raylib;

/// <summary>
/// Draws the UI: canvases by sort order, each element after its parent and earlier siblings,
/// images as textured quads or plain rects, texts glyph by glyph, scroll views clipped with the
/// scissor. One pass draws the normal canvases, another (overlay: true) the overlay canvases.
/// It also gives the engine its fonts to measure text with.
/// </summary>
public sealed class UiRenderer : IDrawPass, IDrawCounts, IDisposable
{
    readonly TextureCache textures;
    readonly bool ownsFonts;
    BatchCounter counter;

    public UiRenderer(TextureCache textures, UiFonts? fonts = null, bool overlay = false)
    {
        this.textures = textures;
        ownsFonts = fonts == null;
        Fonts = fonts ?? new UiFonts();
        Overlay = overlay;
    }

    public UiFonts Fonts { get; }

    /// <summary>Draws the overlay canvases instead of the normal ones.</summary>
    public bool Overlay { get; }

    public int DrawCalls => counter.DrawCalls;

    public int Triangles => counter.Triangles;

    static uint ShapesTexture => RL.GetShapesTexture().Id;

    public void Draw(GameEngine engine, int width, int height)
    {
        counter.Reset();
        var ui = engine.Ui;
        Fonts.Find();
        if (!ReferenceEquals(ui.TextMeasurer, Fonts)) ui.TextMeasurer = Fonts;
        var elements = ui.DrawList;
        float s = ui.Scale;
        bool scissor = false;
        RectF current = default;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            var canvas = e.Canvas;
            if (canvas == null || canvas.Overlay != Overlay) continue;
            var image = e.Image;
            var text = e.Text;
            if (image == null && text == null) continue;
            if (e.Clipped)
            {
                var c = e.Clip;
                if (c.Width <= 0 || c.Height <= 0) continue;
                if (!scissor || current != c)
                {
                    if (scissor) RL.EndScissorMode();
                    counter.Break();
                    int x0 = (int)MathF.Floor(c.X * s), y0 = (int)MathF.Floor(c.Y * s);
                    int x1 = (int)MathF.Ceiling(c.XMax * s), y1 = (int)MathF.Ceiling(c.YMax * s);
                    RL.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
                    scissor = true;
                    current = c;
                }
            }
            else if (scissor)
            {
                RL.EndScissorMode();
                counter.Break();
                scissor = false;
            }
            var screen = Scaled(e.Bounds, s);
            if (image != null) DrawImage(image, screen, s * MathF.Min(e.Scale.X, e.Scale.Y));
            if (text != null) DrawText(text, e, screen, s);
        }
        if (scissor) RL.EndScissorMode();
        DrawFocus(ui, s);
    }

    static readonly Color FocusColor = new(255, 236, 150, 255);

    /// <summary>A bright ring round the button the keys or the pad walked to.</summary>
    void DrawFocus(UiSystem ui, float s)
    {
        var focused = ui.Focused;
        if (focused == null) return;
        var item = new UiDrawItem(focused.Rect);
        if (item.Canvas == null || item.Canvas.Overlay != Overlay) return;
        var r = Scaled(item.Bounds, s);
        float pad = 5f * s, width = MathF.Max(2f, 3f * s);
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float radius = (focused.TargetImage?.CornerRadius ?? item.Image?.CornerRadius ?? 0f) * s + pad;
        float roundness = MathF.Min(1f, 2f * radius / MathF.Max(1f, MathF.Min(ring.Width, ring.Height)));
        RL.DrawRectangleRoundedLinesEx(ring, roundness, 0, width, FocusColor);
        counter.Add(ShapesTexture, BatchCounter.RoundedRect(radius, true), 1);
    }

    static Rectangle Scaled(RectF r, float s) => new(r.X * s, r.Y * s, r.Width * s, r.Height * s);

    // ---- images ------------------------------------------------------------------------

    void DrawImage(UiImage image, Rectangle dest, float pixelsPerUnit)
    {
        var color = ToColor(image.DrawColor);
        float fill = image.FillAmount;
        if (color.A == 0 || fill <= 0 || dest.Width <= 0 || dest.Height <= 0) return;
        var sprite = image.Sprite;
        Texture2D tex;
        Rectangle src;
        if (sprite != null)
        {
            tex = textures.Get(sprite.Texture);
            var r = sprite.Rect;
            // Sprite rects count y from the bottom of the texture.
            src = new Rectangle(r.X, sprite.Texture.Height - r.Y - r.Height, r.Width, r.Height);
            if (image.PreserveAspect && r.Width > 0 && r.Height > 0) dest = Fit(dest, r.Width / r.Height);
        }
        else
        {
            tex = textures.White;
            src = new Rectangle(0, 0, 1, 1);
        }

        if (fill < 1f && image.FillMethod == UiFillMethod.Radial360)
        {
            counter.Add(tex.Id, DrawRadial(tex, src, dest, fill, image.FillClockwise, color), 1);
            return;
        }
        if (fill < 1f)
        {
            if (image.FillMethod == UiFillMethod.Horizontal)
            {
                dest.Width *= fill;
                src.Width *= fill;
            }
            else
            {
                float cut = 1f - fill;
                dest.Y += dest.Height * cut;
                dest.Height *= fill;
                src.Y += src.Height * cut;
                src.Height *= fill;
            }
        }

        float radius = image.CornerRadius * pixelsPerUnit;
        if (sprite == null && radius > 0.5f)
        {
            float roundness = MathF.Min(1f, 2f * radius / MathF.Max(1f, MathF.Min(dest.Width, dest.Height)));
            RL.DrawRectangleRounded(dest, roundness, 0, color);
            counter.Add(ShapesTexture, BatchCounter.RoundedRect(radius, false), 1);
            if (image.OutlineWidth > 0)
            {
                RL.DrawRectangleRoundedLinesEx(Inset(dest, image.OutlineWidth * pixelsPerUnit * 0.5f), roundness, 0, image.OutlineWidth * pixelsPerUnit, ToColor(image.DrawOutlineColor));
                counter.Add(ShapesTexture, BatchCounter.RoundedRect(radius, true), 1);
            }
            return;
        }
        if (sprite == null) RL.DrawRectangleRec(dest, color);
        else RL.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, color);
        counter.Add(sprite == null ? ShapesTexture : tex.Id, 2);
        if (image.OutlineWidth > 0)
        {
            RL.DrawRectangleLinesEx(dest, image.OutlineWidth * pixelsPerUnit, ToColor(image.DrawOutlineColor));
            counter.Add(ShapesTexture, 8);
        }
    }

    static Rectangle Inset(Rectangle r, float d) => new(r.X + d, r.Y + d, MathF.Max(0, r.Width - 2 * d), MathF.Max(0, r.Height - 2 * d));

    static Rectangle Fit(Rectangle dest, float aspect)
    {
        float w = dest.Width, h = dest.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rectangle(dest.X + (dest.Width - w) / 2f, dest.Y + (dest.Height - h) / 2f, w, h);
    }

    /// <summary>A pie from twelve o'clock: triangles from the centre to the rect's edge, in the rect's square space.</summary>
    static int DrawRadial(Texture2D tex, Rectangle src, Rectangle dest, float fill, bool clockwise, Color color)
    {
        int triangles = 0;
        var centre = new Vector2(dest.X + dest.Width / 2f, dest.Y + dest.Height / 2f);
        var half = new Vector2(dest.Width / 2f, dest.Height / 2f);
        float tw = tex.Width, th = tex.Height;
        var uvCentre = new Vector2((src.X + src.Width / 2f) / tw, (src.Y + src.Height / 2f) / th);
        var uvHalf = new Vector2(src.Width / 2f / tw, src.Height / 2f / th);
        float end = fill * MathF.Tau;
        const float step = MathF.PI / 4f; // edges are straight between these angles

        // Begin first: switching the draw mode starts a new batch entry with the default texture.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float a = 0;
        while (a < end)
        {
            float b = MathF.Min(end, a + step);
            var pa = Edge(a, clockwise);
            var pb = Edge(b, clockwise);
            var va = centre + pa * half;
            var vb = centre + pb * half;
            // raylib's front faces wind counter-clockwise on screen.
            bool swap = Cross(va - centre, vb - centre) > 0;
            Vertex(centre, uvCentre);
            if (swap)
            {
                Vertex(vb, uvCentre + pb * uvHalf);
                Vertex(va, uvCentre + pa * uvHalf);
            }
            else
            {
                Vertex(va, uvCentre + pa * uvHalf);
                Vertex(vb, uvCentre + pb * uvHalf);
            }
            a = b;
            triangles++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return triangles;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Where a ray at an angle from twelve o'clock meets the unit square's edge (y down).</summary>
    static Vector2 Edge(float angle, bool clockwise)
    {
        float x = MathF.Sin(angle), y = -MathF.Cos(angle);
        if (!clockwise) x = -x;
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return new Vector2(x / m, y / m);
    }

    static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- text --------------------------------------------------------------------------

    void DrawText(UiText text, in UiDrawItem e, Rectangle screen, float s)
    {
        if (text.Text.Length == 0 || text.Color.A <= 0) return;
        text.Layout(e.Size.X);
        var lines = text.Lines;
        if (lines.Count == 0) return;
        float k = s * e.Scale.Y;
        float px = text.FontSize * k;
        if (px < 1f) return;
        var font = Fonts.For(text.Bold, px);
        float advance = px * UiText.LineAdvance * text.LineSpacing;
        float block = text.BlockHeight * k;

        float y = text.Alignment switch
        {
            UiTextAlign.TopLeft or UiTextAlign.Top or UiTextAlign.TopRight => screen.Y,
            UiTextAlign.BottomLeft or UiTextAlign.Bottom or UiTextAlign.BottomRight => screen.Y + screen.Height - block,
            _ => screen.Y + (screen.Height - block) / 2f,
        };
        int column = (int)text.Alignment % 3;
        var color = ToColor(text.Color);
        var shadow = ToColor(text.ShadowColor.WithAlpha(text.ShadowColor.A * text.Color.A));
        var outline = ToColor(text.OutlineColor.WithAlpha(text.OutlineColor.A * text.Color.A));
        float o = MathF.Max(1f, text.OutlineWidth * k);
        var so = text.ShadowOffset * k;

        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float w = Fonts.LineWidth(font, line, px);
            float x = column switch
            {
                0 => screen.X,
                2 => screen.X + screen.Width - w,
                _ => screen.X + (screen.Width - w) / 2f,
            };
            if (text.Shadow)
            {
                // Two faint layers read as a soft edge.
                DrawLine(font, line, x + so.X * 0.5f, y + so.Y * 0.5f, px, ScaleAlpha(shadow, 0.5f));
                DrawLine(font, line, x + so.X, y + so.Y, px, ScaleAlpha(shadow, 0.8f));
            }
            if (text.Outline)
            {
                for (int d = 0; d < 8; d++)
                {
                    float ang = d * MathF.PI / 4f;
                    DrawLine(font, line, x + MathF.Cos(ang) * o, y + MathF.Sin(ang) * o, px, outline);
                }
            }
            DrawLine(font, line, x, y, px, color);
            y += advance;
        }
    }

    void DrawLine(Font font, string line, float x, float y, float px, Color color)
    {
        float k = px / font.BaseSize, spacing = Fonts.Spacing(font, px);
        float ry = MathF.Round(y);
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            int index = UiFonts.GlyphIndex(font, c);
            if (c != ' ' && c != '\t' && c != '\u00A0')
            {
                RL.DrawTextCodepoint(font, c, new Vector2(MathF.Round(x), ry), px, color);
                counter.Add(font.Texture.Id, 2);
            }
            x += UiFonts.Advance(font, index) * k + spacing;
        }
    }

    // Multiplies the alpha it has (raylib's Fade, and ours in the ad pass, replace it).
    static Color ScaleAlpha(Color c, float f) => new(c.R, c.G, c.B, (byte)(c.A * f));

    static Color ToColor(ColorF c)
    {
        var b = c.To32();
        return new Color(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        if (ownsFonts) Fonts.Dispose();
    }
}
