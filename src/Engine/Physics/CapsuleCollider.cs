using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// A capsule standing along the object's local Y axis. <see cref="Height"/> is the full height
/// including both rounded ends; a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius
    {
        get => radius;
        set => Changed(ref radius, value);
    }

    float radius = 0.5f;

    public float Height
    {
        get => height;
        set => Changed(ref height, value);
    }

    float height = 2f;

    internal override void GetShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorld;
        Axis(m, 0, out float sx);
        var up = Axis(m, 1, out float sy);
        Axis(m, 2, out float sz);
        float r = MathF.Abs(Radius) * MathF.Max(sx, sz);
        float half = MathF.Max(MathF.Abs(Height) * sy * 0.5f - r, 0f);
        var c = Vector3.Transform(Center, m);
        shape = WorldShape.Capsule(c - up * half, c + up * half, r);
    }
}
