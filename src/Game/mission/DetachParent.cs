using Blastline.Engine;

namespace Blastline.Mission;

/// <summary>Makes its object a root object at its first frame, where it stands.</summary>
public sealed class DetachParent : Component
{
    protected override void OnFirstFrame() => Transform.SetParent(null, keepWorld: true);
}
