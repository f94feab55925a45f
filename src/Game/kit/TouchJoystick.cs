using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// The on-screen move stick. Press anywhere on its area and drag: the knob follows within
/// <see cref="Radius"/> of the base's middle and the value points the same way, x to the right
/// and y forward (up the screen). Let go and the knob springs home.
/// </summary>
public sealed class TouchJoystick : Component
{
    /// <summary>How far the knob travels from the middle, in reference pixels.</summary>
    public float Radius = 80f;

    /// <summary>Fraction of the radius that still reads as no move, so a resting thumb stays still.</summary>
    public float DeadZone = 0.12f;

    /// <summary>How quickly the knob returns after a release (per second).</summary>
    public float ReturnSharpness = 18f;

    /// <summary>The knob's rect, centred on the base; moved by the stick.</summary>
    public UiRect? Knob;

    /// <summary>The base image, brightened while the stick is held.</summary>
    public UiImage? BaseImage;

    public ColorF IdleTint = new(1f, 1f, 1f, 0.55f);
    public ColorF HeldTint = new(1f, 1f, 1f, 0.9f);

    UiDragArea? area;
    Vector2 knobOffset;

    /// <summary>This frame's stick, -1..1 a side, length at most 1.</summary>
    public Vector2 Value { get; private set; }

    public bool Held => Area is { IsLive: true, PointerHeld: true };

    UiDragArea? Area => area ??= GetComponent<UiDragArea>();

    /// <summary>
    /// The stick for a pointer offset from the middle (reference pixels, y down): clamped to
    /// the radius, the dead zone cut out and the rest rescaled so the value still starts at 0.
    /// </summary>
    public static Vector2 StickValue(Vector2 offset, float radius, float deadZone)
    {
        if (!(radius > 0)) return Vector2.Zero;
        var v = new Vector2(offset.X, -offset.Y) / radius;
        float m = v.Length();
        if (m <= deadZone || m <= 0) return Vector2.Zero;
        float dz = MathUtil.Clamp01(deadZone);
        float scaled = dz >= 1f ? 0f : MathUtil.Clamp01((MathF.Min(m, 1f) - dz) / (1f - dz));
        return v / m * scaled;
    }

    protected override void OnFrame()
    {
        var a = Area;
        if (a != null && a.IsLive && a.PointerHeld)
        {
            var offset = a.PointerPosition - Rect().Center;
            float len = offset.Length();
            knobOffset = len > Radius && len > 0 ? offset / len * Radius : offset;
            Value = StickValue(offset, Radius, DeadZone);
        }
        else
        {
            Value = Vector2.Zero;
            knobOffset *= MathF.Exp(-ReturnSharpness * GameTime.UnscaledDelta);
            if (knobOffset.LengthSquared() < 0.01f) knobOffset = Vector2.Zero;
        }
        ShowKnob();
    }

    protected override void OnDisabled()
    {
        Value = Vector2.Zero;
        knobOffset = Vector2.Zero;
        ShowKnob();
    }

    void ShowKnob()
    {
        if (Knob != null && !Knob.IsDestroyed) Knob.AnchoredPosition = knobOffset;
        if (BaseImage != null && !BaseImage.IsDestroyed) BaseImage.Color = Held ? HeldTint : IdleTint;
    }

    /// <summary>The stick's middle: the base's rect when there is one, else this object's.</summary>
    RectF Rect()
    {
        if (BaseImage != null && BaseImage.IsLive) return BaseImage.Rect.ReferenceRect;
        return (GetComponent<UiRect>() ?? Object.AddComponent<UiRect>()).ReferenceRect;
    }
}
