namespace Blastline.Engine;

/// <summary>
/// One running game per data folder: (name).lock, the game's name in lower case, held open with no sharing for the whole
/// run. The operating system drops the lock with the handle, so a killed run leaves none
/// behind; the file itself stays and means nothing on its own.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name for a game of that name.</summary>
    public static string FileNameFor(string appName) => appName.ToLowerInvariant() + ".lock";

    FileStream? stream;

    DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock. False only when another process holds it; a folder that cannot
    /// be made or written gives an empty lock, and the store and log cope with that folder later.
    /// </summary>
    public static bool TryTake(string folder, string appName, out DataFolderLock held)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var s = new FileStream(Path.Combine(folder, FileNameFor(appName)), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(s);
            return true;
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            held = new DataFolderLock(null);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            held = new DataFolderLock(null);
            return true;
        }
    }

    /// <summary>True when this run holds the lock (false for a folder that could not be written).</summary>
    public bool Held => stream != null;

    // A sharing violation, as opposed to a full disk or a missing folder: on Unix the failed
    // flock's errno (EWOULDBLOCK: 11 on Linux, 35 on the BSDs and macOS), on Windows
    // ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION.
    static bool HeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult is 11 or 35;
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
