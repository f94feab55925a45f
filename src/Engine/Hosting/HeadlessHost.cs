using System.Diagnostics;

namespace Blastline.Engine;

/// <summary>Runs frames of a fixed 1/60 s as fast as it can, with no window.</summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    readonly GameEngine engine;

    public HeadlessHost(GameEngine engine) => this.engine = engine;

    /// <summary>Keeps nothing unless a bench puts a store with room in its place.</summary>
    public FrameStats Stats { get; set; } = new(0);

    /// <summary>
    /// Runs until the game quits, the frame limit is reached (0: no limit) or the stop
    /// condition holds. Returns the number of frames run.
    /// </summary>
    public int Run(int maxFrames, Func<bool>? stop = null)
    {
        int frames = 0;
        var clock = new Stopwatch();
        while ((maxFrames <= 0 || frames < maxFrames) && !engine.QuitRequested && !(stop?.Invoke() ?? false))
        {
            var stats = Stats;
            if (stats.Keeps)
            {
                long spawns = engine.Spawns;
                long before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                engine.RunFrame(FrameTime);
                double ms = clock.Elapsed.TotalMilliseconds;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                stats.Add(ms, 0, ms, allocated, 0, 0, steadyFrame: engine.Spawns == spawns);
            }
            else
            {
                engine.RunFrame(FrameTime);
                stats.Add(0, 0, 0, 0);
            }
            frames++;
        }
        return frames;
    }
}
