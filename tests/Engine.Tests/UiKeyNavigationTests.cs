/*
 * Plays key and pad presses into a four-button menu and checks which button gets the focus and
 * which gets clicked. Each test builds its own Menu, whose taps run frames through the fixture,
 * and then reads the focus from the engine's UI. Without a focus, an arrow picks a starting button
 * by size; with one, it moves from there in the arrow's direction. Keys the UI has no use for stay
 * open to be claimed by other code.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

/// <summary>Walking the buttons with the arrows or the d-pad and pressing the one in focus.</summary>
public class UiKeyNavigationTests
{
    /// <summary>A menu of three buttons in a column, the middle one widest, and one off to the right.</summary>
    sealed class Menu
    {
        public readonly UiFixture Ui = new();
        /// <summary>
        /// The areas decide where focus starts: Middle has 360 x 80 = 28800, Top and Bottom 18000
        /// each, and Side 12000.
        /// </summary>
        public readonly (UiButton Button, Counter Clicks) Top, Middle, Bottom, Side;

        public Menu()
        {
            Top = Ui.Button("Top", 100, 100, 300, 60);
            Middle = Ui.Button("Middle", 100, 200, 360, 80);
            Bottom = Ui.Button("Bottom", 100, 320, 300, 60);
            Side = Ui.Button("Side", 700, 320, 200, 60);
            Ui.Frame();
        }

        /// <summary>
        /// Down and up get a frame each, so a second tap of the same key counts as a new press and
        /// not as one long hold.
        /// </summary>
        public void Tap(Key key)
        {
            Ui.Input.Press(key);
            Ui.Frame();
            Ui.Input.Release(key);
            Ui.Frame();
        }

        public void TapPad(PadButton button)
        {
            Ui.Input.State.PadConnected = true;
            Ui.Input.State.PadButtons[(int)button] = true;
            Ui.Frame();
            Ui.Input.State.PadButtons[(int)button] = false;
            Ui.Frame();
        }

        public UiButton? Focused => Ui.Engine.Ui.Focused;
    }

    [Fact]
    public void TheFirstArrowFocusesTheMainButtonAndTheNextOnesWalk()
    {
        var m = new Menu();
        Assert.Null(m.Focused);
        m.Tap(Key.Down);
        Assert.Same(m.Middle.Button, m.Focused); // the biggest: a menu's main button
        m.Tap(Key.Down);
        Assert.Same(m.Bottom.Button, m.Focused);
        m.Tap(Key.Right);
        Assert.Same(m.Side.Button, m.Focused);
        m.Tap(Key.Right); // nothing further that way: focus stays
        Assert.Same(m.Side.Button, m.Focused);
        // Side has nothing straight above it, yet Up still reaches Middle, which lies higher and
        // to the left.
        m.Tap(Key.Up);
        Assert.Same(m.Middle.Button, m.Focused);
        // Walking only moves the focus; it must not click anything on the way.
        Assert.Equal(0, m.Top.Clicks.Count + m.Middle.Clicks.Count + m.Bottom.Clicks.Count + m.Side.Clicks.Count);
    }

    [Fact]
    public void AButtonThatAsksNotToBeFirstIsPassedOverByTheFirstArrowButCanBeWalkedTo()
    {
        var m = new Menu();
        m.Middle.Button.FirstFocus = false;
        m.Tap(Key.Down);
        Assert.Same(m.Top.Button, m.Focused); // the next biggest, top-left of equals
        m.Tap(Key.Down);
        Assert.Same(m.Middle.Button, m.Focused);

        // Focus is cleared by hand so that the next arrow has to choose a starting button again,
        // now with only Middle active.
        m.Ui.Engine.Ui.Focused = null;
        foreach (var b in new[] { m.Top.Button, m.Bottom.Button, m.Side.Button }) b.Object.SetActive(false);
        m.Ui.Frame();
        m.Tap(Key.Down);
        Assert.Null(m.Focused); // the only button left is not a place to start
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EnterOrThePadsBottomButtonClicksTheFocusedButtonOnce(bool pad)
    {
        var m = new Menu();
        if (pad) m.TapPad(PadButton.DpadUp);
        else m.Tap(Key.Up);
        // Up does not walk here: as the first arrow it only picks the starting button, the same
        // one that Down picks.
        Assert.Same(m.Middle.Button, m.Focused);
        if (pad) m.TapPad(PadButton.FaceDown);
        else m.Tap(Key.Enter);
        Assert.Equal(1, m.Middle.Clicks.Count);
        Assert.Equal(0, m.Top.Clicks.Count + m.Bottom.Clicks.Count + m.Side.Clicks.Count);
    }

    [Fact]
    public void EnterWithoutFocusIsLeftForOthers()
    {
        var m = new Menu();
        m.Ui.Input.Press(Key.Enter);
        m.Ui.Frame();
        Assert.Equal(0, m.Middle.Clicks.Count);
        // Claiming uses the press up: the first call gets it and the second, in the same frame,
        // finds it taken.
        Assert.True(m.Ui.Engine.Ui.ClaimKeyDown(Key.Enter), "an unclaimed press can still be taken this frame");
        Assert.False(m.Ui.Engine.Ui.ClaimKeyDown(Key.Enter), "but only once");
    }

    [Fact]
    public void ButtonsUnderAPanelAndDisabledOnesAreSkipped()
    {
        var m = new Menu();
        m.Bottom.Button.Interactable = false;
        m.Tap(Key.Down);
        Assert.Same(m.Middle.Button, m.Focused);
        m.Tap(Key.Down);
        // Side starts at the same height as Bottom, so it is the next one down although it is far
        // to the right.
        Assert.Same(m.Side.Button, m.Focused); // the disabled one is passed over

        // A panel's shade over everything but its own button.
        m.Ui.Panel("Shade", 0, 0, 1280, 720);
        // Made after the shade and so drawn over it, which leaves this the one button the pointer
        // or the keys can reach.
        var ok = m.Ui.Button("Ok", 500, 500, 200, 60);
        m.Ui.Frame();
        Assert.Null(m.Focused); // the old focus is under the shade now
        Assert.False(m.Ui.Engine.Ui.IsReachable(m.Middle.Button));
        Assert.True(m.Ui.Engine.Ui.IsReachable(ok.Button));
        m.Tap(Key.Up);
        Assert.Same(ok.Button, m.Focused);
        // With no other reachable button the arrow has nowhere to go, and the focus stays.
        m.Tap(Key.Up);
        Assert.Same(ok.Button, m.Focused);
    }

    [Fact]
    public void MovingTheMouseDropsTheFocus()
    {
        var m = new Menu();
        m.Tap(Key.Down);
        Assert.NotNull(m.Focused);
        // An empty spot, so it is the movement itself that drops the focus and not another button
        // under the pointer.
        m.Ui.Move(640, 600);
        Assert.Null(m.Focused);
    }

    [Fact]
    public void WithNavigationOffTheArrowsAreNotTaken()
    {
        var m = new Menu();
        m.Ui.Engine.Ui.KeyNavigation = false;
        m.Ui.Input.Press(Key.Down);
        m.Ui.Frame();
        Assert.Null(m.Focused);
        // The claim succeeds only if the UI left the press alone during the frame.
        Assert.True(m.Ui.Engine.Ui.ClaimKeyDown(Key.Down));
    }
}
