using BenchmarkDotNet.Attributes;
using Blastline.Engine;

namespace Blastline.Bench;

/// <summary>A component doing a little work every frame, like most of the game's.</summary>
public sealed class Spinner : Component
{
    public float Angle;

    protected override void OnFrame() => Angle += 90f * GameTime.Delta;
}

/// <summary>A component whose routine waits most of the time.</summary>
public sealed class Waiter : Component
{
    protected override void OnFirstFrame() => StartRoutine(Loop());

    static IEnumerator<Wait?> Loop()
    {
        while (true) yield return Wait.Seconds(3600f);
    }
}

[MemoryDiagnoser]
public class FrameBenchmarks
{
    GameEngine engine = null!;

    [Params(10_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine();
        for (int i = 0; i < Objects; i++)
        {
            var o = new SceneObject("o" + i) { Tag = i % 1000 == 0 ? "Enemy" : "Untagged" };
            o.AddComponent<Spinner>();
        }
        for (int i = 0; i < 100; i++) new SceneObject("w" + i).AddComponent<Waiter>();
        for (int i = 0; i < 120; i++) engine.RunFrame(1f / 60f);
    }

    /// <summary>One whole frame: 10,000 per-frame components, 100 waiting routines, physics steps.</summary>
    [Benchmark]
    public void Frame() => engine.RunFrame(1f / 60f);
}

[MemoryDiagnoser]
public class TagCountBenchmarks
{
    GameEngine engine = null!;
    readonly List<SceneObject> ten = new();

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine();
        for (int i = 0; i < 10_000; i++)
        {
            var o = new SceneObject("o" + i) { Tag = i % 1000 == 0 ? "Enemy" : "Untagged" };
            if (o.Tag == "Enemy") ten.Add(o);
        }
    }

    /// <summary>Counting the 10 tagged objects among 10,000 through the tag index.</summary>
    [Benchmark]
    public int CountWithTag() => engine.CountWithTag("Enemy");

    /// <summary>The yardstick: counting a plain list of 10 active objects.</summary>
    [Benchmark(Baseline = true)]
    public int CountList()
    {
        int n = 0;
        foreach (var o in ten) if (o.ActiveInHierarchy) n++;
        return n;
    }
}
