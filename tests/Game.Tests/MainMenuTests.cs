using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The main menu on the real scene: cover, loading bar, cash, dialogs, sound, links.</summary>
public class MainMenuTests
{
    [Fact]
    public void TheFirstMenuOfARunIsTheGameAtBuildIndexZero()
    {
        var engine = GameRunner.CreateEngine(new LaunchOptions(), null, out int index);
        Assert.Equal(0, index);
        Assert.Equal(SceneNames.MainMenu, engine.Catalog.NameAt(0));
    }

    [Fact]
    public void TheLoadingBarRunsOnTheFirstVisitOnlyAndTheCoverOnEveryVisit()
    {
        var game = new MenuFixture(SceneNames.MainMenu);
        game.Frame();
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
        game.Click("PlayButton");
        Assert.Equal(SceneNames.InappScene, Scenes.ActiveSceneName);
        game.Click("MenuButton");
        Assert.Equal(SceneNames.MainMenu, Scenes.ActiveSceneName);
        game.Frame();
        Assert.False(game.Active("BackgroundImage"));
        Assert.False(game.Active("LoadingImage"));
        Assert.True(game.Active("LoadingPannel2"));
        game.Run(Handling.CoverSeconds - 0.3f);
        Assert.True(game.Active("LoadingPannel2"));
        game.Run(0.5f);
        Assert.False(game.Active("LoadingPannel2"));
    }

    [Fact]
    public void ABarThatStopsShortOfFullNeverHides()
    {
        var game = new MenuFixture(SceneNames.MainMenu);
        var bar = Scenes.FindByName("LoadingImage")!;
        bar.GetComponent<LoadingBarFill>()!.Enabled = false;
        game.Frame();
        bar.GetComponent<UiImage>()!.FillAmount = 0.999f;
        game.Run(8f);
        Assert.True(game.Active("BackgroundImage"));
        Assert.True(game.Active("LoadingImage"));
        Assert.True(Handling.NeedBar);
        Assert.True(game.Active("MainButtons"), "the start-up routine shows the buttons");
    }

    [Fact]
    public void TheCashIsTheBareStoredNumber()
    {
        var game = new MenuFixture(SceneNames.MainMenu, (StoredKeys.TotalScore, 1234));
        game.Frame();
        Assert.Equal("1234", game.Text("Score"));
        game.Engine.Settings.SetInt(StoredKeys.TotalScore, 90);
        game.Frame();
        Assert.Equal("90", game.Text("Score"));
    }

    [Fact]
    public void ExitAsksForARatingThenWhetherToQuit()
    {
        var game = new MenuFixture(SceneNames.MainMenu);
        game.Run(4f);

        game.Click("ExitButton");
        Assert.True(game.Active("RateExitPanel"));
        game.Click("RateYes");
        Assert.False(game.Active("RateExitPanel"));
        Assert.Equal(1, game.Store(StoredKeys.rated));
        Assert.Equal(new[] { "http://127.0.0.1:5180/store/apps/details?id=com.blastline.game" }, game.Platform.OpenedUrls);
        Assert.False(game.Engine.QuitRequested, "rating keeps the game running");

        game.Click("ExitButton");
        Assert.True(game.Active("RateExitPanel"), "the rating is offered on every exit");
        game.Click("RateNo");
        Assert.False(game.Active("RateExitPanel"));
        Assert.True(game.Active("ExitPanel"));
        game.Click("ExitNo");
        Assert.False(game.Active("ExitPanel"));
        Assert.False(game.Engine.QuitRequested);

        game.Click("ExitButton");
        game.Click("RateNo");
        game.Click("ExitYes");
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void MoreGamesOpensTheMakersPageAndPlayGoesToTheShop()
    {
        var game = new MenuFixture(SceneNames.MainMenu);
        game.Run(4f);
        game.Click("MoreGamesButton");
        Assert.Equal(new[] { "http://127.0.0.1:5180/store/apps/developer?id=Blastline%20Studio" }, game.Platform.OpenedUrls);
        game.Click("PlayButton");
        Assert.Equal(SceneNames.InappScene, Scenes.ActiveSceneName);
    }

    [Fact]
    public void MutingOutlivesTheMenuButTheToggleStartsAfresh()
    {
        var game = new MenuFixture(SceneNames.MainMenu);
        game.Run(4f);
        Assert.True(game.Active("VolumeOn"));
        Assert.False(game.Active("VolumeOff"));
        game.Click("SoundButton");
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(game.Active("VolumeOff"));
        Assert.False(game.Active("VolumeOn"));

        game.Click("PlayButton");
        game.Click("MenuButton");
        game.Run(4f);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(game.Active("VolumeOff"), "the icon shows the sound is still off");
        game.Click("SoundButton");
        Assert.Equal(0f, AudioListener.Volume);
        game.Click("SoundButton");
        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(game.Active("VolumeOn"));
    }

    [Fact]
    public void ClosingTheCrossPromotionPanelLeavesTheMenuButtons()
    {
        var game = new MenuFixture(SceneNames.MainMenu);
        game.Run(4f);
        var handling = MenuFixture.Find<Handling>();
        handling.CPPanel.SetActive(true);
        game.Frame();
        game.Click("CPClose");
        Assert.False(game.Active("CPPanel"));
        Assert.True(game.Active("MainButtons"));
        Assert.True(game.Active("PlayButton"));
    }

    [Fact]
    public void GameHandlingGoesHomeOrBackToTheLevels()
    {
        var game = new MenuFixture(SceneNames.MainMenu);
        var nav = new SceneObject("Nav").AddComponent<Game_Handling>();
        nav.reload_scene();
        game.Frame();
        Assert.Equal(SceneNames.LevelManager, Scenes.ActiveSceneName);
        new SceneObject("Nav").AddComponent<Game_Handling>().back_Button();
        game.Frame();
        Assert.Equal(SceneNames.MainMenu, Scenes.ActiveSceneName);
    }
}
