using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Engine.Raylib;

/// <summary>The desktop machine: links open in the browser, quitting closes the window.</summary>
public sealed class RaylibPlatform : IPlatform
{
    public bool QuitAsked { get; private set; }

    readonly UrlOpener opener = UrlOpener.ForThisMachine();

    /// <summary>Only web links leave the game, to the desktop's opener; the frame does not wait for it.</summary>
    public void OpenUrl(string url) => opener.Open(url);

    public void Quit() => QuitAsked = true;

    /// <summary>A desktop screen is not dimmed by the game; the value is kept for those who ask.</summary>
    public int SleepTimeout { get; set; }

    public bool IsNetworkReachable => Reachability.AnyInterfaceUp();

    bool cursorLocked;

    public bool CursorLocked
    {
        get => cursorLocked;
        set
        {
            if (cursorLocked == value) return;
            cursorLocked = value;
            if (!RL.IsWindowReady()) return;
            if (value) RL.DisableCursor();
            else RL.EnableCursor();
        }
    }

    /// <summary>Borderless fullscreen, as players expect it of a desktop game; nothing happens before the window is open.</summary>
    public bool Fullscreen
    {
        get => RL.IsWindowReady() && RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (!RL.IsWindowReady() || value == Fullscreen) return;
            RL.ToggleBorderlessWindowed();
        }
    }
}
