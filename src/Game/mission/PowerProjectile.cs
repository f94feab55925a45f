/*
 * Steers a homing bolt. The first frame turns the bolt's local offset into a heading and a start
 * position that match the player's facing. Every frame then picks a target with Nearest, bends the
 * heading through Slerp, moves, and tests for a hit at the new place. The heading is kept at unit
 * length, which the speed, the turn angle and the cone test rely on.
 */
using System.Numerics;
using Blastline.Engine;
using Blastline.Kit;

namespace Blastline.Mission;

/// <summary>
/// One bolt of the projectile burst: it leaves along its offset from the burst's centre, taken
/// as seen by the thrower (the burst itself comes unrotated), bends toward the nearest enemy
/// ahead of it and hurts the first one it reaches.
/// </summary>
public sealed class PowerProjectile : Component
{
    public float Speed = 20f;
    public float Damage = 120f;
    /// <summary>Degrees a second it can bend toward a target.</summary>
    public float TurnRate = 260f;
    public float SeekRange = 40f;
    /// <summary>Half-angle, in degrees, of the cone ahead in which it looks for targets.</summary>
    public float SeekCone = 60f;
    public float HitRadius = 0.8f;
    public float ChestHeight = 1.1f;

    Vector3 direction;
    List<SceneObject> enemies = new();
    SceneObject? attacker;

    protected override void OnFirstFrame()
    {
        var off = Transform.LocalPosition;
        off.Y = 0;
        // A bolt at the burst's centre has no direction to normalize, so it takes +Z, which the
        // turn below makes the thrower's forward.
        direction = off.LengthSquared() > 1e-6f ? Vector3.Normalize(off) : Vector3.UnitZ;
        attacker = Scenes.FindWithTag(Tags.Player);
        if (attacker != null && Transform.Parent != null)
        {
            var f = attacker.Transform.Forward;
            // Yaw that carries +Z onto the player's forward: a forward of (1, 0, 0) gives atan2(1,
            // 0), 90 degrees.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
            direction = Vector3.Transform(direction, turn);
            Transform.Position = Transform.Parent.Position + Vector3.Transform(Transform.LocalPosition, turn);
        }
    }

    protected override void OnFrame()
    {
        float dt = GameTime.Delta;
        var here = Transform.Position;
        var target = Nearest(here);
        if (target != null)
        {
            var want = Vector3.Normalize(Chest(target) - here);
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(direction, want), -1f, 1f));
            // At 60 frames a second, 260 degrees a second allows about 4.3 degrees a frame. A
            // smaller angle goes straight to the target's direction, so step / angle never divides
            // by zero.
            float step = TurnRate * MathUtil.Deg2Rad * dt;
            direction = angle <= step ? want : Vector3.Normalize(Slerp(direction, want, step / angle));
        }
        var next = here + direction * Speed * dt;
        Transform.Position = next;
        if (target != null && Vector3.Distance(next, Chest(target)) <= HitRadius)
        {
            target.GetComponent<CharacterHealth>()?.Damage(Damage, attacker);
            ThirdPersonCamera.ShakeAt(next, 0.45f, 20f);
            Object.SetActive(false);
        }
    }

    Vector3 Chest(SceneObject e) => e.Transform.Position + new Vector3(0, ChestHeight, 0);

    SceneObject? Nearest(Vector3 here)
    {
        enemies.Clear();
        Scenes.FindAllWithTag(Tags.Enemy, enemies);
        SceneObject? best = null;
        float bestDistance = SeekRange;
        float cos = MathF.Cos(SeekCone * MathUtil.Deg2Rad);
        foreach (var e in enemies)
        {
            var health = e.GetComponent<CharacterHealth>();
            if (health == null || health.IsDead) continue;
            var to = Chest(e) - here;
            float d = to.Length();
            if (d >= bestDistance || d < 1e-4f) continue;
            // Within 1.6 units (twice HitRadius) the cone is waived, so an enemy beside or behind
            // the bolt still counts.
            if (d > HitRadius * 2f && Vector3.Dot(to / d, direction) < cos) continue;
            best = e;
            bestDistance = d;
        }
        return best;
    }

    static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        var rel = b - a * dot;
        // With a and b parallel or opposite, no perpendicular is left to turn toward, so b is
        // returned whole.
        if (rel.LengthSquared() < 1e-8f) return b;
        rel = Vector3.Normalize(rel);
        return a * MathF.Cos(theta) + rel * MathF.Sin(theta);
    }

    /// <summary>
    /// Nearest clears and refills this list, so a copy needs its own.
    /// </summary>
    protected override void OnCopied(Component original) => enemies = new List<SceneObject>();
}
