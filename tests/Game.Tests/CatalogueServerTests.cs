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
        var doc = JsonReader.Parse(SampleCatalogue.Json("http://127.0.0.1:5180/"));
        var games = doc["games"];
        Assert.Equal(9, games.Count);
        var own = Enumerable.Range(0, games.Count).Select(i => games[i]).Single(g => g["packagename"].Text == SampleCatalogue.OwnPackageName);
        Assert.Equal(("1", "1", "1"), (own["BannerAd"].Text, own["Interstitial"].Text, own["Slider"].Text));
        var others = Enumerable.Range(0, games.Count).Select(i => games[i]).Where(g => g["packagename"].Text != SampleCatalogue.OwnPackageName).ToList();
        Assert.Equal(8, others.Select(g => g["GameName"].Text).Distinct().Count());
        foreach (var g in others)
        {
            foreach (var key in new[] { "icon", "image", "fullimage" })
                Assert.StartsWith("http://127.0.0.1:5180/img/", g[key].Text, StringComparison.Ordinal);
            Assert.StartsWith(GameSettings.Current.StoreHost + "/store/apps/details?id=", g["linkofgame"].Text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void EveryPictureIsAPngThatDecodes()
    {
        var sample = new SampleCatalogue();
        Assert.Equal(27, sample.ImagePaths.Count());
        var icon = ImageResult.FromMemory(sample.Image(SampleCatalogue.IconPath(0))!, ColorComponents.RedGreenBlueAlpha);
        var full = ImageResult.FromMemory(sample.Image(SampleCatalogue.FullPath(7))!, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((128, 128, 640, 360), (icon.Width, icon.Height, full.Width, full.Height));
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
