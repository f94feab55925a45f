/*
 * Compares name constants and key-building methods with literal text, one test case per row of a
 * table. The literals are written out rather than taken from the constants, so renaming a value in
 * the code fails here even when its callers still agree with each other. A deliberate change to a
 * stored key needs its row changed too, and data saved under the old key would no longer be found
 * by the new one.
 */
namespace Blastline.Game.Tests;

/// <summary>
/// The stored keys, scene names, object names, tags and mode texts are what stored files and
/// scenes agree on: every other test uses the names through the code, so they are pinned here.
/// </summary>
public class StateNameTests
{
    /// <summary>
    /// Key builders are pinned by sample: Buy(2, "Soldier") puts the number before the name and
    /// gives "Buy2Soldier". Case counts, as in "secondLevel12" beside "SecondCurrentLevel".
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { StoredKeys.TotalScore, "TotalScore" },
        { StoredKeys.TotalMedkits, "TotalMedkits" },
        { StoredKeys.Medikit_Start, "Medikit_Start" },
        { StoredKeys.CurrentLevel, "CurrentLevel" },
        { StoredKeys.SecondCurrentLevel, "SecondCurrentLevel" },
        { StoredKeys.CurrentItemInPlay, "CurrentItemInPlay" },
        { StoredKeys.Tutorial, "Tutorial" },
        { StoredKeys.rated, "rated" },
        { StoredKeys.Level(3), "Level3" },
        { StoredKeys.SecondLevel(12), "secondLevel12" },
        { StoredKeys.Item("Soldier"), "itemSoldier" },
        { StoredKeys.Buy(1, "Soldier"), "Buy1Soldier" },
        { StoredKeys.Buy(2, "Soldier"), "Buy2Soldier" },
        { StoredKeys.Buy(3, "Soldier"), "Buy3Soldier" },
        { StoredKeys.CurrentMesh(6), "CurrentMesh6" },
        { SceneNames.MainMenu, "MainMenu" },
        { SceneNames.InappScene, "InappScene" },
        { SceneNames.LevelManager, "LevelManager" },
        { SceneNames.Classic, "1" },
        { SceneNames.Zombie, "2" },
        { SceneNames.Free, "3" },
        { ObjectNames.AdsManager, "AdsManager" },
        { ObjectNames.Interstitial, "Interstitial" },
        { ObjectNames.BackgroundSound, "BackgroundSound" },
        { ObjectNames.CPButton, "CPButton" },
        { Tags.Player, "Player" },
        { Tags.Enemy, "Enemy" },
        { Tags.particle_Obj_1, "particle_Obj_1" },
        { Tags.particle_Obj_2, "particle_Obj_2" },
        { Tags.follow_me, "follow_me" },
        { ModeTexts.Classic, "Classic" },
        { ModeTexts.Zombie, "Zombie" },
        { ModeTexts.Free, "Free" },
    };

    /// <summary>
    /// Rows run as separate cases, so a failure points at the one name that changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void NamesAreTheOnesStoredFilesAndScenesUse(string name, string expected) => Assert.Equal(expected, name);
}
