using System.Numerics;

namespace Blastline;

/// <summary>
/// One level of one campaign. Positions are world metres on the floor (y 0) of a rectangular
/// arena centred on the origin; <see cref="EnemySpawns"/> ends with a decoy, because the
/// spawner never draws the last point.
/// </summary>
public sealed record LevelDefinition(
    LevelMode Mode,
    int Number,
    LevelTheme Theme,
    int Seed,
    Vector2 HalfSize,
    Vector3 PlayerSpawn,
    float PlayerYaw,
    Vector3[] EnemySpawns,
    Vector3[][] PatrolRoutes,
    Vector3[] VehicleSpots,
    int Enemies,
    float MissionTime)
{
    /// <summary>Levels whose vehicles count as kills (Classic 8 and 16).</summary>
    public bool HasVehicles => VehicleSpots.Length > 0;

    public string Name => Mode + " " + Number;
}
