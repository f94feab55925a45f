namespace Blastline.Engine;

/// <summary>
/// A clickable element. A click is a press and a release on this button with the pointer still
/// on it; only the top-most element under the pointer takes a press. The state tints the target
/// image (the image on this object unless set).
/// </summary>
public class UiButton : UiBehaviour
{
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Whether the keys may start on this button. False keeps a first arrow press off it (an ad's
    /// install button), though the keys can still walk to it from a neighbour.
    /// </summary>
    public bool FirstFocus { get; set; } = true;

    /// <summary>The image tinted by the state; null: the image on this object.</summary>
    public UiImage? TargetImage { get; set; }

    public ColorF NormalColor { get; set; } = ColorF.White;

    public ColorF HighlightedColor { get; set; } = new(1.12f, 1.12f, 1.12f);

    public ColorF PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f);

    public ColorF DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    public UiEvent OnClick { get; private set; } = new();

    public UiButtonState State { get; private set; }

    /// <summary>Clicks the button as the pointer would (keyboard and pad navigation use it).</summary>
    public void Click()
    {
        if (!Interactable || !IsLive) return;
        Object.Engine.Ui.Selected = Object;
        Clicked();
    }

    internal virtual void Clicked() => OnClick.Invoke(this, "OnClick listener");

    internal override bool TakesPress => true;

    internal override bool Selectable => true;

    internal override void HandleUp(in UiPointer p, bool over)
    {
        if (over && Interactable && IsLive) Clicked();
    }

    internal void ShowState(UiButtonState state)
    {
        State = state;
        var image = TargetImage ?? (owner != null ? Rect.image : null);
        if (image == null) return;
        image.tint = state switch
        {
            UiButtonState.Highlighted => HighlightedColor,
            UiButtonState.Pressed => PressedColor,
            UiButtonState.Disabled => DisabledColor,
            _ => NormalColor,
        };
    }

    internal override void Detach()
    {
        // A button that goes away leaves its image untinted.
        var image = TargetImage ?? owner?.GetComponent<UiImage>();
        if (image != null) image.tint = ColorF.White;
        base.Detach();
    }

    protected internal override void OnCopied(Component original)
    {
        OnClick = ((UiButton)original).OnClick.Copy();
    }
}
