/*
 * Builds a play scene by hand and runs the mission controller in it, so mission rules can be
 * tested without the real scene data. The constructor resets the static values, sets the mode,
 * fills the store and loads the play scene for that mode, which calls Build. Build creates the
 * objects, wires them into the handler and the controller, and keeps references in the public
 * fields. Tests then call the controller, make kills and step frames. Much of the mission state is
 * static, so creating a second fixture wipes what the first one left there.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>
/// A small play scene built in the test: the mission controller with its panels and texts,
/// two characters, three levels with spawn points, the ad and music objects.
/// </summary>
public sealed class MissionFixture
{
    public readonly GameEngine Engine;
    /// <summary>
    /// Build assigns these fields on each load of a play scene. After a restart they point at the
    /// new scene's objects, so a reference kept in a local from before is out of date.
    /// </summary>
    public GameAllFunctions Controller = null!;
    public GameHandler Handler = null!;
    public SceneObject[] Characters = null!;
    public SceneObject[] Levels = null!;
    public SceneObject PauseMenu = null!, Won = null!, Lost = null!, Instruction = null!, Controls = null!, TouchSetting = null!;
    public UiText Timer = null!, Score = null!, Target = null!, Medkits = null!;
    public UiText WonScore = null!, WonKills = null!, WonTime = null!, LostScore = null!, LostKills = null!, LostTime = null!;

    /// <summary>Ten levels, as the Free scene needs: quota n + 2 for level n.</summary>
    public readonly int[] Quotas = Enumerable.Range(1, 10).Select(n => n + 2).ToArray();
    readonly float missionTime;

    public MissionFixture(int mode, string modeText, int level = 1, Action<SettingsStore>? store = null, float missionTime = 60f)
    {
        this.missionTime = missionTime;
        // The reset has to come before the two assignments below, because it would put the mode
        // and its text back to their start values.
        ClassWideValues.ResetAll();
        LevelManager.LevelManagerSceneNumber = mode;
        LevelManagerFunctions.SceneChecker = modeText;
        var catalog = new SceneCatalog()
            .Add(SceneNames.MainMenu, () => new SceneObject("menu"))
            .Add(SceneNames.Classic, Build)
            .Add(SceneNames.Zombie, Build)
            .Add(SceneNames.Free, Build)
            .Add(SceneNames.LevelManager, () => new SceneObject("grid"));
        Engine = new GameEngine(catalog);
        // The store is filled after the engine exists and before the scene loads, so the level is
        // there when the scene picks one. The caller's action runs last and can override either
        // level.
        Engine.Settings.SetInt(StoredKeys.CurrentLevel, level);
        Engine.Settings.SetInt(StoredKeys.SecondCurrentLevel, level);
        store?.Invoke(Engine.Settings);
        // Mode 1 is Classic and 2 is Zombie; any other number plays Free.
        string scene = mode == 1 ? SceneNames.Classic : mode == 2 ? SceneNames.Zombie : SceneNames.Free;
        Engine.LoadSceneNow(scene);
    }

    void Build()
    {
        var ads = new SceneObject(ObjectNames.AdsManager);
        ads.AddComponent<vidraAdManager>();
        ads.AddComponent<InterstitialAds>();
        ads.AddComponent<RewardedVideo>();
        var music = new SceneObject(ObjectNames.BackgroundSound).AddComponent<AudioSource>();
        music.Clip = new AudioClip("music", new float[4410]);
        music.Loop = true;

        Characters = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            var c = new SceneObject("Character" + i) { Tag = Tags.Player };
            // Three mesh children match what the skin code addresses by child index.
            for (int k = 0; k < 3; k++) new SceneObject("Mesh" + k, c).AddComponent<MeshRenderer>();
            c.AddComponent<CharacterHealth>();
            c.AddComponent<CharacterHealthHooks>();
            c.AddComponent<Animator>();
            c.AddComponent<Player_Materials>();
            // Characters start hidden, so the one that is active later is the one the game chose.
            c.SetActive(false);
            Characters[i] = c;
        }

        Levels = new SceneObject[Quotas.Length];
        for (int i = 0; i < Levels.Length; i++)
        {
            var levelObject = new SceneObject("Level" + (i + 1));
            var spawn = new SceneObject("Spawn", levelObject);
            // Level n spawns at x = 10n, so the player's position tells which level was used:
            // level 2 gives (20, 0, 5).
            spawn.Transform.Position = new Vector3(10 * (i + 1), 0, 5);
            var ls = levelObject.AddComponent<level_setting>();
            // Level 1 asks for 3 kills, level 2 for 4, and so on up to 12 for level 10.
            ls.enemies = Quotas[i];
            ls.mission_time = missionTime;
            ls.Position = spawn;
            // Hidden like the characters, so that exactly the chosen level ends up active.
            levelObject.SetActive(false);
            Levels[i] = levelObject;
        }

        var canvas = UiCanvas.Create("Canvas").Object;
        // Makes a panel that starts hidden. Controls is created without this helper because it
        // must start visible.
        SceneObject Panel(string name)
        {
            var p = UiRect.Create(name, canvas).Object;
            p.SetActive(false);
            return p;
        }
        UiText Text(string name, SceneObject? parent = null) => UiRect.Create(name, parent ?? canvas).Object.AddComponent<UiText>();
        PauseMenu = Panel("PauseMenu");
        Won = Panel("MissionComplete");
        Lost = Panel("MissionFailed");
        Instruction = Panel("InstructionPanel");
        Controls = UiRect.Create("Controls", canvas).Object;
        TouchSetting = Panel("TouchSetting");
        Timer = Text("Timer");
        Score = Text("Score");
        Target = Text("TargetText");
        Medkits = Text("Medkits");
        WonScore = Text("complete_score", Won);
        WonKills = Text("CompleteEnemiesKilled", Won);
        WonTime = Text("TimeComplete", Won);
        LostScore = Text("fail_score", Lost);
        LostKills = Text("FailEnemiesKilled", Lost);
        LostTime = Text("Timefail", Lost);

        var controllerObject = new SceneObject("GameController");
        Handler = controllerObject.AddComponent<GameHandler>();
        Handler.Player = Characters;
        Handler.Levels = Levels;
        Controller = controllerObject.AddComponent<GameAllFunctions>();
        Controller.Players = Characters;
        Controller.PauseMenu = PauseMenu;
        Controller.MissionComplete = Won;
        Controller.MissionFailed = Lost;
        Controller.InstructionPanel = Instruction;
        Controller.Controls = Controls;
        Controller.TouchSetting = TouchSetting;
        Controller.Timer = Timer;
        Controller.Score = Score;
        Controller.TargetText = Target;
        Controller.Medkits = Medkits;
        Controller.TargetImage = UiRect.Create("TargetImage", Instruction).Object.AddComponent<UiImage>();
        Controller.LevelImages = Enumerable.Range(0, Levels.Length).Select(i => Sprite.Of(new Texture(4, 4), "level" + (i + 1))).ToArray();
        Controller.complete_score = WonScore;
        Controller.CompleteEnemiesKilled = WonKills;
        Controller.TimeComplete = WonTime;
        Controller.fail_score = LostScore;
        Controller.FailEnemiesKilled = LostKills;
        Controller.Timefail = LostTime;
        Controller.MedkitGrey = Panel("MedkitGrey");
        Controller.MedkitRed = Panel("MedkitRed");
        // Classic gets 1; Zombie and Free both get 2.
        Controller.MyLevelNumber = LevelManager.LevelManagerSceneNumber == 1 ? 1 : 2;
    }

    public SceneObject Player => Controller.Player!;

    public int Store(string key) => Engine.Settings.GetInt(key, 0);

    public void Run(float seconds)
    {
        // Rounds up, so any positive time runs at least one frame. Run(0.02f) is 1.2 frames and
        // becomes 2, enough for the tests that wait for a scene change.
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++) Engine.RunFrame(1f / 60f);
    }

    /// <summary>Kills as the death hook makes them: one enemy at a time.</summary>
    public void Kill(int enemies)
    {
        for (int i = 0; i < enemies; i++)
        {
            var enemy = new SceneObject("Enemy") { Tag = Tags.Enemy };
            var health = enemy.AddComponent<CharacterHealth>();
            // The hooks go on before the damage, since they must be there when the enemy dies. No
            // frame runs here: the kills are counted, but the controller reacts only when the
            // caller runs the game.
            enemy.AddComponent<CharacterHealthHooks>();
            health.Damage(1000f);
        }
    }
}
