using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Engine.Raylib;

/// <summary>
/// Draws the UI: canvases by sort order, each element after its parent and earlier siblings,
/// images as textured quads or plain rects (pictures with a clear middle as the frame round it,
/// views turned and moved under their rect), texts glyph by glyph (outlined and shadowed ones
/// from a picture of each, see the text cache), scroll views clipped with the scissor. One pass
/// draws the normal canvases, another (overlay: true) the overlay canvases. It also gives the
/// engine its fonts to measure text with.
/// </summary>
public sealed partial class UiRenderer : IDrawPass, IDrawCounts, IDisposable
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

    bool skipCovered;

    /// <summary>
    /// The last element of this pass that paints the whole window opaque (a plain colour, square,
    /// unclipped, fully filled), as an index into the draw list; -1 when there is none. Nothing
    /// drawn before it, in this pass or in the passes before, shows.
    /// </summary>
    public int TopCover(GameEngine engine, int width, int height)
    {
        var ui = engine.Ui;
        UseFonts(ui);
        var elements = ui.DrawList;
        float s = ui.Scale;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            var image = e.Image;
            if (e.Canvas == null || e.Canvas.Overlay != Overlay || image == null || e.Clipped) continue;
            if (image.Sprite != null || image.CornerRadius > 0f || image.FillAmount < 1f || ToColor(image.DrawColor).A != 255) continue;
            var r = Scaled(e.Bounds, s);
            if (r.X <= 0f && r.Y <= 0f && r.X + r.Width >= width && r.Y + r.Height >= height) return i;
        }
        return -1;
    }

    /// <summary>The next draw leaves out what the top cover hides (see <see cref="TopCover"/>); the one after draws everything again.</summary>
    public void SkipCoveredOnce() => skipCovered = true;

    void UseFonts(UiSystem ui)
    {
        Fonts.Find();
        if (!ReferenceEquals(ui.TextMeasurer, Fonts)) ui.TextMeasurer = Fonts;
    }

    public void Draw(GameEngine engine, int width, int height)
    {
        counter.Reset();
        BeginTextFrame(false);
        var ui = engine.Ui;
        int first = skipCovered ? Math.Max(0, TopCover(engine, width, height)) : 0;
        skipCovered = false;
        UseFonts(ui);
        var elements = ui.DrawList;
        float s = ui.Scale;
        bool scissor = false;
        RectF current = default;
        for (int i = first; i < elements.Count; i++)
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
            if (text != null)
            {
                clipActive = scissor;
                DrawText(text, e, screen, s);
            }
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

        if (sprite != null && image.View is UiSpriteView view)
        {
            counter.Add(tex.Id, DrawView(tex, src, dest, view, pixelsPerUnit, color), 1);
            return;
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
        var hole = sprite?.ClearMiddle ?? Vector2.Zero;
        if (sprite != null && fill >= 1f && hole.X > 0f && hole.Y > 0f)
            counter.Add(tex.Id, DrawFrame(tex, src, dest, MathF.Min(hole.X, 1f), MathF.Min(hole.Y, 1f), color));
        else
        {
            if (sprite == null) RL.DrawRectangleRec(dest, color);
            else RL.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, color);
            counter.Add(sprite == null ? ShapesTexture : tex.Id, 2);
        }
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

    const int ViewSides = 64;

    /// <summary>
    /// A window onto the sprite: a fan of triangles over the rect (or the ellipse inside it),
    /// each corner sampling the sprite where the view puts it. Returns the triangles drawn.
    /// </summary>
    static int DrawView(Texture2D tex, Rectangle src, Rectangle dest, in UiSpriteView view, float pixelsPerUnit, Color color)
    {
        if (!(view.Scale > 0) || !float.IsFinite(view.Scale) || pixelsPerUnit <= 0) return 0;
        var centre = new Vector2(dest.X + dest.Width / 2f, dest.Y + dest.Height / 2f);
        var half = new Vector2(dest.Width / 2f, dest.Height / 2f);
        // Screen offsets back into the picture: turned the other way, scaled to sprite pixels.
        float a = -view.Angle * MathUtil.Deg2Rad;
        float k = view.Scale / pixelsPerUnit;
        float cs = MathF.Cos(a) * k, sn = MathF.Sin(a) * k;
        float tw = tex.Width, th = tex.Height;
        int sides = view.Round ? ViewSides : 4;

        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = ViewPoint(0, sides, view.Round) * half;
        for (int i = 1; i <= sides; i++)
        {
            var next = ViewPoint(i % sides, sides, view.Round) * half;
            // raylib's front faces wind counter-clockwise on screen.
            bool swap = Cross(previous, next) > 0;
            ViewVertex(Vector2.Zero, centre, view.Centre, src, cs, sn, tw, th);
            ViewVertex(swap ? next : previous, centre, view.Centre, src, cs, sn, tw, th);
            ViewVertex(swap ? previous : next, centre, view.Centre, src, cs, sn, tw, th);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return sides;
    }

    /// <summary>A corner of the view's outline in the rect's -1..1 square: round, or the square's corners.</summary>
    static Vector2 ViewPoint(int i, int sides, bool round)
    {
        if (!round) return i switch { 0 => new(-1, -1), 1 => new(1, -1), 2 => new(1, 1), _ => new(-1, 1) };
        float t = i * MathF.Tau / sides;
        return new Vector2(MathF.Cos(t), MathF.Sin(t));
    }

    static void ViewVertex(Vector2 offset, Vector2 centre, Vector2 spriteCentre, Rectangle src, float cs, float sn, float tw, float th)
    {
        var d = new Vector2(offset.X * cs - offset.Y * sn, offset.X * sn + offset.Y * cs);
        Vertex(centre + offset, new Vector2((src.X + spriteCentre.X + d.X) / tw, (src.Y + spriteCentre.Y + d.Y) / th));
    }

    // Round the clear middle: enough sides that the frame stays well outside it, plus the four corners.
    const int FrameSides = 32;
    readonly float[] frameAngles = new float[FrameSides + 4];

    /// <summary>
    /// A sprite stretched over the rect, less the see-through ellipse in its middle: quads from a
    /// polygon inside the ellipse out to the rect's edge, each texel where the full quad puts it.
    /// Returns the triangles drawn.
    /// </summary>
    int DrawFrame(Texture2D tex, Rectangle src, Rectangle dest, float rx, float ry, Color color)
    {
        // Angles round the ellipse (y down), with those whose rays meet the rect's corners, in order.
        int n = 0;
        for (int i = 0; i < FrameSides; i++) frameAngles[n++] = i * MathF.Tau / FrameSides;
        float corner = MathF.Atan2(rx, ry);
        frameAngles[n++] = corner;
        frameAngles[n++] = MathF.PI - corner;
        frameAngles[n++] = MathF.PI + corner;
        frameAngles[n++] = MathF.Tau - corner;
        Array.Sort(frameAngles, 0, n);

        var centre = new Vector2(dest.X + dest.Width / 2f, dest.Y + dest.Height / 2f);
        var half = new Vector2(dest.Width / 2f, dest.Height / 2f);
        float tw = tex.Width, th = tex.Height;
        var uvCentre = new Vector2((src.X + src.Width / 2f) / tw, (src.Y + src.Height / 2f) / th);
        var uvHalf = new Vector2(src.Width / 2f / tw, src.Height / 2f / th);

        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var inner0 = new Vector2(MathF.Cos(frameAngles[0]) * rx, MathF.Sin(frameAngles[0]) * ry);
        var outer0 = inner0 / MathF.Max(MathF.Abs(inner0.X), MathF.Abs(inner0.Y));
        var innerA = inner0;
        var outerA = outer0;
        for (int i = 0; i < n; i++)
        {
            Vector2 innerB, outerB;
            if (i + 1 < n)
            {
                innerB = new Vector2(MathF.Cos(frameAngles[i + 1]) * rx, MathF.Sin(frameAngles[i + 1]) * ry);
                outerB = innerB / MathF.Max(MathF.Abs(innerB.X), MathF.Abs(innerB.Y));
            }
            else
            {
                innerB = inner0;
                outerB = outer0;
            }
            // Corners in the rect's -1..1 square; the quad goes round as raylib's own quads do.
            var a = centre + innerA * half;
            var b = centre + outerA * half;
            var c = centre + outerB * half;
            if (Cross(b - a, c - a) < 0)
            {
                FrameVertex(innerA, centre, half, uvCentre, uvHalf);
                FrameVertex(outerA, centre, half, uvCentre, uvHalf);
                FrameVertex(outerB, centre, half, uvCentre, uvHalf);
                FrameVertex(innerB, centre, half, uvCentre, uvHalf);
            }
            else
            {
                FrameVertex(innerB, centre, half, uvCentre, uvHalf);
                FrameVertex(outerB, centre, half, uvCentre, uvHalf);
                FrameVertex(outerA, centre, half, uvCentre, uvHalf);
                FrameVertex(innerA, centre, half, uvCentre, uvHalf);
            }
            innerA = innerB;
            outerA = outerB;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return 2 * n;
    }

    static void FrameVertex(Vector2 at, Vector2 centre, Vector2 half, Vector2 uvCentre, Vector2 uvHalf)
        => Vertex(centre + at * half, uvCentre + at * uvHalf);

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
        if (text.TextLength == 0 || text.Color.A <= 0) return;
        text.Layout(e.Size.X);
        if (text.LineCount == 0) return;
        float k = s * e.Scale.Y;
        float px = text.FontSize * k;
        if (px < 1f) return;
        // Outlined or shadowed text is ten copies of every glyph: drawn once into a picture of
        // its own and that picture reused while the text looks the same.
        if ((text.Outline || text.Shadow) && DrawCachedText(text, e, screen, k, px)) return;
        DrawTextLayers(text, screen, k, px, 0f, 0f, text.Color.A, GlyphPass.Draw);
    }

    enum GlyphPass { Draw, Measure }

    // The extent of the glyph quads of a measuring pass, in the pixels drawn into.
    float boundsX0, boundsY0, boundsX1, boundsY1;

    /// <summary>
    /// The text's layers, shadow under outline under the letters, each line placed as its
    /// alignment puts it, moved by whole pixels (shift) when drawn into a picture of its own.
    /// Opacity is the text's own (its colour's alpha): 1 draws it fully opaque, for a picture
    /// faded as a whole.
    /// </summary>
    void DrawTextLayers(UiText text, Rectangle screen, float k, float px, float shiftX, float shiftY, float opacity, GlyphPass pass)
    {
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
        var color = ToColor(text.Color.WithAlpha(opacity));
        var shadow = ToColor(text.ShadowColor.WithAlpha(text.ShadowColor.A * opacity));
        var outline = ToColor(text.OutlineColor.WithAlpha(text.OutlineColor.A * opacity));
        float o = MathF.Max(1f, text.OutlineWidth * k);
        var so = text.ShadowOffset * k;

        for (int i = 0; i < text.LineCount; i++)
        {
            var line = text.Line(i);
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
                DrawLine(font, line, x + so.X * 0.5f, y + so.Y * 0.5f, px, ScaleAlpha(shadow, 0.5f), shiftX, shiftY, pass);
                DrawLine(font, line, x + so.X, y + so.Y, px, ScaleAlpha(shadow, 0.8f), shiftX, shiftY, pass);
            }
            if (text.Outline)
            {
                for (int d = 0; d < 8; d++)
                {
                    float ang = d * MathF.PI / 4f;
                    DrawLine(font, line, x + MathF.Cos(ang) * o, y + MathF.Sin(ang) * o, px, outline, shiftX, shiftY, pass);
                }
            }
            DrawLine(font, line, x, y, px, color, shiftX, shiftY, pass);
            y += advance;
        }
    }

    unsafe void DrawLine(Font font, ReadOnlySpan<char> line, float x, float y, float px, Color color, float shiftX, float shiftY, GlyphPass pass)
    {
        float k = px / font.BaseSize, spacing = Fonts.Spacing(font, px);
        // Places are rounded where they fall on the screen, so a picture of the text matches it pixel for pixel.
        float ry = MathF.Round(y) + shiftY;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            int index = UiFonts.GlyphIndex(font, c);
            if (c != ' ' && c != '\t' && c != '\u00A0')
            {
                var at = new Vector2(MathF.Round(x) + shiftX, ry);
                if (pass == GlyphPass.Draw)
                {
                    RL.DrawTextCodepoint(font, c, at, px, color);
                    counter.Add(font.Texture.Id, 2);
                }
                else
                {
                    // The quad raylib draws for the glyph: its box and the atlas padding round it.
                    var glyph = font.Glyphs[index];
                    var rec = font.Recs[index];
                    float pad = font.GlyphPadding;
                    float gx = at.X + (glyph.OffsetX - pad) * k, gy = at.Y + (glyph.OffsetY - pad) * k;
                    boundsX0 = MathF.Min(boundsX0, gx);
                    boundsY0 = MathF.Min(boundsY0, gy);
                    boundsX1 = MathF.Max(boundsX1, gx + (rec.Width + 2 * pad) * k);
                    boundsY1 = MathF.Max(boundsY1, gy + (rec.Height + 2 * pad) * k);
                }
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
        DisposeTextPictures();
        if (ownsFonts) Fonts.Dispose();
    }
}
