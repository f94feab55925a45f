using Blastline.Engine;

namespace Blastline.Mission;

/// <summary>The med-kit button's cool-down face: while its animator runs, the face fills back up like a clock.</summary>
public sealed class CooldownFill : Component
{
    public float Seconds = GameAllFunctions.MedkitCooldown;
    public UiImage? Image;
    public Animator? Animator;

    protected override void OnFrame()
    {
        if (Image == null || Animator == null || !Animator.Enabled) return;
        // The cool-down's own end sets it full; this only shows the time passing.
        if (Image.FillAmount < 0.999f) Image.FillAmount = MathF.Min(0.999f, Image.FillAmount + GameTime.Delta / Seconds);
    }
}
