using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// The UI of one engine: layout in the reference space, pointer events, selection.
/// The reference space is 1280x720 with the origin at the top left and y down. It is scaled
/// uniformly to the window by min(width / 1280, height / 720), so the UI keeps its aspect; the
/// screen in reference units is then at least 1280x720 (wider or taller windows get more room
/// at the sides or below, and anchors reach the real screen edges).
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>How far a press moves, in reference pixels, before it turns into a drag of a scroll view.</summary>
    public const float DragThreshold = 8f;

    readonly GameEngine engine;
    readonly List<UiCanvas> canvases = new();
    readonly List<UiCanvas> sortedCanvases = new();
    readonly List<UiRect> elements = new();
    readonly List<UiButton> buttons = new();
    ITextMeasurer textMeasurer = EstimatingTextMeasurer.Instance;
    int version = 1;
    int builtVersion = -1;
    int builtHierarchyVersion = -1;
    // What the last layout was made from: the tree, the changes to rects since, the screen.
    long layoutChanges;
    long laidChanges = -1;
    int laidTree = -1;
    Vector2 laidRoot;
    int treeBuilds;

    // The press in progress.
    UiBehaviour? pressTarget;
    UiBehaviour? dragTarget;
    bool dragging;
    bool pressing;
    Vector2 pressPosition;
    Vector2 lastPointer;
    UiDragArea? touchedArea;
    int hovered = -1;

    internal UiSystem(GameEngine engine) => this.engine = engine;

    // ---- scale -------------------------------------------------------------------------

    /// <summary>Screen pixels per reference pixel.</summary>
    public float Scale => MathF.Max(1e-4f, MathF.Min(engine.ScreenWidth / ReferenceWidth, engine.ScreenHeight / ReferenceHeight));

    /// <summary>The whole screen in reference pixels (1280x720 or more on one axis).</summary>
    public Vector2 RootSize
    {
        get
        {
            float s = Scale;
            return new Vector2(engine.ScreenWidth / s, engine.ScreenHeight / s);
        }
    }

    public Vector2 ScreenToReference(Vector2 screen) => screen / Scale;

    public Vector2 ReferenceToScreen(Vector2 reference) => reference * Scale;

    public RectF ReferenceToScreen(RectF r)
    {
        float s = Scale;
        return new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    public RectF ScreenToReference(RectF r)
    {
        float s = Scale;
        return new RectF(r.X / s, r.Y / s, r.Width / s, r.Height / s);
    }

    // ---- state -------------------------------------------------------------------------

    /// <summary>Measures text for layout; the window layer puts its fonts here.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => textMeasurer;
        set => textMeasurer = value ?? EstimatingTextMeasurer.Instance;
    }

    /// <summary>The object last clicked or pressed; see <see cref="UiEvents.Selected"/>.</summary>
    public SceneObject? Selected { get; set; }

    /// <summary>Live elements in draw order: canvases by sort order, parents before children, later siblings after.</summary>
    public IReadOnlyList<UiRect> Elements
    {
        get
        {
            EnsureBuilt();
            return elements;
        }
    }

    /// <summary>Live buttons (and toggles) in draw order, for keyboard and pad navigation.</summary>
    public IReadOnlyList<UiButton> Buttons
    {
        get
        {
            EnsureBuilt();
            return buttons;
        }
    }

    /// <summary>Every live element laid out for the current screen, in draw order: what a backend draws.</summary>
    public UiDrawList DrawList
    {
        get
        {
            UpdateLayout();
            return new UiDrawList(elements);
        }
    }

    public bool PointerOverUi => hovered >= 0;

    public bool PointerCaptured => pressing && (pressTarget != null || dragTarget != null);

    /// <summary>The pointer in reference pixels, as of this frame's input.</summary>
    public Vector2 PointerPosition => lastPointer;

    /// <summary>The element under the pointer that takes it, as of this frame's input.</summary>
    public UiRect? Hovered => hovered >= 0 && hovered < elements.Count ? elements[hovered] : null;

    // ---- registry ----------------------------------------------------------------------

    internal void MarkChanged() => version++;

    /// <summary>A rect's placement or an element's scale changed: the next layout is not the last one.</summary>
    internal void MarkLayoutChanged() => layoutChanges++;

    /// <summary>Layouts worked out so far (tests: at most one a frame in steady play).</summary>
    internal int LayoutPasses { get; private set; }

    internal void AddCanvas(UiCanvas c)
    {
        if (c.registrySlot >= 0) return;
        c.registrySlot = canvases.Count;
        canvases.Add(c);
    }

    internal void RemoveCanvas(UiCanvas c)
    {
        int slot = c.registrySlot;
        if (slot < 0 || slot >= canvases.Count || canvases[slot] != c) return;
        int last = canvases.Count - 1;
        canvases[slot] = canvases[last];
        canvases[slot].registrySlot = slot;
        canvases.RemoveAt(last);
        c.registrySlot = -1;
    }

    void EnsureBuilt()
    {
        if (builtVersion == version && builtHierarchyVersion == engine.HierarchyVersion) return;
        builtVersion = version;
        builtHierarchyVersion = engine.HierarchyVersion;
        treeBuilds++;
        elements.Clear();
        buttons.Clear();
        hovered = -1;
        sortedCanvases.Clear();
        sortedCanvases.AddRange(canvases);
        sortedCanvases.Sort(CanvasOrder);
        for (int i = 0; i < sortedCanvases.Count; i++)
        {
            var canvas = sortedCanvases[i];
            if (canvas.IsLive) Walk(canvas.Object, -1, canvas);
        }
    }

    static readonly Comparison<UiCanvas> CanvasOrder = (a, b) =>
    {
        if (a.Overlay != b.Overlay) return a.Overlay ? 1 : -1;
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        return a.sequence.CompareTo(b.sequence);
    };

    void Walk(SceneObject obj, int parentEntry, UiCanvas canvas)
    {
        if (!obj.ActiveInHierarchy) return;
        UiRect? rect = null;
        UiImage? image = null;
        UiText? text = null;
        UiBehaviour? press = null, drag = null;
        UiScrollView? scroll = null;
        UiDragArea? area = null;
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.live) continue;
            switch (c)
            {
                case UiCanvas other when other != canvas:
                    return; // a canvas of its own, drawn by its own order
                case UiRect r: rect ??= r; break;
                case UiImage im: image ??= im; break;
                case UiText tx: text ??= tx; break;
                case UiBehaviour b:
                    if (b.TakesPress) press ??= b;
                    if (b.TakesDrag) drag ??= b;
                    if (b is UiScrollView sv) scroll ??= sv;
                    if (b is UiDragArea da) area ??= da;
                    if (b is UiButton button) buttons.Add(button);
                    break;
            }
        }
        int me = parentEntry;
        if (rect != null)
        {
            me = elements.Count;
            elements.Add(rect);
            rect.parentEntry = parentEntry;
            rect.canvas = canvas;
            rect.image = image;
            rect.text = text;
            rect.press = press;
            rect.drag = drag;
            rect.scroll = scroll;
            rect.dragArea = area;
        }
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].Object, me, canvas);
        if (rect != null) rect.subtreeEnd = elements.Count;
    }

    // ---- layout ------------------------------------------------------------------------

    /// <summary>
    /// Lays out every element for the current screen size (<see cref="DrawList"/> does it too).
    /// Input and drawing both ask each frame; the second finds nothing changed since the first
    /// (or the last frame's drawing) and keeps what is there.
    /// </summary>
    internal void UpdateLayout()
    {
        EnsureBuilt();
        var root = RootSize;
        if (laidChanges == layoutChanges && laidTree == treeBuilds && laidRoot == root) return;
        laidChanges = layoutChanges;
        laidTree = treeBuilds;
        laidRoot = root;
        LayoutPasses++;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            bool clipped;
            RectF clip;
            if (e.parentEntry < 0)
            {
                e.size = root;
                e.scale = Vector2.One;
                e.origin = Vector2.Zero;
                clipped = false;
                clip = default;
            }
            else
            {
                var p = elements[e.parentEntry];
                e.Place(p.size, p.scale, p.origin, out e.size, out e.scale, out e.origin);
                clipped = p.clipped;
                clip = p.clipRect;
                if (p.ClipChildren || p.scroll != null)
                {
                    clip = clipped ? Intersect(clip, p.layoutRect) : p.layoutRect;
                    clipped = true;
                }
            }
            e.layoutRect = UiRect.ToRect(e.size, e.scale, e.origin);
            e.clipped = clipped;
            e.clipRect = clip;
        }
    }

    static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // ---- pointer -----------------------------------------------------------------------

    /// <summary>The top-most element taking the pointer at a reference point, or -1.</summary>
    int HitTest(Vector2 p)
    {
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            bool target = (e.image != null && e.image.RaycastTarget) || (e.text != null && e.text.RaycastTarget)
                || e.dragArea != null || e.scroll != null;
            if (!target) continue;
            if (!e.layoutRect.Contains(p)) continue;
            if (e.clipped && !e.clipRect.Contains(p)) continue;
            return i;
        }
        return -1;
    }

    /// <summary>The element at a screen point that takes the pointer (tests and tools).</summary>
    public UiRect? ElementAt(Vector2 screen)
    {
        UpdateLayout();
        int i = HitTest(ScreenToReference(screen));
        return i >= 0 ? elements[i] : null;
    }

    UiBehaviour? PressHandlerOf(int entry)
    {
        for (int i = entry; i >= 0; i = elements[i].parentEntry)
            if (elements[i].press != null) return elements[i].press;
        return null;
    }

    UiBehaviour? DragHandlerOf(int entry)
    {
        for (int i = entry; i >= 0; i = elements[i].parentEntry)
            if (elements[i].drag != null) return elements[i].drag;
        return null;
    }

    UiScrollView? ScrollOf(int entry)
    {
        for (int i = entry; i >= 0; i = elements[i].parentEntry)
            if (elements[i].scroll != null) return elements[i].scroll;
        return null;
    }

    /// <summary>Hands this frame's pointer input to the top-most element under it.</summary>
    internal void ProcessInput()
    {
        if (touchedArea != null)
        {
            touchedArea.BeginFrame();
            if (!touchedArea.PointerHeld) touchedArea = null;
        }
        UpdateLayout();

        var input = engine.Input;
        var now = input.Now;
        var pointer = ScreenToReference(now.Pointer);
        hovered = now.WindowMinimized ? -1 : HitTest(pointer);
        var hoverPress = hovered >= 0 ? PressHandlerOf(hovered) : null;

        // A target that went away mid-press lets go of it.
        if (pressTarget != null && !pressTarget.IsLive) pressTarget = null;
        if (dragTarget != null && !dragTarget.IsLive) dragTarget = null;

        if (input.ButtonDown(MouseButton.Left))
        {
            EndPress(pointer, hoverPress);
            pressing = true;
            pressPosition = pointer;
            dragging = false;
            pressTarget = hoverPress;
            dragTarget = hovered >= 0 ? DragHandlerOf(hovered) : null;
            Selected = pressTarget != null && pressTarget.Selectable ? pressTarget.Object : null;
            var p = new UiPointer(pointer, Vector2.Zero, pointer);
            if (pressTarget != null) Deliver(pressTarget, 0, p, false);
            if (dragTarget != null && dragTarget != pressTarget) Deliver(dragTarget, 0, p, false);
        }
        else if (pressing && input.Button(MouseButton.Left))
        {
            var delta = pointer - lastPointer;
            if (dragTarget != null)
            {
                if (!dragging && (dragTarget == pressTarget || Vector2.Distance(pointer, pressPosition) > DragThreshold))
                {
                    if (dragTarget != pressTarget)
                    {
                        // The drag belongs to the scroll view around the button now.
                        delta = pointer - pressPosition;
                        if (pressTarget != null) Deliver(pressTarget, 3, default, false);
                        pressTarget = null;
                    }
                    dragging = true;
                }
                if (dragging && delta != Vector2.Zero) Deliver(dragTarget, 1, new UiPointer(pointer, delta, pressPosition), false);
            }
        }
        else if (pressing)
        {
            EndPress(pointer, hoverPress);
        }
        lastPointer = pointer;

        float wheel = now.Wheel;
        if (wheel != 0 && hovered >= 0 && !now.WindowMinimized)
        {
            var scroll = ScrollOf(hovered);
            if (scroll != null)
            {
                try
                {
                    scroll.Wheel(wheel);
                }
                catch (Exception e)
                {
                    GameEngine.LogFailure(scroll, "wheel", e);
                }
            }
        }

        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            var state = !b.Interactable ? UiButtonState.Disabled
                : pressTarget == b && hoverPress == b ? UiButtonState.Pressed
                : hoverPress == b && !pressing ? UiButtonState.Highlighted
                : UiButtonState.Normal;
            b.ShowState(state);
        }

        if (KeyNavigation) Navigate(input);
        else focused = null;
    }

    // ---- keys and pad ------------------------------------------------------------------

    readonly long[] keyClaims = new long[InputSnapshot.KeyCount];
    readonly long[] padClaims = new long[InputSnapshot.PadButtonCount];
    UiButton? focused;

    /// <summary>
    /// Arrow keys and the d-pad walk the reachable buttons; Enter and the pad's bottom face button
    /// press the one in focus. The game turns it off while the arrows steer the player.
    /// </summary>
    public bool KeyNavigation { get; set; } = true;

    /// <summary>The button the keys walked to: none until a direction is pressed, and none again once the mouse is used.</summary>
    public UiButton? Focused
    {
        get => focused is { IsLive: true } ? focused : null;
        set => focused = value;
    }

    /// <summary>
    /// True once a frame for a key that went down this frame: the first one to ask takes it, so one
    /// press never works two buttons (the panel it closes and the one it uncovers).
    /// </summary>
    public bool ClaimKeyDown(Key key)
    {
        if (!engine.Input.KeyDown(key)) return false;
        return Claim(keyClaims, (int)key);
    }

    /// <summary>As <see cref="ClaimKeyDown"/>, for a gamepad button.</summary>
    public bool ClaimPadDown(PadButton button)
    {
        if (!engine.Input.PadDown(button)) return false;
        return Claim(padClaims, (int)button);
    }

    bool Claim(long[] claims, int index)
    {
        long frame = engine.TimeState.FrameCount;
        if (claims[index] == frame) return false;
        claims[index] = frame;
        return true;
    }

    /// <summary>
    /// Whether a click at the middle of this element would reach it: it is live, inside its clip,
    /// and no panel or shade lies over it.
    /// </summary>
    public bool IsReachable(UiBehaviour target)
    {
        if (!target.IsLive) return false;
        UpdateLayout();
        return Reachable(target);
    }

    bool Reachable(UiBehaviour target)
    {
        var rect = target.Rect;
        if (!target.IsLive || rect.canvas == null) return false;
        var r = rect.clipped ? Intersect(rect.layoutRect, rect.clipRect) : rect.layoutRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        int hit = HitTest(r.Center);
        return hit >= 0 && PressHandlerOf(hit) == target;
    }

    bool Usable(UiButton b) => b.Interactable && Reachable(b);

    void Navigate(InputState input)
    {
        // The mouse takes over again the moment it is used.
        if (focused != null && (input.ButtonDown(MouseButton.Left) || input.Now.Pointer != input.Before.Pointer)) focused = null;
        if (focused != null && !(focused.IsLive && Usable(focused))) focused = null;

        Vector2 dir = default;
        if (ClaimKeyDown(Key.Up) | ClaimPadDown(PadButton.DpadUp)) dir = new Vector2(0, -1);
        else if (ClaimKeyDown(Key.Down) | ClaimPadDown(PadButton.DpadDown)) dir = new Vector2(0, 1);
        else if (ClaimKeyDown(Key.Left) | ClaimPadDown(PadButton.DpadLeft)) dir = new Vector2(-1, 0);
        else if (ClaimKeyDown(Key.Right) | ClaimPadDown(PadButton.DpadRight)) dir = new Vector2(1, 0);
        if (dir != Vector2.Zero)
        {
            var next = focused == null ? FirstButton() : NextButton(focused, dir);
            if (next != null) focused = next;
        }

        if (focused != null && (ClaimKeyDown(Key.Enter) | ClaimKeyDown(Key.KpEnter) | ClaimPadDown(PadButton.FaceDown)))
        {
            var target = focused;
            try
            {
                target.Click();
            }
            catch (Exception e)
            {
                GameEngine.LogFailure(target, "key press", e);
            }
        }
    }

    /// <summary>
    /// Where the keys start: the biggest usable button (a menu's main one), the top-left one of
    /// equals; never one that asks not to be first.
    /// </summary>
    UiButton? FirstButton()
    {
        UiButton? best = null;
        float bestArea = 0;
        Vector2 bestAt = default;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.FirstFocus || !Usable(b)) continue;
            var r = b.Rect.layoutRect;
            float area = MathF.Round(r.Width * r.Height / 100f);
            var at = r.Center;
            bool better = best == null || area > bestArea
                || (area == bestArea && (at.Y < bestAt.Y - 1f || (MathF.Abs(at.Y - bestAt.Y) <= 1f && at.X < bestAt.X)));
            if (!better) continue;
            best = b;
            bestArea = area;
            bestAt = at;
        }
        return best;
    }

    /// <summary>
    /// The nearest usable button that way, a sideways offset counting double: first among those
    /// within 45 degrees of the direction, else among any ahead.
    /// </summary>
    UiButton? NextButton(UiButton from, Vector2 dir)
    {
        var origin = from.Rect.layoutRect.Center;
        UiButton? best = null, bestWide = null;
        float bestScore = float.MaxValue, bestWideScore = float.MaxValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b == from || !Usable(b)) continue;
            var d = b.Rect.layoutRect.Center - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * side;
            if (side <= along && score < bestScore)
            {
                best = b;
                bestScore = score;
            }
            if (score < bestWideScore)
            {
                bestWide = b;
                bestWideScore = score;
            }
        }
        return best ?? bestWide;
    }

    void EndPress(Vector2 pointer, UiBehaviour? hoverPress)
    {
        if (!pressing) return;
        pressing = false;
        var p = new UiPointer(pointer, pointer - lastPointer, pressPosition);
        var press = pressTarget;
        var drag = dragTarget;
        pressTarget = null;
        dragTarget = null;
        dragging = false;
        if (press != null) Deliver(press, 2, p, hoverPress == press);
        if (drag != null && drag != press) Deliver(drag, 2, p, false);
    }

    /// <summary>0 down, 1 drag, 2 up, 3 cancel; a handler that throws is logged.</summary>
    void Deliver(UiBehaviour target, int what, in UiPointer p, bool over)
    {
        if (!target.IsLive) return;
        try
        {
            switch (what)
            {
                case 0: target.HandleDown(p); break;
                case 1: target.HandleDrag(p); break;
                case 2: target.HandleUp(p, over); break;
                default: target.HandleCancel(); break;
            }
            if (target is UiDragArea area) touchedArea = area;
        }
        catch (Exception e)
        {
            GameEngine.LogFailure(target, what switch { 0 => "pointer down", 1 => "drag", 2 => "pointer up", _ => "pointer cancel" }, e);
        }
    }
}
