using System.Numerics;

namespace Blastline;

/// <summary>
/// One thing in a level: <see cref="Base"/> is the middle of its footprint at its bottom,
/// <see cref="Size"/> its full extent before the turn of <see cref="Yaw"/> degrees about +Y.
/// Variant picks among looks (a pitched roof, a fir instead of an oak, a paint colour).
/// </summary>
public readonly record struct LayoutItem(LayoutKind Kind, Vector3 Base, Vector3 Size, float Yaw = 0f, int Variant = 0, bool Solid = true)
{
    /// <summary>Floors that get a band of windows.</summary>
    public int Floors => Kind == LayoutKind.Building ? Math.Clamp((int)((Size.Y - 1f) / 3f), 0, 3) : 0;

    /// <summary>The shapes the builder draws for this item: the budget of a level counts these.</summary>
    public int PrimitiveCost => Kind switch
    {
        LayoutKind.Boundary => 2,
        LayoutKind.Building => ((Variant & 1) != 0 ? 4 : 3) + 2 * Floors,
        LayoutKind.Container => 2,
        LayoutKind.Tank => 3,
        LayoutKind.Chimney => 2,
        LayoutKind.Pipe => 3,
        LayoutKind.CoverWall => 2,
        LayoutKind.Fence => 2,
        LayoutKind.Barrier => 2,
        LayoutKind.Sandbags => 2,
        LayoutKind.Car => 4,
        LayoutKind.Lamp => 3,
        LayoutKind.Tree => 2,
        _ => 1,
    };

    /// <summary>Half extents of the footprint's axis-aligned box, after the turn.</summary>
    public Vector2 HalfFootprint
    {
        get
        {
            float a = Yaw * MathF.PI / 180f, c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
            return new Vector2(c * Size.X + s * Size.Z, s * Size.X + c * Size.Z) * 0.5f;
        }
    }
}
