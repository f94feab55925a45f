namespace Blastline.Engine;

/// <summary>Writes a whole file so that a crash or a power cut leaves either the old file or the new one.</summary>
internal static class AtomicFile
{
    public const string TempSuffix = ".tmp";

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
}
