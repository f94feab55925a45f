/*
 * Drives an engine one frame at a time from scripted pointer input, so UI tests can work in screen
 * pixels. The constructor sets the screen size and input source before it makes the canvas. The
 * pointer helpers first write the input state and then run a frame, which is when the engine reads
 * it.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

/// <summary>A fresh engine with scripted input and one canvas, for UI tests.</summary>
internal sealed class UiFixture
{
    public readonly GameEngine Engine = new();
    public readonly ScriptedInput Input = new();
    public readonly UiCanvas Canvas;

    public UiFixture(int width = 1280, int height = 720)
    {
        Engine.ScreenWidth = width;
        Engine.ScreenHeight = height;
        Engine.InputSource = Input;
        Canvas = UiCanvas.Create();
    }

    /// <summary>
    /// One step of a sixtieth of a second, so ten calls make a sixth of a second of engine time.
    /// </summary>
    public void Frame() => Engine.RunFrame(1f / 60f);

    public void Move(float x, float y)
    {
        Input.MovePointer(new Vector2(x, y));
        Frame();
    }

    public void Press(float x, float y)
    {
        Input.MovePointer(new Vector2(x, y));
        Input.PressPointer();
        Frame();
    }

    public void Release(float x, float y)
    {
        Input.MovePointer(new Vector2(x, y));
        Input.ReleasePointer();
        Frame();
    }

    /// <summary>
    /// Takes two frames: the press and the release are each seen in a frame of their own.
    /// </summary>
    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Wheel(float x, float y, float notches)
    {
        Input.MovePointer(new Vector2(x, y));
        Input.State.Wheel = notches;
        Frame();
    }

    /// <summary>A button with an image at a rect of its parent (the canvas by default); clicks are counted.</summary>
    public (UiButton Button, Counter Clicks) Button(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        // The rect is relative to the parent, so under an object at (100, 100) an x of 0 is 100 on
        // the canvas.
        var rect = UiRect.Create(name, parent ?? Canvas.Object).SetRect(x, y, w, h);
        rect.Object.AddComponent<UiImage>();
        var button = rect.Object.AddComponent<UiButton>();
        var counter = new Counter();
        button.OnClick.AddListener(() => counter.Count++);
        return (button, counter);
    }

    public UiImage Panel(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var rect = UiRect.Create(name, parent ?? Canvas.Object).SetRect(x, y, w, h);
        return rect.Object.AddComponent<UiImage>();
    }
}

/// <summary>
/// A class, so the click listener and the test that holds the returned tuple share one count.
/// </summary>
internal sealed class Counter
{
    public int Count;
}
