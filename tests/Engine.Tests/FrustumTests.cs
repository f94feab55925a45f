using System.Numerics;
using Blastline.Engine;
using Xunit;

namespace Blastline.Engine.Tests;

public class FrustumTests
{
    // Eye at the origin looking down +Z, 60 degrees tall, 16:9, near 0.1, far 100.
    static Frustum View() => Frustum.FromViewProjection(
        Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, 0.1f, 100f));

    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]      // straight ahead
    [InlineData(0, 0, -10, 1f, false)]      // behind the eye
    [InlineData(0, 0, -0.5f, 1f, true)]     // reaches past the near plane
    [InlineData(0, 0, 150, 1f, false)]      // beyond the far plane
    [InlineData(0, 0, 100.5f, 1f, true)]    // pokes through the far plane
    [InlineData(30, 0, 10, 1f, false)]      // well off to the side
    [InlineData(-30, 0, 10, 1f, false)]
    [InlineData(10.8f, 0, 10, 1f, true)]    // centre just outside, edge inside
    [InlineData(0, 8, 10, 1f, false)]       // above the top edge
    [InlineData(0, -8, 10, 1f, false)]
    [InlineData(0, 6, 10, 1f, true)]
    public void Spheres_are_kept_when_any_of_them_is_in_view(float x, float y, float z, float radius, bool expected)
        => Assert.Equal(expected, View().Intersects(new Vector3(x, y, z), radius));

    // A shadow cast down and forward from a caster behind or beside the view.
    [Theory]
    [InlineData(0, 5, -10, 0, -1, 0, false)]     // behind the eye, cast straight down: never in view
    [InlineData(0, 5, -10, 0, -5, 30, true)]     // behind the eye, cast forward into the view
    [InlineData(0, 30, 20, 0, -60, 0, true)]     // above the top edge, cast down through the view
    [InlineData(0, 30, 20, 0, 60, 0, false)]     // above the top edge, cast up away from it
    [InlineData(30, 0, 10, 5, 0, 0, false)]      // off to the side, cast further out
    [InlineData(30, 0, 10, -25, 0, 0, true)]     // off to the side, cast back across the view
    [InlineData(0, 0, 150, 0, 0, 20, false)]     // beyond the far plane, cast further
    [InlineData(0, 0, 10, 0, -1, 0, true)]       // in view already
    public void A_swept_sphere_is_kept_when_its_path_reaches_the_view(float x, float y, float z, float sx, float sy, float sz, bool expected)
        => Assert.Equal(expected, View().IntersectsSwept(new Vector3(x, y, z), 1f, new Vector3(sx, sy, sz)));

    public static IEnumerable<object[]> RadiusCases() => new[]
    {
        new object[] { Primitive.Box, Matrix4x4.Identity, MathF.Sqrt(0.75f) },
        new object[] { Primitive.Box, Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateTranslation(5, 6, 7), MathF.Sqrt(1.5f) },
        new object[] { Primitive.Capsule, Matrix4x4.Identity, MathF.Sqrt(1.5f) },
        new object[] { Primitive.Box, Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(MathF.PI / 4), MathF.Sqrt(3f) },
        new object[] { Primitive.Plane, Matrix4x4.CreateScale(5, 1, 5), MathF.Sqrt(12.5f) },
        // A long thin box turned inside a parent squashed across it: the shear still fits.
        new object[] { Primitive.Box, Matrix4x4.CreateScale(4, 1, 1) * Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateScale(1, 0.25f, 1),
            ShearedCorner() },
    };

    static float ShearedCorner()
    {
        var m = Matrix4x4.CreateScale(4, 1, 1) * Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateScale(1, 0.25f, 1);
        float best = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            best = MathF.Max(best, Vector3.TransformNormal(corner, m).Length());
        }
        return best;
    }

    [Theory]
    [MemberData(nameof(RadiusCases))]
    public void Bounding_radius_reaches_the_farthest_corner(Primitive primitive, Matrix4x4 world, float expected)
        => Assert.Equal(expected, Frustum.BoundingRadius(world, Frustum.HalfExtents(primitive)), 4);
}
