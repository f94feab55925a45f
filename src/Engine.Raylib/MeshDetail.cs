namespace Blastline.Engine.Raylib;

/// <summary>
/// Which level of detail a round shape takes for its size on screen. A polygon of n sides
/// strays from its circle by r(1 - cos(pi/n)): with 10 sides that is under half a pixel while
/// the radius is under 10 pixels, with 6 sides while it is under 3.5, so a player sees the
/// same outline; the lighting follows the normals, which every level has right.
/// </summary>
public static class MeshDetail
{
    /// <summary>From this radius in pixels up, the finest mesh (18 sides).</summary>
    public const float FinePixels = 10f;

    /// <summary>From this radius in pixels up, the middle one (10 sides); below it the coarsest (6).</summary>
    public const float CoarsePixels = 3.5f;

    /// <summary>0 for the finest mesh, 1 for the middle one, 2 for the coarsest.</summary>
    public static int For(float radiusPixels)
        => radiusPixels >= FinePixels || float.IsNaN(radiusPixels) ? 0 : radiusPixels >= CoarsePixels ? 1 : 2;
}
