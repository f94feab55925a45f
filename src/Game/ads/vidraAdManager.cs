using Blastline.AdNetwork;
using Blastline.Engine;

namespace Blastline.Ads;

/// <summary>
/// The front door to full-screen video ads, on "AdsManager": a plain video between screens
/// (handing the request down the ad chain when none is ready), and rewarded videos that pay
/// the player when watched to their end.
/// </summary>
public sealed class vidraAdManager : Component
{
    /// <summary>The game's id with the video-ads service.</summary>
    public string VidraAdId = "";

    /// <summary>The stored key a finished generic rewarded video pays into.</summary>
    public string RewardPlayerPreference = "";

    /// <summary>What a finished generic rewarded video adds under that key.</summary>
    public int AmountOfReward;

    protected override void OnFirstFrame()
    {
        VideoAds.Initialize(VidraAdId, false);
    }

    /// <summary>A plain video; with none ready, the rest of the chain gets the request.</summary>
    public void ShowAd()
    {
        if (VideoAds.IsReady())
        {
            VideoAds.Show();
            return;
        }
        Scenes.FindByName(ObjectNames.AdsManager)?.GetComponent<RewardedVideo>()?.ShowRewardedVideo();
    }

    /// <summary>A rewarded video that pays <see cref="AmountOfReward"/>; nothing at all when none is ready.</summary>
    public void ShowRewardedAd()
    {
        if (!VideoAds.IsReady(VideoAds.RewardedPlacement)) return;
        VideoAds.Show(VideoAds.RewardedPlacement, new ShowOptions { resultCallback = HandleShowResult });
    }

    /// <summary>A rewarded video that pays one med kit; nothing at all when none is ready.</summary>
    public void ShowRewardedAd_Medkit()
    {
        if (!VideoAds.IsReady(VideoAds.RewardedPlacement)) return;
        VideoAds.Show(VideoAds.RewardedPlacement, new ShowOptions { resultCallback = HandleShowResult_Medkit });
    }

    public void HandleShowResult(ShowResult result)
    {
        if (!Report(result)) return;
        SettingsStore.Add(RewardPlayerPreference, AmountOfReward);
    }

    public void HandleShowResult_Medkit(ShowResult result)
    {
        if (!Report(result)) return;
        SettingsStore.Add(StoredKeys.TotalMedkits, 1);
    }

    /// <summary>Logs how the video ended; true when it was watched to its end.</summary>
    static bool Report(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                return true;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                return false;
            case ShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                return false;
            default:
                return false;
        }
    }

    public bool CheckVidraVideo() => VideoAds.IsReady();

    public bool CheckVidraRewardedVideo() => VideoAds.IsReady(VideoAds.RewardedPlacement);
}
