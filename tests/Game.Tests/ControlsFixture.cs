using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>Takes what the touch controls hand the player.</summary>
internal sealed class FakeSink : Component, IPlayerInputSink
{
    public Vector2 Move;
    public Vector2 Look;
    public bool Fire;
    public int Pushes;

    public Vector2 ExtraMove { set { Move = value; Pushes++; } }
    public Vector2 ExtraLook { set => Look = value; }
    public bool ExtraFire { set => Fire = value; }
}

/// <summary>A fresh engine with scripted input, a canvas, a player with a fake sink, and the controls and map built.</summary>
internal sealed class ControlsFixture : IDisposable
{
    public readonly GameEngine Engine = new();
    public readonly ScriptedInput Input = new();
    public readonly UiCanvas Canvas;
    public readonly SceneObject Player;
    public readonly FakeSink Sink;

    public ControlsFixture()
    {
        GameAllFunctions.result = false;
        Engine.InputSource = Input;
        Canvas = UiCanvas.Create("Hud");
        Player = new SceneObject("Player") { Tag = Tags.Player };
        Sink = Player.AddComponent<FakeSink>();
    }

    public void Frame(float dt = 1f / 60f) => Engine.RunFrame(dt);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Press(Vector2 at)
    {
        Input.MovePointer(at);
        Input.PressPointer();
        Frame();
    }

    public void Move(Vector2 to)
    {
        Input.MovePointer(to);
        Frame();
    }

    public void Release()
    {
        Input.ReleasePointer();
        Frame();
    }

    /// <summary>The middle of an element in screen pixels (the reference space at 1280x720).</summary>
    public static Vector2 CentreOf(SceneObject obj) => obj.GetComponent<UiRect>()!.ReferenceRect.Center;

    public void Dispose() => GameAllFunctions.result = false;
}
