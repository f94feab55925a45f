/*
 * Steps ParticleSystem components through GameEngine in frames of 1/60 s and checks how many
 * particles live, where they are and what they hit. Each test creates its engine first, because
 * the SceneObjects made afterwards are not handed one. Settings are then applied before the first
 * frame, so that emission starts with them. The collision tests replace the engine's collision
 * world with Wall, a plane that records the hits reported to it.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

public class ParticleTests
{
    static void Frames(GameEngine engine, int n)
    {
        for (int i = 0; i < n; i++) engine.RunFrame(1f / 60f);
    }

    /// <summary>
    /// The 100 s default lifetime outlasts every run here, so unless a test shortens it, caps the
    /// buffer or makes particles collide, ParticleCount equals the number emitted.
    /// </summary>
    static ParticleSystem System(string name = "Smoke", float rate = 10f, float lifetime = 100f)
    {
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        ps.EmissionRate = rate;
        ps.StartLifetime = lifetime;
        return ps;
    }

    /// <summary>
    /// At 10 particles a second, one real second gives 10 times the scale: 10, 5, and for 0.0001
    /// only 0.001 of a particle, which must not round up to one. The system counts as playing even
    /// with time stopped.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 5)]
    [InlineData(0.0001f, 0)]
    [InlineData(0f, 0)]
    public void Emission_follows_scaled_time(float scale, int expected)
    {
        var engine = new GameEngine();
        var ps = System();
        GameTime.Scale = scale;
        Frames(engine, 60); // one real second
        Assert.Equal(expected, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Bursts_fire_once_at_their_time_in_a_cycle_that_does_not_loop()
    {
        var engine = new GameEngine();
        var ps = System(rate: 0);
        ps.Loop = false;
        ps.Duration = 1f;
        ps.Bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3) };

        // The burst at time 0 fires within the first frame. After 31 frames (0.52 s) the second
        // has fired too, making 8, and after 91 (1.52 s) the one-second cycle is over with nothing
        // added.
        Frames(engine, 1);
        Assert.Equal(5, ps.ParticleCount);
        Frames(engine, 30);
        Assert.Equal(8, ps.ParticleCount);
        Frames(engine, 60);
        Assert.Equal(8, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // Playing and alive are separate: emission has ended, but the eight particles still have
        // most of their 100 s left.
        Assert.True(ps.IsAlive);
    }

    [Fact]
    public void Looping_bursts_repeat_each_cycle()
    {
        var engine = new GameEngine();
        var ps = System(rate: 0);
        ps.Duration = 0.5f;
        ps.Bursts = new[] { new ParticleBurst(0f, 4) };
        // 60 frames only just reach 1.0 s; the extra one carries the clock past it, so the third
        // burst is due: 3 x 4 = 12.
        Frames(engine, 61); // cycles start at 0, 0.5 and 1.0 s
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Particles_expire_after_their_lifetime_and_the_system_dies()
    {
        var engine = new GameEngine();
        var ps = System(rate: 0, lifetime: 0.5f);
        ps.Loop = false;
        // Emission ends at 0.2 s, before the particles expire at 0.5 s, so the system dies only
        // when the last particle does.
        ps.Duration = 0.2f;
        ps.Bursts = new[] { new ParticleBurst(0f, 10) };
        Frames(engine, 24); // 0.4 s
        Assert.Equal(10, ps.ParticleCount);
        Frames(engine, 12); // 0.6 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Stop_ends_emission_but_particles_in_flight_live_on_and_Clear_removes_them()
    {
        var engine = new GameEngine();
        var ps = System();
        Frames(engine, 30);
        Assert.Equal(5, ps.ParticleCount);
        ps.Stop();
        Frames(engine, 30);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Assert.Equal(5, ps.ParticleCount);
        ps.Clear();
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void The_buffer_caps_the_particles_alive_at_once()
    {
        var engine = new GameEngine();
        // Uncapped, half a second at this rate would give about 500 particles.
        var ps = System(rate: 1000);
        ps.MaxParticles = 20;
        Frames(engine, 30);
        Assert.Equal(20, ps.ParticleCount);
    }

    /// <summary>A wall across z = 2 that every particle step crossing it hits.</summary>
    sealed class Wall : IParticleCollisionWorld
    {
        public readonly SceneObject Target;
        public readonly List<(SceneObject Target, SceneObject Source)> Reports = new();
        public Wall(SceneObject target) => Target = target;

        /// <summary>
        /// Hits only a step that starts before z = 2 and ends on or past it, so a particle that
        /// bounced back does not hit again. That condition also keeps the divisor above zero: a
        /// step from z 1.9 to 2.1 gives t = 0.5. On a miss the outputs are zero vectors and null.
        /// </summary>
        public bool Raycast(Vector3 from, Vector3 to, out Vector3 point, out Vector3 normal, out SceneObject? hitObject)
        {
            point = normal = Vector3.Zero;
            hitObject = null;
            if (from.Z >= 2 || to.Z < 2) return false;
            float t = (2 - from.Z) / (to.Z - from.Z);
            point = Vector3.Lerp(from, to, t);
            normal = -Vector3.UnitZ;
            hitObject = Target;
            return true;
        }

        public void ReportHit(SceneObject target, SceneObject source) => Reports.Add((target, source));
    }

    /// <summary>
    /// With no cone angle and no radius, all six particles fly straight along +Z. At 10 m/s they
    /// reach the wall at z = 2 in 0.2 s, about 12 frames, so the 30 frames the tests run leave time
    /// for the hit and its aftermath.
    /// </summary>
    static ParticleSystem Hose(GameEngine engine, Wall wall, float bounce)
    {
        engine.ParticleCollisions = wall;
        var ps = System("Hose", rate: 0);
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 0;
        ps.ShapeRadius = 0;
        ps.StartSpeed = 10; // along the object's forward, +Z
        ps.Loop = false;
        ps.Bursts = new[] { new ParticleBurst(0f, 6) };
        ps.Collision = true;
        ps.Bounce = bounce;
        return ps;
    }

    [Fact]
    public void Colliding_particles_report_the_hit_to_the_object_they_hit_and_die()
    {
        var engine = new GameEngine();
        var bus = new SceneObject("Bus");
        var wall = new Wall(bus);
        // SendCollisionMessages is left alone, so this test also relies on reports being on by
        // default.
        var ps = Hose(engine, wall, bounce: 0);
        Frames(engine, 30);
        Assert.Equal(6, wall.Reports.Count);
        Assert.All(wall.Reports, r => Assert.True(r.Target == bus && r.Source == ps.Object));
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Bouncing_particles_report_and_come_back()
    {
        var engine = new GameEngine();
        var wall = new Wall(new SceneObject("Bus"));
        var ps = Hose(engine, wall, bounce: 0.5f);
        ps.SendCollisionMessages = true;
        Frames(engine, 30);
        // Six reports for six particles: each hit is reported once, and with some bounce the
        // particle survives it.
        Assert.Equal(6, wall.Reports.Count);
        Assert.Equal(6, ps.ParticleCount);
        for (int i = 0; i < ps.ParticleCount; i++)
        {
            Assert.True(ps.Buffer[i].Position.Z < 2);
            Assert.True(ps.Buffer[i].Velocity.Z < 0);
        }
    }

    [Fact]
    public void Without_collision_messages_hits_are_not_reported()
    {
        var engine = new GameEngine();
        var wall = new Wall(new SceneObject("Bus"));
        var ps = Hose(engine, wall, bounce: 0);
        ps.SendCollisionMessages = false;
        Frames(engine, 30);
        Assert.Empty(wall.Reports);
        // Turning messages off silences only the report; the collision still kills the particles.
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_template_copy_simulates_in_its_own_buffer()
    {
        var engine = new GameEngine();
        // Placed under TemplateRoot, the original must stay idle while its copies run, which the
        // zero count below confirms.
        var template = new SceneObject("Blast", engine.TemplateRoot);
        var original = template.AddComponent<ParticleSystem>();
        original.EmissionRate = 30;
        original.Bursts = new[] { new ParticleBurst(0f, 4) };

        var a = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<ParticleSystem>()!;
        var b = engine.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity).GetComponent<ParticleSystem>()!;
        Frames(engine, 10);

        Assert.NotSame(original.Buffer, a.Buffer);
        Assert.NotSame(a.Buffer, b.Buffer);
        Assert.NotSame(original.Bursts, a.Bursts);
        Assert.Equal(0, original.ParticleCount);
        // At least the burst of 4 must be there; the emission rate adds more during the 10 frames.
        Assert.True(a.ParticleCount >= 4 && b.ParticleCount >= 4);
        Assert.True(a.IsPlaying); // play on awake, as the copy went live
        // This copy was placed at x = 3, so its particles must start from there, not from the
        // template's position.
        for (int i = 0; i < b.ParticleCount; i++) Assert.True(b.Buffer[i].Position.X > 2);
    }

    [Fact]
    public void Local_particles_follow_the_object_and_world_ones_stay_behind()
    {
        var engine = new GameEngine();
        var world = System("World", rate: 0);
        var local = System("Local", rate: 0);
        local.SimulationSpace = SimulationSpace.Local;
        foreach (var ps in new[] { world, local })
        {
            // No speed and a point shape keep each particle where it was emitted, so only the
            // simulation space can explain a difference after the move.
            ps.StartSpeed = 0;
            ps.Shape = ParticleShape.Point;
            ps.Bursts = new[] { new ParticleBurst(0f, 1) };
        }
        Frames(engine, 1);
        world.Transform.Position = new Vector3(10, 0, 0);
        local.Transform.Position = new Vector3(10, 0, 0);
        Frames(engine, 1);
        Assert.Equal(0f, world.Buffer[0].Position.X, 3);
        // A local particle's buffer position is relative to its object, so it needs the object's
        // matrix to give a world position; the world particle above is read directly.
        Assert.Equal(10f, Vector3.Transform(local.Buffer[0].Position, local.Transform.LocalToWorld).X, 3);
    }
}
