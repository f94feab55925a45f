using Blastline.Engine.Raylib;

namespace Blastline.Game.Tests;

/// <summary>The mesh a round shape takes for its radius on screen, in pixels.</summary>
public class WorldDetailTests
{
    [Theory]
    [InlineData(400f, 0)]
    [InlineData(10f, 0)]        // from 10 pixels up the finest, 18 sides
    [InlineData(9.9f, 1)]
    [InlineData(3.5f, 1)]       // from 3.5 up 10 sides
    [InlineData(3.4f, 2)]
    [InlineData(0f, 2)]
    [InlineData(float.NaN, 0)]  // a size that cannot be worked out gets the finest
    [InlineData(float.PositiveInfinity, 0)]
    public void A_round_shape_gets_coarser_only_where_its_outline_stays_within_half_a_pixel(float radiusPixels, int detail)
    {
        Assert.Equal(detail, MeshDetail.For(radiusPixels));
        // The outline of the polygon it gets strays from the circle by under half a pixel.
        int sides = new[] { 18, 10, 6 }[detail];
        if (float.IsFinite(radiusPixels)) Assert.True(radiusPixels * (1 - MathF.Cos(MathF.PI / sides)) < 0.5f || detail == 0);
    }
}
