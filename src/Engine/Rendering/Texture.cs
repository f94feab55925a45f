using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// An image in memory: RGBA pixels, 8 bits a channel, rows from the top. The window layer
/// uploads it to the graphics card when it is first drawn, and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a size");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Name = name;
        GameEngine.NoteLookMade();
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Smooth (bilinear) or blocky (nearest) when scaled.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/>; the window layer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>A texture made in place of one that could not be loaded.</summary>
    public bool IsPlaceholder { get; init; }

    public void Apply() => Version++;

    public Color32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
        Pixels[i + 3] = c.A;
    }

    public void Fill(Color32 c)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = c.R;
            Pixels[i + 1] = c.G;
            Pixels[i + 2] = c.B;
            Pixels[i + 3] = c.A;
        }
    }

    /// <summary>A magenta and black checkerboard: what a failed download shows.</summary>
    public static Texture Placeholder(int size = 64)
    {
        var t = new Texture(size, size, name: "placeholder") { IsPlaceholder = true, Smooth = false };
        int cell = Math.Max(1, size / 8);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? new Color32(255, 0, 255, 255) : new Color32(20, 20, 20, 255));
        return t;
    }

    /// <summary>Decodes PNG, JPEG and the like into a new texture; the placeholder when the bytes are not an image.</summary>
    public static Texture LoadImage(byte[] data) => Textures.Decode(data);

    /// <summary>A 1x1 white texture, handy for tinted rectangles.</summary>
    public static Texture White()
    {
        var t = new Texture(1, 1, name: "white");
        t.Fill(new Color32(255, 255, 255, 255));
        return t;
    }
}

/// <summary>A part of a texture with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    /// <summary>The whole texture, pivot in the middle.</summary>
    public static Sprite Of(Texture texture, string name = "")
        => new(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, name);

    public string Name { get; set; }

    public Texture Texture { get; }

    /// <summary>Pixel rectangle within the texture; y counts from the bottom, as sprite rects do.</summary>
    public RectF Rect { get; }

    /// <summary>Pivot as a fraction of the rect (0.5, 0.5 is the middle).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>
    /// An ellipse in the middle of the picture that is see-through throughout, its radii as
    /// fractions of the rect's half width and half height (zero: none). The window leaves it out
    /// and draws only the frame around it: a full-screen vignette or a ring then costs its edge alone.
    /// </summary>
    public Vector2 ClearMiddle { get; set; }
}

/// <summary>A rectangle of floats: x, y of a corner plus width and height.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static Color32 FromFloats(float r, float g, float b, float a = 1f)
        => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A colour of floats, 0 to 1 a channel; what materials, UI and particles use.</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF White = new(1, 1, 1);
    public static readonly ColorF Black = new(0, 0, 0);
    public static readonly ColorF Clear = new(0, 0, 0, 0);
    public static readonly ColorF Red = new(1, 0, 0);
    public static readonly ColorF Green = new(0, 1, 0);
    public static readonly ColorF Blue = new(0, 0, 1);
    public static readonly ColorF Yellow = new(1, 0.92f, 0.016f);
    public static readonly ColorF Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static ColorF Hex(string hex)
    {
        var s = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return new ColorF(P(0) / 255f, P(2) / 255f, P(4) / 255f, s.Length >= 8 ? P(6) / 255f : 1f);
    }

    public ColorF WithAlpha(float a) => new(R, G, B, a);

    public static ColorF Lerp(ColorF a, ColorF b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new ColorF(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Color32 To32() => Color32.FromFloats(R, G, B, A);
}
