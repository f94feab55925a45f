/*
 * Tests what is drawn and from where: material slots on renderers, the choice of main camera,
 * projection to the screen, and figures built from mesh parts. Where a test needs an engine it
 * builds it before the scene objects, because they find it without being handed it. The figure
 * tests call Figure.Build and then look at the result from two sides, through the child objects
 * with their renderers and through the parts listed by feature. Templates sit under TemplateRoot
 * and become live through Instantiate.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

public class RenderTests
{
    static void Frames(GameEngine engine, int n)
    {
        for (int i = 0; i < n; i++) engine.RunFrame(1f / 60f);
    }

    [Fact]
    public void Materials_hands_out_a_copy_that_takes_effect_when_assigned_back()
    {
        var engine = new GameEngine();
        var body = new Material("body");
        var head = new Material("head");
        var skin = new Material("skin");
        var r = new SceneObject("Mesh").AddComponent<MeshRenderer>();
        r.SharedMaterials = new Material?[] { body, head };

        // Material reads slot 0. If this getter handed out the renderer's own array, the write to
        // list[0] would show up there at once as skin.
        var list = r.Materials;
        list[0] = skin;
        Assert.Same(body, r.Material); // editing the copy alone changes nothing

        r.Materials = list;
        Assert.Same(skin, r.SharedMaterials[0]);
        Assert.Same(head, r.SharedMaterials[1]);
        list[1] = body;
        Assert.Same(head, r.SharedMaterials[1]); // the assigned array stays the caller's
        Assert.Same(skin, r.Material);
        _ = engine;
    }

    [Fact]
    public void A_template_copy_has_its_own_slot_list_but_shares_the_materials()
    {
        var engine = new GameEngine();
        var paint = new Material("paint");
        // The parent is what makes this a template. Two renderers exist at the end of the test,
        // and the count of 1 shows that the one under TemplateRoot is left out.
        var template = new SceneObject("Crate", engine.TemplateRoot);
        var r = template.AddComponent<MeshRenderer>();
        r.Material = paint;

        var copy = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        // Replaces the slot in the copy's list, not the material in it. Had both renderers held
        // one array, the template's Material would now be "other".
        copy.SharedMaterials[0] = new Material("other");

        Assert.Same(paint, r.Material);
        Assert.Equal(1, engine.RendererCount); // the template never renders
    }

    /// <summary>
    /// Depths are listed in order of creation. A mark is a camera's index to tag, or x and an index
    /// to deactivate. In "1,2,9" with "0,1", camera 2 has the greatest depth but no tag, so the
    /// choice is between depths 1 and 2 and camera 1 wins.
    /// </summary>
    [Theory]
    [InlineData("0,5", "", 1)]          // highest depth wins
    [InlineData("0,5", "0", 0)]         // a MainCamera tag beats depth
    [InlineData("3,3", "", 0)]          // a tie goes to the first created
    [InlineData("1,2,9", "0,1", 1)]     // among tagged, the highest depth
    [InlineData("0,5", "x1", 0)]        // an inactive camera does not count (x: inactive)
    public void Main_camera_choice(string depths, string marks, int expected)
    {
        var engine = new GameEngine();
        var ds = depths.Split(',').Select(float.Parse).ToArray();
        var cams = new Camera[ds.Length];
        for (int i = 0; i < ds.Length; i++)
        {
            var o = new SceneObject("Cam" + i);
            cams[i] = o.AddComponent<Camera>();
            cams[i].Depth = ds[i];
        }
        // Empty entries are dropped because mark[0] would throw on one.
        foreach (var mark in marks.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // "x1" switches off cams[1]. With depths 0 and 5 that removes the deeper camera and
            // leaves camera 0.
            if (mark[0] == 'x') cams[int.Parse(mark[1..])].Object.SetActive(false);
            else cams[int.Parse(mark)].Object.Tag = Camera.MainCameraTag;
        }
        Assert.Same(cams[expected], Camera.Main);
        _ = engine;
    }

    [Fact]
    public void WorldToScreen_puts_a_point_ahead_in_the_middle_and_one_to_the_right_on_the_right()
    {
        var engine = new GameEngine();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var mid = cam.WorldToScreen(new Vector3(0, 0, 10), 1280, 720);
        // The last argument is a number of decimals, not a tolerance. The middle of 1280 by 720 is
        // (640, 360), and Z comes back as the distance ahead, 10.
        Assert.Equal(640, mid.X, 1);
        Assert.Equal(360, mid.Y, 1);
        Assert.Equal(10, mid.Z, 3);
        // The sideways step is taken from the camera's own Right, so the check does not assume
        // which sign of X lies to the right. Screen Y grows downwards: one unit up gives less than
        // 360.
        var right = cam.WorldToScreen(cam.Transform.Right * 2 + new Vector3(0, 1, 10), 1280, 720);
        Assert.True(right.X > 640 && right.Y < 360);
        Assert.True(cam.WorldToScreen(new Vector3(0, 0, -5), 1280, 720).Z < 0);
        _ = engine;
    }

    /// <summary>
    /// All three child renderers exist in each layout, and the layout decides how many of them are
    /// visible.
    /// </summary>
    [Theory]
    [InlineData(FigureLayout.Split, 3)]
    [InlineData(FigureLayout.Single, 1)]
    [InlineData(FigureLayout.TwoSlot, 1)]
    public void A_figure_carries_its_renderers_on_the_first_three_children(FigureLayout layout, int visible)
    {
        var engine = new GameEngine();
        var root = new SceneObject("Hero");
        var figure = Figure.Build(root, new FigureStyle { Layout = layout });

        // The order of these children is a contract: A_copied_figure_poses_its_own_joints fetches
        // the body by index 0, so a child put in front of them would break it.
        var names = Enumerable.Range(0, 3).Select(i => root.Transform.GetChild(i).Object.Name).ToArray();
        Assert.Equal(new[] { "Body", "Legs", "Head" }, names);
        var renderers = Enumerable.Range(0, 3).Select(i => root.Transform.GetChild(i).Object.GetComponent<MeshRenderer>()!).ToArray();
        Assert.Equal(visible, renderers.Count(r => r.Visible));
        Assert.All(figure.Joints, j => Assert.NotNull(j));
        if (layout == FigureLayout.TwoSlot)
        {
            // The head rides slot 0 and the body slot 1 of the one mesh; the face (eyes,
            // pupils, brows) has slots 3 to 5 of its own, so a skin never paints over it.
            var parts = renderers[0].Parts;
            int head = (int)FigureJoint.Neck;
            Assert.All(parts.Where(p => p.Bone == head), p => Assert.Contains(p.Slot, new[] { 0, 3, 4, 5 }));
            Assert.All(parts.Where(p => p.Bone == (int)FigureJoint.Spine), p => Assert.Equal(1, p.Slot));
        }
        // Feet on the ground, head near the standing height.
        var neck = figure.Joint(FigureJoint.Neck)!.Position.Y;
        Assert.InRange(neck, 1.4f, 1.6f);
        _ = engine;
    }

    [Theory]
    [InlineData(FigureLayout.Split)]
    [InlineData(FigureLayout.Single)]
    [InlineData(FigureLayout.TwoSlot)]
    public void A_figure_has_a_face_hands_shoulders_and_boots_in_slots_a_skin_leaves_alone(FigureLayout layout)
    {
        _ = new GameEngine();
        var root = new SceneObject("Hero");
        var boots = new Material("Boots", new ColorF(0.1f, 0.1f, 0.1f));
        var figure = Figure.Build(root, new FigureStyle { Layout = layout, Boots = boots });

        // (feature, bone on the left, bone on the right): a pair of each, one a side.
        var pairs = new (FigureFeature Feature, FigureJoint Left, FigureJoint Right)[]
        {
            (FigureFeature.EyeWhite, FigureJoint.Neck, FigureJoint.Neck),
            (FigureFeature.Pupil, FigureJoint.Neck, FigureJoint.Neck),
            (FigureFeature.Brow, FigureJoint.Neck, FigureJoint.Neck),
            (FigureFeature.Shoulder, FigureJoint.ShoulderL, FigureJoint.ShoulderR),
            (FigureFeature.ShoulderPad, FigureJoint.ShoulderL, FigureJoint.ShoulderR),
            (FigureFeature.Hand, FigureJoint.ElbowL, FigureJoint.ElbowR),
            (FigureFeature.Thumb, FigureJoint.ElbowL, FigureJoint.ElbowR),
            (FigureFeature.Toe, FigureJoint.KneeL, FigureJoint.KneeR),
            (FigureFeature.Sole, FigureJoint.KneeL, FigureJoint.KneeR),
        };
        // FeatureParts gives each part with the renderer that holds it, so the same checks serve
        // all three layouts.
        foreach (var (feature, left, right) in pairs)
        {
            var parts = figure.FeatureParts(feature).ToList();
            Assert.True(parts.Count == 2, feature + ": " + parts.Count);
            // Eyes, pupils and brows hang on the one Neck bone, so the bone cannot tell left from
            // right and the X offset has to: above 0.02 is left, below -0.02 is right. Limbs have
            // a bone for each side and need no offset check.
            Assert.Contains(parts, p => p.Part.Bone == (int)left && (left != FigureJoint.Neck || p.Part.Offset.X > 0.02f));
            Assert.Contains(parts, p => p.Part.Bone == (int)right && (right != FigureJoint.Neck || p.Part.Offset.X < -0.02f));
            Assert.All(parts, p => Assert.True(p.Renderer.Visible, feature + " is drawn"));
        }
        Assert.Single(figure.FeatureParts(FigureFeature.Mouth));
        Assert.Equal(2, figure.FeatureParts(FigureFeature.Boot).Count());

        // The face looks forward (+Z), in front of the head's centre, pupils in front of the whites.
        Assert.All(figure.FeatureParts(FigureFeature.EyeWhite), p => Assert.InRange(p.Part.Offset.Z, 0.1f, 0.15f));
        Assert.All(figure.FeatureParts(FigureFeature.Pupil), p => Assert.InRange(p.Part.Offset.Z, 0.125f, 0.16f));
        // Eyes, pupils and brows each have a material of their own, and the boots the one given.
        var faceMaterials = new[] { FigureFeature.EyeWhite, FigureFeature.Pupil, FigureFeature.Brow }
            .Select(f => figure.FeatureParts(f).Select(p => p.Renderer.SlotMaterial(p.Part.Slot)).Distinct().Single()).ToList();
        // Single throws if the left and right part of a feature differ in material, so the list
        // holds one material a feature, and the three must differ from each other.
        Assert.Equal(3, faceMaterials.Distinct().Count());
        Assert.All(figure.FeatureParts(FigureFeature.Sole), p => Assert.Same(boots, p.Renderer.SlotMaterial(p.Part.Slot)));
        // Skins dress slot 0 (and 1 on the two-slot mesh): nothing of the face or boots is there.
        int skinSlots = layout == FigureLayout.TwoSlot ? 2 : 1;
        // The two-slot mesh gives slots 0 and 1 to skins, so these features start at 2 there, and
        // at 1 in the other layouts.
        foreach (var f in new[] { FigureFeature.EyeWhite, FigureFeature.Pupil, FigureFeature.Brow, FigureFeature.Mouth, FigureFeature.Boot, FigureFeature.Sole })
            Assert.All(figure.FeatureParts(f), p => Assert.True(p.Part.Slot >= skinSlots, f + " in slot " + p.Part.Slot));
        // The small shapes set on bigger ones are details (no shadow of their own, left out when tiny); the body is not.
        foreach (var f in Enum.GetValues<FigureFeature>())
        {
            // The loop covers the whole enum, so a feature added to it is expected not to be a
            // detail until it is named here.
            bool detail = f is FigureFeature.EyeWhite or FigureFeature.Pupil or FigureFeature.Brow or FigureFeature.Mouth
                or FigureFeature.Thumb or FigureFeature.Toe or FigureFeature.Sole;
            Assert.All(figure.FeatureParts(f), p => Assert.True(p.Part.Detail == detail, f + (detail ? " should" : " should not") + " be a detail"));
        }
    }

    [Fact]
    public void A_part_placed_again_is_drawn_where_it_now_is()
    {
        var part = new MeshPart(Primitive.Box, 0, -1, new Vector3(1, 2, 3), new Vector3(2, 2, 2));
        // Reading the matrix before the part is moved matters: if it is kept between reads, the
        // setters below must make it out of date.
        Assert.Equal(new Vector3(1, 2, 3), Vector3.Transform(Vector3.Zero, part.LocalMatrix));
        // The box reaches 0.5 from its centre: 0.5 times scale 2, plus offset 1, puts this face at
        // X = 2.
        Assert.Equal(new Vector3(2, 2, 3), Vector3.Transform(new Vector3(0.5f, 0, 0), part.LocalMatrix));
        part.Offset = new Vector3(0, 1, 0);
        part.Scale = new Vector3(1, 1, 4);
        part.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Scaled, then turned a quarter about Y (+Z goes to +X), then moved.
        var tip = Vector3.Transform(new Vector3(0, 0, 0.5f), part.LocalMatrix);
        // 0.5 along Z times 4 is 2, the turn sends that to X, and the offset adds 1 to Y, which
        // gives (2, 1, 0). The tolerance takes up rounding in the rotation.
        Assert.Equal(2f, tip.X, 1e-5f);
        Assert.Equal(1f, tip.Y, 1e-5f);
        Assert.Equal(0f, tip.Z, 1e-5f);
    }

    [Fact]
    public void A_copied_figure_poses_its_own_joints()
    {
        var engine = new GameEngine();
        var template = new SceneObject("Enemy", engine.TemplateRoot);
        Figure.Build(template);
        var copy = engine.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var body = copy.Transform.GetChild(0).Object.GetComponent<MeshRenderer>()!;
        // The joints must be the copy's own transforms. If they still pointed into the template,
        // posing this figure would move the template instead.
        var hips = copy.GetComponent<Figure>()!.Joint(FigureJoint.Hips)!;
        Assert.True(hips.IsChildOf(copy.Transform));
        Assert.All(body.Bones, b => Assert.True(b!.IsChildOf(copy.Transform)));
        Frames(engine, 1);
    }
}
