/*
 * Checks that the characters and enemies built in code have the child order, material slots,
 * animator states and gear that the game's scenes rely on. Each test makes a new engine current
 * through Engine and then builds figures with CharacterCatalog or EnemyCatalog. Skin tests apply a
 * skin with Dress and read the result with DrawnColours, so they compare what is drawn and not
 * just what is stored. The current engine is shared state, and the GameState collection keeps
 * xUnit from running these tests in parallel with others in that collection.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The playable characters and the enemies as the play scenes and the shop use them.</summary>
[Collection("GameState")]
public class ContentCharacterTests
{
    /// <summary>
    /// Yields one row per character, so a character added to the catalogue is covered by the
    /// theories without changes here.
    /// </summary>
    public static IEnumerable<object[]> Indexes() => Enumerable.Range(0, CharacterCatalog.Count).Select(i => new object[] { i });

    /// <summary>
    /// The catalogue's Build takes no engine, so one has to be current before it is called. Calling
    /// this again gives later builds a fresh engine.
    /// </summary>
    static GameEngine Engine()
    {
        var engine = new GameEngine();
        engine.MakeCurrent();
        return engine;
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void A_character_has_three_meshes_three_skins_its_tag_and_the_game_s_states(int index)
    {
        Engine();
        var c = CharacterCatalog.Build(index);
        Assert.Equal(CharacterCatalog.Get(index).ModelName, c.Name);
        Assert.Equal(Tags.Player, c.Tag);
        // The renderers must sit on the first three children, because skins are applied by child
        // index, as Dress does.
        for (int i = 0; i < 3; i++)
            Assert.NotNull(c.Transform.GetChild(i).Object.GetComponent<MeshRenderer>());
        var m = c.GetComponent<Player_Materials>()!;
        foreach (var skins in new[] { m.body, m.head, m.legs })
        {
            Assert.Equal(CharacterCatalog.SkinCount, skins.Length);
            Assert.All(skins, Assert.NotNull);
        }
        var animator = c.GetComponent<Animator>()!;
        foreach (var state in new[] { "Victory11", "SpecialAttackPower", "KB_Projectile_3", "Idle", "Walk", "Run", "Shoot", "Death" })
            Assert.True(animator.HasState(state), state);
    }

    [Fact]
    public void The_carousel_has_six_characters_with_their_own_names_and_the_first_is_free()
    {
        Assert.Equal(6, CharacterCatalog.All.Count);
        Assert.Equal(6, CharacterCatalog.All.Select(c => c.ModelName).Distinct().Count());
        Assert.Equal(0, CharacterCatalog.Prices[0]);
        // Characters 4 and 5 are the two with a layout of their own, and Dress treats the same two
        // indexes separately.
        Assert.Equal(FigureLayout.Split, CharacterCatalog.Get(4).Layout);
        Assert.Equal(FigureLayout.TwoSlot, CharacterCatalog.Get(5).Layout);
        // Skins are numbered from 1 here, with one price per character, whereas the skin arrays
        // used by Dress start at 0.
        Assert.All(new[] { 1, 2, 3 }, s => Assert.Equal(6, CharacterCatalog.SkinPrices(s).Length));
    }

    /// <summary>Dresses skin i the way the play scene does, by carousel index.</summary>
    static void Dress(SceneObject c, int index, int i)
    {
        var m = c.GetComponent<Player_Materials>()!;
        MeshRenderer R(int child) => c.Transform.GetChild(child).Object.GetComponent<MeshRenderer>()!;
        // Character 4 is split over three meshes in the order body, legs, head, which differs from
        // the body, head, legs order used elsewhere; mixing them up would put a skin on the wrong
        // part.
        if (index == 4)
        {
            R(0).Material = m.body[i];
            R(1).Material = m.legs[i];
            R(2).Material = m.head[i];
        }
        else if (index == 5)
        {
            // Character 5 has head and body as slots 0 and 1 of a single mesh. The whole list is
            // read and assigned back, so the boots in slot 2 keep their material.
            var list = R(0).Materials;
            list[0] = m.head[i];
            list[1] = m.body[i];
            R(0).Materials = list;
        }
        else R(0).Material = m.body[i];
    }

    /// <summary>The colours the visible meshes draw with, part by part.</summary>
    static List<ColorF> DrawnColours(SceneObject c)
    {
        var colours = new List<ColorF>();
        for (int child = 0; child < 3; child++)
        {
            var r = c.Transform.GetChild(child).Object.GetComponent<MeshRenderer>()!;
            // Hidden meshes are skipped, since a colour change on them would not be seen by the
            // player.
            if (!r.Visible) continue;
            // Colours are added in part order, one per part, so two looks can be compared entry by
            // entry.
            foreach (var p in r.Parts) colours.Add(r.SlotMaterial(p.Slot)!.Color);
        }
        return colours;
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void Each_skin_changes_how_the_character_looks_and_leaves_its_gear_alone(int index)
    {
        Engine();
        var c = CharacterCatalog.Build(index);
        var looks = new List<List<ColorF>>();
        for (int i = 0; i < CharacterCatalog.SkinCount; i++)
        {
            Dress(c, index, i);
            looks.Add(DrawnColours(c));
        }
        // Compares the lists by content, so a single part in another colour is enough to make two
        // looks differ.
        Assert.NotEqual(looks[0], looks[1]);
        Assert.NotEqual(looks[1], looks[2]);
        Assert.NotEqual(looks[0], looks[2]);

        // Gear is painted from its own slot: it keeps its colour through every skin.
        var gear = CharacterCatalog.Get(index).GearColour;
        Assert.All(looks, look => Assert.Contains(gear, look));

        // Skin 1 is the character's own look, so an unchosen skin and skin 1 agree.
        Engine();
        Assert.Equal(looks[0], DrawnColours(CharacterCatalog.Build(index)));
    }

    [Fact]
    public void Character_4_takes_its_skin_on_all_three_meshes_and_character_5_on_both_slots()
    {
        Engine();
        var four = CharacterCatalog.Build(4);
        var m4 = four.GetComponent<Player_Materials>()!;
        Assert.Equal(3, new[] { m4.body[1], m4.legs[1], m4.head[1] }.Distinct().Count());
        Assert.NotEqual(m4.legs[0].Color, m4.legs[1].Color);
        Assert.NotEqual(m4.head[0].Color, m4.head[1].Color);

        var five = CharacterCatalog.Build(5);
        var body = five.Transform.GetChild(0).Object.GetComponent<MeshRenderer>()!;
        var m5 = five.GetComponent<Player_Materials>()!;
        // No skin has been applied yet, so this shows that Build itself puts the first skin into
        // slots 0 and 1.
        Assert.Same(m5.head[0], body.SlotMaterial(0));
        Assert.Same(m5.body[0], body.SlotMaterial(1));
        // Slot 0 is the head (and bare hands); torso and legs are slot 1, the boots slot 2 in
        // a colour of their own that no skin changes.
        Assert.Contains(body.Parts, p => p.Slot == 0 && p.Bone == (int)FigureJoint.Neck);
        Assert.All(body.Parts.Where(p => p.Bone is (int)FigureJoint.HipL or (int)FigureJoint.HipR or (int)FigureJoint.KneeL or (int)FigureJoint.KneeR),
            p => Assert.Contains(p.Slot, new[] { 1, 2 }));
        Assert.Equal(ColorF.Hex("#3A3F47"), body.SlotMaterial(2)!.Color);
        Assert.Equal(6, body.Parts.Count(p => p.Slot == 2));
    }

    [Fact]
    public void Soldiers_carry_a_rifle_and_zombies_shamble_with_their_arms_out()
    {
        var engine = Engine();
        var soldier = EnemyCatalog.BuildSoldier(null, 1);
        var zombie = EnemyCatalog.BuildZombie(null, 2);
        // Moves the zombie aside from the soldier; Reach measures within one figure, so the shift
        // does not affect it.
        zombie.Transform.Position = new Vector3(3, 0, 0);
        var gun = soldier.GetComponent<Figure>()!.Joint(FigureJoint.ElbowR)!.Find(FigureGear.GunName);
        Assert.NotNull(gun);
        Assert.NotNull(gun!.Find(FigureGear.MuzzleName));
        for (int i = 0; i < 3; i++)
        {
            Assert.NotNull(soldier.Transform.GetChild(i).Object.GetComponent<MeshRenderer>());
            Assert.NotNull(zombie.Transform.GetChild(i).Object.GetComponent<MeshRenderer>());
        }

        soldier.GetComponent<Animator>()!.Play("Walk");
        zombie.GetComponent<Animator>()!.Play("Walk");
        // Half a second of frames lets the Walk state pose the joints before they are measured.
        for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);

        static float Reach(SceneObject o)
        {
            var f = o.GetComponent<Figure>()!;
            var shoulder = f.Joint(FigureJoint.ShoulderL)!;
            // Takes a point 0.29 below the left elbow in the joint's own space as the hand and
            // returns how far it lies ahead of the shoulder along world Z. This holds only while
            // the figure faces along Z, as both do here because neither is turned.
            var hand = f.Joint(FigureJoint.ElbowL)!.TransformPoint(new Vector3(0, -0.29f, 0));
            return hand.Z - shoulder.Position.Z;
        }
        Assert.True(Reach(zombie) > 0.35f, "a zombie's hands should reach forward, got " + Reach(zombie));
        Assert.True(Reach(soldier) < 0.3f, "a walking soldier swings his arms, got " + Reach(soldier));
    }
}
