using System.Runtime.InteropServices;

namespace Blastline.Engine.Raylib;

/// <summary>
/// Keeps the C heap's freed memory in the process between frames. A software OpenGL driver
/// allocates megabytes of small blocks for every frame's draw lists and frees them when the frame
/// is out; glibc's allocator then hands the top of its heap back to the system and takes it again
/// the next frame, and each page taken again costs a fault on first touch. Asking it to keep some
/// spare at the top and to trim only beyond a larger size takes that churn out of every frame,
/// for a few megabytes held.
/// </summary>
public static unsafe class NativeHeap
{
    // mallopt's parameter numbers, from glibc's malloc.h.
    const int M_TRIM_THRESHOLD = -1, M_TOP_PAD = -2;

    /// <summary>Spare kept at the heap's top when it grows or is trimmed.</summary>
    public const int TopPadBytes = 16 << 20;

    /// <summary>Free memory at the heap's top beyond which it is given back.</summary>
    public const int TrimThresholdBytes = 64 << 20;

    static int done;

    /// <summary>
    /// Sets the allocator once, before the window opens. Linux with glibc only; elsewhere, or
    /// where the C library has no mallopt, nothing changes. True when both settings took.
    /// </summary>
    public static bool KeepFramesMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Interlocked.Exchange(ref done, 1) == 1) return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out nint libc)) return false;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out nint f)) return false;
        var mallopt = (delegate* unmanaged[Cdecl]<int, int, int>)f;
        // mallopt answers 1 when it took the value.
        return mallopt(M_TOP_PAD, TopPadBytes) == 1 & mallopt(M_TRIM_THRESHOLD, TrimThresholdBytes) == 1;
    }
}
