/*
 * Tests the mission rules on the small built scene: the clock, winning and losing, the panel
 * buttons, the setup of player and level, and the reset of static values. Most tests create a
 * MissionFixture, run a few frames so the scene settles, cause an event such as a kill or a death,
 * and run just short of or just past the delay before checking panels and store. Kills, result
 * flags and the mode text are static and outlive a scene load. That is why many tests check that
 * an ending clears them, and why the last class checks the common reset itself.
 */
using System.Numerics;
using System.Reflection;
using Blastline.Engine;

namespace Blastline.Game.Tests;

public class ClockTests
{
    /// <summary>
    /// Fractions are dropped, so 5.7 shows as 00:05. 3725 is 3600 + 120 + 5, hence 01:02:05. Hours
    /// are not cut to two digits or wrapped at a day: 360000 seconds is 100 hours. Anything below
    /// zero shows as 00:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(0.4f, "00:00")]
    [InlineData(5.7f, "00:05")]
    [InlineData(59.9f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(65f, "01:05")]
    [InlineData(600f, "10:00")]
    [InlineData(3725f, "01:02:05")]
    [InlineData(360000f, "100:00:00")]
    [InlineData(-0.5f, "00:00")]
    [InlineData(-75f, "00:00")]
    public void TheClockShowsHoursOnlyWhenThereAreAny(float seconds, string text)
    {
        Assert.Equal(text, GameAllFunctions.FormatClock(seconds));
    }

    [Fact]
    public void ClassicCountsUpAfterTheBriefingAndTheTextLagsAFrame()
    {
        var m = new MissionFixture(1, ModeTexts.Classic);
        // Two seconds pass behind the briefing, and the clock must still be at zero because it
        // starts only when the briefing is closed.
        m.Run(2f);
        Assert.True(m.Instruction.ActiveSelf);
        Assert.False(m.Controls.ActiveSelf);
        Assert.Equal(0f, m.Controller.StartTime);
        m.Controller.InstructionPanel_continue();
        // Stopping at half a second keeps the text steady: one frame of lag still reads 01:05. The
        // range allows for rounding in about 3930 added frame times.
        m.Run(65.5f);
        Assert.InRange(m.Controller.StartTime, 65.4f, 65.6f);
        Assert.Equal("01:05", m.Timer.Text);
    }
}

/// <summary>
/// Winning or dying starts a wait of about two seconds before its panel shows, so the run times
/// here are picked to fall on either side of it.
/// </summary>
public class MissionEndingTests
{
    [Fact]
    public void AClassicMissionIsWonByItsQuotaAndBanksTheKills()
    {
        // Level 2 has a quota of 4, and the 100 already banked shows whether the mission's cash is
        // added or written over it.
        var m = new MissionFixture(1, ModeTexts.Classic, level: 2, store: s => s.SetInt(StoredKeys.TotalScore, 100));
        m.Run(0.1f);
        m.Controller.InstructionPanel_continue();
        Assert.Equal(4, level_setting.enemies_count);
        Assert.Equal(new Vector3(20, 0, 5), m.Player.Transform.Position); // level 2's spawn point
        Assert.Equal("4X", m.Target.Text);

        // Three of four kills leave one on the counter and no result; the fourth sets the result.
        m.Kill(3);
        m.Run(0.1f);
        Assert.False(GameAllFunctions.result);
        Assert.Equal("1X", m.Target.Text);
        m.Kill(1);
        m.Run(0.1f);
        Assert.True(GameAllFunctions.result);
        Assert.False(m.Won.ActiveSelf); // two seconds of victory first
        Assert.False(m.Controls.ActiveSelf);
        m.Run(2.1f);

        Assert.True(m.Won.ActiveSelf);
        Assert.False(m.Lost.ActiveSelf);
        Assert.False(m.Player.ActiveSelf);
        Assert.Equal(1, m.Store(StoredKeys.Level(2)));
        // Each kill is worth 30, so the bank goes from 100 to 220, while the panel shows only this
        // mission's 120.
        Assert.Equal(100 + 4 * 30, m.Store(StoredKeys.TotalScore));
        Assert.Equal("120", m.WonScore.Text);
        Assert.Equal("4", m.WonKills.Text);
        Assert.Equal(m.Timer.Text, m.WonTime.Text);
        // The kill count is static, so the ending must clear it or the next mission would begin
        // with these four.
        Assert.Equal(0, GameHandler.NumberOfEnemiesKilled);
        Assert.False(GameAllFunctions.time_run);
    }

    [Fact]
    public void AZombieMissionIsWonByItsCountdownWithNoKills()
    {
        using var log = MemoryLog.ForThisThread();
        var m = new MissionFixture(2, ModeTexts.Zombie);
        m.Run(0.05f);
        // Set after the first frames, because the level writes its own 60 seconds when it starts
        // and would overwrite an earlier value.
        level_setting.missiontime = 3f; // a short countdown instead of the level's minute
        m.Run(3.2f);
        Assert.True(log.Contains("misssion complete"));
        m.Run(2.2f);
        Assert.True(m.Won.ActiveSelf);
        Assert.Equal("00:00", m.WonTime.Text);
        // Zombie progress has its own key, so winning level 1 here must leave Classic's level 1
        // unfinished.
        Assert.Equal(1, m.Store(StoredKeys.SecondLevel(1)));
        Assert.Equal(0, m.Store(StoredKeys.Level(1)));
        Assert.True(level_setting.missiontime < 0); // it counted on through the victory wait
    }

    [Fact]
    public void AZombieSceneWithoutTheZombieTextRunsNoCountdown()
    {
        // The scene is Zombie but the mode text is empty, and the text is what the countdown
        // depends on. The time therefore stays at 60 after five seconds.
        var m = new MissionFixture(2, "");
        m.Run(5f);
        Assert.Equal(60f, level_setting.missiontime);
        Assert.Equal("00:00", m.Timer.Text);
        Assert.False(GameAllFunctions.result);
    }

    [Theory]
    [InlineData(1, ModeTexts.Classic)]
    [InlineData(3, ModeTexts.Free)]
    public void OutsideZombieAnEmptyMissionTimeLosesAtOnceWithoutSettingResult(int mode, string text)
    {
        // With zero mission time the loss comes within three frames and skips the two-second wait.
        // It leaves the result flag unset, unlike a loss by death.
        var m = new MissionFixture(mode, text, missionTime: 0f);
        m.Run(0.05f);
        Assert.True(m.Lost.ActiveSelf);
        Assert.False(m.Won.ActiveSelf);
        Assert.False(GameAllFunctions.result);
        Assert.True(m.Controller.time_zero);
    }

    [Fact]
    public void ThePlayersDeathLosesTwoSecondsLaterAndBanksTheKills()
    {
        var m = new MissionFixture(3, ModeTexts.Free);
        m.Run(0.05f);
        m.Kill(2);
        m.Player.GetComponent<CharacterHealth>()!.Damage(1000f);
        // 1.9 seconds is just before the lost panel is due and 2.1 in total just after, which pins
        // the delay from both sides.
        m.Run(1.9f);
        Assert.False(m.Lost.ActiveSelf);
        m.Run(0.2f);
        Assert.True(m.Lost.ActiveSelf);
        Assert.True(GameAllFunctions.result);
        Assert.Equal("60", m.LostScore.Text);
        Assert.Equal("2", m.LostKills.Text);
        Assert.Equal(60, m.Store(StoredKeys.TotalScore));
        Assert.Equal(0, GameHandler.NumberOfEnemiesKilled);
        Assert.False(GameAllFunctions.MissionFailedBool);
    }

    [Fact]
    public void BothFlagsAtOnceLoseTheMissionAndLeaveNothingForTheNextOne()
    {
        var m = new MissionFixture(1, ModeTexts.Classic);
        m.Run(0.05f);
        m.Controller.InstructionPanel_continue();
        // Both flags are set by hand before one run, so the controller finds them together. Losing
        // takes priority, and both must be cleared, since a static flag left set would decide the
        // next mission.
        GameAllFunctions.MissionCompleteBool = true;
        GameAllFunctions.MissionFailedBool = true;
        m.Run(0.05f);
        Assert.True(m.Lost.ActiveSelf);
        Assert.False(GameAllFunctions.MissionCompleteBool);
        Assert.False(GameAllFunctions.MissionFailedBool);
        // Three seconds is longer than the victory wait, so a won ending that had been started
        // would have shown its panel by now.
        m.Run(3f);
        Assert.False(m.Won.ActiveSelf);

        m.Controller.Restart();
        m.Run(0.1f);
        Assert.False(GameAllFunctions.result); // the new mission is not won unplayed
    }

    [Fact]
    public void DyingAsTheLastKillLandsShowsBothPanels()
    {
        var m = new MissionFixture(3, ModeTexts.Free);
        m.Run(0.05f);
        // Free picks its level at random, so the quota is read from the level in play. It is read
        // once, before the first kill.
        m.Kill(level_setting.enemies_count);
        // No frame runs between the last kill and the death, so both waits start together and both
        // finish within 2.3 seconds.
        m.Player.GetComponent<CharacterHealth>()!.Damage(1000f);
        m.Run(2.3f);
        Assert.True(m.Won.ActiveSelf);
        Assert.True(m.Lost.ActiveSelf);
    }

    [Fact]
    public void DyingLaterInTheVictoryWaitEndsWithTheHiddenPlayer()
    {
        // The won ending hides the player, which ends the dead player's own routine.
        var m = new MissionFixture(3, ModeTexts.Free);
        m.Run(0.05f);
        m.Kill(level_setting.enemies_count);
        // The death comes half a second into the victory wait. The won ending hides the player at
        // about 2 seconds, before the death's own wait would end at about 2.5. The run goes on to
        // about 3.5, long enough for a lost panel to have appeared.
        m.Run(0.5f);
        m.Player.GetComponent<CharacterHealth>()!.Damage(1000f);
        m.Run(3f);
        Assert.True(m.Won.ActiveSelf);
        Assert.False(m.Lost.ActiveSelf);
    }
}

public class MissionButtonTests
{
    [Fact]
    public void PauseCrawlsAndResumeRunsAgain()
    {
        var m = new MissionFixture(3, ModeTexts.Free);
        m.Run(0.05f);
        float before = m.Controller.StartTime;
        m.Controller.Pause_Panel();
        Assert.True(m.PauseMenu.ActiveSelf);
        Assert.Equal(0.0001f, GameTime.Scale);
        // Sixty frames at a scale of 0.0001 move the clock by about 0.0001 seconds, well inside
        // the allowed 0.001.
        m.Run(1f);
        Assert.InRange(m.Controller.StartTime - before, 0f, 0.001f);
        m.Controller.Resume();
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(m.PauseMenu.ActiveSelf);
        // Opened while the game is running, the settings panel must leave the scale at 1 when
        // closed; opened from pause, it must keep the pause.
        m.Controller.TouchSettingPanel();
        Assert.True(m.TouchSetting.ActiveSelf);
        m.Controller.TouchSettinPanelCancel();
        Assert.False(m.TouchSetting.ActiveSelf);
        Assert.Equal(1f, GameTime.Scale);
    }

    [Theory]
    [InlineData(1, ModeTexts.Classic, SceneNames.Classic)]
    [InlineData(2, ModeTexts.Zombie, SceneNames.Zombie)]
    [InlineData(3, ModeTexts.Free, SceneNames.Free)]
    public void RestartBanksTheKillsSoFarAndReloads(int mode, string text, string scene)
    {
        var m = new MissionFixture(mode, text);
        // Two kills are worth 60. The checks after Restart come before any frame, so banking,
        // clearing the count and restoring the time scale all have to happen inside the call.
        m.Kill(2);
        m.Controller.Pause_Panel();
        m.Controller.Restart();
        Assert.Equal(60, m.Store(StoredKeys.TotalScore));
        Assert.Equal(0, GameHandler.NumberOfEnemiesKilled);
        Assert.Equal(1f, GameTime.Scale);
        // Restart only asks for the scene; it is loaded when a frame runs.
        m.Run(0.02f);
        Assert.Equal(scene, Scenes.ActiveSceneName);
        Assert.Equal(text, LevelManagerFunctions.SceneChecker); // the mode text stays through a restart
    }

    [Fact]
    public void HomeAndNextLevelLeaveWithTheirModeText()
    {
        var m = new MissionFixture(2, ModeTexts.Zombie);
        // Going on to the level grid keeps the mode text, while going home, checked below, empties
        // it.
        m.Controller.NextLevel();
        m.Run(0.02f);
        Assert.Equal(SceneNames.LevelManager, Scenes.ActiveSceneName);
        Assert.Equal(ModeTexts.Zombie, LevelManagerFunctions.SceneChecker);

        // The new fixture resets the static values and has its own store, so the 30 checked below
        // comes from this one kill alone.
        m = new MissionFixture(1, ModeTexts.Classic);
        m.Kill(1);
        m.Controller.Home();
        m.Run(0.02f);
        Assert.Equal(SceneNames.MainMenu, Scenes.ActiveSceneName);
        Assert.Equal("", LevelManagerFunctions.SceneChecker);
        Assert.Equal(30, m.Store(StoredKeys.TotalScore));
        Assert.False(BannerAd.showBanner);
    }

    [Fact]
    public void RateUsOpensTheGamesStorePage()
    {
        var m = new MissionFixture(1, ModeTexts.Classic);
        m.Controller.RateUs();
        // Single fails both when no page was opened and when more than one was.
        var platform = (NullPlatform)m.Engine.Platform;
        Assert.Equal("http://127.0.0.1:5180/store/apps/details?id=com.blastline.game", platform.OpenedUrls.Single());
    }

    [Fact]
    public void TheFirstMissionEverGrantsThreeMedkitsOnce()
    {
        var m = new MissionFixture(3, ModeTexts.Free);
        m.Run(0.05f);
        Assert.Equal(3, m.Store(StoredKeys.TotalMedkits));
        Assert.Equal("3X", m.Medkits.Text);
        Assert.True(m.Controller.MedkitRed!.ActiveSelf);
        // The restart keeps the same store, so a second grant would show as 6.
        m.Controller.Restart();
        m.Run(0.1f);
        Assert.Equal(3, m.Engine.Settings.GetInt(StoredKeys.TotalMedkits));
    }
}

public class PlayerSetupTests
{
    /// <summary>
    /// Each row is a character, a skin and the layout expected. In "body" the skin goes to the
    /// first slot of the first mesh. In "split" the three meshes take body, legs and head in that
    /// order. In "twoslot" the first mesh takes head and then body. Skin 0 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "body", -1)]
    [InlineData(4, 3, "split", -1)]
    [InlineData(5, 2, "twoslot", -1)]
    [InlineData(1, 0, "none", -1)]
    public void TheCharacterPlayedWearsItsOwnStoredSkin(int character, int skin, string layout, int _)
    {
        ClassWideValues.ResetAll();
        var engine = new GameEngine();
        engine.Settings.SetInt(StoredKeys.CurrentItemInPlay, character);
        engine.Settings.SetInt(StoredKeys.CurrentMesh(character), skin);
        // Points the shop at another character, wrapping from 5 to 0, and stores skin 1 for it.
        // Code that dressed the player from the shop's choice would then show the wrong skin and
        // fail.
        inapppurchase.current_item = (character + 1) % 6; // the shop showed another one last
        engine.Settings.SetInt(StoredKeys.CurrentMesh(inapppurchase.current_item), 1);

        var characters = new SceneObject[6];
        Material own = new("own");
        for (int c = 0; c < 6; c++)
        {
            var o = new SceneObject("c" + c);
            // Every slot starts with the same material, so any other name found later was put
            // there by the skin code.
            for (int k = 0; k < 3; k++)
                new SceneObject("m" + k, o).AddComponent<MeshRenderer>().SharedMaterials = new[] { own, own, own };
            var pm = o.AddComponent<Player_Materials>();
            pm.body = Skins("body");
            pm.head = Skins("head");
            pm.legs = Skins("legs");
            o.SetActive(false);
            characters[c] = o;
        }
        var handler = new SceneObject("handler").AddComponent<GameHandler>();
        // The characters are handed over before the first frame, which is when the handler needs
        // them.
        handler.Player = characters;
        engine.RunFrame(1f / 60f);

        var played = characters[character];
        Assert.True(played.ActiveSelf);
        // Lists the material names on one mesh child, with an empty slot as an empty name, so
        // whole slot lists can be compared.
        string[] Slots(int child) => played.Transform.GetChild(child).Object.GetComponent<MeshRenderer>()!.SharedMaterials.Select(x => x?.Name ?? "").ToArray();
        string s = skin.ToString();
        switch (layout)
        {
            case "body":
                Assert.Equal(new[] { "body" + s, "own", "own" }, Slots(0));
                break;
            case "split":
                Assert.Equal("body" + s, Slots(0)[0]);
                Assert.Equal("legs" + s, Slots(1)[0]);
                Assert.Equal("head" + s, Slots(2)[0]);
                break;
            case "twoslot":
                Assert.Equal(new[] { "head" + s, "body" + s, "own" }, Slots(0));
                Assert.Equal("own", Slots(1)[0]);
                break;
            case "none":
                Assert.Equal(new[] { "own", "own", "own" }, Slots(0));
                break;
        }
    }

    /// <summary>
    /// Names count from 1 while the array counts from 0, so stored skin 2 must give index 1, named
    /// "body2".
    /// </summary>
    static Material[] Skins(string part) => Enumerable.Range(1, 3).Select(i => new Material(part + i)).ToArray();

    [Theory]
    [InlineData(1, "", 2, "Scene 1 Level")]
    [InlineData(2, ModeTexts.Zombie, 3, "Scene 2 Level")]
    public void TheChosenLevelIsActivatedAndLogged(int mode, string text, int level, string line)
    {
        using var log = MemoryLog.ForThisThread();
        var m = new MissionFixture(mode, text, level);
        // Levels are numbered from 1, so level 2 is index 1. The count below makes sure no other
        // level was switched on as well.
        Assert.True(m.Levels[level - 1].ActiveSelf);
        Assert.Equal(1, m.Levels.Count(l => l.ActiveSelf));
        Assert.True(log.Contains(line));
    }

    [Fact]
    public void FreeDrawsAmongTheFirstTenLevelsOnly()
    {
        var seen = new HashSet<int>();
        // Twelve levels are offered, but only indexes 0 to 9 may be drawn. Sixty fixed seeds make
        // the draw repeatable, and asking for 8 different levels leaves room for chance while
        // still catching a draw that hardly varies. If no level were active the index would be -1,
        // which the minimum check catches.
        for (int seed = 0; seed < 60; seed++)
        {
            GameRandom.Seed(seed);
            ClassWideValues.ResetAll();
            LevelManagerFunctions.SceneChecker = ModeTexts.Free;
            var engine = new GameEngine();
            var levels = Enumerable.Range(0, 12).Select(i => { var o = new SceneObject("L" + i); o.SetActive(false); return o; }).ToArray();
            var holder = new SceneObject("h");
            // The holder is inactive while the component is added and given its levels, so the
            // handler wakes with the array in place. Activating it makes the draw at once, without
            // a frame.
            holder.SetActive(false);
            holder.AddComponent<GameHandler>().Levels = levels;
            holder.SetActive(true);
            seen.Add(Array.FindIndex(levels, l => l.ActiveSelf));
        }
        Assert.True(seen.Max() <= 9 && seen.Min() >= 0);
        Assert.True(seen.Count >= 8);
    }
}

/// <summary>
/// Guards the reset that the fixtures rely on: a new static field on a component that ResetAll does
/// not cover makes this test fail and name the field.
/// </summary>
public class ClassWideValueTests
{
    /// <summary>Every static field of every component class (and the kit's fight state) comes back to its start value.</summary>
    [Fact]
    public void ResetAllCoversEveryClassWideValue()
    {
        // Earlier tests may have left values behind, so a first reset makes the snapshot below
        // hold true start values.
        ClassWideValues.ResetAll();
        // Takes static fields of components, of types nested directly in them, and of KitFight.
        // Constants and readonly fields cannot be reset and are left out. Names containing '<' are
        // skipped too, which leaves out the fields behind static auto-properties.
        var fields = typeof(GameAllFunctions).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) || (t.DeclaringType != null && typeof(Component).IsAssignableFrom(t.DeclaringType))
                || t == typeof(KitFight))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.Contains('<'))
            .ToList();
        Assert.NotEmpty(fields);
        var start = fields.ToDictionary(f => f, f => f.GetValue(null));
        // Every field is changed before the second reset, so one reset cannot hide behind another
        // field that was never touched.
        foreach (var f in fields) f.SetValue(null, Changed(f.FieldType, f.GetValue(null)));
        ClassWideValues.ResetAll();
        // Objects without their own equality compare by reference, so a fresh object in place of
        // the one from the start counts as missed.
        var missed = fields.Where(f => !Equals(start[f], f.GetValue(null))).Select(f => f.DeclaringType!.Name + "." + f.Name).ToList();
        Assert.Empty(missed);
    }

    /// <summary>
    /// Makes any non-null object to put in a field that was null. Without a public parameterless
    /// constructor, the object is created with no constructor run, so it serves only as a marker
    /// and must not be used.
    /// </summary>
    static object NewOf(Type type) => type.GetConstructor(Type.EmptyTypes) != null
        ? Activator.CreateInstance(type)!
        : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);

    /// <summary>
    /// Returns a value that differs from the one given: true becomes false, 0 becomes 7, and a null
    /// string becomes "changed". An enum moves to the next number even if that has no name. A null
    /// reference gets an object, and a set one becomes null.
    /// </summary>
    static object? Changed(Type type, object? value)
    {
        if (type == typeof(bool)) return !(bool)value!;
        if (type == typeof(int)) return (int)value! + 7;
        if (type == typeof(float)) return (float)value! + 7f;
        if (type == typeof(string)) return (string?)value + "changed";
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt32(value) + 1);
        if (!type.IsValueType) return value == null ? NewOf(type.IsAbstract || type == typeof(object) ? typeof(object) : type) : null;
        return value;
    }
}
