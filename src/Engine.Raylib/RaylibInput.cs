using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Engine.Raylib;

/// <summary>Keyboard, mouse and the first gamepad, read from the window each frame.</summary>
public sealed class RaylibInput : IInputSource
{
    static readonly int[] KeyCodes = BuildKeyCodes();

    /// <summary>Where a held cursor is reported: outside the window, over nothing.</summary>
    public static readonly Vector2 LockedPointer = new(-1f, -1f);

    readonly RaylibPlatform? platform;
    bool wasLocked;
    bool polled;

    public RaylibInput(RaylibPlatform? platform = null) => this.platform = platform;

    // A plain loop: the first frame would otherwise wait for the query's generic code to compile.
    static int[] BuildKeyCodes()
    {
        var keys = Enum.GetValues<Key>();
        var codes = new List<int>(keys.Length);
        foreach (var k in keys)
            if (k != Key.None) codes.Add((int)k);
        return codes.ToArray();
    }

    public void Poll(InputSnapshot next)
    {
        var keys = next.Keys;
        for (int i = 0; i < KeyCodes.Length; i++)
        {
            int code = KeyCodes[i];
            keys[code] = RL.IsKeyDown((KeyboardKey)code);
        }
        next.MouseButtons[0] = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        next.MouseButtons[1] = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        next.MouseButtons[2] = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        // A held cursor has no place the player can see: it is reported off the window, so a shot
        // is never taken for a press on a HUD button or the touch pad under an unseen pointer.
        next.Pointer = platform is { CursorLocked: true } ? LockedPointer : RL.GetMousePosition();
        next.PointerDelta = RL.GetMouseDelta();
        // Holding or freeing the cursor warps it; that jump is not the player turning.
        bool locked = platform is { CursorLocked: true };
        if (locked != wasLocked) next.PointerDelta = Vector2.Zero;
        wasLocked = locked;
        // The first reading measures from the window's corner, not from an earlier pointer.
        if (!polled) next.PointerDelta = Vector2.Zero;
        polled = true;
        next.Wheel = RL.GetMouseWheelMove();
        next.WindowFocused = RL.IsWindowFocused();
        next.WindowMinimized = RL.IsWindowMinimized();

        // Picked up or let go as it is plugged in or out, without a restart.
        next.PadConnected = RL.IsGamepadAvailable(0);
        if (next.PadConnected)
        {
            for (int b = 1; b < InputSnapshot.PadButtonCount; b++)
                next.PadButtons[b] = RL.IsGamepadButtonDown(0, (GamepadButton)b);
            for (int a = 0; a < InputSnapshot.PadAxisCount; a++)
                next.PadAxes[a] = RL.GetGamepadAxisMovement(0, (GamepadAxis)a);
        }
        else
        {
            Array.Clear(next.PadButtons);
            Array.Clear(next.PadAxes);
        }
    }
}
