/*
 * Expands three hand-written tables into the level definitions of the Classic, Zombie and Free
 * campaigns. Each row points to a shared plan whose positions are fractions of the arena's half
 * size, so one plan serves arenas of many sizes and directions. When the class is initialised,
 * Make turns and scales those fractions into world points, and For and Get then only look up the
 * finished lists. Static fields initialise from top to bottom, so routes must stand above plans,
 * plans above rows, and rows above the lists built from them.
 */
using System.Numerics;

namespace Blastline;

/// <summary>
/// The levels of every campaign, as small tables: a row per level (theme, seed, arena size,
/// spawn plan and its quarter turns, quota, mission time). Level n is element n−1.
/// </summary>
public static class LevelCatalog
{
    /// <summary>
    /// These counts are written by hand and nothing here checks them against the tables, so adding
    /// or removing a row means changing the matching count as well.
    /// </summary>
    public const int ClassicCount = 20;
    public const int ZombieCount = 20;
    public const int FreeCount = 10;

    /// <summary>Mission time of the modes without a countdown: long, and above 0 so nothing ends at once.</summary>
    public const float NoCountdown = 999f;

    /// <summary>
    /// Turn counts quarter turns, 0 to 3 in the tables. Enemies is the quota, a plain number
    /// independent of how many spawn points the plan lists. Vehicles decides whether the plan's
    /// vehicle spots reach the level at all.
    /// </summary>
    readonly record struct Row(LevelTheme Theme, int Seed, float Width, float Depth, Plan Plan, int Turn, int Enemies, float Time, bool Vehicles = false);

    /// <summary>Where the player starts, where enemies come from, and the routes they walk, as fractions of the half size.</summary>
    sealed record Plan(Vector2 Player, float Yaw, Vector2[] Enemies, Vector2[][] Routes, Vector2[] Vehicles);

    /// <summary>
    /// Waypoints keep this order in the finished level: here around the four corners, starting at
    /// -X, -Z.
    /// </summary>
    static readonly Vector2[] Loop = { new(-0.58f, -0.55f), new(0.58f, -0.55f), new(0.6f, 0.58f), new(-0.6f, 0.6f) };
    /// <summary>
    /// The first leg runs along Z and the last along X, so the two cross near (0, 0.2).
    /// </summary>
    static readonly Vector2[] Cross = { new(0f, -0.32f), new(0.02f, 0.68f), new(-0.5f, 0.22f), new(0.52f, 0.2f) };
    static readonly Vector2[] VehicleSpots = { new(-0.42f, 0.3f), new(0.4f, -0.22f) };

    // From the south gate, facing the far side where the enemies come from.
    static readonly Plan Gate = new(new(0f, -0.74f), 0f,
        new Vector2[] { new(-0.72f, 0.74f), new(0.72f, 0.72f), new(0.04f, 0.5f), new(-0.8f, 0.08f), new(0.8f, 0.12f), new(0f, 0.86f) },
        new[] { Loop, Cross }, VehicleSpots);

    // From a corner, facing across the diagonal.
    static readonly Plan Corner = new(new(-0.7f, -0.7f), 45f,
        new Vector2[] { new(0.74f, 0.74f), new(0.8f, -0.3f), new(-0.3f, 0.8f), new(0.32f, 0.28f), new(0.82f, 0.34f), new(0.22f, 0.86f) },
        new[] { Loop, Cross }, VehicleSpots);

    // From the middle, with enemies coming from every side: for the later levels.
    static readonly Plan Center = new(new(0f, -0.08f), 0f,
        new Vector2[] { new(-0.76f, 0.76f), new(0.76f, 0.76f), new(0.78f, -0.76f), new(-0.78f, -0.74f), new(0f, 0.84f), new(0f, -0.86f) },
        new[] { Loop, new Vector2[] { new(-0.7f, 0.1f), new(0f, 0.55f), new(0.7f, 0.05f), new(0f, -0.6f) } }, VehicleSpots);

    // From the west side, facing east.
    static readonly Plan Flank = new(new(-0.75f, 0f), 90f,
        new Vector2[] { new(0.74f, -0.72f), new(0.74f, 0.72f), new(0.46f, 0f), new(0.1f, 0.8f), new(0.1f, -0.8f), new(0.86f, 0f) },
        new[] { Loop, Cross }, VehicleSpots);

    /// <summary>
    /// A row's position is its level number, so inserting or reordering rows renumbers every level
    /// after it. Levels 8 and 16 are the ones that get vehicle spots.
    /// </summary>
    static readonly Row[] ClassicRows =
    {
        new(LevelTheme.Yard, 1101, 38, 38, Gate, 0, 3, NoCountdown),
        new(LevelTheme.Yard, 1102, 40, 38, Corner, 0, 4, NoCountdown),
        new(LevelTheme.Streets, 1103, 42, 40, Gate, 2, 5, NoCountdown),
        new(LevelTheme.Warehouse, 1104, 40, 40, Flank, 0, 6, NoCountdown),
        new(LevelTheme.Yard, 1105, 44, 40, Corner, 1, 7, NoCountdown),
        new(LevelTheme.Streets, 1106, 44, 44, Flank, 2, 8, NoCountdown),
        new(LevelTheme.Industrial, 1107, 46, 44, Gate, 1, 9, NoCountdown),
        new(LevelTheme.Streets, 1108, 48, 46, Gate, 0, 10, NoCountdown, Vehicles: true),
        new(LevelTheme.Warehouse, 1109, 44, 44, Corner, 2, 11, NoCountdown),
        new(LevelTheme.Night, 1110, 46, 46, Center, 0, 12, NoCountdown),
        new(LevelTheme.Yard, 1111, 48, 44, Flank, 1, 13, NoCountdown),
        new(LevelTheme.Industrial, 1112, 48, 48, Corner, 3, 14, NoCountdown),
        new(LevelTheme.Streets, 1113, 50, 46, Center, 1, 15, NoCountdown),
        new(LevelTheme.Warehouse, 1114, 48, 48, Gate, 3, 16, NoCountdown),
        new(LevelTheme.Night, 1115, 50, 50, Corner, 0, 17, NoCountdown),
        new(LevelTheme.Industrial, 1116, 52, 50, Gate, 2, 18, NoCountdown, Vehicles: true),
        new(LevelTheme.Streets, 1117, 52, 52, Flank, 3, 19, NoCountdown),
        new(LevelTheme.Warehouse, 1118, 50, 50, Center, 2, 21, NoCountdown),
        new(LevelTheme.Night, 1119, 54, 52, Corner, 1, 23, NoCountdown),
        new(LevelTheme.Industrial, 1120, 56, 54, Center, 3, 25, NoCountdown),
    };

    // The countdown is the Zombie mission: survive it, or reach the quota first.
    static readonly Row[] ZombieRows =
    {
        new(LevelTheme.Night, 2201, 38, 38, Gate, 0, 6, 45),
        new(LevelTheme.Yard, 2202, 40, 40, Corner, 2, 7, 50),
        new(LevelTheme.Night, 2203, 42, 40, Flank, 0, 8, 55),
        new(LevelTheme.Streets, 2204, 42, 42, Gate, 1, 9, 60),
        new(LevelTheme.Yard, 2205, 44, 42, Center, 0, 10, 65),
        new(LevelTheme.Industrial, 2206, 44, 44, Corner, 3, 11, 70),
        new(LevelTheme.Night, 2207, 46, 44, Gate, 2, 12, 75),
        new(LevelTheme.Warehouse, 2208, 44, 44, Flank, 1, 13, 80),
        new(LevelTheme.Yard, 2209, 46, 46, Corner, 0, 14, 85),
        new(LevelTheme.Night, 2210, 48, 46, Center, 1, 15, 90),
        new(LevelTheme.Industrial, 2211, 48, 48, Gate, 3, 16, 95),
        new(LevelTheme.Streets, 2212, 50, 48, Corner, 1, 17, 100),
        new(LevelTheme.Night, 2213, 50, 50, Flank, 2, 18, 105),
        new(LevelTheme.Warehouse, 2214, 48, 48, Center, 3, 19, 110),
        new(LevelTheme.Yard, 2215, 52, 48, Gate, 1, 20, 115),
        new(LevelTheme.Night, 2216, 52, 52, Corner, 2, 22, 120),
        new(LevelTheme.Industrial, 2217, 54, 52, Flank, 0, 24, 130),
        new(LevelTheme.Streets, 2218, 54, 54, Center, 2, 26, 135),
        new(LevelTheme.Night, 2219, 56, 54, Gate, 3, 28, 140),
        new(LevelTheme.Industrial, 2220, 56, 56, Corner, 1, 30, 150),
    };

    static readonly Row[] FreeRows =
    {
        new(LevelTheme.Streets, 3301, 46, 44, Center, 0, 10, NoCountdown),
        new(LevelTheme.Yard, 3302, 46, 46, Center, 1, 12, NoCountdown),
        new(LevelTheme.Warehouse, 3303, 46, 46, Corner, 0, 14, NoCountdown),
        new(LevelTheme.Industrial, 3304, 48, 46, Gate, 2, 16, NoCountdown),
        new(LevelTheme.Night, 3305, 48, 48, Center, 2, 18, NoCountdown),
        new(LevelTheme.Streets, 3306, 50, 48, Flank, 1, 20, NoCountdown),
        new(LevelTheme.Yard, 3307, 50, 50, Corner, 3, 22, NoCountdown),
        new(LevelTheme.Warehouse, 3308, 52, 50, Center, 3, 24, NoCountdown),
        new(LevelTheme.Industrial, 3309, 54, 52, Flank, 2, 27, NoCountdown),
        new(LevelTheme.Night, 3310, 56, 54, Center, 1, 30, NoCountdown),
    };

    /// <summary>
    /// Each list is built once and then shared by all callers. Moved above its rows, it would pass
    /// null to Make and the class would fail to initialise.
    /// </summary>
    public static readonly IReadOnlyList<LevelDefinition> Classic = Make(LevelMode.Classic, ClassicRows);
    public static readonly IReadOnlyList<LevelDefinition> Zombie = Make(LevelMode.Zombie, ZombieRows);
    public static readonly IReadOnlyList<LevelDefinition> Free = Make(LevelMode.Free, FreeRows);

    /// <summary>
    /// Any mode other than Classic or Zombie gets the Free list, so a newly added mode would land
    /// there without an error.
    /// </summary>
    public static IReadOnlyList<LevelDefinition> For(LevelMode mode) => mode switch
    {
        LevelMode.Classic => Classic,
        LevelMode.Zombie => Zombie,
        _ => Free,
    };

    /// <summary>Level n (from 1) of a campaign.</summary>
    public static LevelDefinition Get(LevelMode mode, int number) => For(mode)[number - 1];

    static LevelDefinition[] Make(LevelMode mode, Row[] rows)
    {
        var levels = new LevelDefinition[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            // Arenas are centred on the origin, so a fraction of ±1 lies on the edge: a 46 by 44
            // arena gives half sizes of 23 and 22.
            var half = new Vector2(r.Width / 2f, r.Depth / 2f);
            float turn = r.Turn * 90f;
            Vector3 At(Vector2 f)
            {
                // A quarter turn maps +Z onto +X, the way a yaw of +90 does.
                float a = turn * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
                // Turning comes before scaling, while the arena is still a unit square; the other
                // way round, a quarter turn would swap width and depth and could push points
                // outside an oblong arena. Classic level 7 turns Gate's start (0, -0.74) once to
                // (-0.74, 0), which scales by 23 to x = -17.02.
                var g = new Vector2(f.X * c + f.Y * s, -f.X * s + f.Y * c);
                // Rounding to hundredths also clears the tiny remainder that the cosine of 90
                // degrees leaves in floating point.
                return new Vector3(MathF.Round(g.X * half.X, 2), 0f, MathF.Round(g.Y * half.Y, 2));
            }
            var p = r.Plan;
            // The facing turns with the points, so the player still looks the way the plan
            // intends. The remainder keeps it below 360: Flank's 90 with three quarter turns makes
            // 360, stored as 0. ToArray gives each level point arrays of its own, although the
            // plans share their routes.
            levels[i] = new LevelDefinition(
                mode, i + 1, r.Theme, r.Seed, half,
                At(p.Player), (p.Yaw + turn) % 360f,
                p.Enemies.Select(At).ToArray(),
                p.Routes.Select(route => route.Select(At).ToArray()).ToArray(),
                r.Vehicles ? p.Vehicles.Select(At).ToArray() : Array.Empty<Vector3>(),
                r.Enemies, r.Time);
        }
        return levels;
    }
}
