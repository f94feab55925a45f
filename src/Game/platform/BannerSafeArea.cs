using System.Numerics;
using Blastline.Engine;

namespace Blastline;

/// <summary>
/// Keeps a top-of-screen element clear of the ad banner: while a banner is up at the top, the
/// element moves down by the banner's height, and back when none is.
/// </summary>
public sealed class BannerSafeArea : Component
{
    /// <summary>Room left between the banner and the element, in reference pixels.</summary>
    public float Gap = 6f;

    UiRect? rect;
    Vector2 home;
    float shift;

    protected override void OnFirstFrame()
    {
        rect = Object.GetComponent<UiRect>();
        if (rect != null) home = rect.AnchoredPosition;
    }

    protected override void OnLateFrame()
    {
        if (rect == null) return;
        float wanted = 0;
        var network = DemoAdNetwork.Of(GameEngine.Current);
        if (network != null)
        {
            var banners = network.Banners;
            for (int i = 0; i < banners.Count; i++)
            {
                var b = banners[i];
                if (!b.IsLoaded || b.IsHidden || b.Position != AdPosition.Top) continue;
                wanted = MathF.Max(wanted, DemoAdLayout.BannerHeight(b.Size) + Gap);
            }
        }
        if (wanted == shift) return;
        shift = wanted;
        rect.AnchoredPosition = home + new Vector2(0, shift);
    }
}
