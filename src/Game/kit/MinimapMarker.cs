using Blastline.Engine;

namespace Blastline.Kit;

public enum MarkerKind { Player, Enemy, Objective }

/// <summary>
/// Puts an object on the minimap. Its tracked target is the object it follows (its own by
/// default) and reads empty once that object is destroyed.
/// </summary>
public sealed class MinimapMarker : Component
{
    public SceneObject? Target;
    public MarkerKind Kind = MarkerKind.Enemy;

    /// <summary>The map this marker is listed on while it is live.</summary>
    internal Minimap? map;

    /// <summary>The followed object, or null when there is none or it was destroyed.</summary>
    public SceneObject? TrackedTarget => Target != null && !Target.IsDestroying ? Target : null;

    protected override void OnCreated()
    {
        Target ??= Object;
    }

    // Markers put themselves on the map as they come and go, so the map never searches the scene.
    protected override void OnEnabled()
    {
        var found = Scenes.FindByName(Minimap.ObjectName)?.GetComponent<Minimap>();
        if (found != null && found.IsLive) found.Register(this);
    }

    protected override void OnDisabled() => map?.Unregister(this);

    protected override void OnCopied(Component original) => map = null;
}
