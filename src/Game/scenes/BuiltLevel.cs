using Blastline.Engine;

namespace Blastline;

/// <summary>
/// A level as built in a scene: the references the play-scene assembler wires into
/// <c>level_setting</c> (SpawnPoint), <c>EnemyInstentiate</c> (EnemySpawns, last one a decoy)
/// and <c>Patrolligpoints</c> (Waypoints, or one route of PatrolRoutes).
/// </summary>
public sealed record BuiltLevel(
    LevelDefinition Definition,
    LevelLayout Layout,
    LevelLook Look,
    SceneObject Root,
    Transform SpawnPoint,
    Transform[] EnemySpawns,
    SceneObject[] Waypoints,
    SceneObject[][] PatrolRoutes,
    Transform[] VehicleSpots);
