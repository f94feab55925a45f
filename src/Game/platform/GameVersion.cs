using System.Reflection;

namespace Blastline;

/// <summary>
/// The game's version, set once in the build (Directory.Build.props) and read back from the
/// built assembly, so --version, the log and the main menu can never disagree.
/// </summary>
public static class GameVersion
{
    /// <summary>The plain version number, "1.0.0": no build metadata after it.</summary>
    public static string Number { get; } = Plain(
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3));

    /// <summary>What --version prints and the log starts with: "Blastline 1.0.0".</summary>
    public static string Line => GameRunner.AppName + " " + Number;

    /// <summary>The small label in the main menu's corner: "v1.0.0".</summary>
    public static string Label => "v" + Number;

    /// <summary>
    /// The number without what a build may append after a '+' (a commit, say): the build turns
    /// that off, but a packager's own build settings might not.
    /// </summary>
    internal static string Plain(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "0.0.0";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        string number = (plus < 0 ? informational : informational[..plus]).Trim();
        return number.Length > 0 ? number : "0.0.0";
    }
}
