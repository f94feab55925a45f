/*
 * Checks what VehicleBuilder adds to a built level, and what happens when a vehicle is destroyed.
 * The first class goes through each level and looks at counts, paths and free space around the
 * spawns. The other two wreck a car on Classic 8: one sets its health to zero in a level built by
 * hand, the other loads the play scene and fires the player's gun. Kill counts and similar values
 * are static, so each test resets them before it creates its engine.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The vehicles, the bus and the traps as the play scenes place them.</summary>
[Collection("GameState")]
public class ContentVehicleTests
{
    /// <summary>
    /// MemberData with a bare name looks on the test class itself, so the shared list is forwarded
    /// here.
    /// </summary>
    public static IEnumerable<object[]> AllLevels() => ContentLevelTests.AllLevels();

    /// <summary>
    /// Order matters: static values are reset, the engine is made current, the level is built, and
    /// only then are the vehicles added, since AddTo works on the finished level.
    /// </summary>
    static (GameEngine Engine, BuiltLevel Level, LevelVehicles Content) Build(LevelMode mode, int number)
    {
        ClassWideValues.ResetAll();
        var engine = new GameEngine();
        engine.MakeCurrent();
        var built = LevelBuilder.Build(LevelCatalog.Get(mode, number), new SceneObject("Levels"));
        var content = VehicleBuilder.AddTo(built, mode);
        return (engine, built, content);
    }

    /// <summary>The walkable cell nearest a point: where a player stands to step into a trap.</summary>
    static Vector3 NearestWalkable(NavGrid grid, Vector3 p)
    {
        var best = p;
        // Starting from the largest float means a grid with no walkable cell fails the assertion
        // below; otherwise the untouched input point would be returned as if it were walkable.
        float bestD = float.MaxValue;
        for (int z = 0; z < grid.Depth; z++)
            for (int x = 0; x < grid.Width; x++)
            {
                if (!grid.IsWalkable(x, z)) continue;
                var c = grid.CellCenter(x, z);
                // Distance is measured on the ground plane, so the height of the point does not
                // matter. It stays squared, which is why the limit below is 7 * 7 = 49.
                float d = Vector2.DistanceSquared(new Vector2(c.X, c.Z), new Vector2(p.X, p.Z));
                if (d < bestD) { bestD = d; best = c; }
            }
        Assert.True(bestD < 7f * 7f, $"nothing walkable near {p}");
        return best;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Each_level_gets_what_it_is_meant_to_carry_and_nobody_is_walled_in(LevelMode mode, int number)
    {
        var (engine, level, content) = Build(mode, number);
        // Holds for levels without vehicles too: no spots, no vehicles.
        Assert.Equal(level.VehicleSpots.Length, content.Vehicles.Length);
        Assert.Equal(VehicleBuilder.HasBus(mode, number), content.Bus != null);
        Assert.Equal(VehicleBuilder.TrapCount(mode, number), content.Traps.Length);

        var grid = engine.Physics.NavGrid;
        var start = level.SpawnPoint.Position;
        Assert.True(grid.IsWalkable(start));
        var corners = new List<Vector3>();
        // Paths are checked again because the level now has more in it. A trap's own position need
        // not be walkable, so the path goes to the nearest walkable cell.
        var goals = level.EnemySpawns.Select(t => ("enemy spawn " + t.Object.Name, t.Position))
            .Concat(level.Waypoints.Select(w => ("waypoint " + w.Name, w.Transform.Position)))
            .Concat(content.Traps.Select(t => ("trap " + t.Name, NearestWalkable(grid, t.Transform.Position))));
        foreach (var (what, goal) in goals)
        {
            var status = grid.FindPath(start, goal, corners);
            Assert.True(status == NavPathStatus.Complete, $"{mode} {number}: no path to {what} at {goal} ({status})");
        }

        if (content.Bus != null)
        {
            var bus = content.Bus.Transform.Position;
            Assert.True(grid.FindPath(start, NearestWalkable(grid, bus), corners) == NavPathStatus.Complete, $"{mode} {number}: the bus cannot be reached");
        }

        // Nothing of ours overlaps the start or a spawn point.
        var hits = new List<Collider>();
        foreach (var t in new[] { level.SpawnPoint }.Concat(level.EnemySpawns))
        {
            hits.Clear();
            // Trigger colliders count as well, so a character starting inside a trap's trigger
            // area would fail here.
            Physics.OverlapSphere(t.Position + new Vector3(0, 1f, 0), 0.6f, hits, hitTriggers: true);
            Assert.True(hits.Count == 0, $"{mode} {number}: {t.Object.Name} overlaps {string.Join(", ", hits.Select(h => h.Object.Name))}");
        }
    }
}

[Collection("GameState")]
public class ContentVehicleBlastTests
{
    [Fact]
    public void A_vehicle_of_Classic_8_shot_down_bangs_flashes_and_leaves_a_wreck_that_still_blocks_shots()
    {
        ClassWideValues.ResetAll();
        var engine = new GameEngine();
        engine.MakeCurrent();
        // This test builds the level directly and loads no scene, so the stored level number and
        // the enemy count are set by hand.
        engine.Settings.SetInt(StoredKeys.CurrentLevel, 8);
        level_setting.enemies_count = 10;
        var built = LevelBuilder.Build(LevelCatalog.Get(LevelMode.Classic, 8), new SceneObject("Levels"));
        var content = VehicleBuilder.AddTo(built, LevelMode.Classic);
        var car = content.Vehicles[0];
        var wreck = car.On_Object!;
        // A first frame with the car intact gives the baseline: wreck hidden, smoke and blast not
        // playing. What is seen after the health drops is then the result of that drop.
        engine.RunFrame(1f / 60f);
        Assert.False(wreck.ActiveSelf);
        Assert.False(car.Smoke_Particle!.IsPlaying);
        Assert.False(car.Blast_particles!.IsPlaying);

        // Writing the health runs no frame, so the wreck, the sound and the kill must all follow
        // within the single frame after it.
        car.Current_Health = 0;
        engine.RunFrame(1f / 60f);
        Assert.True(wreck.ActiveInHierarchy);
        var bang = wreck.GetComponent<AudioSource>()!;
        Assert.Same(VehicleBuilder.BlastClip, bang.Clip);
        Assert.True(bang.IsPlaying);
        Assert.True(wreck.GetComponentInChildren<MeshRenderer>()!.Visible);
        Assert.Equal(1, GameHandler.NumberOfEnemiesKilled);

        // The wreck is solid where the car was: a shot through its middle stops on it.
        var middle = car.Transform.Position + new Vector3(0, 0.8f, 0);
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
        // The ray starts 6.8 above the car's position and reaches 3.2 below it. The first thing
        // hit must be the wreck object itself, not the floor or a leftover of the car.
        Assert.True(Physics.Raycast(middle + new Vector3(0, 6f, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(wreck, hit.Object);
    }
}

[Collection("GameState")]
public class PlayedVehicleTests
{
    /// <summary>
    /// Goes through the launch options and the loaded scene, so the car, the gun and the level
    /// wiring are the ones a played game gets.
    /// </summary>
    [Fact]
    public void On_Classic_8_the_players_own_gun_wrecks_a_car_for_one_kill()
    {
        ClassWideValues.ResetAll();
        var options = new LaunchOptions
        {
            Mode = 1,
            Scene = SceneNames.Classic,
            Seed = 5,
            Sets = new[] { new KeyValuePair<string, int>(StoredKeys.CurrentLevel, 8) },
        };
        var engine = GameRunner.CreateEngine(options, null, out int index);
        engine.LoadSceneNow(engine.Catalog.NameAt(index));
        engine.RunFrame(1f / 60f);
        Scenes.FindByName("GameManager")!.GetComponent<GameAllFunctions>()!.InstructionPanel_continue();

        var car = Scenes.FindByName("Vehicle_Car")!.GetComponent<CarHealth_dec>()!;
        Assert.NotNull(Scenes.FindByName("Vehicle_Truck"));
        Assert.Equal(100, car.Current_Health);
        var player = Scenes.FindWithTag(Tags.Player)!;
        var gun = player.GetComponentInChildren<Weapon>()!;
        // Puts the player 3.3 units to the car's right, and the aim point is raised 0.7 above the
        // car's position so that shots don't go at the ground under it.
        player.Transform.Position = car.Transform.Position + car.Transform.Right * 3.3f;
        var aim = car.Transform.Position + new Vector3(0, 0.7f, 0);

        int shots = 0;
        // Allows 480 frames, 8 seconds of game time, and stops on the frame that destroys the car,
        // so no later shots are counted.
        for (int frame = 0; frame < 60 * 8 && !car.IsDestroyed; frame++)
        {
            // The trigger is tried on each frame, but only calls that return true count as shots.
            if (gun.TryFire(aim)) shots++;
            engine.RunFrame(1f / 60f);
        }
        Assert.True(car.IsDestroyed, $"still standing at {car.Current_Health} after {shots} shots");
        // With 100 health, 25 shots means about 4 health a shot and 40 shots about 2.5, so a clear
        // change in damage or accuracy shows up here.
        Assert.InRange(shots, 25, 40); // a few may go astray
        Assert.Equal(1, GameHandler.NumberOfEnemiesKilled);
        Assert.True(car.On_Object!.ActiveInHierarchy);
    }
}
