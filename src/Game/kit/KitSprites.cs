using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// The pictures of the touch-controls and minimap kits, drawn into textures at build time so
/// the game ships no image files. White shapes on clear; the images tint them.
/// </summary>
public static class KitSprites
{
    /// <summary>A filled, soft-edged disc.</summary>
    public static Sprite Disc(int size = 128) => Draw(size, "disc", (x, y, r) => Edge(r - Len(x, y)));

    /// <summary>
    /// A circle outline of the given thickness (fraction of the radius). Its clear middle is
    /// marked, so the window draws only the band.
    /// </summary>
    public static Sprite Ring(int size = 128, float thickness = 0.08f)
    {
        var ring = Draw(size, "ring", (x, y, r) =>
        {
            float d = Len(x, y), t = r * thickness;
            return MathF.Min(Edge(r - d), Edge(d - (r - t)));
        });
        // Coverage is nil up to half a texel inside the band; a texel and a half more keeps
        // smooth scaling from reaching into it.
        float radius = size / 2f - 1f;
        float clear = MathF.Max(0f, (radius - radius * thickness - 2f) / (size / 2f));
        ring.ClearMiddle = new Vector2(clear);
        return ring;
    }

    /// <summary>A disc that fades from its middle out: the stick's well and the map's backdrop.</summary>
    public static Sprite SoftDisc(int size = 128, float innerAlpha = 0.55f)
        => Draw(size, "softdisc", (x, y, r) =>
        {
            float d = Len(x, y);
            float body = MathUtil.Lerp(innerAlpha, 1f, d / r);
            return MathF.Min(Edge(r - d), 1f) * body;
        });

    /// <summary>Crosshair: a ring with four ticks and a centre dot.</summary>
    public static Sprite Crosshair(int size = 128)
        => Draw(size, "crosshair", (x, y, r) =>
        {
            float d = Len(x, y);
            float ringR = r * 0.62f, half = r * 0.055f;
            float ring = Edge(half - MathF.Abs(d - ringR));
            float dot = Edge(r * 0.11f - d);
            // Ticks: along the axes, from just inside the ring to near the rim.
            float ax = MathF.Abs(x), ay = MathF.Abs(y);
            float tickH = ax <= half + 0.5f && ay >= r * 0.38f && ay <= r * 0.95f ? Edge(half - ax) : 0f;
            float tickV = ay <= half + 0.5f && ax >= r * 0.38f && ax <= r * 0.95f ? Edge(half - ay) : 0f;
            return MathF.Max(MathF.Max(ring, dot), MathF.Max(tickH, tickV));
        });

    /// <summary>The hit marker: four short diagonal ticks around the crosshair's middle.</summary>
    public static Sprite HitTicks(int size = 96)
        => Draw(size, "hitticks", (x, y, r) =>
        {
            // Turned a quarter of a right angle: the ticks run along the diagonals.
            float u = MathF.Abs(x + y) * 0.70710678f, v = MathF.Abs(x - y) * 0.70710678f;
            float half = r * 0.06f;
            float a = v >= r * 0.42f && v <= r * 0.92f ? Edge(half - u) : 0f;
            float b = u >= r * 0.42f && u <= r * 0.92f ? Edge(half - v) : 0f;
            return MathF.Max(a, b);
        });

    /// <summary>The kill marker: a bold X through the middle.</summary>
    public static Sprite KillCross(int size = 96)
        => Draw(size, "killcross", (x, y, r) =>
        {
            float u = MathF.Abs(x + y) * 0.70710678f, v = MathF.Abs(x - y) * 0.70710678f;
            float half = r * 0.1f;
            float a = v >= r * 0.2f && v <= r * 0.95f ? Edge(half - u) : 0f;
            float b = u >= r * 0.2f && u <= r * 0.95f ? Edge(half - v) : 0f;
            return MathF.Max(a, b);
        });

    /// <summary>
    /// One stretch of a ring, centred on a compass angle (0 up, clockwise, degrees): the damage
    /// marker. Bright at the outer edge, fading inward.
    /// </summary>
    public static Sprite Wedge(float degrees, int size = 96)
        => Draw(size, "wedge" + (int)MathF.Round(degrees), (x, y, r) =>
        {
            float d = Len(x, y);
            if (d < 1e-3f) return 0f;
            float a = MathF.Atan2(x, -y) * MathUtil.Rad2Deg - degrees;
            a = MathF.Abs((a % 360f + 540f) % 360f - 180f);
            float across = (38f - a) * d * MathUtil.Deg2Rad; // pixels inside the wedge's sides
            float outer = Edge(r * 0.98f - d), inner = Edge(d - r * 0.62f);
            float fade = MathUtil.Clamp01((d - r * 0.62f) / (r * 0.36f));
            return MathF.Min(MathF.Min(outer, inner), Edge(across)) * (0.35f + 0.65f * fade);
        });

    /// <summary>An arrow head pointing up: the player on the map.</summary>
    public static Sprite Arrow(int size = 64)
        => Draw(size, "arrow", (x, y, r) =>
        {
            // y grows down in texture rows; tip at the top, notch at the bottom.
            var p = new Vector2(x, y) / r;
            var tip = new Vector2(0, -0.95f);
            var left = new Vector2(-0.75f, 0.85f);
            var right = new Vector2(0.75f, 0.85f);
            var notch = new Vector2(0, 0.4f);
            // The head is concave at the notch: two triangles, split down the middle.
            float a = MathF.Min(MathF.Min(Side(tip, right, p), Side(right, notch, p)), Side(notch, tip, p) + 0.02f);
            float b = MathF.Min(MathF.Min(Side(notch, left, p), Side(left, tip, p)), Side(tip, notch, p) + 0.02f);
            return Edge(MathF.Max(a, b) * r);
        });

    /// <summary>Signed distance-ish: positive on the right of the edge from a to b (clockwise winding).</summary>
    static float Side(Vector2 a, Vector2 b, Vector2 p)
    {
        var e = Vector2.Normalize(b - a);
        var n = new Vector2(-e.Y, e.X);
        return Vector2.Dot(p - a, n);
    }

    static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>Coverage of a pixel whose centre is d pixels inside an edge.</summary>
    static float Edge(float d) => MathUtil.Clamp01(d + 0.5f);

    static Sprite Draw(int size, string name, Func<float, float, float, float> coverage)
    {
        var t = new Texture(size, size, name: name);
        float c = size / 2f, r = size / 2f - 1f;
        var px = t.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float a = MathUtil.Clamp01(coverage(x + 0.5f - c, y + 0.5f - c, r));
                int i = (y * size + x) * 4;
                // Premultiplied-free white: colour stays white so edges do not darken when blended.
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        return Sprite.Of(t, name);
    }
}
