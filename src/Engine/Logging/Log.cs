using System.Globalization;
using System.Text;

namespace Blastline.Engine;

/// <summary>
/// The game's info and error log: console, log.txt in the data folder, and any number of
/// in-memory sinks (tests read those). Safe to call from any thread.
/// In log.txt each line starts with its UTC time, and an error line then says "ERROR: " once:
/// <c>2026-12-24T01:02:03.456Z ERROR: text</c>, <c>2026-12-24T01:02:03.456Z text</c> for info.
/// The console and the sinks get the plain line.
/// </summary>
public static class Log
{
    public const string FileName = "log.txt";

    /// <summary>The previous run's log, kept so that a crash's log survives the next start.</summary>
    public const string PreviousFileName = "log.1.txt";

    const string ErrorTag = "ERROR: ";

    static readonly object Gate = new();
    static StreamWriter? file;
    static readonly List<ILogSink> Sinks = new();
    static readonly char[] Stamp = new char[32];

    /// <summary>Console output can be turned off for benches and noisy tests.</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string line) => Write(LogLevel.Info, line);

    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        lock (Gate)
        {
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.Out.WriteLine(line);
            }
            if (file != null)
            {
                try
                {
                    WriteStamped(file, level, line, DateTime.UtcNow);
                }
                catch (IOException)
                {
                    file = null; // a full or vanished disk must not take the game down
                }
            }
            for (int i = 0; i < Sinks.Count; i++) Sinks[i].Write(level, line);
        }
    }

    // Under the gate (the stamp buffer is shared); formats into it so a line costs no garbage.
    static void WriteStamped(TextWriter w, LogLevel level, string line, DateTime utc)
    {
        utc.TryFormat(Stamp, out int n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        w.Write(Stamp, 0, n);
        w.Write(' ');
        if (level == LogLevel.Error && !line.StartsWith(ErrorTag, StringComparison.Ordinal)) w.Write(ErrorTag);
        w.WriteLine(line);
    }

    /// <summary>
    /// Starts a fresh log.txt in the given folder, the last run's becoming log.1.txt; failures
    /// leave the log on the console only.
    /// </summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(folder);
                string path = Path.Combine(folder, FileName);
                KeepPrevious(path, Path.Combine(folder, PreviousFileName));
                var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
                file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine("log: cannot write log.txt in " + folder + ": " + e.Message);
            }
        }
    }

    static void KeepPrevious(string path, string previous)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, previous, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("log: cannot keep the last log as " + previous + ": " + e.Message);
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    static void CloseFileLocked()
    {
        file?.Dispose();
        file = null;
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) Sinks.Remove(sink);
    }
}

public enum LogLevel { Info, Error }

public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>Keeps every line written while it is attached; dispose to detach.</summary>
public sealed class MemoryLog : ILogSink, IDisposable
{
    readonly List<(LogLevel Level, string Line)> lines = new();
    readonly Func<bool>? filter;

    /// <summary>With a filter, only lines written while it answers true are kept (a test's own thread, say).</summary>
    public MemoryLog(Func<bool>? filter = null)
    {
        this.filter = filter;
        Log.AddSink(this);
    }

    /// <summary>A sink that keeps only the lines written on the calling thread.</summary>
    public static MemoryLog ForThisThread()
    {
        int id = Environment.CurrentManagedThreadId;
        return new MemoryLog(() => Environment.CurrentManagedThreadId == id);
    }

    public void Write(LogLevel level, string line)
    {
        if (filter != null && !filter()) return;
        lock (lines) lines.Add((level, line));
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.Select(l => l.Line).ToList(); }
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (lines) return lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList(); }
    }

    public bool Contains(string text)
    {
        lock (lines) return lines.Any(l => l.Line.Contains(text, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    public void Dispose() => Log.RemoveSink(this);
}
