using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// What a backend needs to draw one UI element, as of the last layout: where it sits, where it
/// may draw, and its image and text. A view of the element, nothing copied.
/// </summary>
public readonly struct UiDrawItem
{
    readonly UiRect rect;

    public UiDrawItem(UiRect rect) => this.rect = rect;

    public UiRect Rect => rect;

    /// <summary>The canvas whose tree holds it; null until the UI has placed it in one.</summary>
    public UiCanvas? Canvas => rect.canvas;

    public UiImage? Image => rect.image;

    public UiText? Text => rect.text;

    /// <summary>The laid-out rect in reference pixels.</summary>
    public RectF Bounds => rect.layoutRect;

    /// <summary>Whether a clipping parent (a scroll view or <see cref="UiRect.ClipChildren"/>) limits it to <see cref="Clip"/>.</summary>
    public bool Clipped => rect.clipped;

    /// <summary>Where it may draw in reference pixels, when <see cref="Clipped"/>.</summary>
    public RectF Clip => rect.clipRect;

    /// <summary>Its own size before scaling: texts wrap at this width.</summary>
    public Vector2 Size => rect.size;

    /// <summary>The scale from its own units into reference pixels.</summary>
    public Vector2 Scale => rect.scale;
}
