using System.Globalization;
using Blastline.Engine;
using Blastline.Kit;
using Blastline.Menus;

namespace Blastline.Mission;

/// <summary>
/// Activates the chosen level and the chosen character in its skin, applies the touch and
/// volume sliders, and owns the mission's kill counter.
/// </summary>
public sealed class GameHandler : Component
{
    /// <summary>Kills in the current mission.</summary>
    public static int NumberOfEnemiesKilled = 0;

    /// <summary>The playable characters in carousel order.</summary>
    public SceneObject[] Player = Array.Empty<SceneObject>();
    /// <summary>The levels of this scene: element n−1 is level n.</summary>
    public SceneObject[] Levels = Array.Empty<SceneObject>();
    public SceneObject? TouchPad;
    public UiSlider? TouchSetting;
    public UiSlider? VolumeSetting;

    /// <summary>Level activation, before any first frame of the scene.</summary>
    protected override void OnCreated()
    {
        KeepStoredChoiceInRange();
        if (LevelManager.LevelManagerSceneNumber == 1)
        {
            Log.Info("Scene 1 Level");
            Levels[SettingsStore.Get(StoredKeys.CurrentLevel, 0) - 1].SetActive(true);
        }
        if (LevelManagerFunctions.SceneChecker == ModeTexts.Free)
        {
            Levels[GameRandom.Range(0, 10)].SetActive(true);
        }
        if (LevelManager.LevelManagerSceneNumber == 2)
        {
            Log.Info("Scene 2 Level");
            Levels[SettingsStore.Get(StoredKeys.SecondCurrentLevel, 0) - 1].SetActive(true);
        }
    }

    /// <summary>
    /// A level or character the scene does not have (a hand-edited file, a command line with no
    /// level chosen) would leave an empty scene that ends at once: play level 1 with the first
    /// fighter instead, and say so once. Every reader after this sees the mended value.
    /// </summary>
    void KeepStoredChoiceInRange()
    {
        if (LevelManager.LevelManagerSceneNumber == 1) KeepInRange(StoredKeys.CurrentLevel, 1, Levels.Length, 1);
        if (LevelManager.LevelManagerSceneNumber == 2) KeepInRange(StoredKeys.SecondCurrentLevel, 1, Levels.Length, 1);
        KeepInRange(StoredKeys.CurrentItemInPlay, 0, Player.Length - 1, 0);
    }

    static void KeepInRange(string key, int first, int last, int fallback)
    {
        int value = SettingsStore.Get(key, 0);
        if (last < first || (value >= first && value <= last)) return; // nothing to choose from yet
        Log.Info("WARNING: stored " + key + " = " + value.ToString(CultureInfo.InvariantCulture)
            + " is not in this scene; playing " + fallback.ToString(CultureInfo.InvariantCulture) + " instead");
        SettingsStore.Set(key, fallback);
    }

    /// <summary>Character setup.</summary>
    protected override void OnFirstFrame()
    {
        Player[SettingsStore.Get(StoredKeys.CurrentItemInPlay, 0)].SetActive(true);
        setPlayerMaterial();
        Transform.SetParent(null);
        GameTime.Scale = 1f;
    }

    /// <summary>Dresses the character played in the skin chosen for it in the shop.</summary>
    public void setPlayerMaterial()
    {
        int c = SettingsStore.Get(StoredKeys.CurrentItemInPlay, 0);
        // The skin is the one stored for the character played (the shop may have shown
        // another one last, and its skin must not end up on this character).
        string key = StoredKeys.CurrentMesh(c);
        var character = Player[c];
        var m = character.GetComponent<Player_Materials>()!;
        for (int skin = 1; skin <= 3; skin++)
        {
            if (SettingsStore.Get(key, 0) != skin) continue;
            int i = skin - 1;
            if (c == 4)
            {
                Mesh(character, 0).Material = m.body[i];
                Mesh(character, 1).Material = m.legs[i];
                Mesh(character, 2).Material = m.head[i];
            }
            else if (c == 5)
            {
                var renderer = Mesh(character, 0);
                var list = renderer.Materials;
                list[0] = m.head[i];
                list[1] = m.body[i];
                renderer.Materials = list;
            }
            else
            {
                Mesh(character, 0).Material = m.body[i];
            }
            break;
        }
    }

    static MeshRenderer Mesh(SceneObject character, int child) => character.Transform.GetChild(child).Object.GetComponent<MeshRenderer>()!;

    /// <summary>Slider application, every frame.</summary>
    protected override void OnFrame()
    {
        if (TouchPad != null && TouchSetting != null)
        {
            var pad = TouchPad.GetComponent<TouchPad>();
            if (pad != null) pad.Smoothing = TouchSetting.Value;
        }
        if (VolumeSetting != null)
        {
            var music = Scenes.FindByName(ObjectNames.BackgroundSound)?.GetComponent<AudioSource>();
            if (music != null) music.Volume = VolumeSetting.Value;
        }
    }

    /// <summary>Raises the win flag when the kills equal the level's quota.</summary>
    public static void CheckMissionStatus()
    {
        if (level_setting.enemies_count == NumberOfEnemiesKilled) GameAllFunctions.MissionCompleteBool = true;
    }

    /// <summary>Banks kills as cash, 30 a kill.</summary>
    public static void AddScore(int NumberOfEnemiesKilled)
    {
        SettingsStore.Add(StoredKeys.TotalScore, (long)NumberOfEnemiesKilled * GameAllFunctions.CashPerKill);
    }
}
