using System.Numerics;
using Blastline.Engine;
using Blastline.Engine.Raylib;

namespace Blastline.Game.Tests;

/// <summary>
/// A box is drawn as its three faces turned one way: every face the eye can see (or, for the
/// sun's map, every face turned away from the sun) must be among them.
/// </summary>
public class BoxFacingTests
{
    public static IEnumerable<object[]> Boxes()
    {
        var turned = Quaternion.CreateFromYawPitchRoll(0.7f, -0.4f, 1.9f);
        yield return new object[] { Matrix4x4.CreateTranslation(2, 1, 5) };
        yield return new object[] { Matrix4x4.CreateScale(0.1f, 2f, 0.4f) * Matrix4x4.CreateFromQuaternion(turned) * Matrix4x4.CreateTranslation(-3, 0.5f, 4) };
        // A part on a figure's joint: its own turn, then a parent's squash and turn.
        yield return new object[] { Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, -0.32f) * Matrix4x4.CreateScale(1, 0.25f, 1) * Matrix4x4.CreateRotationY(2.5f) * Matrix4x4.CreateTranslation(1, 1, 1) };
    }

    // Face i: axis i / 2, on its plus side when i is odd.
    static (Vector3 Centre, Vector3 Outward) Face(in Matrix4x4 box, int i)
    {
        var local = Vector3.Zero;
        local[i / 2] = i % 2 == 1 ? 0.5f : -0.5f;
        Matrix4x4.Invert(box, out var inverse);
        var normal = Vector3.TransformNormal(local, Matrix4x4.Transpose(inverse));
        return (Vector3.Transform(local, box), Vector3.Normalize(normal));
    }

    static bool Chosen(int mesh, int face)
    {
        int octant = mesh - PrimitiveMeshes.BoxFaces;
        bool plus = (octant >> (face / 2) & 1) == 1;
        return plus == (face % 2 == 1);
    }

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Every_face_the_eye_sees_is_drawn(Matrix4x4 box)
    {
        var rng = new Random(3);
        for (int n = 0; n < 200; n++)
        {
            var eye = new Vector3(rng.NextSingle() * 20 - 10, rng.NextSingle() * 20 - 10, rng.NextSingle() * 20 - 10);
            int mesh = WorldRenderer.BoxFacing(box, eye - box.Translation);
            Assert.InRange(mesh, PrimitiveMeshes.BoxFaces, PrimitiveMeshes.BoxFaces + 7);
            for (int f = 0; f < 6; f++)
            {
                var (centre, outward) = Face(box, f);
                if (Vector3.Dot(eye - centre, outward) > 1e-4f) Assert.True(Chosen(mesh, f), "face " + f + " seen from " + eye + " is left out");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_sun_view_keeps_the_faces_turned_away_from_the_sun(Matrix4x4 box)
    {
        var rng = new Random(5);
        for (int n = 0; n < 200; n++)
        {
            var sun = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, -0.2f - rng.NextSingle(), rng.NextSingle() * 2 - 1));
            int mesh = WorldRenderer.BoxFacing(box, sun);
            for (int f = 0; f < 6; f++)
            {
                var (_, outward) = Face(box, f);
                float away = Vector3.Dot(outward, sun);
                if (MathF.Abs(away) > 1e-4f) Assert.Equal(away > 0, Chosen(mesh, f));
            }
        }
    }

    [Fact]
    public void A_mirrored_box_keeps_all_six_faces()
        => Assert.Equal(PrimitiveMeshes.Cube, WorldRenderer.BoxFacing(Matrix4x4.CreateScale(-1, 1, 1), Vector3.One));

    [Theory]
    [InlineData(Primitive.Cylinder, 0.5f)]     // the prism of the roughest cylinder's four-cornered rim
    [InlineData(Primitive.Capsule, 0.8927f)]   // its straight part and pi/4 of its radius 0.5 into each end
    public void A_roughest_cylinder_or_capsule_casts_from_the_box_of_its_square_prism(Primitive primitive, float halfHeight)
    {
        var cast = WorldRenderer.SunCasterBox(primitive);
        // The rim's corners lie on the axes, out at 0.5858 (half of 2 / (1 + cos 45 degrees)).
        var expected = new List<Vector3>();
        foreach (float y in new[] { -halfHeight, halfHeight })
            expected.AddRange(new[] { new Vector3(0.5858f, y, 0), new Vector3(-0.5858f, y, 0), new Vector3(0, y, 0.5858f), new Vector3(0, y, -0.5858f) });
        for (int c = 0; c < 8; c++)
        {
            var corner = Vector3.Transform(new Vector3((c & 1) != 0 ? 0.5f : -0.5f, (c & 2) != 0 ? 0.5f : -0.5f, (c & 4) != 0 ? 0.5f : -0.5f), cast);
            Assert.Contains(expected, e => Vector3.Distance(e, corner) < 1e-4f);
        }
    }
}
