using Blastline.Engine;

namespace Blastline;

/// <summary>Switches the selection scene between the mode panel and the level grids.</summary>
public sealed class LevelManagerFunctions : Component
{
    /// <summary>The mode text: "Classic", "Zombie", "Free" or empty.</summary>
    public static string SceneChecker = "";
}
