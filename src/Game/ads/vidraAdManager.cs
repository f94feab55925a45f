using Blastline.Engine;

namespace Blastline;

/// <summary>The video-ad manager on "AdsManager". Until the ad network arrives it shows nothing.</summary>
public sealed class vidraAdManager : Component
{
    /// <summary>A plain video ad between screens.</summary>
    public void ShowAd() { }

    /// <summary>A rewarded video that pays the generic reward when watched to its end.</summary>
    public void ShowRewardedAd() { }

    /// <summary>A rewarded video that pays one med kit when watched to its end.</summary>
    public void ShowRewardedAd_Medkit() { }
}
