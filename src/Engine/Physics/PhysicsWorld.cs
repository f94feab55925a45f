namespace Blastline.Engine;

/// <summary>Colliders, triggers, raycasts and particle hits of one engine.</summary>
public sealed class PhysicsWorld
{
    public const int MaxStepsPerFrame = 8;

    readonly GameEngine engine;

    internal PhysicsWorld(GameEngine engine) => this.engine = engine;

    /// <summary>One fixed step: move bodies, then report trigger entries and particle hits.</summary>
    internal void Step(float dt)
    {
        _ = engine;
        _ = dt;
    }
}
