using System.Diagnostics;
using System.Numerics;
using Blastline.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Bench;

/// <summary>
/// The yardstick for every window figure: plain raylib calls and nothing of ours in the
/// drawing. A window of the given size (no vsync, no multisampling, as the game opens on a
/// software renderer), a fixed camera and 300 cubes through raylib's batch with its default
/// shader, every frame. The bench line's figures divide the game's.
/// </summary>
public static class ReferenceCubes
{
    public const int Cubes = 300;

    public static void Run(int frames, int width, int height, string? screenshot = null)
    {
        if (Engine.Raylib.RaylibHost.MissingDisplay() is string why) throw new InvalidOperationException(why);
        var start = Stopwatch.StartNew();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, "reference-cubes");
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");

        // A 20 by 15 field of unit cubes seen from above at an angle, most of the window covered.
        var positions = new Vector3[Cubes];
        var colours = new Color[Cubes];
        for (int i = 0; i < Cubes; i++)
        {
            int x = i % 20, z = i / 20;
            positions[i] = new Vector3((x - 9.5f) * 1.6f, 0.5f, (z - 7f) * 1.6f);
            colours[i] = new Color((byte)(60 + x * 9), (byte)(90 + z * 10), (byte)(200 - x * 5), (byte)255);
        }
        var camera = new Camera3D(new Vector3(0f, 16f, 22f), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective);
        var background = new Color(18, 20, 26, 255);

        var stats = new FrameStats();
        var clock = new Stopwatch();
        var frameClock = Stopwatch.StartNew();
        double last = 0;
        for (int f = 0; f < frames && !RL.WindowShouldClose(); f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            RL.BeginDrawing();
            RL.ClearBackground(background);
            RL.BeginMode3D(camera);
            for (int i = 0; i < Cubes; i++) RL.DrawCube(positions[i], 1f, 1f, 1f, colours[i]);
            RL.EndMode3D();
            if (screenshot != null && f == frames - 1)
            {
                Rlgl.DrawRenderBatchActive();
                var image = RL.LoadImageFromScreen();
                RL.ExportImage(image, Path.GetFullPath(screenshot));
                RL.UnloadImage(image);
            }
            RL.EndDrawing();
            double drawMs = clock.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            double now = frameClock.Elapsed.TotalMilliseconds;
            if (f == 0) stats.FirstFrameMs = start.Elapsed.TotalMilliseconds;
            // One batch: the cubes share raylib's texture and kind, twelve triangles each.
            stats.Add(0, drawMs, f == 0 ? drawMs : now - last, allocated, 1, Cubes * 12);
            last = now;
        }
        RL.CloseWindow();
        Console.WriteLine(stats.BenchLine() + " size=" + width + "x" + height + " cubes=" + Cubes);
    }
}
