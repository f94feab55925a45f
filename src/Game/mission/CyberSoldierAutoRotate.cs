using Blastline.Engine;

namespace Blastline.Mission;

/// <summary>Spins its object by a fixed Euler step every physics step.</summary>
public sealed class CyberSoldierAutoRotate : Component
{
    /// <summary>Degrees a second as set in the scene; at the first frame it becomes degrees a step.</summary>
    public System.Numerics.Vector3 rotation;

    protected override void OnFirstFrame()
    {
        // The step is fixed from the frame time of this one frame on.
        rotation *= GameTime.Delta;
    }

    protected override void OnPhysicsStep() => Transform.Rotate(rotation, Space.Self);
}
