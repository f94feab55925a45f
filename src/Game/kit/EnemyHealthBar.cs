using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// The HUD's bar for the enemy under the crosshair: its name and how much health it has left.
/// While it has no target (and the mission is still on) it looks the player up again by tag
/// each frame, since the character played can change under it.
/// </summary>
public sealed class EnemyHealthBar : Component
{
    /// <summary>What is shown or hidden: the bar's frame.</summary>
    public SceneObject? Frame;
    public UiImage? Fill;
    public UiText? NameText;
    /// <summary>How far the crosshair reaches for a target.</summary>
    public float Range = 120f;
    /// <summary>Seconds the bar stays after the crosshair leaves its enemy.</summary>
    public float HoldTime = 1.2f;
    /// <summary>Seconds the bar stays once its enemy is dead.</summary>
    public float DeadHoldTime = 0.5f;
    public ColorF HealthyColor = new(0.86f, 0.16f, 0.12f);
    public ColorF LowColor = new(1f, 0.62f, 0.1f);

    /// <summary>The player's character, as last looked up.</summary>
    public SceneObject? Player;
    /// <summary>The enemy shown, or null.</summary>
    public CharacterHealth? Target { get; private set; }

    float holdUntil;
    CharacterHealth? named;

    protected override void OnCopied(Component original)
    {
        Target = null;
        named = null;
    }

    protected override void OnFirstFrame() => Show(false);

    protected override void OnFrame()
    {
        if (Target == null && !KitFight.Over) Player = Scenes.FindWithTag(Tags.Player);

        float now = GameTime.Time;
        var aimed = Aimed();
        if (aimed != null)
        {
            Target = aimed;
            holdUntil = now + HoldTime;
        }
        else if (Target != null && (now >= holdUntil || Target.IsDestroyed || !Target.Object.ActiveInHierarchy))
        {
            Target = null;
        }
        else if (Target != null && Target.IsDead && holdUntil - now > DeadHoldTime)
        {
            // Long enough to see the bar empty, no longer.
            holdUntil = now + DeadHoldTime;
        }

        if (Target == null)
        {
            Show(false);
            return;
        }
        if (named != Target)
        {
            named = Target;
            if (NameText != null) NameText.Text = Target.GetComponent<EnemyAI>()?.ShownName ?? Target.Name;
        }
        if (Fill != null)
        {
            float f = Target.Fraction;
            Fill.FillAmount = f;
            Fill.Color = f < 0.3f ? LowColor : HealthyColor;
        }
        Show(true);
    }

    /// <summary>The live enemy the player's crosshair is on, if any.</summary>
    CharacterHealth? Aimed()
    {
        var p = Player;
        if (p == null || !p.ActiveInHierarchy) return null;
        var controller = p.GetComponent<PlayerController>();
        if (controller == null) return null;
        controller.AimPoint(Range, out var hit, out bool any);
        if (!any) return null;
        var health = hit.Object.GetComponentInParent<CharacterHealth>();
        if (health == null || health.IsDead || !health.Object.CompareTag(Tags.Enemy)) return null;
        return health;
    }

    void Show(bool on)
    {
        var frame = Frame;
        if (frame != null && frame.ActiveSelf != on) frame.SetActive(on);
    }

    /// <summary>Builds the standard bar, top centre of a HUD rect with its top edge <paramref name="top"/> down, and returns its component.</summary>
    public static EnemyHealthBar Create(SceneObject hud, float top = 92f)
    {
        var holder = UiRect.Create("EnemyHealthBar", hud).Stretch();
        var bar = holder.Object.AddComponent<EnemyHealthBar>();

        var frame = UiRect.Create("Frame", holder.Object).Place(new Vector2(0.5f, 0f), new Vector2(0, top), new Vector2(340, 50));
        var back = frame.Object.AddComponent<UiImage>();
        back.Color = new ColorF(0.05f, 0.06f, 0.08f, 0.72f);
        back.CornerRadius = 8;
        back.RaycastTarget = false;

        var name = UiRect.Create("Name", frame.Object).SetRect(12, 3, 316, 24);
        var text = name.Object.AddComponent<UiText>();
        text.FontSize = 19;
        text.Bold = true;
        text.Shadow = true;
        text.Alignment = UiTextAlign.Left;
        text.WordWrap = false;

        var track = UiRect.Create("Track", frame.Object).SetRect(12, 29, 316, 13);
        var trackImage = track.Object.AddComponent<UiImage>();
        trackImage.Color = new ColorF(0.22f, 0.05f, 0.05f, 0.95f);
        trackImage.RaycastTarget = false;

        var fill = UiRect.Create("Fill", track.Object).Stretch();
        var fillImage = fill.Object.AddComponent<UiImage>();
        fillImage.Color = bar.HealthyColor;
        fillImage.FillMethod = UiFillMethod.Horizontal;
        fillImage.RaycastTarget = false;

        bar.Frame = frame.Object;
        bar.Fill = fillImage;
        bar.NameText = text;
        frame.Object.SetActive(false);
        return bar;
    }
}
