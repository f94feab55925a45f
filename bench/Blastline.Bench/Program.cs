/*
 * Chooses a bench scenario from the first argument and runs it; anything it does not match goes to
 * BenchmarkDotNet with all the arguments. The Free fight scenarios live here: one in a window with
 * draw figures, one headless with frame times and allocations. Both start from FreeFight.Start,
 * which has already played the settling frames, and hold the fight steady after each frame so the
 * figures compare. WorldCounts gathers the world pass's figures from inside the window's loop.
 * Results go to the console, mostly as key=value pairs.
 */
using System.Diagnostics;
using BenchmarkDotNet.Running;
using Blastline.Engine;
using Blastline.Engine.Raylib;
using Blastline.Kit;
using Blastline.Window;

namespace Blastline.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Started first so the empty-window scenario can count from the entry of Main.
        var sinceMain = Stopwatch.StartNew();
        try
        {
            Run(args, sinceMain);
            return 0;
        }
        catch (ArgumentException e)
        {
            // A bad argument gives one line on standard error and exit code 2; exceptions of other
            // types pass through.
            Console.Error.WriteLine("bench: " + e.Message);
            return 2;
        }
    }

    static void Run(string[] args, Stopwatch sinceMain)
    {
        string scenario = args.Length > 0 ? args[0] : "";
        switch (scenario)
        {
            case "promo-window":
                {
                    // Parsing starts after the scenario's name, so word 0 is the frame count.
                    var a = BenchArgs.Parse(args, 1);
                    PromoDownloads.Run(a.CountAt(0, 600), a.Width, a.Height);
                    return;
                }
            case "catalogue-flood":
                // The word chunked may stand in the count's place; the 0 then asks for the largest
                // catalogue under the cap.
                HostileDownloads.Catalogue(args.Length > 1 && args[1] != "chunked" ? int.Parse(args[1]) : 0, args.Contains("chunked"));
                return;
            // Without a size the guard fails and the words go on to the benchmark switcher, as
            // ads-window's do when it is short of arguments.
            case "big-picture" when args.Length > 1:
                HostileDownloads.Picture(int.Parse(args[1]), args.Contains("chunked"));
                return;
            case "ads-window" when args.Length > 2:
                AdsWindow.Run(args[1], args[2], args[3..]);
                return;
            case "reference-cubes":
                {
                    var a = BenchArgs.Parse(args, 1);
                    ReferenceCubes.Run(a.CountAt(0, 1200), a.Width, a.Height, a.Screenshot);
                    return;
                }
            case "empty-window":
                {
                    var a = BenchArgs.Parse(args, 1);
                    StartUp.EmptyWindow(sinceMain, a.Width, a.Height);
                    return;
                }
            case "start-up":
                // Five by default, and at most 100 instead of the 10,000,000 CountAt allows
                // otherwise.
                StartUp.Compare(BenchArgs.Parse(args, 1).CountAt(0, 5, 100));
                return;
            case "free-fight-window":
                {
                    var a = BenchArgs.Parse(args, 1);
                    FreeFightWindow(a.CountAt(0, 1200), a.Screenshot ?? a.WordAt(1), a);
                    return;
                }
            case "free-fight":
                {
                    var a = BenchArgs.Parse(args, 1);
                    FreeFightLine(a.CountAt(0, 3600), a.Enemies);
                    return;
                }
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    static int TotalShots()
    {
        int n = 0;
        foreach (var w in GameEngine.Current!.FindComponents<Weapon>()) n += w.ShotsFired;
        return n;
    }

    /// <summary>
    /// The same fight in the window (1280x720 unless sized), vsync off: the bench line with draw
    /// times, draws and triangles. With a fixed step every frame is 1/60 s, so a picture of the
    /// last frame comes out the same each run.
    /// </summary>
    static void FreeFightWindow(int frames, string? screenshot, BenchArgs a)
    {
        var fight = FreeFight.Start(a.Enemies);
        var engine = fight.Engine;
        using var host = new RaylibHost(engine, new WindowOptions { VSync = false, Width = a.Width, Height = a.Height }) { Stats = new FrameStats() };
        host.Open();
        engine.Display.Shadows = a.Shadows;
        var world = GameWindow.AddPasses(host);
        var counts = new WorldCounts(world);
        host.Services.Add(counts);
        int minEnemies = int.MaxValue, maxEnemies = 0;
        // The host runs the frames here, so Step is not called and the hold hangs on the frame's
        // end. It comes before the count, which therefore includes enemies just topped up.
        engine.FrameEnded += () =>
        {
            fight.Hold();
            int alive = Scenes.CountWithTag(Tags.Enemy);
            minEnemies = Math.Min(minEnemies, alive);
            maxEnemies = Math.Max(maxEnemies, alive);
        };
        if (a.FixedStep)
        {
            // One frame a call; the last is left out of the loop because it takes the picture.
            // With a count of 1 only that one runs.
            for (int i = 0; i < frames - 1; i++) host.Run(1);
            host.Run(1, screenshot);
        }
        else host.Run(frames, screenshot);
        // The last frame's draws and triangles pass by pass (world, UI, ads), to tell the meshes from the UI.
        var draws = new List<int>();
        var triangles = new List<int>();
        foreach (var pass in host.Passes)
        {
            // A pass without counts adds 0 rather than being skipped, so positions in both lists
            // follow the pass order.
            draws.Add(pass is IDrawCounts c ? c.DrawCalls : 0);
            triangles.Add(pass is IDrawCounts t ? t.Triangles : 0);
        }
        Console.WriteLine(host.Stats.BenchLine() + " size=" + a.Width + "x" + a.Height + " enemies_min=" + minEnemies + " enemies_max=" + maxEnemies
            + " last_frame_pass_draws=" + string.Join(',', draws) + " last_frame_pass_triangles=" + string.Join(',', triangles)
            + " " + host.Stats.SteadyKeys());
        Console.WriteLine(counts.Line() + " shadows=" + (world.ShadowsDrawn ? "on" : "off") + " shadow_draws=" + world.ShadowDrawCalls + " shadow_triangles=" + world.ShadowTriangles
            + " frames_reading_last_map=" + world.FramesReadingLastMap + "/" + world.FramesWithMap);
    }

    /// <summary>The world pass's draws and triangles a frame, read after each drawn frame.</summary>
    sealed class WorldCounts(WorldRenderer world) : IFrameService
    {
        /// <summary>
        /// The sums are long: a million triangles over 3,000 frames makes 3 billion, past an int.
        /// </summary>
        long frames, draws, triangles;
        int minDraws = int.MaxValue, maxDraws, minTriangles = int.MaxValue, maxTriangles;

        public void Update(GameEngine engine)
        {
            // Services run before the frame is drawn: these are the last frame's figures.
            if (world.DrawCalls == 0) return;
            // A frame with no world draws returned above, so it lowers neither the minimum nor the
            // mean.
            frames++;
            draws += world.DrawCalls;
            triangles += world.Triangles;
            minDraws = Math.Min(minDraws, world.DrawCalls);
            maxDraws = Math.Max(maxDraws, world.DrawCalls);
            minTriangles = Math.Min(minTriangles, world.Triangles);
            maxTriangles = Math.Max(maxTriangles, world.Triangles);
        }

        /// <summary>
        /// The zero case avoids a division by zero and printing the unset minimum. Means are whole
        /// numbers rounded down: 7 draws over 2 frames give 3.
        /// </summary>
        public string Line() => frames == 0 ? "world draws=0" :
            $"world draws_mean={draws / frames} draws_min={minDraws} draws_max={maxDraws} triangles_mean={triangles / frames} triangles_min={minTriangles} triangles_max={maxTriangles}";

        public void Dispose() { }
    }

    /// <summary>
    /// The bench line for the Free fight, frame by frame, with the live enemy count. A frame is
    /// steady when nothing spawned in it, the enemies topped up after it included.
    /// </summary>
    static void FreeFightLine(int frames, int enemies)
    {
        var fight = FreeFight.Start(enemies);
        var engine = fight.Engine;
        var stats = new FrameStats { WarmupFrames = 0 };
        var clock = new Stopwatch();
        int minEnemies = int.MaxValue, maxEnemies = 0;
        long spawnsAndShotsFree = 0;
        for (int i = 0; i < frames; i++)
        {
            long spawns = engine.Spawns;
            // Counts this thread's allocations only, so work on other threads stays out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            fight.Step();
            // Taken before the bookkeeping below, so the time covers the frame and the hold after
            // it, not the counting of enemies.
            double ms = clock.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            stats.Add(ms, 0, ms, allocated, 0, 0, steadyFrame: engine.Spawns == spawns);
            int alive = Scenes.CountWithTag(Tags.Enemy);
            minEnemies = Math.Min(minEnemies, alive);
            maxEnemies = Math.Max(maxEnemies, alive);
            // Counted whether or not something spawned, unlike the steady frames.
            if (allocated == 0) spawnsAndShotsFree++;
        }
        Console.WriteLine(stats.BenchLine() + " " + stats.SteadyKeys());
        Console.WriteLine($"enemies min={minEnemies} max={maxEnemies} frames_without_allocation={spawnsAndShotsFree}/{frames}");
    }
}
