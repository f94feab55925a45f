/*
 * Checks how a screen overlay takes the game over: while it holds, scripts, routines, clocks and
 * clicks stand still, yet the overlay itself still ticks and reads the input. Two small overlays
 * play the part, one switched by the test and one that lets go on Esc. Each test adds its overlay
 * to the engine, queues input, runs a number of frames, and then compares what the overlay saw
 * with what the game saw.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

public class ScreenOverlayTests
{
    sealed class Hold : IScreenOverlay
    {
        public bool Holding;
        public int Ticks;
        public float LastDelta;
        public bool SawPress;

        public void Tick(GameEngine engine, float realDelta)
        {
            Ticks++;
            LastDelta = realDelta;
            // Latched with |=, because the press is down for one frame only and thirty more held
            // ticks follow before the assert.
            SawPress |= engine.Input.ButtonDown(MouseButton.Left);
        }

        public bool HoldsGame => Holding;
    }

    /// <summary>Holds the game until Esc is pressed.</summary>
    sealed class EscHold : IScreenOverlay
    {
        public bool Holding = true;

        /// <summary>
        /// Holding drops inside the tick, and HoldsGame is read after it, so the game gets that
        /// same frame.
        /// </summary>
        public void Tick(GameEngine engine, float realDelta)
        {
            if (engine.Input.KeyDown(Key.Escape)) Holding = false;
        }

        public bool HoldsGame => Holding;
    }

    static IEnumerator<Wait?> Count(List<string> journal)
    {
        while (true)
        {
            journal.Add("routine");
            yield return null;
        }
    }

    [Fact]
    public void AHoldingOverlayStopsTheGameAndTakesTheInputUntilItLetsGo()
    {
        var ui = new UiFixture();
        var hold = new Hold();
        ui.Engine.Overlays.Add(hold);
        var journal = new List<string>();
        var probe = new SceneObject("probe").AddComponent<Probe>();
        probe.Journal = journal;
        int clicks = 0;
        var button = UiRect.Create("Button", ui.Canvas.Object).SetRect(0, 0, 200, 100).Object.AddComponent<UiButton>();
        button.OnClick.AddListener(() => clicks++);
        ui.Engine.Run(2);
        probe.StartRoutine(Count(journal));
        // Drops what the warm-up frames and the routine's start may have written, so anything
        // found later comes from a held frame.
        journal.Clear();
        double time = GameTime.Time, unscaled = GameTime.UnscaledTime;

        hold.Holding = true;
        ui.Input.MovePointer(new Vector2(50, 50));
        ui.Input.PressPointer();
        ui.Engine.Run(1);
        ui.Input.ReleasePointer();
        ui.Engine.Run(30);

        Assert.Empty(journal);
        Assert.Equal(0, clicks);
        Assert.True(hold.SawPress, "the overlay gets the input");
        Assert.Equal(time, GameTime.Time);
        Assert.Equal(unscaled, GameTime.UnscaledTime);
        Assert.Equal(0f, GameTime.Delta);
        Assert.True(ui.Engine.Held);
        Assert.Equal(1f / 60f, hold.LastDelta, 5);

        hold.Holding = false;
        ui.Engine.Run(1);
        Assert.Contains(".frame", journal);
        Assert.Contains("routine", journal);
        Assert.False(ui.Engine.Held);
        Assert.True(GameTime.Time > time);
        Assert.Equal(0, clicks); // the press went to the overlay; its release alone is no click
        // Ticks go on whether or not it holds: 2 warm-up frames, 1 + 30 held and 1 after letting
        // go make 34.
        Assert.Equal(34, hold.Ticks);
    }

    [Fact]
    public void TheKeyThatClosesAnOverlayIsItsOwnAndAKeyHeldThroughItStaysHeld()
    {
        var ui = new UiFixture();
        var hold = new EscHold();
        ui.Engine.Overlays.Add(hold);
        int escapes = 0;
        bool walking = false;
        var probe = new SceneObject("probe").AddComponent<Probe>();
        probe.Frame = _ =>
        {
            if (Input.GetKeyDown(Key.Escape)) escapes++;
            walking = Input.GetKey(Key.W);
        };
        ui.Input.Press(Key.W);
        ui.Engine.Run(3);
        ui.Input.Press(Key.Escape);
        ui.Engine.Run(1);
        Assert.False(hold.Holding);
        Assert.False(ui.Engine.Held); // the game had this frame ...
        Assert.Equal(0, escapes);     // ... but not the Esc that closed the overlay
        // Only the probe's frame sets this, so it also proves that the game ran; without it, zero
        // escapes could just mean no frame.
        Assert.True(walking);

        // Esc has to be up for a frame before pressing it again counts as a new key-down.
        ui.Input.Release(Key.Escape);
        ui.Engine.Run(1);
        ui.Input.Press(Key.Escape);
        ui.Engine.Run(1);
        Assert.Equal(1, escapes); // the next press is the game's
    }
}
