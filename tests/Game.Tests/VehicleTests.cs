/*
 * Checks how damage becomes smoke, fire, explosions and kills for a vehicle, a bus and a trap.
 * VehicleYard resets the static game values, seeds the random numbers and builds all three in a
 * new engine. A test sets health, reports particle hits, fires a real Weapon or moves a walker,
 * then runs frames so that the components can react before it asserts. The kill count, the quota
 * and the win flag are static; the shared GameState collection keeps these test classes from
 * running in parallel over them.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>A small yard with one vehicle, one burning bus and one trap, each with its effects.</summary>
internal sealed class VehicleYard
{
    public readonly GameEngine Engine;
    public readonly SceneObject Car, Intact, Wreck;
    public readonly CarHealth_dec Health;
    public readonly BoxCollider CarBox;
    public readonly ParticleSystem Smoke, Fire, Blast;

    public readonly SceneObject Bus;
    public readonly Bus_Health BusHealth;
    public readonly ParticleSystem BusSmoke, BusFire, BusFire1, BusFinal;

    public readonly SceneObject Trap, Barrels, Scorch;
    public readonly BoxCollider TrapBox;
    public readonly ParticleSystem TrapBlast;

    public VehicleYard(int currentLevel = 0)
    {
        // The reset comes before anything is built, so tests set the kill count and the quota only
        // after making the yard.
        ClassWideValues.ResetAll();
        GameRandom.Seed(3);
        Engine = new GameEngine();
        Engine.MakeCurrent();
        // Zero means that no level is stored at all, not that level 0 is.
        if (currentLevel != 0) Engine.Settings.SetInt(StoredKeys.CurrentLevel, currentLevel);

        Car = new SceneObject("Car");
        Car.Transform.Position = new Vector3(0, 0, 10);
        // With the car at z 10 this box spans y 0 to 1.6 and z 7.9 to 12.1, which is what the test
        // gun has to hit.
        CarBox = Car.AddComponent<BoxCollider>();
        CarBox.Center = new Vector3(0, 0.8f, 0);
        CarBox.Size = new Vector3(2f, 1.6f, 4.2f);
        Intact = new SceneObject("Intact", Car);
        Wreck = new SceneObject("Wreck", Car);
        Wreck.SetActive(false);
        // The effects hang on the car and not on Intact, so destroying Intact at the explosion
        // leaves them alive to fade out.
        Smoke = Effect("Smoke", Car);
        Fire = Effect("Fire", Car);
        Blast = Effect("Blast", Car);
        Health = Car.AddComponent<CarHealth_dec>();
        // On_Object is what the explosion shows and Off_Object what it destroys; swapping them
        // would blow up the wreck.
        Health.On_Object = Wreck;
        Health.Off_Object = Intact;
        Health.Smoke_Particle = Smoke;
        Health.Fire_Particle = Fire;
        Health.Blast_particles = Blast;
        Car.AddComponent<VehicleDamage>().Vehicle = Health;

        Bus = new SceneObject("Bus");
        Bus.Transform.Position = new Vector3(20, 0, 0);
        Bus.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 9f);
        // These three play from the start because hits on the bus put them out one by one; only
        // the final effect starts silent.
        BusSmoke = Effect("BusSmoke", Bus, playing: true);
        BusFire = Effect("BusFire", Bus, playing: true);
        BusFire1 = Effect("BusFire1", Bus, playing: true);
        BusFinal = Effect("BusFinal", Bus);
        BusHealth = Bus.AddComponent<Bus_Health>();
        BusHealth.Smoke_Particle = BusSmoke;
        BusHealth.Fire_Particle = BusFire;
        BusHealth.Fire_Particle1 = BusFire1;
        BusHealth.Snow_Particles = BusFinal;

        Trap = new SceneObject("Trap");
        Trap.Transform.Position = new Vector3(-20, 0, 0);
        TrapBox = Trap.AddComponent<BoxCollider>();
        // The box spans x -21.5 to -18.5 and y 0 to 2, so a walker at the trap's position stands
        // inside it, while one 6 m along x, at -14, is well clear.
        TrapBox.IsTrigger = true;
        TrapBox.Center = new Vector3(0, 1, 0);
        TrapBox.Size = new Vector3(3, 2, 3);
        Barrels = new SceneObject("Barrels", Trap);
        Scorch = new SceneObject("Scorch", Trap);
        Scorch.SetActive(false);
        TrapBlast = Effect("TrapBlast", Trap);
        var trap = Trap.AddComponent<Blast_Trigger>();
        trap.Off_Object = Barrels;
        trap.On_Object = Scorch;
        trap.Blast_particles = TrapBlast;

        // One frame lets the new components start before a test touches them.
        Frames(1);
    }

    static ParticleSystem Effect(string name, SceneObject parent, bool playing = false)
    {
        var ps = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playing;
        if (!playing) ps.Stop(); // it is live already: PlayOnAwake came too late for this one
        return ps;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(1f / 60f);
    }

    /// <summary>Sets the vehicle's health as damage would, then lets one frame judge it.</summary>
    public void HealthTo(int h)
    {
        Health.Current_Health = h;
        Frames(1);
    }

    /// <summary>Reports particle hits on the bus until it has counted this many.</summary>
    public void BusHitsTo(int count)
    {
        var source = new SceneObject("Hose");
        // The loop watches the component's own count rather than the reports made. One report per
        // pass raises it by one, so it stops exactly on the number asked for, and a number already
        // reached adds no hit.
        while (BusHealth.particleCount < count)
        {
            Physics.ReportParticleHit(Bus, source);
            Frames(2); // a frame of 1/60 s does not always hold a physics step
        }
    }

    /// <summary>
    /// The capsule is centred at half its height, so the given position is where the feet stand.
    /// </summary>
    public SceneObject Walker(string tag, Vector3 at)
    {
        var o = new SceneObject(tag + " walker") { Tag = tag };
        o.Transform.Position = at;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        return o;
    }
}

[Collection("GameState")]
public class VehicleHealthTests
{
    /// <summary>
    /// Each row drops a new vehicle from 100 in a single step, so only the effects of the band it
    /// lands in can show. The rows sit on both sides of each edge: 91 and 90 for smoke, 41, 40 and
    /// 39 around the gap at exactly 40, 1 and 0 for the explosion. Health below zero counts as zero
    /// does.
    /// </summary>
    [Theory]
    // health, smoke, fire, destroyed
    [InlineData(100, false, false, false)]
    [InlineData(91, false, false, false)]
    [InlineData(90, true, false, false)]
    [InlineData(41, true, false, false)]
    [InlineData(40, false, false, false)]
    [InlineData(39, true, true, false)]
    [InlineData(1, true, true, false)]
    [InlineData(0, false, false, true)]
    [InlineData(-30, false, false, true)]
    public void Health_decides_smoke_fire_and_the_blast(int health, bool smoke, bool fire, bool destroyed)
    {
        var y = new VehicleYard();
        Assert.Equal(100, y.Health.Current_Health);
        y.HealthTo(health);
        Assert.Equal(smoke, y.Smoke.IsPlaying);
        Assert.Equal(fire, y.Fire.IsPlaying);
        Assert.Equal(destroyed, y.Blast.IsPlaying);
        Assert.Equal(destroyed, y.Wreck.ActiveSelf);
        Assert.Equal(destroyed, y.Intact.IsDestroyed);
        Assert.Equal(destroyed, y.Health.IsDestroyed);
        Assert.Equal(!destroyed, y.CarBox.Enabled);
        // The effects outlive the intact body: their particles fade out rather than vanish.
        Assert.False(y.Smoke.IsDestroyed);
        Assert.False(y.Blast.IsDestroyed);
    }

    [Fact]
    public void Health_from_full_straight_to_zero_skips_the_puff_and_explodes_that_frame()
    {
        var y = new VehicleYard();
        y.HealthTo(0);
        Assert.True(y.Health.x, "the single puff never came");
        Assert.True(y.Blast.IsPlaying);
        Assert.True(y.Wreck.ActiveSelf);
        Assert.False(y.Smoke.IsPlaying);
        Assert.False(y.Fire.IsPlaying);
        // Gone: the next frames change nothing.
        y.Smoke.Stop();
        // The smoke was stopped by hand, so a vehicle that still judged its health after exploding
        // would give itself away by playing it again.
        y.Frames(3);
        Assert.False(y.Smoke.IsPlaying);
    }

    [Fact]
    public void Smoke_puffs_once_however_often_the_health_crosses_into_the_smoking_band()
    {
        var y = new VehicleYard();
        y.HealthTo(95);
        Assert.False(y.Smoke.IsPlaying);
        y.HealthTo(60);
        Assert.True(y.Smoke.IsPlaying);
        Assert.False(y.Health.x);
        // Stopping the puff by hand makes a second one visible. Going back up to 95 and down to 60
        // crosses the edge again, and nothing may play.
        y.Smoke.Stop();
        y.HealthTo(95);
        y.HealthTo(60);
        Assert.False(y.Smoke.IsPlaying);
    }

    [Fact]
    public void Exactly_40_keeps_whatever_already_plays()
    {
        var y = new VehicleYard();
        // Starts from 39 so that both effects are running. At 40 nothing is started and nothing
        // stopped: a playing fire goes on, and one stopped by hand stays out until the health is
        // back at 39.
        y.HealthTo(39);
        Assert.True(y.Fire.IsPlaying);
        y.HealthTo(40);
        Assert.True(y.Fire.IsPlaying);
        Assert.True(y.Smoke.IsPlaying);
        y.Fire.Stop();
        y.HealthTo(40);
        Assert.False(y.Fire.IsPlaying);
        y.HealthTo(39);
        Assert.True(y.Fire.IsPlaying, "burning plays the fire again every frame");
    }

    [Theory]
    // level, kills added
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    [InlineData(8, 1)]
    [InlineData(9, 0)]
    [InlineData(16, 1)]
    public void Destroyed_vehicle_counts_as_a_kill_on_levels_8_and_16_only(int level, int kills)
    {
        var y = new VehicleYard(level);
        // Four kills of a quota of five, so a single counted vehicle is enough to win: on level 8
        // the count goes from 4 to 5, on level 9 it stays at 4.
        GameHandler.NumberOfEnemiesKilled = 4;
        level_setting.enemies_count = 5;
        using var log = MemoryLog.ForThisThread();
        y.HealthTo(0);
        // Further frames would show a wreck being counted again.
        y.Frames(3);
        Assert.Equal(4 + kills, GameHandler.NumberOfEnemiesKilled);
        // The kill reaches the quota: the mission check ran and called it won.
        Assert.Equal(kills == 1, GameAllFunctions.MissionCompleteBool);
        // A counted kill logs the new total, 5, once; on the other levels no such line appears.
        Assert.Equal(kills, log.Lines.Count(l => l == "5"));
    }

    [Fact]
    public void A_vehicle_kill_that_does_not_reach_the_quota_wins_nothing()
    {
        var y = new VehicleYard(8);
        // One kill out of ten: the vehicle is counted, but the mission stays open.
        level_setting.enemies_count = 10;
        y.HealthTo(0);
        Assert.Equal(1, GameHandler.NumberOfEnemiesKilled);
        Assert.False(GameAllFunctions.MissionCompleteBool);
    }

    /// <summary>
    /// A player's shot costs 4 health, so three leave 88. An enemy's three leave the full 100.
    /// </summary>
    [Theory]
    [InlineData(Tags.Player, 3, 100 - 3 * 4)]
    [InlineData(Tags.Enemy, 3, 100)]
    public void Only_the_players_shots_wear_a_vehicle_down(string shooterTag, int shots, int health)
    {
        var y = new VehicleYard();
        var weapon = Gun(shooterTag, y.Car.Transform.Position);
        y.Frames(1);
        for (int i = 0; i < shots; i++)
        {
            Assert.True(weapon.TryFireDirection(Vector3.UnitZ));
            // Proves that the shot landed, so an unchanged health in the enemy's row cannot be put
            // down to a miss.
            Assert.Same(y.Car, weapon.LastHitObject);
        }
        y.Frames(3);
        Assert.Equal(health, y.Health.Current_Health);
    }

    [Fact]
    public void The_players_gun_blows_a_vehicle_up_and_the_wreck_takes_the_later_shots()
    {
        var y = new VehicleYard(8);
        level_setting.enemies_count = 1;
        var weapon = Gun(Tags.Player, y.Car.Transform.Position);
        y.Frames(1);
        int shots = 0;
        // 100 health at 4 a shot makes 25 shots. The limit of 100 only ends the loop if the
        // vehicle never goes. Two frames after each shot let the damage be judged before the next,
        // so no shot too many is counted.
        while (!y.Health.IsDestroyed && shots < 100)
        {
            weapon.TryFireDirection(Vector3.UnitZ);
            shots++;
            y.Frames(2);
        }
        Assert.Equal(25, shots);
        Assert.True(y.Wreck.ActiveSelf);
        Assert.Equal(1, GameHandler.NumberOfEnemiesKilled);
        Assert.True(GameAllFunctions.MissionCompleteBool);
        // The gun keeps firing at the place where the vehicle blew up; the kill count must stay at
        // one.
        for (int i = 0; i < 5; i++)
        {
            weapon.TryFireDirection(Vector3.UnitZ);
            y.Frames(2);
        }
        Assert.Equal(1, GameHandler.NumberOfEnemiesKilled);
    }

    /// <summary>A gun on a shooter of that tag, 6 m in front of the target, facing it.</summary>
    static Weapon Gun(string tag, Vector3 target)
    {
        var shooter = new SceneObject("Shooter") { Tag = tag };
        // The gun ends up 1 m above the ground and 6 m before the car's centre, so a shot along +Z
        // meets the near face of the box after 3.9 m.
        shooter.Transform.Position = target + new Vector3(0, 0, -6);
        var gun = new SceneObject("Gun", shooter);
        gun.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var weapon = gun.AddComponent<Weapon>();
        // No wait between shots and no scatter: tests may fire several times in one frame, and
        // each shot goes exactly where it is aimed.
        weapon.FireRate = 0;
        weapon.Spread = 0;
        return weapon;
    }
}

[Collection("GameState")]
public class BusHealthTests
{
    /// <summary>
    /// Each row is the last hit before a change or the hit that makes it: the first fire goes out
    /// at 80, the second at 150, the smoke at 219, and the final effect comes at 220, the bus's
    /// full health.
    /// </summary>
    [Theory]
    // hits, first fire, second fire, smoke, final effect
    [InlineData(1, true, true, true, false)]
    [InlineData(79, true, true, true, false)]
    [InlineData(80, false, true, true, false)]
    [InlineData(149, false, true, true, false)]
    [InlineData(150, false, false, true, false)]
    [InlineData(218, false, false, true, false)]
    [InlineData(219, false, false, false, false)]
    [InlineData(220, false, false, false, true)]
    public void Hits_put_the_fires_and_the_smoke_out_one_after_another(int hits, bool fire, bool fire1, bool smoke, bool final)
    {
        var y = new VehicleYard();
        Assert.Equal(220, y.BusHealth.Current_Health);
        y.BusHitsTo(hits);
        Assert.Equal(hits, y.BusHealth.particleCount);
        Assert.Equal(fire, y.BusFire.IsPlaying);
        Assert.Equal(fire1, y.BusFire1.IsPlaying);
        Assert.Equal(smoke, y.BusSmoke.IsPlaying);
        Assert.Equal(final, y.BusFinal.IsPlaying);
    }

    [Fact]
    public void The_final_effect_plays_on_the_220th_hit_only_and_the_count_goes_on()
    {
        var y = new VehicleYard();
        y.BusHitsTo(219);
        // Opened after hit 219, so it holds the lines of the 220th hit alone: the message and the
        // new count.
        using var log = MemoryLog.ForThisThread();
        y.BusHitsTo(220);
        Assert.True(y.BusFinal.IsPlaying);
        Assert.Equal(new[] { "Particle Hit", "220" }, log.Lines);
        // Stopped by hand, since an effect still playing would hide a second start on hit 221 or
        // later.
        y.BusFinal.Stop();
        y.BusHitsTo(221);
        Assert.False(y.BusFinal.IsPlaying);
        y.BusHitsTo(260);
        Assert.False(y.BusFinal.IsPlaying);
        Assert.Equal(260, y.BusHealth.particleCount);
    }

    [Fact]
    public void Every_stop_is_made_again_on_later_hits()
    {
        var y = new VehicleYard();
        y.BusHitsTo(80);
        // Relit by hand after the hit that put it out. Hit 81 must stop it again, so the rule is
        // 80 or more, not exactly 80.
        y.BusFire.Play();
        y.BusHitsTo(81);
        Assert.False(y.BusFire.IsPlaying);
    }

    [Fact]
    public void The_players_shots_count_as_hits()
    {
        var y = new VehicleYard();
        var shooter = new SceneObject("Shooter") { Tag = Tags.Player };
        shooter.Transform.Position = y.Bus.Transform.Position + new Vector3(0, 0, -10);
        var gun = new SceneObject("Gun", shooter);
        gun.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var weapon = gun.AddComponent<Weapon>();
        weapon.FireRate = 0;
        weapon.Spread = 0;
        y.Frames(1);
        // Three shots within one frame must count as three hits, not be merged into one.
        for (int i = 0; i < 3; i++) weapon.TryFireDirection(Vector3.UnitZ);
        y.Frames(3);
        Assert.Equal(3, y.BusHealth.particleCount);
    }
}

[Collection("GameState")]
public class BlastTriggerTests
{
    [Theory]
    [InlineData(Tags.Enemy)]
    [InlineData(SceneObject.Untagged)]
    public void Anything_but_the_player_walks_through_a_trap(string tag)
    {
        var y = new VehicleYard();
        // Placed in the middle of the trap, so that nothing happening is due to the tag and not to
        // the distance.
        y.Walker(tag, y.Trap.Transform.Position);
        y.Frames(4);
        Assert.False(y.Scorch.ActiveSelf);
        Assert.False(y.TrapBlast.IsPlaying);
        Assert.False(y.Barrels.IsDestroyed);
        Assert.True(y.TrapBox.Enabled);
    }

    [Fact]
    public void The_player_sets_it_off_once_however_often_they_walk_in()
    {
        var y = new VehicleYard();
        var player = y.Walker(Tags.Player, y.Trap.Transform.Position + new Vector3(6, 0, 0));
        // Frames spent outside first show that the trap waits for the player to be in its box.
        y.Frames(3);
        Assert.False(y.Scorch.ActiveSelf);
        player.Transform.Position = y.Trap.Transform.Position;
        y.Frames(3);
        Assert.True(y.Scorch.ActiveSelf);
        Assert.True(y.TrapBlast.IsPlaying);
        Assert.True(y.Barrels.IsDestroyed);
        Assert.False(y.TrapBox.Enabled);
        // The trap has switched off its box and removed its own component, which is why it cannot
        // go off again.
        Assert.Null(y.Trap.GetComponent<Blast_Trigger>());

        // The traces of the first blast are cleared by hand, so a second would show. The player
        // then leaves and comes back, because staying inside would not be a new entry.
        y.Scorch.SetActive(false);
        y.TrapBlast.Stop();
        player.Transform.Position += new Vector3(6, 0, 0);
        y.Frames(3);
        player.Transform.Position = y.Trap.Transform.Position;
        y.Frames(3);
        Assert.False(y.Scorch.ActiveSelf);
        Assert.False(y.TrapBlast.IsPlaying);
    }
}
