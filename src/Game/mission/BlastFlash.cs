using System.Numerics;
using Blastline.Engine;
using Blastline.Kit;

namespace Blastline.Mission;

/// <summary>
/// The flash of an explosion: a glowing ball that swells and is gone within a moment of its
/// object being switched on (the wreck or the scorch mark appearing).
/// </summary>
public sealed class BlastFlash : Component
{
    public float Seconds = 0.16f;
    public float StartSize = 0.8f;
    public float EndSize = 2.8f;
    /// <summary>Camera shake at the blast itself; less further off, none past the reach.</summary>
    public float Shake = 0.9f;
    public float ShakeReach = 35f;

    MeshRenderer? ball;
    float age;

    protected override void OnEnabled()
    {
        age = 0f;
        ball ??= GetComponent<MeshRenderer>();
        if (ball != null) ball.Visible = true;
        Transform.LocalScale = new Vector3(StartSize);
        ThirdPersonCamera.ShakeAt(Transform.Position, Shake, ShakeReach);
    }

    protected override void OnFrame()
    {
        if (ball == null || !ball.Visible) return;
        age += GameTime.Delta;
        if (age >= Seconds)
        {
            ball.Visible = false;
            return;
        }
        float t = age / Seconds;
        // Fast out, slow end: a blast, not a balloon.
        float s = StartSize + (EndSize - StartSize) * (1f - (1f - t) * (1f - t));
        Transform.LocalScale = new Vector3(s);
    }
}
