using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// Emits and moves camera-facing particles on scaled time. The particles live in a buffer of
/// <see cref="MaxParticles"/> made once, so a running system allocates nothing. With
/// <see cref="Collision"/> each particle's step is tested against
/// <see cref="GameEngine.ParticleCollisions"/>; a hit is reported to the object hit (when
/// <see cref="SendCollisionMessages"/>), then the particle dies or bounces.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const float GravityAcceleration = 9.81f;

    Particle[] buffer = new Particle[256];
    int count;
    bool playing;
    float systemTime;
    double emitCarry;
    ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    /// <summary>The running engine's collision seam (shorthand for <see cref="GameEngine.ParticleCollisions"/>).</summary>
    public static IParticleCollisionWorld? CollisionProvider
    {
        get => GameEngine.Current?.ParticleCollisions;
        set => GameEngine.Required.ParticleCollisions = value;
    }

    public bool PlayOnAwake { get; set; } = true;

    public bool Loop { get; set; } = true;

    /// <summary>Seconds of one emission cycle; without <see cref="Loop"/> emission stops after it.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles per second of scaled time.</summary>
    public float EmissionRate { get; set; } = 10f;

    public ParticleBurst[] Bursts
    {
        get => bursts;
        set => bursts = value ?? Array.Empty<ParticleBurst>();
    }

    public MinMax StartLifetime { get; set; } = new(1f, 1f);

    public MinMax StartSpeed { get; set; } = new(5f, 5f);

    public MinMax StartSize { get; set; } = new(0.3f, 0.3f);

    public ColorF StartColor { get; set; } = ColorF.White;

    public OverLife SizeOverLife { get; set; } = new(1f, 1f);

    public ColorOverLife ColorOverLife { get; set; } = new(ColorF.White, ColorF.White);

    /// <summary>Multiplier of the pull of 9.81 m/s² down -Y (negative floats up).</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of speed lost per second (smoke slowing in air).</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public float ShapeRadius { get; set; } = 0.1f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    /// <summary>Added light (fire, sparks) rather than painted over (smoke, dust).</summary>
    public bool Additive { get; set; }

    /// <summary>Drawn in place of the soft round dot when set.</summary>
    public Texture? Texture { get; set; }

    public bool Collision { get; set; }

    public bool SendCollisionMessages { get; set; } = true;

    /// <summary>On a hit: 0 kills the particle; above 0 it bounces keeping this share of its speed.</summary>
    public float Bounce { get; set; }

    /// <summary>How many particles can live at once. Changing it renews the buffer.</summary>
    public int MaxParticles
    {
        get => buffer.Length;
        set
        {
            value = Math.Max(1, value);
            if (value == buffer.Length) return;
            var next = new Particle[value];
            count = Math.Min(count, value);
            Array.Copy(buffer, next, count);
            buffer = next;
        }
    }

    /// <summary>Emitting (bursts and rate). Stopped systems keep their particles until they expire.</summary>
    public bool IsPlaying => playing;

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => systemTime;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(buffer, 0, count);

    /// <summary>The whole buffer; the first <see cref="ParticleCount"/> are live.</summary>
    internal Particle[] Buffer => buffer;

    public void Play()
    {
        if (playing) return;
        playing = true;
        systemTime = 0f;
        emitCarry = 0;
    }

    /// <summary>Stops emitting; particles in flight live out their lives.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits this many particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (owner == null) return;
        var world = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        for (int i = 0; i < n && count < buffer.Length; i++) Spawn(world, rotation);
    }

    internal override void Attach()
    {
        Object.Engine.particleSystems.Add(this);
        if (PlayOnAwake) Play();
    }

    internal override void Detach()
    {
        Object.Engine.particleSystems.Remove(this);
        playing = false;
        count = 0;
    }

    protected internal override void OnCopied(Component original)
    {
        // The copy simulates on its own: never on the template's buffer.
        buffer = new Particle[buffer.Length];
        bursts = (ParticleBurst[])bursts.Clone();
        count = 0;
        playing = false;
        systemTime = 0f;
        emitCarry = 0;
    }

    protected internal override void OnFrame() => Simulate(GameTime.Delta);

    internal void Simulate(float dt)
    {
        if (!(dt > 0)) return;
        var t = Transform;
        var world = t.LocalToWorld;
        var rotation = t.Rotation;
        if (playing) EmitOver(dt, world, rotation);
        if (count > 0) Move(dt, world);
    }

    void EmitOver(float dt, Matrix4x4 world, Quaternion rotation)
    {
        float duration = Duration > 0 ? Duration : 0.0001f;
        float start = systemTime, end = systemTime + dt;
        float emitting = dt;
        if (!Loop && end >= duration)
        {
            emitting = Math.Max(0f, duration - start);
            end = duration;
        }
        FireBursts(start, Math.Min(end, duration), world, rotation);
        if (Loop && end >= duration)
        {
            // Wrap into the next cycle (a frame longer than a cycle replays its bursts once).
            end -= duration * MathF.Floor(end / duration);
            FireBursts(0f, end, world, rotation);
        }

        emitCarry += EmissionRate * (double)emitting;
        int n = (int)Math.Floor(emitCarry + 1e-6);
        if (n > 0)
        {
            emitCarry -= n;
            if (emitCarry < 0) emitCarry = 0;
            for (int i = 0; i < n && count < buffer.Length; i++) Spawn(world, rotation);
        }

        systemTime = end;
        if (!Loop && end >= duration) playing = false;
    }

    void FireBursts(float from, float to, Matrix4x4 world, Quaternion rotation)
    {
        var list = bursts;
        for (int b = 0; b < list.Length; b++)
        {
            var burst = list[b];
            if (burst.Time >= from && burst.Time < to)
                for (int i = 0; i < burst.Count && count < buffer.Length; i++) Spawn(world, rotation);
        }
    }

    void Spawn(Matrix4x4 world, Quaternion rotation)
    {
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                {
                    var r = GameRandom.InsideUnitSphere();
                    pos = r * ShapeRadius;
                    dir = r.LengthSquared() > 1e-8f ? Vector3.Normalize(r) : Vector3.UnitY;
                    break;
                }
            case ParticleShape.Cone:
                {
                    float a = GameRandom.Range(0f, MathF.PI * 2f);
                    float d = MathF.Sqrt(GameRandom.Value);
                    pos = new Vector3(MathF.Cos(a) * d, MathF.Sin(a) * d, 0) * ShapeRadius;
                    float spread = Math.Clamp(ConeAngle, 0f, 179f) * MathUtil.Deg2Rad * MathF.Sqrt(GameRandom.Value);
                    float b = GameRandom.Range(0f, MathF.PI * 2f);
                    dir = new Vector3(MathF.Cos(b) * MathF.Sin(spread), MathF.Sin(b) * MathF.Sin(spread), MathF.Cos(spread));
                    break;
                }
            default:
                {
                    pos = Vector3.Zero;
                    var r = GameRandom.InsideUnitSphere();
                    dir = r.LengthSquared() > 1e-8f ? Vector3.Normalize(r) : Vector3.UnitY;
                    break;
                }
        }
        var vel = dir * StartSpeed.Pick();
        if (SimulationSpace == SimulationSpace.World)
        {
            pos = Vector3.Transform(pos, world);
            vel = Vector3.Transform(vel, rotation);
        }
        ref var p = ref buffer[count++];
        p.Position = pos;
        p.Velocity = vel;
        p.Age = 0f;
        p.Lifetime = Math.Max(0.001f, StartLifetime.Pick());
        p.Size = StartSize.Pick();
        p.Rotation = GameRandom.Range(0f, 360f);
    }

    void Move(float dt, Matrix4x4 world)
    {
        bool local = SimulationSpace == SimulationSpace.Local;
        var gravity = new Vector3(0, -GravityAcceleration * Gravity * dt, 0);
        if (local && Gravity != 0)
        {
            // Gravity pulls down in the world, whatever way the object faces.
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        }
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var collisions = Collision ? Object.Engine.ParticleCollisions : null;
        var source = Object;

        int i = 0;
        while (i < count)
        {
            ref var p = ref buffer[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                buffer[i] = buffer[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            var next = p.Position + p.Velocity * dt;
            if (collisions != null)
            {
                var a = local ? Vector3.Transform(p.Position, world) : p.Position;
                var b = local ? Vector3.Transform(next, world) : next;
                if (collisions.Raycast(a, b, out var point, out var normal, out var hit))
                {
                    if (SendCollisionMessages && hit != null) collisions.ReportHit(hit, source);
                    if (Bounce <= 0f)
                    {
                        buffer[i] = buffer[--count];
                        continue;
                    }
                    var n = local ? Vector3.Normalize(Vector3.TransformNormal(normal, InverseOf(world))) : normal;
                    p.Velocity = Vector3.Reflect(p.Velocity, n) * Bounce;
                    var at = local ? Vector3.Transform(point, InverseOf(world)) : point;
                    next = at + n * 0.01f;
                }
            }
            p.Position = next;
            i++;
        }
    }

    static Matrix4x4 InverseOf(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
}
