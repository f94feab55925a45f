using Blastline.Engine;

namespace Blastline;

/// <summary>Activates the chosen level and character and owns the mission's kill counter.</summary>
public sealed class GameHandler : Component
{
    /// <summary>Kills in the current mission.</summary>
    public static int NumberOfEnemiesKilled = 0;
}
