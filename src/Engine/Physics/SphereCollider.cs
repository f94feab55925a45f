/*
 * Turns a sphere's local centre and radius into a world-space shape, reading the transform's
 * matrix on each request.
 */
using System.Numerics;

namespace Blastline.Engine;

/// <summary>A sphere collider; non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius
    {
        get => radius;
        set => Changed(ref radius, value);
    }

    float radius = 0.5f;

    internal override void GetShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorld;
        Axis(m, 0, out float sx);
        Axis(m, 1, out float sy);
        Axis(m, 2, out float sz);
        // With Radius -0.5 and scales 1, 3 and 2, the world radius is 1.5.
        shape = WorldShape.Sphere(Vector3.Transform(Center, m), MathF.Abs(Radius) * MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
