using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>
/// The real game in process, headless, from a chosen scene: the mode, the stored values, the
/// seed, and optionally the demo ad network, scripted input or the autoplay bot, then a few
/// frames at 60 a second. A test states only what its case needs.
/// </summary>
public sealed class HeadlessGame
{
    public readonly GameEngine Engine;
    public AutoplayBot? Bot;
    readonly ScriptedInput? input;
    readonly DemoAdNetwork? ads;

    /// <param name="scene">The scene the game starts from.</param>
    /// <param name="sets">Stored values written before the first scene loads.</param>
    /// <param name="input">Feeds the engine from <see cref="Input"/> instead of no device at all.</param>
    /// <param name="ads">Attaches the demo ad network with these settings; <paramref name="fill"/> decides which loads fill.</param>
    /// <param name="width">The screen size in pixels, when it matters (0 keeps the engine's own).</param>
    /// <param name="load">False leaves loading to the test, for a road through other scenes first.</param>
    /// <param name="autoplay">Attaches the autoplay bot once the scene is loaded.</param>
    /// <param name="frames">Frames run once the scene is loaded.</param>
    /// <param name="dataDir">The data folder (settings.json, options.json), as the game keeps them; null: in memory.</param>
    public HeadlessGame(string scene, int mode = 0, int seed = 5, IEnumerable<(string Key, int Value)>? sets = null,
        bool input = false, DemoAdNetworkOptions? ads = null, Func<string, bool>? fill = null,
        int width = 0, int height = 0, bool load = true, bool autoplay = false, int frames = 0, string? dataDir = null)
    {
        var options = new LaunchOptions
        {
            Mode = mode,
            Scene = scene,
            Seed = seed,
            Sets = (sets ?? []).Select(s => new KeyValuePair<string, int>(s.Key, s.Value)).ToArray(),
        };
        Engine = GameRunner.CreateEngine(options, dataDir, out int index, out var playerOptions);
        Options = playerOptions;
        if (width > 0) Engine.ScreenWidth = width;
        if (height > 0) Engine.ScreenHeight = height;
        if (input)
        {
            this.input = new ScriptedInput();
            Engine.InputSource = this.input;
        }
        if (ads != null)
        {
            this.ads = DemoAdNetwork.Attach(Engine, ads);
            if (fill != null) this.ads.FillRule = fill;
        }
        if (!load) return;
        Engine.LoadSceneNow(Engine.Catalog.NameAt(index));
        if (autoplay) Bot = AutoplayBot.Attach(Engine);
        Frames(frames);
    }

    /// <summary>From a menu scene as a player first sees it: one frame drawn.</summary>
    public static HeadlessGame Menu(string scene, int mode = 0, params (string Key, int Value)[] sets)
        => new(scene, mode, seed: 5, sets: sets, frames: 1);

    /// <summary>From a scene played through the pointer and keys, as a player would.</summary>
    public static HeadlessGame ByPointer(string scene, params (string Key, int Value)[] sets)
        => new(scene, seed: 3, sets: sets, input: true);

    /// <summary>The player's options and their file (in memory without a data folder).</summary>
    public OptionsFile Options { get; }

    public ScriptedInput Input => input ?? throw new Xunit.Sdk.XunitException("the game was started without scripted input");

    public DemoAdNetwork Ads => ads ?? throw new Xunit.Sdk.XunitException("the game was started without the ad network");

    public NullPlatform Platform => (NullPlatform)Engine.Platform;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(1f / 60f);
    }

    public void Run(double seconds) => Frames((int)Math.Round(seconds * 60));

    /// <summary>Runs until the condition holds or the time is up; whether it holds.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++) Engine.RunFrame(1f / 60f);
        return done();
    }

    /// <summary>Runs while checking a condition every frame; false at the first frame it fails.</summary>
    public bool Holds(Func<bool> always, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            Engine.RunFrame(1f / 60f);
            if (!always()) return false;
        }
        return true;
    }

    public string Scene => Engine.ActiveSceneName;

    public SceneObject Find(string name) => Scenes.FindByName(name) ?? throw new Xunit.Sdk.XunitException("no active object " + name);

    public bool Active(string name) => Scenes.FindByName(name) != null;

    public T On<T>(string name) where T : Component => Find(name).GetComponent<T>()!;

    /// <summary>Where the object sits, in the UI's reference pixels.</summary>
    public RectF Rect(string name) => On<UiRect>(name).ReferenceRect;

    /// <summary>The button's own click, then <paramref name="frames"/> frames for what it starts.</summary>
    public void Click(string name, int frames = 0)
    {
        On<UiButton>(name).Click();
        Frames(frames);
    }

    /// <summary>Pointer to the middle of the object, press, release: only a live, uncovered button reacts.</summary>
    public void ClickWithPointer(string name)
    {
        Input.MovePointer(On<UiRect>(name).ReferenceRect.Center);
        Frames(1);
        Input.PressPointer();
        Frames(1);
        Input.ReleasePointer();
        Frames(1);
    }

    public string Text(string name) => On<UiText>(name).Text;

    /// <summary>The menu component of that type on the menu or shop canvas.</summary>
    public static T Find<T>() where T : Component
    {
        foreach (var obj in new[] { "Canvas", "Shop" })
        {
            var c = Scenes.FindByName(obj)?.GetComponent<T>();
            if (c != null) return c;
        }
        throw new Xunit.Sdk.XunitException("no " + typeof(T).Name);
    }

    /// <summary>A stored value; <paramref name="missing"/> when the key was never written.</summary>
    public int Store(string key, int missing = 0) => Engine.Settings.GetInt(key, missing);

    public SceneObject Player => Scenes.FindWithTag(Tags.Player)!;

    public int Enemies => Scenes.CountWithTag(Tags.Enemy);
}
