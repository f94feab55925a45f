namespace Blastline.Engine;

/// <summary>
/// The top of a UI tree. Its rect is always the whole screen in reference units; canvases draw
/// by <see cref="SortOrder"/> (then by creation), later ones on top. Overlay canvases draw in
/// the window layer's overlay pass, after the other screen-space drawing, and are above every
/// normal canvas for the pointer too. A canvas inside another canvas's tree is its own tree.
/// </summary>
public sealed class UiCanvas : UiBehaviour
{
    int sortOrder;
    bool overlay;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            owner?.Engine.Ui.MarkChanged();
        }
    }

    public bool Overlay
    {
        get => overlay;
        set
        {
            if (overlay == value) return;
            overlay = value;
            owner?.Engine.Ui.MarkChanged();
        }
    }

    /// <summary>A new canvas object at the top of the scene.</summary>
    public static UiCanvas Create(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<UiRect>().Stretch();
        var canvas = obj.AddComponent<UiCanvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    internal override void Attach()
    {
        base.Attach();
        Object.Engine.Ui.AddCanvas(this);
    }

    internal override void Detach()
    {
        base.Detach();
        owner?.Engine.Ui.RemoveCanvas(this);
    }
}
