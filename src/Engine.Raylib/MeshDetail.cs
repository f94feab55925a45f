namespace Blastline.Engine.Raylib;

/// <summary>
/// Which level of detail a round shape takes for its size on screen. Each level's polygon of n
/// sides puts its corners out from the circle as far as its sides' middles fall inside it
/// (<see cref="Reach"/>), so its outline strays by r(1 - cos(pi/n)) / (1 + cos(pi/n)) either
/// way, half as far as a polygon inside the circle: that is under half a pixel with 10 sides
/// while the radius is under 19.9 pixels, with 8 while it is under 12.6 and with 6 while it is
/// under 6.9, so a player sees the same outline; the lighting follows the normals, which every
/// level has right. The roughest sphere has eight faces, whose middles fall inside the circle
/// by 1 - <see cref="Reach"/>(4) / sqrt 3 of its radius, under half a pixel while the radius
/// is under 1.55 pixels.
/// </summary>
public static class MeshDetail
{
    /// <summary>From this radius in pixels up, the finest mesh (18 sides).</summary>
    public const float FinePixels = 19.5f;

    /// <summary>From this radius in pixels up to the finest, 10 sides.</summary>
    public const float MiddlePixels = 12.5f;

    /// <summary>From this radius in pixels up to the middle one, 8 sides.</summary>
    public const float CoarsePixels = 6.9f;

    /// <summary>From this radius in pixels up to the coarse one, 6 sides; below it the roughest (4).</summary>
    public const float RoughPixels = 1.55f;

    /// <summary>0 for the finest mesh (18 sides), 1 for 10 sides, 2 for 8, 3 for 6, 4 for the roughest (4).</summary>
    public static int For(float radiusPixels)
        => radiusPixels >= FinePixels || float.IsNaN(radiusPixels) ? 0
            : radiusPixels >= MiddlePixels ? 1
            : radiusPixels >= CoarsePixels ? 2
            : radiusPixels >= RoughPixels ? 3 : 4;

    /// <summary>
    /// How far out, for a circle of radius 1, a polygon of n sides puts its corners so that they
    /// lie as far outside the circle as its sides' middles lie inside.
    /// </summary>
    public static float Reach(int sides)
    {
        float c = MathF.Cos(MathF.PI / sides);
        return 2f / (1f + c);
    }
}
