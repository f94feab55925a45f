using Blastline.AdNetwork;
using Blastline.Engine;

namespace Blastline.Ads;

/// <summary>
/// Keeps one mobile-ads interstitial loaded and shows it on request, on "AdsManager"; with
/// none loaded, the house interstitial on "Interstitial" gets the request.
/// </summary>
public sealed class InterstitialAds : Component
{
    /// <summary>The interstitial's ad unit.</summary>
    public string AdUnitId = "";

    /// <summary>The interstitial loaded or loading now; a fresh one after every show.</summary>
    public InterstitialAd? interstitial;

    protected override void OnFirstFrame()
    {
        RequestInterstitial();
    }

    public void RequestInterstitial()
    {
        interstitial = new InterstitialAd(AdUnitId);
        var request = new AdRequest.Builder().Build();
        interstitial.LoadAd(request);
    }

    public void ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            // The next one loads while this one is on screen.
            RequestInterstitial();
            return;
        }
        Scenes.FindByName(ObjectNames.Interstitial)?.GetComponent<Varno_Ads>()?.ShowInterstitial();
    }
}
