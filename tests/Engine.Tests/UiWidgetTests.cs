/*
 * Checks sliders, scroll views, fill images, toggles, text and copied widgets through UiFixture's
 * scripted frames. The Slider and Scroll helpers build widgets of known pixel size, so the
 * expected values follow from the pointer's position. Pointer tests go through full frames, while
 * the text tests call Layout themselves and read the lines straight after. Values set in code are
 * checked for clamping and for how often they are reported.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

public class UiWidgetTests
{
    static (UiSlider Slider, List<float> Reported) Slider(UiFixture f, float min, float max, bool whole)
    {
        // 400 px wide from x = 100 to 500.
        var rect = UiRect.Create("Slider", f.Canvas.Object).SetRect(100, 300, 400, 20);
        rect.Object.AddComponent<UiImage>();
        var fill = UiRect.Create("Fill", rect.Object).Stretch();
        var handle = UiRect.Create("Handle", rect.Object);
        var slider = rect.Object.AddComponent<UiSlider>();
        slider.FillRect = fill;
        slider.Handle = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // Listening starts after the range and rounding are set, so the list holds only reports
        // from what the test itself does.
        var reported = new List<float>();
        slider.OnValueChanged.AddListener(reported.Add);
        return (slider, reported);
    }

    [Theory]
    [InlineData(0f, 1f, false, 200f, 0.25f)]
    [InlineData(0f, 10f, true, 230f, 3f)]     // 3.25 rounds to 3
    [InlineData(0f, 10f, true, 245f, 4f)]     // 3.625 rounds to 4
    [InlineData(-5f, 5f, false, 900f, 5f)]    // past the right end: the maximum
    [InlineData(-5f, 5f, false, 0f, -5f)]     // past the left end: the minimum
    public void Dragging_a_slider_sets_its_value_within_bounds(float min, float max, bool whole, float dragTo, float expected)
    {
        var f = new UiFixture();
        var (slider, reported) = Slider(f, min, max, whole);
        // x = 300 is 200 of the 400 px, so the press alone already asks for the middle of the
        // range.
        f.Press(300, 310); // the middle
        f.Move(dragTo, 330); // off the slider vertically, still its drag
        f.Release(dragTo, 330);

        Assert.Equal(expected, slider.Value, 4);
        // Only the last report is checked, since the press and the move may each have reported a
        // value.
        Assert.Equal(expected, reported[^1], 4);
        // The fill's right edge and the handle follow the value as a share of the range: 3 out of
        // 0 to 10 puts both at 0.3.
        Assert.Equal(slider.NormalizedValue, slider.FillRect!.AnchorMax.X, 4);
        Assert.Equal(slider.NormalizedValue, slider.Handle!.AnchorMin.X, 4);
        Assert.Same(slider.Object, UiEvents.Selected);
    }

    [Fact]
    public void A_slider_value_set_in_code_is_clamped_and_reported_once()
    {
        var f = new UiFixture();
        var (slider, reported) = Slider(f, 0, 100, whole: true);
        // Rounds to 43 and is reported; 1000 is then cut to 100 and reported. The silent -3 is cut
        // to 0 and leaves the list as it was.
        slider.Value = 42.6f;
        slider.Value = 43f; // the same after rounding: no report
        slider.Value = 1000f;
        slider.SetValueWithoutNotify(-3f);
        Assert.Equal(new[] { 43f, 100f }, reported);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_non_interactable_slider_keeps_its_value()
    {
        var f = new UiFixture();
        var (slider, reported) = Slider(f, 0, 1, whole: false);
        slider.Interactable = false;
        // Three quarters along the slider, so a slider that reacted would move from 0 to 0.75.
        f.Press(400, 310);
        f.Release(400, 310);
        Assert.Equal(0f, slider.Value);
        Assert.Empty(reported);
    }

    /// <summary>
    /// The content can move 1000 - 300 = 700 px, from y = 0 at the start to y = -700 at the end.
    /// The item covers y 100 to 200 on screen until the content moves.
    /// </summary>
    static UiScrollView Scroll(UiFixture f, out UiRect content, out (UiButton Button, Counter Clicks) item)
    {
        // A 300 px tall viewport over 1000 px of content.
        var viewport = UiRect.Create("Scroll", f.Canvas.Object).SetRect(100, 100, 400, 300);
        viewport.Object.AddComponent<UiImage>();
        var view = viewport.Object.AddComponent<UiScrollView>();
        content = UiRect.Create("Content", viewport.Object).SetRect(0, 0, 400, 1000);
        view.Content = content;
        // Without inertia the content stops with the pointer, so tests can expect exact positions.
        view.Inertia = false;
        item = f.Button("Item", 0, 0, 400, 100, content.Object);
        return view;
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_and_stops_at_the_ends()
    {
        var f = new UiFixture();
        var view = Scroll(f, out var content, out _);
        f.Press(300, 350);
        f.Move(300, 250);
        f.Move(300, 150);
        // The pointer went up from 350 to 150, and the content follows by the full 200 px; the
        // distance needed to start the drag is not taken off.
        Assert.Equal(-200f, content.AnchoredPosition.Y, 3);
        Assert.Equal(200f / 700f, view.NormalizedPosition.Y, 3);

        // The content stops at -700 although the pointer asks for far more, and the normalized
        // position stays at 1.
        f.Move(300, -2000); // far past the end
        Assert.Equal(-700f, content.AnchoredPosition.Y, 3);
        Assert.Equal(1f, view.NormalizedPosition.Y, 3);
        f.Release(300, -2000);

        f.Press(300, 150);
        f.Move(300, 5000); // far past the start
        f.Release(300, 5000);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, content.AnchoredPosition.X, 3); // not a horizontal scroller
    }

    [Fact]
    public void The_wheel_scrolls_within_bounds_and_the_position_can_be_set()
    {
        var f = new UiFixture();
        var view = Scroll(f, out var content, out _);
        f.Wheel(300, 300, -2);
        Assert.Equal(-2 * view.WheelStep, content.AnchoredPosition.Y, 3);
        // Ten notches back are more than the two that were scrolled, so the content stops at its
        // start and does not go below it.
        f.Wheel(300, 300, 10);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        f.Wheel(800, 300, -2); // not over the view
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        view.NormalizedPosition = new Vector2(0, 0.5f);
        // Half of the 700 px range. The 7 that follows is cut to 1, which gives the full 700.
        Assert.Equal(-350f, content.AnchoredPosition.Y, 3);
        view.NormalizedPosition = new Vector2(0, 7f);
        Assert.Equal(-700f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Content_smaller_than_the_viewport_stays_at_the_top()
    {
        var f = new UiFixture();
        var view = Scroll(f, out var content, out _);
        // 200 px of content in a 300 px view leaves no range to scroll, so the drag moves nothing
        // and the normalized position must be zero, not the result of a division by zero.
        content.SizeDelta = new Vector2(400, 200);
        f.Press(300, 200);
        f.Move(300, 100);
        f.Release(300, 100);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        Assert.Equal(Vector2.Zero, view.NormalizedPosition);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_view_scrolls_instead_of_clicking()
    {
        var f = new UiFixture();
        Scroll(f, out var content, out var item);
        f.Click(300, 150);
        Assert.Equal(1, item.Clicks.Count);

        f.Press(300, 150);
        // The item moves up 30 px with the content, to y 70 to 170, so the release at 120 is still
        // over it. It is the drag that cancels the click, not a release off the button.
        f.Move(300, 120); // past the drag threshold
        f.Release(300, 120);
        Assert.Equal(1, item.Clicks.Count);
        Assert.Equal(-30f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Content_outside_the_viewport_is_clipped_from_the_pointer()
    {
        var f = new UiFixture();
        Scroll(f, out _, out _);
        var (_, below) = f.Button("Below", 0, 350, 400, 100, f.Engine.FindByName("Content")); // at 450..550 on screen: under the view's bottom edge
        f.Click(300, 480);
        Assert.Equal(0, below.Count);
        // The hit test must agree with the click: the clipped part of a button is no element at
        // all for the pointer.
        Assert.Null(f.Engine.Ui.ElementAt(new Vector2(300, 480)));
    }

    [Fact]
    public void A_flick_keeps_scrolling_with_inertia_and_stops_at_the_end()
    {
        var f = new UiFixture();
        var view = Scroll(f, out var content, out _);
        view.Inertia = true;
        // Starts just inside the view's lower edge at y = 400; moves of 20 and then 30 px in a
        // frame each give the release some speed.
        f.Press(300, 390);
        f.Move(300, 370);
        f.Move(300, 340);
        f.Release(300, 340);
        float atRelease = content.AnchoredPosition.Y;
        // The pointer is up and still in these frames, so any further movement, towards more
        // negative y, comes from inertia.
        for (int i = 0; i < 10; i++) f.Frame();
        Assert.True(content.AnchoredPosition.Y < atRelease);
        // Ten seconds of frames, enough for the movement to end: the speed must be exactly zero
        // and not just small, with the content within its range.
        for (int i = 0; i < 600; i++) f.Frame();
        Assert.True(content.AnchoredPosition.Y >= -700f);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_between_zero_and_one(float set, float expected)
    {
        var f = new UiFixture();
        var image = f.Panel("Bar", 0, 0, 100, 10);
        // NaN compares false with both bounds, so a plain clamp would let it through; it has to
        // end up as 0.
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void A_button_tints_its_image_by_state_without_touching_its_colour()
    {
        var f = new UiFixture();
        var (button, _) = f.Button("B", 100, 100, 100, 100);
        var image = button.GetComponent<UiImage>()!;
        image.Color = new ColorF(0.5f, 0.5f, 0.5f);
        button.Interactable = false;
        f.Frame();
        // The tint is multiplied in for drawing only. Color keeps the value it was given, so the
        // tint cannot build up from frame to frame.
        Assert.Equal(image.Color * button.DisabledColor, image.DrawColor);
        Assert.Equal(new ColorF(0.5f, 0.5f, 0.5f), image.Color);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark()
    {
        var f = new UiFixture();
        var rect = UiRect.Create("Toggle", f.Canvas.Object).SetRect(100, 100, 40, 40);
        rect.Object.AddComponent<UiImage>();
        var check = UiRect.Create("Check", rect.Object).Stretch().Object;
        var toggle = rect.Object.AddComponent<UiToggle>();
        toggle.Checkmark = check;
        // Gives a known starting state before the listener is added, so the two clicks are the
        // only changes it can see.
        toggle.SetIsOnWithoutNotify(false);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        f.Click(120, 120);
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
        f.Click(120, 120);
        Assert.False(check.ActiveSelf);
        Assert.Equal(new[] { true, false }, seen);
        Assert.Contains(toggle, f.Engine.Ui.Buttons);
    }

    [Fact]
    public void Text_wraps_at_spaces_to_the_rect_width()
    {
        var f = new UiFixture();
        // The headless measurer: 0.55 x 20 = 11 px a character, so 10 characters in 110 px.
        var text = UiRect.Create("Text", f.Canvas.Object).SetRect(0, 0, 115, 100).Object.AddComponent<UiText>();
        text.FontSize = 20;
        text.Text = "one two three fourteen characterful\nend";
        text.Layout(text.Rect.Size.X);
        // Eleven characters would need 121 px, over the 115 available. "one two three" is too
        // long, so it breaks at the space; "characterful" has no space and is cut after ten
        // characters.
        Assert.Equal(new[] { "one two", "three", "fourteen", "characterf", "ul", "end" }, text.Lines);
        // Six lines: the first counts its font size of 20, and each of the other five adds one
        // line advance.
        Assert.Equal(20 + 5 * 20 * UiText.LineAdvance, text.PreferredHeight, 3);

        text.WordWrap = false;
        text.Layout(text.Rect.Size.X);
        // Without wrapping only the newline breaks, and the wider line's 35 characters at 11 px
        // make 385.
        Assert.Equal(2, text.Lines.Count);
        Assert.Equal("one two three fourteen characterful".Length * 11f, text.PreferredWidth, 3);
    }

    [Fact]
    public void Text_set_from_characters_lays_out_as_the_same_string_and_a_ticking_counter_allocates_nothing()
    {
        var f = new UiFixture();
        var text = UiRect.Create("Text", f.Canvas.Object).SetRect(0, 0, 115, 100).Object.AddComponent<UiText>();
        text.FontSize = 20;
        text.SetText("one two three fourteen characterful\nend");
        text.Layout(text.Rect.Size.X);
        Assert.Equal(new[] { "one two", "three", "fourteen", "characterf", "ul", "end" }, text.Lines);
        Assert.Equal("one two three fourteen characterful\nend", text.Text);

        // The same characters again, as a span or as a string, are no change to draw again.
        int version = text.TextVersion;
        text.SetText("one two three fourteen characterful\nend");
        text.Text = "one two three fourteen characterful\nend";
        Assert.Equal(version, text.TextVersion);

        // A clock: once its buffer and line list have room, each new second costs nothing.
        Span<char> clock = stackalloc char[5];
        "00:00".CopyTo(clock);
        // Done once before measuring, so the buffer and line list have their room; it is also the
        // first of the 60 version changes.
        text.SetText(clock);
        text.Layout(text.Rect.Size.X);
        bool laidOut = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 1; s < 60; s++)
        {
            clock[3] = (char)('0' + s / 10);
            clock[4] = (char)('0' + s % 10);
            text.SetText(clock);
            text.Layout(text.Rect.Size.X);
            // Gathers the result in a bool and compares spans, so that checking adds no
            // allocations of its own to the measurement.
            laidOut &= text.LineCount == 1 && text.Line(0).SequenceEqual(clock);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(laidOut, "a second's text was not laid out as one line of its characters");
        Assert.Equal(0, allocated);
        Assert.Equal("00:59", text.Text);
        // One change for "00:00" and 59 for the seconds after it; the two repeats of the same text
        // above added none.
        Assert.Equal(version + 60, text.TextVersion);
    }

    [Fact]
    public void A_copied_text_set_from_characters_keeps_its_own()
    {
        var f = new UiFixture();
        var template = UiRect.Create("Counter", f.Canvas.Object).SetRect(0, 0, 100, 40).Object.AddComponent<UiText>();
        // Set before copying, so the copy is made from a text that already holds characters. Both
        // are then written, the copy first, so shared storage would show the template's text in
        // the copy.
        template.SetText("12X");
        var copy = f.Engine.Instantiate(template.Object, f.Canvas.Object).GetComponent<UiText>()!;
        copy.SetText("99X");
        template.SetText("7X");
        Assert.Equal(("7X", "99X"), (template.Text, copy.Text));
    }

    [Fact]
    public void A_copied_button_has_its_own_listeners()
    {
        var f = new UiFixture();
        var (template, templateClicks) = f.Button("Template", 100, 100, 100, 100);
        var copy = f.Engine.Instantiate(template.Object, f.Canvas.Object).GetComponent<UiButton>()!;
        copy.Transform.SetAsLastSibling();
        int copyOnly = 0;
        copy.OnClick.AddListener(() => copyOnly++);

        f.Click(150, 150); // the copy is on top
        // The copied listener adds to the same Counter object as the template's, so a click on the
        // copy shows up in the template's count.
        Assert.Equal(1, templateClicks.Count); // the copied listener ran
        Assert.Equal(1, copyOnly);
        // The listener added to the copy must not appear here: each button keeps its own list.
        Assert.Equal(1, template.OnClick.ListenerCount);
    }
}
