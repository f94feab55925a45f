/*
 * Checks the level catalogue, the layouts generated from it and the scenes built from those. The
 * theories over AllLevels run once per catalogue level: Build makes a new engine current, builds
 * one level in it, and the test then questions the nav grid, the colliders or the renderers. The
 * facts work on hand-picked levels, on the catalogue tables, or on layouts and thumbnails that
 * need no scene. Tests in the "GameState" collection don't run in parallel with each other, which
 * matters because the current engine is shared by whatever runs.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The level tables and the levels built from them: playable, within budget, each its own.</summary>
[Collection("GameState")]
public class ContentLevelTests
{
    /// <summary>
    /// Yields the mode and number instead of the level itself, so each row is made of plain values
    /// that name the failing case; Build looks the level up again from the pair.
    /// ContentVehicleTests forwards the same list.
    /// </summary>
    public static IEnumerable<object[]> AllLevels()
    {
        foreach (var mode in new[] { LevelMode.Classic, LevelMode.Zombie, LevelMode.Free })
            foreach (var level in LevelCatalog.For(mode))
                yield return new object[] { mode, level.Number };
    }

    static (GameEngine Engine, BuiltLevel Level) Build(LevelMode mode, int number)
    {
        var engine = new GameEngine();
        // Must come before the level is built: neither SceneObject nor LevelBuilder is handed the
        // engine, so they depend on the current one. The static Physics queries in the tests do
        // too.
        engine.MakeCurrent();
        var built = LevelBuilder.Build(LevelCatalog.Get(mode, number), new SceneObject("Levels"));
        return (engine, built);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_spawn_and_waypoint_is_reachable_on_foot_from_the_player_start(LevelMode mode, int number)
    {
        var (engine, level) = Build(mode, number);
        var grid = engine.Physics.NavGrid;
        // Fails early on a grid without cells, so that case isn't reported as a blocked start or a
        // missing path.
        Assert.False(grid.IsEmpty);
        var start = level.SpawnPoint.Position;
        Assert.True(grid.IsWalkable(start), $"{mode} {number}: the player starts in a blocked cell");

        var corners = new List<Vector3>();
        // Pairs each position with a label, so a failure says which point is cut off. Build adds
        // no vehicles here, so the vehicle spots are still open ground and count as goals.
        var goals = level.EnemySpawns.Select(t => ("enemy spawn " + t.Object.Name, t.Position))
            .Concat(level.Waypoints.Select(w => ("waypoint " + w.Name, w.Transform.Position)))
            .Concat(level.VehicleSpots.Select(t => ("vehicle spot " + t.Object.Name, t.Position)));
        foreach (var (what, goal) in goals)
        {
            // The corner list is only a buffer that the calls share; the status alone decides.
            // Anything but Complete fails, so a path that stops short of the goal does not pass.
            var status = grid.FindPath(start, goal, corners);
            Assert.True(status == NavPathStatus.Complete, $"{mode} {number}: no path to {what} at {goal} ({status})");
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Nobody_starts_inside_a_collider(LevelMode mode, int number)
    {
        var (_, level) = Build(mode, number);
        var hits = new List<Collider>();
        var points = new[] { level.SpawnPoint }.Concat(level.EnemySpawns);
        foreach (var t in points)
        {
            // A standing character's body, clear of the floor.
            hits.Clear();
            // The sphere spans from 0.4 to 1.6 above the point, so a floor at the point's own
            // height is out of its reach and each hit is an obstacle.
            Physics.OverlapSphere(t.Position + new Vector3(0, 1f, 0), 0.6f, hits);
            Assert.True(hits.Count == 0, $"{mode} {number}: {t.Object.Name} overlaps {string.Join(", ", hits.Select(h => h.Object.Name))}");
            // And on the floor: something to stand on straight below.
            Assert.True(Physics.Raycast(t.Position + new Vector3(0, 0.5f, 0), -Vector3.UnitY, 2f, out var ground), $"{t.Object.Name} has no floor");
            // The ray runs from 0.5 above the point to 1.5 below it. Its hit must lie at height
            // zero, so a point standing on top of a crate fails although there is something under
            // it.
            Assert.True(MathF.Abs(ground.Point.Y) < 0.01f);
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_level_draws_what_its_layout_budgets_and_stays_cheap(LevelMode mode, int number)
    {
        var (_, level) = Build(mode, number);
        // Counts shapes, not renderers: one that draws its own primitive and has three parts adds
        // four. Inactive ones are included, so hiding an object does not lower the count.
        int drawn = level.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Sum(r => (r.DrawPrimitive ? 1 : 0) + r.Parts.Length);
        Assert.Equal(level.Layout.PrimitiveCount, drawn);
        // The lower bound catches a level that came out nearly empty; the upper one is the
        // generator's own budget.
        Assert.InRange(drawn, 40, LevelLayoutGenerator.PrimitiveBudget);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_levels_scenery_is_merged_on_its_root_and_what_is_added_later_is_not(LevelMode mode, int number)
    {
        var (engine, level) = Build(mode, number);
        // Taken before the vehicles are added. The Except call below relies on this snapshot to
        // tell later renderers from scenery.
        var items = level.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var batch = level.Root.GetComponent<StaticBatch>();
        Assert.NotNull(batch);
        // Equal counts, together with each renderer pointing back at this batch, tie the member
        // list to the scenery from both sides.
        Assert.Equal(items.Length, batch.Members.Count);
        Assert.All(items, r => Assert.Same(batch, r.Batch));

        // Vehicles come after and switch to wrecks: they draw on their own.
        VehicleBuilder.AddTo(level, mode);
        // DrawnByBatch is read only after a frame has run with the vehicles in place. Where a
        // level gets nothing added, the first of the two checks has an empty array and passes.
        engine.RunFrame(1f / 60f);
        var added = level.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Except(items).ToArray();
        Assert.All(added, r => Assert.False(r.DrawnByBatch, r.Object.Name));
        Assert.All(items, r => Assert.True(r.DrawnByBatch, r.Object.Name));
        // Its meshes hold every shape the layout budgets, round ones loose.
        int shapes = batch.Loose.Length;
        foreach (var c in batch.Chunks) shapes += c.Shapes.Length;
        Assert.Equal(level.Layout.PrimitiveCount, shapes);
    }

    [Fact]
    public void The_built_level_carries_the_named_points_the_scene_wires()
    {
        // Classic 8 is one of the two levels with vehicles, so the vehicle spots can be expected
        // to be filled.
        var (_, level) = Build(LevelMode.Classic, 8);
        Assert.Same(level.SpawnPoint, level.Root.Transform.Find("SpawnPoint"));
        Assert.True(level.EnemySpawns.Length >= 4, "three or more drawable spawns and a decoy");
        // Index and object name go together: element 0 must be the very transform found as
        // "EnemySpawn0". Changing the array order or the naming on one side alone breaks this, and
        // the same holds for the waypoints.
        for (int i = 0; i < level.EnemySpawns.Length; i++)
            Assert.Same(level.EnemySpawns[i], level.Root.Transform.Find("EnemySpawn" + i));
        for (int i = 0; i < level.Waypoints.Length; i++)
            Assert.Same(level.Waypoints[i].Transform, level.Root.Transform.Find("Waypoint" + i));
        // The route lengths must add up to the number of waypoints: routes of 3 and 4 points go
        // with 7 waypoints.
        Assert.Equal(level.Waypoints.Length, level.PatrolRoutes.Sum(r => r.Length));
        Assert.NotEmpty(level.VehicleSpots);
        // The player faces where the level says.
        var facing = level.SpawnPoint.Forward;
        // Yaw is in degrees, with 0 facing +Z and 90 facing +X: sin 90° = 1 and cos 90° = 0 give
        // (1, 0, 0).
        float yaw = level.Definition.PlayerYaw * MathF.PI / 180f;
        Assert.True(Vector3.Distance(facing, new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw))) < 1e-3f);
    }

    [Theory]
    [InlineData(LevelMode.Classic, LevelCatalog.ClassicCount)]
    [InlineData(LevelMode.Zombie, LevelCatalog.ZombieCount)]
    [InlineData(LevelMode.Free, LevelCatalog.FreeCount)]
    public void Quotas_and_countdowns_grow_with_the_level_number(LevelMode mode, int count)
    {
        var levels = LevelCatalog.For(mode);
        Assert.Equal(count, levels.Count);
        // Numbers run from 1 without gaps, so level n sits at index n - 1. The messages below rely
        // on that when they print i + 1.
        Assert.Equal(Enumerable.Range(1, count), levels.Select(l => l.Number));
        for (int i = 1; i < count; i++)
        {
            // Growth is strict: two neighbouring levels with the same quota fail. Mission times
            // have to grow in Zombie mode only; elsewhere they need only be above zero.
            Assert.True(levels[i].Enemies > levels[i - 1].Enemies, $"{mode} {i + 1}: quota does not grow");
            if (mode == LevelMode.Zombie)
                Assert.True(levels[i].MissionTime > levels[i - 1].MissionTime, $"Zombie {i + 1}: countdown does not grow");
        }
        Assert.All(levels, l => Assert.True(l.MissionTime > 0, "a mission time of 0 or less ends the mission at once"));
        Assert.All(levels, l => Assert.True(l.EnemySpawns.Length >= 4));
        if (mode == LevelMode.Zombie)
        {
            Assert.Equal(45f, levels[0].MissionTime);
            Assert.Equal(150f, levels[^1].MissionTime);
        }
    }

    [Fact]
    public void Only_Classic_levels_8_and_16_carry_vehicles()
    {
        // The comparison is ordered, so the names must come out in catalogue order, with Classic
        // first.
        var withVehicles = LevelCatalog.Classic.Concat(LevelCatalog.Zombie).Concat(LevelCatalog.Free)
            .Where(l => l.HasVehicles).Select(l => l.Name);
        Assert.Equal(new[] { "Classic 8", "Classic 16" }, withVehicles);
    }

    [Fact]
    public void Layouts_come_from_their_seed_alone_and_differ_from_level_to_level()
    {
        // Generates one level twice in a row. State carried over from the first run, such as a
        // shared random source, could give the second a different item list.
        var a = LevelLayoutGenerator.Generate(LevelCatalog.Get(LevelMode.Zombie, 7));
        var b = LevelLayoutGenerator.Generate(LevelCatalog.Get(LevelMode.Zombie, 7));
        Assert.Equal(a.Items, b.Items);

        var thumbs = LevelThumbnails.ClassicLevelImages();
        Assert.Equal(LevelCatalog.ClassicCount, thumbs.Length);
        Assert.All(thumbs, s => Assert.Equal((LevelThumbnails.Width, LevelThumbnails.Height), (s.Texture.Width, s.Texture.Height)));
        // Distinct has to compare the pictures by content, so each pixel buffer becomes a hash in
        // text form; two equal pictures would collapse into one entry and lower the count.
        var distinct = thumbs.Select(s => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(s.Texture.Pixels))).Distinct().Count();
        Assert.Equal(thumbs.Length, distinct);
    }

    [Fact]
    public void A_thumbnail_shows_the_floor_the_start_and_the_buildings()
    {
        var level = LevelCatalog.Get(LevelMode.Classic, 3);
        var layout = LevelLayoutGenerator.Generate(level);
        var t = LevelThumbnails.Draw(layout);
        var colours = new HashSet<Color32>();
        // Every second pixel both ways is enough to count colours, at a quarter of the reads.
        for (int y = 0; y < t.Height; y += 2)
            for (int x = 0; x < t.Width; x += 2)
                colours.Add(t.GetPixel(x, y));
        Assert.True(colours.Count > 12, "a thumbnail of a street level should not be a flat picture");
        // The start marker sits where the spawn maps to: bright green, in the middle of the picture's arena.
        bool green = false;
        // Unlike the colour count, this visits each pixel, so a small marker can't slip between
        // samples. Both loop conditions test the flag, so the search ends at the first match.
        for (int y = 0; y < t.Height && !green; y++)
            for (int x = 0; x < t.Width && !green; x++)
            {
                var c = t.GetPixel(x, y);
                // Red and blue are capped as well as green being high: (40, 230, 80) counts, while
                // a pale (210, 230, 200) does not.
                green = c.G > 200 && c.R < 90 && c.B < 120;
            }
        Assert.True(green, "no start marker");
    }
}
