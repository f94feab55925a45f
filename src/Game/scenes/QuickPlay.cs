using Blastline.Engine;

namespace Blastline;

/// <summary>Starts a mission straight away: the mode as its button would choose it, and the campaign's next level.</summary>
public static class QuickPlay
{
    public static void Start(int mode)
    {
        GameRunner.ChooseMode(mode);
        var store = GameEngine.Current!.Settings;
        if (mode == 1) store.SetInt(StoredKeys.CurrentLevel, NextLevel(store, StoredKeys.Level, LevelCatalog.ClassicCount));
        if (mode == 2) store.SetInt(StoredKeys.SecondCurrentLevel, NextLevel(store, StoredKeys.SecondLevel, LevelCatalog.ZombieCount));
        Scenes.Load(mode == 1 ? SceneNames.Classic : mode == 2 ? SceneNames.Zombie : SceneNames.Free);
    }

    /// <summary>The level after the highest one done, or the last level when all are done.</summary>
    static int NextLevel(SettingsStore store, Func<int, string> key, int count)
    {
        int highest = 0;
        for (int n = 1; n <= count; n++)
            if (store.GetInt(key(n), 0) == 1) highest = n;
        return Math.Min(count, highest + 1);
    }
}
