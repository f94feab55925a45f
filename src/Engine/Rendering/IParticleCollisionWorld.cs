using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// What particle collisions ask of the physics: a segment test and a way to report a hit so it
/// reaches the target's <see cref="Component.OnParticleHit"/>. Set on
/// <see cref="GameEngine.ParticleCollisions"/>; without one, colliding particles fly on.
/// </summary>
public interface IParticleCollisionWorld
{
    bool Raycast(Vector3 from, Vector3 to, out Vector3 point, out Vector3 normal, out SceneObject? hitObject);

    void ReportHit(SceneObject target, SceneObject source);
}
