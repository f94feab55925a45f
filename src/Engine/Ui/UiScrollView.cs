using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// A viewport (this object's rect) that clips its <see cref="Content"/>, a direct child moved
/// by dragging and by the mouse wheel, kept inside the viewport's bounds. Content smaller than
/// the viewport sits at its top-left. Scrolling runs on unscaled time, so it works in pause.
/// </summary>
public sealed class UiScrollView : UiBehaviour
{
    Vector2 velocity;
    Vector2 frameMove;
    bool dragging;

    /// <summary>The moving child; anchor it at the top-left for content that grows down.</summary>
    public UiRect? Content { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Keeps moving after a flick, slowing down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the flick speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Reference pixels one notch of the wheel scrolls.</summary>
    public float WheelStep { get; set; } = 60f;

    public bool IsDragging => dragging;

    public Vector2 Velocity => velocity;

    /// <summary>
    /// Scroll position per axis, 0 to 1: (0, 0) shows the content's top-left, (1, 1) its
    /// bottom-right. An axis whose content fits the viewport reads 0.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Measure(out var view, out var x0, out var size)) return Vector2.Zero;
            return new Vector2(Fraction(x0.X, size.X, view.X), Fraction(x0.Y, size.Y, view.Y));
        }
        set
        {
            if (!Measure(out var view, out var x0, out var size) || Content == null) return;
            var t = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            var target = new Vector2(-t.X * MathF.Max(0, size.X - view.X), -t.Y * MathF.Max(0, size.Y - view.Y));
            Content.AnchoredPosition += target - x0;
            velocity = Vector2.Zero;
        }
    }

    static float Fraction(float x0, float size, float view) => size > view ? MathUtil.Clamp01(-x0 / (size - view)) : 0f;

    /// <summary>Moves the content by an amount in the viewport's units, within bounds.</summary>
    public void ScrollBy(Vector2 delta)
    {
        var content = Content;
        if (content == null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        if (delta == Vector2.Zero) return;
        content.AnchoredPosition += delta;
        var pushed = Clamp();
        if (pushed.X != 0) velocity.X = 0;
        if (pushed.Y != 0) velocity.Y = 0;
    }

    /// <summary>Pulls the content back inside the bounds; returns how far it moved it.</summary>
    public Vector2 Clamp()
    {
        var content = Content;
        if (content == null || !Measure(out var view, out var x0, out var size)) return Vector2.Zero;
        var shift = Vector2.Zero;
        if (Horizontal) shift.X = Bound(x0.X, size.X, view.X) - x0.X;
        if (Vertical) shift.Y = Bound(x0.Y, size.Y, view.Y) - x0.Y;
        if (shift != Vector2.Zero) content.AnchoredPosition += shift;
        return shift;
    }

    static float Bound(float x0, float size, float view) => size <= view ? 0f : Math.Clamp(x0, view - size, 0f);

    /// <summary>The viewport's size and the content's top-left and size, in viewport units.</summary>
    bool Measure(out Vector2 view, out Vector2 contentOrigin, out Vector2 contentSize)
    {
        view = contentOrigin = contentSize = Vector2.Zero;
        var content = Content;
        if (content == null || owner == null || content.IsDestroyed) return false;
        view = Rect.Size;
        content.Place(view, Vector2.One, Vector2.Zero, out var s, out var k, out var o);
        var r = UiRect.ToRect(s, k, o);
        contentOrigin = new Vector2(r.X, r.Y);
        contentSize = new Vector2(r.Width, r.Height);
        return true;
    }

    Vector2 ToLocal(Vector2 referenceDelta)
    {
        var k = Rect.scale;
        return new Vector2(k.X != 0 ? referenceDelta.X / k.X : 0, k.Y != 0 ? referenceDelta.Y / k.Y : 0);
    }

    internal override bool TakesDrag => true;

    internal override void HandleDown(in UiPointer p)
    {
        dragging = true;
        velocity = Vector2.Zero;
        frameMove = Vector2.Zero;
    }

    internal override void HandleDrag(in UiPointer p)
    {
        if (!dragging) HandleDown(p);
        var local = ToLocal(p.Delta);
        frameMove += local;
        ScrollBy(local);
    }

    internal override void HandleUp(in UiPointer p, bool over) => dragging = false;

    internal override void HandleCancel() => dragging = false;

    internal void Wheel(float notches)
    {
        var step = new Vector2(0, notches * WheelStep);
        if (!Vertical && Horizontal) step = new Vector2(notches * WheelStep, 0);
        velocity = Vector2.Zero;
        ScrollBy(step);
    }

    protected internal override void OnFrame()
    {
        float dt = GameTime.UnscaledDelta;
        if (dt <= 0) return;
        if (dragging)
        {
            // Follow the last few frames of the finger so a flick carries on.
            velocity = Vector2.Lerp(velocity, frameMove / dt, 0.5f);
            frameMove = Vector2.Zero;
            return;
        }
        if (Inertia && velocity != Vector2.Zero)
        {
            ScrollBy(velocity * dt);
            velocity *= MathF.Pow(MathUtil.Clamp01(DecelerationRate), dt);
            if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
        }
        else velocity = Vector2.Zero;
        Clamp();
    }

    internal override void Detach()
    {
        dragging = false;
        velocity = Vector2.Zero;
        base.Detach();
    }
}
