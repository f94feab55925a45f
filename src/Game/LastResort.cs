using Blastline.Engine;
using Blastline.Engine.Raylib;

namespace Blastline;

/// <summary>
/// What no part of the game caught: written to the log and the console in a few lines (the
/// type, the message, where it came from), and the game exits with status 1 instead of a
/// runtime trace and nothing in the log.
/// </summary>
public static class LastResort
{
    /// <summary>Frames of the stack trace worth a player's report.</summary>
    public const int TopFrames = 6;

    static int installed;

    /// <summary>Catches what escapes a thread other than the game's (once per process).</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Report(ex);
            else Log.Error("ERROR: the game stopped on an unexpected error: " + e.ExceptionObject);
            Log.CloseFile();
            Environment.Exit(1);
        };
    }

    /// <summary>Runs the game's part of the process; whatever escapes it is reported and gives status 1.</summary>
    public static int Guard(Func<int> run)
    {
        try
        {
            return run();
        }
        catch (WindowUnavailableException e)
        {
            Log.Error("ERROR: " + e.Message + "; to play without a window, run with --headless");
            return 1;
        }
        catch (Exception e)
        {
            Report(e);
            return 1;
        }
    }

    public static void Report(Exception e)
    {
        var text = new System.Text.StringBuilder("ERROR: the game stopped on an unexpected error: ");
        Describe(text, e);
        for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
        {
            text.Append("\n  caused by ");
            Describe(text, inner);
        }
        Log.Error(text.ToString());
    }

    static void Describe(System.Text.StringBuilder text, Exception e)
    {
        text.Append(e.GetType().FullName).Append(": ").Append(FirstLine(e.Message));
        if (e.StackTrace is not string trace) return;
        int frames = 0;
        foreach (var line in trace.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (frames++ == TopFrames)
            {
                text.Append("\n    ...");
                break;
            }
            text.Append("\n    ").Append(line);
        }
    }

    static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
