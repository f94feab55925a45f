using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// The placement of a UI element inside its parent's rect, in the 1280x720 reference space with
/// the origin at the top left and y growing down. Anchors are fractions of the parent rect
/// (0,0 its top-left corner, 1,1 its bottom-right); the pivot is a fraction of this rect;
/// <see cref="AnchoredPosition"/> moves the pivot from the anchor point and
/// <see cref="SizeDelta"/> is the size beyond the anchors' span. The object's transform scale
/// (x, y) scales the element and its children about the pivot.
/// </summary>
public sealed class UiRect : UiBehaviour
{
    Vector2 anchorMin = new(0.5f);
    Vector2 anchorMax = new(0.5f);
    Vector2 pivot = new(0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100f);

    // ---- element order, filled by the UI when it rebuilds ----
    internal int parentEntry = -1;
    internal int subtreeEnd;
    internal UiCanvas? canvas;
    internal UiImage? image;
    internal UiText? text;
    internal UiBehaviour? press;
    internal UiBehaviour? drag;
    internal UiScrollView? scroll;
    internal UiDragArea? dragArea;
    internal bool clips;

    // ---- layout, worked out once a frame by the UI ----
    internal Vector2 size;     // local size, before scaling
    internal Vector2 scale;    // accumulated scale into the reference space
    internal Vector2 origin;   // reference position of the local top-left corner
    internal RectF layoutRect; // reference rect
    internal RectF clipRect;   // where it may draw and be hit (when clipped)
    internal bool clipped;

    bool clipChildren;

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }

    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }

    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }

    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    /// <summary>Children draw and take the pointer only inside this rect.</summary>
    public bool ClipChildren
    {
        get => clipChildren;
        set
        {
            if (clipChildren == value) return;
            clipChildren = value;
            LayoutChanged();
        }
    }

    // The UI lays itself out again only after something it reads has changed.
    void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        LayoutChanged();
    }

    void LayoutChanged() => owner?.Engine.Ui.MarkLayoutChanged();

    internal override void Attach()
    {
        base.Attach();
        Transform.uiElement = true;
    }

    /// <summary>Offset of the top-left corner from the top-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
            LayoutChanged();
        }
    }

    /// <summary>Offset of the bottom-right corner from the bottom-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
            LayoutChanged();
        }
    }

    // ---- helpers ----------------------------------------------------------------------

    /// <summary>A new element object with a rect, under a parent element or at the top.</summary>
    public static UiRect Create(string name, SceneObject? parent = null)
        => new SceneObject(name, parent).AddComponent<UiRect>();

    /// <summary>Fills the parent rect, less an inset on every side.</summary>
    public UiRect Stretch(float inset = 0f) => Stretch(inset, inset, inset, inset);

    public UiRect Stretch(float left, float top, float right, float bottom)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f);
        LayoutChanged();
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>A fixed rect measured from the parent's top-left corner.</summary>
    public UiRect SetRect(float x, float y, float width, float height)
    {
        anchorMin = anchorMax = pivot = Vector2.Zero;
        anchoredPosition = new Vector2(x, y);
        sizeDelta = new Vector2(width, height);
        LayoutChanged();
        return this;
    }

    /// <summary>
    /// A fixed size at a point of the parent (0,0 top-left .. 1,1 bottom-right) that is also
    /// this rect's pivot, moved by an offset: Place(new(1, 1), new(-20, -20), size) sits 20 px
    /// in from the bottom-right corner.
    /// </summary>
    public UiRect Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = offset;
        sizeDelta = size;
        LayoutChanged();
        return this;
    }

    /// <summary>Centred in the parent, moved by an offset.</summary>
    public UiRect Center(Vector2 size, Vector2 offset = default) => Place(new Vector2(0.5f), offset, size);

    // ---- computed placement ------------------------------------------------------------

    /// <summary>This element's size in its own units (before any scaling), as laid out now.</summary>
    public Vector2 Size
    {
        get
        {
            Resolve(out var s, out _, out _);
            return s;
        }
    }

    /// <summary>The element's rect in reference pixels, as laid out now.</summary>
    public RectF ReferenceRect
    {
        get
        {
            Resolve(out var s, out var k, out var o);
            return ToRect(s, k, o);
        }
    }

    /// <summary>The element's rect in screen pixels, as laid out now.</summary>
    public RectF ScreenRect => Object.Engine.Ui.ReferenceToScreen(ReferenceRect);

    public bool ContainsScreenPoint(Vector2 screen) => ReferenceRect.Contains(Object.Engine.Ui.ScreenToReference(screen));

    /// <summary>The nearest enabled rect above this one, or null at the top of a UI tree.</summary>
    public UiRect? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var r = t.Object.GetComponent<UiRect>();
                if (r != null && r.Enabled) return r;
            }
            return null;
        }
    }

    bool IsCanvasRoot => Object.GetComponent<UiCanvas>() is { Enabled: true };

    void Resolve(out Vector2 s, out Vector2 k, out Vector2 o)
    {
        var ui = Object.Engine.Ui;
        if (IsCanvasRoot)
        {
            s = ui.RootSize;
            k = Vector2.One;
            o = Vector2.Zero;
            return;
        }
        var parent = ParentRect;
        Vector2 ps, pk, po;
        if (parent != null) parent.Resolve(out ps, out pk, out po);
        else
        {
            ps = ui.RootSize;
            pk = Vector2.One;
            po = Vector2.Zero;
        }
        Place(ps, pk, po, out s, out k, out o);
    }

    /// <summary>Lays this rect out in a parent of the given local size and mapping.</summary>
    internal void Place(Vector2 parentSize, Vector2 parentScale, Vector2 parentOrigin, out Vector2 s, out Vector2 k, out Vector2 o)
    {
        var a0 = anchorMin * parentSize;
        var a1 = anchorMax * parentSize;
        s = Vector2.Max(Vector2.Zero, a1 - a0 + sizeDelta);
        var pivotPoint = a0 + (a1 - a0) * pivot + anchoredPosition;
        var ls = Transform.LocalScale;
        var own = new Vector2(ls.X, ls.Y);
        k = parentScale * own;
        o = parentOrigin + (pivotPoint - s * pivot * own) * parentScale;
    }

    internal static RectF ToRect(Vector2 s, Vector2 k, Vector2 o)
    {
        float w = s.X * k.X, h = s.Y * k.Y;
        float x = w < 0 ? o.X + w : o.X, y = h < 0 ? o.Y + h : o.Y;
        return new RectF(x, y, MathF.Abs(w), MathF.Abs(h));
    }
}
