using Blastline.Engine;

namespace Blastline.Menus;

/// <summary>
/// Fills the loading screen's bar over the wait before the mission, once the tutorial
/// window is out of the way (the wait only starts then).
/// </summary>
public sealed class LoadingBar : Component
{
    public UiImage? Fill;
    public SceneObject? TutorialWindow;
    public float Seconds = loading_handler.WaitSeconds;

    float elapsed;

    protected override void OnFirstFrame()
    {
        if (Fill != null) Fill.FillAmount = 0f;
    }

    protected override void OnFrame()
    {
        if (Fill == null || (TutorialWindow != null && TutorialWindow.ActiveSelf)) return;
        // The first frame after the skip is where the wait starts too.
        elapsed += GameTime.Delta;
        Fill.FillAmount = MathUtil.Clamp01(elapsed / Seconds);
    }
}
