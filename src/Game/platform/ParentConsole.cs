using System.Runtime.InteropServices;

namespace Blastline;

/// <summary>
/// On Windows the game is a windowed program, which starts with no console: run from a
/// terminal, `--help` and the error lines would go nowhere. It borrows the terminal it was
/// started from, if any, unless its output is already going to a file or a pipe.
/// </summary>
public static class ParentConsole
{
    const int AttachParentProcess = -1;
    const int StdOutputHandle = -11;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        var output = GetStdHandle(StdOutputHandle);
        if (output != IntPtr.Zero && output != new IntPtr(-1)) return; // redirected: keep it so
        _ = AttachConsole(AttachParentProcess);
    }

    [DllImport("kernel32.dll")]
    static extern int AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    static extern IntPtr GetStdHandle(int handle);
}
