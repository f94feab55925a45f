using Blastline.Engine.Raylib;

namespace Blastline.Game.Tests;

/// <summary>The mesh a round shape takes for its radius on screen, in pixels.</summary>
public class WorldDetailTests
{
    [Theory]
    [InlineData(400f, 0)]
    [InlineData(51f, 0)]        // from 51 pixels up the finest, 18 sides
    [InlineData(50.9f, 1)]
    [InlineData(39f, 1)]        // from 39 up 16 sides
    [InlineData(38.9f, 2)]
    [InlineData(28.5f, 2)]      // from 28.5 up 14 sides
    [InlineData(28.4f, 3)]
    [InlineData(19.5f, 3)]      // from 19.5 up 12 sides
    [InlineData(19.4f, 4)]
    [InlineData(12.5f, 4)]      // from 12.5 up 10 sides
    [InlineData(12.4f, 5)]
    [InlineData(6.9f, 5)]       // from 6.9 up 8 sides
    [InlineData(6.8f, 6)]
    [InlineData(1.55f, 6)]      // from 1.55 up 6 sides
    [InlineData(1.54f, 7)]
    [InlineData(0f, 7)]
    [InlineData(float.NaN, 0)]  // a size that cannot be worked out gets the finest
    [InlineData(float.PositiveInfinity, 0)]
    public void A_round_shape_gets_coarser_only_where_its_outline_stays_within_half_a_pixel(float radiusPixels, int detail)
    {
        Assert.Equal(detail, MeshDetail.For(radiusPixels));
        // The outline of the polygon it gets, corners out and sides' middles in, strays from
        // the circle by under half a pixel either way.
        int sides = new[] { 18, 16, 14, 12, 10, 8, 6, 4 }[detail];
        float reach = MeshDetail.Reach(sides);
        float outward = reach - 1f, inward = 1f - reach * MathF.Cos(MathF.PI / sides);
        Assert.Equal(outward, inward, 1e-5f);
        // The roughest sphere has eight faces: their middles lie deeper in than its polygon's sides.
        if (sides == 4) inward = 1f - reach / MathF.Sqrt(3f);
        if (float.IsFinite(radiusPixels)) Assert.True(radiusPixels * MathF.Max(outward, inward) < 0.5f || detail == 0);
    }

    [Theory]
    [InlineData(6, 1.0718f)]
    [InlineData(8, 1.0396f)]
    [InlineData(10, 1.0251f)]
    [InlineData(12, 1.0173f)]
    [InlineData(16, 1.0097f)]
    [InlineData(18, 1.0077f)]
    public void A_coarse_polygon_reaches_out_past_the_circle_by_as_much_as_it_falls_inside(int sides, float reach)
        => Assert.Equal(reach, MeshDetail.Reach(sides), 1e-4f);
}
