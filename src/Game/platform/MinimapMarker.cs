using Blastline.Engine;

namespace Blastline;

public enum MarkerKind { Player, Enemy, Objective }

/// <summary>
/// Puts an object on the minimap. Its tracked target is the object it follows (its own by
/// default) and reads empty once that object is destroyed.
/// </summary>
public sealed class MinimapMarker : Component
{
    public SceneObject? Target;
    public MarkerKind Kind = MarkerKind.Enemy;

    /// <summary>The followed object, or null when there is none or it was destroyed.</summary>
    public SceneObject? TrackedTarget => Target != null && !Target.IsDestroying ? Target : null;

    protected override void OnCreated()
    {
        Target ??= Object;
    }
}
