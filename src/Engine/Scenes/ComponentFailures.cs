using System.Diagnostics;
using System.Globalization;

namespace Blastline.Engine;

/// <summary>
/// Keeps a component that fails over and over from filling the log: its first failure in a
/// callback is logged with the whole trace, the repeats are only counted and summed up in one
/// line at most once a second. Counting a repeat allocates nothing.
/// </summary>
internal sealed class ComponentFailures
{
    /// <summary>Seconds between two lines about the same component and callback.</summary>
    public const double ReportInterval = 1.0;

    readonly List<FailureRecord> pending = new(8);

    /// <summary>Wall-clock seconds; tests put a clock of their own here.</summary>
    public Func<double> Clock { get; set; } = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public void Report(Component c, string where, Exception e)
    {
        var record = c.failures;
        while (record != null && !string.Equals(record.Where, where, StringComparison.Ordinal)) record = record.Next;
        if (record == null)
        {
            record = new FailureRecord(c.GetType().Name + " on " + c.Name, where) { Next = c.failures, LastLine = Clock() };
            c.failures = record;
            Log.Error(record.Label + " failed in " + where + ": " + e);
            return;
        }
        record.Repeats++;
        record.Last = e;
        if (!record.Pending)
        {
            record.Pending = true;
            pending.Add(record);
        }
    }

    /// <summary>End of frame: the repeats whose second is up get their line.</summary>
    public void Flush()
    {
        if (pending.Count == 0) return;
        double now = Clock();
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var r = pending[i];
            if (now - r.LastLine < ReportInterval) continue;
            WriteRepeats(r, now);
            pending.RemoveAt(i);
        }
    }

    /// <summary>Every repeat not yet reported, now (the run is ending).</summary>
    public void FlushAll()
    {
        double now = Clock();
        for (int i = 0; i < pending.Count; i++) WriteRepeats(pending[i], now);
        pending.Clear();
    }

    static void WriteRepeats(FailureRecord r, double now)
    {
        var last = r.Last;
        Log.Error(r.Label + " failed again in " + r.Where + " " + r.Repeats.ToString(CultureInfo.InvariantCulture)
            + (r.Repeats == 1 ? " time" : " times") + " in the last "
            + (now - r.LastLine).ToString("0.0", CultureInfo.InvariantCulture) + " s"
            + (last == null ? "" : " (last: " + last.GetType().Name + ": " + last.Message + ")"));
        r.Repeats = 0;
        r.Last = null;
        r.LastLine = now;
        r.Pending = false;
    }
}

/// <summary>One component's failures in one callback: made at the first, reused for every repeat.</summary>
internal sealed class FailureRecord
{
    public FailureRecord(string label, string where)
    {
        Label = label;
        Where = where;
    }

    public string Label { get; }

    public string Where { get; }

    public FailureRecord? Next;
    public int Repeats;
    public Exception? Last;
    public double LastLine;
    public bool Pending;
}
