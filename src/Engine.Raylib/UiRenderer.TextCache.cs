using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Engine.Raylib;

/// <summary>
/// Pictures of outlined and shadowed texts. Each such text is drawn once, layer by layer as it
/// would be on the screen, into a picture of its own, and that picture is drawn in its place
/// while the text looks the same: one quad instead of ten copies of every glyph.
///
/// The layers are blended into a clear picture keeping their coverage (premultiplied), then
/// turned back to plain colour and opacity, so drawing the picture over the screen gives what
/// drawing the layers there gave. Places are whole pixels apart from the screen's, so the
/// glyphs land on the same pixels. A text that changes frame after frame (a counter running,
/// a panel sliding by fractions of a pixel) is drawn as before until it settles; pictures not
/// drawn for a while are freed, and their number and size are bounded.
/// </summary>
public sealed partial class UiRenderer
{
    /// <summary>Pictures kept at most, and their texels in all (16 MB).</summary>
    public const int MaxTextPictures = 256;
    public const long MaxTextTexels = 4L << 20;

    /// <summary>The largest side of one picture; a bigger text is drawn as it is.</summary>
    public const int MaxTextPictureSide = 2048;

    /// <summary>Frames a picture may go undrawn before it is freed.</summary>
    public const int TextPictureUnusedFrames = 120;

    /// <summary>Frames a text that kept changing must hold still before it is drawn into a picture again.</summary>
    const int SettleFrames = 30;

    const string UnpremultiplyShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = c.a > 0.0 ? vec4(c.rgb / c.a, c.a) : vec4(0.0);
        }
        """;

    /// <summary>Adds this renderer and its text pictures to a warmer.</summary>
    internal static void AddTypes(CodeWarmer warmer) => warmer.Add(typeof(UiRenderer)).Add(typeof(TextPicture)).Add(typeof(TextLook));

    /// <summary>Everything a text's pixels depend on (its characters by their version), but where it sits by whole pixels.</summary>
    readonly record struct TextLook(
        int TextVersion, float FontSize, float Pixels, bool Bold, bool Wrap, float WrapWidth, float LineSpacing,
        UiTextAlign Alignment, float Width, float Height, float FractionX, float FractionY,
        ColorF Color, bool Shadow, ColorF ShadowColor, Vector2 ShadowOffset, bool Outline, ColorF OutlineColor, float OutlineWidth);

    sealed class TextPicture
    {
        public TextLook Look;
        public bool HasLook;
        public bool Drawn;
        public RenderTexture2D Target;
        // The picture's size; its texture may be a little bigger, so a clock's digits reuse it.
        public int Width, Height;
        // The picture's top-left corner from the text rect's whole-pixel corner.
        public int OffsetX, OffsetY;
        public long Used, Changed;
        public int Streak;
    }

    readonly Dictionary<UiText, TextPicture> textPictures = new(MaxTextPictures, ReferenceEqualityComparer.Instance);
    readonly List<UiText> stalePictures = new(MaxTextPictures);
    // Pictures freed for going undrawn, kept to hold the next text that needs one (a name shown again).
    readonly Stack<TextPicture> sparePictures = new(MaxTextPictures);
    RenderTexture2D scratch;
    Shader unpremultiply;
    bool textCacheTried, textCacheWorks;
    long textTexels;
    long textFrame;

    /// <summary>Pictures of texts held now (tests and benches).</summary>
    public int TextPictureCount => textPictures.Count;

    /// <summary>Texts drawn into a picture since the window opened (tests and benches).</summary>
    public long TextPicturesDrawn { get; private set; }

    bool clipActive;

    /// <summary>Once a frame, before the elements: frees pictures nobody drew for a while.</summary>
    void BeginTextFrame(bool clipping)
    {
        textFrame++;
        clipActive = clipping;
        if (textFrame % 60 != 0) return;
        foreach (var (text, picture) in textPictures)
            if (textFrame - picture.Used > TextPictureUnusedFrames || text.IsDestroyed) stalePictures.Add(text);
        foreach (var text in stalePictures)
        {
            var picture = textPictures[text];
            FreePicture(picture);
            textPictures.Remove(text);
            picture.HasLook = false;
            picture.Streak = 0;
            sparePictures.Push(picture);
        }
        stalePictures.Clear();
    }

    void FreePicture(TextPicture p)
    {
        if (p.Target.Id != 0)
        {
            textTexels -= (long)p.Target.Texture.Width * p.Target.Texture.Height;
            RL.UnloadRenderTexture(p.Target);
        }
        p.Target = default;
        p.Width = p.Height = 0;
        p.Drawn = false;
    }

    /// <summary>Draws the text from its picture, drawing the picture first if needed; false: draw it as it is.</summary>
    bool DrawCachedText(UiText text, in UiDrawItem e, Rectangle screen, float k, float px)
    {
        if (!TextCacheWorks()) return false;
        if (!textPictures.TryGetValue(text, out var picture))
        {
            if (textPictures.Count >= MaxTextPictures) return false;
            if (!sparePictures.TryPop(out picture)) picture = new TextPicture();
            textPictures.Add(text, picture);
        }
        picture.Used = textFrame;
        float floorX = MathF.Floor(screen.X), floorY = MathF.Floor(screen.Y);
        var look = new TextLook(text.TextVersion, text.FontSize, px, text.Bold, text.WordWrap, e.Size.X, text.LineSpacing,
            text.Alignment, screen.Width, screen.Height, screen.X - floorX, screen.Y - floorY,
            text.Color.WithAlpha(1f), text.Shadow, text.ShadowColor, text.ShadowOffset * k, text.Outline, text.OutlineColor, text.OutlineWidth * k);
        if (!picture.HasLook)
        {
            // Seen once: drawn as it is. A picture pays from the second sighting on, and the
            // first frame of the window does not wait for one.
            picture.Changed = textFrame;
            picture.Look = look;
            picture.HasLook = true;
            return false;
        }
        if (!picture.Look.Equals(look))
        {
            picture.Streak = picture.HasLook && picture.Changed == textFrame - 1 ? picture.Streak + 1 : 0;
            picture.Changed = textFrame;
            picture.Look = look;
            picture.HasLook = true;
            picture.Drawn = false;
        }
        if (picture.Streak >= 2 && textFrame - picture.Changed < SettleFrames) return false;
        if (!picture.Drawn && !DrawPicture(picture, text, screen, k, px, floorX, floorY)) return false;

        var tint = new Color((byte)255, (byte)255, (byte)255, ToColor(text.Color).A);
        var dest = new Rectangle(floorX + picture.OffsetX, floorY + picture.OffsetY, picture.Width, picture.Height);
        RL.DrawTexturePro(picture.Target.Texture, Upright(picture.Target, picture.Width, picture.Height), dest, Vector2.Zero, 0f, tint);
        counter.Add(picture.Target.Texture.Id, 2);
        return true;
    }

    bool TextCacheWorks()
    {
        if (textCacheTried) return textCacheWorks;
        textCacheTried = true;
        if (!GlInfo.TryGetTarget(out _, out _))
        {
            Log.Info("ui: the driver cannot say where it draws; texts are drawn glyph by glyph");
            return false;
        }
        unpremultiply = RL.LoadShaderFromMemory(null, UnpremultiplyShader);
        if (!RL.IsShaderValid(unpremultiply) || unpremultiply.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("ui: the text picture shader did not compile; texts are drawn glyph by glyph");
            return false;
        }
        textCacheWorks = true;
        return true;
    }

    /// <summary>Draws the text's layers into its picture; false when it is too big or there is no room.</summary>
    bool DrawPicture(TextPicture picture, UiText text, Rectangle screen, float k, float px, float floorX, float floorY)
    {
        boundsX0 = boundsY0 = float.MaxValue;
        boundsX1 = boundsY1 = float.MinValue;
        DrawTextLayers(text, screen, k, px, 0f, 0f, 1f, GlyphPass.Measure);
        if (boundsX1 <= boundsX0 || boundsY1 <= boundsY0) return false;
        // A pixel of room round the quads: nothing is cut where bilinear sampling reaches.
        int x0 = (int)MathF.Floor(boundsX0) - 1, y0 = (int)MathF.Floor(boundsY0) - 1;
        int width = (int)MathF.Ceiling(boundsX1) + 1 - x0, height = (int)MathF.Ceiling(boundsY1) + 1 - y0;
        if (width > MaxTextPictureSide || height > MaxTextPictureSide) return false;

        // A texture that holds the picture and is not more than twice its size is kept.
        int tw = picture.Target.Texture.Width, th = picture.Target.Texture.Height;
        if (picture.Target.Id == 0 || tw < width || th < height || (long)tw * th > 2L * width * height + 1024)
        {
            FreePicture(picture);
            tw = Math.Min(MaxTextPictureSide, (width + 7) / 8 * 8);
            th = Math.Min(MaxTextPictureSide, (height + 7) / 8 * 8);
            if (textTexels + (long)tw * th > MaxTextTexels) return false;
            picture.Target = RL.LoadRenderTexture(tw, th);
            if (!RL.IsRenderTextureValid(picture.Target))
            {
                picture.Target = default;
                return false;
            }
            RL.SetTextureFilter(picture.Target.Texture, TextureFilter.Point);
            textTexels += (long)tw * th;
        }
        picture.Width = width;
        picture.Height = height;
        if (scratch.Texture.Width < width || scratch.Texture.Height < height)
        {
            int sw = Math.Max(scratch.Texture.Width, RoundUp(width)), sh = Math.Max(scratch.Texture.Height, RoundUp(height));
            if (scratch.Id != 0) RL.UnloadRenderTexture(scratch);
            scratch = RL.LoadRenderTexture(sw, sh);
            if (!RL.IsRenderTextureValid(scratch))
            {
                scratch = default;
                return false;
            }
            RL.SetTextureFilter(scratch.Texture, TextureFilter.Point);
        }
        picture.OffsetX = x0 - (int)floorX;
        picture.OffsetY = y0 - (int)floorY;

        // Whatever this pass was given to draw into (the window, or a picture of a pass before
        // it) is where drawing goes back to.
        Rlgl.DrawRenderBatchActive();
        if (!GlInfo.TryGetTarget(out uint framebuffer, out var viewport)) return false;
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        if (clipActive) Rlgl.DisableScissorTest();

        // The layers, blended over a clear picture keeping how much each texel is covered.
        Target(scratch);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        DrawTextLayers(text, screen, k, px, -x0, -y0, 1f, GlyphPass.Draw);
        Rlgl.DrawRenderBatchActive();

        // Back to plain colour and opacity, copied over what the picture held.
        Target(picture.Target);
        Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.Custom);
        RL.BeginShaderMode(unpremultiply);
        RL.DrawTexturePro(scratch.Texture, Upright(scratch, width, height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        RL.EndShaderMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        counter.Break();

        if (framebuffer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        if (clipActive) Rlgl.EnableScissorTest();
        picture.Drawn = true;
        TextPicturesDrawn++;
        return true;
    }

    /// <summary>
    /// The source rect that shows the top-left width x height of a render texture upright: its
    /// rows are kept bottom up, so what was drawn at the top sits at the texture's far end.
    /// </summary>
    static Rectangle Upright(RenderTexture2D target, int width, int height)
        => new(0, target.Texture.Height - height, width, -height);

    static int RoundUp(int n) => Math.Min(MaxTextPictureSide, (n + 255) / 256 * 256);

    /// <summary>Draws into a render texture from its top-left corner, y down, as the screen is drawn.</summary>
    static void Target(RenderTexture2D target)
    {
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, target.Texture.Width, target.Texture.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, target.Texture.Width, target.Texture.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    void DisposeTextPictures()
    {
        if (!RL.IsWindowReady()) return;
        foreach (var picture in textPictures.Values) FreePicture(picture);
        textPictures.Clear();
        sparePictures.Clear();
        if (scratch.Id != 0) RL.UnloadRenderTexture(scratch);
        scratch = default;
        if (textCacheWorks) RL.UnloadShader(unpremultiply);
        textCacheWorks = false;
    }
}
