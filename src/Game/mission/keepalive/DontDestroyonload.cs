using Blastline.Engine;

namespace Blastline;

/// <summary>Keeps its object through scene loads, with no check for copies.</summary>
public sealed class DontDestroyonload : Component
{
    protected override void OnFirstFrame() => Scenes.KeepAcrossLoads(Object);
}
