using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// The play camera: it sits behind the player's right shoulder, turns with the player
/// controller's yaw and pitch, follows smoothly and comes in close when a wall would stand
/// between it and the player. It makes itself the main camera.
/// </summary>
public sealed class ThirdPersonCamera : Component
{
    /// <summary>The player followed; when empty (or gone) the active object tagged "Player" is looked up.</summary>
    public PlayerController? Target;
    /// <summary>Height of the orbit's centre above the player's feet.</summary>
    public float PivotHeight = 1.55f;
    /// <summary>How far to the right of the pivot the camera looks past.</summary>
    public float ShoulderRight = 0.9f;
    public float ShoulderUp = 0.35f;
    /// <summary>How far behind the shoulder the camera sits.</summary>
    public float Distance = 2.6f;
    public float MinDistance = 0.35f;
    /// <summary>Radius of the probe that keeps the camera out of walls.</summary>
    public float CollisionRadius = 0.2f;
    public int CollisionMask = -1;
    /// <summary>How fast the camera catches up with the player (per second); 0 snaps.</summary>
    public float FollowSharpness = 18f;
    /// <summary>How fast it backs out again after a wall has gone.</summary>
    public float ReturnSharpness = 6f;

    Vector3 pivot;
    float distance;
    bool placed;
    Camera? camera;

    /// <summary>The distance behind the shoulder in use now (less than <see cref="Distance"/> near walls).</summary>
    public float CurrentDistance => distance;

    public Camera? Camera => camera;

    protected override void OnCreated()
    {
        Object.Tag = Engine.Camera.MainCameraTag;
        camera = GetComponent<Engine.Camera>() ?? Object.AddComponent<Engine.Camera>();
        distance = Distance;
    }

    protected override void OnCopied(Component original)
    {
        placed = false;
        camera = null;
    }

    internal bool Follows(PlayerController controller) => Target == controller;

    /// <summary>The ray through the screen centre (the crosshair).</summary>
    public (Vector3 Origin, Vector3 Direction) AimRay()
    {
        var t = Transform;
        return (t.Position, t.Forward);
    }

    protected override void OnLateFrame()
    {
        if (Target == null || !Target.IsLive)
        {
            Target = Scenes.FindWithTag(Tags.Player)?.GetComponent<PlayerController>();
            if (Target == null) return;
            placed = false;
        }
        Target.CameraRig = this;
        float dt = GameTime.UnscaledDelta;

        var wanted = Target.Transform.Position + new Vector3(0, PivotHeight, 0);
        if (!placed || FollowSharpness <= 0) pivot = wanted;
        else pivot = Vector3.Lerp(pivot, wanted, 1f - MathF.Exp(-FollowSharpness * dt));

        var rotation = Target.AimRotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var shoulder = pivot + Target.FlatRight * ShoulderRight + up * ShoulderUp;

        // Keep the shoulder point itself out of the wall beside the player.
        var side = shoulder - pivot;
        float sideLength = side.Length();
        if (sideLength > 1e-4f && Probe(pivot, side / sideLength, sideLength, out float sideFree))
            shoulder = pivot + side / sideLength * sideFree;

        float free = Distance;
        if (Probe(shoulder, -forward, Distance, out float blocked)) free = MathF.Max(MinDistance, blocked);
        if (!placed || free < distance) distance = free; // into a wall at once, never through it
        else distance = MathUtil.Lerp(distance, free, 1f - MathF.Exp(-ReturnSharpness * dt));
        placed = true;

        Transform.Position = shoulder - forward * distance;
        Transform.Rotation = rotation;
    }

    /// <summary>How far a sphere travels from a point before meeting the level (characters do not count).</summary>
    bool Probe(Vector3 from, Vector3 dir, float length, out float free)
    {
        free = length;
        var ignore = Target!.Object;
        float travelled = 0;
        for (int i = 0; i < 4; i++)
        {
            if (!Physics.SphereCast(from + dir * travelled, CollisionRadius, dir, length - travelled, out var hit, CollisionMask, ignore: ignore))
                return false;
            if (hit.Object.GetComponentInParent<CharacterHealth>() == null)
            {
                free = MathF.Max(0f, travelled + hit.Distance - 0.05f);
                return true;
            }
            // Someone standing behind the player: look past them.
            travelled += hit.Distance + CollisionRadius * 2f + 0.05f;
            if (travelled >= length) return false;
        }
        return false;
    }
}
