namespace Blastline.Engine;

/// <summary>
/// A picture or a plain colour rect. A sprite is drawn stretched to the rect (or fitted, with
/// <see cref="PreserveAspect"/>); without one the rect is filled with <see cref="Color"/>.
/// </summary>
public sealed class UiImage : UiBehaviour
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>How much of the image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.Horizontal;

    /// <summary>Radial fills turn clockwise from twelve o'clock unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fits the sprite in the rect at its own aspect instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Takes the pointer, so elements under it do not.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Rounded corners in reference pixels (plain colour rects).</summary>
    public float CornerRadius { get; set; }

    /// <summary>A border drawn inside the rect's edge, in reference pixels (0: none).</summary>
    public float OutlineWidth { get; set; }

    public ColorF OutlineColor { get; set; } = new(0, 0, 0, 0.6f);

    /// <summary>The sprite turned and moved under the rect instead of stretched over it; null: stretched.</summary>
    public UiSpriteView? View { get; set; }

    /// <summary>Set by a button on its target image to show its state.</summary>
    internal ColorF tint = ColorF.White;

    /// <summary>The colour drawn: <see cref="Color"/> times a button's state tint.</summary>
    public ColorF DrawColor => Color * tint;

    /// <summary>The outline colour drawn, tinted as <see cref="DrawColor"/>.</summary>
    public ColorF DrawOutlineColor => OutlineColor * tint;
}
