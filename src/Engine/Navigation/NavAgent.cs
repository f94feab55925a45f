using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// Walks its object along grid paths to a destination, in scaled time, turning toward where it
/// goes and keeping its feet on the navigation floor. It moves the transform directly.
/// </summary>
public sealed class NavAgent : Component
{
    // Room for a path of many turns from the start, so walking a new path allocates nothing.
    const int CornerRoom = 16;
    List<Vector3> corners = new(CornerRoom);
    int next;

    /// <summary>Walking speed in m/s.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>The agent stops this far (along the path) short of the destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Height of the object's position above the floor (0 for feet pivots).</summary>
    public float BaseOffset { get; set; }

    /// <summary>Whether the agent turns toward its travel direction.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>The point last asked for (the path may end short of it, see <see cref="PathStatus"/>).</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>A stopped agent keeps its path and stands still until resumed.</summary>
    public bool IsStopped { get; set; }

    /// <summary>A path is set (it stays set after arrival, until a new destination or <see cref="ResetPath"/>).</summary>
    public bool HasPath => corners.Count > 0;

    public NavPathStatus PathStatus { get; private set; }

    /// <summary>The path's destination could not be reached; it ends at the nearest reachable cell.</summary>
    public bool IsPathPartial => PathStatus == NavPathStatus.Partial;

    /// <summary>Within <see cref="StoppingDistance"/> of the end of the path.</summary>
    public bool HasArrived => HasPath && RemainingDistance <= StoppingDistance + 1e-3f;

    /// <summary>Velocity of the last frame's walk, in m/s.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The path's corners, the start first.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Distance left along the path (0 without one).</summary>
    public float RemainingDistance
    {
        get
        {
            if (next >= corners.Count) return 0f;
            var p = Transform.Position;
            p.Y = corners[next].Y;
            float sum = Vector3.Distance(p, corners[next]);
            for (int i = next; i + 1 < corners.Count; i++) sum += Vector3.Distance(corners[i], corners[i + 1]);
            return sum;
        }
    }

    /// <summary>
    /// Plans a path to a point and starts walking it (unless stopped). An unreachable point gives
    /// a path to the nearest reachable cell. False when no path could be made at all.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        var grid = Object.Engine.Physics.NavGrid;
        PathStatus = grid.FindPath(Transform.Position, target, corners);
        next = corners.Count > 1 ? 1 : corners.Count;
        return PathStatus != NavPathStatus.None;
    }

    public void Stop() => IsStopped = true;

    public void Resume() => IsStopped = false;

    /// <summary>Forgets the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        corners.Clear();
        next = 0;
        PathStatus = NavPathStatus.None;
        Velocity = Vector3.Zero;
    }

    protected internal override void OnFrame()
    {
        float dt = GameTime.Delta;
        if (IsStopped || next >= corners.Count || !(dt > 0))
        {
            Velocity = Vector3.Zero;
            return;
        }
        float budget = MathF.Min(MathF.Max(Speed, 0f) * dt, RemainingDistance - MathF.Max(StoppingDistance, 0f));
        if (budget <= 0)
        {
            Velocity = Vector3.Zero;
            return;
        }
        var old = Transform.Position;
        float floor = corners[next].Y;
        var p = new Vector3(old.X, floor, old.Z);
        var start = p;
        var heading = Vector3.Zero;
        while (budget > 0 && next < corners.Count)
        {
            var d = corners[next] - p;
            float len = d.Length();
            if (len > 1e-6f) heading = d / len;
            if (len <= budget)
            {
                p = corners[next];
                budget -= len;
                next++;
            }
            else
            {
                p += d / len * budget;
                budget = 0;
            }
        }
        Velocity = (p - start) / dt;
        p.Y = floor + BaseOffset;
        Transform.Position = p;

        if (UpdateRotation && heading != Vector3.Zero)
        {
            var f = Transform.Forward;
            float current = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
            float wanted = MathF.Atan2(heading.X, heading.Z) * MathUtil.Rad2Deg;
            float delta = MathUtil.DeltaAngle(current, wanted);
            float turn = MathF.Max(AngularSpeed, 0f) * dt;
            float yaw = current + Math.Clamp(delta, -turn, turn);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        }
    }

    protected internal override void OnCopied(Component original)
    {
        // The copy plans its own paths.
        var theirs = ((NavAgent)original).corners;
        corners = new List<Vector3>(Math.Max(CornerRoom, theirs.Count));
        corners.AddRange(theirs);
    }
}
