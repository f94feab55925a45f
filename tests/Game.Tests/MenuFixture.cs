/*
 * Starts the real game engine on a named scene and plays it one fixed sixtieth of a second at a
 * time through scripted pointer input. The constructor builds the engine, puts the scripted input
 * in place and only then loads the scene. Pointer methods change the input and then run a frame,
 * since the game sees a change only when a frame runs. Results are read back from active objects,
 * stored integers and the platform object.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The real game from a named scene, headless, played through the pointer as a player would.</summary>
internal sealed class MenuFixture
{
    public readonly GameEngine Engine;
    public readonly ScriptedInput Input = new();

    public MenuFixture(string scene, params (string Key, int Value)[] sets)
    {
        var options = new LaunchOptions
        {
            Scene = scene,
            Seed = 3,
            Sets = sets.Select(s => new KeyValuePair<string, int>(s.Key, s.Value)).ToArray(),
        };
        Engine = GameRunner.CreateEngine(options, null, out int index);
        Engine.InputSource = Input;
        Engine.LoadSceneNow(Engine.Catalog.NameAt(index));
    }

    public void Frame() => Engine.RunFrame(1f / 60f);

    public void Run(float seconds)
    {
        // The int counter is compared with a float, so a part frame counts as a whole one: 0.51
        // seconds is 30.6, which gives 31 frames.
        for (int i = 0; i < seconds * 60; i++) Frame();
    }

    public bool RunUntil(Func<bool> done, float seconds)
    {
        // The condition is tested before each frame, so one that already holds costs no frame. The
        // last call catches a condition met by the final frame. It can be called twice in a row,
        // so it must not change anything.
        for (int i = 0; i < seconds * 60 && !done(); i++) Frame();
        return done();
    }

    /// <summary>Pointer to the middle of the object, press, release: only a live, uncovered button reacts.</summary>
    public void Click(string name)
    {
        var obj = Scenes.FindByName(name) ?? throw new InvalidOperationException("no active object named " + name);
        // Move, press and release each get a frame of their own, so the button meets them as
        // separate steps.
        Input.MovePointer(obj.GetComponent<UiRect>()!.ReferenceRect.Center);
        Frame();
        Input.PressPointer();
        Frame();
        Input.ReleasePointer();
        Frame();
    }

    /// <summary>
    /// Moves and presses within one frame, and leaves the pointer down until PointerUp. Calls to
    /// PointerTo in between make a drag.
    /// </summary>
    public void PointerDown(Vector2 at)
    {
        Input.MovePointer(at);
        Input.PressPointer();
        Frame();
    }

    public void PointerTo(Vector2 at)
    {
        Input.MovePointer(at);
        Frame();
    }

    public void PointerUp()
    {
        Input.ReleasePointer();
        Frame();
    }

    public bool Active(string name) => Scenes.FindByName(name) != null;

    public string Text(string name) => Scenes.FindByName(name)!.GetComponent<UiText>()!.Text;

    public int Store(string key) => Engine.Settings.GetInt(key, 0);

    public NullPlatform Platform => (NullPlatform)Engine.Platform;

    public static T Find<T>() where T : Component
    {
        // Canvas is tried first, so it wins when both objects carry the component.
        foreach (var obj in new[] { "Canvas", "Shop" })
        {
            var c = Scenes.FindByName(obj)?.GetComponent<T>();
            if (c != null) return c;
        }
        throw new InvalidOperationException("no " + typeof(T).Name);
    }
}
