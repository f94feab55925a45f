using Blastline.Engine;

namespace Blastline;

/// <summary>The banner at the top of the screen.</summary>
public sealed class BannerAd : Component
{
    /// <summary>A banner may still be requested in this run.</summary>
    public static bool showBanner = true;
    /// <summary>The banner in use, if any.</summary>
    public static object? bannerView = null;
}
