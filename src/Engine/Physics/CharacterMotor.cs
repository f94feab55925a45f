using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// Moves its object as an upright capsule that slides along solid (non-trigger) colliders,
/// steps up low ledges and knows when it stands on ground. The capsule is
/// <see cref="Center"/> above the object's position (by default the position is the feet).
/// Its own object's colliders, and its children's, are ignored.
/// </summary>
public sealed class CharacterMotor : Component
{
    const int Iterations = 3;
    const float Separation = 1e-4f;

    /// <summary>Depth left after the pushes of a step beyond which the step is not taken.</summary>
    const float Unresolved = 5e-4f;

    /// <summary>Capsule radius.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Full capsule height, rounded ends included.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>Capsule centre relative to the object's position (world axes; the capsule never tilts).</summary>
    public Vector3 Center { get; set; } = new(0, 1, 0);

    /// <summary>Ledges up to this height above the feet are climbed instead of blocking.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>How close below the capsule ground must be for it to count as standing.</summary>
    public float SkinWidth { get; set; } = 0.05f;

    /// <summary>Steepest surface, in degrees, that counts as ground.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Layers that block the capsule.</summary>
    public int CollisionMask { get; set; } = -1;

    /// <summary>Downward acceleration <see cref="SimpleMove"/> applies, in m/s².</summary>
    public float Gravity { get; set; } = 20f;

    /// <summary>The velocity <see cref="SimpleMove"/> carries from call to call (gravity builds up in Y).</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Standing on ground after the last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Normal of the ground under the capsule (up when not grounded).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>The last move was blocked sideways by something it could not climb.</summary>
    public bool HitWall { get; private set; }

    /// <summary>
    /// Moves by a displacement, sliding along whatever blocks it. Long moves are cut into
    /// steps of half the radius, so walls are never passed through; a step that cannot get clear
    /// (a crease narrower than the capsule) is not taken, and the move ends there. A disabled
    /// motor stays put.
    /// </summary>
    public void Move(Vector3 displacement)
    {
        if (!live || !IsFinite(displacement)) return;
        var world = Object.Engine.Physics;
        float r = MathF.Max(Radius, 0.01f);
        float half = MathF.Max(Height * 0.5f - r, 0f);
        float slopeCos = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathUtil.Deg2Rad);
        float stepUp = MathF.Max(StepOffset, 0f);
        float skin = MathF.Max(SkinWidth, 0f);

        var pos = Transform.Position;
        // Sliding bends the path, so anything within reach of the whole move may be met, not
        // only what lies along the straight line; pushes out of surfaces add at most as much again.
        float length = displacement.Length();
        var area = CapsuleBounds(pos, r, half).Expanded(2 * length + skin + stepUp + 0.01f);
        var found = world.QueryScratch;
        world.GatherSolid(area, CollisionMask, Object, found);
        int count = found.Count;
        var shapes = world.MotorShapes(count);
        for (int i = 0; i < count; i++) found[i].GetShape(out shapes[i]);
        found.Clear();

        bool couldStep = IsGrounded;
        bool grounded = false, hitWall = false;
        var groundNormal = Vector3.UnitY;
        float lifted = 0;

        int steps = Math.Clamp((int)MathF.Ceiling(length / MathF.Max(r * 0.5f, 0.005f)), 1, 256);
        var step = displacement / steps;
        for (int k = 0; k < steps; k++)
        {
            var before = pos;
            float liftedBefore = lifted;
            pos += step;
            bool settled = false;
            for (int iter = 0; iter < Iterations && !settled; iter++)
            {
                bool any = false;
                for (int i = 0; i < count; i++)
                {
                    if (!Contact(pos, r, half, shapes[i], out var n, out float depth, out var point) || depth <= 0) continue;
                    bool walkable = n.Y >= slopeCos;
                    if (!walkable && couldStep && lifted == 0 && stepUp > 0 && n.Y > -0.1f
                        && point.Y <= pos.Y + Center.Y - half - r + stepUp
                        && (step.X != 0 || step.Z != 0))
                    {
                        // A low ledge: try climbing it before letting it block.
                        var up = pos + new Vector3(0, stepUp, 0);
                        if (!Contact(up, r, half, shapes[i], out _, out float upDepth, out _) || upDepth <= 0)
                        {
                            pos = up;
                            lifted = stepUp;
                            any = true;
                            continue;
                        }
                    }
                    pos += n * (depth + Separation);
                    any = true;
                    if (walkable)
                    {
                        grounded = true;
                        groundNormal = n;
                    }
                    else if (n.Y > -slopeCos) hitWall = true;
                    // Slide: what is left of the move loses its push into this surface.
                    float into = Vector3.Dot(step, n);
                    if (into < 0) step -= n * into;
                }
                settled = !any;
            }
            // Faces leaning together into a crease narrower than the capsule push it back and
            // forth for ever. Rather than end the move inside one of them, stop where this step
            // began (unless the capsule was already deeper there: then the push-out is progress).
            if (!settled && Deepest(pos, r, half, shapes, count) > MathF.Max(Deepest(before, r, half, shapes, count), Unresolved))
            {
                pos = before;
                lifted = liftedBefore;
                hitWall = true;
                break;
            }
        }

        if (lifted > 0)
        {
            // Come down onto the ledge (or as far as the ground allows).
            var top = pos;
            pos.Y -= lifted;
            bool settled = false;
            for (int iter = 0; iter < Iterations && !settled; iter++)
            {
                bool any = false;
                for (int i = 0; i < count; i++)
                {
                    if (!Contact(pos, r, half, shapes[i], out var n, out float depth, out _) || depth <= 0) continue;
                    pos += n * (depth + Separation);
                    any = true;
                    if (n.Y >= slopeCos) { grounded = true; groundNormal = n; }
                }
                settled = !any;
            }
            // Wedged on the way down: stay up, and let gravity bring it down next time.
            if (!settled && Deepest(pos, r, half, shapes, count) > MathF.Max(Deepest(top, r, half, shapes, count), Unresolved)) pos = top;
        }

        if (!grounded)
        {
            // Ground just under the feet still counts, so standing still stays grounded.
            for (int i = 0; i < count; i++)
            {
                if (Contact(pos, r + skin, half, shapes[i], out var n, out float depth, out _) && depth > 0 && n.Y >= slopeCos)
                {
                    grounded = true;
                    groundNormal = n;
                    break;
                }
            }
        }

        IsGrounded = grounded;
        GroundNormal = grounded ? groundNormal : Vector3.UnitY;
        HitWall = hitWall;
        Transform.Position = pos;
    }

    /// <summary>
    /// One frame of walking: moves at a horizontal velocity (m/s) for the frame's scaled time,
    /// with gravity building up in <see cref="Velocity"/> while airborne.
    /// </summary>
    public void SimpleMove(Vector3 horizontalVelocity)
    {
        float dt = GameTime.Delta;
        var v = Velocity;
        v.X = horizontalVelocity.X;
        v.Z = horizontalVelocity.Z;
        v.Y -= Gravity * dt;
        Move(v * dt);
        if (IsGrounded && v.Y < 0) v.Y = 0;
        Velocity = v;
    }

    Bounds CapsuleBounds(Vector3 pos, float r, float half)
    {
        var c = pos + Center;
        var e = new Vector3(r, half + r, r);
        return new Bounds(c - e, c + e);
    }

    /// <summary>How deep the capsule at pos is in the deepest of the shapes (0 when clear).</summary>
    float Deepest(Vector3 pos, float r, float half, WorldShape[] shapes, int count)
    {
        float deepest = 0;
        for (int i = 0; i < count; i++)
            if (Contact(pos, r, half, shapes[i], out _, out float depth, out _)) deepest = MathF.Max(deepest, depth);
        return deepest;
    }

    /// <summary>Penetration of the capsule at pos into a shape: push-out normal, depth, contact point on the shape.</summary>
    bool Contact(Vector3 pos, float r, float half, in WorldShape s, out Vector3 normal, out float depth, out Vector3 point)
    {
        var c = pos + Center;
        var a = c - new Vector3(0, half, 0);
        var b = c + new Vector3(0, half, 0);
        if (s.Kind == ShapeKind.Box)
        {
            ShapeMath.ClosestSegmentBox(s, a, b, out var q, out var onBox);
            var diff = q - onBox;
            float d = diff.Length();
            if (d > 1e-6f)
            {
                normal = diff / d;
                depth = r - d;
                point = onBox;
                return depth > 0;
            }
            // The core is inside the box: leave through the nearest face.
            var l = s.ToLocal(q);
            float best = float.MaxValue;
            var ln = Vector3.UnitY;
            for (int i = 0; i < 3; i++)
            {
                float li = i == 0 ? l.X : i == 1 ? l.Y : l.Z;
                float hi = i == 0 ? s.Half.X : i == 1 ? s.Half.Y : s.Half.Z;
                float pen = hi - MathF.Abs(li);
                if (pen < best)
                {
                    best = pen;
                    float sign = li < 0 ? -1 : 1;
                    ln = i == 0 ? new Vector3(sign, 0, 0) : i == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
                }
            }
            normal = s.LocalDirToWorld(ln);
            depth = r + best;
            point = q;
            return true;
        }
        ShapeMath.ClosestSegmentSegment(a, b, s.P0, s.P1, out var q1, out var q2);
        var delta = q1 - q2;
        float dist = delta.Length();
        normal = dist > 1e-6f ? delta / dist : Vector3.UnitY;
        depth = r + s.Radius - dist;
        point = q2 + normal * s.Radius;
        return depth > 0;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
