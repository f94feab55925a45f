/*
 * Creates the game's styled UI pieces for scene code. Each factory makes a named child under the
 * given parent, sets its look from the shared colours, and returns the component that the caller
 * goes on to use. Placing the piece is left to the caller, through the UiRect on the same object,
 * except for the inner parts that Button, Slider and Bar lay out themselves.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline;

/// <summary>The game's look for UI built in scene code: panels, labels, buttons, sliders, bars.</summary>
public static class UiKit
{
    public static readonly ColorF PanelColor = new(0.07f, 0.09f, 0.13f, 0.86f);
    /// <summary>A card over other panels: opaque, so nothing of what it covers shows through.</summary>
    public static readonly ColorF CardColor = new(0.07f, 0.09f, 0.13f, 1f);
    public static readonly ColorF PanelEdge = new(1f, 1f, 1f, 0.10f);
    public static readonly ColorF Accent = ColorF.Hex("#FF9F1C");
    public static readonly ColorF AccentDark = ColorF.Hex("#C46A00");
    public static readonly ColorF Good = ColorF.Hex("#2EC4B6");
    public static readonly ColorF Danger = ColorF.Hex("#E63946");
    public static readonly ColorF Muted = new(0.36f, 0.40f, 0.48f);
    public static readonly ColorF TextColor = new(0.96f, 0.97f, 1f);
    public static readonly ColorF SubtleText = new(0.72f, 0.76f, 0.84f);

    /// <summary>
    /// A higher sort order lies on top: the house ad takes 50 to cover canvases left at 0.
    /// </summary>
    public static UiCanvas Canvas(string name, int sortOrder = 0) => UiCanvas.Create(name, sortOrder);

    /// <summary>A rounded, dark, see-through panel.</summary>
    public static UiImage Panel(string name, SceneObject parent, ColorF? color = null, float radius = 18f)
    {
        var image = UiRect.Create(name, parent).Object.AddComponent<UiImage>();
        image.Color = color ?? PanelColor;
        image.CornerRadius = radius;
        image.OutlineWidth = 1.5f;
        image.OutlineColor = PanelEdge;
        return image;
    }

    /// <summary>
    /// The colour is nullable because a static field such as TextColor can't be a default argument;
    /// null picks it inside.
    /// </summary>
    public static UiText Label(string name, SceneObject parent, string text, float size = 24f, UiTextAlign align = UiTextAlign.Center, ColorF? color = null, bool bold = false)
    {
        var label = UiRect.Create(name, parent).Object.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = align;
        label.Color = color ?? TextColor;
        label.Bold = bold;
        label.Shadow = true;
        return label;
    }

    /// <summary>A rounded button with a centred caption child called "Text".</summary>
    public static UiButton Button(string name, SceneObject parent, string caption, ColorF? color = null, float size = 26f)
    {
        var rect = UiRect.Create(name, parent);
        var image = rect.Object.AddComponent<UiImage>();
        image.Color = color ?? Accent;
        image.CornerRadius = 14f;
        image.OutlineWidth = 2f;
        image.OutlineColor = new ColorF(0, 0, 0, 0.35f);
        var button = rect.Object.AddComponent<UiButton>();
        button.TargetImage = image;
        var text = Label("Text", rect.Object, caption, size, bold: true);
        // The caption fills the button, so it stays centred whatever size the caller gives the
        // button later.
        text.Object.GetComponent<UiRect>()!.Stretch();
        return button;
    }

    /// <summary>A horizontal slider with a track, a fill and a round handle.</summary>
    public static UiSlider Slider(string name, SceneObject parent, float min, float max, float value)
    {
        var rect = UiRect.Create(name, parent);
        var track = rect.Object.AddComponent<UiImage>();
        track.Color = new ColorF(1, 1, 1, 0.16f);
        track.CornerRadius = 8f;
        var slider = rect.Object.AddComponent<UiSlider>();

        var fillArea = UiRect.Create("Fill Area", rect.Object).Stretch();
        var fill = UiRect.Create("Fill", fillArea.Object);
        // Both x anchors start at 0 with no extra size, so the fill has the track's full height
        // and no width until the slider moves it.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0, 1);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.SizeDelta = Vector2.Zero;
        var fillImage = fill.Object.AddComponent<UiImage>();
        fillImage.Color = Accent;
        fillImage.CornerRadius = 8f;
        // The pointer passes through the fill to the track beneath, which belongs to the slider's
        // own object.
        fillImage.RaycastTarget = false;

        var handleArea = UiRect.Create("Handle Slide Area", rect.Object).Stretch();
        var handle = UiRect.Create("Handle", handleArea.Object);
        handle.AnchorMin = handle.AnchorMax = handle.Pivot = new Vector2(0, 0.5f);
        // Replaces the pivot set by the line above. The handle is then centred on its anchor point
        // and reaches 15 to each side of it.
        handle.Pivot = new Vector2(0.5f);
        handle.SizeDelta = new Vector2(30, 30);
        var handleImage = handle.Object.AddComponent<UiImage>();
        handleImage.Color = ColorF.White;
        // Half of the 30 wide handle, which makes it a circle; change the two together.
        handleImage.CornerRadius = 15f;
        handleImage.OutlineWidth = 2f;
        handleImage.OutlineColor = AccentDark;

        slider.FillRect = fill;
        slider.Handle = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        // The parts and the range are in place before the value, so the slider takes it with its
        // final limits.
        slider.Value = value;
        return slider;
    }

    /// <summary>A bar whose fill amount shows a fraction, over a dim track.</summary>
    public static UiImage Bar(string name, SceneObject parent, ColorF color, float fill = 1f)
    {
        var rect = UiRect.Create(name, parent);
        var track = rect.Object.AddComponent<UiImage>();
        track.Color = new ColorF(0, 0, 0, 0.45f);
        track.CornerRadius = 6f;
        track.RaycastTarget = false;
        // The inset of 3 leaves a rim of the dim track showing round the fill.
        var bar = UiRect.Create("Fill", rect.Object).Stretch(3f).Object.AddComponent<UiImage>();
        bar.Color = color;
        bar.FillAmount = fill;
        bar.RaycastTarget = false;
        // This is the inner fill, so that callers can drive FillAmount directly. To move or size
        // the whole bar, place its parent's rect.
        return bar;
    }
}
