using System.Numerics;
using CsCheck;
using static Blastline.Engine.Tests.PhysicsTestKit;

namespace Blastline.Engine.Tests;

/// <summary>
/// The queries look only at the colliders filed in the cells (2 m a side) along a ray or round
/// an area. These cases sit on and across cell edges, far out and moving, where a cell left
/// out or a collider filed in the wrong place would lose a hit; the last law holds every
/// answer to a scan of every collider.
/// </summary>
public class PhysicsGridTests
{
    readonly GameEngine engine = new();

    /// <summary>Builds the one-case scene a row names; the collider the query must find is "target".</summary>
    static void Build(string scene)
    {
        switch (scene)
        {
            case "box on a cell edge":
                // x from 1.9 to 2.1: either side of the edge at x = 2.
                Box("target", new Vector3(2f, 0, 6), new Vector3(0.2f, 2, 2));
                break;
            case "box left of the edge":
                // x from 1.8 to 1.99, wholly in the cell below the edge.
                Box("target", new Vector3(1.895f, 0, 6), new Vector3(0.19f, 2, 2));
                break;
            case "negative cells":
                Box("target", new Vector3(-2f, 0, -6), new Vector3(0.2f, 2, 2));
                break;
            case "sphere on a cell corner":
                Sphere("target", new Vector3(4f, 0, 4f), 0.1f);
                break;
            case "far box":
                // 150 m out: past the width of the bucket table, so its bucket is shared with cells near the origin.
                Box("near", new Vector3(0, 0, 22), new Vector3(6, 2, 0.5f)).Object.Layer = 3;
                Box("target", new Vector3(0, 0, 150), new Vector3(2, 2, 2));
                break;
            case "beyond reach":
                Box("target", new Vector3(0, 0, 200_000), new Vector3(2, 2, 2));
                break;
            case "floor":
                // Too big for cells, so asked by every query.
                Box("target", new Vector3(0, -0.5f, 0), new Vector3(300, 1, 300));
                Box("crate", new Vector3(3, 0.5f, 3), Vector3.One);
                break;
            case "crate on the floor":
                Box("floor", new Vector3(0, -0.5f, 0), new Vector3(300, 1, 300));
                Box("target", new Vector3(3, 0.5f, 3), Vector3.One);
                break;
            case "box beside the path":
                // x from 2.2 to 2.4, z from 5 to 7, in the cell right of a path along x = 1.5.
                Box("target", new Vector3(2.3f, 0, 6), new Vector3(0.2f, 2, 2));
                break;
            case "nearer in the next cell":
                // The ball is filed in the cell z 2..4 too, but the ray meets it at z 4.175, past that
                // cell; the thin box lies wholly in the next cell and is met sooner.
                Sphere("ball", new Vector3(1.38f, 0, 4.3f), 0.4f);
                Box("target", new Vector3(1f, 0, 4.175f), new Vector3(0.5f, 1, 0.05f));
                break;
            case "crowd":
                // A row of capsules along the ray: the nearest one is the answer, the rest lie past it.
                for (int i = 0; i < 12; i++) Capsule(i == 0 ? "target" : "c" + i, new Vector3(0, 0, 3 + i * 0.9f), 0.4f, 2f);
                break;
        }
    }

    [Theory]
    // scene, origin, direction, radius (0: a ray), max distance, expected distance (-1: no hit)
    [InlineData("box on a cell edge", 1.95f, 0f, 0f, 0f, 0f, 1f, 0f, 100f, 5f)]
    [InlineData("box on a cell edge", 2.05f, 0f, 0f, 0f, 0f, 1f, 0f, 100f, 5f)]
    [InlineData("box on a cell edge", 2.11f, 0f, 0f, 0f, 0f, 1f, 0f, 100f, -1f)]
    [InlineData("box on a cell edge", 2f, 0f, 0f, 0f, 0f, 1f, 0f, 100f, 5f)] // along the edge itself
    [InlineData("box on a cell edge", 10f, 0f, 6f, -1f, 0f, 0f, 0f, 100f, 7.9f)] // across it, from the right
    [InlineData("box on a cell edge", 1.95f, 0f, -300f, 0f, 0f, 1f, 200f, 1000f, 105f)] // a sphere wider than the grid's reach
    [InlineData("box left of the edge", 1.985f, 0f, 0f, 0f, 0f, 1f, 0f, 100f, 5f)]
    [InlineData("box left of the edge", 2.01f, 0f, 0f, 0f, 0f, 1f, 0f, 100f, -1f)]
    [InlineData("negative cells", -2.05f, 0f, 0f, 0f, 0f, -1f, 0f, 100f, 5f)]
    [InlineData("negative cells", -10f, 0f, -6f, 1f, 0f, 0f, 0f, 100f, 7.9f)]
    [InlineData("sphere on a cell corner", 0f, 0f, 0f, 1f, 0f, 1f, 0f, 100f, 5.556854f)] // through the corner
    [InlineData("sphere on a cell corner", 4f, 10f, 4f, 0f, -1f, 0f, 0f, 100f, 9.9f)] // straight down
    [InlineData("sphere on a cell corner", 4f, 10f, 4f, 0f, -1f, 0f, 0f, 9.8f, -1f)] // stops short
    [InlineData("far box", 0f, 0f, 0f, 0f, 0f, 1f, 0f, float.PositiveInfinity, 149f)] // endless, past a masked wall
    [InlineData("far box", 0f, 0f, 300f, 0f, 0f, -1f, 0f, 1000f, 149f)]
    [InlineData("far box", 0f, 0f, -500f, 0f, 0f, 1f, 0f, 1000f, 649f)] // from outside every cell
    [InlineData("beyond reach", 0f, 0f, 0f, 0f, 0f, 1f, 0f, float.PositiveInfinity, 199_999f)]
    [InlineData("floor", 140f, 5f, -140f, 0f, -1f, 0f, 0f, 100f, 5f)]
    [InlineData("floor", 5f, 5f, 3f, 0f, -1f, 0f, 0f, 100f, 5f)]
    [InlineData("crate on the floor", 3f, 5f, 3f, 0f, -1f, 0f, 0f, 100f, 4f)]
    [InlineData("box beside the path", 1.5f, 0f, 0f, 0f, 0f, 1f, 0.6f, 100f, -1f)]
    [InlineData("box beside the path", 1.5f, 0f, 0f, 0f, 0f, 1f, 0.8f, 100f, 4.612702f)] // reaches into the next cell
    [InlineData("nearer in the next cell", 1f, 0f, 0f, 0f, 0f, 1f, 0f, 100f, 4.15f)]
    [InlineData("crowd", 0f, 0f, 0f, 0f, 0f, 1f, 0f, 100f, 2.6f)]
    [InlineData("crowd", 0f, 0f, 0f, 0f, 0f, 1f, 0.3f, 100f, 2.3f)]
    public void Casts_find_what_lies_across_cells(string scene, float ox, float oy, float oz, float dx, float dy, float dz,
        float radius, float maxDistance, float distance)
    {
        Build(scene);
        var origin = new Vector3(ox, oy, oz);
        var dir = new Vector3(dx, dy, dz);
        int mask = ~(1 << 3);
        bool found = radius > 0
            ? Physics.SphereCast(origin, radius, dir, maxDistance, out var hit, mask)
            : Physics.Raycast(origin, dir, maxDistance, out hit, mask);
        if (distance < 0)
        {
            Assert.False(found, found ? "hit " + hit.Object.Name + " at " + hit.Distance : "");
            return;
        }
        Assert.True(found);
        Assert.Equal("target", hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Theory]
    // a sphere round a point against a box from x = 2.1 to 2.3 (the cell edge at 2 between)
    [InlineData(1.95f, 0.2f, true)]
    [InlineData(1.85f, 0.2f, false)]
    [InlineData(-20f, 22.15f, true)] // a big sphere from far off
    [InlineData(-20f, 22.05f, false)]
    [InlineData(2.2f, 0.01f, true)] // inside
    public void Overlaps_find_what_lies_across_cells(float x, float radius, bool expected)
    {
        var box = Box("target", new Vector3(2.2f, 0, 0), new Vector3(0.2f, 1, 1));
        var found = new List<Collider>();
        Physics.OverlapSphere(new Vector3(x, 0, 0), radius, found);
        Assert.Equal(expected, found.Contains(box));
    }

    [Fact]
    public void A_collider_is_found_where_it_moved_to_and_not_where_it_was()
    {
        var ball = Sphere("ball", new Vector3(0.5f, 0, 0.5f), 0.3f);
        var found = new List<Collider>();
        // Within a cell, to the next cell, far across, back: by the object, its parent and its own size.
        var parent = new SceneObject("parent");
        var steps = new (string How, Vector3 At)[]
        {
            ("move", new Vector3(1.5f, 0, 0.5f)),
            ("move", new Vector3(2.5f, 0, 0.5f)),
            ("move", new Vector3(-7.3f, 0, 11.2f)),
            ("parent", new Vector3(4.1f, 0, -3.9f)),
            ("parent moves", new Vector3(14.1f, 0, -3.9f)),
            ("centre", new Vector3(14.1f, 0, 2.1f)),
            ("unparent", new Vector3(0.5f, 0, 0.5f)),
        };
        var was = ball.Transform.Position;
        foreach (var (how, at) in steps)
        {
            switch (how)
            {
                case "move":
                    ball.Transform.Position = at;
                    break;
                case "parent":
                    ball.Transform.SetParent(parent.Transform);
                    parent.Transform.Position = at - ball.Transform.LocalPosition;
                    break;
                case "parent moves":
                    parent.Transform.Position += at - ball.Transform.Position;
                    break;
                case "centre":
                    ball.Center = at - ball.Transform.Position;
                    break;
                case "unparent":
                    ball.Center = Vector3.Zero;
                    ball.Transform.SetParent(null);
                    ball.Transform.Position = at;
                    break;
            }
            Physics.OverlapSphere(at, 0.1f, found);
            Assert.True(found.Contains(ball), how + ": not found at " + at);
            if (Vector3.Distance(was, at) > 1f)
            {
                Physics.OverlapSphere(was, 0.1f, found);
                Assert.False(found.Contains(ball), how + ": still found at " + was);
            }
            Assert.True(Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var hit), how);
            Assert.Same(ball, hit.Collider);
            Assert.Equal(4.7f, hit.Distance, 3);
            was = at;
        }

        // Grown to 3 m across: found from a cell away.
        ball.Radius = 1.5f;
        Physics.OverlapSphere(new Vector3(1.8f, 0, 0.5f), 0.1f, found);
        Assert.Contains(ball, found);
    }

    [Fact]
    public void Colliders_taken_out_are_gone_from_their_cells_and_the_others_stay()
    {
        var a = Box("a", new Vector3(0, 0, 3), Vector3.One);
        var b = Box("b", new Vector3(0, 0, 6), Vector3.One);
        var c = Box("c", new Vector3(0, 0, 9), Vector3.One);
        string First() => Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var hit) ? hit.Object.Name + " " + hit.Distance : "";

        Assert.Equal("a 2.5", First());
        a.Enabled = false;
        // b and c are still where they were, whichever registry slots they now hold.
        Assert.Equal("b 5.5", First());
        b.Object.SetActive(false);
        Assert.Equal("c 8.5", First());
        b.Object.SetActive(true);
        Assert.Equal("b 5.5", First());
        Scenes.Destroy(b.Object);
        engine.Frames(1);
        Assert.Equal("c 8.5", First());
        a.Enabled = true;
        Assert.Equal("a 2.5", First());

        // Moved while taken out: found where it is on the way back, not where it was.
        a.Enabled = false;
        a.Transform.Position = new Vector3(5, 0, 5);
        a.Enabled = true;
        Assert.Equal("c 8.5", First());
        Assert.True(Physics.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, 10, out var down));
        Assert.Same(a, down.Collider);
    }

    [Fact]
    public void A_copy_is_filed_where_it_is_made_and_its_template_nowhere()
    {
        var template = new SceneObject("template");
        template.AddComponent<CapsuleCollider>().Radius = 0.4f;
        template.SetActive(false);
        var copy = Scenes.Instantiate(template, new Vector3(7.5f, 0, 7.5f), Quaternion.Identity);
        copy.SetActive(true);
        Assert.True(Physics.Raycast(new Vector3(7.5f, 0, 0), Vector3.UnitZ, 100, out var hit));
        Assert.Same(copy, hit.Object);
        Assert.Equal(7.1f, hit.Distance, 3);
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 100, out _));
        copy.Transform.Position = new Vector3(-3.5f, 0, 7.5f);
        Assert.True(Physics.Raycast(new Vector3(-3.5f, 0, 0), Vector3.UnitZ, 100, out hit));
        Assert.Same(copy, hit.Object);
        Assert.False(Physics.Raycast(new Vector3(7.5f, 0, 0), Vector3.UnitZ, 100, out _));
    }

    // ---- every answer is the one a scan of every collider gives ---------------------------

    public enum Op { Move, Switch, Grow }

    public sealed record Piece(int Kind, Vector3 At, float Size, float Yaw);

    public sealed record Change(Op Op, int Which, Vector3 To, float Size);

    public sealed record Ask(int Kind, Vector3 From, Vector3 Toward, float Radius, float Length);

    static Gen<float> F(float lo, float hi) => Gen.Single[lo, hi];

    static Gen<Vector3> V(float lo, float hi, float ylo, float yhi)
        => Gen.Select(F(lo, hi), F(ylo, yhi), F(lo, hi), (x, y, z) => new Vector3(x, y, z));

    // Spots on a grid of half cells now and then, so edges and corners come up often.
    static readonly Gen<Vector3> Spot = Gen.Frequency(
        (3, V(-24, 24, -1, 3)),
        (1, Gen.Select(Gen.Int[-24, 24], Gen.Int[-2, 4], Gen.Int[-24, 24], (x, y, z) => new Vector3(x, y * 0.5f, z))));

    static readonly Gen<Piece> AnyPiece = Gen.Select(Gen.Int[0, 3], Spot, F(0.1f, 3f), F(0, 360), (k, at, s, yaw) => new Piece(k, at, s, yaw));

    static readonly Gen<Change> AnyChange = Gen.Select(Gen.OneOf(Op.Move, Op.Move, Op.Switch, Op.Grow), Gen.Int[0, 999], Spot, F(0.1f, 4f),
        (op, w, to, s) => new Change(op, w, to, s));

    static readonly Gen<Ask> AnyAsk = Gen.Select(Gen.Int[0, 3], Spot, Spot, Gen.OneOf(0f, 0f, 0.2f, 1.1f, 2.5f), Gen.OneOf(5f, 30f, 100f, float.PositiveInfinity),
        (k, from, toward, r, len) => new Ask(k, from, toward, r, len));

    static readonly Gen<(Piece[] Pieces, Change[] Changes, Ask[] Asks)> AnyRound =
        Gen.Select(AnyPiece.Array[1, 60], AnyChange.Array[0, 12], AnyAsk.Array[1, 8]);

    [Fact]
    public void Every_query_answers_as_a_scan_of_every_collider()
    {
        Law.Check(AnyRound.Array[1, 4], rounds =>
        {
            var world = new GameEngine();
            var all = new List<Collider>();
            var ignored = new SceneObject("ignored");
            foreach (var round in rounds)
            {
                foreach (var p in round.Pieces) all.Add(Make(p, all.Count % 7 == 3 ? ignored : null));
                foreach (var c in round.Changes) Apply(all[c.Which % all.Count], c);
                foreach (var a in round.Asks) Compare(world, a, ignored);
            }
        }, iter: 300);
    }

    static Collider Make(Piece p, SceneObject? parent)
    {
        var o = new SceneObject("piece", parent);
        o.Transform.Position = p.At;
        o.Transform.Rotation = MathUtil.FromEuler(p.Yaw * 0.25f, p.Yaw, 0);
        if (p.Kind == 3) o.Layer = 4;
        Collider c = (p.Kind % 3) switch
        {
            0 => o.AddComponent<BoxCollider>(),
            1 => o.AddComponent<SphereCollider>(),
            _ => o.AddComponent<CapsuleCollider>(),
        };
        c.IsTrigger = p.Yaw > 330;
        Grow(c, p.Size);
        return c;
    }

    static void Grow(Collider c, float size)
    {
        switch (c)
        {
            case BoxCollider b: b.Size = new Vector3(size, 1, size * 0.5f); break;
            case SphereCollider s: s.Radius = size * 0.5f; break;
            case CapsuleCollider k: k.Radius = size * 0.3f; k.Height = size * 2; break;
        }
    }

    static void Apply(Collider c, Change change)
    {
        switch (change.Op)
        {
            case Op.Move: c.Transform.Position = change.To; break;
            case Op.Switch: c.Enabled = !c.Enabled; break;
            case Op.Grow: Grow(c, change.Size); break;
        }
    }

    static void Compare(GameEngine world, Ask a, SceneObject ignored)
    {
        var dir = a.Toward - a.From;
        if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitZ;
        int mask = a.Kind == 1 ? ~(1 << 4) : -1;
        bool triggers = a.Kind == 2;
        var ignore = a.Kind == 3 ? ignored : null;
        var physics = world.Physics;
        if (a.Kind == 0 && a.Radius > 0)
        {
            var found = new List<Collider>();
            physics.OverlapSphere(a.From, a.Radius * 2, found, mask, triggers, ignore);
            Assert.Equal(ScanOverlap(physics, a.From, a.Radius * 2, mask, triggers, ignore), found);
            return;
        }
        if (a.Kind == 0)
        {
            var hits = new List<RaycastHit>();
            physics.RaycastAll(a.From, dir, a.Length, hits, mask, triggers, ignore);
            Assert.Equal(ScanAll(physics, a.From, dir, a.Length, mask, triggers, ignore), hits.Select(h => (h.Collider, h.Distance, h.Normal)));
            return;
        }
        bool hit = a.Radius > 0
            ? physics.SphereCast(a.From, a.Radius, dir, a.Length, out var got, mask, triggers, ignore)
            : physics.Raycast(a.From, dir, a.Length, out got, mask, triggers, ignore);
        var want = ScanCast(physics, a.From, a.Radius, dir, a.Length, mask, triggers, ignore);
        Assert.Equal(want, hit ? (got.Collider, got.Distance, got.Normal, got.Point) : null);
    }

    // The scans every query did before the grid, word for word, over shapes taken afresh.

    static bool Accepts(Collider c, int layerMask, bool hitTriggers, SceneObject? ignore)
    {
        if (c.IsTrigger && !hitTriggers) return false;
        if ((layerMask & (1 << (c.Layer & 31))) == 0) return false;
        if (ignore != null && (c.Object == ignore || c.Transform.IsChildOf(ignore.Transform))) return false;
        return true;
    }

    static (Collider, float, Vector3, Vector3)? ScanCast(PhysicsWorld physics, Vector3 origin, float radius, Vector3 direction, float maxDistance,
        int layerMask, bool hitTriggers, SceneObject? ignore)
    {
        var dir = Vector3.Normalize(direction);
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        float best = maxDistance;
        (Collider, float, Vector3, Vector3)? hit = null;
        foreach (var c in physics.Colliders)
        {
            if (!Accepts(c, layerMask, hitTriggers, ignore)) continue;
            c.GetShape(out var s);
            var box = radius > 0 ? s.Bounds.Expanded(radius) : s.Bounds;
            if (!ShapeMath.RayBounds(box, origin, inv, best)) continue;
            if (!ShapeMath.Ray(s, origin, dir, radius, out float t, out var normal) || t > best) continue;
            best = t;
            hit = (c, t, normal, origin + dir * t - normal * radius);
        }
        return hit;
    }

    static List<(Collider, float, Vector3)> ScanAll(PhysicsWorld physics, Vector3 origin, Vector3 direction, float maxDistance,
        int layerMask, bool hitTriggers, SceneObject? ignore)
    {
        var dir = Vector3.Normalize(direction);
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var hits = new List<(Collider C, float T, Vector3 N)>();
        foreach (var c in physics.Colliders)
        {
            if (!Accepts(c, layerMask, hitTriggers, ignore)) continue;
            c.GetShape(out var s);
            if (!ShapeMath.RayBounds(s.Bounds, origin, inv, maxDistance)) continue;
            if (!ShapeMath.Ray(s, origin, dir, 0f, out float t, out var normal) || t > maxDistance) continue;
            hits.Add((c, t, normal));
        }
        // Stable, as the insertion sort is.
        return hits.OrderBy(h => h.T).ToList();
    }

    static List<Collider> ScanOverlap(PhysicsWorld physics, Vector3 center, float radius, int layerMask, bool hitTriggers, SceneObject? ignore)
    {
        var probe = WorldShape.Sphere(center, radius);
        var area = probe.Bounds;
        var found = new List<Collider>();
        foreach (var c in physics.Colliders)
        {
            if (!Accepts(c, layerMask, hitTriggers, ignore)) continue;
            c.GetShape(out var s);
            if (!s.Bounds.Intersects(area) || !ShapeMath.Overlap(s, probe)) continue;
            found.Add(c);
        }
        return found;
    }
}
