/*
 * Turns a pointer position along a rect into a number within a range, and shows it by moving the
 * anchors of two optional rects. Presses and drags go through SetFromPointer to NormalizedValue
 * and then Value, which constrains, stores, updates the anchors and notifies. Changing a bound or
 * the whole-number mode sends the current number through the same setter, so that can notify
 * listeners too.
 */
using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider's
/// rect from left (minimum) to right. The fill rect's right anchor and the handle's anchors
/// follow the value.
/// </summary>
public sealed class UiSlider : UiBehaviour
{
    float minValue;
    float maxValue = 1f;
    float value;
    bool wholeNumbers;

    public bool Interactable { get; set; } = true;

    /// <summary>Stretched from the left edge to the value (optional).</summary>
    public UiRect? FillRect { get; set; }

    /// <summary>Anchored at the value (optional).</summary>
    public UiRect? Handle { get; set; }

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Value = this.value;
        }
    }

    public float Value
    {
        get => value;
        set
        {
            float v = Constrain(value);
            if (v == this.value) return;
            this.value = v;
            UpdateVisuals();
            // Runs last, so listeners already see the new value and anchors.
            OnValueChanged.Invoke(v, this, "OnValueChanged listener");
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        // Equal bounds read 0 instead of dividing by zero. Reversed bounds work: from 10 to 0, a
        // value of 2.5 gives -7.5 / -10 = 0.75.
        get => maxValue == minValue ? 0f : MathUtil.Clamp01((value - minValue) / (maxValue - minValue));
        set => Value = minValue + (maxValue - minValue) * MathUtil.Clamp01(value);
    }

    /// <summary>
    /// Skips the equality check as well as the event, so the anchors are refreshed even for an
    /// unchanged value.
    /// </summary>
    public void SetValueWithoutNotify(float v)
    {
        value = Constrain(v);
        UpdateVisuals();
    }

    float Constrain(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        // Rounding can leave the range, hence the second clamp: with bounds 0.5 and 3.5, 3.5
        // rounds to 4 and comes back to 3.
        if (wholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        return v;
    }

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (Handle != null)
        {
            Handle.AnchorMin = new Vector2(t, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(t, Handle.AnchorMax.Y);
        }
    }

    internal override bool TakesPress => true;

    /// <summary>
    /// When the slider is both press and drag target, UiSystem starts the drag without waiting for
    /// DragThreshold.
    /// </summary>
    internal override bool TakesDrag => true;

    internal override bool Selectable => true;

    internal override void HandleDown(in UiPointer p) => SetFromPointer(p.Position);

    internal override void HandleDrag(in UiPointer p) => SetFromPointer(p.Position);

    void SetFromPointer(Vector2 reference)
    {
        if (!Interactable) return;
        var r = Rect.ReferenceRect;
        if (r.Width <= 0) return;
        // Absolute, not by delta: with the rect at 100 and 200 wide, a pointer at 150 gives 0.25;
        // past either end it stays at that bound.
        NormalizedValue = (reference.X - r.X) / r.Width;
    }

    protected internal override void OnCreated() => UpdateVisuals();

    protected internal override void OnCopied(Component original)
    {
        OnValueChanged = ((UiSlider)original).OnValueChanged.Copy();
    }
}
