using Blastline.CatalogueServer;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The smaller catalogue clients where the game carries them, against the sample catalogue.</summary>
public sealed class CataloguePlacementTests : IDisposable
{
    readonly SampleCatalogueServer server = new();
    readonly IDisposable settings;

    public CataloguePlacementTests()
    {
        ClassWideValues.ResetAll();
        settings = server.UseForGame();
    }

    public void Dispose()
    {
        settings.Dispose();
        server.Dispose();
        ClassWideValues.ResetAll();
    }

    // Requests complete on other threads: give each frame a moment.
    static bool RunUntil(MenuGame game, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++)
        {
            game.Frames(1);
            Thread.Sleep(1);
        }
        return done();
    }

    [Fact]
    public void TheShopsMoreGamesStripComesOnOnceItsSliderPicturesAreIn()
    {
        var game = new MenuGame(SceneNames.InappScene);
        Assert.False(game.Active("MoreGames"));
        Assert.True(RunUntil(game, () => game.Active("MoreGames"), 20f));
        Assert.True(CallForSliderImages.Fetched);
        Assert.Equal(SampleCatalogue.Games.Count, CallForSliderImages.parseJSON.BackImages!.Count);
    }

    [Fact]
    public void TheLoadingScreensIconButtonShowsTheFirstGameAndOpensItsPage()
    {
        var game = new MenuGame(SceneNames.Loading, 1, (StoredKeys.Tutorial, 0));
        var icon = game.Find(ObjectNames.CPButton);
        Assert.True(RunUntil(game, () => icon.GetComponent<UiImage>()!.Sprite != VariantPlacements.EmptyTile, 30f));
        game.Click(ObjectNames.CPButton);
        var platform = (NullPlatform)game.Engine.Platform;
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=" + SampleCatalogue.Games[0].Package }, platform.OpenedUrls);
        Assert.Equal(SceneNames.Loading, game.Scene);
    }

    [Fact]
    public void TheWonPanelsPromotionStripRunsItsClientWhenThePanelShowsIt()
    {
        var game = new MenuGame(SceneNames.Zombie, 2, (StoredKeys.SecondCurrentLevel, 1), (StoredKeys.Medikit_Start, 1));
        CallForData.Fetched = true; // the panels show their promotion only once the main catalogue is in
        var won = game.Find("GameManager").GetComponent<GameAllFunctions>()!.MissionComplete!;
        Assert.Equal(2, game.Engine.Roots.Sum(r => r.GetComponentsInChildren<CrossPromoDataCall>(includeInactive: true).Length));
        Assert.Empty(server.Requests);
        level_setting.missiontime = 1f;
        Assert.True(RunUntil(game, () => won.ActiveSelf, 5f));
        Assert.True(RunUntil(game, () => CrossPromoDataCall.InterstitialAdsCP, 40f));
        var strip = won.GetComponentInChildren<CrossPromoDataCall>()!;
        Assert.True(strip.CPShort!.ActiveSelf && strip.CrossPromotionScroller!.ActiveSelf);
        Assert.Equal(1, server.Count("/games/getjson"));
    }
}
