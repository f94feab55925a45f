using Blastline.Engine;

namespace Blastline;

/// <summary>
/// The game's particle effects by name, shared by the powers and the vehicles: each recipe
/// sets up a particle system the caller has placed. Sizes and speeds scale where a recipe
/// takes a scale, so one fire serves a car and a bus.
/// </summary>
public static class EffectRecipes
{
    /// <summary>The slam's dust, thrown up and out and settling.</summary>
    public static void SlamDust(ParticleSystem ps)
    {
        Burst(ps, 0.4f, new ParticleBurst(0f, 40));
        ps.MaxParticles = 80;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.8f;
        ps.StartSpeed = new MinMax(2.5f, 7f);
        ps.StartLifetime = new MinMax(0.7f, 1.4f);
        ps.StartSize = new MinMax(0.2f, 0.45f);
        ps.StartColor = new ColorF(0.55f, 0.48f, 0.40f, 0.85f);
        ps.ColorOverLife = FadeOut();
        ps.SizeOverLife = new OverLife(0.6f, 1.5f);
        ps.Gravity = 0.35f;
        ps.Drag = 2.2f;
    }

    /// <summary>The slam's sparks, hot and short.</summary>
    public static void SlamSparks(ParticleSystem ps, ColorF glow)
    {
        Burst(ps, 0.3f, new ParticleBurst(0f, 50));
        ps.MaxParticles = 60;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.StartSpeed = new MinMax(4f, 10f);
        ps.StartLifetime = new MinMax(0.3f, 0.7f);
        ps.StartSize = new MinMax(0.08f, 0.16f);
        ps.StartColor = glow;
        ps.ColorOverLife = new ColorOverLife(ColorF.White, new ColorF(1f, 0.4f, 0.1f, 0f));
        ps.Gravity = 1.2f;
        ps.Additive = true;
    }

    /// <summary>The glowing wake of a power bolt.</summary>
    public static void BoltTrail(ParticleSystem ps, ColorF glow)
    {
        ps.EmissionRate = 30f;
        ps.MaxParticles = 40;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.StartSpeed = new MinMax(0.1f, 0.4f);
        ps.StartLifetime = new MinMax(0.25f, 0.4f);
        ps.StartSize = new MinMax(0.07f, 0.13f);
        ps.StartColor = glow;
        ps.ColorOverLife = new ColorOverLife(ColorF.White, new ColorF(0.3f, 0.6f, 1f, 0f));
        ps.SizeOverLife = new OverLife(1f, 0.2f);
        ps.Additive = true;
    }

    /// <summary>The flash of the bolts leaving the thrower.</summary>
    public static void BoltFlash(ParticleSystem ps, ColorF glow)
    {
        Burst(ps, 0.2f, new ParticleBurst(0f, 40));
        ps.MaxParticles = 40;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.2f;
        ps.StartSpeed = new MinMax(2f, 5f);
        ps.StartLifetime = new MinMax(0.2f, 0.45f);
        ps.StartSize = new MinMax(0.1f, 0.2f);
        ps.StartColor = glow;
        ps.ColorOverLife = FadeOut();
        ps.Additive = true;
    }

    /// <summary>A vehicle's smoke: one long puff, dark once it burns.</summary>
    public static void Smoke(ParticleSystem ps, float scale, bool dark)
    {
        // One long puff: the health component plays it once when the vehicle is first hurt.
        ps.Loop = false;
        ps.Duration = 9f;
        ps.EmissionRate = 12f * scale;
        ps.MaxParticles = 160;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 16f;
        ps.ShapeRadius = 0.3f * scale;
        ps.StartLifetime = new MinMax(2.4f, 3.6f);
        ps.StartSpeed = new MinMax(0.9f, 1.7f);
        ps.StartSize = new MinMax(0.45f * scale, 0.8f * scale);
        ps.SizeOverLife = new OverLife(1f, 3.6f);
        var c = dark ? new ColorF(0.13f, 0.12f, 0.12f, 0.85f) : new ColorF(0.42f, 0.42f, 0.44f, 0.7f);
        ps.StartColor = c;
        ps.ColorOverLife = FadeOut();
        ps.Gravity = -0.05f;
        ps.Drag = 0.35f;
    }

    /// <summary>A vehicle's fire, looping while it burns.</summary>
    public static void Fire(ParticleSystem ps, float scale)
    {
        ps.Loop = true;
        ps.Duration = 1f;
        ps.EmissionRate = 38f * scale;
        ps.MaxParticles = 140;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 14f;
        ps.ShapeRadius = 0.32f * scale;
        ps.StartLifetime = new MinMax(0.4f, 0.75f);
        ps.StartSpeed = new MinMax(1.2f * scale, 2.3f * scale);
        ps.StartSize = new MinMax(0.35f * scale, 0.62f * scale);
        ps.SizeOverLife = new OverLife(1f, 0.25f);
        ps.StartColor = new ColorF(1f, 0.62f, 0.16f);
        ps.ColorOverLife = new ColorOverLife(new ColorF(1f, 0.95f, 0.7f), new ColorF(0.9f, 0.18f, 0.04f, 0f));
        ps.Gravity = -0.25f;
        ps.Additive = true;
    }

    /// <summary>An explosion's fireball.</summary>
    public static void Blast(ParticleSystem ps, float scale)
    {
        Burst(ps, 1.6f, new ParticleBurst(0f, 70), new ParticleBurst(0.08f, 30));
        ps.MaxParticles = 128;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.7f * scale;
        ps.StartLifetime = new MinMax(0.45f, 1.1f);
        ps.StartSpeed = new MinMax(3f * scale, 9f * scale);
        ps.StartSize = new MinMax(0.6f * scale, 1.3f * scale);
        ps.SizeOverLife = new OverLife(1f, 2.4f);
        ps.StartColor = new ColorF(1f, 0.7f, 0.25f);
        ps.ColorOverLife = new ColorOverLife(new ColorF(1f, 0.95f, 0.7f), new ColorF(0.5f, 0.08f, 0.02f, 0f));
        ps.Gravity = -0.3f;
        ps.Drag = 2.6f;
        ps.Additive = true;
    }

    /// <summary>The white steam off a put-out fire.</summary>
    public static void Steam(ParticleSystem ps)
    {
        // The fire is out: a white cloud of steam rolls up off the roof.
        ps.Loop = false;
        ps.Duration = 3f;
        ps.EmissionRate = 30f;
        ps.Bursts = new[] { new ParticleBurst(0f, 40) };
        ps.MaxParticles = 200;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 40f;
        ps.ShapeRadius = 1.6f;
        ps.StartLifetime = new MinMax(1.8f, 3f);
        ps.StartSpeed = new MinMax(0.8f, 2f);
        ps.StartSize = new MinMax(0.6f, 1.1f);
        ps.SizeOverLife = new OverLife(1f, 3f);
        ps.StartColor = new ColorF(0.95f, 0.96f, 1f, 0.8f);
        ps.ColorOverLife = FadeOut();
        ps.Gravity = -0.04f;
        ps.Drag = 0.5f;
    }

    /// <summary>A one-shot: no steady stream, only the bursts, over the given seconds.</summary>
    static void Burst(ParticleSystem ps, float duration, params ParticleBurst[] bursts)
    {
        ps.Loop = false;
        ps.Duration = duration;
        ps.EmissionRate = 0f;
        ps.Bursts = bursts;
    }

    /// <summary>Keeps the start colour and fades it out over a particle's life.</summary>
    static ColorOverLife FadeOut() => new ColorOverLife(ColorF.White, new ColorF(1f, 1f, 1f, 0f));
}
