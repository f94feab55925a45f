/*
 * Pairs each scene name with the method that builds it, in a catalogue made afresh on every call.
 */
using Blastline.Engine;

namespace Blastline;

/// <summary>The scenes of the build, in build-index order: the main menu first.</summary>
public static class BuildList
{
    public const string Showcase = "Showcase";

    /// <summary>
    /// Build indices follow the order of these calls, so inserting or moving an entry shifts the
    /// scenes after it.
    /// </summary>
    public static SceneCatalog Create() => new SceneCatalog()
        .Add(SceneNames.MainMenu, MainMenuScene.Build)
        .Add(SceneNames.InappScene, InappScene.Build)
        .Add(SceneNames.LevelManager, LevelManagerScene.Build)
        .Add(SceneNames.Classic, PlayScene.BuildClassic)
        .Add(SceneNames.Zombie, PlayScene.BuildZombie)
        .Add(SceneNames.Free, PlayScene.BuildFree)
        .Add(SceneNames.Loading, LoadingScene.Build)
        .Add(Showcase, ShowcaseScene.Build);
}
