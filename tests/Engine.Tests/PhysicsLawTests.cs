/*
 * Tests ray casts, sphere casts and character moves against laws that must hold for any convex
 * solid. Random solids are built as engine colliders, while Solid.Distance gives an independent
 * answer that Least and FirstDown search along the path. Most law bodies are static methods taking
 * one concrete case, so Law.Check can feed them generated cases and the Found table can replay
 * fixed ones. Cases too close to touching, where rounding could decide the answer, are skipped or
 * given a tolerance. Each case makes its GameEngine first, then builds its solids, then queries
 * that engine.
 */
using System.Numerics;
using CsCheck;
using static Blastline.Engine.Tests.PhysicsTestKit;

namespace Blastline.Engine.Tests;

/// <summary>
/// Laws of the ray casts, sphere casts and capsule moves, checked against a signed distance
/// written here from each shape's own description (not from the engine's shape maths).
/// Every shape is convex, so the distance along a straight path is convex too: its least value
/// and its first crossing of a level are found exactly by search, with no sampling to miss.
/// </summary>
public class PhysicsLawTests
{
    public enum Kind { Box, Sphere, Capsule }

    /// <summary>
    /// A collider as a scene would set it up. Box: Size is the full size, Scale the object's
    /// scale. Sphere: Size.X is the radius. Capsule: Size.X the radius, Size.Y the full height.
    /// </summary>
    public sealed record Solid(Kind Kind, Vector3 Position, Quaternion Rotation, Vector3 Size, Vector3 Scale)
    {
        /// <summary>
        /// Must agree with Distance below: if the two read Size or Scale differently, every law
        /// fails without the engine being wrong. It takes no engine, so callers build a solid right
        /// after making the engine they will ask about it.
        /// </summary>
        public Collider Build()
        {
            Collider c = Kind switch
            {
                Kind.Box => Box("box", Position, Size),
                Kind.Sphere => Sphere("sphere", Position, Size.X),
                _ => Capsule("capsule", Position, Size.X, Size.Y),
            };
            c.Transform.Rotation = Rotation;
            // Only a box is scaled, because Distance ignores Scale for spheres and capsules.
            if (Kind == Kind.Box) c.Transform.LocalScale = Scale;
            return c;
        }

        /// <summary>Signed distance from a point to the shape: negative inside.</summary>
        public float Distance(Vector3 p)
        {
            switch (Kind)
            {
                case Kind.Box:
                    // The conjugate of a unit quaternion is its inverse, so this takes the point
                    // into the box's own axes, where the faces are axis-aligned.
                    var local = Vector3.Transform(p - Position, Quaternion.Conjugate(Rotation));
                    // How far the point lies beyond each pair of faces, negative when between
                    // them. With half extents of 1, the point (3, 0, 0) gives q = (2, -1, -1), so
                    // outside is 2 and inside 0; the point (0.5, 0, 0) gives q = (-0.5, -1, -1),
                    // so outside is 0 and inside -0.5.
                    var q = Vector3.Abs(local) - Size * Scale * 0.5f;
                    float outside = Vector3.Max(q, Vector3.Zero).Length();
                    float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
                    return outside + inside;
                case Kind.Sphere:
                    return Vector3.Distance(p, Position) - Size.X;
                default:
                    var up = Vector3.Transform(Vector3.UnitY, Rotation);
                    // Half the length of the segment between the cap centres. A height below the
                    // diameter gives 0, which makes the capsule a sphere; it also keeps the bounds
                    // of the Clamp below in order, as Math.Clamp throws when min exceeds max.
                    float half = MathF.Max(Size.Y * 0.5f - Size.X, 0f);
                    float along = Math.Clamp(Vector3.Dot(p - Position, up), -half, half);
                    return Vector3.Distance(p, Position + up * along) - Size.X;
            }
        }

        /// <summary>The same solid with the whole world turned about its origin, then moved.</summary>
        public Solid Moved(Quaternion turn, Vector3 offset)
            => this with { Position = Vector3.Transform(Position, turn) + offset, Rotation = Quaternion.Normalize(turn * Rotation) };

        /// <summary>Roughly how far the shape reaches from its position.</summary>
        public float Reach => Kind == Kind.Box ? (Size * Scale).Length() * 0.5f : Kind == Kind.Sphere ? Size.X : Size.Y * 0.5f + Size.X;
    }

    static Gen<float> F(float lo, float hi) => Gen.Single[lo, hi];

    static Gen<Vector3> V(float lo, float hi) => Gen.Select(F(lo, hi), F(lo, hi), F(lo, hi), (x, y, z) => new Vector3(x, y, z));

    /// <summary>Any turn: a normalised random four-vector is uniform over rotations.</summary>
    static readonly Gen<Quaternion> Turn = Gen.Frequency(
        (4, Gen.Select(F(-1, 1), F(-1, 1), F(-1, 1), F(-1, 1), (x, y, z, w) => new Quaternion(x, y, z, w))
            .Where(q => q.Length() > 0.1f).Select(Quaternion.Normalize)),
        (1, Gen.OneOf(Quaternion.Identity, Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0),
            Quaternion.CreateFromYawPitchRoll(0, 0, MathF.PI / 4))));

    /// <summary>
    /// The radius of a sphere travels in Size.X, and a capsule's radius and height in Size.X and
    /// Size.Y, as Solid expects. Capsule heights start at 0 while radii reach 1.2, so capsules
    /// shorter than their own diameter come up too.
    /// </summary>
    static readonly Gen<Solid> AnySolid = Gen.Frequency(
        (2, Gen.Select(V(-3, 3), Turn, V(0.1f, 3), V(0.5f, 2), (p, r, s, k) => new Solid(Kind.Box, p, r, s, k))),
        (1, Gen.Select(V(-3, 3), F(0.1f, 2), (p, r) => new Solid(Kind.Sphere, p, Quaternion.Identity, new Vector3(r, 0, 0), Vector3.One))),
        (2, Gen.Select(V(-3, 3), Turn, F(0.1f, 1.2f), F(0, 5), (p, q, r, h) => new Solid(Kind.Capsule, p, q, new Vector3(r, h, 0), Vector3.One))));

    /// <summary>A ray from somewhere round the scene toward somewhere near the solid: some hit, some graze, some miss.</summary>
    sealed record Ray(Vector3 Origin, Vector3 Direction)
    {
        /// <summary>
        /// Gives the point at distance t only while Direction has length 1, which the generators
        /// see to by normalising; the laws compare t with the engine's hit distances.
        /// </summary>
        public Vector3 At(float t) => Origin + Direction * t;
    }

    /// <summary>
    /// The aim point is up to 1.2 times the solid's reach away on each axis, so it often falls
    /// outside the shape and the ray may miss. The floor of 0.2 keeps some spread round very small
    /// solids.
    /// </summary>
    static Gen<Ray> RayNear(Solid s) => Gen.Select(V(-10, 10), V(-1.2f, 1.2f), (o, aim) =>
    {
        var target = s.Position + aim * MathF.Max(s.Reach, 0.2f);
        var d = target - o;
        // Normalising a zero vector gives NaN, so an origin that falls on the target gets a fixed
        // direction instead.
        return new Ray(o, d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ);
    });

    /// <summary>
    /// Long enough for every generated case: an origin is at most 17.4 from the centre of the
    /// scene, a solid's position 5.2 and its reach 5.2, under 28 in all. A miss therefore means the
    /// ray passed by, not that it ran out. Wider generators would need a longer range.
    /// </summary>
    const float MaxDistance = 40f;

    /// <summary>Least value of a convex function on [lo, hi] (golden-section search).</summary>
    static float Least(Func<float, float> f, float lo, float hi, out float at)
    {
        // Each step keeps about 0.618 of the interval, so 40 shrinks to 1e-6 in some 37 steps. The
        // cap of 80 ends the loop where floats are too coarse to get there: near 20 their spacing
        // is already about 2e-6.
        const float G = 0.618034f;
        float a = lo, b = hi;
        for (int i = 0; i < 80 && b - a > 1e-6f; i++)
        {
            float x1 = b - G * (b - a), x2 = a + G * (b - a);
            // For a convex function, f(x1) <= f(x2) means a least value lies at or before x2, so
            // the part beyond it can go. On [0, 10] the probes are 3.82 and 6.18, and one step
            // leaves either [0, 6.18] or [3.82, 10].
            if (f(x1) <= f(x2)) b = x2; else a = x1;
        }
        at = (a + b) * 0.5f;
        float best = f(at);
        // The search only closes in on an end and reports a midpoint, so a least value right at lo
        // or hi would come out slightly high without these two checks.
        if (f(lo) < best) { at = lo; best = f(lo); }
        if (f(hi) < best) { at = hi; best = f(hi); }
        return best;
    }

    /// <summary>Where a convex function starting above a level first comes down to it, or null if it never does.</summary>
    static float? FirstDown(Func<float, float> f, float level, float lo, float hi)
    {
        // From lo down to the minimum a convex function does not rise, so that stretch crosses the
        // level once and bisection is enough. For a ball of radius 1 centred 10 ahead, the
        // distance is |t - 10| - 1: the minimum is at 10, and halving [0, 10] at level 0 leads to
        // 9.
        if (Least(f, lo, hi, out float m) > level) return null;
        float a = lo, b = m;
        for (int i = 0; i < 80 && b - a > 1e-7f; i++)
        {
            float mid = (a + b) * 0.5f;
            if (f(mid) > level) a = mid; else b = mid;
        }
        // Throughout the loop f(b) is at or below the level, so the answer is on the touching side
        // of the crossing by a hair.
        return b;
    }

    /// <summary>
    /// How far a reported point may be from the true surface, 0.1 mm. Some of the kept cases below
    /// failed by little more than this, so a looser value would let them pass unnoticed.
    /// </summary>
    const float OnSurface = 1e-4f;

    [Fact]
    public void A_ray_hit_is_the_first_point_of_the_surface_along_the_ray()
    {
        // The ray is drawn after the solid and from it, since it has to be aimed near that solid;
        // independent draws would mostly miss.
        var gen = AnySolid.SelectMany(s => RayNear(s).Select(r => (s, r)));
        Law.Check(gen, t => RayHitsFirstSurfacePoint(t.s, t.r), iter: 2000);
    }

    /// <summary>
    /// Compares one ray cast with the searched answer. A hit must lie on the surface, at its stated
    /// distance, no later than the first entry and with an outward unit normal; a miss is accepted
    /// only if the ray nowhere goes deeper than OnSurface.
    /// </summary>
    static void RayHitsFirstSurfacePoint(Solid solid, Ray ray)
    {
        var engine = new GameEngine();
        var collider = solid.Build();
        float Along(float d) => solid.Distance(ray.At(d));
        if (Along(0) < 1e-3f) return; // inside or on it: the next law's case

        bool hit = engine.Physics.Raycast(ray.Origin, ray.Direction, MaxDistance, out var h);
        // Level 0 is the surface itself. Null means the ray stays outside, even if only just, and
        // a reported hit must then be a graze.
        float? entry = FirstDown(Along, 0f, 0f, MaxDistance);
        float deepest = Least(Along, 0f, MaxDistance, out _);
        if (!hit)
        {
            // A miss passes outside the solid (a graze may touch it).
            Assert.True(deepest > -OnSurface, "missed a solid the ray goes " + -deepest + " deep into");
            return;
        }
        Assert.Same(collider, h.Collider);
        Assert.InRange(h.Distance, 0f, MaxDistance);
        Assert.True(Vector3.Distance(ray.At(h.Distance), h.Point) < OnSurface, "the point is not at the distance along the ray");
        Assert.True(MathF.Abs(solid.Distance(h.Point)) < OnSurface, "the point is " + solid.Distance(h.Point) + " off the surface");
        // No nearer point of the solid lies on the ray (a graze may only touch it, and be hit or not).
        if (entry is { } enters) Assert.True(h.Distance < enters + 1e-3f, "the ray enters at " + enters + " but the hit is at " + h.Distance);
        else Assert.True(deepest < OnSurface, "hit a solid the ray passes " + deepest + " clear of");
        // The normal points out of the solid at the point: a step along it goes straight away from the surface.
        Assert.Equal(1f, h.Normal.Length(), 4);
        // A hit from outside enters the solid, so its normal faces the ray or, at a graze, stands
        // square to it; the small allowance covers rounding.
        Assert.True(Vector3.Dot(h.Normal, ray.Direction) <= 1e-4f, "the normal faces along the ray");
        // One centimetre along a true normal adds one centimetre of distance. On a flat face a
        // normal tilted by 60 degrees would add only half that and fail at three decimals.
        Assert.Equal(0.01f, solid.Distance(h.Point + h.Normal * 0.01f), 3);
    }

    /// <summary>A point well inside the solid, from where it sits and three numbers in [0, 1).</summary>
    static Vector3 Inside(Solid s, Vector3 u)
    {
        var c = new Vector3(2) * u - Vector3.One; // [-1, 1) in each axis
        switch (s.Kind)
        {
            case Kind.Box:
                // c times half the size would reach the faces, so 0.45 in place of 0.5 stops at
                // nine tenths of the way to them.
                return s.Position + Vector3.Transform(c * s.Size * s.Scale * 0.45f, s.Rotation);
            case Kind.Sphere:
                return s.Position + c * s.Size.X * 0.5f; // within the sphere: |c| < sqrt 3, times 0.5 < 0.9
            default:
                var up = Vector3.Transform(Vector3.UnitY, s.Rotation);
                float half = MathF.Max(s.Size.Y * 0.5f - s.Size.X, 0f);
                // The first two terms pick a point on the capsule's core, and the last moves off
                // it by less than 0.87 of the radius, so the result stays inside even when the
                // core has shrunk to a point.
                return s.Position + up * (half * c.Y) + new Vector3(c.X, c.Y, c.Z) * s.Size.X * 0.5f;
        }
    }

    [Fact]
    public void A_ray_or_a_sphere_starting_inside_a_solid_passes_out_of_it_unhit()
    {
        // The three numbers stay below 1 as Inside asks. Directions are not normalised, so these
        // casts also run with lengths other than 1; the filter drops those too short to give a
        // clear direction.
        var gen = Gen.Select(AnySolid, V(0, 0.999f), V(-1, 1).Where(d => d.LengthSquared() > 1e-3f), F(0, 1));
        Law.Check(gen, t => CastsFromInsideMiss(t.Item1, Inside(t.Item1, t.Item2), t.Item3, t.Item4), iter: 2000);
    }

    /// <summary>
    /// One solid is in the scene, so any hit at all is wrong, whether from a ray, a sphere of any
    /// radius or the list of all hits.
    /// </summary>
    static void CastsFromInsideMiss(Solid solid, Vector3 origin, Vector3 direction, float radius)
    {
        var engine = new GameEngine();
        solid.Build();
        // Checks the case before the engine, so a mistake in Inside is reported as a bad case and
        // not as a wrong hit.
        Assert.True(solid.Distance(origin) < 0, "the case's point is not inside");
        Assert.False(engine.Physics.Raycast(origin, direction, MaxDistance, out var h), "a ray from inside hit at " + h.Distance);
        Assert.False(engine.Physics.SphereCast(origin, radius, direction, MaxDistance, out h), "a sphere from inside hit at " + h.Distance);
        Assert.Equal(0, engine.Physics.RaycastAll(origin, direction, MaxDistance, new List<RaycastHit>()));
    }

    [Fact]
    public void A_swept_sphere_stops_at_its_first_touch_and_never_inside()
    {
        var gen = AnySolid.SelectMany(s => Gen.Select(RayNear(s), F(0.05f, 1.5f)).Select(r => (s, r.Item1, r.Item2)));
        Law.Check(gen, t => SphereStopsAtFirstTouch(t.s, t.Item2, t.Item3), iter: 2000);
    }

    static void SphereStopsAtFirstTouch(Solid solid, Ray ray, float radius)
    {
        var engine = new GameEngine();
        var collider = solid.Build();
        float Along(float d) => solid.Distance(ray.At(d));
        if (Along(0) < radius + 1e-3f) return; // overlapping at the start: skipped, by the previous law

        bool hit = engine.Physics.SphereCast(ray.Origin, radius, ray.Direction, MaxDistance, out var h);
        // A sphere touches when its centre is one radius from the solid, so the level is the
        // radius and not 0. With a ball of radius 1 centred 10 ahead and a cast radius of 0.5, the
        // first touch is at 8.5.
        float? touch = FirstDown(Along, radius, 0f, MaxDistance);
        if (!hit)
        {
            Assert.True(Least(Along, 0f, MaxDistance, out _) > radius - OnSurface, "the sphere passed through the solid");
            return;
        }
        Assert.Same(collider, h.Collider);
        var centre = ray.At(h.Distance);
        Assert.True(MathF.Abs(Along(h.Distance) - radius) < 2 * OnSurface,
            "at the hit the sphere is " + (Along(h.Distance) - radius) + " from touching");
        Assert.True(MathF.Abs(solid.Distance(h.Point)) < 2 * OnSurface, "the point is off the surface");
        // The last argument is a float and so a tolerance; the whole number in the check of the
        // normal's length is a count of decimals.
        Assert.Equal(radius, Vector3.Distance(centre, h.Point), 2 * OnSurface);
        // This bounds the hit from above only. A hit that comes too early is caught by the
        // touching check, because before the first touch the centre is still more than a radius
        // away.
        if (touch is { } touches) Assert.True(h.Distance < touches + 1e-3f, "the sphere first touches at " + touches + " but the hit is at " + h.Distance);
        else Assert.True(Least(Along, 0f, MaxDistance, out _) < radius + OnSurface, "hit a solid the sphere passes clear of");
        // Just short of the hit it is clear; just past it, unless it only grazes, it is in.
        Assert.True(Along(MathF.Max(h.Distance - 0.01f, 0f)) > radius - OnSurface, "overlapping before the hit");
        Assert.Equal(1f, h.Normal.Length(), 4);
        // Limited to contacts with some head-on motion: at a slope of 0.2 against a flat face, one
        // centimetre more sinks the sphere 2 mm, well clear of rounding, while a graze might not
        // sink at all.
        if (Vector3.Dot(h.Normal, ray.Direction) < -0.2f)
            Assert.True(Along(h.Distance + 0.01f) < radius, "still clear just past the hit");
    }

    [Fact]
    public void A_bigger_sphere_hits_no_later_and_a_sphere_of_no_radius_is_a_ray()
    {
        // Two radii are drawn and sorted, so small never exceeds big and a start that is clear for
        // big is clear for both.
        var gen = AnySolid.SelectMany(s => Gen.Select(RayNear(s), F(0, 1), F(0, 1)).Select(r => (s, r.Item1, MathF.Min(r.Item2, r.Item3), MathF.Max(r.Item2, r.Item3))));
        Law.Check(gen, t =>
        {
            var (solid, ray, small, big) = t;
            var engine = new GameEngine();
            solid.Build();
            if (solid.Distance(ray.Origin) < big + 1e-3f) return;
            var physics = engine.Physics;

            bool rayHit = physics.Raycast(ray.Origin, ray.Direction, MaxDistance, out var r);
            bool zeroHit = physics.SphereCast(ray.Origin, 0f, ray.Direction, MaxDistance, out var z);
            Assert.Equal(rayHit, zeroHit);
            // Compared without tolerance: a sphere cast of radius 0 must return the very same
            // numbers as the ray cast.
            if (rayHit) Assert.Equal((r.Distance, r.Point, r.Normal), (z.Distance, z.Point, z.Normal));

            // If the small sphere misses, the big one may do either, so nothing is left to check.
            if (!physics.SphereCast(ray.Origin, small, ray.Direction, MaxDistance, out var hs)) return;
            Assert.True(physics.SphereCast(ray.Origin, big, ray.Direction, MaxDistance, out var hb), "the bigger sphere missed");
            Assert.True(hb.Distance <= hs.Distance + 1e-4f, "radius " + big + " hit at " + hb.Distance + ", after radius " + small + " at " + hs.Distance);
        }, iter: 2000);
    }

    [Fact]
    public void Moving_and_turning_the_whole_scene_moves_and_turns_the_hits_with_it()
    {
        // About a third of the cases have radius 0, so rays are held to this law as well as swept
        // spheres.
        var gen = AnySolid.SelectMany(s => Gen.Select(RayNear(s), Turn, V(-50, 50), Gen.Frequency((1, Gen.Const(0f)), (2, F(0.05f, 1f))))
            .Select(r => (s, r.Item1, r.Item2, r.Item3, r.Item4)));
        Law.Check(gen, t => HitsMoveWithTheScene(t.s, t.Item2, t.Item3, t.Item4, t.Item5), iter: 2000);
    }

    static void HitsMoveWithTheScene(Solid solid, Ray ray, Quaternion turn, Vector3 offset, float radius)
    {
        float Along(float d) => solid.Distance(ray.At(d));
        if (Along(0) < radius + 1e-2f) return;
        // Clearance left at the closest approach, negative when the sphere would go in. With
        // radius 0.5 and a least distance of 0.505 it is 0.005, within the 0.01 margin, so the
        // case is skipped.
        float deepest = Least(Along, 0f, MaxDistance, out _) - radius;
        if (MathF.Abs(deepest) < 1e-2f) return; // a graze may go either way once rounded differently

        var engine = new GameEngine();
        solid.Build();
        bool hit = engine.Physics.SphereCast(ray.Origin, radius, ray.Direction, MaxDistance, out var h);

        // The first cast is finished before the second engine is made, and the moved solid is
        // built after it, so each scene holds one solid and answers for itself.
        var other = new GameEngine();
        solid.Moved(turn, offset).Build();
        var origin = Vector3.Transform(ray.Origin, turn) + offset;
        // A direction is turned but not shifted; adding the offset would point the ray elsewhere.
        var direction = Vector3.Transform(ray.Direction, turn);
        bool hitMoved = other.Physics.SphereCast(origin, radius, direction, MaxDistance, out var m);

        Assert.Equal(hit, hitMoved);
        if (!hit) return;
        Assert.Equal(h.Distance, m.Distance, 2e-3f);
        Assert.True(Vector3.Distance(Vector3.Transform(h.Point, turn) + offset, m.Point) < 2e-3f, "the point did not move with the scene");
        // The normal is compared only when the sphere meets the surface at a clear angle. Near a
        // graze, a tiny shift of the contact can swing the normal far, so there any normal passes.
        Assert.True(Vector3.Distance(Vector3.Transform(h.Normal, turn), m.Normal) < 2e-3f || Vector3.Dot(h.Normal, ray.Direction) > -0.05f,
            "the normal did not turn with the scene");
    }

    [Fact]
    public void Raycast_is_the_nearest_of_raycast_all_and_raycast_all_is_every_solid_entered_nearest_first()
    {
        // The ray is aimed into the region where the solids lie and not at one of them, so it may
        // enter several, one or none.
        var gen = Gen.Select(AnySolid.Array[1, 6], V(-10, 10), V(-3, 3)).Select(t =>
        {
            var d = t.Item3 - t.Item2;
            return (Solids: t.Item1, Ray: new Ray(t.Item2, d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitX));
        });
        Law.Check(gen, t =>
        {
            var (solids, ray) = t;
            var engine = new GameEngine();
            // Kept in the order of solids, so that colliders[i] belongs to solids[i] when the hits
            // are sorted out below.
            var colliders = solids.Select(s => s.Build()).ToArray();
            var all = new List<RaycastHit>();
            int count = engine.Physics.RaycastAll(ray.Origin, ray.Direction, MaxDistance, all);
            Assert.Equal(count, all.Count);
            for (int i = 1; i < all.Count; i++) Assert.True(all[i - 1].Distance <= all[i].Distance, "out of order");

            for (int i = 0; i < solids.Length; i++)
            {
                var s = solids[i];
                float Along(float d) => s.Distance(ray.At(d));
                if (Along(0) < 1e-3f) continue; // starting inside or on it: never listed, by the law above
                float deepest = Least(Along, 0f, MaxDistance, out _);
                var listed = all.Where(x => x.Collider == colliders[i]).ToList();
                // Entering by more than 1 mm must list the solid exactly once, and passing by more
                // than 1 mm must not list it. In between, either answer is accepted.
                if (deepest < -1e-3f) Assert.Single(listed);
                else if (deepest > 1e-3f) Assert.Empty(listed);
                foreach (var x in listed) Assert.True(MathF.Abs(s.Distance(x.Point)) < OnSurface, "a listed point is off its solid");
            }

            bool hit = engine.Physics.Raycast(ray.Origin, ray.Direction, MaxDistance, out var first);
            Assert.Equal(all.Count > 0, hit);
            // Only distances are compared, because two solids met at the same distance could be
            // reported in either order.
            if (hit) Assert.Equal(all[0].Distance, first.Distance, 5);
        }, iter: 2000);
    }

    // ---- the character motor: a capsule swept through the scene ---------------------------

    /// <summary>The motor's upright capsule: feet at a point, its core from r to height - r above them.</summary>
    internal sealed record Body(float Radius, float Height)
    {
        /// <summary>
        /// With radius 0.5 and height 2 the centre is 1 above the feet and half is 0.5, so the core
        /// runs from 0.5 to 1.5 above them.
        /// </summary>
        public (Vector3 Low, Vector3 High) Core(Vector3 feet)
        {
            float half = MathF.Max(Height * 0.5f - Radius, 0f);
            var c = feet + new Vector3(0, Height * 0.5f, 0);
            return (c - new Vector3(0, half, 0), c + new Vector3(0, half, 0));
        }

        /// <summary>How far the capsule's skin is from the solid: negative when it is inside.</summary>
        public float Gap(Solid s, Vector3 feet)
        {
            var (low, high) = Core(feet);
            // The distance to a convex solid is convex along the core too, so one search finds the
            // closest point. That point is often an end of the core, where the end checks in Least
            // matter.
            return Least(k => s.Distance(Vector3.Lerp(low, high, k)), 0f, 1f, out _) - Radius;
        }
    }

    /// <summary>
    /// The height is twice the radius plus something from 0 up, so a body is never shorter than its
    /// diameter and at the least is a ball.
    /// </summary>
    static readonly Gen<Body> AnyBody = Gen.Select(F(0.2f, 0.6f), F(0, 1.5f), (r, extra) => new Body(r, 2 * r + extra));

    /// <summary>
    /// The centre is raised by half the height so that the object's position is the capsule's feet.
    /// Body.Core assumes the same; if the two differed, Gap would measure a capsule the motor does
    /// not have.
    /// </summary>
    static CharacterMotor Motor(Body body, Vector3 feet, float stepOffset)
    {
        var o = new SceneObject("hero");
        o.Transform.Position = feet;
        var motor = o.AddComponent<CharacterMotor>();
        motor.Radius = body.Radius;
        motor.Height = body.Height;
        motor.Center = new Vector3(0, body.Height * 0.5f, 0);
        motor.StepOffset = stepOffset;
        return motor;
    }

    /// <summary>How deep a moved capsule may sit in a solid: the motor parts from surfaces by a hair, rounding aside.</summary>
    const float Penetration = 1e-3f;

    [Fact]
    public void A_character_motor_never_ends_a_move_inside_a_solid()
    {
        // Each move heads for a point among the solids, and may overshoot it.
        var gen = Gen.Select(AnySolid.Array[1, 6], AnyBody, V(-4, 4), Gen.Select(V(-2.5f, 2.5f), F(0.3f, 2f)).Array[1, 4], Gen.OneOf(0f, 0.3f));
        Law.Check(gen, t => MotorStaysClear(t.Item1, t.Item2, t.Item3, t.Item4, t.Item5), iter: 2000);
    }

    /// <summary>
    /// Runs the moves one after another and checks every solid after each, so a failure names the
    /// move that caused it and not a later one.
    /// </summary>
    static void MotorStaysClear(Solid[] solids, Body body, Vector3 start, (Vector3 Target, float Reach)[] targets, float stepOffset)
    {
        if (solids.Any(s => body.Gap(s, start) < 1e-3f)) return; // the motor starts in the clear
        var engine = new GameEngine();
        foreach (var s in solids) s.Build();
        var motor = Motor(body, start, stepOffset);
        foreach (var (target, reach) in targets)
        {
            var from = motor.Transform.Position;
            // A reach of 1 ends on the target, 0.3 stops short and 2 goes as far again beyond it.
            // The move starts from where the motor really ended up, so earlier slides shape the
            // later moves.
            var move = (target - from) * reach;
            motor.Move(move);
            var feet = motor.Transform.Position;
            for (int i = 0; i < solids.Length; i++)
            {
                float gap = body.Gap(solids[i], feet);
                Assert.True(gap > -Penetration, "moving by " + move + " from " + from + " ended " + -gap + " deep in solid " + i + ", at " + feet);
            }
        }
    }

    [Fact]
    public void A_character_motor_never_passes_through_a_thin_wall()
    {
        // A wall as tall and wide as the world, turned any way about the vertical; the motor starts in front of it.
        var gen = Gen.Select(AnyBody, F(0.01f, 0.3f), F(0, 2 * MathF.PI), F(0.01f, 2f), V(-1, 1), F(0.5f, 12f));
        // The wall is upright and reaches 100 m each way from its middle, while a slide is at most
        // about 21 m, so the motor cannot get past by going round the end.
        Law.Check(gen, t =>
        {
            var (body, thickness, yaw, clearance, slant, length) = t;
            var turn = Quaternion.CreateFromYawPitchRoll(yaw, 0, 0);
            var normal = Vector3.Transform(-Vector3.UnitZ, turn); // out of the wall toward the motor
            var wall = new Solid(Kind.Box, Vector3.Zero, turn, new Vector3(200, 200, thickness), Vector3.One);
            // Places the capsule's centre in front of the wall's middle plane and then drops to
            // the feet. With thickness 0.2, radius 0.5 and clearance 1, the centre is 0.1 + 0.5 +
            // 1 = 1.6 out, leaving a gap of 1.
            var start = normal * (thickness * 0.5f + body.Radius + clearance) - new Vector3(0, body.Height * 0.5f, 0);
            var along = slant - Vector3.Dot(slant, normal) * normal; // any slant along the wall, so part of the move is into it
            // The slanted part has no share along the normal, so the move goes into the wall by
            // exactly length, up to 12 m in one call against a wall as thin as 1 cm.
            var move = (along - normal) * length;

            var engine = new GameEngine();
            wall.Build();
            var motor = Motor(body, start, 0f);
            motor.Move(move);
            var feet = motor.Transform.Position;
            // Which side of the wall's middle plane the capsule's centre is on. Gap alone cannot
            // tell, as a motor that went right through is clear of the wall again.
            float side = Vector3.Dot(feet + new Vector3(0, body.Height * 0.5f, 0), normal);
            Assert.True(side > 0, "went through the wall to " + feet);
            Assert.True(body.Gap(wall, feet) > -Penetration, "ended in the wall");
        }, iter: 2000);
    }

    // ---- what the laws found, kept as they shrank -----------------------------------------

    static Solid Block(Vector3 at, Quaternion turn, Vector3 size, Vector3 scale) => new(Kind.Box, at, turn, size, scale);

    /// <summary>
    /// Ball and Pill pack their sizes as Solid reads them: the radius in X and, for a capsule, the
    /// full height in Y.
    /// </summary>
    static Solid Ball(Vector3 at, float radius) => new(Kind.Sphere, at, Quaternion.Identity, new Vector3(radius, 0, 0), Vector3.One);

    static Solid Pill(Vector3 at, Quaternion turn, float radius, float height) => new(Kind.Capsule, at, turn, new Vector3(radius, height, 0), Vector3.One);

    /// <summary>
    /// Each entry replays a law's body on one fixed case, so it is judged by the same checks and
    /// tolerances as the generated ones. Those bodies return early on cases they skip; after
    /// changing such a guard, make sure the cases here still get past it.
    /// </summary>
    static readonly Dictionary<string, Action> Found = new()
    {
        ["a slide bent the move toward a box off its straight line, and it walked through it"] = () => MotorStaysClear(
            [
                Block(new(-0.8639767f, -0.11719966f, -1.5546206f), new(2.352027E-11f, -0.07460358f, -0.99721324f, 2.930205E-18f), new(0.75714284f, 2.4473684f, 3), new(1.6829268f, 2, 1)),
                Pill(new(2, 0, -2), new(0.9813465f, 0, 7.795169E-07f, -0.19224744f), 1, 2),
            ],
            new Body(0.3739298f, 1.0529443f), new(1, 0, 3.8876405f), [(new(0.9349436f, 0, -2.1531925f), 112f / 89)], 0),
        ["pushed back and forth in a crease narrower than itself, it ended 5 cm in"] = () => MotorStaysClear(
            [
                Block(new(-2.366322f, 1.623E-05f, 0), new(0, 3.3729252E-12f, 0.99769676f, 0.067831576f), new(2.4028876f, 2.1538463f, 0.69110084f), new(0.85193443f, 2, 2)),
                Block(new(0, 0.82063365f, -2.2315826f), new(-0.61822873f, 0, 0.78599817f, 1.1937593E-08f), new(2.9864864f, 0.7995996f, 1.1666666f), new(2, 1.8336326f, 1.2070119f)),
                Pill(new(1, 0.9371917f, -2.571117f), new(0.99784064f, 0, 0, -0.065681994f), 1.104539f, 0),
            ],
            new Body(0.6f, 1.5333334f), new(-3.1782084f, 0.25f, 1.6179466f), [(new(-2.0535998f, 0, 0), 2), (new(0, -0.029411765f, 0), 1.5f)], 0.3f),
        ["stepping down off a ledge into a crease, it ended inside"] = () => MotorStaysClear(
            [
                Block(new(1.2527518f, 0, 0.033333335f), new(-0.12395249f, 0, -0.97541577f, -0.18220846f), new(1, 0.9411765f, 0.7421583f), new(1.9094174f, 1, 2)),
                Ball(new(-3, 1.9770318f, 0.08988764f), 0.6392119f),
                Block(new(2.491518f, 2.261506f, 0), new(0.28f, -0.96000004f, 0, 0), new(2, 1.2634896f, 2.5645313f), new(0.5217391f, 2, 0.90425533f)),
                Pill(new(0.575f, 2.566019f, 0), new(-0.6881533f, 0, 0, 0.72556525f), 0.47394484f, 3.0726922f),
                Block(new(-0.5956328f, 0, 0), new(0.43942234f, -0.4607142f, 0, -0.7711358f), new(0.64066565f, 1.7771579f, 0.117254585f), new(2, 0.7167851f, 2)),
            ],
            new Body(0.29636765f, 0.6280294f), new(3.259369f, 0, -1.02f), [(new(0.027777778f, 0, -0.09356618f), 2), (new(0, 0.3283582f, -0.024390243f), 1.5433285f)], 0.3f),
        ["a sphere of a hair's radius cast from inside a box hit the box"] = () =>
        {
            // The box is kept in a variable because the start point is worked out from it. The
            // radius is above 0 yet far below the spacing of floats near 1, so adding it to an
            // extent of about that size changes nothing.
            var box = Block(new(-0.8248f, 0.2857143f, -1), new(0, 0.70710677f, 0, 0.70710677f), new(2.3756378f, 0.75353277f, 2.1585088f), new(1, 0.8930232f, 2));
            CastsFromInsideMiss(box, Inside(box, new(0, 0.67682964f, 0.022222223f)), new(0.3265306f, 0.0875f, -0.8625f), 4.857e-12f);
        },
        ["a ray from 11 m off put its hit on a small sphere 0.17 mm off the surface"] = () => RayHitsFirstSurfacePoint(
            Ball(new(-2, 0, 0.8958292f), 0.12608166f),
            new Ray(new(-0.014705882f, -8.871033f, -7), new(-0.16469438f, 0.73934716f, 0.6528717f))),
        ["a ray from 9 m off put its hit on a thin capsule 0.1 mm off the surface"] = () => RayHitsFirstSurfacePoint(
            Pill(new(0, 0, -0.057971016f), new(-0.9972813f, 0, 0.073657475f, -0.0021204266f), 0.12280702f, 1),
            new Ray(new(7, -0.07692308f, -6.199257f), new(-0.75483215f, 0.049079597f, 0.6540791f))),
        ["a sphere meeting a box where face and edge join put the contact 2 mm away once the scene moved"] = () => HitsMoveWithTheScene(
            Block(new(0, 3, 0), new(0, 1, 0, 0), new(0.52f, 1.5994794f, 0.87042904f), new(0.84090906f, 1, 1)),
            new Ray(new(0.036144577f, -9.228451f, -4.073949f), new(-0.002804237f, 0.94873077f, 0.3160728f)),
            new(0.50622624f, 0, 0.6572077f, -0.5584021f), new(5, -20.662544f, 0), 0.5f),
        ["a sphere meeting a box's edge came back with another normal once the scene turned"] = () => HitsMoveWithTheScene(
            Block(new(0, 0.9230769f, 0.6921873f), Quaternion.Identity, new(3, 1.0659341f, 0.63219583f), new(0.94904506f, 0.6636108f, 2)),
            new Ray(new(7.7599506f, -5.653303f, -9.483679f), new(-0.49603084f, 0.42037478f, 0.7597621f)),
            new(0, 0, -0.9858488f, -0.16763681f), new(0, -1, 0), 0.22655989f),
    };

    /// <summary>
    /// Each name must match a key in Found letter for letter, or the lookup throws. A new case
    /// needs both an entry there and a row here, since an entry without a row is not run.
    /// </summary>
    [Theory]
    [InlineData("a slide bent the move toward a box off its straight line, and it walked through it")]
    [InlineData("pushed back and forth in a crease narrower than itself, it ended 5 cm in")]
    [InlineData("stepping down off a ledge into a crease, it ended inside")]
    [InlineData("a sphere of a hair's radius cast from inside a box hit the box")]
    [InlineData("a ray from 11 m off put its hit on a small sphere 0.17 mm off the surface")]
    [InlineData("a ray from 9 m off put its hit on a thin capsule 0.1 mm off the surface")]
    [InlineData("a sphere meeting a box where face and edge join put the contact 2 mm away once the scene moved")]
    [InlineData("a sphere meeting a box's edge came back with another normal once the scene turned")]
    public void What_the_laws_found(string found) => Found[found]();
}
