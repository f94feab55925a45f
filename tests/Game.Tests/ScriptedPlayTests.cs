using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>A play script's mouse on the real mission: it turns the camera and fires the gun as the device's mouse does.</summary>
public class ScriptedPlayTests
{
    /// <summary>Classic level 2 past its briefing, the cursor held in the window as a player aiming has it.</summary>
    static HeadlessGame Fight()
    {
        var game = new HeadlessGame(SceneNames.Classic, 1, seed: 11, sets: [(StoredKeys.CurrentLevel, 2)], input: true, frames: 2);
        Assert.True(game.RunUntil(() => game.Active("Continue"), 5f));
        game.Input.Press(Key.Enter);
        game.Frames(1);
        game.Input.Release(Key.Enter);
        game.Frames(2);
        Assert.True(GameAllFunctions.time_run);
        Assert.True(game.Engine.Platform.CursorLocked);
        // Where the window reports a held cursor: off the window, over nothing.
        game.Input.MovePointer(new Vector2(-1f, -1f));
        game.Frames(1);
        return game;
    }

    static ScriptRunner Play(HeadlessGame game, string script)
    {
        var runner = ScriptRunner.Attach(game.Engine, ScriptParser.Parse(script));
        Assert.True(game.RunUntil(() => runner.IsDone, 5f), "the script did not end");
        Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
        return runner;
    }

    static float Turn(Quaternion from, Quaternion to) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)))) * 180f / MathF.PI;

    [Theory]
    [InlineData(1f, false, 100f, -40f, -15f, -6f)]   // right and up: yaw down, pitch up (negative)
    [InlineData(2f, false, 100f, -40f, -30f, -12f)]  // the player's sensitivity doubles both
    [InlineData(0.5f, true, -60f, 20f, 4.5f, -1.5f)] // inverted: the mouse back looks up
    public void A_scripted_look_turns_the_camera_exactly_as_the_same_movement_of_the_real_mouse(
        float scale, bool inverted, float dx, float dy, float yawTurn, float pitchTurn)
    {
        var game = Fight();
        PlayerController.LookScale = scale;
        PlayerController.LookInverted = inverted;
        var player = game.Player.GetComponent<PlayerController>()!;
        var camera = Camera.Main!.Transform;

        // The device: one frame of mouse movement, as the window reports it.
        (float yaw, float pitch, var view) = (player.Yaw, player.Pitch, camera.Rotation);
        game.Input.State.PointerDelta = new Vector2(dx, dy);
        game.Frames(2);
        (float Yaw, float Pitch, float Camera) device = (player.Yaw - yaw, player.Pitch - pitch, Turn(view, camera.Rotation));

        // The script: the same movement.
        (yaw, pitch, view) = (player.Yaw, player.Pitch, camera.Rotation);
        Play(game, FormattableString.Invariant($"look {dx} {dy}"));
        game.Frames(1);
        (float Yaw, float Pitch, float Camera) scripted = (player.Yaw - yaw, player.Pitch - pitch, Turn(view, camera.Rotation));

        Assert.Equal(yawTurn, device.Yaw, 3);
        Assert.Equal(pitchTurn, device.Pitch, 3);
        Assert.Equal(device.Yaw, scripted.Yaw, 4);
        Assert.Equal(device.Pitch, scripted.Pitch, 4);
        Assert.Equal(device.Camera, scripted.Camera, 3);
        Assert.True(scripted.Camera > 1f, "the camera did not turn");
    }

    [Fact]
    public void Moving_the_mouse_while_paused_leaves_the_camera_and_the_gun_alone()
    {
        var game = Fight();
        var player = game.Player.GetComponent<PlayerController>()!;
        var camera = Camera.Main!.Transform;
        game.Input.Press(Key.Escape);
        game.Frames(1);
        game.Input.Release(Key.Escape);
        game.Frames(2);
        Assert.True(game.Active("PauseMenu"));
        (float yaw, float pitch, var view, int shots) = (player.Yaw, player.Pitch, camera.Rotation, player.Weapon!.ShotsFired);
        for (int i = 0; i < 10; i++)
        {
            game.Input.State.PointerDelta = new Vector2(80f, -30f);
            game.Frames(1);
        }
        Play(game, "look 200 50");
        game.Frames(2);
        Assert.Equal((yaw, pitch), (player.Yaw, player.Pitch));
        Assert.True(Turn(view, camera.Rotation) < 0.01f, "the camera turned behind the pause panel");
        Assert.Equal(shots, player.Weapon.ShotsFired);
    }

    [Fact]
    public void A_scripted_press_fires_until_release_as_the_held_button_does()
    {
        var game = Fight();
        var gun = game.Player.GetComponent<PlayerController>()!.Weapon!;
        int before = gun.ShotsFired;
        Play(game, "press\nwait 1\nrelease");
        int held = gun.ShotsFired - before;
        Assert.InRange(held, 8, 10); // nine a second
        game.Run(1);
        Assert.Equal(before + held, gun.ShotsFired);

        // The device's button, down for the frames the script held it, fires as many.
        game.Input.PressPointer();
        game.Frames(63);
        game.Input.ReleasePointer();
        game.Run(1);
        Assert.Equal(held, gun.ShotsFired - before - held);
    }
}
