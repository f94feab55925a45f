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

    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]      // well inside
    [InlineData(0, 0, 10, 6f, false)]       // big enough to cross the sides
    [InlineData(0, 0, 0.5f, 0.3f, false)]   // crosses the near plane
    [InlineData(0, 0, 99.5f, 0.4f, true)]   // just inside the far plane
    [InlineData(0, 0, 99.5f, 0.6f, false)]  // through it
    [InlineData(10.8f, 0, 10, 1f, false)]   // partly in view
    [InlineData(30, 0, 10, 1f, false)]      // wholly out
    public void Spheres_are_wholly_inside_only_when_no_plane_cuts_them(float x, float y, float z, float radius, bool expected)
        => Assert.Equal(expected, View().Contains(new Vector3(x, y, z), radius));

    /// <summary>
    /// A group of shapes is judged by one sphere holding them all: out of view, none of the
    /// shapes may be in it (however their own swept shadows go); wholly inside, every one is.
    /// </summary>
    [Fact]
    public void A_sphere_holding_smaller_ones_decides_for_all_of_them()
    {
        var view = View();
        var rng = new Random(7);
        var sweep = new Vector3(0.3f, -4f, 1.5f);
        int outside = 0, inside = 0;
        for (int n = 0; n < 4000; n++)
        {
            var centre = new Vector3(rng.NextSingle() * 120 - 60, rng.NextSingle() * 60 - 30, rng.NextSingle() * 140 - 20);
            float reach = 0.2f + rng.NextSingle() * 3f;
            bool anyIn = view.Intersects(centre, reach), anySwept = view.IntersectsSwept(centre, reach, sweep), allIn = view.Contains(centre, reach);
            if (!anyIn) outside++;
            if (allIn) inside++;
            for (int k = 0; k < 8; k++)
            {
                float r = rng.NextSingle() * reach;
                var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) + new Vector3(1e-3f));
                var at = centre + dir * (reach - r) * rng.NextSingle();
                if (!anyIn) Assert.False(view.Intersects(at, r), $"{at} r {r} in view, its holder {centre} r {reach} not");
                if (!anySwept) Assert.False(view.IntersectsSwept(at, r, sweep), $"{at} r {r} casts into view, its holder does not");
                if (allIn) Assert.True(view.Intersects(at, r) && view.IntersectsSwept(at, r, sweep), $"{at} r {r} out of view inside a holder wholly in it");
            }
        }
        // Both kinds were met often enough for the law to mean something.
        Assert.True(outside > 500 && inside > 100, $"{outside} holders out of view, {inside} wholly in it");
    }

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
