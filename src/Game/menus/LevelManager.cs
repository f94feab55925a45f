using Blastline.Engine;

namespace Blastline;

/// <summary>A campaign's level grid, and the class-wide operations that mark levels done.</summary>
public sealed class LevelManager : Component
{
    /// <summary>The mode number: 1 Classic, 2 Zombie, 3 Free, 0 before a choice.</summary>
    public static int LevelManagerSceneNumber = 0;
}
