using System.Numerics;
using Blastline.Engine;

namespace Blastline;

/// <summary>Walks its object round a circle at a steady pace, facing the way it goes.</summary>
public sealed class ShowcaseStroll : Component
{
    public Vector3 Center;
    public float Radius = 3f;
    public float Speed = 1.4f;
    float angle;

    protected override void OnFrame()
    {
        angle += Speed / Radius * GameTime.Delta;
        var offset = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * Radius;
        Transform.Position = Center + offset;
        // Tangent of the circle, the direction of travel.
        var forward = new Vector3(MathF.Cos(angle), 0, -MathF.Sin(angle));
        Transform.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
    }
}
