using Blastline.Engine;

namespace Blastline;

/// <summary>
/// The music object's keep-alive: the copy that comes with a newly loaded scene finds the one
/// that survived under the same tag and removes itself, so the music plays on unbroken.
/// </summary>
public sealed class Dontdestroyonload_music : Component
{
    protected override void OnCreated()
    {
        if (Scenes.CountWithTag(Object.Tag) >= 2) Scenes.Destroy(Object);
    }

    protected override void OnFirstFrame() => Scenes.KeepAcrossLoads(Object);
}
