using Blastline.Engine;

namespace Blastline;

/// <summary>The scenes of the build, in build-index order.</summary>
public static class BuildList
{
    public const string Showcase = "Showcase";

    public static SceneCatalog Create() => new SceneCatalog()
        .Add(Showcase, ShowcaseScene.Build)
        .Add(SceneNames.Classic, PlayScene.BuildClassic)
        .Add(SceneNames.Zombie, PlayScene.BuildZombie)
        .Add(SceneNames.Free, PlayScene.BuildFree)
        // The menus are not built yet: home and next level come back to the yard.
        .Add(SceneNames.MainMenu, ShowcaseScene.Build)
        .Add(SceneNames.LevelManager, LevelManagerScene.Build)
        .Add(SceneNames.Loading, LoadingScene.Build);
}
