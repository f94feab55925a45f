using System.Runtime.InteropServices;

namespace Blastline.Engine.Raylib;

/// <summary>Texture storage raylib does not offer, set up straight through the system's OpenGL library.</summary>
internal static unsafe partial class GlTextures
{
    const uint GL_TEXTURE_2D = 0x0DE1, GL_DEPTH_COMPONENT = 0x1902, GL_UNSIGNED_SHORT = 0x1403, GL_NO_ERROR = 0;
    const int GL_DEPTH_COMPONENT16 = 0x81A5;

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindLinux(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static partial void ImageLinux(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial uint ErrorLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glBindTexture")]
    private static partial void BindWindows(uint target, uint texture);

    [LibraryImport("opengl32.dll", EntryPoint = "glTexImage2D")]
    private static partial void ImageWindows(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetError")]
    private static partial uint ErrorWindows();

    static void Bind(uint texture)
    {
        if (OperatingSystem.IsWindows()) BindWindows(GL_TEXTURE_2D, texture);
        else BindLinux(GL_TEXTURE_2D, texture);
    }

    static void Depth16(int width, int height)
    {
        if (OperatingSystem.IsWindows()) ImageWindows(GL_TEXTURE_2D, 0, GL_DEPTH_COMPONENT16, width, height, 0, GL_DEPTH_COMPONENT, GL_UNSIGNED_SHORT, null);
        else ImageLinux(GL_TEXTURE_2D, 0, GL_DEPTH_COMPONENT16, width, height, 0, GL_DEPTH_COMPONENT, GL_UNSIGNED_SHORT, null);
    }

    static uint Error() => OperatingSystem.IsWindows() ? ErrorWindows() : ErrorLinux();

    /// <summary>
    /// Gives a depth texture 16 bits a texel instead of the driver's usual 24 in 32: half the
    /// memory to clear, fill and read each frame. False, with the texture as it was, where the
    /// library or the format is not to be had.
    /// </summary>
    public static bool TryDepth16(uint texture, int width, int height)
    {
        if (texture == 0 || !(OperatingSystem.IsLinux() || OperatingSystem.IsWindows())) return false;
        try
        {
            // Errors from before are not ours to report.
            while (Error() != GL_NO_ERROR) { }
            Bind(texture);
            Depth16(width, height);
            bool ok = Error() == GL_NO_ERROR;
            Bind(0);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
