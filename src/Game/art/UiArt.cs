using Blastline.Engine;

namespace Blastline;

/// <summary>Pictures and glyphs for the UI, drawn in code.</summary>
public static class UiArt
{
    // Where the vignette starts to show: d = sqrt(0.8 dx^2 + dy^2) in the picture's -1..1 square.
    const float VignetteStart = 0.55f;
    const float VignetteWide = 0.8f;

    /// <summary>
    /// The ellipse in the vignette's middle that is see-through throughout, as fractions of the
    /// half width and half height: the window leaves it out and draws only the frame around it.
    /// </summary>
    public static System.Numerics.Vector2 VignetteClearMiddle => new(VignetteStart / MathF.Sqrt(VignetteWide), VignetteStart);

    /// <summary>A frame of colour that fades out toward the middle: the hurt overlay.</summary>
    public static Texture Vignette(int width, int height, Color32 color)
    {
        var t = new Texture(width, height, name: "vignette");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float dx = (x + 0.5f) / width * 2f - 1f, dy = (y + 0.5f) / height * 2f - 1f;
                float d = MathF.Sqrt(dx * dx * VignetteWide + dy * dy);
                float a = MathUtil.Clamp01((d - VignetteStart) / 0.6f);
                t.SetPixel(x, y, new Color32(color.R, color.G, color.B, (byte)(a * a * 230)));
            }
        return t;
    }

    /// <summary>A soft-edged white disc.</summary>
    public static Texture Disc(int size)
    {
        var t = new Texture(size, size, name: "disc");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(MathUtil.Clamp01(r - d) * 255)));
            }
        return t;
    }

    /// <summary>Two upright bars, centred in the parent.</summary>
    public static void PauseGlyph(SceneObject parent)
    {
        for (int i = 0; i < 2; i++)
        {
            var bar = UiRect.Create("Bar" + i, parent).Center(new System.Numerics.Vector2(9, 26), new System.Numerics.Vector2(i == 0 ? -8 : 8, 0)).Object.AddComponent<UiImage>();
            bar.Color = UiKit.TextColor;
            bar.CornerRadius = 3f;
            bar.RaycastTarget = false;
        }
    }

    /// <summary>A plus-shaped cross, centred in the parent.</summary>
    public static void Cross(SceneObject parent, ColorF color)
    {
        var a = UiRect.Create("CrossV", parent).Center(new System.Numerics.Vector2(14, 44)).Object.AddComponent<UiImage>();
        var b = UiRect.Create("CrossH", parent).Center(new System.Numerics.Vector2(44, 14)).Object.AddComponent<UiImage>();
        foreach (var i in new[] { a, b })
        {
            i.Color = color;
            i.CornerRadius = 4f;
            i.RaycastTarget = false;
        }
    }
}
