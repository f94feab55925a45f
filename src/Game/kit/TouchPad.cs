using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// The touch-controls kit's pad for turning: drag on it (or move the mouse while aiming) to
/// look around. Smoothing evens out the turn; the touch-settings slider sets it.
/// </summary>
public sealed class TouchPad : Component
{
    /// <summary>How much each frame's turn is blended with the last: 0 raw, near 1 very smooth.</summary>
    public float Smoothing = 0.5f;

    /// <summary>Degrees of turn per reference pixel dragged.</summary>
    public float Sensitivity = 0.2f;

    /// <summary>Highest smoothing honoured, so the pad never freezes.</summary>
    public const float MaxSmoothing = 0.98f;

    UiDragArea? area;
    Vector2 rate; // smoothed turn in degrees per second

    /// <summary>This frame's turn in degrees: x to the right, y up.</summary>
    public Vector2 Look { get; private set; }

    UiDragArea? Area => area ??= GetComponent<UiDragArea>();

    protected override void OnFrame()
    {
        float dt = GameTime.UnscaledDelta;
        var a = Area;
        var drag = a != null && a.IsLive ? a.DragDelta : Vector2.Zero;
        Look = Step(drag, dt);
    }

    /// <summary>
    /// Feeds one frame's drag (reference pixels, y down) and returns the turn. The smoothing
    /// works on the turn rate with a blend of Smoothing per 1/60 s, so a given drag turns the
    /// same whatever the frame rate, and the whole drag is turned in the end.
    /// </summary>
    public Vector2 Step(Vector2 dragPixels, float dt)
    {
        if (!(dt > 0)) return Vector2.Zero;
        var raw = new Vector2(dragPixels.X, -dragPixels.Y) * Sensitivity / dt;
        float s = Math.Clamp(float.IsNaN(Smoothing) ? 0f : Smoothing, 0f, MaxSmoothing);
        float keep = s <= 0 ? 0f : MathF.Pow(s, dt * 60f);
        rate = raw * (1f - keep) + rate * keep;
        if (raw == Vector2.Zero && rate.LengthSquared() < 1e-4f) rate = Vector2.Zero;
        return rate * dt;
    }

    protected override void OnDisabled()
    {
        rate = Vector2.Zero;
        Look = Vector2.Zero;
    }
}
