using Blastline.Engine;

namespace Blastline;

/// <summary>The scenes of the build, in build-index order.</summary>
public static class BuildList
{
    public const string Showcase = "Showcase";

    public static SceneCatalog Create() => new SceneCatalog()
        .Add(Showcase, ShowcaseScene.Build);
}
