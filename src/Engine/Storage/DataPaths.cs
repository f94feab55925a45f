namespace Blastline.Engine;

/// <summary>The desktop systems whose data folders differ; other Unix desktops keep theirs as Linux does.</summary>
public enum DesktopSystem { Linux, Windows, MacOS }

/// <summary>Where a game keeps its settings and log on this machine, under its own name.</summary>
public static class DataPaths
{
    /// <summary>The system this process runs on, as the data folder sees it.</summary>
    public static DesktopSystem Current
        => OperatingSystem.IsWindows() ? DesktopSystem.Windows
        : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS
        : DesktopSystem.Linux;

    /// <summary>
    /// %APPDATA%\(name) on Windows; ~/Library/Application Support/(name) on macOS; elsewhere
    /// $XDG_DATA_HOME/(name in lower case), else ~/.local/share/(name in lower case). The
    /// command line's --data-dir overrides this.
    /// </summary>
    public static string Default(string appName)
        => Default(appName, Current, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The folder for the given system, from its environment and the user's home folder (used
    /// where HOME or APPDATA is unset). Joined with that system's own separator, so the answer
    /// is the same whichever machine asks.
    /// </summary>
    internal static string Default(string appName, DesktopSystem system, Func<string, string?> env, string home)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        switch (system)
        {
            case DesktopSystem.Windows:
                string? appData = env("APPDATA");
                return string.IsNullOrEmpty(appData)
                    ? Join('\\', home, "AppData", "Roaming", appName)
                    : Join('\\', appData, appName);
            case DesktopSystem.MacOS:
                // The place macOS gives applications' own files, named as the application is.
                return Join('/', Home(env, home), "Library", "Application Support", appName);
            default:
                // Unix folders under the data home are lower case by custom.
                string folder = appName.ToLowerInvariant();
                // The XDG rules say a relative value is to be ignored.
                string? xdg = env("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && xdg.StartsWith('/')) return Join('/', xdg, folder);
                return Join('/', Home(env, home), ".local", "share", folder);
        }
    }

    static string Home(Func<string, string?> env, string home)
    {
        string? h = env("HOME");
        return string.IsNullOrEmpty(h) ? home : h;
    }

    static string Join(char separator, string first, params string[] rest)
    {
        var path = new System.Text.StringBuilder(first.TrimEnd('/', separator));
        foreach (string part in rest) path.Append(separator).Append(part);
        return path.ToString();
    }
}
