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

    const uint GL_VIEWPORT = 0x0BA2;
    const uint GL_FRAMEBUFFER_BINDING = 0x8CA6;

    /// <summary>
    /// The framebuffer drawn into now and its viewport (x, y, width, height), so a pass can draw
    /// into a texture of its own and go back to whatever target it was given. False when the
    /// driver cannot be asked.
    /// </summary>
    public static unsafe bool TryGetTarget(out uint framebuffer, out (int X, int Y, int Width, int Height) viewport)
    {
        int* v = stackalloc int[4];
        int fb = 0;
        framebuffer = 0;
        viewport = default;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                GetIntegervWindows(GL_FRAMEBUFFER_BINDING, &fb);
                GetIntegervWindows(GL_VIEWPORT, v);
            }
            else if (OperatingSystem.IsLinux())
            {
                GetIntegervLinux(GL_FRAMEBUFFER_BINDING, &fb);
                GetIntegervLinux(GL_VIEWPORT, v);
            }
            else return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (fb < 0 || v[2] <= 0 || v[3] <= 0) return false;
        framebuffer = (uint)fb;
        viewport = (v[0], v[1], v[2], v[3]);
        return true;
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
