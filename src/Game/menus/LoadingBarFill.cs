using Blastline.Engine;

namespace Blastline.Menus;

/// <summary>
/// The scene's animation of the menu's loading bar: eases its image's fill amount from empty to
/// exactly full over <see cref="Duration"/> seconds, then stops.
/// </summary>
public sealed class LoadingBarFill : Component
{
    public UiImage Bar = null!;
    public float Duration = 3.5f;

    float time;

    protected override void OnFirstFrame()
    {
        time = 0f;
        Bar.FillAmount = 0f;
    }

    protected override void OnFrame()
    {
        if (Bar.FillAmount >= 1f) return;
        time += GameTime.Delta;
        float t = Duration <= 0f ? 1f : time / Duration;
        // Exactly 1 at the end: the menu waits for a full bar, not a nearly full one.
        Bar.FillAmount = t >= 1f ? 1f : 1f - (1f - t) * (1f - t);
    }
}
