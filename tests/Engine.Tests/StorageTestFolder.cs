namespace Blastline.Engine.Tests;

/// <summary>A fresh folder under the temp directory, removed when the test ends.</summary>
public sealed class StorageTestFolder : IDisposable
{
    public StorageTestFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "blastline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Settings => System.IO.Path.Combine(Path, SettingsStore.FileName);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
