namespace Blastline.Engine.Raylib;

/// <summary>
/// Which level of detail a round shape takes for its size on screen. Each level's polygon of n
/// sides puts its corners out from the circle as far as its sides' middles fall inside it
/// (<see cref="Reach"/>), so its outline strays by r(1 - cos(pi/n)) / (1 + cos(pi/n)) either
/// way, half as far as a polygon inside the circle: with 10 sides that is under half a pixel
/// while the radius is under 19.9 pixels, with 6 sides while it is under 6.9, so a player sees
/// the same outline; the lighting follows the normals, which every level has right.
/// </summary>
public static class MeshDetail
{
    /// <summary>From this radius in pixels up, the finest mesh (18 sides).</summary>
    public const float FinePixels = 19.5f;

    /// <summary>From this radius in pixels up, the middle one (10 sides); below it the coarsest (6).</summary>
    public const float CoarsePixels = 6.9f;

    /// <summary>0 for the finest mesh, 1 for the middle one, 2 for the coarsest.</summary>
    public static int For(float radiusPixels)
        => radiusPixels >= FinePixels || float.IsNaN(radiusPixels) ? 0 : radiusPixels >= CoarsePixels ? 1 : 2;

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
