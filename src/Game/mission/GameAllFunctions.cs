using Blastline.Engine;

namespace Blastline;

/// <summary>The mission controller of a play scene.</summary>
public sealed class GameAllFunctions : Component
{
    /// <summary>The mission clock runs.</summary>
    public static bool time_run = false;
    /// <summary>A win is pending.</summary>
    public static bool MissionCompleteBool = false;
    /// <summary>A loss is pending.</summary>
    public static bool MissionFailedBool = false;
    /// <summary>The mission has ended.</summary>
    public static bool result = false;
}
