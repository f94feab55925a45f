using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blastline.Engine;
using Blastline.Kit;
using Blastline.Mission;

namespace Blastline.Bench;

/// <summary>
/// The heaviest steady play: the Free scene at 40 kills, so nine enemies are kept alive,
/// fighting the bot with their shots and particles. Asked for a number of enemies, it holds
/// that many instead: the level's spawner stands down, the missing ones are copied in through
/// the spawner's own templates and points, and none of them dies, so the count never moves.
/// </summary>
public sealed class FreeFight
{
    readonly List<SceneObject> found;
    EnemyInstentiate? spawner;

    FreeFight(GameEngine engine, AutoplayBot bot, int enemies)
    {
        // Room for the crowd held, so holding it allocates nothing in the frames measured.
        found = new List<SceneObject>(Math.Max(32, enemies + 8));
        Engine = engine;
        Bot = bot;
        Enemies = enemies;
    }

    public GameEngine Engine { get; }

    public AutoplayBot Bot { get; }

    /// <summary>Live enemies held (0: as many as the game keeps at 40 kills).</summary>
    public int Enemies { get; }

    /// <summary>The fight after 600 frames (ten seconds) of settling in.</summary>
    public static FreeFight Start(int enemies = 0)
    {
        Log.ToConsole = false;
        var engine = GameRunner.CreateEngine(new LaunchOptions { Mode = 3, Scene = SceneNames.Free, Seed = 3 }, null, out int index);
        engine.LoadSceneNow(engine.Catalog.NameAt(index));
        var fight = new FreeFight(engine, AutoplayBot.Attach(engine), enemies);
        GameHandler.NumberOfEnemiesKilled = 40;
        for (int i = 0; i < 600; i++) fight.Step();
        return fight;
    }

    /// <summary>One headless frame, then the fight held as it was.</summary>
    public void Step()
    {
        Engine.RunFrame(1f / 60f);
        Hold();
    }

    /// <summary>
    /// After a frame: the player kept alive and the kills held at 40 so the fight never ends;
    /// with a count asked for, the enemies topped up to it and kept alive.
    /// </summary>
    public void Hold()
    {
        if (GameHandler.NumberOfEnemiesKilled < 40) GameHandler.NumberOfEnemiesKilled = 40;
        var player = Scenes.FindWithTag(Tags.Player)?.GetComponent<CharacterHealth>();
        if (player != null) player.Health = player.MaxHealth;
        if (Enemies <= 0) return;

        // Found once while it runs; standing it down leaves it where it is.
        if (spawner == null || spawner.IsDestroyed)
        {
            spawner = null;
            foreach (var s in Engine.FindComponents<EnemyInstentiate>())
                if (s.IsLive) spawner = s;
            if (spawner == null) return;
            spawner.Enabled = false;
        }
        found.Clear();
        Scenes.FindAllWithTag(Tags.Enemy, found);
        foreach (var enemy in found)
        {
            var health = enemy.GetComponent<CharacterHealth>();
            if (health != null && !health.IsDead) health.Health = health.MaxHealth;
        }
        // As the spawner picks: never the last point nor the last template.
        for (int n = found.Count; n < Enemies; n++)
        {
            int point = GameRandom.Range(0, spawner.PositionsOfrEnemies.Length - 1);
            int template = GameRandom.Range(0, spawner.Enemey.Length - 1);
            Scenes.Instantiate(spawner.Enemey[template], spawner.PositionsOfrEnemies[point].Position, MathUtil.FromEuler(Vector3.Zero));
        }
    }
}

[MemoryDiagnoser]
public class MissionBenchmarks
{
    FreeFight fight = null!;

    [GlobalSetup]
    public void Setup() => fight = FreeFight.Start();

    [Benchmark]
    public void FreeSceneFrameAt40Kills() => fight.Step();
}
