/*
 * Checks grid paths and the agents that walk them, on a 20 x 20 m floor with one wall across its
 * middle. xUnit creates a new instance per test, so the constructor rebuilds this scene each time
 * and a test may add or destroy obstacles freely. Some tests ask NavGrid directly for paths and
 * walkable points; others create a walker with Agent, give it a destination and step the engine in
 * frames of 1/60 s. The grid is built on request and then kept, so the order of changing settings
 * or boxes and asking for it matters.
 */
using System.Numerics;
using Blastline.Engine;
using static Blastline.Engine.Tests.PhysicsTestKit;

namespace Blastline.Engine.Tests;

public class NavigationTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists by the time Box,
    /// which is handed no engine, adds to the scene.
    /// </summary>
    readonly GameEngine engine = new();
    readonly BoxCollider wall;

    public NavigationTests()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)); // top at the floor: not an obstacle
        wall = Box("wall", new Vector3(0, 1, 0), new Vector3(12, 2, 1)); // x -6..6, z -0.5..0.5
        Box("lamp", new Vector3(5, 3, 5), Vector3.One);                  // overhead: not an obstacle
    }

    /// <summary>
    /// Runs one frame before returning, so the object has been through an update before a test
    /// gives it a destination. Time scale changes made by a test come after that frame.
    /// </summary>
    NavAgent Agent(Vector3 at, float speed = 4f)
    {
        var o = new SceneObject("walker");
        o.Transform.Position = at;
        o.AddComponent<CapsuleCollider>(); // its own body is no obstacle
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = speed;
        engine.Frames(1);
        return agent;
    }

    /// <summary>
    /// Samples 101 points along the segment. The limits are the wall's half sizes, 6 and 0.5, plus
    /// 0.2 m, so a path that merely grazes the wall fails too. Height is ignored.
    /// </summary>
    static void AssertClearOfWall(Vector3 a, Vector3 b)
    {
        for (int i = 0; i <= 100; i++)
        {
            var p = Vector3.Lerp(a, b, i / 100f);
            bool inside = MathF.Abs(p.X) < 6.2f && MathF.Abs(p.Z) < 0.7f;
            Assert.False(inside, "path crosses the wall at " + p);
        }
    }

    [Fact]
    public void A_path_goes_round_an_obstacle_with_few_corners()
    {
        var corners = new List<Vector3>();
        var status = engine.Physics.NavGrid.FindPath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), corners);
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(new Vector3(0, 0, -5), corners[0]);
        Assert.Equal(new Vector3(0, 0, 5), corners[^1]);
        Assert.InRange(corners.Count, 3, 5); // smoothed: the cell staircase is gone
        float length = 0;
        for (int i = 1; i < corners.Count; i++)
        {
            AssertClearOfWall(corners[i - 1], corners[i]);
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }
        // The lower bound is two straight legs from the ends to the wall's tip at (6, 0): 2 *
        // sqrt(61), about 15.6 m. The wall's thickness makes a real detour longer, and 2.5 m is
        // allowed for clearance and cell size.
        Assert.InRange(length, 2 * MathF.Sqrt(36 + 25), 2 * MathF.Sqrt(36 + 25) + 2.5f);

        var grid = engine.Physics.NavGrid;
        Assert.False(grid.IsWalkable(new Vector3(6.2f, 0, 0)));     // inflated by the agent radius
        Assert.True(grid.IsWalkable(new Vector3(7f, 0, 0)));
        Assert.True(grid.IsWalkable(new Vector3(5f, 0, 5f)));       // under the lamp
        Assert.False(grid.HasLineOfSight(new Vector3(0, 0, -5), new Vector3(0, 0, 5)));
    }

    [Fact]
    public void Diagonals_do_not_cut_blocked_corners()
    {
        // Two blocks touching at a corner leave a diagonal gap no agent fits through.
        engine.Physics.NavSettings.AgentRadius = 0;
        // Settings change before the first NavGrid request, since a built grid is reused. With 1 m
        // cells and no radius, each block is the size of one cell: "a" covers x -9..-8, z 7..8 and
        // "b" covers x -8..-7, z 8..9, so they touch only at (-8, 8), right on the line tested
        // below.
        engine.Physics.NavSettings.CellSize = 1;
        Box("a", new Vector3(-8.5f, 1, 7.5f), new Vector3(1, 2, 1));
        Box("b", new Vector3(-7.5f, 1, 8.5f), new Vector3(1, 2, 1));
        var grid = engine.Physics.NavGrid;
        Assert.False(grid.HasLineOfSight(new Vector3(-8.5f, 0, 8.5f), new Vector3(-7.5f, 0, 7.5f)));
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(-8.5f, 0, 8.5f), new Vector3(-7.5f, 0, 7.5f), corners));
        // A direct diagonal would have two corners, the start and the goal; a third proves a
        // detour.
        Assert.True(corners.Count >= 3, "went through the corner");
    }

    [Fact]
    public void Agent_walks_to_the_destination_as_remaining_distance_falls_to_zero()
    {
        var agent = Agent(new Vector3(0, 0.7f, -5));
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        float last = agent.RemainingDistance;
        // The straight line is only about 10 m, so more than 12 shows that the distance is
        // measured along the path round the wall.
        Assert.True(last > 12f);
        var prev = agent.Transform.Position;
        // 600 frames are 10 s, or 40 m at 4 m/s, well over the path's length. The cap only keeps a
        // stuck agent from looping for ever, and the HasArrived check below tells the two exits
        // apart.
        for (int i = 0; i < 600 && !agent.HasArrived; i++)
        {
            engine.Frames(1);
            float now = agent.RemainingDistance;
            Assert.True(now <= last + 1e-4f, "remaining distance grew");
            last = now;
            var p = agent.Transform.Position;
            AssertClearOfWall(prev, p);
            prev = p;
            // Eleven frames in, the agent has covered about 0.7 m and is still on its first leg,
            // so full speed and a settled heading can be expected.
            if (i == 10)
            {
                Assert.Equal(4f, agent.Velocity.Length(), 2);
                Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(agent.Velocity)) > 0.9f, "not facing its way");
            }
        }
        Assert.True(agent.HasArrived);
        Assert.Equal(0f, agent.RemainingDistance, 3);
        // Compared in 3D: the walker started at height 0.7, so it must also have come down to the
        // destination's height.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), agent.Transform.Position) < 0.01f);
        engine.Frames(1);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Stopping_keeps_the_path_and_resuming_finishes_it()
    {
        // x = -8 lies beyond the wall's end at -6, so the path is a straight 10 m and positions
        // can be worked out from speed and time.
        var agent = Agent(new Vector3(-8, 0, -5));
        agent.StoppingDistance = 1f;
        agent.SetDestination(new Vector3(-8, 0, 5));
        engine.Frames(30);
        agent.Stop();
        // One frame passes after Stop before the position is noted, so the 30 frames that follow
        // must show no movement at all.
        engine.Frames(1);
        var held = agent.Transform.Position;
        float remaining = agent.RemainingDistance;
        engine.Frames(30);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        Assert.Equal(remaining, agent.RemainingDistance, 4);

        agent.Resume();
        engine.Frames(300);
        Assert.True(agent.HasArrived);
        Assert.Equal(1f, agent.RemainingDistance, 2); // stops short by the stopping distance
        Assert.Equal(4f, agent.Transform.Position.Z, 2);
    }

    [Fact]
    public void Game_time_scale_drives_the_walk()
    {
        var agent = Agent(new Vector3(-8, 0, -5));
        agent.SetDestination(new Vector3(-8, 0, 5));
        GameTime.Scale = 0;
        engine.Frames(30);
        Assert.Equal(-5f, agent.Transform.Position.Z, 4);
        GameTime.Scale = 2;
        engine.Frames(30);
        Assert.Equal(-1f, agent.Transform.Position.Z, 2); // 4 m/s, doubled, for half a second
    }

    [Theory]
    [InlineData(0f, 0f)]    // inside the wall
    [InlineData(30f, 0f)]   // off the grid
    public void Unreachable_destination_leads_to_the_nearest_reachable_cell(float x, float z)
    {
        var agent = Agent(new Vector3(0, 0, -5));
        // A goal that cannot be reached still counts as accepted: the call returns true, the path
        // is marked partial and Destination keeps the point asked for.
        Assert.True(agent.SetDestination(new Vector3(x, 0, z)));
        Assert.True(agent.IsPathPartial);
        Assert.Equal(new Vector3(x, 0, z), agent.Destination);
        engine.Frames(600);
        Assert.True(agent.HasArrived);
        var p = agent.Transform.Position;
        var grid = engine.Physics.NavGrid;
        Assert.True(grid.IsWalkable(p));
        // Measured in the XZ plane. For the goal inside the wall the gap is at least the half
        // thickness, 0.5; for the one at x = 30 the floor's edge at x = 10 is the limit.
        float gap = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(x, z));
        if (x == 0) Assert.InRange(gap, 0.5f, 1.5f);   // just off the wall's face
        else Assert.True(p.X > 9.5f, "stopped at " + p); // at the grid's edge toward the target
    }

    [Fact]
    public void Enclosed_destination_and_grid_rebuild_after_an_obstacle_goes()
    {
        // A closed pen around (-6, 6): its inside cannot be reached.
        Box("pen n", new Vector3(-6, 1, 8), new Vector3(5, 2, 0.5f));
        // The west and east sides span z 3.75 to 8.25, the outer edges of the north and south
        // ones, so the corners overlap and leave no gap.
        Box("pen s", new Vector3(-6, 1, 4), new Vector3(5, 2, 0.5f));
        Box("pen w", new Vector3(-8.25f, 1, 6), new Vector3(0.5f, 2, 4.5f));
        Box("pen e", new Vector3(-3.75f, 1, 6), new Vector3(0.5f, 2, 4.5f));
        var agent = Agent(new Vector3(0, 0, -5));
        agent.SetDestination(new Vector3(-6, 0, 6));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);

        Scenes.Destroy(wall.Object);
        Scenes.Destroy(Scenes.FindByName("pen e"));
        // InvalidateNavigation is not called here: destroying obstacles must be enough for the
        // next SetDestination to see a new grid. Added boxes differ, as the last test shows.
        engine.Frames(1);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        Assert.Equal(2, agent.Corners.Count); // straight through where the wall stood
        agent.SetDestination(new Vector3(-6, 0, 6));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
    }

    [Fact]
    public void InvalidateNavigation_picks_up_new_obstacles()
    {
        var before = engine.Physics.NavGrid;
        Assert.True(before.IsWalkable(new Vector3(8, 0, 8)));
        Box("crate", new Vector3(8, 0.5f, 8), Vector3.One);
        Assert.Same(before, engine.Physics.NavGrid); // built once, not per request
        Physics.InvalidateNavigation();
        Assert.False(engine.Physics.NavGrid.IsWalkable(new Vector3(8, 0, 8)));
    }
}
