using Blastline.Engine;

namespace Blastline;

/// <summary>One on each level object: places the player and publishes the quota and mission time.</summary>
public sealed class level_setting : Component
{
    /// <summary>The kill quota of the active level.</summary>
    public static int enemies_count = 0;
    /// <summary>Time left in a Zombie mission, seconds.</summary>
    public static float missiontime = 2f;
}
