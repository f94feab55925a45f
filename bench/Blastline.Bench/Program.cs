using System.Diagnostics;
using BenchmarkDotNet.Running;
using Blastline.Engine;
using Blastline.Kit;
using Blastline.Mission;
using Blastline.Window;

namespace Blastline.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "promo-window")
        {
            PromoDownloads.Run(args.Length > 1 ? int.Parse(args[1]) : 600);
            return;
        }
        if (args.Length > 0 && args[0] == "catalogue-flood")
        {
            HostileDownloads.Catalogue(args.Length > 1 && args[1] != "chunked" ? int.Parse(args[1]) : 0, args.Contains("chunked"));
            return;
        }
        if (args.Length > 1 && args[0] == "big-picture")
        {
            HostileDownloads.Picture(int.Parse(args[1]), args.Contains("chunked"));
            return;
        }
        if (args.Length > 2 && args[0] == "ads-window")
        {
            AdsWindow.Run(args[1], args[2], args[3..]);
            return;
        }
        if (args.Length > 0 && args[0] == "free-fight-window")
        {
            // free-fight-window [frames] [screenshot.png] [--shadows on|off]
            int at = Array.IndexOf(args, "--shadows");
            bool shadows = at < 0 || at + 1 >= args.Length || args[at + 1] != "off";
            var rest = at < 0 ? args : args[..at];
            FreeFightWindow(rest.Length > 1 ? int.Parse(rest[1]) : 1200, rest.Length > 2 ? rest[2] : null, shadows);
            return;
        }
        if (args.Length > 0 && args[0] == "free-fight")
        {
            FreeFightLine(args.Length > 1 ? int.Parse(args[1]) : 3600);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    static int TotalShots()
    {
        int n = 0;
        foreach (var w in GameEngine.Current!.FindComponents<Weapon>()) n += w.ShotsFired;
        return n;
    }

    /// <summary>The same fight in the window at 1280x720, vsync off: the bench line with draw times.</summary>
    static void FreeFightWindow(int frames, string? screenshot, bool shadows)
    {
        var engine = FreeFight.Start(out _);
        engine.Display.Shadows = shadows;
        using var host = new Blastline.Engine.Raylib.RaylibHost(engine, new Blastline.Engine.Raylib.WindowOptions { VSync = false }) { Stats = new FrameStats() };
        host.Open();
        var world = GameWindow.AddPasses(host);
        var counts = new WorldCounts(world);
        host.Services.Add(counts);
        engine.FrameEnded += () =>
        {
            if (GameHandler.NumberOfEnemiesKilled < 40) GameHandler.NumberOfEnemiesKilled = 40;
            var player = Scenes.FindWithTag(Tags.Player)?.GetComponent<CharacterHealth>();
            if (player != null) player.Health = player.MaxHealth;
        };
        host.Run(frames, screenshot);
        Console.WriteLine(host.Stats.BenchLine());
        Console.WriteLine(counts.Line() + " shadows=" + (world.ShadowsDrawn ? "on" : "off") + " shadow_draws=" + world.ShadowDrawCalls);
    }

    /// <summary>The world pass's draws and triangles a frame, read after each drawn frame.</summary>
    sealed class WorldCounts(Blastline.Engine.Raylib.WorldRenderer world) : Blastline.Engine.Raylib.IFrameService
    {
        long frames, draws, triangles;
        int minDraws = int.MaxValue, maxDraws, minTriangles = int.MaxValue, maxTriangles;

        public void Update(GameEngine engine)
        {
            // Services run before the frame is drawn: these are the last frame's figures.
            if (world.DrawCalls == 0) return;
            frames++;
            draws += world.DrawCalls;
            triangles += world.Triangles;
            minDraws = Math.Min(minDraws, world.DrawCalls);
            maxDraws = Math.Max(maxDraws, world.DrawCalls);
            minTriangles = Math.Min(minTriangles, world.Triangles);
            maxTriangles = Math.Max(maxTriangles, world.Triangles);
        }

        public string Line() => frames == 0 ? "world draws=0" :
            $"world draws_mean={draws / frames} draws_min={minDraws} draws_max={maxDraws} triangles_mean={triangles / frames} triangles_min={minTriangles} triangles_max={maxTriangles}";

        public void Dispose() { }
    }

    /// <summary>The bench line for the Free fight, frame by frame, with the live enemy count.</summary>
    static void FreeFightLine(int frames)
    {
        var engine = FreeFight.Start(out _);
        var stats = new FrameStats { WarmupFrames = 0 };
        var clock = new Stopwatch();
        int minEnemies = int.MaxValue, maxEnemies = 0;
        long spawnsAndShotsFree = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            FreeFight.Step(engine);
            double ms = clock.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            stats.Add(ms, 0, ms, allocated);
            int alive = Scenes.CountWithTag(Tags.Enemy);
            if (Environment.GetEnvironmentVariable("BL_TRACE") == "1" && allocated > 0)
                Console.WriteLine($"frame {i} alloc {allocated} alive {alive} shots {TotalShots()} grid {engine.Physics.NavGrid.GetHashCode()}");
            minEnemies = Math.Min(minEnemies, alive);
            maxEnemies = Math.Max(maxEnemies, alive);
            if (allocated == 0) spawnsAndShotsFree++;
        }
        Console.WriteLine(stats.BenchLine());
        Console.WriteLine($"enemies min={minEnemies} max={maxEnemies} frames_without_allocation={spawnsAndShotsFree}/{frames}");
    }
}
