namespace Blastline.Window;

/// <summary>The window's icon: the pictures shipped in the icons folder beside the executable.</summary>
public static class GameIcon
{
    public const string FolderName = "icons";

    /// <summary>The sizes the window is given; the system picks the one that fits.</summary>
    public static IReadOnlyList<string> Files { get; } =
    [
        Path.Combine(AppContext.BaseDirectory, FolderName, "blastline-64.png"),
        Path.Combine(AppContext.BaseDirectory, FolderName, "blastline-256.png"),
    ];
}
