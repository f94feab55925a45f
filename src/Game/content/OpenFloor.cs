/*
 * Records a built level's solid items as axis-aligned boxes, and its spawn and patrol points as
 * circles, on the x/z plane, then searches for room for further objects. The constructor fills
 * both lists; each search tries centres on a half-metre grid and keeps the valid one nearest the
 * wish. Neither search reserves the spot it returns, so a caller placing several things records
 * each with Take before asking again.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline;

/// <summary>The level's floor as the layout left it: what is solid, and the circles kept clear.</summary>
internal sealed class OpenFloor
{
    /// <summary>
    /// Cover marks boxes that FindByCover may place something against; Find treats both kinds
    /// alike.
    /// </summary>
    readonly List<(Vector2 Min, Vector2 Max, bool Cover)> solid = new();
    readonly List<(Vector2 C, float R)> keepClear = new();
    readonly Vector2 half;

    /// <summary>A point on the floor plan: x and z.</summary>
    internal static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>The half extent on the floor plan of a footprint turned by yaw degrees.</summary>
    internal static Vector2 Footprint(Vector2 half, float yaw)
    {
        // Gives the axis-aligned box enclosing the turned rectangle: half (2, 1) at 90 degrees
        // becomes (1, 2), at 45 degrees about (2.12, 2.12).
        float a = yaw * MathUtil.Deg2Rad, c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        return new Vector2(c * half.X + s * half.Y, s * half.X + c * half.Y);
    }

    public OpenFloor(BuiltLevel built)
    {
        var def = built.Definition;
        half = def.HalfSize;
        foreach (var item in built.Layout.Items)
        {
            if (!item.Solid) continue;
            switch (item.Kind)
            {
                // Surfaces one walks on are skipped even when flagged solid, since their boxes
                // would block the floor they cover; this continue moves the foreach on.
                case LayoutKind.Outskirts:
                case LayoutKind.Ground:
                case LayoutKind.Road:
                case LayoutKind.Pavement:
                case LayoutKind.Marking:
                    continue;
            }
            var c = new Vector2(item.Base.X, item.Base.Z);
            var h = item.HalfFootprint;
            bool cover = item.Kind is LayoutKind.CoverWall or LayoutKind.Crate or LayoutKind.Barrier or LayoutKind.Sandbags
                or LayoutKind.Container or LayoutKind.Car or LayoutKind.Hay or LayoutKind.Fence or LayoutKind.Pipe;
            solid.Add((c - h, c + h, cover));
        }
        keepClear.Add((Flat(def.PlayerSpawn), 8f));
        foreach (var p in def.EnemySpawns) keepClear.Add((Flat(p), 3.5f));
        foreach (var route in def.PatrolRoutes)
        {
            foreach (var p in route) keepClear.Add((Flat(p), 2.6f));
        }
    }

    public void Take(Vector2 c, Vector2 h, float yaw = 0f)
    {
        var f = Footprint(h, yaw);
        // Stored as non-cover, so FindByCover keeps its full 2.6 lane from it.
        solid.Add((c - f, c + f, false));
    }

    static float Gap(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax)
    {
        // Separation along each axis, held at 0 where the spans meet: 3 apart in x and 4 in z
        // gives a gap of 5.
        float dx = MathF.Max(MathF.Max(bMin.X - aMax.X, aMin.X - bMax.X), 0);
        float dz = MathF.Max(MathF.Max(bMin.Y - aMax.Y, aMin.Y - bMax.Y), 0);
        if (dx <= 0 && dz <= 0)
        {
            // Strict comparisons make boxes that only touch return 0, while real overlap returns
            // -1.
            bool overlap = aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;
            if (overlap) return -1f;
        }
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    bool Clear(Vector2 c, Vector2 h)
    {
        var min = c - h;
        var max = c + h;
        foreach (var (p, r) in keepClear)
        {
            // The box point nearest the circle's centre decides the test. Half sizes must not be
            // negative, or Clamp throws.
            float qx = Math.Clamp(p.X, min.X, max.X), qz = Math.Clamp(p.Y, min.Y, max.Y);
            if ((p.X - qx) * (p.X - qx) + (p.Y - qz) * (p.Y - qz) < r * r) return false;
        }
        return true;
    }

    bool Inside(Vector2 c, Vector2 h, float margin)
        => c.X - h.X >= -half.X + margin && c.X + h.X <= half.X - margin && c.Y - h.Y >= -half.Y + margin && c.Y + h.Y <= half.Y - margin;

    /// <summary>The free spot nearest a wish, a lane of <paramref name="lane"/> metres from anything solid.</summary>
    public bool Find(Vector2 h, float lane, Vector2 wish, out Vector2 at)
    {
        at = default;
        float best = float.MaxValue;
        for (float x = -half.X; x <= half.X; x += 0.5f)
            for (float z = -half.Y; z <= half.Y; z += 0.5f)
            {
                var c = new Vector2(x, z);
                if (!Inside(c, h, lane) || !Clear(c, h)) continue;
                // Even with a lane of 0 an overlap is refused, because its gap is -1.
                if (solid.Any(s => Gap(c - h, c + h, s.Min, s.Max) < lane)) continue;
                float d = Vector2.DistanceSquared(c, wish);
                if (d < best)
                {
                    best = d;
                    at = c;
                }
            }
        // On false, at is still the zero vector, a real floor position, so callers must check the
        // result.
        return best < float.MaxValue;
    }

    /// <summary>A spot hard against cover, a lane from everything else and from other traps.</summary>
    public bool FindByCover(Vector2 h, Vector2 wish, IEnumerable<Vector2> others, out Vector2 at)
    {
        at = default;
        var taken = others.ToList();
        float best = float.MaxValue;
        for (float x = -half.X; x <= half.X; x += 0.5f)
            for (float z = -half.Y; z <= half.Y; z += 0.5f)
            {
                var c = new Vector2(x, z);
                if (!Inside(c, h, 2.5f) || !Clear(c, h)) continue;
                if (taken.Any(t => Vector2.Distance(t, c) < 10f)) continue;
                bool byCover = false, ok = true;
                foreach (var s in solid)
                {
                    float g = Gap(c - h, c + h, s.Min, s.Max);
                    if (g < 0) { ok = false; break; }
                    // A cover gap from 0.15 up to 0.6 counts as against it: 0.4 qualifies, 0.1 is
                    // too tight. At 1.0 cover falls to the next test and is refused like any other
                    // solid; at 3 it is ignored.
                    if (s.Cover && g < 0.6f) { if (g < 0.15f) { ok = false; break; } byCover = true; }
                    else if (g < 2.6f) { ok = false; break; }
                }
                if (!ok || !byCover) continue;
                float d = Vector2.DistanceSquared(c, wish);
                if (d < best)
                {
                    best = d;
                    at = c;
                }
            }
        return best < float.MaxValue;
    }
}
