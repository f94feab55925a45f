/*
 * Runs the smaller catalogue clients inside whole game scenes, with a local sample server
 * answering their requests. The constructor resets the class-wide values and then points the game
 * at that server; a test opens a scene, advances frames until a placement appears, and clicks it
 * or checks what was requested. Fetched flags and parsed lists are static, so they outlive a scene
 * and would leak into the next test without the resets at both ends. RunUntil is the bridge
 * between simulated frames and replies that arrive in real time.
 */
using Blastline.CatalogueServer;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The smaller catalogue clients where the game carries them, against the sample catalogue.</summary>
public sealed class CataloguePlacementTests : IDisposable
{
    readonly TestHttpServer server = SampleCatalogueSite.Start();
    readonly IDisposable settings;

    public CataloguePlacementTests()
    {
        ClassWideValues.ResetAll();
        settings = server.UseForGame();
    }

    public void Dispose()
    {
        // The settings are put back while the server still listens, and the static values are
        // cleared last, after both are gone.
        settings.Dispose();
        server.Dispose();
        ClassWideValues.ResetAll();
    }

    // Requests complete on other threads: give each frame a moment.
    static bool RunUntil(HeadlessGame game, Func<bool> done, float seconds)
    {
        // The limit counts frames at 60 to the second: 20f allows 1200 frames, with at least a
        // millisecond's sleep after each. The condition is tested before a frame and once more on
        // return, so one that becomes true on the last frame still passes.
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
        var game = HeadlessGame.Menu(SceneNames.InappScene);
        Assert.False(game.Active("MoreGames"));
        Assert.True(RunUntil(game, () => game.Active("MoreGames"), 20f));
        Assert.True(CallForSliderImages.Fetched);
        // BackImages holds one sprite per listed game, so our own entry adds none.
        Assert.Equal(SampleCatalogue.Games.Count, CallForSliderImages.parseJSON.BackImages!.Count);
    }

    [Fact]
    public void TheListPanelsCloseHidesTheListAndSeeAllBringsItBackFilled()
    {
        var game = HeadlessGame.Menu(SceneNames.MainMenu);
        var client = game.Find(nameof(CallForData)).GetComponent<CallForData>()!;
        Assert.True(RunUntil(game, () => client.JSONHandler!.GetComponent<JsonScrollHandler>()!.Enabled && game.Active("CPShort"), 30f));
        game.Run(4f); // the cover lifts
        var scroller = client.CrossPromotionScroller!;
        game.Click("CPShortAll");
        Assert.True(game.Active("CPPanel") && scroller.ActiveInHierarchy);
        // More than Count - 1 means at least Count, so the wait ends once the last game has its
        // item.
        Assert.True(RunUntil(game, () => scroller.Transform.Find("Content")!.ChildCount > SampleCatalogue.Games.Count - 1, 20f));

        game.Click("CPClose");
        Assert.False(game.Active("CPPanel"));
        Assert.False(scroller.ActiveSelf);
        game.Click("CPShortAll");
        Assert.True(scroller.ActiveInHierarchy);
        // An exact count this time: reopening the list must not append a second set of items.
        Assert.Equal(SampleCatalogue.Games.Count, scroller.Transform.Find("Content")!.ChildCount);

        // Done with the other games: the panel's play goes on to the shop.
        game.Click("CPPlay");
        // The click only asks for the new scene; a frame has to pass before the scene's name
        // changes.
        game.Frames(1);
        Assert.Equal("InappScene", game.Scene);
    }

    [Theory]
    [InlineData("ClassicMode", "ClassicLevels", SceneNames.Classic)]
    [InlineData("ZombieMode", "ZombieLevels", SceneNames.Zombie)]
    public void TheLevelGridsTileComesOnWithTheFirstGamesIconOpensItsPageAndTheLoadingScreenHasNone(string mode, string gridName, string play)
    {
        var game = HeadlessGame.Menu(SceneNames.LevelManager, 0, (StoredKeys.Tutorial, 1));
        game.Click(mode);
        var tile = game.Find(gridName).Transform.Find("CPFrame")!.Object;
        Assert.False(tile.ActiveSelf); // no empty tile while the icons load
        Assert.True(RunUntil(game, () => tile.ActiveSelf, 30f));
        // A downloaded sprite is named after its address, which shows that the tile carries the
        // first game's icon and not merely some picture.
        Assert.Equal(server.Url("/img/icon0.png"), game.Find(ObjectNames.CPButton).GetComponent<UiImage>()!.Sprite!.Name);
        Assert.Equal(1, server.Count("/things/bJK7.json"));
        game.Click(ObjectNames.CPButton);
        var platform = (NullPlatform)game.Engine.Platform;
        Assert.Equal(new[] { server.BaseUrl + "/store/apps/details?id=com.blastline.rustharbor" }, platform.OpenedUrls);

        // A normal visit of the loading screen: three seconds, and no tile of its own.
        game.Click("Level1");
        game.Frames(2);
        Assert.Equal(SceneNames.Loading, game.Scene);
        Assert.False(game.Active("CPFrame") || game.Active(ObjectNames.CPButton));
        // The limit is just above the three-second wait, so a screen that lingered for a promotion
        // would fail here.
        Assert.True(game.RunUntil(() => game.Scene == play, 3.1f));
    }

    [Fact]
    public void WithNoCatalogueTheGridsTileNeverComesOn()
    {
        using var log = MemoryLog.ForThisThread();
        // Replaces the settings made in the constructor, and must come before the scene opens so
        // that its client asks the closed port and gets an error at once.
        GameConfig.Current = new GameConfig { OfflineCatalogueUrl = "http://127.0.0.1:" + TestHttpServer.ClosedPort() + "/things/bJK7.json" };
        var game = HeadlessGame.Menu(SceneNames.LevelManager);
        game.Click("ClassicMode");
        var tile = game.Find("ClassicLevels").Transform.Find("CPFrame")!.Object;
        Assert.True(RunUntil(game, () => log.Errors.Any(e => e.StartsWith("ERROR: ", StringComparison.Ordinal)), 20f));
        // The error alone proves little, so six more seconds run to catch a tile that comes on
        // late.
        game.Run(6f);
        Assert.False(tile.ActiveSelf);
    }

    [Fact]
    public void TheWonPanelsPromotionStripRunsItsClientWhenThePanelShowsIt()
    {
        var game = HeadlessGame.Menu(SceneNames.Zombie, 2, (StoredKeys.SecondCurrentLevel, 1), (StoredKeys.Medikit_Start, 1));
        CallForData.Fetched = true; // the panels show their promotion only once the main catalogue is in
        var won = game.Find("GameManager").GetComponent<GameAllFunctions>()!.MissionComplete!;
        // Both clients are counted with inactive objects included, because their panels are still
        // hidden; the empty request list below shows that a hidden client asks for nothing.
        Assert.Equal(2, game.Engine.Roots.Sum(r => r.GetComponentsInChildren<CrossPromoDataCall>(includeInactive: true).Length));
        Assert.Empty(server.Requests);
        // Shortens the mission to one second so the won panel opens within the five seconds
        // allowed.
        level_setting.missiontime = 1f;
        Assert.True(RunUntil(game, () => won.ActiveSelf, 5f));
        Assert.True(RunUntil(game, () => CrossPromoDataCall.InterstitialAdsCP, 40f));
        var strip = won.GetComponentInChildren<CrossPromoDataCall>()!;
        Assert.True(strip.CPShort!.ActiveSelf && strip.CrossPromotionScroller!.ActiveSelf);
        // Two clients exist but only the shown panel's one may run, hence a single request.
        Assert.Equal(1, server.Count("/games/getjson"));
    }
}
