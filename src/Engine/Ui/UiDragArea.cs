using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// A rect that reports the pointer pressed and dragged on it, for things that are not buttons:
/// turning a display by dragging, an on-screen stick. It takes the pointer like an image does.
/// Read it in a frame hook; the per-frame values are those of this frame's input.
/// </summary>
public sealed class UiDragArea : UiBehaviour
{
    /// <summary>Pressed on this area this frame.</summary>
    public bool PointerDown { get; internal set; }

    /// <summary>Held since a press on this area (wherever the pointer is now).</summary>
    public bool PointerHeld { get; internal set; }

    /// <summary>Released this frame after a press on this area.</summary>
    public bool PointerUp { get; internal set; }

    /// <summary>Held and moving this frame.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Pointer movement this frame in reference pixels, while held.</summary>
    public Vector2 DragDelta { get; internal set; }

    /// <summary>Pointer position in reference pixels while held (and at the release).</summary>
    public Vector2 PointerPosition { get; internal set; }

    /// <summary>Where the current (or last) press began, in reference pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    internal override bool TakesPress => true;

    internal override bool TakesDrag => true;

    internal override void HandleDown(in UiPointer p)
    {
        PointerDown = true;
        PointerHeld = true;
        PointerPosition = p.Position;
        PressPosition = p.Position;
    }

    internal override void HandleDrag(in UiPointer p)
    {
        PointerPosition = p.Position;
        DragDelta += p.Delta;
        Dragging = DragDelta != Vector2.Zero;
    }

    internal override void HandleUp(in UiPointer p, bool over)
    {
        PointerPosition = p.Position;
        PointerHeld = false;
        PointerUp = true;
    }

    internal override void HandleCancel()
    {
        PointerHeld = false;
        PointerUp = true;
    }

    /// <summary>The per-frame values go back to rest before the next frame's input.</summary>
    internal void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        Dragging = false;
        DragDelta = Vector2.Zero;
    }

    internal override void Detach()
    {
        PointerHeld = false;
        BeginFrame();
        base.Detach();
    }
}
