using System.Numerics;
using System.Text;
using CsCheck;
using static Blastline.Engine.Tests.PhysicsTestKit;

namespace Blastline.Engine.Tests;

/// <summary>
/// Laws of the grid paths, on random fields of blocked cells built from real obstacles: a path
/// walks open cells only (never between two blocked cells that meet at a corner), joins its
/// ends, is found whenever a search of this test's own finds the goal reachable, and is no
/// longer than the shortest walk over cell centres.
/// </summary>
public class NavigationLawTests
{
    /// <summary>
    /// A field of Width x Depth cells of one metre from the world origin; From and To are cells,
    /// each with where in its cell the point lies (0.5, 0.5 is the centre).
    /// </summary>
    public sealed record Field(int Width, int Depth, bool[] Blocked, int From, Vector2 FromAt, int To, Vector2 ToAt)
    {
        public bool Open(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && !Blocked[z * Width + x];

        public Vector3 Point(int cell, Vector2 at) => new(cell % Width + at.X, 0, cell / Width + at.Y);

        public Vector3 Centre(int cell) => Point(cell, new Vector2(0.5f));

        public override string ToString()
        {
            var sb = new StringBuilder();
            sb.Append(Width).Append('x').Append(Depth).Append(" from ").Append(Point(From, FromAt)).Append(" to ").Append(Point(To, ToAt));
            for (int z = Depth - 1; z >= 0; z--)
            {
                sb.Append("\n  ");
                for (int x = 0; x < Width; x++)
                {
                    int i = z * Width + x;
                    // Ends in a blocked cell in lower case.
                    char c = i == From ? 'S' : i == To ? 'G' : '#';
                    sb.Append(!Blocked[i] ? (c == '#' ? '.' : c) : char.ToLowerInvariant(c));
                }
            }
            return sb.ToString();
        }
    }

    static readonly Gen<Vector2> Where = Gen.Frequency(
        (1, Gen.Const(new Vector2(0.5f))),
        (1, Gen.Select(Gen.Single[0.05f, 0.95f], Gen.Single[0.05f, 0.95f], (x, z) => new Vector2(x, z))));

    static readonly Gen<Field> AnyField =
        from size in Gen.Select(Gen.Int[1, 16], Gen.Int[1, 16], Gen.OneOf(0, 10, 25, 40, 55))
        let cells = size.Item1 * size.Item2
        from blocked in Gen.Int[0, 99].Array[cells].Select(a => a.Select(v => v < size.Item3).ToArray())
        from ends in Gen.Select(Gen.Int[0, cells - 1], Where, Gen.Int[0, cells - 1], Where)
        select new Field(size.Item1, size.Item2, blocked, ends.Item1, ends.Item2, ends.Item3, ends.Item4);

    /// <summary>The field as a scene: a post in every blocked cell, and the grid over exactly the field.</summary>
    static NavGrid Build(Field f)
    {
        var engine = new GameEngine();
        var nav = engine.Physics.NavSettings;
        nav.CellSize = 1;
        nav.AgentRadius = 0;
        nav.Area = (Vector2.Zero, new Vector2(f.Width, f.Depth));
        for (int i = 0; i < f.Blocked.Length; i++)
            if (f.Blocked[i]) Box("post", f.Centre(i) + new Vector3(0, 1, 0), new Vector3(0.5f, 2, 0.5f));
        var grid = engine.Physics.NavGrid;
        Assert.Equal((f.Width, f.Depth), (grid.Width, grid.Depth));
        for (int z = -1; z <= f.Depth; z++)
            for (int x = -1; x <= f.Width; x++)
                Assert.Equal(f.Open(x, z), grid.IsWalkable(x, z));
        return grid;
    }

    /// <summary>The steps a walker may take: to any of the eight neighbours, a diagonal only past two open sides.</summary>
    static IEnumerable<(int Cell, float Cost)> Steps(Field f, int cell)
    {
        int x = cell % f.Width, z = cell / f.Width;
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if ((dx == 0 && dz == 0) || !f.Open(x + dx, z + dz)) continue;
                if (dx != 0 && dz != 0 && (!f.Open(x + dx, z) || !f.Open(x, z + dz))) continue;
                yield return ((z + dz) * f.Width + x + dx, dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1f);
            }
    }

    /// <summary>Shortest walk over cell centres from one cell to every other (infinity where none).</summary>
    static double[] Walks(Field f, int from)
    {
        var best = Enumerable.Repeat(double.PositiveInfinity, f.Blocked.Length).ToArray();
        var queue = new PriorityQueue<int, double>();
        best[from] = 0;
        queue.Enqueue(from, 0);
        while (queue.TryDequeue(out int cell, out double d))
        {
            if (d > best[cell]) continue;
            foreach (var (next, cost) in Steps(f, cell))
                if (d + cost < best[next])
                {
                    best[next] = d + cost;
                    queue.Enqueue(next, d + cost);
                }
        }
        return best;
    }

    /// <summary>
    /// Fails unless the straight line between two points crosses open cells only, and where it
    /// passes through a cell corner, all four cells round the corner are open.
    /// </summary>
    static void AssertWalkable(Field f, Vector3 a, Vector3 b, string what)
    {
        var cuts = new List<float> { 0f, 1f };
        var corners = new List<float>();
        float dx = b.X - a.X, dz = b.Z - a.Z;
        for (int k = (int)MathF.Ceiling(MathF.Min(a.X, b.X)); k <= MathF.Max(a.X, b.X); k++)
        {
            if (dx == 0) break;
            float t = (k - a.X) / dx;
            cuts.Add(t);
            float z = a.Z + t * dz;
            if (MathF.Abs(z - MathF.Round(z)) < 1e-5f)
            {
                int m = (int)MathF.Round(z);
                Assert.True(f.Open(k - 1, m - 1) && f.Open(k, m - 1) && f.Open(k - 1, m) && f.Open(k, m),
                    what + " passes the corner (" + k + ", " + m + ") of a blocked cell");
            }
        }
        for (int m = (int)MathF.Ceiling(MathF.Min(a.Z, b.Z)); m <= MathF.Max(a.Z, b.Z); m++)
            if (dz != 0) cuts.Add((m - a.Z) / dz);
        cuts.Sort();
        for (int i = 1; i < cuts.Count; i++)
        {
            if (cuts[i] - cuts[i - 1] < 1e-6f) continue;
            var p = Vector3.Lerp(a, b, (cuts[i - 1] + cuts[i]) * 0.5f);
            int x = (int)MathF.Floor(p.X), z = (int)MathF.Floor(p.Z);
            Assert.True(f.Open(x, z), what + " crosses the blocked cell (" + x + ", " + z + ")");
        }
    }

    static int CellOf(Field f, Vector3 p) => (int)MathF.Floor(p.Z) * f.Width + (int)MathF.Floor(p.X);

    [Fact]
    public void A_path_is_found_whenever_one_exists_and_walks_open_cells_from_end_to_end()
    {
        Law.Check(AnyField, PathLaw, iter: 2000);
    }

    static void PathLaw(Field f)
    {
        if (f.Blocked[f.From]) return; // the next law's case
        var grid = Build(f);
        var from = f.Point(f.From, f.FromAt);
        var to = f.Point(f.To, f.ToAt);
        var corners = new List<Vector3>();
        var status = grid.FindPath(from, to, corners);

        var walks = Walks(f, f.From);
        bool reachable = !double.IsPositiveInfinity(walks[f.To]);
        Assert.Equal(reachable ? NavPathStatus.Complete : NavPathStatus.Partial, status);
        Assert.Equal(from, corners[0]);
        for (int i = 1; i < corners.Count; i++) AssertWalkable(f, corners[i - 1], corners[i], "leg " + i);

        int end;
        if (reachable)
        {
            Assert.Equal(to, corners[^1]);
            end = f.To;
        }
        else
        {
            // Cut off: the path ends at the centre of the reachable cell nearest the goal, or
            // where it starts when that is the start's own cell.
            end = CellOf(f, corners[^1]);
            if (corners.Count > 1) Assert.Equal(f.Centre(end), corners[^1]);
            else Assert.Equal(f.From, end);
            Assert.False(double.IsPositiveInfinity(walks[end]), "ends in a cell it cannot reach");
            float Gap(int cell) => Vector3.Distance(f.Centre(cell), f.Centre(f.To));
            float nearest = Enumerable.Range(0, walks.Length).Where(c => !double.IsPositiveInfinity(walks[c])).Min(Gap);
            Assert.True(Gap(end) <= nearest + 1e-4f, "ends " + Gap(end) + " from the goal, but a reachable cell is " + nearest + " from it");
        }
        // Smoothing only ever cuts corners: no longer than the walk over cell centres.
        float length = 0;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        double bound = Vector3.Distance(from, f.Centre(f.From)) + walks[end] + Vector3.Distance(corners[^1], f.Centre(end));
        Assert.True(length <= bound + 1e-3, "the path is " + length + " long, the walk over centres " + bound);
    }

    [Fact]
    public void From_a_blocked_cell_the_path_steps_out_then_walks_open_cells()
    {
        Law.Check(AnyField.Select(f => f with { Blocked = f.Blocked.Select((b, i) => b || i == f.From).ToArray() }), f =>
        {
            var grid = Build(f);
            var from = f.Point(f.From, f.FromAt);
            var to = f.Point(f.To, f.ToAt);
            var corners = new List<Vector3>();
            var status = grid.FindPath(from, to, corners);
            if (f.Blocked.All(b => b))
            {
                Assert.Equal(NavPathStatus.None, status);
                Assert.Empty(corners);
                return;
            }
            Assert.NotEqual(NavPathStatus.None, status);
            Assert.Equal(from, corners[0]);
            int outside = CellOf(f, corners[1]);
            Assert.Equal(f.Centre(outside), corners[1]);
            Assert.True(f.Open(outside % f.Width, outside / f.Width), "stepped out into a blocked cell");
            for (int i = 2; i < corners.Count; i++) AssertWalkable(f, corners[i - 1], corners[i], "leg " + i);
            bool reachable = !double.IsPositiveInfinity(Walks(f, outside)[f.To]);
            Assert.Equal(reachable ? NavPathStatus.Complete : NavPathStatus.Partial, status);
            if (reachable) Assert.Equal(to, corners[^1]);
        }, iter: 2000);
    }

    /// <summary>A field drawn as rows from the far side (highest Z) down: # blocked, anything else open.</summary>
    static Field Drawn(string[] rows, Vector3 from, Vector3 to)
    {
        int width = rows[0].Length, depth = rows.Length;
        var blocked = new bool[width * depth];
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
                blocked[z * width + x] = rows[depth - 1 - z][x] == '#';
        int Cell(Vector3 p) => (int)p.Z * width + (int)p.X;
        var at = (Vector3 p) => new Vector2(p.X - MathF.Floor(p.X), p.Z - MathF.Floor(p.Z));
        return new Field(width, depth, blocked, Cell(from), at(from), Cell(to), at(to));
    }

    [Fact]
    public void An_unreachable_goal_leads_to_the_reachable_cell_nearest_it_in_a_straight_line()
    {
        // What the path law shrank to: the octile estimate picked (1, 2), 4.24 cells off, over (3, 1), 4.12 off.
        var field = Drawn(
            [
                "..#.#.#",
                ".#.#G.#",
                ".#..#.#",
                "####...",
                "..###.#",
                "....###",
                ".#..S.#",
            ],
            new Vector3(4.5f, 0, 0.5f), new Vector3(4.7191424f, 0, 5.0652165f));
        PathLaw(field);
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Partial, Build(field).FindPath(new Vector3(4.5f, 0, 0.5f), new Vector3(4.7191424f, 0, 5.0652165f), corners));
        Assert.Equal(new Vector3(3.5f, 0, 1.5f), corners[^1]);
    }
}
