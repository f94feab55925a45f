namespace Blastline.Engine;

/// <summary>What a path request found.</summary>
public enum NavPathStatus
{
    /// <summary>No path: the start has no walkable cell anywhere near.</summary>
    None,

    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the nearest reachable cell.</summary>
    Partial,
}
