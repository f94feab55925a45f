using System.Numerics;
using Blastline.AdNetwork;
using Blastline.Engine;

namespace Blastline;

/// <summary>
/// Keeps a top-of-screen element clear of the ad banner: while a banner is up at the top, the
/// element moves down just far enough to sit below it, and back when none is. Elements that
/// belong together share a block top, so they move as one.
/// </summary>
public sealed class BannerSafeArea : Component
{
    /// <summary>Room left between the banner and the element, in reference pixels.</summary>
    public float Gap = 6f;

    /// <summary>Top edge of the element's block in reference pixels; unset, the element's own (top-anchored) offset.</summary>
    public float BlockTop = float.NaN;

    /// <summary>Where there is no room below, the element hides under a banner instead of moving.</summary>
    public bool HideInstead;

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
                if (!b.OnScreen || b.Position != AdPosition.Top) continue;
                float top = float.IsNaN(BlockTop) ? home.Y : BlockTop;
                wanted = MathF.Max(wanted, DemoAdLayout.BannerHeight(b.Size) + Gap - top);
            }
        }
        if (wanted == shift) return;
        shift = wanted;
        if (HideInstead)
        {
            var text = Object.GetComponent<UiText>();
            if (text != null) text.Enabled = shift <= 0;
            return;
        }
        rect.AnchoredPosition = home + new Vector2(0, shift);
    }
}
