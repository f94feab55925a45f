using System.Numerics;

namespace Blastline.Engine;

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
}

/// <summary>A value picked at random between two bounds for each new particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float value) : this(value, value) { }

    public float Pick() => Min == Max ? Min : GameRandom.Range(Min, Max);

    public static implicit operator MinMax(float value) => new(value, value);
}

/// <summary>A start-to-end value over a particle's life (multipliers for size).</summary>
public readonly record struct OverLife(float Start, float End)
{
    public float At(float t) => Start + (End - Start) * t;
}

/// <summary>A start-to-end colour over a particle's life.</summary>
public readonly record struct ColorOverLife(ColorF Start, ColorF End)
{
    public ColorF At(float t) => ColorF.Lerp(Start, End, t);
}

/// <summary>Count particles at once, this many seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleShape
{
    /// <summary>From the object's origin, in every direction.</summary>
    Point,
    /// <summary>From inside a ball of the shape radius, outward.</summary>
    Sphere,
    /// <summary>From a disc of the shape radius, along the object's forward (+Z), spread by the cone angle.</summary>
    Cone,
}

public enum SimulationSpace
{
    /// <summary>Particles move with the object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}
