/*
 * Turns level definitions into small map sprites. Sprites generates a layout for each definition,
 * Draw paints it into a new texture, and the nested Canvas does the pixel work. Nothing has depth
 * here: later paint covers earlier paint, so the order of calls in Draw decides what lies on top.
 * Draw maps world X and Z to pixels with a local function that it hands to Shape, and Shape undoes
 * the same axis flips to test each pixel, so the two must change together.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline;

/// <summary>
/// Pictures of level layouts seen from straight above, painted into pixels at start-up: the
/// floor, everything standing on it with a drop shadow, the player's start (with an arrow the
/// way the player faces) and the enemies' entry points. North (+Z) is up and, as the player
/// sees it, +X is to the left.
/// </summary>
public static class LevelThumbnails
{
    public const int Width = 256;
    public const int Height = 144;

    /// <summary>One sprite per Classic level, element n−1 for level n: what the instruction panel shows.</summary>
    public static Sprite[] ClassicLevelImages() => Sprites(LevelCatalog.Classic);

    /// <summary>
    /// Element i belongs to levels[i], while the sprite's name uses the level's own Number. An
    /// empty list gives an empty array.
    /// </summary>
    public static Sprite[] Sprites(IReadOnlyList<LevelDefinition> levels)
    {
        var sprites = new Sprite[levels.Count];
        for (int i = 0; i < sprites.Length; i++)
            sprites[i] = Sprite.Of(Draw(LevelLayoutGenerator.Generate(levels[i])), "Level" + levels[i].Number);
        return sprites;
    }

    public static Texture Draw(LevelLayout layout, int width = Width, int height = Height)
    {
        var level = layout.Definition;
        var p = layout.Palette;
        var t = new Texture(width, height, name: level.Mode + "Thumb" + level.Number);
        var canvas = new Canvas(t);
        // The darkened ground colour stays visible as the margin around the arena; Ground items
        // are painted over it later at full strength.
        canvas.Fill(Scale(p.Ground, 0.55f));

        float wall = LevelLayoutGenerator.WallThickness;
        // HalfSize is two-dimensional, so its Y is the extent along world Z. The wall thickness is
        // added so that the boundary fits inside the picture too.
        float ex = level.HalfSize.X + wall, ez = level.HalfSize.Y + wall;
        const float pad = 6f;
        // The smaller ratio wins, so the whole arena fits without stretching. At 256 by 144 with
        // ex and ez both 33, 244/66 is about 3.7 and 132/66 is 2, giving 2 pixels per world unit.
        float scale = MathF.Min((width - 2 * pad) / (2 * ex), (height - 2 * pad) / (2 * ez));
        var centre = new Vector2(width / 2f, height / 2f);
        // Both axes are negated. At scale 2, world (10, 5) lands 20 pixels left of the centre and
        // 10 above it.
        Vector2 ToPixel(float x, float z) => centre + new Vector2(-x, -z) * scale;

        bool dark = LevelLooks.IsDark(level);
        // Flat things first, then solids from low to tall, so roofs cover what they overhang.
        var flats = layout.Items.Where(i => IsFlat(i.Kind));
        // Sorted by the height of the top, not the base; items with equal tops keep their layout
        // order.
        var solids = layout.Items.Where(i => !IsFlat(i.Kind) && i.Kind != LayoutKind.Outskirts).OrderBy(i => i.Base.Y + i.Size.Y);
        foreach (var item in flats)
        {
            // Outskirts count as flat, which also keeps them out of the solids, and are dropped
            // here, so they leave no mark.
            if (item.Kind == LayoutKind.Outskirts) continue;
            var colour = item.Kind switch
            {
                LayoutKind.Ground => p.Ground,
                LayoutKind.Road => p.Road,
                LayoutKind.Pavement => p.Pavement,
                _ => p.Marking,
            };
            canvas.Shape(item, ToPixel, scale, colour, outline: false);
        }
        var shadow = new ColorF(0, 0, 0, 0.32f);
        // Every shadow goes down before any solid, so shadows darken the floor and never a
        // neighbour's roof.
        foreach (var item in solids)
        {
            float h = item.Base.Y + item.Size.Y;
            // Shift in pixels, growing with height. At scale 2 a top at 4 gives 2 pixels, a top at
            // 1 is raised to 0.8, and from 8 upwards it stays at 4.
            float off = Math.Clamp(h * 0.25f * scale, 0.8f, 4f);
            canvas.Shape(item, (x, z) => ToPixel(x, z) + new Vector2(off, off * 0.8f), scale, shadow, outline: false);
        }
        foreach (var item in solids)
        {
            var colour = TopColour(item, p, dark);
            float h = item.Base.Y + item.Size.Y;
            // Taller things are lighter: factor 0.9 at floor level, 1 at height 5, and 1.14 from
            // height 12 up.
            colour = Scale(colour, 0.9f + MathF.Min(h, 12f) * 0.02f);
            canvas.Shape(item, ToPixel, scale, colour, outline: item.Kind is not (LayoutKind.Tree or LayoutKind.Lamp));
        }

        // Where the enemies come in (not the decoy, which the spawner never draws).
        var enemy = new ColorF(0.92f, 0.2f, 0.16f);
        // The last entry is left out, so an array of one or none draws no markers.
        for (int i = 0; i < level.EnemySpawns.Length - 1; i++)
        {
            var e = ToPixel(level.EnemySpawns[i].X, level.EnemySpawns[i].Z);
            canvas.Disc(e, 3.6f, new ColorF(0.1f, 0.02f, 0.02f));
            canvas.Disc(e, 2.6f, enemy);
        }
        // The player's start, with the way the player faces.
        var s = ToPixel(level.PlayerSpawn.X, level.PlayerSpawn.Z);
        float yaw = level.PlayerYaw * MathF.PI / 180f;
        // Uses the same flipped axes as ToPixel: yaw 0 points up the picture, yaw 90 points left,
        // towards +X.
        var facing = new Vector2(-MathF.Sin(yaw), -MathF.Cos(yaw));
        // Overlapping dots shrink from radius 1.7 to 0.68 to form a tapering arrow. The start
        // discs painted next cover its tail.
        for (float k = 0; k < 9f; k += 0.5f)
            canvas.Disc(s + facing * k, 1.7f - k * 0.12f, new ColorF(1f, 1f, 1f));
        // Largest disc first, so each smaller one leaves a ring of the last showing.
        canvas.Disc(s, 5.2f, new ColorF(0.05f, 0.08f, 0.05f));
        canvas.Disc(s, 4.2f, new ColorF(0.25f, 0.9f, 0.4f));
        canvas.Disc(s, 1.6f, new ColorF(1f, 1f, 1f));

        // Painted last so that it trims whatever reaches the edge.
        canvas.Border(2, new ColorF(0.06f, 0.07f, 0.09f));
        return t;
    }

    /// <summary>
    /// A kind not listed here is painted as a solid with a shadow, and takes the boundary colour
    /// unless TopColour names it.
    /// </summary>
    static bool IsFlat(LayoutKind k) => k is LayoutKind.Ground or LayoutKind.Road or LayoutKind.Pavement or LayoutKind.Marking or LayoutKind.Outskirts;

    static ColorF TopColour(LayoutItem item, LevelPalette p, bool dark)
    {
        // The double remainder wraps negative variants too: with 5 accents, -1 becomes 4. The
        // palette needs at least one accent.
        ColorF Accent(int i) => p.Accents[((i % p.Accents.Length) + p.Accents.Length) % p.Accents.Length];
        return item.Kind switch
        {
            LayoutKind.Boundary => p.BoundaryTrim,
            LayoutKind.Building => dark ? Scale(p.Roof, 1.6f) : p.Roof,
            LayoutKind.Container => Accent(item.Variant),
            LayoutKind.Tank => item.Variant == 0 ? Scale(p.Metal, 1.25f) : Accent(1),
            LayoutKind.Chimney => Accent(0),
            LayoutKind.Pipe => Accent(2),
            LayoutKind.Crate => p.Crate,
            LayoutKind.CoverWall => Scale(p.Cover, 0.8f),
            LayoutKind.Fence => p.BoundaryTrim,
            LayoutKind.Barrier => p.Cover,
            LayoutKind.Sandbags => new ColorF(0.52f, 0.48f, 0.34f),
            LayoutKind.Barrel => Accent(item.Variant),
            LayoutKind.Car => Accent(item.Variant),
            LayoutKind.Hay => new ColorF(0.85f, 0.72f, 0.38f),
            LayoutKind.Lamp => p.LampGlow,
            LayoutKind.Tree => item.Variant == 1 ? Scale(p.Foliage, 0.8f) : p.Foliage,
            _ => p.Boundary,
        };
    }

    /// <summary>
    /// Channels are capped at 1, so brightening a light colour flattens it; alpha is kept.
    /// </summary>
    static ColorF Scale(ColorF c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);

    /// <summary>Blends shapes into a texture's pixels.</summary>
    sealed class Canvas
    {
        readonly Texture t;

        public Canvas(Texture t) => this.t = t;

        public void Fill(ColorF c) => t.Fill(c.To32());

        void Blend(int x, int y, ColorF c)
        {
            // Shapes may run past the edges because pixels outside are dropped here.
            if (x < 0 || y < 0 || x >= t.Width || y >= t.Height) return;
            if (c.A >= 1f)
            {
                t.SetPixel(x, y, c.To32());
                return;
            }
            // Mixes with what is already painted: a channel of 100 under the 0.32 black shadow
            // becomes 68.
            var d = t.GetPixel(x, y);
            float a = c.A;
            t.SetPixel(x, y, new ColorF(d.R / 255f * (1 - a) + c.R * a, d.G / 255f * (1 - a) + c.G * a, d.B / 255f * (1 - a) + c.B * a).To32());
        }

        /// <summary>An item's footprint (a disc for round things), with a darker rim when outlined.</summary>
        public void Shape(LayoutItem item, Func<float, float, Vector2> toPixel, float scale, ColorF c, bool outline)
        {
            bool round = item.Kind is LayoutKind.Tank or LayoutKind.Chimney or LayoutKind.Barrel or LayoutKind.Tree or LayoutKind.Lamp;
            var centre = toPixel(item.Base.X, item.Base.Z);
            // At least a pixel and a half, so small props still show.
            float hx = MathF.Max(item.Size.X * scale / 2, 0.75f), hz = MathF.Max(item.Size.Z * scale / 2, 0.75f);
            float yaw = item.Yaw * MathF.PI / 180f, cs = MathF.Cos(yaw), sn = MathF.Sin(yaw);
            // Half the diagonal plus a pixel, so the scanned square holds the footprint at any
            // yaw.
            float reach = MathF.Sqrt(hx * hx + hz * hz) + 1;
            var rim = new ColorF(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f, c.A);
            for (int y = (int)(centre.Y - reach); y <= (int)(centre.Y + reach); y++)
                for (int x = (int)(centre.X - reach); x <= (int)(centre.X + reach); x++)
                {
                    // Pixel offsets back into the item's own axes (pixel x runs along -X, y along -Z).
                    float wx = -(x + 0.5f - centre.X), wz = -(y + 0.5f - centre.Y);
                    // Turns the offset back by the item's yaw. At yaw 90, a point one pixel along
                    // world +X lies on the item's own +Z.
                    float lx = wx * cs - wz * sn, lz = wx * sn + wz * cs;
                    float edge;
                    if (round)
                    {
                        float r = MathF.Max(hx, hz);
                        float d = MathF.Sqrt(lx * lx + lz * lz);
                        if (d > r) continue;
                        edge = r - d;
                    }
                    else
                    {
                        if (MathF.Abs(lx) > hx || MathF.Abs(lz) > hz) continue;
                        // Distance to the nearest side; under one pixel, an outlined shape gets
                        // the rim colour.
                        edge = MathF.Min(hx - MathF.Abs(lx), hz - MathF.Abs(lz));
                    }
                    Blend(x, y, outline && edge < 1f ? rim : c);
                }
        }

        public void Disc(Vector2 centre, float radius, ColorF c)
        {
            for (int y = (int)(centre.Y - radius - 1); y <= (int)(centre.Y + radius + 1); y++)
                for (int x = (int)(centre.X - radius - 1); x <= (int)(centre.X + radius + 1); x++)
                {
                    float dx = x + 0.5f - centre.X, dy = y + 0.5f - centre.Y;
                    // Softens the edge over one pixel: for radius 2.6, cover is 1 at distance 2.1,
                    // a half at 2.6 and 0 at 3.1.
                    float cover = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                    if (cover > 0) Blend(x, y, c with { A = c.A * cover });
                }
        }

        public void Border(int width, ColorF c)
        {
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                    if (x < width || y < width || x >= t.Width - width || y >= t.Height - width) Blend(x, y, c);
        }
    }
}
