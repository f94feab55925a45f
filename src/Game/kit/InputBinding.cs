using System.Globalization;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// One key or one mouse button. A modifier stands for both of its keys: a binding to Shift
/// answers the left and the right one alike, and is kept as the left one.
/// </summary>
public readonly record struct InputBinding
{
    InputBinding(Key key, MouseButton? mouse)
    {
        Key = key;
        Mouse = mouse;
    }

    /// <summary>The key, or <see cref="Key.None"/> for a mouse button.</summary>
    public Key Key { get; }

    /// <summary>The mouse button, or null for a key.</summary>
    public MouseButton? Mouse { get; }

    public bool IsMouse => Mouse != null;

    public bool IsNone => Key == Key.None && Mouse == null;

    public static InputBinding Of(Key key) => new(Canonical(key), null);

    public static InputBinding Of(MouseButton button) => new(Key.None, button);

    /// <summary>The left one of a pair of modifier keys; any other key as it is.</summary>
    public static Key Canonical(Key key) => key switch
    {
        Key.RightShift => Key.LeftShift,
        Key.RightControl => Key.LeftControl,
        Key.RightAlt => Key.LeftAlt,
        Key.RightSuper => Key.LeftSuper,
        _ => key,
    };

    /// <summary>The other key of a modifier pair, else none.</summary>
    public static Key Twin(Key key) => key switch
    {
        Key.LeftShift => Key.RightShift,
        Key.LeftControl => Key.RightControl,
        Key.LeftAlt => Key.RightAlt,
        Key.LeftSuper => Key.RightSuper,
        _ => Key.None,
    };

    /// <summary>Held this frame.</summary>
    public bool Held()
    {
        if (Mouse is MouseButton b) return Input.GetMouseButton(b);
        if (Key == Key.None) return false;
        var twin = Twin(Key);
        return Input.GetKey(Key) || (twin != Key.None && Input.GetKey(twin));
    }

    /// <summary>Went down this frame.</summary>
    public bool WentDown()
    {
        if (Mouse is MouseButton b) return Input.GetMouseButtonDown(b);
        if (Key == Key.None) return false;
        var twin = Twin(Key);
        return Input.GetKeyDown(Key) || (twin != Key.None && Input.GetKeyDown(twin));
    }

    /// <summary>Holds or lets go of this key or button in a frame's input, as a bot playing through the device does.</summary>
    public void Set(InputSnapshot input, bool down)
    {
        if (Mouse is MouseButton b) input.MouseButtons[(int)b] = down;
        else if (Key != Key.None) input.Keys[(int)Key] = down;
    }

    /// <summary>What the player reads: "W", "Shift", "Left mouse".</summary>
    public string Name => Mouse switch
    {
        MouseButton.Left => "Left mouse",
        MouseButton.Right => "Right mouse",
        MouseButton.Middle => "Middle mouse",
        _ => KeyName(Key),
    };

    /// <summary>How options.json spells it: the key's own name ("W", "LeftShift") or "MouseLeft".</summary>
    public string FileName => Mouse is MouseButton b ? "Mouse" + b.ToString() : Key.ToString();

    public override string ToString() => Name;

    /// <summary>Reads a name as <see cref="FileName"/> writes it (any case); numbers and lists of names are not names.</summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        binding = default;
        if (string.IsNullOrEmpty(text) || text.Length > 20) return false;
        foreach (var b in Enum.GetValues<MouseButton>())
        {
            if (string.Equals(text, "Mouse" + b.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                binding = Of(b);
                return true;
            }
        }
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k != Key.None && string.Equals(text, k.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                binding = Of(k);
                return true;
            }
        }
        return false;
    }

    /// <summary>A key's name as its key cap shows it.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "",
        Key.Escape => "Esc",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.LeftSuper or Key.RightSuper => "Super",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.Backslash => "\\",
        Key.RightBracket => "]",
        Key.Grave => "`",
        >= Key.Zero and <= Key.Nine => ((int)(key - Key.Zero)).ToString(CultureInfo.InvariantCulture),
        >= Key.Kp0 and <= Key.Kp9 => "Num " + ((int)(key - Key.Kp0)).ToString(CultureInfo.InvariantCulture),
        Key.KpDecimal => "Num .",
        Key.KpDivide => "Num /",
        Key.KpMultiply => "Num *",
        Key.KpSubtract => "Num -",
        Key.KpAdd => "Num +",
        Key.KpEnter => "Num Enter",
        Key.KpEqual => "Num =",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.CapsLock => "Caps Lock",
        Key.ScrollLock => "Scroll Lock",
        Key.NumLock => "Num Lock",
        Key.PrintScreen => "Print",
        Key.Backspace => "Backspace",
        Key.Menu => "Menu",
        _ => key.ToString(),
    };
}
