using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// The six planes of a camera's view volume, for skipping shapes that cannot show. Planes face
/// inwards: a point is inside when it is on the positive side of all six.
/// </summary>
public readonly struct Frustum
{
    readonly Plane left, right, bottom, top, near, far;

    Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        this.near = near;
        this.far = far;
    }

    /// <summary>
    /// From a world-to-clip matrix in System.Numerics' conventions (row vectors, depth 0..w),
    /// such as <c>Camera.ViewMatrix * Camera.ProjectionMatrix(aspect)</c>.
    /// </summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(P(c4 + c1), P(c4 - c1), P(c4 + c2), P(c4 - c2), P(c3), P(c4 - c3));
    }

    static Plane P(Vector4 v)
    {
        float len = new Vector3(v.X, v.Y, v.Z).Length();
        return len > 1e-12f ? new Plane(v.X / len, v.Y / len, v.Z / len, v.W / len) : new Plane(0, 0, 0, 1);
    }

    /// <summary>Does any of the sphere lie inside? Touching counts as inside.</summary>
    public bool Intersects(Vector3 centre, float radius)
        => Side(left, centre) >= -radius && Side(right, centre) >= -radius
        && Side(bottom, centre) >= -radius && Side(top, centre) >= -radius
        && Side(near, centre) >= -radius && Side(far, centre) >= -radius;

    /// <summary>Does all of the sphere lie inside? Touching the planes from inside counts.</summary>
    public bool Contains(Vector3 centre, float radius)
        => Side(left, centre) >= radius && Side(right, centre) >= radius
        && Side(bottom, centre) >= radius && Side(top, centre) >= radius
        && Side(near, centre) >= radius && Side(far, centre) >= radius;

    /// <summary>
    /// Does any of the sphere, swept from centre along sweep to centre + sweep, lie inside? A
    /// plane with the whole sweep beyond it rules it out; touching counts as inside.
    /// </summary>
    public bool IntersectsSwept(Vector3 centre, float radius, Vector3 sweep)
    {
        var end = centre + sweep;
        return Reaches(left, centre, end, radius) && Reaches(right, centre, end, radius)
            && Reaches(bottom, centre, end, radius) && Reaches(top, centre, end, radius)
            && Reaches(near, centre, end, radius) && Reaches(far, centre, end, radius);
    }

    static bool Reaches(in Plane p, Vector3 start, Vector3 end, float radius)
        => Side(p, start) >= -radius || Side(p, end) >= -radius;

    static float Side(in Plane p, Vector3 c) => Vector3.Dot(p.Normal, c) + p.D;

    /// <summary>The eight corners of the volume a view and projection (depth 0 to 1) take to clip space.</summary>
    public static void Corners(in Matrix4x4 viewProjection, Span<Vector3> corners)
    {
        Matrix4x4.Invert(viewProjection, out var inverse);
        for (int i = 0; i < 8 && i < corners.Length; i++)
        {
            var c = Vector4.Transform(new Vector4((i & 1) != 0 ? 1f : -1f, (i & 2) != 0 ? 1f : -1f, (i & 4) != 0 ? 1f : 0f, 1f), inverse);
            corners[i] = new Vector3(c.X, c.Y, c.Z) / c.W;
        }
    }

    /// <summary>
    /// Half the size of a primitive's unit shape along each axis (see <see cref="Primitive"/>):
    /// the box that holds it, centred on its object.
    /// </summary>
    public static Vector3 HalfExtents(Primitive primitive) => primitive switch
    {
        Primitive.Capsule => new Vector3(0.5f, 1f, 0.5f),
        Primitive.Plane => new Vector3(0.5f, 0f, 0.5f),
        _ => new Vector3(0.5f),
    };

    /// <summary>
    /// The radius of a sphere about the matrix's translation holding the box of these half
    /// extents once placed by the matrix: its farthest corner, so rotation, uneven scale and
    /// shear from parents are all covered.
    /// </summary>
    public static float BoundingRadius(in Matrix4x4 world, Vector3 halfExtents)
    {
        var x = new Vector3(world.M11, world.M12, world.M13) * halfExtents.X;
        var y = new Vector3(world.M21, world.M22, world.M23) * halfExtents.Y;
        var z = new Vector3(world.M31, world.M32, world.M33) * halfExtents.Z;
        float a = (x + y + z).LengthSquared();
        float b = (x + y - z).LengthSquared();
        float c = (x - y + z).LengthSquared();
        float d = (x - y - z).LengthSquared();
        return MathF.Sqrt(MathF.Max(MathF.Max(a, b), MathF.Max(c, d)));
    }
}
