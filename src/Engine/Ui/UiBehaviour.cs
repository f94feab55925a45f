namespace Blastline.Engine;

/// <summary>
/// Base of the UI components: they live on an object with a <see cref="UiRect"/> (one is added
/// when missing) and tell the UI to rebuild its element order when they come and go.
/// </summary>
public abstract class UiBehaviour : Component
{
    UiRect? rect;

    /// <summary>The rect of this element's object.</summary>
    public UiRect Rect
    {
        get
        {
            if (rect == null || rect.IsDestroyed || rect.owner != owner)
                rect = Object.GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();
            return rect;
        }
    }

    /// <summary>Takes presses (buttons, sliders, drag areas): the press bubbles up to the first one.</summary>
    internal virtual bool TakesPress => false;

    /// <summary>Takes drags (sliders, scroll views, drag areas).</summary>
    internal virtual bool TakesDrag => false;

    /// <summary>Becomes <see cref="UiEvents.Selected"/> when pressed.</summary>
    internal virtual bool Selectable => false;

    internal virtual void HandleDown(in UiPointer p) { }

    internal virtual void HandleDrag(in UiPointer p) { }

    /// <summary>The press ended; over tells whether the pointer is still on this element.</summary>
    internal virtual void HandleUp(in UiPointer p, bool over) { }

    /// <summary>The press went to a drag of something else (a scroll view around a button).</summary>
    internal virtual void HandleCancel() { }

    internal override void Attach()
    {
        if (this is not UiRect) _ = Rect;
        owner?.Engine.Ui.MarkChanged();
    }

    internal override void Detach() => owner?.Engine.Ui.MarkChanged();
}
