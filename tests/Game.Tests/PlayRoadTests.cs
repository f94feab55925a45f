using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>Whole missions on the real play scenes, played by the bot through the player's input.</summary>
public class PlayRoadTests
{
    static HeadlessGame Start(int mode, string scene, bool autoplay, params (string Key, int Value)[] sets)
        => new(scene, mode, seed: 11, sets: sets, autoplay: autoplay);

    [Fact]
    public void TheBotWinsAClassicLevelAndTheKillsAreBanked()
    {
        var game = Start(1, SceneNames.Classic, autoplay: true, (StoredKeys.CurrentLevel, 2), (StoredKeys.TotalScore, 45));
        game.Run(0.1f);
        var level = LevelCatalog.Get(LevelMode.Classic, 2);
        Assert.Equal(level.Enemies, level_setting.enemies_count);
        Assert.True(Vector3Near(level.PlayerSpawn, game.Player.Transform.Position), "the player starts at the level's spawn point");

        int killsAtWin = -1;
        Assert.True(game.RunUntil(() =>
        {
            if (GameAllFunctions.result && killsAtWin < 0) killsAtWin = GameHandler.NumberOfEnemiesKilled;
            return game.Active("MissionComplete");
        }, 240f), "the bot did not win in four minutes");
        Assert.True(game.RunUntil(() => game.Active("RateUs"), 16f), "the won panel reveals its lines and buttons");

        Assert.Equal(level.Enemies, killsAtWin);
        Assert.Equal(1, game.Store(StoredKeys.Level(2)));
        Assert.Equal(45 + 30 * level.Enemies, game.Store(StoredKeys.TotalScore));
        Assert.Equal((30 * level.Enemies).ToString(), Scenes.FindByName("CASH EARNEDValue")!.GetComponent<UiText>()!.Text);
        Assert.False(game.Active("MissionFailed"));
    }

    [Fact]
    public void AZombieMissionIsWonWhenItsCountdownRunsOut()
    {
        using var log = MemoryLog.ForThisThread();
        var game = Start(2, SceneNames.Zombie, autoplay: false, (StoredKeys.SecondCurrentLevel, 1));
        game.Run(0.1f);
        Assert.Equal(LevelCatalog.Get(LevelMode.Zombie, 1).MissionTime, level_setting.missiontime, 0.5f);
        level_setting.missiontime = 4f; // the last seconds of the countdown
        Assert.True(game.RunUntil(() => game.Active("MissionComplete"), 10f));
        Assert.True(game.RunUntil(() => game.Active("RateUs"), 16f), "the won panel reveals its lines and buttons");
        Assert.True(log.Contains("misssion complete"));
        Assert.Equal(1, game.Store(StoredKeys.SecondLevel(1)));
        Assert.Equal("00:00", Scenes.FindByName("TIMEValue")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void DyingInFreePlayShowsTheLostPanelAndBanksTheKills()
    {
        var game = Start(3, SceneNames.Free, autoplay: true);
        Assert.True(game.RunUntil(() => GameHandler.NumberOfEnemiesKilled >= 2, 180f), "the bot made no kills");
        int kills = GameHandler.NumberOfEnemiesKilled;
        game.Player.GetComponent<CharacterHealth>()!.Damage(1e6f);
        game.Run(0.5f);
        kills = Math.Max(kills, GameHandler.NumberOfEnemiesKilled); // a shot in flight may still land
        Assert.True(game.RunUntil(() => game.Active("MissionFailed"), 5f));
        Assert.True(game.RunUntil(() => game.Active("RateUs"), 9f), "the lost panel reveals its lines and buttons");
        Assert.Equal(30 * kills, game.Store(StoredKeys.TotalScore));
        Assert.Equal(kills.ToString(), Scenes.FindByName("KILLSValue")!.GetComponent<UiText>()!.Text);
        Assert.Equal(0, GameHandler.NumberOfEnemiesKilled);
    }

    public static TheoryData<int, int> CampaignLevels()
    {
        var levels = new TheoryData<int, int>();
        for (int n = 1; n <= 20; n++) levels.Add(1, n);
        for (int n = 1; n <= 20; n++) levels.Add(2, n);
        return levels;
    }

    /// <summary>
    /// Every campaign level can be finished: the bot wins each one alive. Classic must reach
    /// its quota within five minutes of play; a Zombie mission is won at the latest when its
    /// countdown runs out, and the bot must have fought its way to at least half the quota by
    /// then, so a level whose enemies cannot be reached fails too.
    /// </summary>
    [Theory]
    [MemberData(nameof(CampaignLevels))]
    public void TheBotFinishesEveryCampaignLevel(int mode, int number)
    {
        var level = LevelCatalog.Get((LevelMode)mode, number);
        var game = mode == 1
            ? Start(1, SceneNames.Classic, autoplay: true, (StoredKeys.CurrentLevel, number))
            : Start(2, SceneNames.Zombie, autoplay: true, (StoredKeys.SecondCurrentLevel, number));
        // The won panel follows the end of the fight by the 2-second victory wait.
        float bound = (mode == 1 ? 300f : level.MissionTime) + 3f;
        int kills = 0;
        float seconds = 0f;
        bool ended = game.RunUntil(() =>
        {
            seconds += 1f / 60f;
            kills = Math.Max(kills, GameHandler.NumberOfEnemiesKilled);
            return game.Active("MissionComplete") || game.Active("MissionFailed");
        }, bound);
        string where = level.Name + " after " + seconds.ToString("0") + " s with " + kills + " of " + level.Enemies + " kills";
        Assert.True(ended, "not finished: " + where);
        Assert.False(game.Active("MissionFailed"), "the player died: " + where);
        if (mode == 1) Assert.Equal(level.Enemies, kills);
        else Assert.True(kills * 2 >= level.Enemies, "too few kills: " + where);
        Assert.Equal(1, game.Store(mode == 1 ? StoredKeys.Level(number) : StoredKeys.SecondLevel(number)));
    }

    static bool Vector3Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) < 0.5f;
}
