/*
 * Drives the touch stick, fire button and look pad, and reads what they hand to the player. Tests
 * with a ControlsFixture build the controls on its canvas, steer a scripted pointer and look at
 * the fake sink; each press, move and release runs one frame, so the sink is up to date when it is
 * read. The stick formula and the pad's smoothing are also called directly, without an engine.
 * Screen Y grows downwards, while the values given to the player are positive upwards.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>
/// The fixture writes the static GameAllFunctions.result, so these tests belong in the collection
/// whose tests don't run beside each other.
/// </summary>
[Collection("GameState")]
public class ControlsTests
{
    /// <summary>
    /// Worked for the last row: 35 of 70 is 0.5, and (0.5 - 0.12) / (1 - 0.12) = 0.4318. Rescaling
    /// makes the value start from zero at the edge of the dead zone instead of jumping to 0.12. In
    /// the second row 5 / 70 = 0.07 is still inside it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]        // at rest
    [InlineData(5f, 0f, 0f, 0f)]        // inside the dead zone
    [InlineData(70f, 0f, 1f, 0f)]       // full right
    [InlineData(0f, -70f, 0f, 1f)]      // up the screen is forward
    [InlineData(0f, 300f, 0f, -1f)]     // past the rim: clamped
    [InlineData(-35f, 0f, -0.4318f, 0f)] // half way: the dead zone is cut out and the rest rescaled
    public void The_stick_reads_direction_and_clamps_its_length(float dx, float dy, float x, float y)
    {
        var v = TouchJoystick.StickValue(new Vector2(dx, dy), 70f, 0.12f);
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
    }

    [Fact]
    public void Dragging_the_stick_moves_the_player_and_letting_go_stops_it()
    {
        using var f = new ControlsFixture();
        var controls = TouchControlsBuilder.Build(f.Canvas.Object);
        var stick = controls.GetComponentInChildren<TouchJoystick>()!;
        f.Frame();
        var centre = stick.BaseImage!.Rect.ReferenceRect.Center;

        f.Press(centre);
        // A press on the exact centre has no offset, so touching the stick does not yet move the
        // player.
        Assert.Equal(Vector2.Zero, f.Sink.Move);
        f.Move(centre + new Vector2(0, -400)); // far up: forward, full
        Assert.Equal(0f, f.Sink.Move.X, 3);
        Assert.Equal(1f, f.Sink.Move.Y, 3);
        // The knob stops at the rim although the finger is 400 pixels away. Its position keeps the
        // screen's sign, so up is negative here while Move.Y is positive.
        Assert.Equal(new Vector2(0, -stick.Radius), stick.Knob!.AnchoredPosition);

        f.Move(centre + new Vector2(stick.Radius * 0.5f, 0));
        // The range leaves room for the built stick's own dead zone; one of 0.12 would give 0.43.
        Assert.True(f.Sink.Move.X > 0.3f && f.Sink.Move.X < 0.6f);

        f.Release();
        // The movement is zero in the release frame itself, while the knob is given 30 more frames
        // to glide back. The player must not coast along with it.
        Assert.Equal(Vector2.Zero, f.Sink.Move);
        f.Frames(30);
        Assert.Equal(Vector2.Zero, stick.Knob.AnchoredPosition); // sprung home
    }

    [Fact]
    public void The_fire_button_fires_while_held()
    {
        using var f = new ControlsFixture();
        var controls = TouchControlsBuilder.Build(f.Canvas.Object);
        var fire = controls.GetComponentInChildren<TouchFireButton>()!;
        f.Frame();
        var at = ControlsFixture.CentreOf(fire.Object);

        f.Press(at);
        Assert.True(f.Sink.Fire);
        f.Move(at + new Vector2(30, -20)); // a sliding thumb keeps firing
        Assert.True(f.Sink.Fire);
        // The slide would have turned the view had the pad received it.
        Assert.Equal(Vector2.Zero, f.Sink.Look); // the pad under the button got nothing
        f.Release();
        Assert.False(f.Sink.Fire);
    }

    [Fact]
    public void A_drag_on_the_pad_turns_by_sensitivity()
    {
        using var f = new ControlsFixture();
        var controls = TouchControlsBuilder.Build(f.Canvas.Object);
        var pad = controls.GetComponentInChildren<TouchPad>()!;
        // Without smoothing the whole drag arrives in the frame it happens, so exact values can be
        // compared.
        pad.Smoothing = 0f;
        f.Frame();

        f.Press(new Vector2(900, 300));
        f.Move(new Vector2(950, 280));
        // The pointer goes 50 right and from 300 to 280, which is 20 up the screen.
        Assert.Equal(50 * pad.Sensitivity, f.Sink.Look.X, 3);
        Assert.Equal(20 * pad.Sensitivity, f.Sink.Look.Y, 3); // dragging up looks up
        // Look is a change per frame, not a held direction: a finger that rests on the pad gives
        // zero.
        f.Frame();
        Assert.Equal(Vector2.Zero, f.Sink.Look);
        Assert.Equal(Vector2.Zero, f.Sink.Move); // the stick is untouched
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void Pad_smoothing_spreads_a_flick_without_losing_any_of_it(float smoothing)
    {
        var pad = new TouchPad { Smoothing = smoothing, Sensitivity = 1f };
        const float dt = 1f / 60f;
        // The first step lets through 1 - smoothing of the flick: 60, 30 and 6 for the three rows.
        var first = pad.Step(new Vector2(60, 0), dt);
        float total = first.X;
        // Steps without input let the held-back part drain out. The sum must come back to 60, so
        // smoothing delays a turn but never shortens it.
        for (int i = 0; i < 2000; i++) total += pad.Step(Vector2.Zero, dt).X;

        Assert.Equal(60f * (1f - smoothing), first.X, 3); // 0 passes the flick straight through
        Assert.Equal(60f, total, 1);
    }

    [Fact]
    public void More_smoothing_follows_a_change_more_slowly()
    {
        float After(float smoothing)
        {
            var pad = new TouchPad { Smoothing = smoothing, Sensitivity = 1f };
            var look = Vector2.Zero;
            // Five steps are few enough that heavy smoothing still lags behind the steady input of
            // 10.
            for (int i = 0; i < 5; i++) look = pad.Step(new Vector2(10, 0), 1f / 60f);
            return look.X;
        }
        Assert.Equal(10f, After(0f), 3);
        Assert.True(After(0.3f) > After(0.7f));
        Assert.True(After(0.7f) > After(0.95f));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void Pad_smoothing_turns_alike_at_any_frame_rate(int fps)
    {
        // A steady drag of 600 px/s for a quarter second, then hands off.
        static (float Turned, float Dragged) TurnedBy(int fps, float seconds)
        {
            var pad = new TouchPad { Smoothing = 0.8f, Sensitivity = 1f };
            float dt = 1f / fps, turned = 0, dragged = 0;
            int frames = (int)MathF.Round(seconds * fps);
            for (int i = 0; i < frames; i++)
            {
                // A frame's drag depends on its length: 20 pixels at 30 fps, 10 at 60. The quarter
                // second covers 8 frames at 30 fps but 15 at 60, so the totals are 160 and 150;
                // that is why the dragged sum is returned and compared, not a fixed number.
                float drag = i * dt < 0.25f ? 600f * dt : 0f;
                dragged += drag;
                turned += pad.Step(new Vector2(drag, 0), dt).X;
            }
            return (turned, dragged);
        }
        // At 0.15 seconds the drag is still going on, so this compares how fast the smoothing
        // follows, within 10 percent of 60 fps. The 3 second run checks that the whole drag comes
        // out in the end.
        float reference = TurnedBy(60, 0.15f).Turned;
        Assert.InRange(TurnedBy(fps, 0.15f).Turned, reference * 0.9f, reference * 1.1f);
        var (turned, dragged) = TurnedBy(fps, 3f);
        Assert.Equal(dragged, turned, 1);
    }

    [Fact]
    public void Hidden_controls_give_the_player_zeros_and_then_nothing()
    {
        using var f = new ControlsFixture();
        var controls = TouchControlsBuilder.Build(f.Canvas.Object);
        var stick = controls.GetComponentInChildren<TouchJoystick>()!;
        var fire = controls.GetComponentInChildren<TouchFireButton>()!;
        f.Frame();
        f.Press(ControlsFixture.CentreOf(fire.Object));
        Assert.True(f.Sink.Fire);

        // No frame runs between hiding and the checks, so the zeros must be handed over at once.
        // Otherwise the player would go on firing with no button left to release.
        controls.SetActive(false); // the mission hides them mid-press
        Assert.False(f.Sink.Fire);
        Assert.Equal(Vector2.Zero, f.Sink.Move);
        Assert.Equal(Vector2.Zero, f.Sink.Look);

        // Only the move setter raises this count. It is taken after the zeros were pushed, so any
        // later push means the hidden controls still act.
        int pushes = f.Sink.Pushes;
        f.Release();
        // Lands 60 pixels off the stick's centre, where a listening stick would move the player.
        f.Press(stick.BaseImage!.Rect.ReferenceRect.Center + new Vector2(60, 0));
        f.Frames(3);
        Assert.Equal(pushes, f.Sink.Pushes);
        Assert.Equal(Vector2.Zero, f.Sink.Move);

        f.Release();
        controls.SetActive(true);
        f.Frame();
        // No finger is down here, so visible controls push even at rest.
        Assert.True(f.Sink.Pushes > pushes);
    }

    [Fact]
    public void Without_a_player_the_controls_do_nothing()
    {
        // Opened before the fixture, so errors logged while the controls are built are caught too.
        using var log = MemoryLog.ForThisThread();
        using var f = new ControlsFixture();
        var controls = TouchControlsBuilder.Build(f.Canvas.Object);
        f.Player.SetActive(false);
        f.Frames(2);
        // Hiding hands over zeros when there is a player; with the player inactive it must push
        // nothing and log no error.
        controls.SetActive(false);
        Assert.Equal(0, f.Sink.Pushes);
        Assert.Empty(log.Errors);
    }
}
