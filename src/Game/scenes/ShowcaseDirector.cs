/*
 * Runs a small demo panel whose widgets arrive through nullable fields, so a missing one is
 * skipped. The first frame hooks up the button and slider and starts the typing routine; each
 * frame then moves the two fills. The widgets must be set before that first frame, as the
 * listeners are attached only then.
 */
using Blastline.Engine;

namespace Blastline;

/// <summary>Keeps the showcase panel alive: counts clicks, follows the slider, runs the fills, types a line.</summary>
public sealed class ShowcaseDirector : Component
{
    public UiButton? Button;
    public UiText? ClickCount;
    public UiSlider? Slider;
    public UiText? SliderLabel;
    public UiImage? Bar;
    public UiImage? Dial;
    public UiText? Typed;
    public AudioSource? Voice;
    public string Line = "";
    public int Clicks;
    AudioClip? tick;

    protected override void OnFirstFrame()
    {
        tick = GameSounds.Tick();
        Button?.OnClick.AddListener(() =>
        {
            Clicks++;
            if (ClickCount != null) ClickCount.Text = "Clicks: " + Clicks;
        });
        Slider?.OnValueChanged.AddListener(v =>
        {
            if (SliderLabel != null) SliderLabel.Text = "Volume " + (int)MathF.Round(v * 100) + "%";
            AudioListener.Volume = v;
        });
        StartRoutine(TypeLine());
    }

    protected override void OnFrame()
    {
        // Both fills run from empty to full every three seconds.
        float t = GameTime.Time % 3f / 3f;
        // At 7.5 seconds the remainder is 1.5, so t is 0.5.
        if (Bar != null) Bar.FillAmount = t;
        if (Dial != null) Dial.FillAmount = t;
    }

    IEnumerator<Wait?> TypeLine()
    {
        // The pause after the foreach keeps an empty Line from spinning here without a yield.
        while (true)
        {
            if (Typed != null) Typed.Text = "";
            foreach (char c in Line)
            {
                if (Typed != null) Typed.Text += c;
                if (tick != null && c != ' ') Voice?.PlayOneShot(tick, 0.4f);
                yield return Wait.Seconds(0.05f);
            }
            yield return Wait.Seconds(2.5f);
        }
    }
}
