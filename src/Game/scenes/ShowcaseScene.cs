using Blastline.Engine;

namespace Blastline;

/// <summary>A yard that shows what the engine draws, until the main menu takes its place.</summary>
public static class ShowcaseScene
{
    public static void Build()
    {
        new SceneObject("Yard");
    }
}
