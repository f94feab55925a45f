using Blastline.Engine;

namespace Blastline;

/// <summary>Starts a mission straight away: the mode as its button would choose it, and the campaign's next level.</summary>
public static class QuickPlay
{
    public static void Start(int mode)
    {
        GameRunner.ChooseMode(mode);
        if (mode == 1) SettingsStore.Set(StoredKeys.CurrentLevel, NextLevel(StoredKeys.Level, LevelCatalog.ClassicCount));
        if (mode == 2) SettingsStore.Set(StoredKeys.SecondCurrentLevel, NextLevel(StoredKeys.SecondLevel, LevelCatalog.ZombieCount));
        Scenes.Load(mode == 1 ? SceneNames.Classic : mode == 2 ? SceneNames.Zombie : SceneNames.Free);
    }

    /// <summary>The level after the highest one done, or the last level when all are done.</summary>
    static int NextLevel(Func<int, string> key, int count)
    {
        int highest = 0;
        for (int n = 1; n <= count; n++)
            if (SettingsStore.Get(key(n), 0) == 1) highest = n;
        return Math.Min(count, highest + 1);
    }
}
