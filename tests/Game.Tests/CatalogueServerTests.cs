/*
 * Checks the sample catalogue server's content without starting it: the JSON, the store pages and
 * the PNG pictures are produced by direct calls. The base address is passed in as text, and the
 * links are compared with it, so the catalogue, its pictures and its store pages must agree on one
 * host. One test also compares the built-in and the shipped game settings with that host. The last
 * test checks the checksum used in writing the pictures.
 */
using Blastline.CatalogueServer;
using Blastline.Engine;
using StbImageSharp;

namespace Blastline.Game.Tests;

/// <summary>The catalogue server's sample: what the game will find in it.</summary>
public class CatalogueServerTests
{
    [Fact]
    public void TheSampleListsEightGamesAndOurOwnSwitchesWithPicturesOnTheSameServer()
    {
        // The base is given with a trailing slash, and the addresses expected below have a single
        // slash after the port, so the join must not double it.
        var doc = JsonReader.Parse(SampleCatalogue.Json("http://127.0.0.1:5180/"));
        var games = doc["games"];
        // Eight games to promote plus our own entry, which carries the switches.
        Assert.Equal(9, games.Count);
        // Single throws when the entry is missing or listed twice, so this line also proves that
        // it is unique.
        var own = Enumerable.Range(0, games.Count).Select(i => games[i]).Single(g => g["packagename"].Text == SampleCatalogue.OwnPackageName);
        Assert.Equal(("1", "1", "1"), (own["BannerAd"].Text, own["Interstitial"].Text, own["Slider"].Text));
        var others = Enumerable.Range(0, games.Count).Select(i => games[i]).Where(g => g["packagename"].Text != SampleCatalogue.OwnPackageName).ToList();
        Assert.Equal(8, others.Select(g => g["GameName"].Text).Distinct().Count());
        foreach (var g in others)
        {
            foreach (var key in new[] { "icon", "image", "fullimage" })
                Assert.StartsWith("http://127.0.0.1:5180/img/", g[key].Text, StringComparison.Ordinal);
            Assert.Equal("http://127.0.0.1:5180/store/apps/details?id=" + g["packagename"].Text, g["linkofgame"].Text);
        }
    }

    [Fact]
    public void TheBuiltInAndShippedStoreHostIsOurOwnServer()
    {
        // Read from the test's output folder, so the settings file has to be copied there by the
        // build.
        var shipped = GameConfig.Load(Path.Combine(AppContext.BaseDirectory, GameConfig.FileName));
        foreach (var settings in new[] { new GameConfig(), shipped })
            Assert.Equal(("http://127.0.0.1:5180", "com.blastline.game", "Blastline Studio"), (settings.StoreHost, settings.StorePackageName, settings.DeveloperName));
    }

    [Fact]
    public void TheStorePagesNameTheGameOrListTheStudiosGamesAndEscapeTheId()
    {
        var (status, html) = StorePage.Details("http://127.0.0.1:5180", "com.blastline.neoncourier");
        Assert.Equal(200, status);
        Assert.StartsWith("<!DOCTYPE html>", html, StringComparison.Ordinal);
        Assert.Contains("<h1>Neon Courier</h1>", html);
        Assert.Contains("src=\"http://127.0.0.1:5180/img/full1.png\"", html);
        // The studio's name goes into a query string, so its space must come out as %20.
        Assert.Contains("href=\"http://127.0.0.1:5180/store/apps/developer?id=Blastline%20Studio\"", html);
        Assert.Contains("<h1>Blastline</h1>", StorePage.Details("http://127.0.0.1:5180", "com.blastline.game").Html);

        (status, html) = StorePage.Developer("http://127.0.0.1:5180/", "Blastline Studio");
        Assert.Equal(200, status);
        foreach (var g in SampleCatalogue.Games.Append(SampleCatalogue.Own))
            Assert.Contains("href=\"http://127.0.0.1:5180/store/apps/details?id=" + g.Package + "\"", html);

        // Holds the characters that matter in HTML text and in quoted attributes: angle brackets,
        // both kinds of quote and the ampersand. An unknown id is repeated on the 404 page, so
        // each has to arrive there as an entity.
        const string hostile = "<script>alert('x')</script>\"&";
        foreach (var page in new[] { StorePage.Details("http://127.0.0.1:5180", hostile), StorePage.Developer("http://127.0.0.1:5180", hostile) })
        {
            Assert.Equal(404, page.Status);
            Assert.DoesNotContain("<script>", page.Html);
            Assert.Contains("&lt;script&gt;alert(&#39;x&#39;)&lt;/script&gt;&quot;&amp;", page.Html);
        }
        Assert.Equal(404, StorePage.Details("http://127.0.0.1:5180", null).Status);
    }

    [Fact]
    public void EveryPictureIsAPngThatDecodes()
    {
        var sample = new SampleCatalogue();
        Assert.Equal(27, sample.ImagePaths.Count());
        var icon = ImageResult.FromMemory(sample.Image(SampleCatalogue.IconPath(0))!, ColorComponents.RedGreenBlueAlpha);
        var full = ImageResult.FromMemory(sample.Image(SampleCatalogue.FullPath(7))!, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((128, 128, 640, 360), (icon.Width, icon.Height, full.Width, full.Height));
        // Compares the red byte at x 10, y 10: with rows of 128 pixels and four bytes a pixel, the
        // offset is 4 * (10 * 128 + 10) = 5160. It differs between the first two icons, so they
        // are not one picture served twice.
        Assert.NotEqual(icon.Data[4 * (10 * 128 + 10)], ImageResult.FromMemory(sample.Image(SampleCatalogue.IconPath(1))!, ColorComponents.RedGreenBlueAlpha).Data[4 * (10 * 128 + 10)]);
        Assert.Null(sample.Image("/img/none.png"));
    }

    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("IEND", 0xAE426082u)]
    public void TheCrcIsThePngOne(string text, uint crc)
        => Assert.Equal(crc, SampleCatalogue.Png.Crc32(System.Text.Encoding.ASCII.GetBytes(text), 0xFFFFFFFFu) ^ 0xFFFFFFFFu);
}
