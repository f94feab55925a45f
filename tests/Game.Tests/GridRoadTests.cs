/*
 * Drives the real scenes without a window, from choosing a level to the fight and back to the
 * grid. Two tests steer a HeadlessGame by clicks and frames, reading object states, stored values
 * and static game state. The third calls Program.Main twice on one data folder, through Play, to
 * see what outlasts a run. FindRepo locates the script used by its first run.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>From the level grid into a mission and back, as a player goes, on the real scenes.</summary>
public class GridRoadTests
{
    [Fact]
    public void AWonFirstClassicLevelComesBackToTheGridWithLevelTwoOpenAndPulsing()
    {
        var game = HeadlessGame.Menu(SceneNames.LevelManager);
        // The test clicks through the menus itself; the bot is there to get past the panels and
        // win the fight.
        AutoplayBot.Attach(game.Engine);
        game.Click("ClassicMode");
        game.Run(3.1f);
        game.Click("Level1");
        Assert.True(game.RunUntil(() => game.Active("TutorialWindow"), 1f));
        game.Click("SkipButton");
        Assert.True(game.RunUntil(() => game.Scene == SceneNames.Classic && game.Active("InstructionPanel"), 5f));
        Assert.Equal(1, game.Store(StoredKeys.CurrentLevel));
        // The story opens over the briefing; the bot continues past both before the fight begins.
        Assert.True(game.RunUntil(() => game.Active("StoryPanel"), 5f));
        // The fight clock must stand still while the story is open and start only after the bot
        // has moved on.
        Assert.False(GameAllFunctions.time_run);
        Assert.True(game.RunUntil(() => GameAllFunctions.time_run, 10f));
        Assert.True(game.RunUntil(() => game.Active("MissionComplete"), 240f), "the bot did not win level 1");
        Assert.True(game.RunUntil(() => game.Active("NextLevel"), 16f));
        // The quota comes from the catalogue, so changing the level's enemy count does not break
        // this test; the 30 points for each enemy are fixed here.
        int quota = LevelCatalog.Get(LevelMode.Classic, 1).Enemies;
        Assert.Equal(30 * quota, game.Store(StoredKeys.TotalScore));

        game.Click("NextLevel");
        Assert.True(game.RunUntil(() => game.Scene == SceneNames.LevelManager, 1f));
        game.Frames(2);
        // MadIcons counts from zero, so index 1 is level 2. The second child of an icon is its
        // lock: active means locked.
        var grid = game.On<LevelManager>("ClassicLevels");
        Assert.False(grid.MadIcons[1].Transform.GetChild(1).Object.ActiveSelf, "level 2 is open");
        Assert.True(grid.MadIcons[1].GetComponent<Animator>()!.Enabled, "level 2 pulses");
        Assert.False(grid.MadIcons[0].GetComponent<Animator>()!.Enabled);
        Assert.True(grid.MadIcons[1].Transform.Find("NextBadge")!.Object.ActiveSelf, "and wears the NEXT badge");
        Assert.False(grid.MadIcons[0].Transform.Find("NextBadge")!.Object.ActiveSelf);
        Assert.True(grid.MadIcons[2].Transform.GetChild(1).Object.ActiveSelf, "level 3 stays locked");

        // Level 2 goes straight through the loading screen now: the tutorial was seen.
        game.Click("Level2");
        game.Frames(2);
        Assert.False(game.Active("TutorialWindow"));
        Assert.True(game.RunUntil(() => game.Scene == SceneNames.Classic, 3.5f));
        Assert.Equal(2, game.Store(StoredKeys.CurrentLevel));
    }

    [Fact]
    public void TheFreeButtonStartsAFreeFight()
    {
        var game = HeadlessGame.Menu(SceneNames.LevelManager);
        game.Click("FreeMode");
        game.Frames(3);
        Assert.Equal(SceneNames.Free, game.Scene);
        // The mode is kept in static state outside the scene, so it is checked besides the scene
        // name.
        Assert.Equal(ModeTexts.Free, LevelManagerFunctions.SceneChecker);
        Assert.True(game.Active("Hud"));
    }

    [Fact]
    public void TheTutorialSeenInOneRunStaysSeenInTheNext()
    {
        var dir = Directory.CreateTempSubdirectory("blastline-grid-");
        try
        {
            // This script has to leave Tutorial and CurrentLevel at 1 in the data folder, because
            // the second run begins by expecting both.
            string first = Path.Combine(FindRepo(), "tests", "scripts", "level-grid.txt");
            var (exit, errors) = Play(dir.FullName, first);
            Assert.True(exit == 0, errors);

            string second = Path.Combine(dir.FullName, "again.txt");
            // The store is checked before any click, so the values can only have come from the
            // first run's folder. The script then opens Level1 again and expects no tutorial on
            // the loading screen.
            File.WriteAllText(second, string.Join("\n",
                "expect-store Tutorial 1", "expect-store CurrentLevel 1",
                "click ClassicMode", "wait 3.2", "click Level1", "wait-until-scene Loading",
                "expect-inactive TutorialWindow", "wait-until-scene 1 4") + "\n");
            (exit, errors) = Play(dir.FullName, second);
            Assert.True(exit == 0, errors);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>A whole run of the program, headless, on a data folder: a new process as far as the game can tell.</summary>
    static (int Exit, string Errors) Play(string dataDir, string script)
    {
        var stderr = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so it is swapped only for the call and put
        // back in finally, even when Main throws. The captured text becomes the assertion message.
        Console.SetError(stderr);
        try
        {
            int exit = Program.Main(new[] { "--headless", "--scene", SceneNames.LevelManager, "--data-dir", dataDir, "--script", script });
            return (exit, stderr.ToString());
        }
        finally
        {
            Console.SetError(before);
        }
    }

    static string FindRepo()
    {
        // Tests run from the build output folder, so this climbs until a folder holds
        // Blastline.slnx. Above the root Parent is null, which ends the loop and leads to the
        // exception.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Blastline.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new DirectoryNotFoundException("no Blastline.slnx above " + AppContext.BaseDirectory);
    }
}
