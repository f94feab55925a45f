using Blastline.Engine;

namespace Blastline.Menus;

/// <summary>Switches the selection scene between the mode panel and the level grids.</summary>
public sealed class LevelManagerFunctions : Component
{
    /// <summary>The mode text: "Classic", "Zombie", "Free" or empty.</summary>
    public static string SceneChecker = "";

    /// <summary>The Classic level grid.</summary>
    public SceneObject? FirstL;
    /// <summary>The Zombie level grid.</summary>
    public SceneObject? SecondL;
    /// <summary>The mode buttons.</summary>
    public SceneObject? ButtonSection;
    /// <summary>The level-choice panel.</summary>
    public SceneObject? ChooseLevel;
    /// <summary>The mode-choice panel.</summary>
    public SceneObject? GameMode;
    /// <summary>The back control shown with a level grid.</summary>
    public SceneObject? BackHide;
    /// <summary>The back control shown with the mode panel.</summary>
    public SceneObject? Back;
    /// <summary>Covers the screen while a grid comes up.</summary>
    public SceneObject? BGLevelLoad;

    public const float CoverSeconds = 3f;

    protected override void OnFirstFrame()
    {
        // Coming back from a mission: open the grid of the campaign just played.
        if (SceneChecker == ModeTexts.Zombie)
        {
            ButtonSection!.SetActive(false);
            SecondL!.SetActive(true);
            Back!.SetActive(false);
        }
        if (SceneChecker == ModeTexts.Classic)
        {
            ButtonSection!.SetActive(false);
            FirstL!.SetActive(true);
            Back!.SetActive(false);
        }
        SceneChecker = "";
    }

    protected override void OnLateFrame()
    {
        if (SceneChecker.Length != 0) return;
        GameMode!.SetActive(true);
        ChooseLevel!.SetActive(false);
    }

    public void FirstMode()
    {
        BGLevelLoad!.SetActive(true);
        StartRoutine(load());
        ButtonSection!.SetActive(false);
        LevelManager.LevelManagerSceneNumber = 1;
        ChooseLevel!.SetActive(true);
        GameMode!.SetActive(false);
        FirstL!.SetActive(true);
        BackHide!.SetActive(true);
        Back!.SetActive(false);
        SceneChecker = ModeTexts.Classic;
    }

    public void SecondMode()
    {
        BGLevelLoad!.SetActive(true);
        StartRoutine(load());
        LevelManager.LevelManagerSceneNumber = 2;
        ButtonSection!.SetActive(false);
        ChooseLevel!.SetActive(true);
        GameMode!.SetActive(false);
        SecondL!.SetActive(true);
        BackHide!.SetActive(true);
        Back!.SetActive(false);
        SceneChecker = ModeTexts.Zombie;
    }

    /// <summary>Free has no grid: straight to its play scene.</summary>
    public void ThirdMode()
    {
        LevelManager.LevelManagerSceneNumber = 3;
        Scenes.Load(SceneNames.Free);
        // The load happens after this frame, so the play scene starts with the text already set.
        SceneChecker = ModeTexts.Free;
    }

    /// <summary>From a grid back to the mode panel.</summary>
    public void Back1()
    {
        Scenes.Load(SceneNames.LevelManager);
        SceneChecker = "";
        Object.SetActive(false);
    }

    /// <summary>Marks the Classic level last chosen done.</summary>
    public void NextLevelOpen()
    {
        LevelManager.LevelCompleted();
        Scenes.Load(SceneNames.LevelManager);
    }

    /// <summary>Moves the Zombie level last chosen on by one and marks that one done.</summary>
    public void SecondNextLevelOpen()
    {
        SettingsStore.Set(StoredKeys.SecondCurrentLevel, SettingsStore.Get(StoredKeys.SecondCurrentLevel, 0) + 1);
        LevelManager.SecondLevelCompleted();
        Scenes.Load(SceneNames.LevelManager);
    }

    IEnumerator<Wait?> load()
    {
        yield return Wait.Seconds(CoverSeconds);
        BGLevelLoad!.SetActive(false);
    }
}
