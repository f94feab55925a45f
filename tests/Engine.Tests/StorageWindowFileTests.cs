using Blastline.Engine;

namespace Blastline.Engine.Tests;

public class StorageWindowFileTests
{
    [Fact]
    public void WhatIsSavedIsReadBackInTheNextRun()
    {
        using var folder = new StorageTestFolder();
        var first = WindowFile.Load(folder.Path);
        Assert.Equal(WindowFile.DefaultWidth, first.Width);
        Assert.Null(first.X);
        first.Width = 1600;
        first.Height = 900;
        first.X = 120;
        first.Y = -40;
        first.Fullscreen = true;
        first.LookSensitivity = 1.75f;
        first.InvertLook = true;
        Assert.True(first.IsDirty);
        first.Save();
        Assert.False(first.IsDirty);
        Assert.False(File.Exists(Path.Combine(folder.Path, WindowFile.FileName + ".tmp")));
        Assert.False(File.Exists(folder.Settings), "the window keeps out of the game's store");

        var second = WindowFile.Load(folder.Path);
        Assert.Equal((1600, 900, (int?)120, (int?)-40, true, 1.75f, true),
            (second.Width, second.Height, second.X, second.Y, second.Fullscreen, second.LookSensitivity, second.InvertLook));
        Assert.False(second.IsDirty);
    }

    [Theory]
    [InlineData("{\"width\": 1280,")]
    [InlineData("[1280, 720]")]
    [InlineData("{\"width\": \"wide\"}")]
    [InlineData("{\"fullscreen\": 1}")]
    [InlineData("{\"lookSensitivity\": true}")]
    public void ABrokenFileIsLoggedAndTheDefaultsAreUsed(string text)
    {
        using var folder = new StorageTestFolder();
        string path = Path.Combine(folder.Path, WindowFile.FileName);
        File.WriteAllText(path, text);
        using var log = MemoryLog.ForThisThread();
        var file = WindowFile.Load(folder.Path);
        Assert.Equal((WindowFile.DefaultWidth, WindowFile.DefaultHeight, false, 1f, false),
            (file.Width, file.Height, file.Fullscreen, file.LookSensitivity, file.InvertLook));
        Assert.Contains(log.Errors, l => l.Contains("window: ") && l.Contains(path) && l.Contains("broken"));

        // The next save replaces it with a good one.
        file.Width = 1000;
        file.Save();
        Assert.Equal(1000, WindowFile.Load(folder.Path).Width);
    }

    [Fact]
    public void ValuesOutOfRangeAreBroughtInAndUnknownKeysIgnored()
    {
        using var folder = new StorageTestFolder();
        File.WriteAllText(Path.Combine(folder.Path, WindowFile.FileName),
            "{\"width\": 10, \"height\": -5, \"lookSensitivity\": 40, \"x\": null, \"theme\": \"dark\"}");
        var file = WindowFile.Load(folder.Path);
        Assert.Equal((WindowFile.MinWidth, WindowFile.MinHeight, WindowFile.MaxLookSensitivity, (int?)null),
            (file.Width, file.Height, file.LookSensitivity, file.X));
    }

    [Theory]
    // width, height, x, y on a 1920x1080 monitor at (0,0) -> expected
    [InlineData(1280, 720, 100, 100, 1280, 720, 100, 100)]
    [InlineData(2560, 1440, 100, 100, 1920, 1080, 0, 0)]
    [InlineData(1280, 720, 3000, 900, 1280, 720, 640, 360)]
    [InlineData(1280, 720, -500, -20, 1280, 720, 0, 0)]
    public void TheWindowIsKeptOnItsMonitor(int w, int h, int x, int y, int ew, int eh, int ex, int ey)
    {
        var file = new WindowFile { Width = w, Height = h, X = x, Y = y };
        file.ClampTo(0, 0, 1920, 1080);
        Assert.Equal((ew, eh, (int?)ex, (int?)ey), (file.Width, file.Height, file.X, file.Y));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsLoggedNotThrown()
    {
        using var folder = new StorageTestFolder();
        string blocked = Path.Combine(folder.Path, "file-not-folder");
        File.WriteAllText(blocked, "");
        using var log = MemoryLog.ForThisThread();
        var file = WindowFile.Load(blocked);
        file.Width = 1500;
        file.Save();
        Assert.Contains(log.Errors, l => l.Contains("window: cannot write"));
    }
}
