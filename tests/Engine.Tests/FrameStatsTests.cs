using Blastline.Engine;

namespace Blastline.Engine.Tests;

public class FrameStatsTests
{
    [Fact]
    public void The_bench_figures_are_the_median_and_99th_percentile_of_the_frames_kept()
    {
        var stats = new FrameStats { WarmupFrames = 0 };
        // 1..200 ms in a scrambled order; draw twice the update; 100 bytes a frame, 300 on every tenth.
        for (int i = 0; i < 200; i++)
        {
            int ms = (i * 73) % 200 + 1;
            stats.Add(ms, 2 * ms, 3 * ms, i % 10 == 0 ? 300 : 100);
        }

        Assert.Equal(100, stats.UpdateMedianMs);
        Assert.Equal(198, stats.UpdateP99Ms);
        Assert.Equal(200, stats.DrawMedianMs);
        Assert.Equal(396, stats.DrawP99Ms);
        Assert.Equal(120, stats.AllocPerFrame);
        Assert.StartsWith("bench frames=200 update_p50_ms=100.000 update_p99_ms=198.000 draw_p50_ms=200.000 draw_p99_ms=396.000 fps_p50=3.3 alloc_per_frame_bytes=120 ", stats.BenchLine());
    }

    [Fact]
    public void The_bench_line_ends_with_the_whole_frame_the_first_frame_and_what_was_drawn()
    {
        var stats = new FrameStats { WarmupFrames = 0, FirstFrameMs = 412.4 };
        // Frames of 1..100 ms; 150 draws and 40,000 triangles a frame, 900 and 250,000 on every tenth.
        for (int i = 0; i < 100; i++)
        {
            int ms = (i * 37) % 100 + 1;
            bool heavy = i % 10 == 0;
            stats.Add(0.5, ms - 0.5, ms, 0, heavy ? 900 : 150, heavy ? 250_000 : 40_000);
        }

        Assert.Equal(50, stats.FrameMedianMs);
        Assert.Equal(99, stats.FrameP99Ms);
        Assert.Equal(150, stats.DrawCallsMedian);
        Assert.Equal(40_000, stats.TrianglesMedian);
        Assert.EndsWith(" frame_p50_ms=50.000 frame_p99_ms=99.000 first_frame_ms=412 draws_p50=150 triangles_p50=40000", stats.BenchLine());
    }

    [Fact]
    public void A_full_ring_keeps_the_latest_frames_and_the_warm_up_is_left_out()
    {
        var ring = new FrameStats(capacity: 50) { WarmupFrames = 0 };
        for (int i = 1; i <= 1000; i++) ring.Add(i, 0, i, i);
        Assert.Equal(1000, ring.Frames);
        Assert.Equal(975, ring.UpdateMedianMs);   // frames 951..1000
        Assert.Equal(1000, ring.UpdateP99Ms);
        Assert.Equal(975.5, ring.AllocPerFrame);

        // 400 frames: the first 60 are warm-up; the slow ones among them count for nothing.
        var warm = new FrameStats();
        for (int i = 0; i < 400; i++) warm.Add(i < 60 ? 500 : 2, 0, 2, i < 60 ? 1_000_000 : 0);
        Assert.Equal(2, warm.UpdateP99Ms);
        Assert.Equal(0, warm.AllocPerFrame);
    }

    [Fact]
    public void A_long_headless_run_keeps_no_timings_unless_a_bench_asks()
    {
        var engine = new GameEngine();
        new SceneObject("Ticker").AddComponent<Probe>();
        var host = new HeadlessHost(engine);
        host.Run(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(200_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, host.Stats.Capacity);
        Assert.Equal(200_010, host.Stats.Frames);
        // Keeping timings cost 36 bytes a frame (7 MB here); what the runtime itself allocates now
        // and then on this thread (a few KB at most) is no growth.
        Assert.True(allocated < 64 * 1024, allocated + " bytes allocated over 200,000 frames");

        // Under a bench the store is made once, at its full size, and a run does not grow it.
        host.Stats = new FrameStats();
        host.Run(100);
        before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(100_000);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);
        Assert.Equal(100_100, host.Stats.Frames);
        Assert.True(host.Stats.UpdateP99Ms > 0);
    }
}
