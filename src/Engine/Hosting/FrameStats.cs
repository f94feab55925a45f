using System.Diagnostics;
using System.Globalization;

namespace Blastline.Engine;

/// <summary>Per-frame timings and allocations of a run, summarised as the bench line.</summary>
public sealed class FrameStats
{
    readonly List<double> update = new(4096);
    readonly List<double> draw = new(4096);
    readonly List<double> frame = new(4096);
    readonly List<long> allocated = new(4096);

    /// <summary>Frames at the start that are left out of the figures (warm-up, first uploads).</summary>
    public int WarmupFrames { get; set; } = 60;

    public int Frames { get; private set; }

    public void Add(double updateMs, double drawMs, double frameMs, long allocatedBytes)
    {
        Frames++;
        update.Add(updateMs);
        draw.Add(drawMs);
        frame.Add(frameMs);
        allocated.Add(allocatedBytes);
    }

    /// <summary>Warm-up frames to skip; a short run keeps three quarters of its frames.</summary>
    int Skip => Frames >= 4 * WarmupFrames ? WarmupFrames : Frames / 4;

    public double UpdateMedianMs => Percentile(update, 0.5);

    public double AllocPerFrame
    {
        get
        {
            int skip = Skip, n = allocated.Count - skip;
            if (n <= 0) return 0;
            long sum = 0;
            for (int i = skip; i < allocated.Count; i++) sum += allocated[i];
            return (double)sum / n;
        }
    }

    double Percentile(List<double> values, double p)
    {
        int skip = Skip;
        if (values.Count - skip <= 0) return 0;
        var sorted = values.Skip(skip).ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    /// <summary>The one line that scripts read after <c>--bench</c>.</summary>
    public string BenchLine()
    {
        var inv = CultureInfo.InvariantCulture;
        double fps = Percentile(frame, 0.5);
        fps = fps > 0 ? 1000.0 / fps : 0;
        long peak;
        using (var p = Process.GetCurrentProcess()) peak = p.PeakWorkingSet64;
        return string.Format(inv,
            "bench frames={0} update_p50_ms={1:0.000} update_p99_ms={2:0.000} draw_p50_ms={3:0.000} draw_p99_ms={4:0.000} fps_p50={5:0.0} alloc_per_frame_bytes={6:0} peak_rss_mb={7:0.0}",
            Frames, Percentile(update, 0.5), Percentile(update, 0.99), Percentile(draw, 0.5), Percentile(draw, 0.99),
            fps, AllocPerFrame, peak / (1024.0 * 1024.0));
    }
}
