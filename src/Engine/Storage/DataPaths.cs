namespace Blastline.Engine;

/// <summary>Where a game keeps its settings and log on this machine, under its own name.</summary>
public static class DataPaths
{
    /// <summary>
    /// %APPDATA%\(name) on Windows; elsewhere $XDG_DATA_HOME/(name in lower case), else
    /// ~/.local/share/(name in lower case). The command line's --data-dir overrides this.
    /// </summary>
    public static string Default(string appName)
        => Default(appName, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Default(string appName, Func<string, string?> env, bool windows, string home)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        if (windows)
        {
            string? appData = env("APPDATA");
            if (string.IsNullOrEmpty(appData)) appData = Path.Combine(home, "AppData", "Roaming");
            return Path.Combine(appData, appName);
        }
        // Unix folders under the data home are lower case by custom.
        string folder = appName.ToLowerInvariant();
        // The XDG rules say a relative value is to be ignored.
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, folder);
        string? h = env("HOME");
        if (string.IsNullOrEmpty(h)) h = home;
        return Path.Combine(h, ".local", "share", folder);
    }
}
