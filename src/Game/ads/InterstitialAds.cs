using Blastline.Engine;

namespace Blastline;

/// <summary>The interstitial ad on "AdsManager". Until the ad network arrives it shows nothing.</summary>
public sealed class InterstitialAds : Component
{
    public void ShowInterstitial() { }
}
