using System.Runtime.InteropServices;

namespace Blastline.Engine.Raylib;

/// <summary>What the OpenGL driver says about itself, read once a context is current.</summary>
internal static partial class GlInfo
{
    const uint GL_RENDERER = 0x1F01;
    const uint GL_MAX_VIEWPORT_DIMS = 0x0D3A;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetStringLinux(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial IntPtr GetStringWindows(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegervLinux(uint name, int* data);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegervWindows(uint name, int* data);

    /// <summary>The largest viewport the driver draws into, or (0, 0) when it cannot be asked.</summary>
    public static unsafe (int Width, int Height) MaxViewport()
    {
        int* dims = stackalloc int[2];
        dims[0] = 0;
        dims[1] = 0;
        try
        {
            if (OperatingSystem.IsWindows()) GetIntegervWindows(GL_MAX_VIEWPORT_DIMS, dims);
            else if (OperatingSystem.IsLinux()) GetIntegervLinux(GL_MAX_VIEWPORT_DIMS, dims);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (0, 0);
        }
        return (Math.Max(0, dims[0]), Math.Max(0, dims[1]));
    }

    /// <summary>The renderer's name, or empty when the driver cannot be asked.</summary>
    public static string Renderer()
    {
        try
        {
            IntPtr p = OperatingSystem.IsWindows() ? GetStringWindows(GL_RENDERER)
                : OperatingSystem.IsLinux() ? GetStringLinux(GL_RENDERER)
                : IntPtr.Zero;
            return p == IntPtr.Zero ? "" : Marshal.PtrToStringAnsi(p) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>
    /// Before any window exists: will OpenGL draw on the processor? On Linux that is so when
    /// software rendering is forced or no graphics device node exists.
    /// </summary>
    public static bool LikelySoftware()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || !Directory.EnumerateFileSystemEntries("/dev/dri").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>A renderer that draws on the processor, where multisampling costs more than it gives.</summary>
    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);
}
