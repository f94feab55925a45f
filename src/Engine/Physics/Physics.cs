/*
 * Forwards calls made through a static class to the PhysicsWorld of the engine that
 * GameEngine.Required gives, keeping no state of its own. Queries, particle hits and navigation
 * resets take that path, with arguments and results passed on unchanged. LayerMask alone needs no
 * engine: it builds the bit mask that the queries test each collider's layer against.
 */
using System.Numerics;

namespace Blastline.Engine;

/// <summary>The running engine's physics queries, for components to call.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up again at each call, so a call reaches whichever engine is current then.
    /// </summary>
    static PhysicsWorld W => GameEngine.Required.Physics;

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = -1, bool hitTriggers = false, SceneObject? ignore = null)
        => W.Raycast(origin, direction, maxDistance, out hit, layerMask, hitTriggers, ignore);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll"/>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results,
        int layerMask = -1, bool hitTriggers = false, SceneObject? ignore = null)
        => W.RaycastAll(origin, direction, maxDistance, results, layerMask, hitTriggers, ignore);

    /// <inheritdoc cref="PhysicsWorld.SphereCast"/>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = -1, bool hitTriggers = false, SceneObject? ignore = null)
        => W.SphereCast(origin, radius, direction, maxDistance, out hit, layerMask, hitTriggers, ignore);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results,
        int layerMask = -1, bool hitTriggers = false, SceneObject? ignore = null)
        => W.OverlapSphere(center, radius, results, layerMask, hitTriggers, ignore);

    /// <inheritdoc cref="PhysicsWorld.ReportParticleHit"/>
    public static void ReportParticleHit(SceneObject target, SceneObject source) => W.ReportParticleHit(target, source);

    /// <inheritdoc cref="PhysicsWorld.InvalidateNavigation"/>
    public static void InvalidateNavigation() => W.InvalidateNavigation();

    /// <summary>A layer mask with the given layers set.</summary>
    public static int LayerMask(params int[] layers)
    {
        // With no layers the mask stays 0, which no collider passes.
        int mask = 0;
        // Layers 0 and 3 give 1 | 8 = 9. The & 31 matches the queries' own folding, so layer 33
        // shares bit 1 with layer 1; repeats change nothing.
        foreach (int l in layers) mask |= 1 << (l & 31);
        return mask;
    }
}
