using System.Text;

namespace Blastline.Engine;

/// <summary>
/// The game's info and error log: console, log.txt in the data folder, and any number of
/// in-memory sinks (tests read those). Safe to call from any thread.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;
    static readonly List<ILogSink> Sinks = new();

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
                    file.Write(level == LogLevel.Error ? "E " : "I ");
                    file.WriteLine(line);
                }
                catch (IOException)
                {
                    file = null; // a full or vanished disk must not take the game down
                }
            }
            for (int i = 0; i < Sinks.Count; i++) Sinks[i].Write(level, line);
        }
    }

    /// <summary>Starts a fresh log.txt in the given folder; failures leave the log on the console only.</summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(folder);
                var stream = new FileStream(Path.Combine(folder, "log.txt"), FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
                file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine("log: cannot write log.txt in " + folder + ": " + e.Message);
            }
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
