using Blastline.Engine;

namespace Blastline.Menus;

/// <summary>
/// The loading screen before a Classic or Zombie mission: the tutorial window on the very
/// first visit, then three seconds, then the play scene of the chosen mode.
/// </summary>
public sealed class loading_handler : Component
{
    /// <summary>The tutorial window with its skip button.</summary>
    public SceneObject? TutorialWindow;

    public const float WaitSeconds = 3f;

    protected override void OnFirstFrame()
    {
        if (SettingsStore.Get(StoredKeys.Tutorial, 0) == 0)
        {
            // Stays up for as long as the player reads.
            TutorialWindow!.SetActive(true);
            return;
        }
        StartLoad();
    }

    /// <summary>The tutorial's skip button: never shown again.</summary>
    public void SkipButton()
    {
        SettingsStore.Set(StoredKeys.Tutorial, 1);
        TutorialWindow!.SetActive(false);
        StartLoad();
    }

    void StartLoad() => StartRoutine(LevelManager.LevelManagerSceneNumber == 1 ? scene_1() : scene_2());

    IEnumerator<Wait?> scene_1()
    {
        yield return Wait.Seconds(WaitSeconds);
        Scenes.Load(SceneNames.Classic);
    }

    IEnumerator<Wait?> scene_2()
    {
        yield return Wait.Seconds(WaitSeconds);
        Scenes.Load(SceneNames.Zombie);
    }
}
