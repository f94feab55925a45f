/*
 * Fires weapons, both through the player's input and directly, and checks damage, fire rate,
 * reloading, particle reports and short-lived effects. Player shots need a pressed pointer and
 * frames to run, while the enemy-held guns are fired by calling TryFire with a target point.
 * Enemies have their AI disabled, so they neither move nor shoot back and the only shots are the
 * test's own. Effects are checked twice, once while they show and once after they should have
 * gone.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>Hears of particle hits, as a burning vehicle will.</summary>
public sealed class KitParticleEar : Component
{
    /// <summary>
    /// Keeps one entry per report, repeats included, so a test can check the source of each hit.
    /// </summary>
    public readonly List<SceneObject> Sources = new();
    protected override void OnParticleHit(SceneObject source) => Sources.Add(source);
}

[Collection("GameState")]
public class KitWeaponTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AShotHurtsTheEnemyInFrontButNotOneBehindAWall(bool wall, bool hurt)
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        scene.CameraFor(pc);
        // Over the right shoulder, the crosshair looks past the player's right (-X).
        var enemy = scene.Enemy(new Vector3(-0.6f, 0, 10));
        enemy.Enabled = false;
        if (wall) KitScene.Block("Wall", new Vector3(0, 1.5f, 5), new Vector3(6, 3, 0.4f));
        scene.Frames(3);
        scene.Input.PressPointer();
        scene.Frames(2);
        scene.Input.ReleasePointer();
        // The pointer is held for two frames and released, and two more frames leave time for the
        // hit to take effect.
        scene.Frames(2);
        var health = KitScene.Health(enemy);
        Assert.True(pc.Weapon!.ShotsFired >= 1);
        Assert.Equal(hurt, health.Health < health.MaxHealth);
        if (hurt) Assert.Same(pc.Object, health.LastAttacker);
        else Assert.Equal("Wall", pc.Weapon.LastHitObject?.Name);
    }

    /// <summary>A shot lights what is round the muzzle for a moment (50 to 80 ms), then the light is gone.</summary>
    [Fact]
    public void AShotFlashesALightAtTheMuzzleForAMoment()
    {
        using var scene = new KitScene();
        var shooter = scene.Enemy(new Vector3(0, 0, 0), yawDegrees: 0);
        shooter.Enabled = false;
        scene.Frames(2);
        var engine = GameEngine.Required;
        // The scene itself has no point lights, so the single one found later must come from the
        // shot.
        Assert.Empty(engine.PointLights);
        var w = shooter.Weapon!;
        Assert.True(w.TryFire(new Vector3(0, 1.2f, 10)));
        // No frame has run since the shot, so the light is already there when TryFire returns.
        var light = Assert.Single(engine.PointLights);
        Assert.True(Vector3.Distance((w.Muzzle ?? w.Transform).Position, light.Transform.Position) < 0.01f);
        Assert.InRange(light.Range, 4f, 6f);
        scene.Frames(2); // 33 ms
        Assert.Single(engine.PointLights);
        scene.Frames(3); // 83 ms
        Assert.Empty(engine.PointLights);
    }

    [Theory]
    [InlineData(Tags.Enemy, false)]
    [InlineData(Tags.Player, true)]
    public void EnemiesDoNotHurtEnemies(string victimTag, bool hurt)
    {
        using var scene = new KitScene();
        var shooter = scene.Enemy(new Vector3(0, 0, 0), yawDegrees: 0);
        shooter.Enabled = false;
        var victim = scene.Enemy(new Vector3(0, 0, 6), name: "Victim");
        victim.Enabled = false;
        // Both characters are built as enemies and differ only in this tag, so the tag alone
        // decides whether the hit does damage.
        victim.Object.Tag = victimTag;
        scene.Frames(2);
        var w = shooter.Weapon!;
        w.Spread = 0;
        Assert.True(w.TryFire(victim.Transform.Position + new Vector3(0, 1.2f, 0)));
        var health = KitScene.Health(victim);
        // The shot reaches the victim in both cases; what changes is whether health is taken, not
        // whether it is hit.
        Assert.Same(victim.Object, w.LastHitObject);
        Assert.Equal(hurt, health.Health < health.MaxHealth);
    }

    [Fact]
    public void FireRateAndMagazineLimitShots()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        var w = pc.Weapon!;
        w.FireRate = 10;
        w.MagazineSize = 5;
        w.ReloadTime = 1f;
        scene.Frames(2);
        scene.Input.PressPointer();
        // At ten a second, five rounds are gone after about 0.4 seconds, and the reload then lasts
        // until about 1.4.
        scene.Seconds(0.95f);
        // Five rounds at ten a second, then the reload.
        Assert.Equal(5, w.ShotsFired);
        Assert.True(w.IsReloading);
        // This brings the time to 1.25 seconds, still within the reload, so the count must not
        // move.
        scene.Seconds(0.3f);
        Assert.Equal(5, w.ShotsFired);
        // At 1.75 seconds the gun has been firing again for about 0.35, which adds three or four
        // rounds to the five; the range allows for frame rounding.
        scene.Seconds(0.5f);
        Assert.InRange(w.ShotsFired, 7, 10);
    }

    [Fact]
    public void ShotsReportParticleHitsAndReuseTheirEffects()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        var target = KitScene.Block("Bus", new Vector3(0, 1.5f, 8), new Vector3(3, 3, 1));
        var ear = target.AddComponent<KitParticleEar>();
        scene.Frames(2);
        scene.Input.PressPointer();
        scene.Frames(6);
        // Taken after the first shots, once their effects exist. The trigger stays down for two
        // more seconds, and an unchanged count of root objects shows that later shots add none.
        int roots = scene.Engine.Roots.Count;
        int shots = pc.Weapon!.ShotsFired;
        scene.Seconds(2f);
        Assert.True(pc.Weapon.ShotsFired > shots + 10);
        Assert.Equal(roots, scene.Engine.Roots.Count);
        Assert.NotEmpty(ear.Sources);
        // The hit is reported as coming from the gun's own object, not from the player or an
        // effect.
        Assert.All(ear.Sources, s => Assert.Same(pc.Weapon.Object, s));
    }

    [Fact]
    public void AShotShowsAFlashATracerAndSparksForAMoment()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        KitScene.Block("Wall", new Vector3(0, 1.5f, 8), new Vector3(6, 3, 1));
        scene.Frames(2);
        scene.Input.PressPointer();
        scene.Frames(1);
        scene.Input.ReleasePointer();
        // The effects sit under a root object of their own and not under the gun, so they are
        // looked up by the end of the root's name.
        var effects = scene.Engine.Roots.First(r => r.Name.EndsWith(" Effects"));
        var renderers = effects.GetComponentsInChildren<MeshRenderer>();
        Assert.Contains(renderers, r => r.Visible && r.Primitive == Primitive.Box);   // tracer
        Assert.Contains(renderers, r => r.Visible && r.Primitive == Primitive.Sphere); // flash
        Assert.Contains(effects.GetComponentsInChildren<ParticleSystem>(), p => p.ParticleCount > 0);
        // 0.2 seconds is longer than the flash and the tracer last, so by then no mesh of the
        // effects may still be visible.
        scene.Seconds(0.2f);
        Assert.DoesNotContain(effects.GetComponentsInChildren<MeshRenderer>(), r => r.Visible);
    }
}
