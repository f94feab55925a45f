/*
 * Checks what WindowFile.Load puts into a MouseLook from window.json and what Save writes back.
 * Each test writes its own text into a temporary folder, loads it, then compares the loaded values
 * and, where it matters, the files left on disk. The constructor makes the folder under a fresh
 * GUID and Dispose removes it, so a file kept aside by one case can't be counted by another.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The mouse-look choices ride in window.json, in the keys earlier runs wrote there.</summary>
public sealed class MouseLookFileTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "blastline-look-" + Guid.NewGuid().ToString("N"));

    public MouseLookFileTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    string FilePath => Path.Combine(folder, "window.json");

    [Fact]
    public void A_window_file_from_an_earlier_run_keeps_its_mouse_look_and_is_written_back_alike()
    {
        const string earlier = "{\"width\": 1600, \"height\": 900, \"x\": 120, \"y\": -40, \"fullscreen\": true, \"lookSensitivity\": 1.75, \"invertLook\": true}\n";
        File.WriteAllText(FilePath, earlier);
        var look = new MouseLook();
        var file = WindowFile.Load(folder, look);
        Assert.Equal((1600, 900, true, 1.75f, true), (file.Width, file.Height, file.Fullscreen, look.Sensitivity, look.Invert));

        // Only the MouseLook passed to Load is changed here, so the 2.5 found on disk shows that
        // Save reads from that same object.
        look.Sensitivity = 2.5f;
        file.MarkChanged();
        file.Save();
        // The whole text is compared, so key order, spacing, the final newline and the untested x
        // and y must survive the round trip.
        Assert.Equal(earlier.Replace("1.75", "2.5"), File.ReadAllText(FilePath));
        var again = new MouseLook();
        WindowFile.Load(folder, again);
        Assert.Equal((2.5f, true), (again.Sensitivity, again.Invert));
    }

    [Theory]
    [InlineData("{\"lookSensitivity\": true}")]
    [InlineData("{\"lookSensitivity\": \"fast\"}")]
    [InlineData("{\"invertLook\": 1}")]
    public void A_broken_mouse_look_breaks_the_file_and_the_defaults_are_used(string text)
    {
        File.WriteAllText(FilePath, text);
        using var log = MemoryLog.ForThisThread();
        var look = new MouseLook();
        WindowFile.Load(folder, look);
        Assert.Equal((1f, false), (look.Sensitivity, look.Invert));
        var aside = Assert.Single(Directory.GetFiles(folder, "window.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains("window: " + FilePath + " is broken", Assert.Single(log.Errors));
    }

    [Theory]
    [InlineData("40", 3f)]
    [InlineData("0", 0.25f)]
    [InlineData("-2", 0.25f)]
    public void A_sensitivity_out_of_range_is_brought_in(string saved, float expected)
    {
        File.WriteAllText(FilePath, "{\"width\": 10, \"lookSensitivity\": " + saved + "}");
        var look = new MouseLook();
        var file = WindowFile.Load(folder, look);
        // The width is brought in by the same load: 10 comes back as 640.
        Assert.Equal((640, expected), (file.Width, look.Sensitivity));
    }
}
