using System.Globalization;
using Blastline.Ads;
using Blastline.Engine;
using Blastline.Mission;

namespace Blastline.Menus;

/// <summary>A campaign's level grid, and the class-wide operations that mark levels done.</summary>
public sealed class LevelManager : Component
{
    /// <summary>The mode number: 1 Classic, 2 Zombie, 3 Free, 0 before a choice.</summary>
    public static int LevelManagerSceneNumber = 0;

    /// <summary>Levels on this grid; taken from the icons at the first frame.</summary>
    public int TotalNumberOfLevels;
    /// <summary>Where a tap on an open level goes.</summary>
    public string SceneToNavigate = "";
    /// <summary>The level icons in level order; child 1 of each is its lock cover.</summary>
    public SceneObject[] MadIcons = Array.Empty<SceneObject>();
    /// <summary>After the check, the highest playable level.</summary>
    public int NextLevel = 0;

    protected override void OnFirstFrame()
    {
        TotalNumberOfLevels = MadIcons.Length;
        LevelChecker();
    }

    /// <summary>Opens every done level and the one after the highest done, which pulses.</summary>
    public void LevelChecker()
    {
        for (int i = 1; i <= TotalNumberOfLevels; i++)
        {
            // The keys follow the mode chosen, not the grid doing the check.
            string key = LevelManagerSceneNumber == 1 ? StoredKeys.Level(i) : StoredKeys.SecondLevel(i);
            if (SettingsStore.Get(key, 0) == 1)
            {
                LockOf(MadIcons[i - 1]).SetActive(false);
                NextLevel = i;
            }
        }
        if (NextLevel < TotalNumberOfLevels)
        {
            var next = MadIcons[NextLevel];
            var animator = next.GetComponent<Animator>();
            if (animator != null) animator.Enabled = true;
            LockOf(next).SetActive(false);
            NextLevel++;
        }
    }

    /// <summary>A tap on level icon i (from 1): a locked level ignores it.</summary>
    public void MadClick(int i)
    {
        if (LockOf(MadIcons[i - 1]).ActiveSelf) return;
        SettingsStore.Set(LevelManagerSceneNumber == 1 ? StoredKeys.CurrentLevel : StoredKeys.SecondCurrentLevel, i);
        Scenes.Load(SceneToNavigate);
    }

    /// <summary>Marks the chosen Classic level done and banks the mission's kills as cash.</summary>
    public static void LevelCompleted()
    {
        int n = SettingsStore.Get(StoredKeys.CurrentLevel, 0);
        SettingsStore.Set(StoredKeys.Level(n), 1);
        GameHandler.AddScore(GameHandler.NumberOfEnemiesKilled);
    }

    /// <summary>The same for the Zombie campaign.</summary>
    public static void SecondLevelCompleted()
    {
        int n = SettingsStore.Get(StoredKeys.SecondCurrentLevel, 0);
        SettingsStore.Set(StoredKeys.SecondLevel(n), 1);
        GameHandler.AddScore(GameHandler.NumberOfEnemiesKilled);
    }

    /// <summary>Starts the Classic campaign over: this grid's levels only, then a video ad.</summary>
    public void Reset()
    {
        Log.Info(TotalNumberOfLevels.ToString(CultureInfo.InvariantCulture));
        for (int i = 1; i <= TotalNumberOfLevels; i++) SettingsStore.Set(StoredKeys.Level(i), 0);
        Scenes.FindByName(ObjectNames.AdsManager)!.GetComponent<vidraAdManager>()!.ShowAd();
        Scenes.Load(SceneNames.LevelManager);
    }

    /// <summary>Starts the Zombie campaign over: its twenty levels, whatever this grid holds.</summary>
    public void SecondReset()
    {
        TotalNumberOfLevels = 20;
        for (int i = 1; i <= 20; i++) SettingsStore.Set(StoredKeys.SecondLevel(i), 0);
        Scenes.Load(SceneNames.LevelManager);
    }

    /// <summary>Back to the character shop, through an interstitial.</summary>
    public void Back()
    {
        Scenes.FindByName(ObjectNames.AdsManager)!.GetComponent<InterstitialAds>()!.ShowInterstitial();
        Scenes.Load(SceneNames.InappScene);
    }

    static SceneObject LockOf(SceneObject icon) => icon.Transform.GetChild(1).Object;
}
