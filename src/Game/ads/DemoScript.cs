using Blastline.Engine;

namespace Blastline.Ads;

/// <summary>Three buttons that call the ad components on "AdsManager" directly (the showcase's ad bench).</summary>
public sealed class DemoScript : Component
{
    public void CallInterstitialAd()
    {
        Scenes.FindByName(ObjectNames.AdsManager)?.GetComponent<InterstitialAds>()?.ShowInterstitial();
    }

    public void CallRewardedAd()
    {
        Scenes.FindByName(ObjectNames.AdsManager)?.GetComponent<RewardedVideo>()?.ShowRewardedVideo();
    }

    public void CallVidraAd()
    {
        Scenes.FindByName(ObjectNames.AdsManager)?.GetComponent<vidraAdManager>()?.ShowAd();
    }
}
