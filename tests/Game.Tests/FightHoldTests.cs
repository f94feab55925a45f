/*
 * Checks that a mission stays frozen while its briefing or story panel is up. Tests start a game
 * on a stored level, step it with Run, RunUntil and Holds, and lean on the controls with
 * TryEverything until LetGo. A hold is judged by what must not change while time passes, such as
 * enemy count, positions, health and shots fired. Each hold test then shows the fight starting or
 * going on, so a scene where nothing ever happens cannot pass. The last two tests cover the
 * opening camera and the blood image at a victory.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>
/// The fight waits for the player on the real play scenes: nothing moves, fires, spawns or
/// hurts while the briefing or the story holds the mission, and the panels that end it are clean.
/// </summary>
public class FightHoldTests
{
    static HeadlessGame Start(int mode, string scene, params (string Key, int Value)[] sets)
        => new(scene, mode, seed: 11, sets: sets, input: true);

    [Fact]
    public void AnUntouchedBriefingOnClassicTenHoldsTheWholeFightAndContinueStartsIt()
    {
        var game = Start(1, SceneNames.Classic, (StoredKeys.CurrentLevel, 10));
        game.Run(0.2f);
        Assert.True(game.Active("InstructionPanel"));
        var player = game.Player;
        var start = player.Transform.Position;
        var pc = player.GetComponent<PlayerController>()!;
        // Taken before any input, and compared exactly later: the mouse movement must not reach
        // the view at all, not even slightly.
        float pitch = pc.Pitch, yaw = pc.Yaw;
        float full = game.Health.Health;

        // Forty seconds of briefing, with the player leaning on every key and the mouse.
        game.TryEverything();
        // Enemies are counted as well as health, so one that has spawned but not yet hurt anyone
        // already fails the hold.
        Assert.True(game.Holds(() => game.Enemies == 0 && game.Health.Health == full && !GameAllFunctions.result, 40f),
            $"the fight went on behind the briefing: {game.Enemies} enemies, health {game.Health.Health}");
        // Released before Continue is clicked, so that no held key or trigger carries over into
        // the fight.
        game.LetGo();
        Assert.True(Vector3.Distance(start, player.Transform.Position) < 0.01f, "the player walked during the briefing");
        Assert.Equal(0, pc.Weapon!.ShotsFired);
        Assert.Equal(pitch, pc.Pitch);
        Assert.Equal(yaw, pc.Yaw);
        Assert.False(game.Active("MissionFailed"));
        Assert.False(game.Active("MissionComplete"));
        Assert.Equal("00:00", Scenes.FindByName("Timer")!.GetComponent<UiText>()!.Text);
        Assert.Equal(0, GameHandler.NumberOfEnemiesKilled);

        // Continue: the enemies come, walk up and shoot.
        game.Click("Continue");
        Assert.True(game.RunUntil(() => game.Enemies > 0, 1f), "no enemy came after continue");
        // Pairs each enemy with its position now, since the transform itself goes on changing.
        var first = game.EnemyObjects.Select(e => (e, e.Transform.Position)).ToArray();
        game.Run(2f);
        // One enemy that has moved more than half a metre in the two seconds is enough; those
        // destroyed meanwhile are skipped.
        Assert.Contains(first, f => !f.e.IsDestroyed && Vector3.Distance(f.Item2, f.e.Transform.Position) > 0.5f);
        Assert.True(game.RunUntil(() => game.Health.Health < full, 40f), "no enemy hurt the player after continue");
    }

    [Fact]
    public void OnTheFirstLevelTheStoryComesBeforeTheFightCanBegin()
    {
        var game = Start(1, SceneNames.Classic, (StoredKeys.CurrentLevel, 1));
        game.Run(0.5f);
        Assert.True(game.Active("InstructionPanel"));
        // A player in a hurry: Enter and the briefing's continue are not there to start the fight yet.
        Assert.False(game.Active("Continue"));
        game.Input.Press(Key.Enter);
        game.Run(0.1f);
        game.Input.Release(Key.Enter);
        Assert.True(game.RunUntil(() => game.Active("StoryPanel"), 2f));
        // The early Enter must have had no effect, either when it was pressed or when the story
        // came up.
        Assert.False(GameAllFunctions.time_run);
        Assert.Equal(0, game.Enemies);

        // The story is read with the fight held; its continue gives the briefing its own back.
        Assert.True(game.Holds(() => game.Enemies == 0 && !GameAllFunctions.time_run, 5f));
        game.Click("Continue");
        Assert.False(game.Active("StoryPanel"));
        // Both panels are answered through a button named Continue. The short run gives the
        // briefing time to get its own back before the second click.
        game.Run(0.05f);
        Assert.True(game.Active("InstructionPanel"));
        Assert.Equal(0, game.Enemies);
        game.Click("Continue");
        Assert.True(GameAllFunctions.time_run);
        Assert.True(game.RunUntil(() => game.Enemies > 0, 1f));
    }

    [Fact]
    public void AStoryPanelOpenOverARunningFightHoldsItUntilItCloses()
    {
        var game = Start(1, SceneNames.Classic, (StoredKeys.CurrentLevel, 1));
        Assert.True(game.RunUntil(() => game.Active("StoryPanel"), 3f));
        game.Click("Continue");
        game.Run(0.05f);
        game.Click("Continue");
        var health = game.Health;
        // Waiting for a real hit means the hold below is tried against enemies known to be able to
        // hurt the player.
        Assert.True(game.RunUntil(() => health.Health < health.MaxHealth, 60f), "the fight never reached the player");

        // However it comes up again, the story holds everyone where they stand.
        var story = Scenes.FindByName("GameManager")!.GetComponent<GameAllFunctions>()!.StoryPanel!;
        story.SetActive(true);
        // Lets the hold take effect before positions, health and shots are sampled; sampling at
        // once could catch a last movement.
        game.Run(0.1f);
        var placed = game.EnemyObjects.Select(e => (e, e.Transform.Position)).ToArray();
        float hp = health.Health;
        var pc = game.Player.GetComponent<PlayerController>()!;
        int shots = pc.Weapon!.ShotsFired;
        game.TryEverything();
        Assert.True(game.Holds(() => health.Health == hp, 10f), "the player was hurt under the story");
        game.LetGo();
        Assert.All(placed, p => Assert.True(Vector3.Distance(p.Item2, p.e.Transform.Position) < 0.01f, p.e.Name + " moved under the story"));
        Assert.Equal(shots, pc.Weapon.ShotsFired);

        story.SetActive(false);
        Assert.True(game.RunUntil(() => health.Health < hp, 40f), "the fight did not go on once the story closed");
    }

    /// <summary>As from the command line (--mode classic --set CurrentLevel=2 --scene 1, and the others).</summary>
    [Theory]
    [InlineData(1, "1", StoredKeys.CurrentLevel)]
    [InlineData(2, "2", StoredKeys.SecondCurrentLevel)]
    [InlineData(3, "3", StoredKeys.CurrentLevel)]
    public void EveryRouteIntoAMissionStartsLookingLevelOverTheShoulder(int mode, string scene, string levelKey)
    {
        var game = Start(mode, scene, (levelKey, 2));
        // Only the classic route is taken through a briefing here; the other two are checked after
        // simply running.
        if (mode == 1)
        {
            // The mouse travels down to the briefing's continue.
            for (int i = 0; i < 30; i++)
            {
                // Thirty frames add up to 180 units left and 360 down, enough to tilt the view
                // well off level if the briefing let them through.
                game.Input.State.PointerDelta = new Vector2(-6f, 12f);
                game.Run(1f / 60f);
            }
            // Cleared before the click, or the last movement could still turn the view as the
            // fight starts.
            game.Input.State.PointerDelta = Vector2.Zero;
            game.Click("Continue");
        }
        game.Run(0.5f);

        var cam = Camera.Main!.Transform;
        var player = game.Player.Transform;
        // For a forward vector of length 1, the negated Y is the sine of the downward angle: a Y
        // of -0.1 gives about 5.7 degrees down.
        float down = MathF.Asin(-cam.Forward.Y) * MathUtil.Rad2Deg;
        Assert.InRange(down, 0f, 10f);
        var back = cam.Position - player.Position;
        // The dot product measures the offset along the player's facing, so below -1.5 means more
        // than 1.5 units behind. The same measure along Right gives the shoulder.
        Assert.True(Vector3.Dot(back, player.Forward) < -1.5f, "the camera is not behind the player: " + back);
        Assert.True(Vector3.Dot(back, player.Right) > 0.3f, "the camera is not over the right shoulder: " + back);
        Assert.InRange(cam.Position.Y - player.Position.Y, 1.3f, 2.6f);
    }

    [Fact]
    public void AHitInTheLastSecondsOfTheVictoryLeavesNoBloodOverTheWonPanel()
    {
        var game = Start(1, SceneNames.Classic, (StoredKeys.CurrentLevel, 2));
        game.Run(0.1f);
        game.Click("Continue");
        game.Run(0.5f);
        GameAllFunctions.MissionCompleteBool = true;
        game.Run(1f);
        Assert.True(GameAllFunctions.result);
        // The case needs this gap, in which the result is decided but the panel is not yet up.
        Assert.False(game.Active("MissionComplete"));
        game.Health.Damage(5f);
        // Shows that the blood really was on screen, so its absence later means it was cleared.
        Assert.True(game.Active("BloodImage"));
        Assert.True(game.RunUntil(() => game.Active("MissionComplete"), 2f));
        game.Run(0.1f);
        Assert.False(game.Active("BloodImage"));
        game.Run(3f);
        Assert.False(game.Active("BloodImage"));
    }
}

file static class FightHold
{
    extension(HeadlessGame game)
    {
        public CharacterHealth Health => game.Player.GetComponent<CharacterHealth>()!;

        // Copied into an array, so the caller can go through it while enemies come and go in the
        // scene.
        public SceneObject[] EnemyObjects => Scenes.FindAllWithTag(Tags.Enemy).ToArray();

        /// <summary>Every walk, shot and gun the player holds down goes in at once.</summary>
        public void TryEverything()
        {
            // Nothing is released here: the keys and the pointer stay down while the game runs,
            // until LetGo is called.
            game.Input.Press(Key.W);
            game.Input.Press(Key.D);
            game.Input.MovePointer(new Vector2(game.Engine.ScreenWidth * 0.5f, game.Engine.ScreenHeight * 0.5f));
            game.Input.PressPointer();
            game.Input.State.PointerDelta = new Vector2(120f, 300f);
        }

        public void LetGo()
        {
            game.Input.Release(Key.W);
            game.Input.Release(Key.D);
            game.Input.ReleasePointer();
            game.Input.State.PointerDelta = Vector2.Zero;
        }
    }
}
