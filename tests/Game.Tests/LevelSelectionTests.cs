/*
 * Drives the level picker through a headless copy of its scene: stored flags go in through
 * HeadlessGame.Menu, button clicks or direct calls act on them, and the asserts read back locks,
 * pulses, stored keys and the active scene. Done turns level numbers into stored flags, while
 * Locked and Pulsing read an icon's state from its parts. SmallGrid builds a reduced scene by hand
 * for the reset tests that need fewer than twenty icons. The mode number and mode text are static,
 * so code here that builds its own engine calls ClassWideValues.ResetAll first.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The mode panel and the level grids of the real "LevelManager" scene.</summary>
public class LevelSelectionTests
{
    /// <summary>
    /// Object names of the two grids in the scene; as constants they can also be used as InlineData
    /// arguments.
    /// </summary>
    const string Classic = "ClassicLevels", Zombie = "ZombieLevels";

    /// <summary>
    /// Pairs each level's key with 1, the stored form of a cleared level, so Done(StoredKeys.Level,
    /// 1, 3) gives two entries ready for the store.
    /// </summary>
    static (string Key, int Value)[] Done(Func<int, string> key, params int[] levels) => levels.Select(n => (key(n), 1)).ToArray();

    /// <summary>
    /// Finds the lock by position: it must be child 1, the second, as in SmallGrid where Map is
    /// made before Lock. A child inserted ahead of it would make this read the wrong object.
    /// </summary>
    static bool Locked(SceneObject icon) => icon.Transform.GetChild(1).Object.ActiveSelf;

    /// <summary>
    /// An enabled animator counts as the pulse. An icon without an Animator throws here instead of
    /// passing as still.
    /// </summary>
    static bool Pulsing(SceneObject icon) => icon.GetComponent<Animator>()!.Enabled;

    /// <summary>
    /// The rows show the rule by example: a level is open when its own flag is set or when it is
    /// one above the highest flag, and only that last one pulses. With just 3 done, 3 and 4 open
    /// while 1 and 2 stay locked. With all 20 done there is no level 21 to open, so nothing pulses
    /// and NextLevel stays at 20.
    /// </summary>
    public static TheoryData<string, int[], int[], int?, int> UnlockCases => new()
    {
        // mode button, done levels, open levels, pulsing level, NextLevel
        { "ClassicMode", Array.Empty<int>(), new[] { 1 }, 1, 1 },
        { "ClassicMode", new[] { 1 }, new[] { 1, 2 }, 2, 2 },
        { "ClassicMode", new[] { 1, 2, 3, 4, 5, 6, 7 }, new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, 8, 8 },
        { "ClassicMode", Enumerable.Range(1, 20).ToArray(), Enumerable.Range(1, 20).ToArray(), null, 20 },
        { "ClassicMode", new[] { 3 }, new[] { 3, 4 }, 4, 4 },
        { "ClassicMode", Enumerable.Range(1, 19).ToArray(), Enumerable.Range(1, 20).ToArray(), 20, 20 },
        { "ZombieMode", Array.Empty<int>(), new[] { 1 }, 1, 1 },
        { "ZombieMode", new[] { 1, 2 }, new[] { 1, 2, 3 }, 3, 3 },
    };

    /// <summary>
    /// Gives one campaign the row's flags and the other 5 to 10. A grid that read the wrong keys
    /// would open 5 to 11 and fail the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void AGridOpensItsDoneLevelsAndPulsesTheOneAfterTheHighest(string modeButton, int[] done, int[] open, int? pulsing, int next)
    {
        bool classic = modeButton == "ClassicMode";
        // The other campaign's flags are noise the grid must not read.
        var sets = Done(classic ? StoredKeys.Level : StoredKeys.SecondLevel, done)
            .Concat(Done(classic ? StoredKeys.SecondLevel : StoredKeys.Level, 5, 6, 7, 8, 9, 10)).ToArray();
        // Mode 0 leaves the choice of grid to the click below; modes 1 and 2 open a grid at once,
        // as ComingBackFromAMissionOpensThatCampaignsGrid shows.
        var game = HeadlessGame.Menu(SceneNames.LevelManager, 0, sets);
        game.Click(modeButton);
        game.Frames(2);

        var grid = game.On<LevelManager>(classic ? Classic : Zombie);
        Assert.Equal(20, grid.TotalNumberOfLevels);
        Assert.Equal(next, grid.NextLevel);
        // Level n sits at index n - 1. The open levels are gathered in rising order over all
        // twenty, so one comparison catches both a level missing and a level too many.
        var openNow = Enumerable.Range(1, 20).Where(n => !Locked(grid.MadIcons[n - 1])).ToArray();
        Assert.Equal(open, openNow);
        var pulses = Enumerable.Range(1, 20).Where(n => Pulsing(grid.MadIcons[n - 1])).ToArray();
        // A null expectation becomes an empty array, so the row with every level done asserts that
        // no icon pulses rather than skipping the check.
        Assert.Equal(pulsing is int p ? new[] { p } : Array.Empty<int>(), pulses);
    }

    /// <summary>
    /// Covers a LevelManager whose MadIcons is left unassigned: its first frame must log no error,
    /// and NextLevel must stay at 0 instead of pointing at a level 1 that has no icon.
    /// </summary>
    [Fact]
    public void AGridWithNoIconsOpensNothing()
    {
        ClassWideValues.ResetAll();
        // Filled by the build lambda while the scene loads, and null until then.
        LevelManager? grid = null;
        var engine = new GameEngine(new SceneCatalog().Add("Grid", () => grid = new SceneObject("Grid").AddComponent<LevelManager>()));
        // Opened before the load so that errors raised during the scene's set-up are caught as
        // well as those of the first frame.
        using var log = MemoryLog.ForThisThread();
        engine.LoadSceneNow("Grid");
        engine.RunFrame(1f / 60f);
        Assert.Equal(0, grid!.TotalNumberOfLevels);
        Assert.Equal(0, grid.NextLevel);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// With 1 to 3 done, both a cleared level (1) and the newly opened one (4) can be chosen, and
    /// the number stored is the one tapped. The mode decides which of the two keys receives it.
    /// </summary>
    [Theory]
    [InlineData("ClassicMode", 1, StoredKeys.CurrentLevel)]
    [InlineData("ClassicMode", 4, StoredKeys.CurrentLevel)]
    [InlineData("ZombieMode", 4, StoredKeys.SecondCurrentLevel)]
    public void ATapOnAnOpenLevelStoresItAndGoesToTheLoadingScreen(string modeButton, int level, string key)
    {
        var game = HeadlessGame.Menu(SceneNames.LevelManager, 0,
            Done(modeButton == "ClassicMode" ? StoredKeys.Level : StoredKeys.SecondLevel, 1, 2, 3));
        game.Click(modeButton);
        // The cover is still up at 2.9 s and gone 0.2 s later, so 3.1 s leaves the grid uncovered
        // before the tap.
        game.Run(3.1f); // the cover
        game.Click("Level" + level);
        game.Frames(1);
        Assert.Equal(level, game.Store(key));
        Assert.Equal(SceneNames.Loading, game.Scene);
    }

    /// <summary>
    /// Calls MadClick on the grid itself, so the refusal has to come from that method. No flag is
    /// set, so only level 1 is open; a tap on 5 must leave the stored choice of 2 and the scene as
    /// they were.
    /// </summary>
    [Fact]
    public void ATapOnALockedLevelIsIgnored()
    {
        var game = HeadlessGame.Menu(SceneNames.LevelManager, 0, (StoredKeys.CurrentLevel, 2));
        game.Click("ClassicMode");
        game.Frames(2);
        game.On<LevelManager>(Classic).MadClick(5);
        game.Frames(2);
        Assert.Equal(2, game.Store(StoredKeys.CurrentLevel));
        Assert.Equal(SceneNames.LevelManager, game.Scene);
        Assert.True(game.Active(Classic));
    }

    /// <summary>
    /// The order matters: clicking ClassicMode sets the mode number to 1, so the change to 3 has to
    /// come after it. MadClick on the classic grid then writes the zombie key and leaves the
    /// classic one at 0.
    /// </summary>
    [Fact]
    public void AZombieTapStoresUnderTheZombieKeyWheneverTheModeIsNotClassic()
    {
        var game = HeadlessGame.Menu(SceneNames.LevelManager, 0, (StoredKeys.Level(1), 1), (StoredKeys.Level(2), 1));
        game.Click("ClassicMode");
        game.Frames(2);
        LevelManager.LevelManagerSceneNumber = 3; // the keys follow the mode number, not the grid
        game.On<LevelManager>(Classic).MadClick(1);
        game.Frames(1);
        Assert.Equal(1, game.Store(StoredKeys.SecondCurrentLevel));
        Assert.Equal(0, game.Store(StoredKeys.CurrentLevel));
    }

    [Fact]
    public void TheModeButtonsShowTheirGridBehindACoverAndSetTheModeTogether()
    {
        var game = HeadlessGame.Menu(SceneNames.LevelManager);
        Assert.True(game.Active("ButtonSection"));
        Assert.False(game.Active("ChooseLevel"));
        Assert.False(game.Active(Classic));
        Assert.False(game.Active("BGLevelLoad"));

        game.Click("ClassicMode");
        game.Frames(1);
        Assert.Equal(1, LevelManager.LevelManagerSceneNumber);
        Assert.Equal(ModeTexts.Classic, LevelManagerFunctions.SceneChecker);
        Assert.True(game.Active(Classic) && game.Active("ChooseLevel") && game.Active("BackHide") && game.Active("BGLevelLoad"));
        Assert.False(game.Active("GameMode") || game.Active("Back") || game.Active(Zombie));
        // One frame has already run, so this ends at about 2.92 s with the cover still up; the
        // next 0.2 s crosses the three-second mark.
        game.Run(2.9f);
        Assert.True(game.Active("BGLevelLoad"));
        game.Run(0.2f);
        Assert.False(game.Active("BGLevelLoad"));
        Assert.True(game.Active(Classic), "the grid stays while the mode text holds");

        // The mode text is emptied within the click itself, before any frame. The mode panel is
        // looked for only after two frames, once the scene has had time to change.
        game.Click("BackHide");
        Assert.Equal("", LevelManagerFunctions.SceneChecker);
        game.Frames(2);
        Assert.Equal(SceneNames.LevelManager, game.Scene);
        Assert.True(game.Active("ButtonSection"));
        Assert.False(game.Active(Classic));
    }

    /// <summary>
    /// Level 21 is flagged on purpose: a card counts 1 to 20 only, so Classic must show 2 and not
    /// 3. The zombie flag must turn up in its own card's count alone.
    /// </summary>
    [Fact]
    public void TheModeCardsCountTheClearedLevelsOfTheirCampaign()
    {
        var game = HeadlessGame.Menu(SceneNames.LevelManager, 0, (StoredKeys.Level(1), 1), (StoredKeys.Level(2), 1), (StoredKeys.Level(21), 1), (StoredKeys.SecondLevel(3), 1));
        game.Frames(1);
        // Looks for Progress beneath the given card, because both cards have a child of that name
        // and a scene-wide search could return the other one.
        string Count(string card) => game.Find(card).Transform.Find("Progress")!.Object.GetComponent<UiText>()!.Text;
        Assert.Equal("2 / 20 CLEARED", Count("ClassicMode"));
        Assert.Equal("1 / 20 CLEARED", Count("ZombieMode"));
    }

    /// <summary>
    /// The mode number and text are asserted before any frame runs, so ThirdMode must set both
    /// itself; the scene change shows one frame later.
    /// </summary>
    [Fact]
    public void FreeGoesStraightToItsPlaySceneWithTheTextAlreadySet()
    {
        var game = HeadlessGame.Menu(SceneNames.LevelManager);
        game.On<LevelManagerFunctions>("LevelManagerFunctions").ThirdMode();
        Assert.Equal(3, LevelManager.LevelManagerSceneNumber);
        Assert.Equal(ModeTexts.Free, LevelManagerFunctions.SceneChecker);
        game.Frames(1);
        Assert.Equal(SceneNames.Free, game.Scene);
    }

    /// <summary>
    /// Starts with the mode already set and level 1 done, so the grid opens without a click. Index
    /// 1 is then level 2, the one that must be unlocked and pulsing.
    /// </summary>
    [Theory]
    [InlineData(1, Classic)]
    [InlineData(2, Zombie)]
    public void ComingBackFromAMissionOpensThatCampaignsGrid(int mode, string grid)
    {
        var game = HeadlessGame.Menu(SceneNames.LevelManager, mode, (mode == 1 ? StoredKeys.Level(1) : StoredKeys.SecondLevel(1), 1));
        // CreateEngine chose the mode as the mission's next level leaves it; the first frame has run.
        Assert.Equal("", LevelManagerFunctions.SceneChecker);
        Assert.True(game.Active(grid));
        Assert.False(game.Active("ButtonSection") || game.Active("Back") || game.Active("ChooseLevel"));
        Assert.True(game.Active("GameMode"), "the every-frame step shows the mode panel, which the grid stays in front of");
        Assert.True(game.Active("BackHide"), "the way back is there");
        Assert.False(Locked(game.On<LevelManager>(grid).MadIcons[1]));
        Assert.True(Pulsing(game.On<LevelManager>(grid).MadIcons[1]));
    }

    /// <summary>
    /// Flags classic 1, 2, 3, 20 and 21, zombie 1 and 2, and a chosen level of 3. The reset runs
    /// over the grid's twenty levels, so 20 is cleared as the upper bound while 21, the zombie
    /// flags and the chosen level survive.
    /// </summary>
    [Fact]
    public void ResetClearsThisGridsClassicFlagsOnlyLogsItsCountAndReloads()
    {
        var sets = Done(StoredKeys.Level, 1, 2, 3, 20).Concat(Done(StoredKeys.SecondLevel, 1, 2))
            .Append((StoredKeys.CurrentLevel, 3)).Append((StoredKeys.Level(21), 1)).ToArray();
        var game = HeadlessGame.Menu(SceneNames.LevelManager, 0, sets);
        game.Click("ClassicMode");
        game.Run(3.2f);
        // Opened only now, so that the 20 looked for below cannot come from a line logged while
        // the scene was starting.
        using var log = MemoryLog.ForThisThread();
        game.Click("ProgressButton");
        game.Click("ResetClassic");
        Assert.Contains("20", log.Lines);
        Assert.All(Enumerable.Range(1, 20), n => Assert.Equal(0, game.Store(StoredKeys.Level(n))));
        Assert.Equal(1, game.Store(StoredKeys.Level(21)));
        Assert.Equal(1, game.Store(StoredKeys.SecondLevel(2)));
        Assert.Equal(3, game.Store(StoredKeys.CurrentLevel));
        game.Frames(2);
        Assert.Equal(SceneNames.LevelManager, game.Scene);
        // The mode text still says Classic, so the reloaded scene opens the fresh grid.
        Assert.Equal(1, game.On<LevelManager>(Classic).NextLevel);
    }

    /// <summary>
    /// The number of icons sets the upper bound: with five of them, flag 5 is cleared and flag 6 is
    /// kept.
    /// </summary>
    [Fact]
    public void ResetOnASmallerGridClearsOnlyItsOwnCount()
    {
        var (engine, grid) = SmallGrid(5);
        grid.Reset();
        Assert.Equal(0, engine.Settings.GetInt(StoredKeys.Level(5), 0));
        Assert.Equal(1, engine.Settings.GetInt(StoredKeys.Level(6), 0));
    }

    /// <summary>
    /// Unlike Reset, this goes by a fixed twenty: it sets TotalNumberOfLevels from 5 to 20 and
    /// clears zombie flags 1 to 20. Zombie flag 21 and the classic flags must remain.
    /// </summary>
    [Fact]
    public void SecondResetClearsExactlyTheTwentyZombieFlagsWhateverTheGrid()
    {
        var (engine, grid) = SmallGrid(5);
        grid.SecondReset();
        Assert.Equal(20, grid.TotalNumberOfLevels);
        Assert.All(Enumerable.Range(1, 20), n => Assert.Equal(0, engine.Settings.GetInt(StoredKeys.SecondLevel(n), 0)));
        Assert.Equal(1, engine.Settings.GetInt(StoredKeys.SecondLevel(21), 0));
        Assert.Equal(1, engine.Settings.GetInt(StoredKeys.Level(3), 0));
    }

    /// <summary>A grid of a few icons with flags 1 to 21 of both campaigns set.</summary>
    static (GameEngine, LevelManager) SmallGrid(int icons)
    {
        ClassWideValues.ResetAll();
        LevelManager? grid = null;
        // Registered under the real scene's name, so code that loads LevelManager finds this small
        // scene in the catalogue.
        var catalog = new SceneCatalog().Add(SceneNames.LevelManager, () =>
        {
            var ads = new SceneObject(ObjectNames.AdsManager);
            ads.AddComponent<vidraAdManager>();
            ads.AddComponent<InterstitialAds>();
            grid = new SceneObject("Grid").AddComponent<LevelManager>();
            // Assigned while the scene is being built, before the first frame, so the grid starts
            // with its icons in place.
            grid.MadIcons = Enumerable.Range(1, icons).Select(n =>
            {
                var icon = new SceneObject("Level" + n, grid.Object);
                new SceneObject("Map", icon);
                new SceneObject("Lock", icon);
                return icon;
            }).ToArray();
        });
        var engine = new GameEngine(catalog);
        // Goes to 21, one past the largest range a reset clears, so that a loop running one level
        // too far is noticed. The flags are stored before the load, so the grid starts from them.
        for (int n = 1; n <= 21; n++)
        {
            engine.Settings.SetInt(StoredKeys.Level(n), 1);
            engine.Settings.SetInt(StoredKeys.SecondLevel(n), 1);
        }
        engine.LoadSceneNow(SceneNames.LevelManager);
        engine.RunFrame(1f / 60f);
        return (engine, grid!);
    }

    /// <summary>
    /// The zombie skip steps first and marks second: from a chosen 4 it stores 5 as the choice and
    /// flags 5, and level 4 gets no flag.
    /// </summary>
    [Fact]
    public void TheZombieSkipMovesTheChosenLevelOnAndMarksThatOne()
    {
        var game = HeadlessGame.Menu(SceneNames.LevelManager, 0, (StoredKeys.SecondCurrentLevel, 4));
        game.Click("ZombieMode");
        game.Run(3.2f);
        game.Click("ProgressButton");
        game.Click("SkipZombie");
        Assert.Equal(5, game.Store(StoredKeys.SecondCurrentLevel));
        Assert.Equal(1, game.Store(StoredKeys.SecondLevel(5)));
        Assert.Equal(0, game.Store(StoredKeys.SecondLevel(4)));
        game.Frames(1);
        Assert.Equal(SceneNames.LevelManager, game.Scene);
    }

    /// <summary>
    /// Here the choice does not move: 3 stays chosen and 3 is the level flagged, where the zombie
    /// skip would have gone on to 4.
    /// </summary>
    [Fact]
    public void TheClassicSkipMarksTheChosenLevelItself()
    {
        var game = HeadlessGame.Menu(SceneNames.LevelManager, 0, (StoredKeys.CurrentLevel, 3));
        game.Click("ClassicMode");
        game.Run(3.2f);
        game.Click("ProgressButton");
        game.Click("SkipClassic");
        Assert.Equal(3, game.Store(StoredKeys.CurrentLevel));
        Assert.Equal(1, game.Store(StoredKeys.Level(3)));
    }

    /// <summary>
    /// With no level chosen the number reads as 0, so the flag lands on Level(0). Four kills add
    /// 120, which is 30 each, to the 10 already stored, making 130.
    /// </summary>
    [Fact]
    public void LevelCompletedWithNoChosenLevelMarksLevelZeroAndBanksTheKills()
    {
        var game = HeadlessGame.Menu(SceneNames.LevelManager, 0, (StoredKeys.TotalScore, 10));
        GameHandler.NumberOfEnemiesKilled = 4;
        LevelManager.LevelCompleted();
        Assert.Equal(1, game.Store(StoredKeys.Level(0)));
        Assert.Equal(10 + 120, game.Store(StoredKeys.TotalScore));
    }
}
