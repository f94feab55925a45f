using Blastline.Engine;
using Blastline.Menus;

namespace Blastline.Mission;

/// <summary>Marks the chosen Classic level done and returns to the first scene of the build.</summary>
public sealed class missionComplete : Component
{
    public void LevelComplete()
    {
        LevelManager.LevelCompleted();
        Scenes.Load(0);
    }
}
