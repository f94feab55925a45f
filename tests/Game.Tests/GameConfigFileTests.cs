/*
 * Writes a JSON settings file into a temporary folder, loads it with GameConfig.Load and compares
 * the result with expected values. Each test goes through Write and then Load: once with a file
 * that sets every value checked, then with files that set few, then with files that cannot be
 * used. xUnit builds a new instance for each case, so the constructor and Dispose give each case a
 * folder of its own.
 */
using Blastline.AdNetwork;

namespace Blastline.Game.Tests;

/// <summary>
/// The settings file beside the executable: every value in it is read, nested blocks too, and
/// what a person editing it by hand may write (comments, any case, a trailing comma) is taken.
/// A value the reader drops silently would leave the built-in one in force unnoticed.
/// </summary>
public sealed class GameConfigFileTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases apart, so Write can use the same fixed file name each time.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "blastline-config-" + Guid.NewGuid().ToString("N"));

    public GameConfigFileTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing a test that has
        // passed; exceptions other than IOException still surface.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    string Write(string json)
    {
        var path = Path.Combine(folder, "blastline.settings.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void EveryValueOfTheFileIsReadIncludingTheNestedBlocks()
    {
        // The text carries the tolerated slips on purpose: a comment, an all-lowercase key, and
        // trailing commas both inside a nested block and at the end.
        var c = GameConfig.Load(Write("""
            {
              // hand-edited
              "CatalogueUrl": "http://127.0.0.1:6001/a.json",
              "offlinecatalogueurl": "http://127.0.0.1:6001/b.json",
              "CurrentAppPackageName": "com.example.one",
              "StoreHost": "http://127.0.0.1:6001",
              "StorePackageName": "com.example.two",
              "DeveloperName": "Someone Else",
              "VidraAdId": "video-9",
              "Appid": "app~9",
              "BannerAdUnitId": "unit/b9",
              "InterstitialAdUnitId": "unit/i9",
              "RewardedAdUnit": "unit/r9",
              "Downloads": { "CatalogueMaxBytes": 1000, "PictureMaxBytes": 2000, "PictureMaxPixels": 3000, "MaxRedirects": 2, },
              "AdNetwork": {
                "FillRate": 0.25, "MinLoadSeconds": 0.5, "MaxLoadSeconds": 2, "ShowFailRate": 0.1,
                "VideoSeconds": 7, "SkipAfterSeconds": 4, "RewardedSeconds": 11, "CloseAfterSeconds": 2.5,
                "BannerRefreshSeconds": 40, "Seed": 77, "AutoDismiss": true
              },
            }
            """));

        Assert.Equal(
            ("http://127.0.0.1:6001/a.json", "http://127.0.0.1:6001/b.json", "com.example.one", "http://127.0.0.1:6001", "com.example.two", "Someone Else"),
            (c.CatalogueUrl, c.OfflineCatalogueUrl, c.CurrentAppPackageName, c.StoreHost, c.StorePackageName, c.DeveloperName));
        Assert.Equal(("video-9", "app~9", "unit/b9", "unit/i9", "unit/r9"),
            (c.VidraAdId, c.Appid, c.BannerAdUnitId, c.InterstitialAdUnitId, c.RewardedAdUnit));
        // The whole block is compared at once, which relies on the type having value equality. A
        // setting added to the type but missing from both the JSON and this initializer would
        // compare default with default and pass, so add it in both places.
        Assert.Equal(new DownloadLimits { CatalogueMaxBytes = 1000, PictureMaxBytes = 2000, PictureMaxPixels = 3000, MaxRedirects = 2 }, c.Downloads);
        Assert.Equal(new DemoAdNetworkOptions
        {
            FillRate = 0.25,
            MinLoadSeconds = 0.5,
            MaxLoadSeconds = 2,
            ShowFailRate = 0.1,
            VideoSeconds = 7,
            SkipAfterSeconds = 4,
            RewardedSeconds = 11,
            CloseAfterSeconds = 2.5,
            BannerRefreshSeconds = 40,
            Seed = 77,
            AutoDismiss = true,
        }, c.AdNetwork);
    }

    [Theory]
    [InlineData("""{ "DeveloperName": "Only This" }""")]
    [InlineData("""{ "DeveloperName": "Only This", "Downloads": null, "Unknown": [1, 2] }""")]
    public void WhatTheFileLeavesOutKeepsItsBuiltInValue(string json)
    {
        // In the second case a null block must count as absent, or reading
        // Downloads.CatalogueMaxBytes below would throw; the unknown key must be skipped without
        // spoiling the rest.
        var c = GameConfig.Load(Write(json));
        Assert.Equal("Only This", c.DeveloperName);
        Assert.Equal("http://127.0.0.1:5180/games/getjson", c.CatalogueUrl);
        Assert.Equal(4194304, c.Downloads.CatalogueMaxBytes);
        Assert.Equal(0.8, c.AdNetwork.FillRate);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "Downloads": { "CatalogueMaxBytes": "lots" } }""")]
    [InlineData("[1, 2, 3]")]
    public void ABrokenFileGivesTheBuiltInValues(string json)
    {
        // The three inputs fail differently: broken syntax, a wrong type inside a nested block,
        // and valid JSON whose root is not an object. Load must not throw for any of them.
        var c = GameConfig.Load(Write(json));
        Assert.Equal(("Blastline Studio", 4194304L), (c.DeveloperName, c.Downloads.CatalogueMaxBytes));
    }
}
