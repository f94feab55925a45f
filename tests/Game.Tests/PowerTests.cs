/*
 * Checks Power_Handler by running real engine frames on a small hand-built scene. A test builds a
 * Powers scene, runs a frame so the handler can find the player, its anchors and its button, then
 * may call Power1 or Power2 directly and step time on with Run. Positions, rotations, sounds and
 * named copies are compared on either side of the moments they should change. The level and the
 * chosen character are passed through Engine.Settings, so they are stored before the first frame
 * runs.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The special powers on a small scene: two characters, the anchors, the buttons, the templates.</summary>
public class PowerTests
{
    sealed class Powers
    {
        public readonly GameEngine Engine = new();
        public readonly Power_Handler Handler;
        public readonly SceneObject[] Characters = new SceneObject[2];
        public readonly SceneObject Anchor1, Anchor2, Button1, Button2;
        public readonly AudioSource Sound1, Sound2;

        /// <summary>
        /// A null level leaves the key unwritten, which is a different case from a stored 0. The
        /// character argument is the index of the one left active.
        /// </summary>
        public Powers(int? level, int character = 1)
        {
            // Class-wide values outlive a single test, so they are reset before this scene stores
            // its own settings.
            ClassWideValues.ResetAll();
            if (level != null) Engine.Settings.SetInt(StoredKeys.CurrentLevel, level.Value);
            Engine.Settings.SetInt(StoredKeys.CurrentItemInPlay, character);
            for (int i = 0; i < 2; i++)
            {
                var c = new SceneObject("Character" + i) { Tag = Tags.Player };
                c.Transform.Position = new Vector3(4 * i, 0, 2);
                CharacterCatalog.AddAnimator(c);
                // Both characters carry the Player tag, so the tag alone does not pick one. With
                // the default index 1 the active one stands at (4, 0, 2).
                c.SetActive(i == character);
                Characters[i] = c;
            }
            var player = Characters[character];
            // The anchors hang under the chosen character and move with it: for the default
            // character the slam point is at (4, 0.05, 3.2) in the world.
            Anchor1 = new SceneObject("SlamPoint", player) { Tag = Tags.particle_Obj_1 };
            Anchor1.Transform.LocalPosition = new Vector3(0, 0.05f, 1.2f);
            Anchor2 = new SceneObject("ThrowPoint", player) { Tag = Tags.particle_Obj_2 };

            var canvas = UiCanvas.Create("Canvas").Object;
            Button1 = UiRect.Create("Power1", canvas).Object;
            Button2 = UiRect.Create("Power2", canvas).Object;
            // Both start off, so a button found on in a test was switched on by the handler.
            Button1.SetActive(false);
            Button2.SetActive(false);

            var templates = Engine.TemplateRoot;
            var holder = new SceneObject("PowerHandler");
            Handler = holder.AddComponent<Power_Handler>();
            Sound1 = new SceneObject("Sound1", holder).AddComponent<AudioSource>();
            Sound2 = new SceneObject("Sound2", holder).AddComponent<AudioSource>();
            foreach (var s in new[] { Sound1, Sound2 })
            {
                s.Clip = new AudioClip("power", new float[22050]);
                // Nothing may sound by itself, so that IsPlaying shows a power started the source.
                s.PlayOnAwake = false;
            }
            Handler.Transformers = Characters;
            Handler.Power_btn_1 = Button1;
            Handler.Power_btn_2 = Button2;
            // Copies are looked up by their template's name. The tests rely on FindByName passing
            // over objects under TemplateRoot, as it must return null until a power has made its
            // copy.
            Handler.particle_Prefab_1 = new SceneObject("SlamEffect", templates);
            Handler.particle_Prefab_2 = new SceneObject("ThrowEffect", templates);
            Handler.cracks_collider = new SceneObject("Cracks", templates);
            Handler.sound_power_1 = Sound1;
            Handler.sound_power_2 = Sound2;
            Handler.Projectile_position = new Vector3(0.2f, 1.3f, 0.7f);
        }

        public void Run(float seconds)
        {
            // In floating point 0.1 * 60 can land a hair above 6, and Ceiling would then run a
            // seventh frame; taking off 0.001 first keeps it at 6. Real part frames still round
            // up.
            int frames = (int)MathF.Ceiling(seconds * 60f - 0.001f);
            for (int i = 0; i < frames; i++) Engine.RunFrame(1f / 60f);
        }

        /// <summary>
        /// Searched anew on each read. With no active character FindIndex gives -1 and the indexer
        /// throws.
        /// </summary>
        public SceneObject Player => Characters[Array.FindIndex(Characters, c => c.ActiveSelf)];
    }

    /// <summary>
    /// A missing level acts like level 1 and offers power two, while a stored 0 falls in with 4 and
    /// 20 on power one. Checking both buttons proves that the other one stays off.
    /// </summary>
    [Theory]
    [InlineData(null, 2)]
    [InlineData(1, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    [InlineData(20, 1)]
    [InlineData(0, 1)]
    public void TheLevelNumberOffersExactlyOnePower(int? level, int power)
    {
        var p = new Powers(level);
        p.Run(1f / 60f);
        Assert.Equal(power == 1, p.Button1.ActiveSelf);
        Assert.Equal(power == 2, p.Button2.ActiveSelf);
        Assert.Same(p.Characters[1], p.Handler.player);
        Assert.Same(p.Characters[1].GetComponent<Animator>(), p.Handler.anim);
    }

    /// <summary>
    /// Times add up from the Power1 call: nothing yet at 0.45 s, the slam by 0.55 s, the cracks
    /// gone by 1.6 s with the effect still there, and the effect gone by 3.6 s.
    /// </summary>
    [Fact]
    public void PowerOneSlamsHalfASecondLaterAndLeavesCracksForASecond()
    {
        var p = new Powers(4);
        p.Run(1f / 60f);
        Assert.Same(p.Anchor1, p.Handler.particle_Obj_1);
        p.Handler.Power1();
        Assert.Equal("SpecialAttackPower", p.Handler.anim!.CurrentState);
        Assert.False(p.Button1.ActiveSelf);

        p.Run(0.45f);
        Assert.Null(Scenes.FindByName("SlamEffect"));
        Assert.False(p.Sound1.IsPlaying);
        p.Run(0.1f);
        Assert.True(p.Sound1.IsPlaying);
        var effect = Scenes.FindByName("SlamEffect")!;
        var cracks = Scenes.FindByName("Cracks")!;
        var flat = MathUtil.FromEuler(90f, 0f, 0f);
        Assert.True(Vector3.Distance(p.Anchor1.Transform.Position, effect.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(flat, effect.Transform.Rotation) > 0.9999f);
        // The cracks are placed from the player's own position, raised by 0.02 to (4, 0.02, 2),
        // and not from the anchor the effect uses.
        Assert.True(Vector3.Distance(p.Player.Transform.Position + new Vector3(0, 0.02f, 0), cracks.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(flat, cracks.Transform.Rotation) > 0.9999f);

        p.Run(1.05f);
        Assert.True(cracks.IsDestroyed);
        Assert.False(effect.IsDestroyed);
        p.Run(2f);
        Assert.True(effect.IsDestroyed);
        Assert.False(p.Button1.ActiveSelf); // one use a mission
    }

    /// <summary>
    /// The player's 90 degree turn and the anchor's 45 degree turn are there to be ignored: either
    /// would show in the burst if it took over a rotation from the scene.
    /// </summary>
    [Fact]
    public void PowerTwoPutsItsAnchorInFrontAndFiresTheBurstUnrotated()
    {
        var p = new Powers(3);
        p.Player.Transform.EulerAngles = new Vector3(0, 90, 0);
        p.Anchor2.Transform.LocalRotation = MathUtil.FromEuler(0, 45, 0);
        p.Run(1f / 60f);
        p.Handler.Power2();
        Assert.Equal("KB_Projectile_3", p.Handler.anim!.CurrentState);
        Assert.False(p.Button2.ActiveSelf);
        p.Run(0.55f);
        Assert.True(p.Sound2.IsPlaying);
        // Projectile_position is an offset in the player's space, so the burst's world position
        // still follows the turned player although its rotation does not.
        Assert.Equal(new Vector3(0.2f, 1.3f, 0.7f), p.Anchor2.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, p.Anchor2.Transform.LocalRotation);
        var burst = Scenes.FindByName("ThrowEffect")!;
        Assert.True(Vector3.Distance(p.Anchor2.Transform.Position, burst.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, burst.Transform.Rotation) > 0.9999f);
        p.Run(3.05f);
        Assert.True(burst.IsDestroyed);
    }

    /// <summary>
    /// The limit acts on the height alone: 150 and 100.5 come back as 100, while 100 and 42 stay,
    /// and X and Z are left as they were.
    /// </summary>
    [Theory]
    [InlineData(150f, 100f)]
    [InlineData(100.5f, 100f)]
    [InlineData(100f, 100f)]
    [InlineData(42f, 42f)]
    public void AClimbAboveOneHundredIsPutBackInTheSameFrame(float height, float kept)
    {
        var p = new Powers(1);
        p.Run(1f / 60f);
        p.Player.Transform.Position = new Vector3(7f, height, -3f);
        p.Run(1f / 60f);
        Assert.Equal(new Vector3(7f, kept, -3f), p.Player.Transform.Position);
    }

    /// <summary>
    /// An inactive anchor is not found, and the handler must keep looking on later frames instead
    /// of giving up after the first.
    /// </summary>
    [Fact]
    public void AnchorsAndTheFollowMeObjectAreFoundWhenTheyTurnUpAndTheLatterIsKeptUnrotated()
    {
        var p = new Powers(1);
        p.Anchor2.SetActive(false);
        p.Run(1f / 60f);
        Assert.Null(p.Handler.particle_Obj_2);
        Assert.Null(p.Handler.map_obj);
        p.Anchor2.SetActive(true);
        var marker = new SceneObject("Marker", p.Player) { Tag = Tags.follow_me };
        marker.Transform.LocalRotation = MathUtil.FromEuler(0, 30, 10);
        p.Run(1f / 60f);
        Assert.Same(p.Anchor2, p.Handler.particle_Obj_2);
        Assert.Same(marker, p.Handler.map_obj);
        Assert.Equal(Quaternion.Identity, marker.Transform.LocalRotation);
        // Turned again after it was found, the marker shows that the reset is repeated and not
        // done once on discovery.
        marker.Transform.LocalRotation = MathUtil.FromEuler(5, 0, 0);
        p.Run(1f / 60f);
        Assert.Equal(Quaternion.Identity, marker.Transform.LocalRotation);
    }
}
