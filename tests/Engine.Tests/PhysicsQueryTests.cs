/*
 * Checks the physics queries: single and listed raycasts, sphere overlaps and sphere casts. Build
 * sets up a small named scene, and the tests query it straight away without running a frame, so
 * new colliders must be visible to queries as soon as they exist. Expected distances are worked
 * out by hand from the shapes' sizes. Scenes with several colliders call the one that a filtered
 * ray should reach "target", so a wrong pick shows up by name.
 */
using System.Numerics;
using Blastline.Engine;
using static Blastline.Engine.Tests.PhysicsTestKit;

namespace Blastline.Engine.Tests;

public class PhysicsQueryTests
{
    readonly GameEngine engine = new();

    /// <summary>Builds the one-case scene a raycast row names.</summary>
    static void Build(string scene)
    {
        // A name without a case leaves the scene empty, so each row must use one listed here.
        switch (scene)
        {
            case "box":
                Box("target", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
                break;
            case "rotated box":
                // Turned by 45 degrees, the box points an edge at the origin, 1.414 in front of
                // its centre, at z = 3.586.
                Box("target", new Vector3(0, 0, 5), new Vector3(2, 2, 2)).Transform.Rotation = MathUtil.FromEuler(0, 45, 0);
                break;
            case "scaled box":
                Box("target", new Vector3(0, 0, 5), Vector3.One).Transform.LocalScale = new Vector3(2, 2, 2);
                break;
            case "sphere":
                Sphere("target", new Vector3(0, 0, 5), 1f);
                break;
            case "capsule":
                // The height of 4 includes the rounded ends: the capsule spans y from -2 to 2, and
                // its end spheres are centred at y = -1.5 and 1.5.
                Capsule("target", new Vector3(0, 0, 5), 0.5f, 4f);
                break;
            case "lying capsule":
                // A quarter turn about Z lays the long axis along X.
                Capsule("target", new Vector3(0, 0, 5), 0.5f, 4f).Transform.Rotation = MathUtil.FromEuler(0, 0, 90);
                break;
            case "child of scaled parent":
                var parent = new SceneObject("parent");
                parent.Transform.Position = new Vector3(0, 0, 5);
                parent.Transform.LocalScale = new Vector3(3, 3, 3);
                var child = new SceneObject("target", parent);
                child.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
                child.AddComponent<SphereCollider>().Radius = 0.5f; // world: centre z 6.5, radius 1.5
                break;
            case "masked near":
                // Layer 3 is the one the raycast test leaves out of its mask, so the ray must go
                // on to the target's face at z = 7.5.
                Box("near", new Vector3(0, 0, 3), Vector3.One).Object.Layer = 3;
                Box("target", new Vector3(0, 0, 8), Vector3.One);
                break;
            case "trigger near":
                Box("near", new Vector3(0, 0, 3), Vector3.One, trigger: true);
                Box("target", new Vector3(0, 0, 8), Vector3.One);
                break;
            // Created out of depth order, so a query cannot pass by returning colliders in the
            // order they were added.
            case "mixed shapes":
                Box("box", new Vector3(0, 0, 10), Vector3.One);
                Sphere("target", new Vector3(0, 0, 6), 1f);
                Capsule("capsule", new Vector3(0, 0, 8), 0.5f, 2f);
                break;
            case "behind":
                Box("target", new Vector3(0, 0, -5), Vector3.One);
                break;
            case "inside":
                Box("target", Vector3.Zero, new Vector3(2, 2, 2));
                break;
        }
    }

    /// <summary>
    /// Each row gives one ray and its hit. Sphere at height 0.6: the surface lies sqrt(1 - 0.36) =
    /// 0.8 before the centre, so the distance is 4.2. Capsule at height 1.8: that is 0.3 above the
    /// end sphere's centre, so sqrt(0.25 - 0.09) = 0.4 and the distance is 4.6. Turned box at x =
    /// 0.2: the slanted face is 0.2 behind the edge at 3.586, giving 3.786. A ray that starts
    /// inside a box is expected not to hit it.
    /// </summary>
    [Theory]
    // scene, origin, direction, expected distance (-1: no hit), expected normal
    [InlineData("box", 0f, 0f, 0f, 0f, 0f, 1f, 4f, 0f, 0f, -1f)]
    [InlineData("box", 0f, 5f, 5f, 0f, -1f, 0f, 4f, 0f, 1f, 0f)]
    [InlineData("rotated box", 0.2f, 0f, 0f, 0f, 0f, 1f, 3.785786f, 0.7071068f, 0f, -0.7071068f)]
    [InlineData("rotated box", 0.9f, -5f, 5.9f, 0f, 1f, 0f, -1f, 0f, 0f, 0f)] // inside the unturned corner only
    [InlineData("scaled box", 0f, 0f, 0f, 0f, 0f, 1f, 4f, 0f, 0f, -1f)]
    [InlineData("sphere", 0f, 0f, 0f, 0f, 0f, 1f, 4f, 0f, 0f, -1f)]
    [InlineData("sphere", 0f, 0.6f, 0f, 0f, 0f, 1f, 4.2f, 0f, 0.6f, -0.8f)]
    [InlineData("capsule", 0f, 0f, 0f, 0f, 0f, 1f, 4.5f, 0f, 0f, -1f)]
    [InlineData("capsule", 0f, -5f, 5f, 0f, 1f, 0f, 3f, 0f, -1f, 0f)]
    [InlineData("capsule", 0f, 2.05f, 0f, 0f, 0f, 1f, -1f, 0f, 0f, 0f)] // passes over the top
    [InlineData("capsule", 0f, 1.8f, 0f, 0f, 0f, 1f, 4.6f, 0f, 0.6f, -0.8f)] // meets the rounded end
    [InlineData("lying capsule", 1.4f, 0f, 0f, 0f, 0f, 1f, 4.5f, 0f, 0f, -1f)]
    [InlineData("lying capsule", 0f, -5f, 5f, 0f, 1f, 0f, 4.5f, 0f, -1f, 0f)]
    [InlineData("child of scaled parent", 0f, 0f, 0f, 0f, 0f, 1f, 5f, 0f, 0f, -1f)]
    [InlineData("masked near", 0f, 0f, 0f, 0f, 0f, 1f, 7.5f, 0f, 0f, -1f)]
    [InlineData("trigger near", 0f, 0f, 0f, 0f, 0f, 1f, 7.5f, 0f, 0f, -1f)]
    [InlineData("mixed shapes", 0f, 0f, 0f, 0f, 0f, 1f, 5f, 0f, 0f, -1f)]
    [InlineData("behind", 0f, 0f, 0f, 0f, 0f, 1f, -1f, 0f, 0f, 0f)]
    [InlineData("inside", 0f, 0f, 0f, 0f, 0f, 1f, -1f, 0f, 0f, 0f)]
    [InlineData("box", 0f, 0f, 0f, 0f, 0f, 1f, -1f, 0f, 0f, 0f, 3.5f)] // beyond max distance
    public void Raycast_finds_the_nearest_hit(string scene, float ox, float oy, float oz, float dx, float dy, float dz,
        float distance, float nx, float ny, float nz, float maxDistance = 100f)
    {
        Build(scene);
        var origin = new Vector3(ox, oy, oz);
        var dir = new Vector3(dx, dy, dz);
        int mask = ~(1 << 3);
        // The direction is deliberately not of unit length. Both the reported distance and the
        // limit must still be in world units: the box is 4 away, not 2, and a limit of 3.5 must
        // not stretch to 7.
        bool found = Physics.Raycast(origin, dir * 2f, maxDistance, out var hit, mask);
        // A negative distance marks a row that expects a miss; its normal is not looked at.
        if (distance < 0)
        {
            Assert.False(found);
            return;
        }
        Assert.True(found);
        Assert.Equal("target", hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), hit.Normal) < 1e-3f, "normal " + hit.Normal);
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(dir) * distance, hit.Point) < 1e-3f);
    }

    [Fact]
    public void Triggers_are_hit_only_when_asked_and_the_caster_can_be_ignored()
    {
        Build("trigger near");
        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var hit, hitTriggers: true));
        Assert.Equal("near", hit.Object.Name);

        var shooter = new SceneObject("shooter");
        shooter.Transform.Position = new Vector3(0, 0, -2);
        var gun = new SceneObject("gun", shooter);
        gun.AddComponent<BoxCollider>();
        // The collider sits on the gun, a child of the shooter, so ignoring an object has to cover
        // its children too. The trigger at z = 3 is also passed over, as triggers are not asked
        // for here.
        Assert.True(Physics.Raycast(new Vector3(0, 0, -3), Vector3.UnitZ, 100, out hit, ignore: shooter));
        Assert.Equal("target", hit.Object.Name);
        Assert.True(Physics.Raycast(new Vector3(0, 0, -3), Vector3.UnitZ, 100, out hit));
        Assert.Equal("gun", hit.Object.Name);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        Build("mixed shapes");
        // The list starts with a stale entry. Exactly three names are expected afterwards, so
        // RaycastAll must clear the list before filling it.
        var hits = new List<RaycastHit> { default };
        int n = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100, hits);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "target", "capsule", "box" }, hits.Select(h => h.Object.Name));
        Assert.Equal(new[] { 5f, 7.5f, 9.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void OverlapSphere_and_SphereCast_respect_shape_and_mask()
    {
        Build("mixed shapes");
        Box("side", new Vector3(2.2f, 0, 6), Vector3.One).Object.Layer = 5;
        var found = new List<Collider>();
        // The sphere reaches x = 1.7, just where the side box begins, so bare contact counts as
        // overlap. The names are sorted because the order of results is not part of the check.
        Physics.OverlapSphere(new Vector3(1.2f, 0, 6), 0.5f, found);
        Assert.Equal(new[] { "side", "target" }, found.Select(c => c.Name).OrderBy(s => s));
        Physics.OverlapSphere(new Vector3(1.2f, 0, 6), 0.5f, found, ~(1 << 5));
        Assert.Equal(new[] { "target" }, found.Select(c => c.Name));
        // The closest surface is the target's top at y = 1, 2 units away. The empty result also
        // shows that old entries are removed.
        Physics.OverlapSphere(new Vector3(0, 3, 6), 0.5f, found);
        Assert.Empty(found);

        // Swept sphere of radius 0.5 along x = 1.2 grazes the sphere collider (radius 1).
        Assert.True(Physics.SphereCast(new Vector3(1.2f, 0, 0), 0.5f, Vector3.UnitZ, 100, out var hit));
        Assert.Equal("target", hit.Object.Name);
        // At contact the centres are 1.5 apart, 1.2 of it sideways, which leaves sqrt(0.81) = 0.9
        // along Z: 6 - 0.9 = 5.1. The distance is how far the cast sphere's centre has travelled,
        // not the length to the hit point.
        float expected = 6f - MathF.Sqrt(1.5f * 1.5f - 1.2f * 1.2f);
        Assert.Equal(expected, hit.Distance, 3);
        Assert.Equal(1f, Vector3.Distance(hit.Point, new Vector3(0, 0, 6)), 3);

        // Against a box edge: the rounded corner decides, not the grown box.
        var engineBox = Box("edge", new Vector3(10, 0, 5), new Vector3(2, 2, 2));
        Assert.True(Physics.SphereCast(new Vector3(11.3f, 0, 0), 0.5f, Vector3.UnitZ, 100, out hit));
        Assert.Same(engineBox, hit.Collider);
        // The path runs 0.3 outside the box's side at x = 11, so the sphere meets the edge at z =
        // 4 after 4 - 0.4 = 3.6. A box simply grown by the radius would give 3.5.
        Assert.Equal(4f - MathF.Sqrt(0.25f - 0.09f), hit.Distance, 3);
    }
}
