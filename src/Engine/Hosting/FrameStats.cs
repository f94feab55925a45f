using System.Diagnostics;
using System.Globalization;

namespace Blastline.Engine;

/// <summary>
/// Per-frame timings and allocations of a run, summarised as the bench line. The frames are
/// kept in a ring made once at its full size, so a run of any length costs the same memory;
/// the figures cover the last <see cref="Capacity"/> frames. A capacity of 0 (what hosts
/// start with unless a bench asks) keeps nothing and only counts frames.
/// </summary>
public sealed class FrameStats
{
    /// <summary>About eighteen minutes at 60 fps, 2.5 MiB.</summary>
    public const int DefaultCapacity = 1 << 16;

    readonly double[] update;
    readonly double[] draw;
    readonly double[] frame;
    readonly long[] allocated;
    readonly int[] draws;
    readonly int[] triangles;
    readonly bool[] steady;
    double[]? sorted;

    public FrameStats(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        update = capacity == 0 ? Array.Empty<double>() : new double[capacity];
        draw = capacity == 0 ? Array.Empty<double>() : new double[capacity];
        frame = capacity == 0 ? Array.Empty<double>() : new double[capacity];
        allocated = capacity == 0 ? Array.Empty<long>() : new long[capacity];
        draws = capacity == 0 ? Array.Empty<int>() : new int[capacity];
        triangles = capacity == 0 ? Array.Empty<int>() : new int[capacity];
        steady = capacity == 0 ? Array.Empty<bool>() : new bool[capacity];
    }

    /// <summary>Frames the ring holds; 0 when timings are not kept.</summary>
    public int Capacity => update.Length;

    /// <summary>Whether the host should time its frames for this at all.</summary>
    public bool Keeps => Capacity > 0;

    /// <summary>Frames at the start that are left out of the figures (warm-up, first uploads).</summary>
    public int WarmupFrames { get; set; } = 60;

    /// <summary>Every frame added, kept or not.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// One frame: its update, draw and whole-frame times, the bytes it allocated, and the draw
    /// calls and triangles it sent to the graphics card (0 where nothing is drawn or counted).
    /// </summary>
    public void Add(double updateMs, double drawMs, double frameMs, long allocatedBytes, int drawCalls = 0, int triangleCount = 0)
        => Add(updateMs, drawMs, frameMs, allocatedBytes, drawCalls, triangleCount, steadyFrame: false);

    /// <summary>
    /// The same, saying whether the frame was steady: nothing spawned in it and no effect was
    /// used for the first time (see <see cref="GameEngine.Spawns"/>), so it should have allocated nothing.
    /// </summary>
    public void Add(double updateMs, double drawMs, double frameMs, long allocatedBytes, int drawCalls, int triangleCount, bool steadyFrame)
    {
        int cap = Capacity;
        if (cap > 0)
        {
            int i = (int)(Frames % cap);
            update[i] = updateMs;
            draw[i] = drawMs;
            frame[i] = frameMs;
            allocated[i] = allocatedBytes;
            draws[i] = drawCalls;
            triangles[i] = triangleCount;
            steady[i] = steadyFrame;
        }
        Frames++;
    }

    /// <summary>Milliseconds from the start of the run to its first drawn frame, when a host knows it (0: not known).</summary>
    public double FirstFrameMs { get; set; }

    /// <summary>Warm-up frames to skip; a short run keeps three quarters of its frames.</summary>
    long Skip => Frames >= 4L * WarmupFrames ? WarmupFrames : Frames / 4;

    /// <summary>The first frame (counted from the start of the run) the figures cover.</summary>
    long FirstCounted => Math.Max(Skip, Frames - Capacity);

    public double UpdateMedianMs => Percentile(update, 0.5);

    public double UpdateP99Ms => Percentile(update, 0.99);

    public double DrawMedianMs => Percentile(draw, 0.5);

    public double DrawP99Ms => Percentile(draw, 0.99);

    public double FrameMedianMs => Percentile(frame, 0.5);

    public double FrameP99Ms => Percentile(frame, 0.99);

    public double DrawCallsMedian => Percentile(draws, 0.5);

    public double TrianglesMedian => Percentile(triangles, 0.5);

    public double AllocPerFrame
    {
        get
        {
            long first = FirstCounted, n = Frames - first;
            if (n <= 0 || Capacity == 0) return 0;
            long sum = 0;
            for (long f = first; f < Frames; f++) sum += allocated[f % Capacity];
            return (double)sum / n;
        }
    }

    /// <summary>Steady frames among those covered, and how many of them allocated nothing.</summary>
    public (int Frames, int WithoutAllocation) SteadyFrames
    {
        get
        {
            long first = FirstCounted;
            int n = 0, clean = 0;
            for (long f = first; f < Frames && Capacity > 0; f++)
            {
                int i = (int)(f % Capacity);
                if (!steady[i]) continue;
                n++;
                if (allocated[i] == 0) clean++;
            }
            return (n, clean);
        }
    }

    /// <summary>Bytes allocated by the median and by the worst steady frame covered (0 without any).</summary>
    public (double Median, long Max) SteadyAllocation
    {
        get
        {
            long first = FirstCounted;
            int n = 0;
            long max = 0;
            sorted ??= new double[Math.Max(1, Capacity)];
            for (long f = first; f < Frames && Capacity > 0; f++)
            {
                int i = (int)(f % Capacity);
                if (!steady[i]) continue;
                sorted[n++] = allocated[i];
                max = Math.Max(max, allocated[i]);
            }
            if (n == 0) return (0, 0);
            Array.Sort(sorted, 0, n);
            return (sorted[Math.Clamp((int)Math.Ceiling(0.5 * n) - 1, 0, n - 1)], max);
        }
    }

    /// <summary>
    /// The steady frames' allocation, as keys to put after <see cref="BenchLine"/>: the median
    /// and the worst, and how many of them allocated nothing out of how many there were.
    /// </summary>
    public string SteadyKeys()
    {
        var (median, max) = SteadyAllocation;
        var (frames, clean) = SteadyFrames;
        return string.Format(CultureInfo.InvariantCulture, "alloc_steady_p50_bytes={0:0} alloc_steady_max_bytes={1} steady_frames_without_allocation={2}/{3}",
            median, max, clean, frames);
    }

    double Percentile(double[] values, double p) => Percentile(values, static v => v, p);

    double Percentile(int[] values, double p) => Percentile(values, static v => v, p);

    // Nearest rank over the frames covered; sorts a copy made once, at report time.
    double Percentile<T>(T[] values, Func<T, double> value, double p)
    {
        long first = FirstCounted;
        int n = (int)(Frames - first);
        if (n <= 0 || Capacity == 0) return 0;
        sorted ??= new double[Capacity];
        for (long f = first, k = 0; f < Frames; f++, k++) sorted[k] = value(values[f % Capacity]);
        Array.Sort(sorted, 0, n);
        int i = (int)Math.Ceiling(p * n) - 1;
        return sorted[Math.Clamp(i, 0, n - 1)];
    }

    /// <summary>
    /// The one line that scripts read after <c>--bench</c>. The fields after the peak memory came
    /// later; scripts that read the first ones by position still find them where they were.
    /// </summary>
    public string BenchLine()
    {
        var inv = CultureInfo.InvariantCulture;
        double fps = FrameMedianMs;
        fps = fps > 0 ? 1000.0 / fps : 0;
        long peak;
        using (var p = Process.GetCurrentProcess()) peak = p.PeakWorkingSet64;
        return string.Format(inv,
            "bench frames={0} update_p50_ms={1:0.000} update_p99_ms={2:0.000} draw_p50_ms={3:0.000} draw_p99_ms={4:0.000} fps_p50={5:0.0} alloc_per_frame_bytes={6:0} peak_rss_mb={7:0.0}"
            + " frame_p50_ms={8:0.000} frame_p99_ms={9:0.000} first_frame_ms={10:0} draws_p50={11:0} triangles_p50={12:0}",
            Frames, UpdateMedianMs, UpdateP99Ms, DrawMedianMs, DrawP99Ms,
            fps, AllocPerFrame, peak / (1024.0 * 1024.0),
            FrameMedianMs, FrameP99Ms, FirstFrameMs, DrawCallsMedian, TrianglesMedian);
    }
}
