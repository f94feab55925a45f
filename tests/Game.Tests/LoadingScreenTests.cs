/*
 * Times the loading scene's three-second wait, and the start-up cover, by stepping frames and
 * checking just before and just after the mark. Loading builds an engine with the real loading
 * scene and bare play scenes, while two tests go through HeadlessGame to take in the grid and its
 * buttons. The mode number, the mode text and GameTime.Scale are static, so they are reset before
 * a run or put back after it.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The loading screen's tutorial gate and wait, and the start-up cover.</summary>
public class LoadingScreenTests
{
    /// <summary>The real loading scene, with stand-ins for the play scenes it leads to.</summary>
    static GameEngine Loading(int mode, int tutorial)
    {
        // The reset comes first and the mode after it, so that the reset cannot undo the mode.
        ClassWideValues.ResetAll();
        LevelManager.LevelManagerSceneNumber = mode;
        var engine = new GameEngine(new SceneCatalog()
            .Add(SceneNames.Loading, LoadingScene.Build)
            .Add(SceneNames.Classic, () => new SceneObject("play 1"))
            .Add(SceneNames.Zombie, () => new SceneObject("play 2")));
        // A stored 1 means the tutorial is behind the player and 0 that it will be shown. Both
        // settings go in before the load so that the scene starts from them.
        engine.Settings.SetInt(StoredKeys.Tutorial, tutorial);
        engine.Settings.SetInt(StoredKeys.CurrentLevel, 2);
        engine.LoadSceneNow(SceneNames.Loading);
        return engine;
    }

    /// <summary>
    /// Advances by whole frames of a sixtieth of a second: 0.2 s is 12 and 2.8 s is 168. Without
    /// the rounding, a product a hair above a whole number would run one frame more.
    /// </summary>
    static void Run(GameEngine engine, float seconds)
    {
        for (int i = 0; i < MathF.Round(seconds * 60); i++) engine.RunFrame(1f / 60f);
    }

    /// <summary>
    /// Mode 1 leads to scene 1, and the other numbers tried, 0 and 3 included, lead to scene 2. The
    /// checks fall at 2.9 s, still loading, and 3.1 s, arrived.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(2, "2")]
    [InlineData(3, "2")]
    [InlineData(0, "2")]
    public void LaterVisitsLoadTheModesPlaySceneThreeSecondsOn(int mode, string scene)
    {
        var engine = Loading(mode, tutorial: 1);
        Run(engine, 0.1f);
        Assert.Null(Scenes.FindByName("TutorialWindow"));
        Run(engine, 2.8f);
        Assert.Equal(SceneNames.Loading, engine.ActiveSceneName);
        Run(engine, 0.2f);
        Assert.Equal(scene, engine.ActiveSceneName);
    }

    /// <summary>
    /// Thirty seconds, ten times the normal wait, must pass with the bar empty and nothing stored.
    /// The three seconds count from the skip: at 1.5 s the bar is about half full, hence 0.4 to
    /// 0.6, and the scene changes between 2.9 s and 3.1 s.
    /// </summary>
    [Fact]
    public void TheFirstVisitHoldsOnTheTutorialUntilSkippedThenWaitsThreeSeconds()
    {
        var engine = Loading(1, tutorial: 0);
        Run(engine, 30f);
        Assert.Equal(SceneNames.Loading, engine.ActiveSceneName);
        Assert.NotNull(Scenes.FindByName("TutorialWindow"));
        Assert.Equal(0, engine.Settings.GetInt(StoredKeys.Tutorial, 0));
        Assert.Equal(0f, Scenes.FindByName("LoadingBar")!.Transform.GetChild(0).Object.GetComponent<UiImage>()!.FillAmount);

        // No frame runs between this click and the next two checks, so storing the flag and
        // removing the window must both happen within the click.
        Scenes.FindByName("SkipButton")!.GetComponent<UiButton>()!.Click();
        Assert.Equal(1, engine.Settings.GetInt(StoredKeys.Tutorial, 0));
        Assert.Null(Scenes.FindByName("TutorialWindow"));
        Run(engine, 1.5f);
        Assert.InRange(Scenes.FindByName("LoadingBar")!.Transform.GetChild(0).Object.GetComponent<UiImage>()!.FillAmount, 0.4f, 0.6f);
        Run(engine, 1.4f);
        Assert.Equal(SceneNames.Loading, engine.ActiveSceneName);
        Run(engine, 0.2f);
        Assert.Equal(SceneNames.Classic, engine.ActiveSceneName);
    }

    [Fact]
    public void ThroughTheRealGridTheTutorialShowsOnTheFirstEntryOnly()
    {
        var game = HeadlessGame.Menu(SceneNames.LevelManager);
        game.Click("ClassicMode");
        game.Run(3.1f);
        game.Click("Level1");
        game.Frames(2);
        Assert.Equal(SceneNames.Loading, game.Scene);
        Assert.True(game.Active("TutorialWindow"));
        Assert.Equal("LEVEL 1", game.Find("LevelName").GetComponent<UiText>()!.Text);
        game.Click("SkipButton");
        // RunUntil gives up after 3.5 s, which allows the three-second wait and a little slack.
        Assert.True(game.RunUntil(() => game.Scene == SceneNames.Classic, 3.5f));

        // Home from the mission, and back in through the grid: straight on, no window.
        LevelManagerFunctions.SceneChecker = "";
        // The mode text has to be empty by now: a leftover Classic would make the scene open its
        // grid at once instead of the mode panel.
        game.Engine.LoadSceneNow(SceneNames.LevelManager);
        game.Frames(1);
        game.Click("ClassicMode");
        game.Run(3.1f);
        game.Click("Level1");
        game.Frames(2);
        Assert.Equal(SceneNames.Loading, game.Scene);
        Assert.False(game.Active("TutorialWindow"));
        Assert.True(game.RunUntil(() => game.Scene == SceneNames.Classic, 3.5f));
    }

    [Fact]
    public void HomeLeavesTheModePanelForTheMenuAndLevelsTakesTheLoadingScreenBackToItsGrid()
    {
        var game = HeadlessGame.Menu(SceneNames.LevelManager);
        // Takes over the engine's input so that Esc can be pressed and released frame by frame.
        var input = new ScriptedInput();
        game.Engine.InputSource = input;
        game.Click("ClassicMode");
        Assert.False(game.Active("HomeButton")); // home belongs to the mode panel
        game.Run(3.1f);
        game.Click("Level1");
        game.Frames(2);
        Assert.True(game.Active("TutorialWindow"));

        // Esc on the tutorial: back to the Classic grid, the level not started.
        input.Press(Key.Escape);
        // The key is down for one frame and up for the next two, which also gives the scene change
        // time to finish.
        game.Frames(1);
        input.Release(Key.Escape);
        game.Frames(2);
        Assert.Equal(SceneNames.LevelManager, game.Scene);
        Assert.True(game.Active("ClassicLevels"));
        // Leaving by Esc does not count as having seen the tutorial, so the flag stays 0.
        Assert.Equal(0, game.Store(StoredKeys.Tutorial));

        // A normal visit: the button works within its three seconds too.
        game.Engine.Settings.SetInt(StoredKeys.Tutorial, 1);
        // No mode button or cover wait is needed here, because the return has already opened the
        // classic grid.
        game.Click("Level1");
        game.Frames(2);
        Assert.Equal(SceneNames.Loading, game.Scene);
        game.Run(2f);
        game.Click("LevelsButton");
        game.Frames(2);
        Assert.Equal(SceneNames.LevelManager, game.Scene);
        Assert.True(game.Active("ClassicLevels"));
        // The wait was left with about one second to go. Running two more shows that it does not
        // load the play scene after the player has gone back.
        game.Run(2f);
        Assert.Equal(SceneNames.LevelManager, game.Scene);

        game.Click("BackHide");
        game.Frames(2);
        game.Click("HomeButton");
        game.Frames(2);
        Assert.Equal(SceneNames.MainMenu, game.Scene);
    }

    /// <summary>
    /// At a scale of 0.0001, ten seconds of frames move scaled time by only 0.001 s. Nearly the
    /// whole wait is therefore still ahead when the scale returns to 1, and 3.1 s are needed to
    /// finish it.
    /// </summary>
    [Fact]
    public void AWaitStallsWhileTheTimeScaleIsHeldNearZero()
    {
        var engine = Loading(2, tutorial: 1);
        GameTime.Scale = 0.0001f;
        try
        {
            Run(engine, 10f);
            Assert.Equal(SceneNames.Loading, engine.ActiveSceneName);
            GameTime.Scale = 1f;
            Run(engine, 3.1f);
            Assert.Equal(SceneNames.Zombie, engine.ActiveSceneName);
        }
        finally
        {
            // The scale is static and must be restored even when an assert fails, or later tests
            // would run almost at a standstill.
            GameTime.Scale = 1f;
        }
    }

    /// <summary>
    /// The cover is built inactive, so finding it active after 0.1 s proves that StartLoading
    /// switched it on. It must hold at 2.9 s and be gone at 3.1 s.
    /// </summary>
    [Fact]
    public void StartLoadingCoversTheFirstThreeSeconds()
    {
        ClassWideValues.ResetAll();
        SceneObject? cover = null;
        var engine = new GameEngine(new SceneCatalog().Add("Covered", () =>
        {
            cover = new SceneObject("Cover");
            cover.SetActive(false);
            new SceneObject("Screen").AddComponent<StartLoading>().LoadingPannel = cover;
        }));
        engine.LoadSceneNow("Covered");
        Run(engine, 0.1f);
        Assert.True(cover!.ActiveSelf);
        Run(engine, 2.8f);
        Assert.True(cover.ActiveSelf);
        Run(engine, 0.2f);
        Assert.False(cover.ActiveSelf);
    }
}
