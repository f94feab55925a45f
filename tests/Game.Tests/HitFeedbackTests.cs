using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>What a hit looks like on the real mission: the marks on the crosshair, the enemy's glow and flinch, the wedge toward who hit the player.</summary>
public class HitFeedbackTests
{
    /// <summary>Classic level 2 past its briefing, the fight running.</summary>
    static HeadlessGame Fight()
    {
        var game = new HeadlessGame(SceneNames.Classic, 1, seed: 11, sets: [(StoredKeys.CurrentLevel, 2)], input: true, frames: 2);
        Assert.True(game.RunUntil(() => game.Active("Continue"), 5f));
        game.Input.Press(Key.Enter);
        game.Frames(1);
        game.Input.Release(Key.Enter);
        game.Frames(2);
        Assert.True(GameAllFunctions.time_run);
        // Where the window reports a held cursor: off the window, over nothing.
        game.Input.MovePointer(new Vector2(-1f, -1f));
        game.Frames(1);
        return game;
    }

    /// <summary>Two live enemies: the one to shoot stood in front of the player, the other well off to the side.</summary>
    static (CharacterHealth Target, CharacterHealth Other) TwoEnemies(HeadlessGame game)
    {
        var list = new List<SceneObject>();
        Scenes.FindAllWithTag(Tags.Enemy, list);
        var live = list.Select(e => e.GetComponent<CharacterHealth>()!).Where(h => h != null && !h.IsDead).ToList();
        Assert.True(live.Count >= 2, "enemies: " + live.Count);
        // A way across the yard with nothing in it for ten metres.
        var player = game.Player;
        var chest = player.Transform.Position + new Vector3(0, 1.2f, 0);
        var clear = Enumerable.Range(0, 24).Select(i => new Vector3(MathF.Sin(i * MathF.PI / 12f), 0, MathF.Cos(i * MathF.PI / 12f)))
            .First(d => !Physics.SphereCast(chest, 0.4f, d, 10f, out _, ignore: player));
        live[0].Transform.Position = player.Transform.Position + clear * 6f;
        live[1].Transform.Position = player.Transform.Position - clear * 3f;
        return (live[0], live[1]);
    }

    /// <summary>Turns the player's look onto a point, as the mouse would (the camera sits behind the shoulder, so again each frame).</summary>
    static void AimAt(HeadlessGame game, Vector3 point)
    {
        var pc = game.Player.GetComponent<PlayerController>()!;
        var (origin, _) = pc.AimRay();
        var d = point - origin;
        pc.Yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        pc.Pitch = -MathF.Asin(d.Y / d.Length()) * MathUtil.Rad2Deg;
    }

    /// <summary>Aims at the enemy's chest and holds fire until its health first drops; false if it never did.</summary>
    static bool ShootUntilHit(HeadlessGame game, CharacterHealth enemy, Func<bool>? until = null)
    {
        float start = enemy.Health;
        until ??= () => enemy.Health < start;
        var chest = () => enemy.Transform.Position + new Vector3(0, 1.2f, 0);
        for (int i = 0; i < 8; i++)
        {
            AimAt(game, chest());
            game.Frames(1);
        }
        game.Input.PressPointer();
        bool hit = false;
        for (int i = 0; i < 120 && !hit; i++)
        {
            AimAt(game, chest());
            game.Frames(1);
            hit = until();
        }
        game.Input.ReleasePointer();
        var gun = game.Player.GetComponent<PlayerController>()!.Weapon!;
        if (!hit) throw new Xunit.Sdk.XunitException("shots " + gun.ShotsFired + " last hit " + gun.LastHitObject?.Name + " at " + gun.LastHitPoint + "; enemy at " + enemy.Transform.Position + " player " + game.Player.Transform.Position);
        return hit;
    }

    static List<Material?> MaterialsOf(SceneObject o)
        => o.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.SharedMaterials).ToList();

    static bool Glows(SceneObject o)
        => o.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.SharedMaterials)
            .Any(m => m != null && m.Emission.R > 0.3f && m.Emission.G > 0.15f);

    [Fact]
    public void A_hit_marks_the_crosshair_and_makes_only_that_enemy_glow_and_flinch_for_a_moment()
    {
        var game = Fight();
        var (target, other) = TwoEnemies(game);
        game.Frames(1);
        var targetBefore = MaterialsOf(target.Object);
        var otherBefore = MaterialsOf(other.Object);
        Assert.False(Glows(target.Object));
        var marker = game.On<HitMarker>("HitMarker");

        Assert.True(ShootUntilHit(game, target), "no shot landed");
        Assert.Equal(HitMarkerKind.Hit, marker.Kind);
        Assert.True(game.Active("HitTicks"));
        Assert.False(game.Active("KillCross"));
        // Every part of the hit enemy glows, the other one's do not.
        var reaction = target.Object.GetComponent<HitReaction>()!;
        Assert.True(reaction.Flashing);
        Assert.True(target.Object.GetComponentsInChildren<MeshRenderer>().All(r => r.SharedMaterials.All(m => m == null || m.Emission.R > 0.3f)),
            "a part of the hit enemy does not glow");
        Assert.False(Glows(other.Object), "the flash leaked to another enemy");
        Assert.Equal(otherBefore, MaterialsOf(other.Object));
        game.Frames(2);
        Assert.True(reaction.Flinching);

        // The mark is gone within 120 ms, the glow within 100 ms, the flinch within 150 ms:
        // the enemy wears its own materials again.
        game.Run(0.3);
        Assert.Equal(HitMarkerKind.None, marker.Kind);
        Assert.False(game.Active("HitTicks"));
        Assert.False(reaction.Flashing);
        Assert.False(reaction.Flinching);
        Assert.Equal(targetBefore, MaterialsOf(target.Object));
        Assert.False(Glows(target.Object));
    }

    [Fact]
    public void A_kill_shows_the_kill_mark_not_the_hit_mark()
    {
        var game = Fight();
        var (target, _) = TwoEnemies(game);
        target.Health = 1f;
        game.Frames(1);
        var marker = game.On<HitMarker>("HitMarker");
        Assert.True(ShootUntilHit(game, target, () => target.IsDead), "the enemy did not die");
        Assert.Equal(HitMarkerKind.Kill, marker.Kind);
        Assert.True(game.Active("KillCross"));
        Assert.False(game.Active("HitTicks"));
        // Longer than a hit's: still there at 150 ms, gone by 300.
        game.Run(0.15);
        Assert.Equal(HitMarkerKind.Kill, marker.Kind);
        game.Run(0.15);
        Assert.Equal(HitMarkerKind.None, marker.Kind);
        Assert.False(game.Active("KillCross"));
    }

    [Theory]
    [InlineData(0f, 6f, 0f)]      // ahead
    [InlineData(6f, 0f, 90f)]     // to the camera's right
    [InlineData(-6f, 0f, -90f)]   // to its left
    [InlineData(4f, 4f, 45f)]
    [InlineData(0f, -6f, 180f)]   // behind
    public void A_hit_on_the_player_shows_a_wedge_toward_the_attacker(float right, float ahead, float degrees)
    {
        var game = Fight();
        var player = game.Player;
        var camera = Camera.Main!.Transform;
        var f = camera.Forward;
        f.Y = 0;
        f = Vector3.Normalize(f);
        var screenRight = new Vector3(-f.Z, 0, f.X);
        // That is the screen's right as the camera draws it.
        Assert.True(Camera.Main.WorldToScreen(camera.Position + f * 5f + screenRight, 1280, 720).X > 660f);
        var sniper = new SceneObject("Sniper");
        sniper.Transform.Position = player.Transform.Position + screenRight * right + f * ahead;
        player.GetComponent<CharacterHealth>()!.Damage(1f, sniper);
        game.Frames(1);

        var wedges = game.On<DamageDirection>("HitDirections");
        Assert.Equal(1, wedges.Shown);
        int shown = Enumerable.Range(0, wedges.Capacity).First(i => wedges.AlphaOf(i) > 0);
        float off = MathF.Abs(((wedges.AngleOf(shown) - degrees) % 360f + 540f) % 360f - 180f);
        Assert.True(off < 4f, "wedge at " + wedges.AngleOf(shown) + ", wanted " + degrees);
        // It sits on the attacker's side of the screen's middle.
        var rect = game.Rect("HitDirection");
        var mid = rect.Center - new Vector2(640, 360);
        if (MathF.Abs(right) > 1f) Assert.Equal(MathF.Sign(right), MathF.Sign(mid.X));
        if (MathF.Abs(ahead) > 1f) Assert.Equal(-MathF.Sign(ahead), MathF.Sign(mid.Y));

        // A second attacker adds a wedge; both fade within about a second.
        var other = new SceneObject("Flanker");
        other.Transform.Position = player.Transform.Position - screenRight * right - f * ahead;
        player.GetComponent<CharacterHealth>()!.Damage(1f, other);
        game.Frames(1);
        Assert.Equal(2, wedges.Shown);
        game.Run(1.05);
        Assert.Equal(0, wedges.Shown);
        Assert.False(game.Active("HitDirection"));
    }

    [Fact]
    public void The_slam_shakes_the_camera_and_the_shake_dies_away()
    {
        var game = Fight();
        var rig = Camera.Main!.GetComponent<ThirdPersonCamera>()!;
        Assert.Equal(0f, rig.Trauma);
        game.Click("Power1");
        Assert.True(game.RunUntil(() => rig.Trauma > 0.5f, 4f), "the slam did not shake the camera");
        game.Run(0.4);
        Assert.Equal(0f, rig.Trauma);
    }
}
