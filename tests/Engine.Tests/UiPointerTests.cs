/*
 * Checks which element gets the pointer and what it does with it: stacking, blocking, clicks,
 * selection, drags and listener failures. Tests place elements through UiFixture, send presses,
 * moves and releases as separate frames, and then read click counts or component state. Order
 * matters in the setup, since a later sibling lies over an earlier one. The selected object is
 * read through the static UiEvents. The last test calls the input and layout steps directly to
 * measure their allocations.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

public class UiPointerTests
{
    [Fact]
    public void Only_the_top_most_of_overlapping_buttons_takes_the_click()
    {
        var f = new UiFixture();
        var (_, below) = f.Button("Below", 100, 100, 200, 100);
        var (_, above) = f.Button("Above", 150, 120, 200, 100); // later sibling: on top
        // Both buttons contain (200, 150), as they overlap from x 150 to 300 and y 120 to 200;
        // (120, 110) is left and above that overlap.
        f.Click(200, 150);
        Assert.Equal((0, 1), (below.Count, above.Count));
        f.Click(120, 110); // only the lower one is there
        Assert.Equal((1, 1), (below.Count, above.Count));
    }

    [Fact]
    public void A_later_sorted_canvas_is_on_top_and_overlay_canvases_above_all()
    {
        var f = new UiFixture();
        var top = UiCanvas.Create("Top", sortOrder: 5);
        var (_, onTop) = f.Button("OnTop", 100, 100, 100, 100, top.Object);
        // Being made later does not help across canvases: sort order 5 beats 0 first, and sibling
        // order counts only within a canvas.
        var (_, onBase) = f.Button("OnBase", 100, 100, 100, 100); // canvas 0, made later
        f.Click(150, 150);
        Assert.Equal((1, 0), (onTop.Count, onBase.Count));

        var overlay = UiCanvas.Create("Overlay", sortOrder: -10);
        // The overlay flag outranks the sort order, so -10 still ends up above 5.
        overlay.Overlay = true;
        var (_, onOverlay) = f.Button("OnOverlay", 100, 100, 100, 100, overlay.Object);
        f.Click(150, 150);
        Assert.Equal((1, 0, 1), (onTop.Count, onBase.Count, onOverlay.Count));
    }

    [Theory]
    [InlineData("panel")]          // an image above blocks the pointer
    [InlineData("disabled")]       // a non-interactable button above blocks it too
    [InlineData("self-disabled")]  // the button itself is not interactable
    [InlineData("inactive")]       // the button's object is switched off
    public void A_covered_or_switched_off_button_does_not_react(string setup)
    {
        var f = new UiFixture();
        var (button, clicks) = f.Button("Target", 100, 100, 200, 100);
        switch (setup)
        {
            case "panel": f.Panel("Cover", 0, 0, 400, 400); break;
            // The disabled cover still takes the pointer, so the click is lost and does not fall
            // through to the target.
            case "disabled": f.Button("Cover", 0, 0, 400, 400).Button.Interactable = false; break;
            case "self-disabled": button.Interactable = false; break;
            case "inactive": button.Object.SetActive(false); break;
        }
        // The point lies in the target and in both covers, so the setup alone decides whether the
        // click arrives.
        f.Click(200, 150);
        Assert.Equal(0, clicks.Count);
        if (setup == "self-disabled") Assert.Equal(UiButtonState.Disabled, button.State);
    }

    [Fact]
    public void An_image_that_is_not_a_raycast_target_lets_the_click_through()
    {
        var f = new UiFixture();
        var (_, clicks) = f.Button("Target", 100, 100, 200, 100);
        f.Panel("Glass", 0, 0, 400, 400).RaycastTarget = false;
        f.Click(200, 150);
        Assert.Equal(1, clicks.Count);
    }

    [Theory]
    [InlineData(200f, 150f, 200f, 150f, 1)] // press and release on the button
    [InlineData(200f, 150f, 500f, 150f, 0)] // released off it
    [InlineData(500f, 150f, 200f, 150f, 0)] // pressed elsewhere, released on it
    [InlineData(200f, 150f, 520f, 150f, 0)] // released on another button
    public void A_click_is_a_press_and_a_release_on_the_same_button(float px, float py, float rx, float ry, int expected)
    {
        var f = new UiFixture();
        var (_, clicks) = f.Button("A", 100, 100, 200, 100);
        var (_, other) = f.Button("B", 450, 100, 200, 100);
        f.Press(px, py);
        // The halfway frame makes the pointer travel. From 200 to 500 it passes x = 350, in the
        // gap between A, which ends at 300, and B, which starts at 450.
        f.Move((px + rx) / 2, (py + ry) / 2);
        f.Release(rx, ry);
        Assert.Equal(expected, clicks.Count);
        Assert.Equal(0, other.Count);
    }

    [Fact]
    public void Leaving_and_coming_back_before_the_release_still_clicks_and_the_state_follows()
    {
        var f = new UiFixture();
        var (button, clicks) = f.Button("A", 100, 100, 200, 100);
        f.Move(200, 150);
        Assert.Equal(UiButtonState.Highlighted, button.State);
        f.Press(200, 150);
        Assert.Equal(UiButtonState.Pressed, button.State);
        f.Move(600, 500);
        // The look follows the pointer, but the press is still remembered: the release back on the
        // button below counts as a click.
        Assert.Equal(UiButtonState.Normal, button.State);
        f.Move(210, 160);
        f.Release(210, 160);
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void Selected_is_the_object_last_clicked_and_clears_on_a_press_elsewhere()
    {
        var f = new UiFixture();
        var (a, _) = f.Button("A", 100, 100, 100, 100);
        var (b, _) = f.Button("B", 300, 100, 100, 100);
        SceneObject? seenInListener = null;
        // Reads the selection from inside the click, which shows that it is set before the
        // listeners run and not after.
        b.OnClick.AddListener(() => seenInListener = UiEvents.Selected);

        f.Click(150, 150);
        Assert.Same(a.Object, UiEvents.Selected);
        f.Click(350, 150);
        Assert.Same(b.Object, UiEvents.Selected);
        Assert.Same(b.Object, seenInListener);
        // Nothing lies at this point, and pressing there clears the selection.
        f.Click(900, 600);
        Assert.Null(UiEvents.Selected);
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_and_the_others_still_run()
    {
        using var log = MemoryLog.ForThisThread();
        var f = new UiFixture();
        // The counter's listener is added first, so one listener runs before the throwing one and
        // another after it; both must run on each click.
        var (button, clicks) = f.Button("Boom", 100, 100, 100, 100);
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        int after = 0;
        button.OnClick.AddListener(() => after++);

        f.Click(150, 150);
        f.Click(150, 150);

        Assert.Equal(2, clicks.Count);
        Assert.Equal(2, after);
        // The first failure with its trace; the second is counted into the repeat line.
        Assert.Single(log.Errors, e => e.Contains("listener broke") && e.Contains("UiButton on Boom failed in OnClick listener"));
        // Repeats are held back as a count until this call writes them out. Two clicks give one
        // full error and one repeat, hence "1 time".
        f.Engine.ReportRepeatedFailures();
        Assert.Contains(log.Errors, e => e.StartsWith("UiButton on Boom failed again in OnClick listener 1 time"));
    }

    [Fact]
    public void Reordering_and_reparenting_change_which_button_is_on_top()
    {
        var f = new UiFixture();
        var (first, firstClicks) = f.Button("First", 100, 100, 100, 100);
        var (_, secondClicks) = f.Button("Second", 100, 100, 100, 100);
        f.Click(150, 150);
        Assert.Equal((0, 1), (firstClicks.Count, secondClicks.Count));

        // Moves First to the end of the sibling order, which puts it over Second without changing
        // either rect.
        first.Transform.SetAsLastSibling();
        f.Click(150, 150);
        Assert.Equal((1, 1), (firstClicks.Count, secondClicks.Count));

        // Sort order 1 would put First on top again, so only the inactive canvas keeps it from
        // taking the click. Second gets it instead.
        var hidden = UiCanvas.Create("Hidden", sortOrder: 1);
        hidden.Object.SetActive(false);
        first.Transform.SetParent(hidden.Transform, keepWorld: false);
        f.Click(150, 150);
        Assert.Equal((1, 2), (firstClicks.Count, secondClicks.Count));
    }

    [Fact]
    public void A_drag_area_reports_press_movement_and_release()
    {
        var f = new UiFixture();
        var area = UiRect.Create("Pad", f.Canvas.Object).SetRect(0, 400, 400, 320).Object.AddComponent<UiDragArea>();

        f.Press(100, 500);
        Assert.True(area.PointerDown && area.PointerHeld);
        // The press position is in screen pixels; at this window size they match the canvas units.
        Assert.Equal(new Vector2(100, 500), area.PressPosition);
        f.Move(130, 490);
        Assert.False(area.PointerDown);
        Assert.True(area.Dragging);
        // The delta covers one frame and not the whole drag: (130 - 100, 490 - 500) here, and (600
        // - 130, 100 - 490) after the next move.
        Assert.Equal(new Vector2(30, -10), area.DragDelta);
        f.Move(600, 100); // off the area: still its drag
        Assert.Equal(new Vector2(470, -390), area.DragDelta);
        // A frame without movement ends Dragging and zeroes the delta, though the pointer is still
        // held until the release.
        f.Frame();
        Assert.False(area.Dragging);
        Assert.Equal(Vector2.Zero, area.DragDelta);
        f.Release(600, 100);
        Assert.True(area.PointerUp);
        Assert.False(area.PointerHeld);
        // PointerUp lasts a single frame, just as PointerDown did after the press.
        f.Frame();
        Assert.False(area.PointerUp);
    }

    [Fact]
    public void A_drag_area_under_a_button_gets_nothing_from_the_buttons_click()
    {
        var f = new UiFixture();
        // Stretched over the whole canvas, so it lies under the button too; the button, made
        // later, takes the press from it.
        var area = UiRect.Create("Pad", f.Canvas.Object).Stretch().Object.AddComponent<UiDragArea>();
        var (_, clicks) = f.Button("Fire", 100, 100, 100, 100);
        f.Click(150, 150);
        Assert.Equal(1, clicks.Count);
        Assert.False(area.PointerHeld);
        Assert.True(f.Engine.Ui.PointerOverUi);
    }

    [Fact]
    public void Steady_pointer_handling_allocates_nothing()
    {
        var f = new UiFixture();
        for (int i = 0; i < 20; i++) f.Button("B" + i, i * 60, 100, 50, 50);
        var scroll = UiRect.Create("Scroll", f.Canvas.Object).SetRect(0, 300, 400, 300);
        scroll.Object.AddComponent<UiImage>();
        var view = scroll.Object.AddComponent<UiScrollView>();
        view.Content = UiRect.Create("Content", scroll.Object).SetRect(0, 0, 400, 1000);
        f.Frame();
        f.Frame();

        var ui = f.Engine.Ui;
        var input = f.Input;
        // Calls just the input and layout steps, so that allocations elsewhere in a frame do not
        // enter the count.
        void Run()
        {
            for (int i = 0; i < 200; i++)
            {
                // x runs from 0 to 1194 and y cycles through 120, 320 and 520, so the pointer
                // crosses the button row, the scroll view and empty space.
                input.MovePointer(new Vector2(i * 6, 120 + (i % 3) * 200));
                // Presses at 0, 10, 20 and releases at 5, 15, 25, which gives five steps of
                // holding while the pointer moves.
                if (i % 10 == 0) input.PressPointer();
                if (i % 10 == 5) input.ReleasePointer();
                input.State.Wheel = i % 7 == 0 ? -1 : 0;
                f.Engine.Input.BeginFrame(input, 1280, 720);
                ui.ProcessInput();
                ui.UpdateLayout();
            }
        }
        Run(); // first clicks size their listener buffers
        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
