namespace Blastline.Engine.Raylib;

/// <summary>
/// Which level of detail a round shape takes for its size on screen. Each level's polygon of n
/// sides puts its corners out from the circle as far as its sides' middles fall inside it
/// (<see cref="Reach"/>), so its outline strays by r(1 - cos(pi/n)) / (1 + cos(pi/n)) either
/// way, half as far as a polygon inside the circle: that is under half a pixel with 16 sides
/// while the radius is under 51.5 pixels, with 14 under 39.4, 12 under 28.8, 10 under 19.9, 8
/// under 12.6 and 6 under 6.9, so a player sees the same outline; the lighting follows the
/// normals, which every level has right. The roughest sphere has eight faces, whose middles
/// fall inside the circle by 1 - <see cref="Reach"/>(4) / sqrt 3 of its radius, under half a
/// pixel while the radius is under 1.55 pixels.
/// </summary>
public static class MeshDetail
{
    /// <summary>The sides of each level's polygon, finest first.</summary>
    public static ReadOnlySpan<int> Sides => [18, 16, 14, 12, 10, 8, 6, 4];

    /// <summary>The radius in pixels from which each level is taken, up to the next finer one's.</summary>
    static ReadOnlySpan<float> FromPixels => [51f, 39f, 28.5f, 19.5f, 12.5f, 6.9f, 1.55f, 0f];

    /// <summary>Levels of detail of each round shape.</summary>
    public const int Levels = 8;

    /// <summary>0 for the finest mesh (18 sides) to <see cref="Levels"/> - 1 for the roughest (4).</summary>
    public static int For(float radiusPixels)
    {
        if (float.IsNaN(radiusPixels)) return 0;
        var from = FromPixels;
        for (int level = 0; level < from.Length - 1; level++)
            if (radiusPixels >= from[level]) return level;
        return from.Length - 1;
    }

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
