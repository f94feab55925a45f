using System.Numerics;

namespace Blastline.Engine;

/// <summary>One frame's worth of raw input, filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputSnapshot
{
    public const int KeyCount = 512;
    public const int PadButtonCount = 18;
    public const int PadAxisCount = 6;

    public readonly bool[] Keys = new bool[KeyCount];
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>Pointer position in screen pixels, origin at the top left.</summary>
    public Vector2 Pointer;
    /// <summary>Pointer movement since the last frame; left at NaN, it is worked out from positions.</summary>
    public Vector2 PointerDelta = new(float.NaN);
    public float Wheel;
    public bool PadConnected;
    public readonly bool[] PadButtons = new bool[PadButtonCount];
    public readonly float[] PadAxes = new float[PadAxisCount];
    public bool WindowFocused = true;
    public bool WindowMinimized;

    internal void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other.Keys, Keys, KeyCount);
        Array.Copy(other.MouseButtons, MouseButtons, 3);
        Pointer = other.Pointer;
        PointerDelta = other.PointerDelta;
        Wheel = other.Wheel;
        PadConnected = other.PadConnected;
        Array.Copy(other.PadButtons, PadButtons, PadButtonCount);
        Array.Copy(other.PadAxes, PadAxes, PadAxisCount);
        WindowFocused = other.WindowFocused;
        WindowMinimized = other.WindowMinimized;
    }

    internal void ClearTransient()
    {
        PointerDelta = new Vector2(float.NaN);
        Wheel = 0;
    }
}

/// <summary>Fills the next input snapshot: the window, a test, a script or a bot.</summary>
public interface IInputSource
{
    /// <summary>Called once a frame with the snapshot to fill; it holds the last frame's values.</summary>
    void Poll(InputSnapshot next);
}

/// <summary>Input a test or a script sets by hand; held keys stay held until released.</summary>
public sealed class ScriptedInput : IInputSource
{
    public readonly InputSnapshot State = new();

    public void Press(Key key) => State.Keys[(int)key] = true;

    public void Release(Key key) => State.Keys[(int)key] = false;

    public void MovePointer(Vector2 screen) => State.Pointer = screen;

    public void PressPointer(MouseButton button = MouseButton.Left) => State.MouseButtons[(int)button] = true;

    public void ReleasePointer(MouseButton button = MouseButton.Left) => State.MouseButtons[(int)button] = false;

    public void Poll(InputSnapshot next)
    {
        next.CopyFrom(State);
        State.ClearTransient();
    }
}

/// <summary>This frame's input and the last frame's, for down / pressed / released questions.</summary>
public sealed class InputState
{
    InputSnapshot now = new();
    InputSnapshot before = new();

    public InputSnapshot Now => now;

    public InputSnapshot Before => before;

    /// <summary>Input from something other than the device (a bot) merged in after polling.</summary>
    public event Action<InputSnapshot>? Override;

    internal void BeginFrame(IInputSource? source, int screenWidth, int screenHeight)
    {
        (before, now) = (now, before);
        now.CopyFrom(before);
        now.ClearTransient();
        if (source != null) source.Poll(now);
        else
        {
            Array.Clear(now.Keys);
            Array.Clear(now.MouseButtons);
        }
        Override?.Invoke(now);
        if (float.IsNaN(now.PointerDelta.X)) now.PointerDelta = now.Pointer - before.Pointer;
        _ = screenWidth;
        _ = screenHeight;
    }

    /// <summary>Makes this frame's presses and releases read as no change: they went to something above the game.</summary>
    internal void SwallowEdges()
    {
        Array.Copy(now.Keys, before.Keys, InputSnapshot.KeyCount);
        Array.Copy(now.MouseButtons, before.MouseButtons, now.MouseButtons.Length);
        Array.Copy(now.PadButtons, before.PadButtons, InputSnapshot.PadButtonCount);
        before.PadConnected = now.PadConnected;
    }

    public bool Key(Key key) => now.Keys[(int)key];

    public bool KeyDown(Key key) => now.Keys[(int)key] && !before.Keys[(int)key];

    public bool KeyUp(Key key) => !now.Keys[(int)key] && before.Keys[(int)key];

    public bool Button(MouseButton b) => now.MouseButtons[(int)b];

    public bool ButtonDown(MouseButton b) => now.MouseButtons[(int)b] && !before.MouseButtons[(int)b];

    public bool ButtonUp(MouseButton b) => !now.MouseButtons[(int)b] && before.MouseButtons[(int)b];

    public bool Pad(PadButton b) => now.PadConnected && now.PadButtons[(int)b];

    public bool PadDown(PadButton b) => now.PadConnected && now.PadButtons[(int)b] && !(before.PadConnected && before.PadButtons[(int)b]);

    public float Axis(PadAxis a) => now.PadConnected ? now.PadAxes[(int)a] : 0f;
}

/// <summary>Input questions for components.</summary>
public static class Input
{
    static InputState S => GameEngine.Required.Input;

    public static bool GetKey(Key key) => S.Key(key);

    public static bool GetKeyDown(Key key) => S.KeyDown(key);

    public static bool GetKeyUp(Key key) => S.KeyUp(key);

    public static bool GetMouseButton(MouseButton b) => S.Button(b);

    public static bool GetMouseButtonDown(MouseButton b) => S.ButtonDown(b);

    public static bool GetMouseButtonUp(MouseButton b) => S.ButtonUp(b);

    /// <summary>Pointer position in screen pixels, origin at the top left.</summary>
    public static Vector2 MousePosition => S.Now.Pointer;

    public static Vector2 MouseDelta => S.Now.PointerDelta;

    public static float MouseWheel => S.Now.Wheel;

    public static bool GamepadConnected => S.Now.PadConnected;

    public static bool GetPadButton(PadButton b) => S.Pad(b);

    public static bool GetPadButtonDown(PadButton b) => S.PadDown(b);

    public static float GetPadAxis(PadAxis a) => S.Axis(a);

    public static bool WindowFocused => S.Now.WindowFocused;
}
