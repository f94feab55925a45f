namespace Blastline.Engine;

/// <summary>What the engine asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>Opens a web link in the user's browser.</summary>
    void OpenUrl(string url);

    /// <summary>Ends the game after the current frame.</summary>
    void Quit();

    /// <summary>Seconds of idle before the screen may sleep; a negative value: never.</summary>
    int SleepTimeout { get; set; }

    /// <summary>Whether the machine has any network connection up.</summary>
    bool IsNetworkReachable { get; }

    /// <summary>The pointer hidden and held in the window, for aiming with the mouse; false gives it back.</summary>
    bool CursorLocked { get; set; }

    /// <summary>Borderless fullscreen rather than a window; without a window only the wish is kept.</summary>
    bool Fullscreen { get; set; }
}

/// <summary>The platform of a headless run: links are logged, quitting ends the host's loop.</summary>
public sealed class NullPlatform : IPlatform
{
    public readonly List<string> OpenedUrls = new();

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        Log.Info("Open URL: " + url);
    }

    public void Quit()
    {
        var e = GameEngine.Current;
        if (e != null) e.QuitRequested = true;
    }

    public int SleepTimeout { get; set; }

    public bool IsNetworkReachable { get; set; } = true;

    public bool CursorLocked { get; set; }

    public bool Fullscreen { get; set; }
}

/// <summary>Platform operations for components.</summary>
public static class Application
{
    public const int NeverSleep = -1;

    static GameEngine E => GameEngine.Required;

    public static void OpenUrl(string url) => E.Platform.OpenUrl(url);

    public static void Quit()
    {
        Log.Info("Quit");
        E.QuitRequested = true;
        E.Platform.Quit();
    }

    public static int SleepTimeout
    {
        get => E.Platform.SleepTimeout;
        set => E.Platform.SleepTimeout = value;
    }

    public static bool IsNetworkReachable => E.Platform.IsNetworkReachable;

    /// <summary>Hides and holds the pointer while aiming; setting the value it has does nothing.</summary>
    public static bool CursorLocked
    {
        get => E.Platform.CursorLocked;
        set
        {
            if (E.Platform.CursorLocked != value) E.Platform.CursorLocked = value;
        }
    }

    public static int ScreenWidth => E.ScreenWidth;

    public static int ScreenHeight => E.ScreenHeight;
}
