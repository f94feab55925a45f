using System.Runtime.ExceptionServices;

namespace Blastline.Engine;

/// <summary>
/// Lends the engine to a thread of its own for one piece of work (the game makes its engine
/// and builds its first scene there while the window opens), then gives it back whole. The
/// engine is never used by two threads at once: from <see cref="Start(GameEngine, Action)"/>
/// to <see cref="Finish"/> it belongs to the worker, and the caller's thread has no current
/// engine. What is the engine's thread's own (the current engine, the game's random numbers)
/// moves with it both ways, so a seeded run draws the same numbers whichever thread built.
/// </summary>
public sealed class EngineHandOver
{
    readonly Thread worker;
    GameEngine? engine;
    Random? random;
    ExceptionDispatchInfo? failure;
    bool finished;

    EngineHandOver(GameEngine? engine, Func<GameEngine>? make, Action work)
    {
        this.engine = engine;
        random = GameRandom.Take();
        GameEngine.ClearCurrent();
        worker = new Thread(() => Run(make, work)) { Name = "Scene build", IsBackground = true };
    }

    /// <summary>Takes the engine off this thread and starts the work on a new one.</summary>
    public static EngineHandOver Start(GameEngine engine, Action work)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Start(engine, null, work);
    }

    /// <summary>As above, the engine made on the worker first: <see cref="Engine"/> has it once this is finished.</summary>
    public static EngineHandOver Start(Func<GameEngine> make, Action work)
    {
        ArgumentNullException.ThrowIfNull(make);
        return Start(null, make, work);
    }

    static EngineHandOver Start(GameEngine? engine, Func<GameEngine>? make, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var handOver = new EngineHandOver(engine, make, work);
        handOver.worker.Start();
        return handOver;
    }

    /// <summary>The engine, once <see cref="Finish"/> has returned; null if making it failed.</summary>
    public GameEngine? Engine => finished ? engine : null;

    void Run(Func<GameEngine>? make, Action work)
    {
        GameRandom.Put(random);
        try
        {
            if (make != null) engine = make();
            engine!.MakeCurrent();
            work();
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            // Nothing of the engine stays behind on the worker.
            random = GameRandom.Take();
            GameEngine.ClearCurrent();
        }
    }

    /// <summary>
    /// Waits for the work, makes the engine this thread's again and throws what the work threw.
    /// Only the thread that started it calls this; a second call does nothing.
    /// </summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        worker.Join();
        engine?.MakeCurrent();
        GameRandom.Put(random);
        failure?.Throw();
    }
}
