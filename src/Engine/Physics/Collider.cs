using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// A shape on a scene object that triggers, raycasts and character motors see. It honours the
/// object's world position, rotation and scale, and takes part only while live (enabled and its
/// object active in the hierarchy).
/// </summary>
public abstract class Collider : Component
{
    internal int physicsId;   // renewed on every attach, so a re-enabled trigger enters again
    internal bool navObstacle; // the navigation grid was built from it

    // Its place in the physics world's grid (see ColliderGrid): the cells it is filed under,
    // or its slot in the wide list, and whether it waits to be filed again after a move.
    internal bool gridBinned;
    internal bool gridWide;
    internal bool gridQueued;
    internal int gridX0, gridZ0, gridX1, gridZ1;
    internal int gridWideSlot = -1;
    internal int gridStamp;    // the last query that gathered it

    /// <summary>A trigger reports entries through OnTriggerEnter and never blocks motors or rays (unless asked).</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The object's layer, for query masks.</summary>
    public int Layer => Object.Layer;

    /// <summary>The world-space axis-aligned box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            GetShape(out var s);
            return s.Bounds;
        }
    }

    /// <summary>The point of the shape nearest a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        GetShape(out var s);
        if (s.Kind == ShapeKind.Box) return ShapeMath.ClosestOnBox(s, point);
        var c = ShapeMath.ClosestOnSegment(s.P0, s.P1, point);
        var d = point - c;
        float len = d.Length();
        return len <= s.Radius ? point : c + d / len * s.Radius;
    }

    /// <summary>The shape in world space.</summary>
    internal abstract void GetShape(out WorldShape shape);

    /// <summary>Centre of the shape in local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => Changed(ref center, value);
    }

    Vector3 center;

    /// <summary>Sets one of the shape's own values and has the grid file the shape again.</summary>
    protected void Changed<T>(ref T field, T value)
    {
        field = value;
        ShapeChanged();
    }

    /// <summary>The shape may have moved or changed: the grid files it again before the next query.</summary>
    internal void ShapeChanged()
    {
        if (gridQueued || registrySlot < 0 || owner == null) return;
        gridQueued = true;
        owner.Engine.Physics.Queue(this);
    }

    internal override void Attach() => owner!.Engine.Physics.Add(this);

    internal override void Detach() => owner!.Engine.Physics.Remove(this);

    /// <summary>A local axis of the object's world matrix: unit direction and its scale.</summary>
    internal static Vector3 Axis(in Matrix4x4 m, int i, out float scale)
    {
        var v = i == 0 ? new Vector3(m.M11, m.M12, m.M13) : i == 1 ? new Vector3(m.M21, m.M22, m.M23) : new Vector3(m.M31, m.M32, m.M33);
        scale = v.Length();
        if (scale < 1e-9f)
        {
            scale = 0;
            return i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
        }
        return v / scale;
    }
}
