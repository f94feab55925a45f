/*
 * Builds small object trees, merges them with StaticBatch.Combine and checks which renderers were
 * taken, how their shapes were split into chunks and when the batch was rebuilt. The tests share
 * no state: each makes its own GameEngine first, then the objects, then the batch, and runs a
 * frame before reading most results. Box supplies the plain scenery, and Drifter is the behaviour
 * that keeps an object out of a batch. Rebuilds are seen through the batch's Version, which the
 * tests compare before and after a change.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

/// <summary>Scenery merged into a few meshes: what is taken, how it is cut, and when it is remade.</summary>
public class StaticBatchTests
{
    /// <summary>Moves its object: what a game behaviour on scenery could do at any time.</summary>
    sealed class Drifter : Component
    {
        protected internal override void OnFrame() => Transform.LocalPosition += Vector3.UnitX;
    }

    /// <summary>
    /// The position is local to the parent, so boxes under a shifted root move with it. Without a
    /// material the renderer's Material is set to null, which the tests use where looks do not
    /// matter.
    /// </summary>
    static MeshRenderer Box(string name, SceneObject parent, Vector3 at, Material? material = null, Primitive shape = Primitive.Box)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Primitive = shape;
        r.Material = material;
        return r;
    }

    [Fact]
    public void Combine_takes_the_scenery_and_leaves_what_may_move()
    {
        var engine = new GameEngine();
        var root = new SceneObject("Level");
        var wall = Box("Wall", root, Vector3.Zero);
        // A collider does not count as something that may move the object, so the wall is still
        // taken.
        wall.Object.AddComponent<BoxCollider>();
        // The shed draws nothing itself; it shows that Combine reaches renderers deeper than the
        // root's direct children.
        var shed = new SceneObject("Shed", root);
        shed.AddComponent<BoxCollider>();
        var door = Box("Door", shed, new Vector3(1, 0, 0));
        var cart = Box("Cart", root, new Vector3(5, 0, 0));
        cart.Object.AddComponent<Drifter>();
        // The wheel has no behaviour of its own and is left out only because its parent has one.
        var wheel = Box("Wheel", cart.Object, Vector3.UnitY, shape: Primitive.Cylinder); // rides on the cart
        var joint = new SceneObject("Joint", root);
        var posed = new SceneObject("Posed", root).AddComponent<MeshRenderer>();
        // Bones can pose the parts in any frame, so this renderer must stay out although nothing
        // else on it moves.
        posed.Bones = new[] { joint.Transform };
        posed.Parts = new[] { new MeshPart(Primitive.Box, 0, 0, Vector3.Zero, Vector3.One) };

        var batch = StaticBatch.Combine(root)!;
        engine.RunFrame(1f / 60f);

        Assert.Same(batch, root.GetComponent<StaticBatch>());
        // Sorting the names keeps the check free of the order in which members are stored.
        Assert.Equal(new[] { "Door", "Wall" }, batch.Members.Select(m => m.Object.Name).Order());
        Assert.True(wall.DrawnByBatch && door.DrawnByBatch);
        foreach (var loose in new[] { cart, wheel, posed })
        {
            Assert.Null(loose.Batch);
            Assert.False(loose.DrawnByBatch);
        }
        Assert.Same(batch, Assert.Single(engine.StaticBatches));
        // Five are wall, door, cart, wheel and posed; the shed and the joint have no renderer.
        Assert.Equal(5, engine.RendererCount); // members stay renderers; only the backend skips them

        // Nothing left to take: no second batch, nothing taken twice.
        Assert.Null(StaticBatch.Combine(new SceneObject("Empty")));
        // The root already carries a batch, so a second call hands back that one with its two
        // members.
        Assert.Same(batch, StaticBatch.Combine(root));
        Assert.Equal(2, batch.Members.Count);

        // No frame runs before the next checks: deactivating the root must unlist the batch and
        // release its members at once.
        root.SetActive(false);
        Assert.Empty(engine.StaticBatches);
        Assert.False(wall.DrawnByBatch);
    }

    [Fact]
    public void Shapes_go_by_cell_and_texture_relative_to_the_root_and_round_or_see_through_ones_stay_loose()
    {
        // With cells of 10, x = 1 to 4 falls in cell 0 and x = 25 in cell 2. The root stands at x
        // = 100 so that any world position leaking into the results would show.
        var engine = new GameEngine();
        var root = new SceneObject("Level");
        root.Transform.Position = new Vector3(100, 0, 0);
        var red = new Material("red", new ColorF(1, 0, 0));
        var blue = new Material("blue", new ColorF(0, 0, 1));
        var crate = new Material("crate") { Texture = Texture.White() };
        var glass = new Material("glass", new ColorF(1, 1, 1, 0.5f));
        Box("A", root, new Vector3(1, 0, 1), red);
        Box("B", root, new Vector3(3, 0, 2), blue);            // same cell, other colour: same mesh
        Box("C", root, new Vector3(2, 0, 3), crate);           // same cell, other texture
        Box("D", root, new Vector3(25, 0, 1), red);            // the next cell but one
        Box("Ball", root, new Vector3(2, 1, 2), red, Primitive.Sphere);
        Box("Pane", root, new Vector3(2, 2, 2), glass);
        var parts = Box("Parts", root, new Vector3(4, 0, 4), red);
        // Only the two parts are drawn; with the box left on, the first mesh would hold one more
        // shape.
        parts.DrawPrimitive = false;
        parts.Parts = new[]
        {
            new MeshPart(Primitive.Cylinder, 0, -1, new Vector3(0, 1, 0), new Vector3(1, 2, 1)),
            new MeshPart(Primitive.Capsule, 0, -1, new Vector3(0, 3, 0), Vector3.One),
        };

        var batch = StaticBatch.Combine(root, cellSize: 10f)!;
        engine.RunFrame(1f / 60f);

        var chunks = batch.Chunks.ToArray();
        // Three meshes: the untextured shapes of the first cell, the textured crate in that cell,
        // and D on its own.
        Assert.Equal(3, chunks.Length);
        var white = chunks.Where(c => c.Texture == null).OrderBy(c => c.Centre.X).ToArray();
        // Ordered by centre, the first mesh holds A, B and the cylinder part, the second only D.
        Assert.Equal(new[] { 3, 1 }, white.Select(c => c.Shapes.Length));
        Assert.Equal(new[] { "red", "blue", "red" }, white[0].Shapes.ToArray().Select(s => s.Material!.Name));
        Assert.Same(crate.Texture, chunks.Single(c => c.Texture != null).Texture);
        // One renderer can be split: the cylinder part is merged while the capsule part of the
        // same object stays loose. The pane is loose for its alpha of 0.5, though it is a box.
        Assert.Equal(new[] { Primitive.Sphere, Primitive.Box, Primitive.Capsule }, batch.Loose.ToArray().Select(s => s.Primitive));

        // Placed relative to the root, parts on their object.
        var cylinder = white[0].Shapes.ToArray().Single(s => s.Primitive == Primitive.Cylinder);
        // The object at (4, 0, 4) plus the part's offset (0, 1, 0) gives (4, 1, 4), without the
        // root's 100.
        Assert.Equal(new Vector3(4, 1, 4), cylinder.Place.Translation);
        Assert.Equal(new Vector3(25, 0, 1), white[1].Shapes[0].Place.Translation);
        // Each chunk's sphere holds its shapes' bounds.
        foreach (var c in chunks)
            foreach (var s in c.Shapes)
                Assert.True(Vector3.Distance(c.Centre, s.Place.Translation) + Frustum.BoundingRadius(s.Place, Frustum.HalfExtents(s.Primitive)) <= c.Radius + 1e-4f);
    }

    [Fact]
    public void What_casts_no_shadow_is_kept_apart_so_the_sun_can_skip_it()
    {
        var engine = new GameEngine();
        var root = new SceneObject("Level");
        var paint = new Material("paint");
        var ground = Box("Ground", root, Vector3.Zero, paint);
        ground.CastShadow = false;
        Box("Wall", root, Vector3.UnitX, paint);
        var ball = Box("Ball", root, Vector3.UnitY, paint, Primitive.Sphere);
        // A sphere stays loose either way; here it shows that a loose shape keeps its shadow
        // setting too.
        ball.CastShadow = false;
        var batch = StaticBatch.Combine(root)!;
        engine.RunFrame(1f / 60f);

        // One cell, one texture, yet two meshes: one the sun draws and one it does not.
        var chunks = batch.Chunks.ToArray();
        Assert.Equal(2, chunks.Length);
        Assert.Equal(Primitive.Box, Assert.Single(chunks, c => !c.CastShadow).Shapes[0].Primitive);
        Assert.Single(chunks, c => c.CastShadow);
        Assert.False(Assert.Single(batch.Loose.ToArray()).CastShadow);

        // Switching it on merges the two again.
        int before = batch.Version;
        // No frame runs after this, so reading Version or Chunks must itself bring the batch up to
        // date.
        ground.CastShadow = true;
        Assert.Equal(before + 1, batch.Version);
        Assert.Single(batch.Chunks.ToArray());
    }

    /// <summary>
    /// The number is how many shapes are gained or lost against the two boxes at the start.
    /// Removing one leaves 1, adding a part gives 3 because the box is still drawn, and a new look
    /// keeps 2.
    /// </summary>
    public static TheoryData<string, int> Changes => new()
    {
        { "nothing", 0 },
        { "hide", -1 },
        { "switch off", -1 },
        { "deactivate", -1 },
        { "destroy", -1 },
        { "new parts", 1 },
        { "recolour", 0 },
        { "retexture", 0 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_member_or_its_look_remakes_the_batch(string change, int moreShapes)
    {
        var engine = new GameEngine();
        var root = new SceneObject("Level");
        var paint = new Material("paint");
        var a = Box("A", root, Vector3.Zero, paint);
        Box("B", root, Vector3.UnitX, paint);
        var batch = StaticBatch.Combine(root)!;
        engine.RunFrame(1f / 60f);
        int before = batch.Version;
        Assert.Equal(before, batch.Version); // reading does not remake it

        switch (change)
        {
            case "hide": a.Visible = false; break;
            case "switch off": a.Enabled = false; break;
            case "deactivate": a.Object.SetActive(false); break;
            case "destroy": engine.Destroy(a.Object); break;
            case "new parts": a.Parts = new[] { new MeshPart(Primitive.Box, 0, -1, Vector3.UnitY, Vector3.One) }; break;
            case "recolour": paint.Color = new ColorF(0.2f, 0.3f, 0.4f); break;
            case "retexture": paint.Texture = Texture.White(); break;
        }
        engine.RunFrame(1f / 60f);

        // One change must cost exactly one rebuild, including a recolour, which leaves the number
        // of shapes as it was.
        Assert.Equal(change == "nothing" ? before : before + 1, batch.Version);
        var shapes = batch.Chunks.ToArray().SelectMany(c => c.Shapes.ToArray()).ToArray();
        Assert.Equal(2 + moreShapes, shapes.Length);
        // Both boxes share the material, so they move to the new texture together and still form
        // one chunk.
        if (change == "retexture") Assert.Same(paint.Texture, Assert.Single(batch.Chunks.ToArray()).Texture);
    }

    [Fact]
    public void A_copy_of_the_root_has_its_own_batch_and_a_member_copied_alone_draws_on_its_own()
    {
        var engine = new GameEngine();
        var template = new SceneObject("Level", engine.TemplateRoot);
        var wall = Box("Wall", template, Vector3.Zero);
        var batch = StaticBatch.Combine(template)!;

        var copy = engine.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        // The wall is copied without the root that holds the batch, so its copy must not keep a
        // link to the template's batch.
        var alone = engine.Instantiate(wall.Object, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        engine.RunFrame(1f / 60f);

        var copied = copy.GetComponent<StaticBatch>()!;
        Assert.NotSame(batch, copied);
        var member = Assert.Single(copied.Members);
        // The copied batch must point at the copied wall, not at the template's.
        Assert.Same(copy, member.Object.Transform.Parent!.Object);
        Assert.Same(copied, member.Batch);
        Assert.True(member.DrawnByBatch);
        Assert.Same(batch, wall.Batch);
        Assert.Null(alone.Batch);
        Assert.Same(copied, Assert.Single(engine.StaticBatches)); // the template never draws
        // Places are relative to the root, so the copy standing at x = 10 still has its wall at
        // zero.
        Assert.Equal(Vector3.Zero, Assert.Single(copied.Chunks.ToArray()).Shapes[0].Place.Translation);
    }
}
