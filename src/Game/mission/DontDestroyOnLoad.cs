using Blastline.Engine;

namespace Blastline.Mission;

/// <summary>
/// One object of its tag across every scene: a second one arriving with a new scene removes
/// itself, the first is kept through loads.
/// </summary>
public sealed class DontDestroyOnLoad : Component
{
    protected override void OnCreated()
    {
        if (Scenes.CountWithTag(Object.Tag) >= 2) Scenes.Destroy(Object);
    }

    protected override void OnFirstFrame() => Scenes.KeepAcrossLoads(Object);
}
