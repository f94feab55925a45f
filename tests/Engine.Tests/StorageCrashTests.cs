/*
 * Starts the probe process sixteen times on one shared folder, kills it after a short delay and
 * checks the settings file it leaves. Each round reads the raw JSON first and only then opens it
 * through SettingsStore, since opening may tidy the folder.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Blastline.Engine.Tests;

/// <summary>
/// A child process writes settings frame after frame and is killed at a random moment; what is
/// on disk must always be one whole snapshot.
/// </summary>
public class StorageCrashTests
{
    /// <summary>
    /// Handed to the probe as an argument, so writer and checker agree on the number of keys.
    /// </summary>
    const int KeyCount = 4000;

    [Fact]
    public void Killing_the_game_mid_write_leaves_a_whole_snapshot()
    {
        using var folder = new StorageTestFolder();
        // The fixed seed repeats the delays, but where the kill lands still depends on the
        // machine's timing.
        var random = new Random(1234);
        int lastStep = 0;
        for (int round = 1; round <= 16; round++)
        {
            using (var child = StartProbe(folder.Path, round))
            {
                // Blocks until the probe prints a line; if it exits without one, this is null and
                // the check fails.
                string? first = child.StandardOutput.ReadLine();
                Assert.Equal("ready", first);
                Thread.Sleep(random.Next(0, 120));
                child.Kill(entireProcessTree: true);
                // The file is read only once the process is gone, so nothing can still be writing.
                child.WaitForExit();
            }

            // The file as it is, read the way a fresh start reads it.
            var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder.Path, SettingsStore.FileName)));
            var root = doc.RootElement;
            Assert.Equal(JsonValueKind.Object, root.ValueKind);
            Assert.Equal(round, root.GetProperty("Round").GetInt32());
            int value = root.GetProperty("Key0").GetInt32();
            // Values are a step number times 7919, so step 3 would be 23757.
            Assert.True(value > 0 && value % 7919 == 0, "value " + value);
            // One differing key would mean two snapshots were mixed.
            for (int k = 0; k < KeyCount; k++) Assert.Equal(value, root.GetProperty("Key" + k).GetInt32());
            // The extra entry is Round.
            Assert.Equal(KeyCount + 1, root.EnumerateObject().Count());
            lastStep = value / 7919;

            // Opening it is clean: no error, same snapshot, any temp file dropped.
            using var log = MemoryLog.ForThisThread();
            var store = SettingsStore.Open(folder.Path);
            Assert.Empty(log.Errors);
            Assert.Equal(value, store.GetInt("Key" + (KeyCount - 1)));
            Assert.Equal(round, store.GetInt("Round"));
            Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
            Assert.Empty(Directory.GetFiles(folder.Path, "*corrupt*"));
        }
        Assert.True(lastStep >= 1);
    }

    static Process StartProbe(string folder, int round)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "Blastline.StoreCrashProbe.dll");
        Assert.True(File.Exists(probe), "probe not built next to the tests: " + probe);
        // An unset or empty variable falls back to the dotnet found on the path.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(probe);
        info.ArgumentList.Add(folder);
        info.ArgumentList.Add(round.ToString(System.Globalization.CultureInfo.InvariantCulture));
        info.ArgumentList.Add(KeyCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the probe");
    }
}
