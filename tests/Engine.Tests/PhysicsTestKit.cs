/*
 * Supplies the physics tests with one-line scene building, frame stepping and components that
 * react to physics callbacks. The shape helpers each create a named object, place it and return
 * the collider, from which a test reaches the object or its transform. HitRecorder keeps what it
 * is told for later checks, while ThrowingReceiver fails on purpose to show that one bad receiver
 * does not silence the others.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

/// <summary>Small scene helpers for the physics and navigation tests.</summary>
internal static class PhysicsTestKit
{
    /// <summary>Runs frames of 1/60 s; three of them make at least two physics steps.</summary>
    public static void Frames(this GameEngine engine, int count)
    {
        // Three frames cover 0.05 s; tests that wait for a trigger or particle event run at least
        // that many after each change.
        for (int i = 0; i < count; i++) engine.RunFrame(1f / 60f);
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return c;
    }
}

/// <summary>Writes down every trigger entry and particle hit its object hears of.</summary>
public sealed class HitRecorder : Component
{
    /// <summary>
    /// Entries are only ever added, so a count covers the recorder's whole life and a repeated
    /// report shows up as a duplicate.
    /// </summary>
    public readonly List<Collider> Entered = new();
    public readonly List<SceneObject> ParticleSources = new();

    protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other);

    protected internal override void OnParticleHit(SceneObject source) => ParticleSources.Add(source);
}

/// <summary>
/// Throws from both callbacks, so one component serves the trigger and the particle tests.
/// </summary>
public sealed class ThrowingReceiver : Component
{
    protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");

    protected internal override void OnParticleHit(SceneObject source) => throw new InvalidOperationException("boom");
}
