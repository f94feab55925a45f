namespace Blastline.Engine;

/// <summary>Where the game keeps its settings and log on this machine.</summary>
public static class DataPaths
{
    /// <summary>
    /// %APPDATA%\Blastline on Windows; elsewhere $XDG_DATA_HOME/blastline, else
    /// ~/.local/share/blastline. The command line's --data-dir overrides this.
    /// </summary>
    public static string Default()
        => Default(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Default(Func<string, string?> env, bool windows, string home)
    {
        if (windows)
        {
            string? appData = env("APPDATA");
            if (string.IsNullOrEmpty(appData)) appData = Path.Combine(home, "AppData", "Roaming");
            return Path.Combine(appData, "Blastline");
        }
        // The XDG rules say a relative value is to be ignored.
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "blastline");
        string? h = env("HOME");
        if (string.IsNullOrEmpty(h)) h = home;
        return Path.Combine(h, ".local", "share", "blastline");
    }
}
