using System.Globalization;

namespace Blastline;

/// <summary>
/// Every key the game keeps in the settings store. Composite keys are a prefix followed
/// directly by a decimal number or an object name, with no separator.
/// </summary>
public static class StoredKeys
{
    public const string TotalScore = "TotalScore";
    public const string TotalMedkits = "TotalMedkits";
    public const string Medikit_Start = "Medikit_Start";
    public const string CurrentLevel = "CurrentLevel";
    public const string SecondCurrentLevel = "SecondCurrentLevel";
    public const string CurrentItemInPlay = "CurrentItemInPlay";
    public const string Tutorial = "Tutorial";
    public const string rated = "rated";

    public const string LevelPrefix = "Level";
    public const string SecondLevelPrefix = "secondLevel";
    public const string ItemPrefix = "item";
    public const string Buy1Prefix = "Buy1";
    public const string Buy2Prefix = "Buy2";
    public const string Buy3Prefix = "Buy3";
    public const string CurrentMeshPrefix = "CurrentMesh";

    /// <summary>Classic level n done: "Level10".</summary>
    public static string Level(int n) => LevelPrefix + Num(n);

    /// <summary>Zombie level n done: "secondLevel7".</summary>
    public static string SecondLevel(int n) => SecondLevelPrefix + Num(n);

    /// <summary>The character whose display model is called name is owned: "itemSoldier".</summary>
    public static string Item(string name) => ItemPrefix + name;

    /// <summary>Skin 1, 2 or 3 of that character bought: "Buy2Soldier".</summary>
    public static string Buy(int skin, string name) => skin switch
    {
        1 => Buy1Prefix + name,
        2 => Buy2Prefix + name,
        3 => Buy3Prefix + name,
        _ => throw new ArgumentOutOfRangeException(nameof(skin), "skins are 1, 2 and 3"),
    };

    /// <summary>Selected skin of the character at carousel index k.</summary>
    public static string CurrentMesh(int k) => CurrentMeshPrefix + Num(k);

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
