using System.Numerics;
using Blastline.Engine;
using Blastline.Kit;

namespace Blastline.Mission;

/// <summary>
/// The ground slam's wave: a ring that races outward along the ground and hurts every enemy
/// its front passes, once each.
/// </summary>
public sealed class ShockWave : Component
{
    public float Speed = 14f;
    public float MaxRadius = 10f;
    public float Damage = 120f;
    /// <summary>Its children are the ring's segments, laid out on the wave's circle as it grows.</summary>
    public Transform? Ring;
    public float RingWidth = 0.35f;

    public float Radius { get; private set; }

    List<SceneObject> enemies = new();
    HashSet<SceneObject> hit = new();
    SceneObject? attacker;

    protected override void OnFirstFrame()
    {
        attacker = Scenes.FindWithTag(Tags.Player);
        // The slam lands under the player: a hard jolt.
        ThirdPersonCamera.ShakeAt(Transform.Position, 0.75f, 25f);
        Strike();
    }

    protected override void OnFrame()
    {
        if (Radius >= MaxRadius) return;
        Radius = MathF.Min(MaxRadius, Radius + Speed * GameTime.Delta);
        if (Ring != null) LayOutRing();
        Strike();
    }

    void LayOutRing()
    {
        int n = Ring!.ChildCount;
        if (n == 0) return;
        float fade = 1f - Radius / MaxRadius;
        float length = MathF.Tau * Radius / n * 1.08f;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            var segment = Ring.GetChild(i);
            segment.LocalPosition = new Vector3(MathF.Sin(a) * Radius, 0f, MathF.Cos(a) * Radius);
            segment.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            segment.LocalScale = new Vector3(length, 0.04f + 0.3f * fade, RingWidth * (0.4f + 0.6f * fade));
        }
    }

    void Strike()
    {
        var centre = Transform.Position;
        enemies.Clear();
        Scenes.FindAllWithTag(Tags.Enemy, enemies);
        foreach (var e in enemies)
        {
            if (hit.Contains(e)) continue;
            var off = e.Transform.Position - centre;
            off.Y = 0;
            if (off.Length() > Radius + 0.4f) continue;
            hit.Add(e);
            e.GetComponent<CharacterHealth>()?.Damage(Damage, attacker);
        }
    }

    protected override void OnCopied(Component original)
    {
        enemies = new List<SceneObject>();
        hit = new HashSet<SceneObject>();
        Radius = 0;
    }
}
