using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>The player's own health on the HUD: a bar that empties and reddens as health goes.</summary>
public sealed class PlayerHealthBar : Component
{
    public UiImage? Fill;
    public CharacterHealth? Health;

    static readonly ColorF Full = ColorF.Hex("#2EC4B6");
    static readonly ColorF Low = ColorF.Hex("#E63946");

    protected override void OnFrame()
    {
        if (Health == null || !Health.IsLive)
            Health = Scenes.FindWithTag(Tags.Player)?.GetComponent<CharacterHealth>();
        if (Fill == null || Health == null) return;
        float f = Health.Fraction;
        if (Fill.FillAmount != f)
        {
            Fill.FillAmount = f;
            Fill.Color = ColorF.Lerp(Low, Full, f);
        }
    }
}
