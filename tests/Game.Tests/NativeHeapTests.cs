using System.Runtime.InteropServices;
using Blastline.Engine.Raylib;

namespace Blastline.Game.Tests;

/// <summary>
/// A frame's worth of small native blocks, freed and taken again, touches no fresh page once
/// the heap keeps its freed memory: what the driver does with its draw lists every frame.
/// </summary>
public class NativeHeapTests
{
    [StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct RUsage
    {
        public long UserSec, UserUsec, SystemSec, SystemUsec;
        public long MaxRss, Ixrss, Idrss, Isrss, MinorFaults, MajorFaults;
        public long Swaps, InBlock, OutBlock, MsgSnd, MsgRcv, Signals, VolCsw, InvolCsw;
    }

    [DllImport("libc.so.6")]
    static extern int getrusage(int who, out RUsage usage);

    const int RUSAGE_THREAD = 1;

    static long ThreadFaults() => getrusage(RUSAGE_THREAD, out var u) == 0 ? u.MinorFaults : -1;

    // Eight megabytes in 64 KB blocks, each written through, then all freed in reverse, as a
    // frame's bins are; the faults the last of several rounds costs.
    static long FaultsOfAFrame()
    {
        const int blocks = 128, size = 64 * 1024;
        var p = new nint[blocks];
        var ones = new byte[size];
        Array.Fill(ones, (byte)1);
        long faults = 0;
        for (int round = 0; round < 4; round++)
        {
            long before = ThreadFaults();
            for (int i = 0; i < blocks; i++)
            {
                p[i] = Marshal.AllocHGlobal(size); // malloc
                Marshal.Copy(ones, 0, p[i], size);
            }
            for (int i = blocks - 1; i >= 0; i--) Marshal.FreeHGlobal(p[i]);
            faults = ThreadFaults() - before;
        }
        return faults;
    }

    [Fact]
    public void Freed_frame_memory_stays_with_the_process_instead_of_faulting_back_in()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out _)) return; // glibc's allocator only
        // Run on a thread of its own: its heap is its own, and the faults counted are its own.
        long before = 0, after = 0;
        bool setHere = false;
        var t = new Thread(() =>
        {
            before = FaultsOfAFrame();
            // False when a window of this test run set it already: then both rounds are with it.
            setHere = NativeHeap.KeepFramesMemory();
            after = FaultsOfAFrame();
        });
        t.Start();
        t.Join();
        // Eight megabytes are 2,048 pages: given back each round, every one faults in again.
        if (setHere) Assert.True(before > 1000, $"without the setting a round faulted {before} pages");
        Assert.True(after < 50, $"with the setting a round faulted {after} pages");
    }
}
