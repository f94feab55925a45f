using BenchmarkDotNet.Attributes;
using Blastline.Engine;
using Blastline.Kit;
using Blastline.Mission;

namespace Blastline.Bench;

/// <summary>
/// The heaviest steady play: the Free scene at 40 kills, so nine enemies are kept alive,
/// fighting the bot with their shots and particles.
/// </summary>
public static class FreeFight
{
    public static GameEngine Start(out AutoplayBot bot)
    {
        Log.ToConsole = false;
        var engine = GameRunner.CreateEngine(new LaunchOptions { Mode = 3, Scene = SceneNames.Free, Seed = 3 }, null, out int index);
        engine.LoadSceneNow(engine.Catalog.NameAt(index));
        bot = AutoplayBot.Attach(engine);
        GameHandler.NumberOfEnemiesKilled = 40;
        for (int i = 0; i < 600; i++) Step(engine);
        return engine;
    }

    /// <summary>One frame; the player is kept alive and the kills held at 40 so the fight never ends.</summary>
    public static void Step(GameEngine engine)
    {
        engine.RunFrame(1f / 60f);
        if (GameHandler.NumberOfEnemiesKilled < 40) GameHandler.NumberOfEnemiesKilled = 40;
        var player = Scenes.FindWithTag(Tags.Player)?.GetComponent<CharacterHealth>();
        if (player != null) player.Health = player.MaxHealth;
    }
}

[MemoryDiagnoser]
public class MissionBenchmarks
{
    GameEngine engine = null!;

    [GlobalSetup]
    public void Setup() => engine = FreeFight.Start(out _);

    [Benchmark]
    public void FreeSceneFrameAt40Kills() => FreeFight.Step(engine);
}
