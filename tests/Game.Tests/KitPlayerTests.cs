/*
 * Drives the player controller and the shoulder camera with scripted input and checks movement,
 * sprinting, collisions, firing and view limits. Each test sets keys or pointer state on the
 * scene's input, steps frames, and compares the result with the controller's own speeds or with
 * distances worked out from the scene. Yaw 0 faces +Z with the player's right at -X, and turning
 * right lowers the yaw; the expected directions in both classes rest on this.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

[Collection("GameState")]
public class KitPlayerTests
{
    [Theory]
    // yaw, key, expected direction of travel (+X is the player's left at yaw 0)
    [InlineData(0f, Key.W, 0f, 1f)]
    [InlineData(90f, Key.W, 1f, 0f)]
    [InlineData(0f, Key.D, -1f, 0f)]
    [InlineData(0f, Key.S, 0f, -1f)]
    [InlineData(-90f, Key.Up, -1f, 0f)]
    public void KeysWalkRelativeToWhereTheCameraLooks(float yaw, Key key, float dx, float dz)
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        scene.CameraFor(pc);
        pc.Yaw = yaw;
        // A few frames let the character settle before the start is measured.
        scene.Frames(5);
        var start = pc.Transform.Position;
        scene.Input.Press(key);
        scene.Seconds(1f);
        var moved = pc.Transform.Position - start;
        moved.Y = 0;
        // One second of walking should cover about WalkSpeed units; the margin leaves room for
        // getting up to speed. Height is dropped first, so settling on the floor does not count as
        // travel.
        Assert.InRange(moved.Length(), 0.8f * pc.WalkSpeed, 1.1f * pc.WalkSpeed);
        // A dot product above 0.99 allows the direction to be off by about 8 degrees at most.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), new Vector3(dx, 0, dz)) > 0.99f, "moved " + moved);
        Assert.Equal("Walk", pc.Animator!.CurrentState);
    }

    [Fact]
    public void ShiftSprintsAndTheMouseTurnsTheCharacterRight()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        scene.Frames(2);
        scene.Input.State.PointerDelta = new Vector2(600, 0); // one frame of the mouse going right
        scene.Frames(1);
        // A turn to the right lowers the yaw, and 600 pixels are enough to bring it near -90,
        // which is why the sprint below runs along -X.
        Assert.True(pc.Yaw < -80f, "yaw " + pc.Yaw);
        // Facing right (-X) now; sprint forward.
        scene.Input.Press(Key.W);
        scene.Input.Press(Key.LeftShift);
        var start = pc.Transform.Position;
        scene.Seconds(1f);
        var moved = pc.Transform.Position - start;
        Assert.True(moved.X < -0.8f * pc.SprintSpeed, "moved " + moved);
        Assert.Equal("Run", pc.Animator!.CurrentState);
    }

    [Fact]
    public void AWallStopsThePlayer()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        KitScene.Block("Wall", new Vector3(0, 1.5f, 2f), new Vector3(6, 3, 0.4f));
        scene.Input.Press(Key.W);
        scene.Seconds(2f);
        // The near face of the wall is at 2 - 0.2 = 1.8, and the player's radius of 0.35 stops its
        // centre at 1.45; 0.05 is tolerance. The lower bound shows that it did walk up to the
        // wall.
        Assert.InRange(pc.Transform.Position.Z, 1f, 1.8f - 0.35f + 0.05f);
        // The player must neither climb the wall nor sink into the floor.
        Assert.InRange(pc.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData("input off")]
    [InlineData("dead")]
    [InlineData("mission over")]
    [InlineData("fight held")]
    public void ThePlayerDoesNotActWhenItMustNot(string why)
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        scene.Frames(2);
        // Two frames have already run, so each case stops a player that was working and not one
        // that never started.
        if (why == "input off") pc.InputEnabled = false;
        if (why == "dead") KitScene.Health(pc).Damage(1000);
        if (why == "mission over") KitFight.State = FightState.Over;
        if (why == "fight held") KitFight.State = FightState.Held;
        float pitch = pc.Pitch;
        scene.Input.Press(Key.W);
        scene.Input.PressPointer();
        // Walking, firing and looking are all tried at once, so that each case proves all of them
        // are blocked. The pitch is compared in every case but the one with input off.
        scene.Input.State.PointerDelta = new Vector2(40f, 200f);
        scene.Seconds(0.5f);
        Assert.True(pc.Transform.Position.Length() < 0.01f);
        Assert.Equal(0, pc.Weapon!.ShotsFired);
        if (why != "input off") Assert.Equal(pitch, pc.Pitch);
        if (why == "dead") Assert.Equal("Death", pc.Animator!.CurrentState);
    }

    [Fact]
    public void TouchInputAddsToTheKeyboard()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        scene.Frames(2);
        pc.ExtraMove = new Vector2(0, 1);
        // Left on the stick is a negative X and raises the yaw, the opposite of the mouse test's
        // turn to the right.
        pc.ExtraLook = new Vector2(-300, 0); // used once
        scene.Frames(1);
        Assert.Equal(new Vector2(0, 1), pc.MoveInput);
        float yaw = pc.Yaw;
        Assert.True(yaw > 40f, "yaw " + yaw);
        scene.Frames(3);
        // Exact equality shows that the look input was consumed in its first frame; had it stayed,
        // the yaw would have kept on growing.
        Assert.Equal(yaw, pc.Yaw);
        // Fires without any pointer press, so the shots can only come from the extra input.
        pc.ExtraFire = true;
        scene.Frames(2);
        Assert.True(pc.FireHeld);
        Assert.True(pc.Weapon!.ShotsFired > 0);
        Assert.Equal("Shoot", pc.Animator!.CurrentState);
    }

    [Fact]
    public void APressOnAButtonDoesNotFire()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        var canvas = UiCanvas.Create("HUD");
        var button = UiRect.Create("Pause", canvas.Object).SetRect(0, 0, 100, 100);
        button.Object.AddComponent<UiImage>();
        button.Object.AddComponent<UiButton>();
        scene.Frames(2);
        // The pointer rests on the button for one frame before the press, so the UI already knows
        // what lies under it when the press arrives.
        scene.Input.MovePointer(new Vector2(50, 50));
        scene.Frames(1);
        scene.Input.PressPointer();
        scene.Frames(10);
        Assert.Equal(0, pc.Weapon!.ShotsFired);
        // The release ends the press that began on the button; only a new press, made away from
        // it, may fire. This second half shows that the gun did work all along.
        scene.Input.ReleasePointer();
        scene.Input.MovePointer(new Vector2(640, 360));
        scene.Frames(1);
        scene.Input.PressPointer();
        scene.Frames(3);
        Assert.True(pc.Weapon.ShotsFired > 0);
    }
}

/// <summary>
/// Checks where the camera ends up after whole frames, because it follows the player's yaw and
/// pitch and shortens its distance when something solid is in the way.
/// </summary>
[Collection("GameState")]
public class KitCameraTests
{
    [Fact]
    public void TheCameraSitsBehindTheRightShoulderAndIsTheMainCamera()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        var cam = scene.CameraFor(pc);
        scene.Frames(3);
        Assert.Same(cam.Camera, Camera.Main);
        Assert.Equal(Camera.MainCameraTag, cam.Object.Tag);
        var p = cam.Transform.Position;
        Assert.True(p.Z < -2f, "not behind: " + p);
        Assert.True(p.X < -0.3f, "not to the right: " + p);
        Assert.True(p.Y > 1.3f, "not up at the shoulder: " + p);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.99f);

        // Turned round, the camera comes round behind again.
        pc.Yaw = 180;
        scene.Frames(2);
        Assert.True(cam.Transform.Position.Z > 2f, "camera at " + cam.Transform.Position);
    }

    [Theory]
    [InlineData(5000f)]
    [InlineData(-5000f)]
    public void TheCameraPitchesNoFurtherThanFiftyDownAndThirtyFiveUp(float pointerDown)
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        var cam = scene.CameraFor(pc);
        scene.Frames(2);
        // Ten huge pointer moves drive the pitch well beyond its limit in either direction, so
        // what is measured afterwards is the clamp and not the mouse speed.
        for (int i = 0; i < 10; i++)
        {
            scene.Input.State.PointerDelta = new Vector2(0f, pointerDown);
            scene.Frames(1);
        }
        scene.Input.State.PointerDelta = Vector2.Zero;
        scene.Frames(1);
        // Forward.Y is the sine of the upward angle, so its negative gives degrees looking down: a
        // Y of -0.766 means 50 down. Looking up comes out negative, and the 0.01 in the bounds is
        // for rounding.
        float down = MathF.Asin(-cam.Transform.Forward.Y) * MathUtil.Rad2Deg;
        if (pointerDown > 0) Assert.InRange(down, 40f, 50.01f);
        else Assert.InRange(down, -35.01f, -25f);
    }

    [Fact]
    public void AWallBehindThePlayerPullsTheCameraIn()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        var cam = scene.CameraFor(pc);
        KitScene.Block("Wall", new Vector3(0, 1.5f, -1.3f), new Vector3(8, 3, 0.3f));
        scene.Frames(3);
        Assert.True(cam.CurrentDistance < 1.2f, "distance " + cam.CurrentDistance);
        // The wall is 0.3 thick around z -1.3, so its near face is at -1.15 and the camera has to
        // stay in front of that.
        Assert.True(cam.Transform.Position.Z > -1.15f, "camera in the wall: " + cam.Transform.Position);
    }

    [Fact]
    public void AnEnemyBehindThePlayerDoesNotPullTheCameraIn()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        var cam = scene.CameraFor(pc);
        // Placed over the shoulder on the way to the camera, where its capsule would shorten the
        // distance if characters counted as obstacles.
        var enemy = scene.Enemy(new Vector3(-0.6f, 0, -1.5f));
        enemy.Enabled = false;
        scene.Frames(3);
        Assert.Equal(cam.Distance, cam.CurrentDistance, 2);
    }
}
