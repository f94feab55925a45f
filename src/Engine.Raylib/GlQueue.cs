using System.Runtime.InteropServices;

namespace Blastline.Engine.Raylib;

/// <summary>The driver's queue of drawing, handed on without waiting for it.</summary>
internal static partial class GlQueue
{
    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void FlushLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFlush")]
    private static partial void FlushWindows();

    static bool unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsWindows());

    /// <summary>
    /// Sends what has been drawn so far on to be rasterised, and returns at once. A software
    /// renderer holds a frame's triangles until the frame ends and only then shares the pixels
    /// out among its threads; handed on in parts, the first part is filled in while the rest is
    /// still being sent. Nothing where the library cannot be reached.
    /// </summary>
    public static void Flush()
    {
        if (unavailable) return;
        try
        {
            if (OperatingSystem.IsWindows()) FlushWindows();
            else FlushLinux();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }
}
