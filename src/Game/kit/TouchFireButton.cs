using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>The round fire button: fires for as long as it is held, wherever the thumb slides.</summary>
public sealed class TouchFireButton : Component
{
    /// <summary>The button's face, brightened while held.</summary>
    public UiImage? Face;

    /// <summary>The icon, pressed in a little while held.</summary>
    public UiRect? Icon;

    public ColorF IdleColor = new(0.90f, 0.22f, 0.27f, 0.55f);
    public ColorF HeldColor = new(1f, 0.36f, 0.36f, 0.85f);

    UiDragArea? area;

    UiDragArea? Area => area ??= GetComponent<UiDragArea>();

    /// <summary>Held now: the trigger is down.</summary>
    public bool Held => Area is { IsLive: true, PointerHeld: true };

    protected override void OnFrame() => Show(Held);

    protected override void OnDisabled() => Show(false);

    void Show(bool held)
    {
        if (Face != null && !Face.IsDestroyed) Face.Color = held ? HeldColor : IdleColor;
        if (Icon != null && !Icon.IsDestroyed)
        {
            float s = held ? 0.88f : 1f;
            Icon.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
    }
}
