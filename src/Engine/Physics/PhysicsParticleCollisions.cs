/*
 * Turns a particle's movement between two points into a world raycast, and passes reported hits to
 * the same world's queue.
 */
using System.Numerics;

namespace Blastline.Engine;

/// <summary>Lets particles hit the physics world's solid colliders and report what they hit.</summary>
internal sealed class PhysicsParticleCollisions : IParticleCollisionWorld
{
    readonly PhysicsWorld world;

    public PhysicsParticleCollisions(PhysicsWorld world) => this.world = world;

    public bool Raycast(Vector3 from, Vector3 to, out Vector3 point, out Vector3 normal, out SceneObject? hitObject)
    {
        var d = to - from;
        float len = d.Length();
        // Tested before dividing, as a zero length would give a NaN direction. The default
        // arguments take in every layer but leave out triggers.
        if (len > 1e-6f && world.Raycast(from, d / len, len, out var hit))
        {
            point = hit.Point;
            normal = hit.Normal;
            hitObject = hit.Object;
            return true;
        }
        point = to;
        normal = Vector3.UnitY;
        hitObject = null;
        return false;
    }

    /// <summary>
    /// Only queued here; the target's components are called in the next physics step.
    /// </summary>
    public void ReportHit(SceneObject target, SceneObject source) => world.ReportParticleHit(target, source);
}
