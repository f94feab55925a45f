using Blastline.Engine;

namespace Blastline;

/// <summary>The rewarded video on "AdsManager". Until the ad network arrives it shows nothing.</summary>
public sealed class RewardedVideo : Component
{
    public void ShowRewardedAd() { }
}
