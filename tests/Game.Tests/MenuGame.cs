/*
 * Runs the real game from a chosen scene, mode and set of stored values, without any pointer. The
 * constructor builds the engine, loads the scene and runs one frame. After that, tests step time
 * themselves, press buttons by calling them directly, and look up active objects by name.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The real game in process, headless, from a chosen scene with a chosen store.</summary>
public sealed class MenuGame
{
    public readonly GameEngine Engine;

    public MenuGame(string scene, int mode = 0, params (string Key, int Value)[] sets)
    {
        var options = new LaunchOptions
        {
            Mode = mode,
            Scene = scene,
            Seed = 5,
            Sets = sets.Select(s => new KeyValuePair<string, int>(s.Key, s.Value)).ToArray(),
        };
        Engine = GameRunner.CreateEngine(options, null, out int index);
        Engine.LoadSceneNow(Engine.Catalog.NameAt(index));
        Frames(1);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(1f / 60f);
    }

    /// <summary>
    /// Rounds to the nearest frame: 0.02 seconds is 1.2, so one frame runs, and 0.005 seconds runs
    /// none.
    /// </summary>
    public void Run(float seconds) => Frames((int)MathF.Round(seconds * 60));

    public bool RunUntil(Func<bool> done, float seconds)
    {
        // Testing before each frame means a condition that already holds runs nothing. The return
        // line tests once more, after the last frame.
        for (int i = 0; i < seconds * 60 && !done(); i++) Engine.RunFrame(1f / 60f);
        return done();
    }

    public string Scene => Engine.ActiveSceneName;

    public SceneObject Find(string name) => Scenes.FindByName(name) ?? throw new Xunit.Sdk.XunitException("no active object " + name);

    public bool Active(string name) => Scenes.FindByName(name) != null;

    /// <summary>
    /// Calls the button itself and runs no frame, so the caller must step the game before reading
    /// effects that need one.
    /// </summary>
    public void Click(string name) => Find(name).GetComponent<UiButton>()!.Click();

    public int Store(string key) => Engine.Settings.GetInt(key, 0);

    public LevelManagerFunctions Functions => Find("LevelManagerFunctions").GetComponent<LevelManagerFunctions>()!;

    public LevelManager Grid(string name) => Find(name).GetComponent<LevelManager>()!;
}
