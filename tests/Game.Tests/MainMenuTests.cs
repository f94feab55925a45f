/*
 * Plays through the real main menu and checks which objects are active, what is stored and which
 * pages the platform was asked to open. The menu opens under a cover on each visit and behind a
 * loading bar on the first, so tests that press its buttons let both pass beforehand.
 * Handling.NeedBar and AudioListener.Volume are static and outlast a scene change, which is what
 * the first-visit and mute tests depend on.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The main menu on the real scene: cover, loading bar, cash, dialogs, sound, links.</summary>
public class MainMenuTests
{
    /// <summary>
    /// Ties two things together: default options give index 0, and the catalogue holds the main
    /// menu at that index. Reordering the catalogue would change the scene the game starts in.
    /// </summary>
    [Fact]
    public void TheFirstMenuOfARunIsTheGameAtBuildIndexZero()
    {
        var engine = GameRunner.CreateEngine(new LaunchOptions(), null, out int index);
        Assert.Equal(0, index);
        Assert.Equal(SceneNames.MainMenu, engine.Catalog.NameAt(0));
    }

    /// <summary>
    /// The cover goes by time and the bar by its fill, so they end separately. NeedBar stays true
    /// until the bar is done, and its false value is what spares the second visit the bar.
    /// </summary>
    [Fact]
    public void TheLoadingBarRunsOnTheFirstVisitOnlyAndTheCoverOnEveryVisit()
    {
        var game = HeadlessGame.ByPointer(SceneNames.MainMenu);
        game.Frames(1);
        Assert.True(game.Active("LoadingPannel2"));
        Assert.True(game.Active("BackgroundImage"));
        Assert.True(game.Active("LoadingImage"));

        game.Run(Handling.CoverSeconds + 0.1f);
        Assert.False(game.Active("LoadingPannel2"));
        Assert.True(game.Active("BackgroundImage"), "the bar is still filling after the cover");
        Assert.True(Handling.NeedBar);

        Assert.True(game.RunUntil(() => !game.Active("BackgroundImage"), 2f));
        Assert.False(game.Active("LoadingImage"));
        Assert.False(Handling.NeedBar);
        Assert.True(game.Active("MainButtons"));

        // To the shop and back: the bar and its backdrop are gone from the first frame, the cover is not.
        game.ClickWithPointer("PlayButton");
        // ClickWithPointer returns with the scene already changed, so no frames are run by hand
        // before this check.
        Assert.Equal(SceneNames.InappScene, Scenes.ActiveSceneName);
        game.ClickWithPointer("MenuButton");
        Assert.Equal(SceneNames.MainMenu, Scenes.ActiveSceneName);
        game.Frames(1);
        Assert.False(game.Active("BackgroundImage"));
        Assert.False(game.Active("LoadingImage"));
        Assert.True(game.Active("LoadingPannel2"));
        // These two runs end about 0.3 s before and 0.2 s after the cover's time. Written from
        // CoverSeconds, they keep their place if that value changes.
        game.Run(Handling.CoverSeconds - 0.3f);
        Assert.True(game.Active("LoadingPannel2"));
        game.Run(0.5f);
        Assert.False(game.Active("LoadingPannel2"));
    }

    /// <summary>
    /// One 4:3 window and two 16:9 ones; positions are compared in the interface's reference units,
    /// so the same limits serve all three.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheVersionSitsSmallInTheBottomRightCornerClearOfEverythingElse(int width, int height)
    {
        // Zero load times keep the ads from arriving late, and the fixed seeds make each run
        // repeat the last.
        var game = new HeadlessGame(SceneNames.MainMenu, seed: 3, width: width, height: height,
            ads: new DemoAdNetworkOptions { MinLoadSeconds = 0, MaxLoadSeconds = 0, Seed = 9 });
        Assert.True(game.RunUntil(() => !game.Active("BackgroundImage") && !game.Active("LoadingPannel2"), 10f));

        var label = game.On<UiText>("VersionLabel");
        Assert.Equal("v1.0.0", label.Text);
        Assert.True(label.FontSize <= 16f, "a quiet label, smaller than the tip under the buttons");
        Assert.True(label.Color.A < 1f);

        var rect = game.Rect("VersionLabel");
        // The window's far corner in reference units. Each gap must lie between 0 and 40, so the
        // label may touch the edge but not pass it.
        var screen = game.Engine.Ui.ScreenToReference(new System.Numerics.Vector2(width, height));
        Assert.InRange(screen.X - rect.XMax, 0f, 40f);
        Assert.InRange(screen.Y - rect.YMax, 0f, 40f);

        // Whatever else the menu draws: texts, pictures, the banner, and the corner promotion
        // where it shows once the catalogue is in.
        var canvas = game.Find("Canvas");
        var drawn = new List<(string Name, RectF Rect)>();
        foreach (var text in canvas.GetComponentsInChildren<UiText>())
            if (text.Object.ActiveInHierarchy && text.Object != label.Object) drawn.Add((text.Object.Name, text.Object.GetComponent<UiRect>()!.ReferenceRect));
        foreach (var image in canvas.GetComponentsInChildren<UiImage>())
            if (image.Object.ActiveInHierarchy) drawn.Add((image.Object.Name, image.Object.GetComponent<UiRect>()!.ReferenceRect));
        // Added without asking whether it is active, so its place is kept clear even while it is
        // hidden.
        drawn.Add(("CPShort", canvas.Transform.Find("CPShort")!.Object.GetComponent<UiRect>()!.ReferenceRect));
        // The banner's rectangle is worked out in window pixels, so it is converted to reference
        // units before it can be compared with the others.
        foreach (var b in game.Ads.VisibleBanners())
            drawn.Add(("banner", game.Engine.Ui.ScreenToReference(DemoAdLayout.Banner(width, height, b.Size, b.Position))));
        // Proves that the sweep found real content; with an empty list the loop below would pass
        // without comparing anything.
        Assert.Contains(drawn, d => d.Name == "Tip");
        // Two rectangles overlap when each starts before the other ends, on both axes. The
        // comparisons are strict, so sharing just an edge is allowed.
        foreach (var (name, other) in drawn)
            Assert.False(rect.X < other.XMax && other.X < rect.XMax && rect.Y < other.YMax && other.Y < rect.YMax,
                $"the version ({rect}) overlaps {name} ({other})");
    }

    /// <summary>
    /// With the filler disabled, nothing moves the bar from 0.999. Eight seconds later the bar and
    /// backdrop are still up, so hiding them depends on a full bar and not on time, while the
    /// buttons appear regardless.
    /// </summary>
    [Fact]
    public void ABarThatStopsShortOfFullNeverHides()
    {
        var game = HeadlessGame.ByPointer(SceneNames.MainMenu);
        var bar = Scenes.FindByName("LoadingImage")!;
        bar.GetComponent<LoadingBarFill>()!.Enabled = false;
        game.Frames(1);
        bar.GetComponent<UiImage>()!.FillAmount = 0.999f;
        game.Run(8f);
        Assert.True(game.Active("BackgroundImage"));
        Assert.True(game.Active("LoadingImage"));
        Assert.True(Handling.NeedBar);
        Assert.True(game.Active("MainButtons"), "the start-up routine shows the buttons");
    }

    /// <summary>
    /// The label carries no currency sign or separator. Changing the store while the menu is open
    /// shows that the text is refreshed as it runs, not only when the scene loads.
    /// </summary>
    [Fact]
    public void TheCashIsTheBareStoredNumber()
    {
        var game = HeadlessGame.ByPointer(SceneNames.MainMenu, (StoredKeys.TotalScore, 1234));
        game.Frames(1);
        Assert.Equal("1234", game.Text("Score"));
        game.Engine.Settings.SetInt(StoredKeys.TotalScore, 90);
        game.Frames(1);
        Assert.Equal("90", game.Text("Score"));
    }

    /// <summary>
    /// Goes through three exits: rate, decline both questions, then quit. The stored rated flag
    /// does not silence the offer, which returns on the second exit, and only RateNo followed by
    /// ExitYes requests the quit.
    /// </summary>
    [Fact]
    public void ExitAsksForARatingThenWhetherToQuit()
    {
        var game = HeadlessGame.ByPointer(SceneNames.MainMenu);
        game.Run(4f);

        game.ClickWithPointer("ExitButton");
        Assert.True(game.Active("RateExitPanel"));
        game.ClickWithPointer("RateYes");
        Assert.False(game.Active("RateExitPanel"));
        Assert.Equal(1, game.Store(StoredKeys.rated));
        Assert.Equal(new[] { "http://127.0.0.1:5180/store/apps/details?id=com.blastline.game" }, game.Platform.OpenedUrls);
        Assert.False(game.Engine.QuitRequested, "rating keeps the game running");

        game.ClickWithPointer("ExitButton");
        Assert.True(game.Active("RateExitPanel"), "the rating is offered on every exit");
        game.ClickWithPointer("RateNo");
        Assert.False(game.Active("RateExitPanel"));
        Assert.True(game.Active("ExitPanel"));
        game.ClickWithPointer("ExitNo");
        Assert.False(game.Active("ExitPanel"));
        Assert.False(game.Engine.QuitRequested);

        game.ClickWithPointer("ExitButton");
        game.ClickWithPointer("RateNo");
        game.ClickWithPointer("ExitYes");
        Assert.True(game.Engine.QuitRequested);
    }

    /// <summary>
    /// The whole list of opened pages is compared, so the click must open exactly one, with the
    /// space in the maker's name escaped.
    /// </summary>
    [Fact]
    public void MoreGamesOpensTheMakersPageAndPlayGoesToTheShop()
    {
        var game = HeadlessGame.ByPointer(SceneNames.MainMenu);
        game.Run(4f);
        game.ClickWithPointer("MoreGamesButton");
        Assert.Equal(new[] { "http://127.0.0.1:5180/store/apps/developer?id=Blastline%20Studio" }, game.Platform.OpenedUrls);
        game.ClickWithPointer("PlayButton");
        Assert.Equal(SceneNames.InappScene, Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The volume survives the trip to the shop, but the menu's own toggle state does not. After
    /// the return, the first click therefore writes 0 again and only the second restores 1, while
    /// the icon follows the actual volume throughout.
    /// </summary>
    [Fact]
    public void MutingOutlivesTheMenuButTheToggleStartsAfresh()
    {
        var game = HeadlessGame.ByPointer(SceneNames.MainMenu);
        game.Run(4f);
        Assert.True(game.Active("VolumeOn"));
        Assert.False(game.Active("VolumeOff"));
        game.ClickWithPointer("SoundButton");
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(game.Active("VolumeOff"));
        Assert.False(game.Active("VolumeOn"));

        game.ClickWithPointer("PlayButton");
        game.ClickWithPointer("MenuButton");
        game.Run(4f);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(game.Active("VolumeOff"), "the icon shows the sound is still off");
        game.ClickWithPointer("SoundButton");
        Assert.Equal(0f, AudioListener.Volume);
        game.ClickWithPointer("SoundButton");
        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(game.Active("VolumeOn"));
    }

    /// <summary>
    /// The panel is switched on by hand, so the test does not depend on a promotion having loaded.
    /// Closing it must leave the buttons behind it active.
    /// </summary>
    [Fact]
    public void ClosingTheCrossPromotionPanelLeavesTheMenuButtons()
    {
        var game = HeadlessGame.ByPointer(SceneNames.MainMenu);
        game.Run(4f);
        var handling = HeadlessGame.Find<Handling>();
        handling.CPPanel.SetActive(true);
        game.Frames(1);
        game.ClickWithPointer("CPClose");
        Assert.False(game.Active("CPPanel"));
        Assert.True(game.Active("MainButtons"));
        Assert.True(game.Active("PlayButton"));
    }

    /// <summary>
    /// Despite its name, reload_scene goes to the level picker whichever scene is open. A second
    /// Nav object is made for the way back, because the first belonged to the scene that was left.
    /// </summary>
    [Fact]
    public void GameHandlingGoesHomeOrBackToTheLevels()
    {
        var game = HeadlessGame.ByPointer(SceneNames.MainMenu);
        var nav = new SceneObject("Nav").AddComponent<Game_Handling>();
        nav.reload_scene();
        game.Frames(1);
        Assert.Equal(SceneNames.LevelManager, Scenes.ActiveSceneName);
        new SceneObject("Nav").AddComponent<Game_Handling>().back_Button();
        game.Frames(1);
        Assert.Equal(SceneNames.MainMenu, Scenes.ActiveSceneName);
    }
}
