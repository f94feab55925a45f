/*
 * Runs the enemy AI in a small simulated yard and checks how it sees, chases, strikes, dies, waits
 * and hands its agent back to a patrol. Each test builds a KitScene, places a player with input
 * switched off so that it stands still, adds an enemy facing it, and steps frames before reading
 * the enemy's state. Time passes only through the scene's frame calls, so positions and states
 * hold still between them. The shared collection keeps these tests from running beside others that
 * change the same static fight state.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

[Collection("GameState")]
public class KitEnemyTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AnEnemyNoticesAPlayerItCanSeeAndShootsThem(bool wall, bool notices)
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        pc.InputEnabled = false;
        var enemy = scene.Enemy(new Vector3(0, 0, 16));
        // The wall stands halfway between the two, 8 wide and 3 high, so it cuts the straight line
        // of sight from z 16 to the player at the origin.
        if (wall) KitScene.Block("Wall", new Vector3(0, 1.5f, 8), new Vector3(8, 3, 0.4f));
        scene.Seconds(4f);
        var health = KitScene.Health(pc);
        Assert.Equal(notices, enemy.Target == pc.Object);
        Assert.Equal(notices, health.Health < health.MaxHealth);
        if (notices)
        {
            // It closed in to its range and stopped there.
            Assert.InRange(enemy.Transform.Position.Z, 0f, enemy.AttackRange + 0.5f);
            Assert.Equal(EnemyState.Attack, enemy.State);
        }
        else Assert.Equal(EnemyState.Patrol, enemy.State);
    }

    [Fact]
    public void AZombieStrikesOnlyAtArmsLength()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        pc.InputEnabled = false;
        var zombie = scene.Enemy(new Vector3(0, 0, 8), kind: EnemyKind.Zombie, name: "Zombie");
        zombie.AttackRange = 1.5f;
        var health = KitScene.Health(pc);
        // A negative value means no blow has landed yet; the handler fills it once, so later blows
        // cannot overwrite the first distance.
        float distanceAtFirstBlow = -1;
        health.Damaged += (_, _, attacker) =>
        {
            if (distanceAtFirstBlow < 0) distanceAtFirstBlow = Vector3.Distance(zombie.Transform.Position, pc.Transform.Position);
            Assert.Same(zombie.Object, attacker);
        };
        Assert.True(scene.RunUntil(() => distanceAtFirstBlow >= 0, 8f), "the zombie never struck");
        // The upper bound is the attack range plus 15 percent, 1.5 * 1.15 = 1.725.
        Assert.InRange(distanceAtFirstBlow, 0f, 1.5f * 1.15f);
        // The zombie carries a gun like any enemy from KitScene, so a count of zero proves that
        // the damage came from the strike and not from a shot.
        Assert.Equal(0, zombie.Weapon!.ShotsFired);
        Assert.Equal("Attack", zombie.Animator!.CurrentState);

        // Stepped back out of reach, the blows stop.
        scene.Seconds(1.5f);
        // The AI is off while the player is moved, then runs for only half a second, too short a
        // time to cover some 20 units and strike again.
        zombie.Enabled = false;
        pc.Transform.Position = new Vector3(0, 0, -20);
        zombie.Enabled = true;
        float before = health.Health;
        scene.Seconds(0.5f);
        Assert.Equal(before, health.Health);
    }

    [Fact]
    public void ADeadEnemyStopsLetsShotsThroughAndFalls()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        pc.InputEnabled = false;
        var enemy = scene.Enemy(new Vector3(0, 0, 14));
        scene.Seconds(1f);
        Assert.Equal(pc.Object, enemy.Target);
        KitScene.Health(enemy).Damage(1000, pc.Object);
        // Read straight after the killing blow and before any frame runs, so the later equality
        // shows that the body did not move at all once dead.
        var at = enemy.Transform.Position;
        scene.Seconds(1f);
        Assert.Equal(EnemyState.Dead, enemy.State);
        Assert.All(enemy.Object.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        Assert.True(enemy.Object.GetComponent<NavAgent>()!.IsStopped);
        Assert.Equal(at, enemy.Transform.Position);
        Assert.Equal("Death", enemy.Animator!.CurrentState);
        // The ray runs at chest height along the line the enemy stood on. It starts inside the
        // player's own capsule, which is why the player is ignored.
        Assert.False(Physics.Raycast(new Vector3(0, 1.2f, 0), Vector3.UnitZ, 30, out _, ignore: pc.Object));
    }

    [Theory]
    [InlineData(FightState.Over)]
    [InlineData(FightState.Held)]
    public void EnemiesIdleWhileTheFightIsHeldOrOver(FightState state)
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        pc.InputEnabled = false;
        var enemy = scene.Enemy(new Vector3(0, 0, 10));
        // Must follow the scene's construction, because the KitScene constructor sets the state
        // back to Running.
        KitFight.State = state;
        scene.Seconds(3f);
        Assert.Equal(EnemyState.Idle, enemy.State);
        Assert.Equal(0, enemy.Weapon!.ShotsFired);
        Assert.Equal(10f, enemy.Transform.Position.Z, 3);
        Assert.Equal("Idle", enemy.Animator!.CurrentState);

        // The same enemy has to wake up by itself, which shows that the earlier stillness came
        // from the fight state and not from a failure to see the player.
        KitFight.State = FightState.Running;
        scene.Seconds(2f);
        Assert.True(enemy.Weapon.ShotsFired > 0);
    }

    [Fact]
    public void TheChaseTakesTheAgentFromThePatrolAndGivesItBack()
    {
        using var scene = new KitScene();
        var a = new SceneObject("WP A");
        a.Transform.Position = new Vector3(10, 0, 20);
        var b = new SceneObject("WP B");
        b.Transform.Position = new Vector3(-10, 0, 20);
        var pc = scene.Player(new Vector3(0, 0, -30));
        pc.InputEnabled = false;
        var enemy = scene.Enemy(new Vector3(0, 0, 20));
        var patrol = enemy.Object.AddComponent<Patrolligpoints>();
        patrol.waypoints = new[] { a, b };
        patrol.speed = 2f;
        var agent = enemy.Object.GetComponent<NavAgent>()!;
        scene.Seconds(1f);
        Assert.Same(patrol, enemy.Patrol);
        Assert.Equal(EnemyState.Patrol, enemy.State);
        // After one second at speed 2 the enemy is still well short of the first waypoint, 10
        // units away, so this is that waypoint's position.
        var patrolGoal = agent.Destination;

        // The player walks into sight.
        pc.Transform.Position = new Vector3(0, 0, 5);
        scene.Seconds(1f);
        Assert.NotEqual(EnemyState.Patrol, enemy.State);
        Assert.False(patrol.Enabled);

        // And vanishes behind a wall: after the search the patrol walks on.
        KitScene.Block("Wall", new Vector3(0, 1.5f, 8), new Vector3(200, 3, 0.4f)); // too long to walk round during the search
        // The wall was added while the scene was running, so navigation has to take it into
        // account before the chase plans its next path.
        Physics.InvalidateNavigation();
        pc.Transform.Position = new Vector3(0, 0, -5);
        // The limit is the time to lose sight plus the time to search, with three seconds to
        // spare.
        Assert.True(scene.RunUntil(() => enemy.State == EnemyState.Patrol, enemy.LoseSightTime + enemy.SearchTime + 3f));
        Assert.True(patrol.Enabled);
        // The patroller sets a goal only at its start and on reaching a waypoint, so the same goal
        // and speed here mean that the hand-back restored them.
        Assert.Equal(patrolGoal.X, agent.Destination.X, 3);
        Assert.Equal(patrol.speed, agent.Speed);
        Assert.False(agent.IsStopped);
    }
}
