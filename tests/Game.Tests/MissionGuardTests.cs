/*
 * Plays the first missions on the real scenes and checks what the player would see there. Each
 * test starts a headless game with chosen stored values, presses buttons or kills spawned enemies,
 * and runs frames so that the game can respond. Between them they cover the kill counter, the
 * settings panel opened from pause, stored choices the scene does not have, and cash near the top
 * of the integer range.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>What a player meets in the first missions on the real play scenes: counters, panels, odd stored values.</summary>
public class MissionGuardTests
{
    static HeadlessGame Mission(int mode, string scene, params (string Key, int Value)[] sets) => HeadlessGame.Menu(scene, mode, sets);

    static UiText Text(HeadlessGame game, string name) => game.Find(name).GetComponent<UiText>()!;

    /// <summary>Kills live enemies through their health, as shots would.</summary>
    static void KillEnemies(HeadlessGame game, int count)
    {
        // The count goes up inside the inner loop, so one pass can kill several enemies. Each pass
        // waits up to 30 game seconds for a live one and fails the test if none comes.
        for (int killed = 0; killed < count;)
        {
            Assert.True(game.RunUntil(() => Scenes.FindWithTag(Tags.Enemy)?.GetComponent<CharacterHealth>() is { Health: > 0 }, 30f), "no enemy came to kill");
            foreach (var enemy in Scenes.FindAllWithTag(Tags.Enemy))
            {
                var health = enemy.GetComponent<CharacterHealth>();
                // Dead enemies can still carry the tag, so they are skipped and not counted twice.
                // The count is checked here too, so asking for 2 while 5 are alive kills just 2.
                if (health is not { Health: > 0 } || killed >= count) continue;
                health.Damage(100000f);
                killed++;
            }
            // Gives the game a frame to handle these deaths before the next search.
            game.Frames(1);
        }
    }

    [Fact]
    public void FreeCountsItsKillsOnTheTargetCounter()
    {
        var game = Mission(3, SceneNames.Free);
        game.Run(0.5f);
        // Free counts up from zero, whereas Classic shows the kills still needed and counts down.
        Assert.Equal("0X", Text(game, "TargetText").Text);
        KillEnemies(game, 3);
        game.Frames(2);
        Assert.Equal(3, GameHandler.NumberOfEnemiesKilled);
        Assert.Equal("3X", Text(game, "TargetText").Text);
    }

    [Fact]
    public void ClosingTheSettingsFromThePausePanelLeavesTheGamePaused()
    {
        var game = Mission(3, SceneNames.Free);
        game.Run(0.5f);
        game.Click("PauseButton");
        game.Frames(1);
        game.Click("TouchSettingsButton");
        game.Frames(1);
        game.Click("TouchSettingsClose");
        game.Frames(1);
        // Pausing slows time to 0.0001 instead of stopping it. Closing the settings must keep that
        // value while the pause panel is open; only Resume brings back 1.
        Assert.Equal(0.0001f, GameTime.Scale);
        Assert.True(game.Active("PauseMenu"));
        Assert.False(game.Active("TouchSetting"));
        game.Click("Resume");
        game.Frames(1);
        Assert.Equal(1f, GameTime.Scale);
    }

    [Theory]
    [InlineData(1, SceneNames.Classic, StoredKeys.CurrentLevel, 25)]
    [InlineData(1, SceneNames.Classic, StoredKeys.CurrentLevel, -3)]
    [InlineData(2, SceneNames.Zombie, StoredKeys.SecondCurrentLevel, 0)]
    [InlineData(2, SceneNames.Zombie, StoredKeys.CurrentItemInPlay, 6)]
    [InlineData(3, SceneNames.Free, StoredKeys.CurrentItemInPlay, -1)]
    public void AStoredChoiceTheSceneLacksPlaysLevelOneWithTheFirstFighter(int mode, string scene, string key, int value)
    {
        // Opened before the game is created, so that warnings written while the scene loads are
        // captured.
        using var log = MemoryLog.ForThisThread();
        // The odd value comes last, so it replaces the level 1 set just before it. For the fighter
        // key, both levels stay at 1.
        var game = Mission(mode, scene, (StoredKeys.CurrentLevel, 1), (StoredKeys.SecondCurrentLevel, 1), (key, value));
        game.Run(3f);

        Assert.Empty(log.Errors);
        // One warning must name both the key and the bad value. The store is then corrected too,
        // to 0 for the fighter or 1 for the level, so the next start finds a usable choice.
        var warning = Assert.Single(log.Lines, l => l.StartsWith("WARNING:", StringComparison.Ordinal));
        Assert.Contains(key, warning);
        Assert.Contains(value.ToString(), warning);
        Assert.False(GameAllFunctions.result, "the mission ended at once");
        Assert.True(level_setting.enemies_count > 0, "no level was activated");
        Assert.NotNull(Scenes.FindWithTag(Tags.Player));
        if (key == StoredKeys.CurrentItemInPlay) Assert.Equal(0, game.Store(key));
        else Assert.Equal(1, game.Store(key));
    }

    [Fact]
    public void BankedCashStopsAtTheLargestValueInsteadOfWrapping()
    {
        // The stored cash is 47 below the largest int. Two kills at 30 each add 60, which would
        // wrap to a negative number if the sum were not capped. Home is the step that banks them.
        var game = Mission(3, SceneNames.Free, (StoredKeys.TotalScore, 2147483600));
        KillEnemies(game, 2);
        game.Click("PauseButton");
        game.Frames(1);
        game.Click("Home");
        game.Frames(2);
        Assert.Equal(2147483647, game.Store(StoredKeys.TotalScore));
    }
}
