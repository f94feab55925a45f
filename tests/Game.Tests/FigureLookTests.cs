using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>How the fighters and enemies read: faces, hands, boots, how the rifle is carried, how zombies walk.</summary>
[Collection("GameState")]
public class FigureLookTests
{
    static GameEngine Engine()
    {
        var engine = new GameEngine();
        engine.MakeCurrent();
        return engine;
    }

    /// <summary>Every figure the game builds: the six fighters, the four soldiers and the three zombies.</summary>
    public static IEnumerable<object[]> Everyone()
    {
        for (int i = 0; i < 6; i++) yield return new object[] { "fighter", i };
        for (int i = 0; i < 4; i++) yield return new object[] { "soldier", i };
        for (int i = 0; i < 3; i++) yield return new object[] { "zombie", i };
    }

    static SceneObject Build(string kind, int index) => kind switch
    {
        "fighter" => CharacterCatalog.Build(index),
        "soldier" => EnemyCatalog.BuildSoldier(null, index),
        _ => EnemyCatalog.BuildZombie(null, index),
    };

    [Theory]
    [MemberData(nameof(Everyone))]
    public void Every_figure_has_eyes_brows_hands_and_boots_that_are_drawn(string kind, int index)
    {
        Engine();
        var figure = Build(kind, index).GetComponent<Figure>()!;
        foreach (var (feature, count) in new[]
        {
            (FigureFeature.EyeWhite, 2), (FigureFeature.Pupil, 2), (FigureFeature.Brow, 2), (FigureFeature.Mouth, 1),
            (FigureFeature.Hand, 2), (FigureFeature.Thumb, 2), (FigureFeature.Boot, 2), (FigureFeature.Toe, 2), (FigureFeature.Sole, 2),
            (FigureFeature.Shoulder, 2), (FigureFeature.ShoulderPad, 2),
        })
        {
            var parts = figure.FeatureParts(feature).ToList();
            Assert.True(parts.Count == count, $"{kind} {index}: {feature} x{parts.Count}");
            Assert.All(parts, p => Assert.True(p.Renderer.Visible && p.Renderer.Object.ActiveSelf, $"{feature} is drawn"));
        }
        // Eyes on the head, one each side; hands at the forearms' ends; boots on the shins, at the floor.
        Assert.All(figure.FeatureParts(FigureFeature.EyeWhite), p => Assert.Equal((int)FigureJoint.Neck, p.Part.Bone));
        Assert.Single(figure.FeatureParts(FigureFeature.EyeWhite), p => p.Part.Offset.X > 0);
        Assert.Equal(new[] { (int)FigureJoint.ElbowL, (int)FigureJoint.ElbowR }, figure.FeatureParts(FigureFeature.Hand).Select(p => p.Part.Bone).Order());
        Assert.All(figure.FeatureParts(FigureFeature.Sole), p => Assert.Contains(p.Part.Bone, new[] { (int)FigureJoint.KneeL, (int)FigureJoint.KneeR }));
        // The pupils are darker than the whites, so the eyes read at a distance.
        static float Luma(ColorF c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        var (r, white) = figure.FeatureParts(FigureFeature.EyeWhite).First();
        var (r2, pupil) = figure.FeatureParts(FigureFeature.Pupil).First();
        Assert.True(Luma(r.SlotMaterial(white.Slot)!.Color) > Luma(r2.SlotMaterial(pupil.Slot)!.Color) + 0.3f);
    }

    [Theory]
    [MemberData(nameof(Everyone))]
    public void No_helmet_or_cap_hides_the_brows(string kind, int index)
    {
        Engine();
        var figure = Build(kind, index).GetComponent<Figure>()!;
        var head = FigureGear.HeadRenderer(figure);
        var brows = figure.FeatureParts(FigureFeature.Brow).ToList();
        var faceSlots = new[] { FigureFeature.EyeWhite, FigureFeature.Pupil, FigureFeature.Brow, FigureFeature.Mouth }
            .SelectMany(f => figure.FeatureParts(f)).Select(p => p.Part.Slot).ToHashSet();
        // Gear on the head: every round or boxed shape beyond the bare head and the face.
        foreach (var (_, brow) in brows)
        {
            var front = brow.Offset + new Vector3(0, 0, brow.Scale.Z / 2);
            foreach (var gear in head.Parts.Where(p => p.Bone == (int)FigureJoint.Neck && !faceSlots.Contains(p.Slot) && head.SlotMaterial(p.Slot) != head.SlotMaterial(0)))
            {
                // Inside the gear's ellipsoid (or box) is hidden.
                var d = Vector3.Transform(front - gear.Offset, Quaternion.Inverse(gear.Rotation)) / (gear.Scale / 2);
                bool inside = gear.Primitive == Primitive.Sphere ? d.LengthSquared() < 1f : MathF.Abs(d.X) < 1f && MathF.Abs(d.Y) < 1f && MathF.Abs(d.Z) < 1f;
                Assert.False(inside, $"{kind} {index}: a brow at {front} is inside a {gear.Primitive} at {gear.Offset}");
            }
        }
    }

    public static IEnumerable<object[]> FightersAndStates()
    {
        for (int i = 0; i < 6; i++)
            foreach (var state in new[] { "Idle", "Walk", "Run", "Shoot" })
                yield return new object[] { i, state };
    }

    [Theory]
    [MemberData(nameof(FightersAndStates))]
    public void A_fighter_carries_the_rifle_forward_and_clear_of_the_chest(int index, string state)
    {
        var engine = Engine();
        var c = CharacterCatalog.Build(index);
        var figure = c.GetComponent<Figure>()!;
        var def = CharacterCatalog.Get(index);
        float s = def.Height / 1.8f, w = def.Bulk;
        var animator = c.GetComponent<Animator>()!;
        animator.Play(state);
        var gun = figure.Joint(FigureJoint.ElbowR)!.Find(FigureGear.GunName)!;
        var muzzle = gun.Find(FigureGear.MuzzleName)!;
        var spine = figure.Joint(FigureJoint.Spine)!;
        for (int frame = 0; frame < 120; frame++)
        {
            engine.RunFrame(1f / 60f);
            if (frame < 20 || frame % 10 != 0) continue;
            // The barrel points ahead (within 50 degrees of the figure's facing) and ends in front of the body.
            var along = Vector3.Normalize(muzzle.Position - gun.Position);
            Assert.True(Vector3.Dot(along, Vector3.UnitZ) > 0.64f, $"{def.ModelName} {state}: the rifle points {along}");
            Assert.True(muzzle.Position.Z > 0.5f * s, $"{def.ModelName} {state}: the muzzle is at {muzzle.Position}");
            // No point of the rifle from the grip on is inside the chest (0.45 wide, 0.24 deep, bulk-scaled).
            for (float k = 0.2f; k <= 0.78f; k += 0.04f)
            {
                var local = spine.InverseTransformPoint(gun.TransformPoint(new Vector3(0, -k * s, 0)));
                bool inside = MathF.Abs(local.X) < 0.225f * w * s && local.Y > 0.16f * s && local.Y < 0.5f * s && MathF.Abs(local.Z) < 0.12f * w * s;
                Assert.False(inside, $"{def.ModelName} {state}: the rifle passes through the chest at {local}");
            }
            if (state == "Shoot") continue;
            // The left hand is on the rifle: within 12 cm of the line of its barrel.
            var hand = figure.Joint(FigureJoint.ElbowL)!.TransformPoint(new Vector3(0, -0.29f * s, 0));
            var toHand = hand - gun.Position;
            float offLine = (toHand - Vector3.Dot(toHand, along) * along).Length();
            Assert.True(offLine < 0.12f, $"{def.ModelName} {state}: the left hand is {offLine:0.00} m off the rifle");
        }
    }

    [Fact]
    public void A_zombie_walks_arms_forward_with_a_lurch()
    {
        // The clip itself: the upper arms are raised forward (about -X) by 60 to 100 degrees all the way through.
        var pose = new FigurePose();
        float leftSwing = 0, rightSwing = 0, rollMin = 0, rollMax = 0, headMin = 90, headMax = -90;
        for (float t = 0; t < 2.5f; t += 0.05f)
        {
            pose.Reset();
            EnemyCatalog.ZombieWalk(t, pose);
            Assert.InRange(pose[FigureJoint.ShoulderL].X, -100f, -60f);
            Assert.InRange(pose[FigureJoint.ShoulderR].X, -100f, -60f);
            leftSwing = MathF.Max(leftSwing, MathF.Abs(pose[FigureJoint.HipL].X));
            rightSwing = MathF.Max(rightSwing, MathF.Abs(pose[FigureJoint.HipR].X));
            rollMin = MathF.Min(rollMin, pose[FigureJoint.Spine].Z);
            rollMax = MathF.Max(rollMax, pose[FigureJoint.Spine].Z);
            headMin = MathF.Min(headMin, pose[FigureJoint.Neck].Z);
            headMax = MathF.Max(headMax, pose[FigureJoint.Neck].Z);
            Assert.InRange(pose[FigureJoint.Spine].X, 10f, 25f);
        }
        // A lurch: the right leg drags (under 60% of the left's swing), the body rolls both ways
        // by at least 6 degrees, and the head hangs to one side and lolls.
        Assert.True(rightSwing < 0.6f * leftSwing, $"legs swing {leftSwing} and {rightSwing}");
        Assert.True(rollMin < -6f && rollMax > 6f, $"the body rolls {rollMin} to {rollMax}");
        Assert.True(headMax > 15f && headMax - headMin > 12f, $"the head tilts {headMin} to {headMax}");

        // Through the real animator: the upper arms point ahead, within 30 degrees of level.
        var engine = Engine();
        var zombie = EnemyCatalog.BuildZombie(null, 0);
        zombie.GetComponent<Animator>()!.Play("Walk");
        var figure = zombie.GetComponent<Figure>()!;
        for (int frame = 0; frame < 150; frame++)
        {
            engine.RunFrame(1f / 60f);
            if (frame < 20) continue;
            foreach (var (shoulder, elbow) in new[] { (FigureJoint.ShoulderL, FigureJoint.ElbowL), (FigureJoint.ShoulderR, FigureJoint.ElbowR) })
            {
                var arm = Vector3.Normalize(figure.Joint(elbow)!.Position - figure.Joint(shoulder)!.Position);
                float pitch = MathF.Asin(arm.Y) * 180f / MathF.PI;
                Assert.True(arm.Z > 0.8f, $"{shoulder} points {arm}");
                Assert.InRange(pitch, -30f, 30f);
            }
        }
    }
}
