using RL = Raylib_cs.Raylib;

namespace Blastline.Engine.Raylib;

/// <summary>The desktop machine: links open in the browser, quitting closes the window.</summary>
public sealed class RaylibPlatform : IPlatform
{
    public bool QuitAsked { get; private set; }

    public void OpenUrl(string url)
    {
        // Only web links leave the game; anything else could start a program.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error("Refusing to open a link that is not a web address: " + url);
            return;
        }
        Log.Info("Open URL: " + uri.AbsoluteUri);
        RL.OpenURL(uri.AbsoluteUri);
    }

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
}
