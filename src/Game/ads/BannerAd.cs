using Blastline.AdNetwork;
using Blastline.Engine;
using Blastline.Promo;

namespace Blastline.Ads;

/// <summary>Puts the standard banner at the top of the screen, while the run and the catalogue allow one.</summary>
public sealed class BannerAd : Component
{
    /// <summary>The banner's ad unit.</summary>
    public string adUnitId = "";

    /// <summary>The application id the SDK is initialised with.</summary>
    public string Appid = "";

    /// <summary>A banner may still be requested in this run; cleared on the way home, to the rate page or out of the shop.</summary>
    public static bool showBanner = true;

    /// <summary>The banner view made last; none is ever taken down.</summary>
    public static BannerView? bannerView = null;

    protected override void OnFirstFrame()
    {
        MobileAds.Initialize(Appid);
        if (showBanner && CallForData.Banner == 1) RequestBanner();
    }

    public void RequestBanner()
    {
        bannerView = new BannerView(adUnitId, AdSize.Banner, AdPosition.Top);
        var request = new AdRequest.Builder().Build();
        bannerView.LoadAd(request);
    }
}
