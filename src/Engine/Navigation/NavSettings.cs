using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// How the navigation grid is built. An obstacle is a live, non-trigger collider whose layer
/// is not in <see cref="ExcludedLayers"/>, that is not on a moving character (an object with a
/// <see cref="NavAgent"/> or <see cref="CharacterMotor"/> on it or above it), and that reaches
/// into the band from <see cref="StepHeight"/> to <see cref="AgentHeight"/> above the floor.
/// Cells whose centre comes within <see cref="AgentRadius"/> of an obstacle are blocked.
/// </summary>
public sealed class NavSettings
{
    /// <summary>Cell edge length in metres (grown when the area would need more than <see cref="MaxCells"/>).</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Height of the walking plane; agents keep their feet on it.</summary>
    public float FloorY { get; set; }

    /// <summary>Clearance kept from obstacles.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Anything entirely above this height over the floor (ceilings, bridges) does not block.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Anything not rising above this height over the floor (floor slabs, kerbs) does not block.</summary>
    public float StepHeight { get; set; } = 0.3f;

    /// <summary>Layers whose colliders never block.</summary>
    public int ExcludedLayers { get; set; }

    /// <summary>Upper bound on the number of cells.</summary>
    public int MaxCells { get; set; } = 512 * 512;

    /// <summary>
    /// The XZ area to cover (min and max corners as X, Z); by default the bounds of every
    /// solid collider of the scene.
    /// </summary>
    public (Vector2 Min, Vector2 Max)? Area { get; set; }
}
