/*
 * Spawns the power templates in a bare engine, without a play scene, and checks whom they hurt.
 * Each test resets the static state, places a tagged player and enemies, instantiates the effect
 * and steps frames at 60 a second. The player is not passed to the effects, so they have to find
 * their owner themselves.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The powers' effect templates hurt the enemies they reach, and only those.</summary>
public class PowerEffectTests
{
    static CharacterHealth Enemy(Vector3 at, float health = 300f)
    {
        var e = new SceneObject("Enemy") { Tag = Tags.Enemy };
        e.Transform.Position = at;
        var h = e.AddComponent<CharacterHealth>();
        h.MaxHealth = h.Health = health;
        return h;
    }

    static void Run(GameEngine engine, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++) engine.RunFrame(1f / 60f);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(6f, true)]
    [InlineData(10.2f, true)]   // the front's reach takes in a body's width
    [InlineData(11f, false)]
    public void TheSlamsWaveHurtsEveryEnemyItsFrontPassesOnce(float distance, bool hurt)
    {
        ClassWideValues.ResetAll();
        var engine = new GameEngine();
        var player = new SceneObject("Hero") { Tag = Tags.Player };
        // The factors 0.6 and 0.8 keep the enemy at the given distance but off both axes: 6
        // becomes (3.6, 0, 4.8).
        var enemy = Enemy(new Vector3(distance * 0.6f, 0f, distance * 0.8f));
        var slam = Scenes.Instantiate(PowerEffects.GroundSlam(), Vector3.Zero, MathUtil.FromEuler(90f, 0f, 0f));
        Run(engine, 1.5f);
        // One hit costs 120 and leaves 180; a front that struck twice would leave 60.
        Assert.Equal(hurt ? 300f - 120f : 300f, enemy.Health);
        if (hurt) Assert.Same(player, enemy.LastAttacker);
        Assert.Equal(10f, slam.GetComponent<ShockWave>()!.Radius);
    }

    [Fact]
    public void TheBurstsBoltsFanOutAheadOfTheThrowerAndSeekTheEnemies()
    {
        ClassWideValues.ResetAll();
        var engine = new GameEngine();
        var player = new SceneObject("Hero") { Tag = Tags.Player };
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // facing +x
        var ahead = Enemy(new Vector3(12f, 0f, 3f));
        var behind = Enemy(new Vector3(-12f, 0f, 0f));
        // The burst is given no rotation of its own, so the bolts' direction must come from the
        // player, who is turned to +x.
        var burst = Scenes.Instantiate(PowerEffects.ProjectileBurst(), new Vector3(0f, 1.35f, 0f), Quaternion.Identity);
        engine.RunFrame(1f / 60f);
        foreach (var bolt in burst.GetComponentsInChildren<PowerProjectile>())
            Assert.True(bolt.Transform.Position.X > 0f, "a bolt went backwards");
        Run(engine, 2f);
        Assert.True(ahead.Health <= 300f - 120f);
        Assert.Equal(300f, behind.Health);
    }
}
