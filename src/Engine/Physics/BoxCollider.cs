using System.Numerics;

namespace Blastline.Engine;

/// <summary>A box collider, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full size of the box in local space.</summary>
    public Vector3 Size
    {
        get => size;
        set => Changed(ref size, value);
    }

    Vector3 size = Vector3.One;

    internal override void GetShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorld;
        var x = Axis(m, 0, out float sx);
        var y = Axis(m, 1, out float sy);
        var z = Axis(m, 2, out float sz);
        var half = Vector3.Abs(Size) * 0.5f * new Vector3(sx, sy, sz);
        shape = WorldShape.Box(Vector3.Transform(Center, m), x, y, z, half);
    }
}
