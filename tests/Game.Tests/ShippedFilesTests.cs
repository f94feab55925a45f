/*
 * Checks the files copied next to the game's binaries: that UiFonts.Find prefers the shipped
 * fonts, that it passes over unusable ones, and that GameIcon lists two real pictures of the right
 * size. The tests of bad and partial font sets build a fonts folder of their own under a temp root
 * and hand it to UiFonts, so the shipped files are only read. Find must run before the paths are
 * looked at.
 */
using Blastline.Engine;
using Blastline.Engine.Raylib;
using Blastline.Window;
using StbImageSharp;

namespace Blastline.Game.Tests;

/// <summary>What the game carries beside its executable: the UI's font and the window's icon.</summary>
public sealed class ShippedFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own empty root, and Dispose
    /// removes it afterwards.
    /// </summary>
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("blastline-shipped-");

    public void Dispose()
    {
        // A file still held open makes the delete fail with an IOException; that must not turn a
        // passed test into a failure.
        try { root.Delete(recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_fonts_beside_the_game_come_before_the_systems_own()
    {
        // Opened before Find, because the line checked below is logged during that call.
        using var log = MemoryLog.ForThisThread();
        var fonts = new UiFonts();
        fonts.Find();

        string regular = Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf");
        string bold = Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf");
        Assert.Equal(regular, fonts.RegularPath);
        Assert.Equal(bold, fonts.BoldPath);
        Assert.False(fonts.UsingDefaultFont);
        Assert.Contains("ui: font " + regular + ", bold " + bold, log.Lines);
        // Its licence travels with it.
        Assert.Contains("Bitstream Vera Fonts Copyright", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fonts", "LICENSE")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("cut off")]
    [InlineData("a picture")]
    public void A_shipped_font_that_cannot_be_used_gives_way_to_the_next_in_line(string fault)
    {
        string folder = Directory.CreateDirectory(Path.Combine(root.FullName, "fonts")).FullName;
        byte[] good = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"));
        // "missing" falls to the default and gives null, so nothing is written and the folder
        // stays empty. "cut off" keeps only the first 8 bytes of a good font.
        byte[]? broken = fault switch
        {
            "empty" => [],
            "cut off" => good[..8],
            "a picture" => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "icons", "blastline-64.png")),
            _ => null,
        };
        if (broken != null)
        {
            // Both weights get the same bad bytes, so neither can be taken from this folder.
            File.WriteAllBytes(Path.Combine(folder, "DejaVuSans.ttf"), broken);
            File.WriteAllBytes(Path.Combine(folder, "DejaVuSans-Bold.ttf"), broken);
        }

        var fonts = new UiFonts(folder);
        fonts.Find();

        // The system's font or raylib's own, never the broken file.
        Assert.False(fonts.RegularPath?.StartsWith(folder, StringComparison.Ordinal) ?? false, fonts.RegularPath);
        // A null path passes too: the null-conditional call yields null, which ?? turns into
        // false.
        Assert.False(fonts.BoldPath?.StartsWith(folder, StringComparison.Ordinal) ?? false, fonts.BoldPath);
    }

    [Fact]
    public void A_good_copy_in_the_folder_given_is_taken_for_the_weight_it_holds()
    {
        string folder = Directory.CreateDirectory(Path.Combine(root.FullName, "fonts")).FullName;
        File.Copy(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"), Path.Combine(folder, "DejaVuSans.ttf"));

        var fonts = new UiFonts(folder);
        fonts.Find();

        Assert.Equal(Path.Combine(folder, "DejaVuSans.ttf"), fonts.RegularPath);
        // No bold copy there: the bold comes from the system, or is the regular one.
        Assert.NotEqual(Path.Combine(folder, "DejaVuSans-Bold.ttf"), fonts.BoldPath);
    }

    [Fact]
    public void The_window_is_given_both_icon_sizes_from_beside_the_game()
    {
        Assert.Equal(
            [
                Path.Combine(AppContext.BaseDirectory, "icons", "blastline-64.png"),
                Path.Combine(AppContext.BaseDirectory, "icons", "blastline-256.png"),
            ],
            GameIcon.Files);
        // Zip pairs by position, 64 with the first file and 256 with the second; the equality
        // above has already fixed order and count.
        foreach (var (file, size) in GameIcon.Files.Zip([64, 256]))
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((size, size), (image.Width, image.Height));
            // A picture on a rounded tile: see-through in the corner, solid in the middle.
            Assert.Equal(0, image.Data[3]);
            // Four bytes a pixel, row by row, alpha last. For size 64 the middle is (32 * 64 + 32)
            // * 4 = 8320, so its alpha is byte 8323.
            int middle = ((size / 2) * size + size / 2) * 4;
            Assert.Equal(255, image.Data[middle + 3]);
        }
    }
}
