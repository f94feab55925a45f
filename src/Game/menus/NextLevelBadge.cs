using Blastline.Engine;

namespace Blastline.Menus;

/// <summary>Shows a level icon's "NEXT" badge while its pulse runs, so the next mission reads at a glance.</summary>
public sealed class NextLevelBadge : Component
{
    public Animator? Pulse;
    public SceneObject? Badge;

    protected override void OnFrame()
    {
        bool on = Pulse != null && Pulse.Enabled;
        if (Badge != null && Badge.ActiveSelf != on) Badge.SetActive(on);
    }
}
