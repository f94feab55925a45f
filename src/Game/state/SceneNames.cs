namespace Blastline;

/// <summary>The scenes of the game, loaded by name.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string InappScene = "InappScene";
    public const string LevelManager = "LevelManager";
    /// <summary>The loading screen with the tutorial window, between a level tap and its mission.</summary>
    public const string Loading = "Loading";
    /// <summary>The Classic play scene.</summary>
    public const string Classic = "1";
    /// <summary>The Zombie play scene.</summary>
    public const string Zombie = "2";
    /// <summary>The Free play scene.</summary>
    public const string Free = "3";
}
