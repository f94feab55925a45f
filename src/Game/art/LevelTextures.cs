using Blastline.Engine;

namespace Blastline;

/// <summary>Small pictures painted in code for level surfaces: floor, crate planks, window panes, container ribs.</summary>
public static class LevelTextures
{
    /// <summary>A floor stretched over the whole arena: soft blotches, and slab seams for paved themes.</summary>
    public static Texture Ground(LevelTheme theme, ColorF colour, int seed)
    {
        const int size = 256;
        var t = new Texture(size, size, name: "ground");
        var rng = new Random(seed);
        // A few octaves of value noise on small lattices: cheap and smooth enough at this size.
        var coarse = Lattice(rng, 9);
        var fine = Lattice(rng, 33);
        bool slabs = theme is LevelTheme.Warehouse;
        bool grass = theme is LevelTheme.Yard;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float n = Sample(coarse, 9, u, v) * 0.65f + Sample(fine, 33, u, v) * 0.35f;
                float k = grass ? 0.82f + n * 0.32f : 0.9f + n * 0.18f;
                var c = new ColorF(colour.R * k, colour.G * k, colour.B * k);
                if (grass && n > 0.78f) c = ColorF.Lerp(c, new ColorF(0.55f, 0.5f, 0.32f), (n - 0.78f) * 2.5f);
                if (slabs && (x % 32 == 0 || y % 32 == 0)) c = new ColorF(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f);
                t.SetPixel(x, y, c.To32());
            }
        return t;
    }

    /// <summary>Planks in a frame with a diagonal brace.</summary>
    public static Texture Crate(ColorF wood, ColorF edge)
    {
        const int size = 32;
        var t = new Texture(size, size, name: "crate");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool frame = x < 4 || y < 4 || x >= size - 4 || y >= size - 4;
                bool brace = Math.Abs(x - y) <= 2;
                bool seam = y % 7 == 0;
                var c = frame || brace ? edge : seam ? Scale(wood, 0.8f) : Scale(wood, 0.95f + ((x * 7 + y * 3) % 5) * 0.02f);
                t.SetPixel(x, y, c.To32());
            }
        return t;
    }

    /// <summary>A row of window panes with dark frames; the window material tints it.</summary>
    public static Texture Panes()
    {
        const int w = 64, h = 16;
        var t = new Texture(w, h, name: "panes");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool frame = y < 2 || y >= h - 2 || x % 16 < 2 || x % 16 == 9;
                float shine = 0.85f + 0.15f * ((x + y) % 9 < 3 ? 1 : 0);
                var c = frame ? new ColorF(0.25f, 0.25f, 0.27f) : new ColorF(shine, shine, shine);
                t.SetPixel(x, y, c.To32());
            }
        return t;
    }

    /// <summary>Vertical ribs of a shipping container's sheet metal.</summary>
    public static Texture Ribs()
    {
        const int w = 32, h = 8;
        var t = new Texture(w, h, name: "ribs");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float k = (x % 4) switch { 0 => 0.78f, 1 => 0.92f, 2 => 1f, _ => 0.9f };
                t.SetPixel(x, y, new ColorF(k, k, k).To32());
            }
        return t;
    }

    static ColorF Scale(ColorF c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    static float[] Lattice(Random rng, int n)
    {
        var a = new float[n * n];
        for (int i = 0; i < a.Length; i++) a[i] = (float)rng.NextDouble();
        return a;
    }

    static float Sample(float[] lattice, int n, float u, float v)
    {
        float x = u * (n - 1), y = v * (n - 1);
        int x0 = Math.Min((int)x, n - 2), y0 = Math.Min((int)y, n - 2);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = lattice[y0 * n + x0], b = lattice[y0 * n + x0 + 1], c = lattice[(y0 + 1) * n + x0], d = lattice[(y0 + 1) * n + x0 + 1];
        return (a + (b - a) * fx) + ((c + (d - c) * fx) - (a + (b - a) * fx)) * fy;
    }
}
