/*
 * Checks WindowFile, which keeps the window's size, position and fullscreen flag in a JSON file
 * separate from the game's settings. Load reads the file, falling back to defaults if it is broken
 * and bringing sizes into range; ClampTo then fits the result to a monitor, and Save writes it
 * back. Tests either go through a temporary folder and load again, or build a WindowFile directly
 * when just the arithmetic matters.
 */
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
        // A null position means none has been saved, which differs from 0, a real coordinate.
        Assert.Null(first.X);
        first.Width = 1600;
        first.Height = 900;
        first.X = 120;
        // Negative coordinates are kept as they are on saving and loading; pulling the window back
        // onto a monitor is left to ClampTo.
        first.Y = -40;
        first.Fullscreen = true;
        Assert.True(first.IsDirty);
        first.Save();
        Assert.False(first.IsDirty);
        Assert.False(File.Exists(Path.Combine(folder.Path, WindowFile.FileName + ".tmp")));
        Assert.False(File.Exists(folder.Settings), "the window keeps out of the game's store");

        var second = WindowFile.Load(folder.Path);
        Assert.Equal((1600, 900, (int?)120, (int?)-40, true),
            (second.Width, second.Height, second.X, second.Y, second.Fullscreen));
        Assert.False(second.IsDirty);
    }

    /// <summary>
    /// One value of the wrong kind condemns the whole file here, while the settings store drops the
    /// single key and keeps the rest. 3000000000 counts as broken because it doesn't fit an int.
    /// </summary>
    [Theory]
    [InlineData("{\"width\": 1280,")]
    [InlineData("[1280, 720]")]
    [InlineData("{\"width\": \"wide\"}")]
    [InlineData("{\"width\": 3000000000}")]
    [InlineData("{\"height\": 720.5}")]
    [InlineData("{\"fullscreen\": 1}")]
    public void ABrokenFileIsKeptAsideLoggedAndTheDefaultsAreUsed(string text)
    {
        using var folder = new StorageTestFolder();
        string path = Path.Combine(folder.Path, WindowFile.FileName);
        File.WriteAllText(path, text);
        using var log = MemoryLog.ForThisThread();
        var file = WindowFile.Load(folder.Path);
        Assert.Equal((WindowFile.DefaultWidth, WindowFile.DefaultHeight, false),
            (file.Width, file.Height, file.Fullscreen));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "window.json.corrupt-*"));
        Assert.Matches(@"window\.json\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.False(File.Exists(path));
        var error = Assert.Single(log.Errors);
        Assert.Contains("window: " + path + " is broken", error);
        Assert.Contains(Path.GetFileName(aside), error);

        // The next save writes a good one beside it; the broken one stays as it was.
        file.Width = 1000;
        file.Save();
        Assert.Equal(1000, WindowFile.Load(folder.Path).Width);
        Assert.Equal(text, File.ReadAllText(aside));
    }

    /// <summary>
    /// Sizes that fit an int but are too large are cut to the limit without the file being treated
    /// as broken. Each side is limited by itself: 16385 becomes 16384 while 2000 stays.
    /// </summary>
    [Theory]
    // saved width, height -> what the file holds, within 640x360 .. 16384
    [InlineData(2147483647, 2147483647, 16384, 16384)]
    [InlineData(40000, 40000, 16384, 16384)]
    [InlineData(16385, 2000, 16384, 2000)]
    public void AHugeSavedSizeNeverReachesTheWindow(int w, int h, int ew, int eh)
    {
        using var folder = new StorageTestFolder();
        File.WriteAllText(Path.Combine(folder.Path, WindowFile.FileName), "{\"width\": " + w + ", \"height\": " + h + "}");
        var file = WindowFile.Load(folder.Path);
        Assert.Equal((ew, eh), (file.Width, file.Height));

        // Before the monitor is known the window opens no bigger than the default 1280x720 ...
        Assert.True(file.OpeningWidth is >= 640 and <= 1280 && file.OpeningHeight is >= 360 and <= 720,
            file.OpeningWidth + "x" + file.OpeningHeight);
        // ... and then takes no more than the monitor and the driver allow.
        var onMonitor = new WindowFile { Width = file.Width, Height = file.Height };
        onMonitor.ClampTo(0, 0, 1920, 1080, 16384, 16384);
        Assert.Equal((Math.Min(ew, 1920), Math.Min(eh, 1080)), (onMonitor.Width, onMonitor.Height));
        var smallDriver = new WindowFile { Width = file.Width, Height = file.Height };
        // Here the driver is the tighter limit: 16384 comes down to 4096 although the monitor is
        // 7680 wide, and a height of 2000 is left alone.
        smallDriver.ClampTo(0, 0, 7680, 4320, 4096, 4096);
        Assert.Equal((Math.Min(ew, 4096), Math.Min(eh, 4096)), (smallDriver.Width, smallDriver.Height));
    }

    [Fact]
    public void ValuesOutOfRangeAreBroughtInAndUnknownKeysIgnored()
    {
        using var folder = new StorageTestFolder();
        File.WriteAllText(Path.Combine(folder.Path, WindowFile.FileName),
            "{\"width\": 10, \"height\": -5, \"lookSensitivity\": 40, \"x\": null, \"theme\": \"dark\"}");
        var file = WindowFile.Load(folder.Path);
        // Width 10 and height -5 rise to the minimums, and a null x is read as no position rather
        // than as a broken value.
        Assert.Equal((WindowFile.MinWidth, WindowFile.MinHeight, (int?)null),
            (file.Width, file.Height, file.X));
    }

    /// <summary>
    /// Size is settled before position. In the third row the furthest left edge is 1920 - 1280 =
    /// 640 and the furthest top edge 1080 - 720 = 360. In the second the window shrinks to fill the
    /// monitor, which leaves 0,0 as the one place it fits.
    /// </summary>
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
    public void AFolderThatCannotBeWrittenIsLoggedOnceAndTriedAgain()
    {
        using var folder = new StorageTestFolder();
        string blocked = Path.Combine(folder.Path, "file-not-folder");
        // A file where the folder should be makes each save fail. Load must still return a usable
        // object, and it logs nothing, as the single error at the end shows.
        File.WriteAllText(blocked, "");
        using var log = MemoryLog.ForThisThread();
        var file = WindowFile.Load(blocked);
        file.Width = 1500;
        file.Save();
        file.Width = 1600;
        file.Save();
        Assert.Single(log.Errors, l => l.Contains("window: cannot write"));
        // Still dirty after two failed saves, so the latest width, 1600, isn't forgotten.
        Assert.True(file.IsDirty);

        File.Delete(blocked);
        // Save tries again on each call, with no waiting time. It also has to create the folder,
        // since deleting the blocking file left nothing at that path.
        file.Save();
        Assert.Equal(1600, WindowFile.Load(blocked).Width);
        Assert.Single(log.Errors);
        Assert.Contains(log.Lines, l => l.Contains("window: ") && l.Contains("written again"));
    }
}
