using Blastline.Engine;

namespace Blastline;

/// <summary>Removes its object when another of its tag is already about. It keeps nothing across loads itself.</summary>
public sealed class DontDestroOnload : Component
{
    protected override void OnCreated()
    {
        if (Scenes.CountWithTag(Object.Tag) >= 2) Scenes.Destroy(Object);
    }
}
