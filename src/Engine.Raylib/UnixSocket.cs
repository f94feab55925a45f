using System.Runtime.InteropServices;
using System.Text;

namespace Blastline.Engine.Raylib;

/// <summary>
/// Whether something listens on a local socket, asked of the C library directly: the
/// runtime's own sockets take some 15 ms to load and set up, all of it before the window opens.
/// </summary>
internal static unsafe partial class UnixSocket
{
    const int AfUnix = 1, SockStream = 1, SockCloexec = 0x80000, Interrupted = 4;

    // struct sockaddr_un on Linux: the family, then 108 bytes of path.
    const int PathAt = 2, PathRoom = 108;

    [LibraryImport("libc.so.6", EntryPoint = "socket")]
    private static partial int Socket(int domain, int type, int protocol);

    [LibraryImport("libc.so.6", EntryPoint = "connect", SetLastError = true)]
    private static partial int Connect(int fd, byte* address, uint length);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);

    /// <summary>
    /// True when a server accepts a connection on the path (a leading NUL names one in Linux's
    /// abstract namespace), false when none does; null where the C library cannot be asked
    /// this way (another system, or a C library of another name), for the caller's own way.
    /// </summary>
    public static bool? Answers(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        int length = Encoding.UTF8.GetByteCount(path);
        if (length == 0 || length >= PathRoom) return false;
        byte* address = stackalloc byte[PathAt + PathRoom];
        new Span<byte>(address, PathAt + PathRoom).Clear();
        *(ushort*)address = AfUnix;
        Encoding.UTF8.GetBytes(path, new Span<byte>(address + PathAt, PathRoom));
        // An abstract name is exactly its bytes; a file's path ends at its NUL.
        uint size = (uint)(PathAt + length + (path[0] == '\0' ? 0 : 1));
        try
        {
            int fd = Socket(AfUnix, SockStream | SockCloexec, 0);
            if (fd < 0) return null;
            try
            {
                // A signal may cut the wait short: the question is asked again.
                for (int tries = 0; ; tries++)
                {
                    if (Connect(fd, address, size) == 0) return true;
                    if (Marshal.GetLastPInvokeError() != Interrupted || tries == 3) return false;
                }
            }
            finally
            {
                Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
