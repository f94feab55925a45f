/*
 * Plays med kits, powers, briefing, story and music in headless missions with a fixed seed. Start
 * loads a scene with chosen stored values, which decide what the mission offers, such as the power
 * an even or odd level shows. A test then clicks the buttons itself or attaches the autoplay bot
 * to play for it. Results are read from objects found by name, from the store and from static
 * flags.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The med kits, the powers, the briefing, the story and the music on the real play scenes.</summary>
public class PowerPlayTests
{
    static HeadlessGame Start(int mode, string scene, params (string Key, int Value)[] sets) => new(scene, mode, seed: 11, sets: sets);

    [Fact]
    public void TheBotFightsAClassicMissionWithAMedkitAndTheSlamAndWinsIt()
    {
        var game = Start(1, SceneNames.Classic, (StoredKeys.CurrentLevel, 4));
        game.Run(0.1f);
        Assert.Equal(3, game.Store(StoredKeys.TotalMedkits)); // the first-start grant
        Assert.True(game.Find("Power1").ActiveSelf);         // an even level slams
        Assert.False(game.Active("Power2"));
        game.Bot = AutoplayBot.Attach(game.Engine);
        // Holding its fire, so that enemies are still standing when it gets there.
        game.Bot.FireCone = -1f;
        // Five metres is inside the seven waited for below; a bot content to stand further off
        // might never meet that condition.
        game.Bot.PreferredRange = 5f;

        // Let the bot close in, then take over and slam.
        Assert.True(game.RunUntil(() => game.Bot.Target != null
            && Vector3.Distance(game.Bot.Target.Transform.Position, game.Player.Transform.Position) < 7f, 120f), "the bot never got close");
        game.Bot.Detach();
        var slamAt = game.Player.Transform.Position;
        // ToList fixes the group before the slam; a lazy query would run again at the later
        // assertion, when enemies have moved or died. The list must not be empty, since Assert.All
        // passes on an empty one.
        var near = Scenes.FindAllWithTag(Tags.Enemy)
            .Where(e => Vector3.Distance(e.Transform.Position, slamAt) < 7f)
            .Select(e => e.GetComponent<CharacterHealth>()!)
            .ToList();
        Assert.NotEmpty(near);
        game.Click("Power1");
        Assert.False(game.Active("Power1"));
        game.Run(1.2f);
        Assert.All(near, h => Assert.True(h.IsDead, h.Name + " stood in the slam and lived"));

        // A hard hit, then a med kit.
        var health = game.Player.GetComponent<CharacterHealth>()!;
        health.Damage(600f);
        float hurt = health.Health;
        game.Click("MedkitRed");
        game.Run(0.05f);
        Assert.True(health.Health > hurt);
        Assert.Equal(health.MaxHealth, health.Health, 0.5f);
        Assert.Equal(2, game.Store(StoredKeys.TotalMedkits));
        Assert.Equal("2X", game.Find("Medkits").GetComponent<UiText>()!.Text);

        // A newly attached bot, without the held fire and the short range set on the first.
        game.Bot = AutoplayBot.Attach(game.Engine);
        Assert.True(game.RunUntil(() => game.Active("MissionComplete"), 240f), "the bot did not win");
        Assert.Equal(1, game.Store(StoredKeys.Level(4)));
        Assert.False(game.Active("Power1"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void TheBotUsesAMedKitWhenLowAndOnlyWhileItHasOne(int stock)
    {
        // With Medikit_Start stored as 1 there is no first-start grant, so the stock is the one
        // set here.
        var game = Start(1, SceneNames.Classic, (StoredKeys.CurrentLevel, 2), (StoredKeys.Medikit_Start, 1), (StoredKeys.TotalMedkits, stock));
        game.Bot = AutoplayBot.Attach(game.Engine);
        Assert.True(game.RunUntil(() => game.Bot.Clicks >= 1, 5f), "the briefing was not continued");
        game.Run(0.2f);
        var health = game.Player.GetComponent<CharacterHealth>()!;
        // Takes off all but 150 health, whatever the player has at this moment, which is low
        // enough for the bot to use a kit.
        health.Damage(health.Health - 150f);
        game.Run(0.5f);
        if (stock > 0)
        {
            // A lower bound and not the exact maximum, because the fight goes on and enemies may
            // have hit again.
            Assert.True(health.Health > 900f, "not healed: " + health.Health);
            Assert.Equal(stock - 1, game.Store(StoredKeys.TotalMedkits));
        }
        else
        {
            // An empty stock would open the buy panel and stop the fight: the bot fights on hurt.
            Assert.True(health.Health <= 150f);
            Assert.False(game.Active("BuyMedkit"));
            Assert.Equal(1f, GameTime.Scale);
        }
    }

    [Fact]
    public void TheEmptyStocksButtonOpensTheBuyPanelAndContinueGoesBackToTheFight()
    {
        var game = Start(3, SceneNames.Free, (StoredKeys.Medikit_Start, 1));
        game.Run(0.1f);
        Assert.True(game.Find("MedkitGrey").ActiveSelf);
        game.Click("MedkitGrey");
        Assert.True(game.Active("BuyMedkit"));
        Assert.Equal(0.0001f, GameTime.Scale);
        game.Run(0.05f);
        game.Click("MedkitContinue");
        game.Run(0.05f);
        Assert.False(game.Active("BuyMedkit"));
        Assert.Equal(1f, GameTime.Scale);
        Assert.True(game.Active("Controls"));
        Assert.True(GameAllFunctions.time_run);
    }

    [Fact]
    public void TheFirstClassicLevelTypesItsBriefingAndOpensTheStoryTwoSecondsIn()
    {
        var game = Start(1, SceneNames.Classic, (StoredKeys.CurrentLevel, 1));
        game.Run(1.05f);
        var brief = game.Find("Briefing").GetComponent<UiText>()!.Text;
        // After 1.05 seconds about ten characters are out, roughly one each tenth of a second, and
        // the range allows for frame timing. What is typed so far must be a prefix of the full
        // text.
        Assert.InRange(brief.Length, 8, 11);
        Assert.StartsWith(brief, MissionTexts.ClassicBriefings[0]);
        Assert.False(game.Active("StoryPanel"));
        game.Run(1.1f);
        Assert.True(game.Active("StoryPanel"));
        game.Run(2f);
        string story = game.Find("StoryText").GetComponent<UiText>()!.Text;
        Assert.StartsWith(story, MissionTexts.Story);
        // An empty text would pass as a prefix too, so the length is checked as well.
        Assert.True(story.Length > 10);

        // Looked up by path under the story panel, because the briefing's button is called
        // Continue as well.
        game.Find("StoryPanel").Transform.Find("Card/Continue")!.Object.GetComponent<UiButton>()!.Click();
        Assert.False(game.Active("StoryPanel"));
        Assert.True(story_can_enem_contr.continuehogya);
        Assert.True(game.Active("InstructionPanel"));
        game.Run(0.05f);
        game.Click("Continue"); // the briefing's
        Assert.False(game.Active("InstructionPanel"));
        Assert.True(GameAllFunctions.time_run);
    }

    [Fact]
    public void OtherClassicLevelsHaveNoStory()
    {
        var game = Start(1, SceneNames.Classic, (StoredKeys.CurrentLevel, 5));
        // Four seconds is well past the moment level 1 opens its story. Briefings are indexed from
        // zero, so level 5 reads entry 4, and its odd number brings Power2 instead of the slam.
        game.Run(4f);
        Assert.False(game.Active("StoryPanel"));
        Assert.StartsWith(game.Find("Briefing").GetComponent<UiText>()!.Text, MissionTexts.ClassicBriefings[4]);
        Assert.True(game.Find("Power2").ActiveSelf);
    }

    [Fact]
    public void TheMusicPlaysOnThroughRestartsOfTheMission()
    {
        var game = Start(1, SceneNames.Classic, (StoredKeys.CurrentLevel, 3));
        game.Run(0.1f);
        game.Controller.InstructionPanel_continue();
        game.Run(1f);
        var music = game.Find(ObjectNames.BackgroundSound);
        var source = music.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        int plays = source.PlayCount;

        for (int load = 0; load < 2; load++)
        {
            float at = source.Time;
            game.Controller.Restart();
            game.Run(0.2f);
            Assert.Equal(SceneNames.Classic, Scenes.ActiveSceneName);
            // The reloaded scene must not leave a second music object: just one is tagged, and it
            // is the very object from before the restart.
            Assert.Single(Scenes.FindAllWithTag(Tags.Music));
            Assert.Same(music, game.Find(ObjectNames.BackgroundSound));
            Assert.True(source.IsPaused); // the briefing holds it ...
            game.Controller.InstructionPanel_continue();
            game.Run(0.5f);
            Assert.True(source.IsPlaying); // ... and the mission picks it up where it was
            // An unchanged play count and a later position together mean a resume, not a new start
            // from the beginning.
            Assert.Equal(plays, source.PlayCount);
            Assert.True(source.Time > at);
        }
    }
}

file static class PowerPlay
{
    extension(HeadlessGame game)
    {
        // Looked up on each read, so after a Restart it gives the controller of the newly loaded
        // scene.
        public GameAllFunctions Controller => game.On<GameAllFunctions>("GameManager");
    }
}
