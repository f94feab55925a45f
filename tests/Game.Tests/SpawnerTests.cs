/*
 * Steps small hand-built scenes frame by frame at 1/60 s and checks how enemies are spawned,
 * released as a group and walked along waypoints. The helpers make the engine first and the
 * objects after it, since new scene objects join the current engine, and they set component fields
 * before the first frame runs. Mode, kill count and fight state are static values shared between
 * tests, so they are reset before a scene is built. The extension method at the end is the frame
 * loop for stretches where nothing needs checking between frames.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

public class SpawnerTests
{
    /// <summary>
    /// Templates carry the Enemy tag but hang under the template root, where the tag count does not
    /// see them: with three templates and nobody alive, the count after one frame is 1. Points
    /// stand 10 units apart on X, so a copy's position tells which point it came from.
    /// </summary>
    static (GameEngine Engine, EnemyInstentiate Spawner, SceneObject[] Templates, Transform[] Points) Scene(int points = 3, int templates = 3)
    {
        var engine = new GameEngine();
        var t = Enumerable.Range(0, templates).Select(i =>
        {
            var o = new SceneObject("Template" + i, Scenes.TemplateRoot) { Tag = Tags.Enemy };
            return o;
        }).ToArray();
        var p = Enumerable.Range(0, points).Select(i =>
        {
            var o = new SceneObject("Point" + i);
            o.Transform.Position = new Vector3(i * 10, 0, 0);
            return o.Transform;
        }).ToArray();
        var spawner = new SceneObject("Spawner").AddComponent<EnemyInstentiate>();
        spawner.Enemey = t;
        spawner.PositionsOfrEnemies = p;
        return (engine, spawner, t, p);
    }

    /// <summary>
    /// Call this after Scene, so the objects join the engine under test. The tag alone makes the
    /// spawner count them.
    /// </summary>
    static void Alive(int n)
    {
        for (int i = 0; i < n; i++) new SceneObject("Alive" + i) { Tag = Tags.Enemy };
    }

    /// <summary>
    /// Rows sit on both sides of the limits. In Free mode with three alive, 9 kills add nobody and
    /// 10 kills bring a fourth. At 40 kills an empty scene gets seven in the first frame and two
    /// more in the second, while nine alive at 45 kills stay nine.
    /// </summary>
    [Theory]
    // mode text, kills, alive before, after frame 1, after frame 2
    [InlineData(ModeTexts.Classic, 50, 0, 1, 2)]
    [InlineData(ModeTexts.Classic, 50, 3, 3, 3)]
    [InlineData(ModeTexts.Free, 40, 0, 7, 9)]
    [InlineData(ModeTexts.Free, 24, 4, 5, 5)]
    [InlineData(ModeTexts.Free, 9, 0, 1, 2)]
    [InlineData(ModeTexts.Free, 9, 3, 3, 3)]
    [InlineData(ModeTexts.Free, 10, 3, 4, 4)]
    [InlineData(ModeTexts.Free, 45, 9, 9, 9)]
    public void ThePopulationClimbsByModeAndKills(string mode, int kills, int alive, int afterOne, int afterTwo)
    {
        // Reset before setting the mode and kills, or it would wipe them; the reset at the end
        // keeps them from reaching the next test.
        ClassWideValues.ResetAll();
        LevelManagerFunctions.SceneChecker = mode;
        GameHandler.NumberOfEnemiesKilled = kills;
        var (engine, _, _, _) = Scene();
        Alive(alive);
        engine.RunFrame(1f / 60f);
        Assert.Equal(afterOne, Scenes.CountWithTag(Tags.Enemy));
        engine.RunFrame(1f / 60f);
        Assert.Equal(afterTwo, Scenes.CountWithTag(Tags.Enemy));
        ClassWideValues.ResetAll();
    }

    [Fact]
    public void TheLastSpawnPointAndTheLastTemplateAreNeverDrawn()
    {
        ClassWideValues.ResetAll();
        LevelManagerFunctions.SceneChecker = ModeTexts.Free;
        GameHandler.NumberOfEnemiesKilled = 40;
        GameRandom.Seed(5);
        // With the last of two points ruled out only the first remains, so the position check can
        // be exact. Of the three templates, indexes 0 and 1 may still come up.
        var (engine, _, templates, points) = Scene(points: 2, templates: 3);
        for (int i = 0; i < 30; i++)
        {
            engine.RunFrame(1f / 60f);
            // Clearing the enemies makes room for new ones, so the seeded draws keep advancing
            // through the passes.
            foreach (var e in Scenes.FindAllWithTag(Tags.Enemy)) Scenes.Destroy(e);
            engine.RunFrame(1f / 60f);
        }
        // Every copy sits at the first point; count the copies of each template by name.
        var copies = new List<SceneObject>();
        engine.RunFrame(1f / 60f);
        copies.AddRange(Scenes.FindAllWithTag(Tags.Enemy));
        Assert.NotEmpty(copies);
        Assert.All(copies, c => Assert.Equal(points[0].Position, c.Transform.Position));
        Assert.All(copies, c => Assert.NotEqual(templates[2].Name, c.Name));
        Assert.All(copies, c => Assert.Equal(Vector3.Zero, c.Transform.EulerAngles));
        ClassWideValues.ResetAll();
    }
}

public class NextEnemyTests
{
    [Fact]
    public void TheNextGroupComesOnceTheWatchedEnemyIsGone()
    {
        ClassWideValues.ResetAll(); // a held fight left by another test would hold the chain
        var engine = new GameEngine();
        var watched = new SceneObject("Watched");
        watched.AddComponent<MinimapMarker>();
        // The five start inactive, so finding them active later shows that the chain switched them
        // on.
        var group = Enumerable.Range(0, 5).Select(i => { var o = new SceneObject("Next" + i); o.SetActive(false); return o; }).ToArray();
        var next = new SceneObject("Chain").AddComponent<NextEnemy>();
        next.Current = watched;
        (next.Next, next.Next1, next.Next2, next.Next3, next.Next4) = (group[0], group[1], group[2], group[3], group[4]);
        engine.RunFrame(1f / 60f);
        Assert.All(group, g => Assert.False(g.ActiveSelf));
        Scenes.Destroy(watched);
        engine.RunFrame(1f / 60f);
        engine.RunFrame(1f / 60f);
        Assert.All(group, g => Assert.True(g.ActiveSelf));
    }
}

public class PatrolTests
{
    /// <summary>
    /// The floor's top lies at y = 0 and the walker starts at the origin. Three waypoints stand at
    /// x = -8, 0 and 8, with z = 6. The rotor is a child of the walker, where a search through its
    /// children finds it.
    /// </summary>
    static (GameEngine Engine, Patrolligpoints Patrol, NavAgent Agent, SceneObject[] Points) Walker(int points, bool sequenced)
    {
        ClassWideValues.ResetAll();
        var engine = new GameEngine();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        var wp = Enumerable.Range(0, points).Select(i =>
        {
            var o = new SceneObject("Waypoint" + i);
            o.Transform.Position = new Vector3(-8 + i * 8, 0, 6);
            return o;
        }).ToArray();
        var walker = new SceneObject("Walker");
        var agent = walker.AddComponent<NavAgent>();
        var spinner = new SceneObject("Rotor", walker).AddComponent<CyberSoldierAutoRotate>();
        spinner.rotation = new Vector3(0, 90, 0);
        var patrol = walker.AddComponent<Patrolligpoints>();
        patrol.waypoints = wp;
        patrol.sequenced = sequenced;
        patrol.speed = 6f;
        patrol.StoppingDistance = 1;
        return (engine, patrol, agent, wp);
    }

    [Fact]
    public void ASequencedRouteIsWalkedOnceAndStopsItsSpinners()
    {
        var (engine, patrol, agent, wp) = Walker(3, sequenced: true);
        var visited = new List<int>();
        // The cut-off is 20 simulated seconds, so a walker that never stops fails the checks
        // instead of looping forever. The straight route is 10 + 8 + 8 = 26 units, a little over 4
        // s at speed 6.
        for (int f = 0; f < 60 * 20 && !agent.IsStopped; f++)
        {
            engine.RunFrame(1f / 60f);
            if (visited.Count == 0 || visited[^1] != patrol.number) visited.Add(patrol.number);
        }
        // The index returns to 0 after the last waypoint, yet the walker stays there: the distance
        // check below allows the stopping distance of 1 plus 0.5.
        Assert.Equal(new[] { 0, 1, 2, 0 }, visited);
        Assert.True(agent.IsStopped);
        Assert.Equal(6f, agent.Speed);
        Assert.False(patrol.Object.GetComponentInChildren<CyberSoldierAutoRotate>()!.Enabled);
        Assert.True(Vector3.Distance(patrol.Transform.Position, wp[2].Transform.Position) < 1.5f);
    }

    [Fact]
    public void StopHoldsTheAgentAndAnEmptyListDoesNothing()
    {
        var (engine, patrol, agent, _) = Walker(2, sequenced: false);
        engine.RunFrame(1f / 60f);
        patrol.Stop = true;
        // One frame lets Stop reach the agent before the position is noted; the 30 frames after it
        // would show any drift.
        engine.RunFrame(1f / 60f);
        var at = patrol.Transform.Position;
        engine.Run(30);
        Assert.True(agent.IsStopped);
        Assert.Equal(at, patrol.Transform.Position);
        patrol.Stop = false;
        engine.Run(30);
        Assert.True(agent.IsStopped); // nothing resumes it

        // A second scene with no waypoints: frames must pass without an exception, a path or a
        // change of index.
        var (engine2, empty, agent2, _) = Walker(0, sequenced: false);
        engine2.Run(10);
        Assert.False(agent2.HasPath);
        Assert.Equal(0, empty.number);
    }
}

static class EngineRun
{
    public static void Run(this GameEngine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.RunFrame(1f / 60f);
    }
}
