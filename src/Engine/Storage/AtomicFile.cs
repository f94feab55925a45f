using System.Globalization;

namespace Blastline.Engine;

/// <summary>Writes a whole file so that a crash or a power cut leaves either the old file or the new one.</summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string CorruptInfix = ".corrupt-";

    /// <summary>Temp file, flushed to disk, renamed over the target. Throws what the disk throws, leaving no temp file.</summary>
    public static void Write(string path, byte[] bytes)
    {
        string temp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { }
            throw;
        }
    }

    /// <summary>
    /// A free name to keep a broken file under: the path, ".corrupt-" and the UTC time, with a
    /// counter when two break in the same second.
    /// </summary>
    public static string CorruptName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string name = path + CorruptInfix + stamp;
        for (int n = 1; File.Exists(name); n++) name = path + CorruptInfix + stamp + "-" + n;
        return name;
    }
}
