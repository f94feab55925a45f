using System.Numerics;

namespace Blastline.Engine;

/// <summary>Where a ray or a swept sphere met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>The contact point on the collider's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the contact, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far along the cast the contact happened.</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    public SceneObject Object => Collider.Object;
}
