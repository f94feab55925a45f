using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Bench;

/// <summary>
/// Start-up against an empty window. <c>empty-window</c> opens a plain raylib window and draws
/// one cleared frame; <c>start-up</c> runs that and the game itself (its own executable, a fresh
/// data folder, one frame under <c>--bench</c>) by turns, each in a process of its own, and
/// sets the game's time to its first drawn frame against the empty window's.
/// </summary>
public static class StartUp
{
    /// <summary>From the bench's Main to the end of the first drawn frame of an empty window.</summary>
    public static void EmptyWindow(Stopwatch sinceMain, int width, int height)
    {
        if (Engine.Raylib.RaylibHost.MissingDisplay() is string why) throw new InvalidOperationException(why);
        var init = Stopwatch.StartNew();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, "empty-window");
        double initMs = init.Elapsed.TotalMilliseconds;
        RL.BeginDrawing();
        RL.ClearBackground(new Color(18, 20, 26, 255));
        RL.EndDrawing();
        double firstMs = sinceMain.Elapsed.TotalMilliseconds;
        RL.CloseWindow();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "bench empty_window first_frame_ms={0:0} init_window_ms={1:0} size={2}x{3}", firstMs, initMs, width, height));
    }

    public static void Compare(int rounds)
    {
        string bench = Environment.ProcessPath ?? throw new InvalidOperationException("no path to this bench");
        string dir = AppContext.BaseDirectory;
        string game = Path.Combine(dir, OperatingSystem.IsWindows() ? "Blastline.exe" : "Blastline");
        if (!File.Exists(game)) throw new InvalidOperationException("the game's executable is not beside the bench: " + game);
        var empty = new List<double>();
        var played = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            var benchArgs = new List<string>();
            // Run through the dotnet host, the bench's own assembly goes first.
            if (Path.GetFileNameWithoutExtension(bench) == "dotnet") benchArgs.Add(Path.Combine(dir, "Blastline.Bench.dll"));
            benchArgs.Add("empty-window");
            double e = FirstFrame(bench, benchArgs);
            string data = Directory.CreateTempSubdirectory("blastline-start-").FullName;
            double g;
            try
            {
                g = FirstFrame(game, new List<string> { "--frames", "1", "--bench", "--data-dir", data });
            }
            finally
            {
                Directory.Delete(data, true);
            }
            empty.Add(e);
            played.Add(g);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "start-up round={0} empty_window_ms={1:0} game_ms={2:0}", r + 1, e, g));
        }
        double me = Median(empty), mg = Median(played);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "bench start-up rounds={0} empty_window_ms_p50={1:0} ({2:0} to {3:0}) game_first_frame_ms_p50={4:0} ({5:0} to {6:0}) ratio={7:0.00}",
            rounds, me, empty.Min(), empty.Max(), mg, played.Min(), played.Max(), me > 0 ? mg / me : 0));
    }

    /// <summary>Runs a child to its end and reads the first_frame_ms it reports.</summary>
    static double FirstFrame(string file, List<string> args)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var child = Process.Start(info) ?? throw new InvalidOperationException("could not start " + file);
        var error = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(60_000))
        {
            child.Kill(true);
            throw new TimeoutException(file + " did not finish in a minute");
        }
        foreach (var line in output.Split('\n'))
        {
            int at = line.IndexOf("first_frame_ms=", StringComparison.Ordinal);
            if (at < 0) continue;
            var rest = line.AsSpan(at + "first_frame_ms=".Length);
            int end = rest.IndexOf(' ');
            if (end >= 0) rest = rest[..end];
            if (double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)) return ms;
        }
        throw new InvalidOperationException(Path.GetFileName(file) + " reported no first frame (exit " + child.ExitCode + "): " + output + error.Result);
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
