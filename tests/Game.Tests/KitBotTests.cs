/*
 * Lets the autoplay bot play small built scenes and judges it by what happens to the player, the
 * enemy and the keys. Each test builds a KitScene, places the player and the camera, adds cover,
 * an enemy or a panel, and only then attaches the bot and runs frames. The bot plays through the
 * same static Input that the tests read, so it is detached before its scene is disposed.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>
/// Input and KitFight.State are static, and xUnit runs the classes of one collection one after
/// another, so they do not disturb each other's state.
/// </summary>
[Collection("GameState")]
public class KitBotTests
{
    [Fact]
    public void TheBotHuntsDownAnEnemyBehindCover()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        scene.CameraFor(pc);
        KitScene.Block("Crates", new Vector3(0, 1f, 10), new Vector3(6, 2, 1));
        // The straight line from the player to the enemy crosses z = 10 at x of about 1.1, inside
        // the crates' span of -3 to 3, so the bot has to move before it can hit.
        var enemy = scene.Enemy(new Vector3(2, 0, 18), yawDegrees: 0); // looking away
        var bot = AutoplayBot.Attach(scene.Engine);
        try
        {
            var health = KitScene.Health(enemy);
            Assert.True(scene.RunUntil(() => health.IsDead, 40f), "the enemy still has " + health.Health);
            // The kill has to be the player's own, not damage from some other source.
            Assert.Same(pc.Object, health.LastAttacker);
            Assert.False(KitScene.Health(pc).IsDead);
        }
        finally
        {
            bot.Detach();
        }
        // Detached, the bot no longer holds any key.
        scene.Frames(2);
        Assert.False(Input.GetKey(Key.W) || Input.GetKey(Key.S) || Input.GetMouseButton(MouseButton.Left));
    }

    [Fact]
    public void TheBotWalksRoundLowCoverThatStopsItsShotsThoughNotItsEyes()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        scene.CameraFor(pc);
        // Chest-high: the eyes and the camera see over it, the raised gun does not.
        KitScene.Block("Pipe", new Vector3(0, 0.725f, 6), new Vector3(24, 1.45f, 0.5f));
        var enemy = scene.Enemy(new Vector3(0, 0, 12));
        // Only this component is switched off; its health still takes damage, so the enemy can be
        // killed.
        enemy.Enabled = false; // stands where it is
        var bot = AutoplayBot.Attach(scene.Engine);
        try
        {
            var health = KitScene.Health(enemy);
            var gun = pc.Weapon!;
            int shots = 0, intoPipe = 0;
            Assert.True(scene.RunUntil(() =>
            {
                // LastHitObject keeps its value between shots, so a hit counts only in a frame
                // where ShotsFired has risen; otherwise one shot into the pipe would count again
                // each frame.
                if (gun.ShotsFired > shots && gun.LastHitObject?.Name == "Pipe") intoPipe++;
                shots = gun.ShotsFired;
                return health.IsDead;
            }, 20f), "the enemy still has " + health.Health + "; the bot is at " + pc.Transform.Position);
            // One shot may leave as the gun comes up; standing and firing into the pipe is the fault.
            Assert.InRange(intoPipe, 0, 2);
        }
        finally
        {
            bot.Detach();
        }
    }

    [Fact]
    public void TheBotClicksTheContinueButtonAndStopsWhenTheMissionEnds()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        // The player cannot move until the button's handler turns input back on, so the later walk
        // proves that the click took effect.
        pc.InputEnabled = false;
        scene.CameraFor(pc);
        var canvas = UiCanvas.Create("HUD");
        var panel = UiRect.Create("InstructionPanel", canvas.Object).Stretch();
        panel.Object.AddComponent<UiImage>();
        var cont = UiRect.Create("Continue", panel.Object).Center(new Vector2(220, 70), new Vector2(0, 200));
        cont.Object.AddComponent<UiImage>();
        int clicks = 0;
        cont.Object.AddComponent<UiButton>().OnClick.AddListener(() =>
        {
            clicks++;
            panel.Object.SetActive(false);
            pc.InputEnabled = true;
        });
        var enemy = scene.Enemy(new Vector3(0, 0, 30), yawDegrees: 0);
        enemy.Enabled = false;
        var bot = AutoplayBot.Attach(scene.Engine);
        try
        {
            scene.Frames(10);
            // The handler hides the panel, so ten frames must give exactly one click, and the
            // bot's own count must agree.
            Assert.Equal(1, clicks);
            Assert.Equal(1, bot.Clicks);
            scene.Seconds(1f);
            Assert.True(pc.Transform.Position.Z > 1f, "the bot did not walk: " + pc.Transform.Position);

            // Set directly rather than by playing to the end; the frames that follow give the bot
            // time to see it and let go of its keys.
            KitFight.State = FightState.Over;
            scene.Frames(2);
            Assert.False(Input.GetKey(Key.W) || Input.GetMouseButton(MouseButton.Left));
        }
        finally
        {
            bot.Detach();
        }
    }

    [Fact]
    public void TheSameSeedPlaysTheSameGame()
    {
        // Builds and disposes a whole scene per call, so the second run inherits no objects from
        // the first.
        Vector3 Play()
        {
            using var scene = new KitScene();
            var pc = scene.Player(Vector3.Zero);
            scene.CameraFor(pc);
            KitScene.Block("Crates", new Vector3(0, 1f, 8), new Vector3(4, 2, 1));
            scene.Enemy(new Vector3(3, 0, 16));
            var bot = AutoplayBot.Attach(scene.Engine);
            scene.Seconds(6f);
            bot.Detach();
            return pc.Transform.Position;
        }
        // Compared exactly, without tolerance: any drift in the six seconds of play shows up as a
        // different position.
        Assert.Equal(Play(), Play());
    }
}
