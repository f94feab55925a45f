namespace Blastline;

/// <summary>Objects that components find by name, anew at each use.</summary>
public static class ObjectNames
{
    /// <summary>Carries the video-ad, interstitial and rewarded-video components.</summary>
    public const string AdsManager = "AdsManager";
    /// <summary>Carries the house cross-ad component.</summary>
    public const string Interstitial = "Interstitial";
    /// <summary>Carries the background music's audio source.</summary>
    public const string BackgroundSound = "BackgroundSound";
    /// <summary>The cross-promotion icon button.</summary>
    public const string CPButton = "CPButton";
}

/// <summary>Tags that components search by.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string particle_Obj_1 = "particle_Obj_1";
    public const string particle_Obj_2 = "particle_Obj_2";
    public const string follow_me = "follow_me";
    /// <summary>The music object's own tag: one of it plays on across every scene.</summary>
    public const string Music = "Music";
    /// <summary>The rotating cross-promotion icon button.</summary>
    public const string CPButton = "CPButton";
}

/// <summary>The mode texts held in <c>LevelManagerFunctions.SceneChecker</c>.</summary>
public static class ModeTexts
{
    public const string Classic = "Classic";
    public const string Zombie = "Zombie";
    public const string Free = "Free";
}
