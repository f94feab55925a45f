using Blastline.Engine;

namespace Blastline;

/// <summary>A campaign's level grid, and the class-wide operations that mark levels done.</summary>
public sealed class LevelManager : Component
{
    /// <summary>The mode number: 1 Classic, 2 Zombie, 3 Free, 0 before a choice.</summary>
    public static int LevelManagerSceneNumber = 0;

    static SettingsStore Store => GameEngine.Current!.Settings;

    /// <summary>Marks the chosen Classic level done and banks the mission's kills as cash.</summary>
    public static void LevelCompleted()
    {
        int n = Store.GetInt(StoredKeys.CurrentLevel, 0);
        Store.SetInt(StoredKeys.Level(n), 1);
        GameHandler.AddScore(GameHandler.NumberOfEnemiesKilled);
    }

    /// <summary>The same for the Zombie campaign.</summary>
    public static void SecondLevelCompleted()
    {
        int n = Store.GetInt(StoredKeys.SecondCurrentLevel, 0);
        Store.SetInt(StoredKeys.SecondLevel(n), 1);
        GameHandler.AddScore(GameHandler.NumberOfEnemiesKilled);
    }
}
