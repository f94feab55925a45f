using Blastline.Engine;
using Blastline.Kit;

namespace Blastline.Mission;

/// <summary>Switches on the next group of enemies once the watched one is gone from the minimap.</summary>
public sealed class NextEnemy : Component
{
    public SceneObject? Current;
    public SceneObject? Next, Next1, Next2, Next3, Next4;

    protected override void OnFrame()
    {
        if (KitFight.Held) return;
        // A destroyed enemy takes its marker with it, which reads as an empty target too.
        var marker = Current == null || Current.IsDestroying ? null : Current.GetComponent<MinimapMarker>();
        if (marker?.TrackedTarget != null) return;
        Next?.SetActive(true);
        Next1?.SetActive(true);
        Next2?.SetActive(true);
        Next3?.SetActive(true);
        Next4?.SetActive(true);
    }
}
