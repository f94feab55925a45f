/*
 * Puts static state of the ads, kit, menu, mission and promo code back to fixed start values in
 * one straight pass. No line reads an old value or depends on the line before it, so the order is
 * free and a second run leaves the same values. In the three promo holders the fetched flag and
 * the data are cleared together, so none stays marked as fetched once its texts and pictures are
 * gone.
 */
using Blastline.Ads;
using Blastline.Kit;
using Blastline.Menus;
using Blastline.Mission;
using Blastline.Promo;

namespace Blastline;

/// <summary>
/// The game's class-wide values (static members of component classes) live for the process
/// run and survive scene loads. This puts every one back to its start value, for start-up
/// and for tests.
/// </summary>
public static class ClassWideValues
{
    /// <summary>
    /// A new static member is not picked up by itself: without a line here its value carries over
    /// into the next test.
    /// </summary>
    public static void ResetAll()
    {
        GameAllFunctions.time_run = false;
        GameAllFunctions.MissionCompleteBool = false;
        GameAllFunctions.MissionFailedBool = false;
        GameAllFunctions.result = false;
        KitFight.State = FightState.Running;
        GameHandler.NumberOfEnemiesKilled = 0;
        // Start values that differ from the type's default, such as 1 here, 2 for missiontime and
        // true for NeedBar, have to be written out; zeroing everything would change them.
        PlayerController.LookScale = 1f;
        PlayerController.LookInverted = false;
        PlayerController.Bindings.Reset();
        ThirdPersonCamera.ShakeEnabled = true;
        level_setting.enemies_count = 0;
        level_setting.missiontime = 2f;
        LevelManager.LevelManagerSceneNumber = 0;
        LevelManagerFunctions.SceneChecker = "";
        inapppurchase.current_item = 0;
        Handling.NeedBar = true;
        story_can_enem_contr.continuehogya = false;
        BannerAd.showBanner = true;
        // Only the reference is dropped; no method of the view is called.
        BannerAd.bannerView = null;

        CallForData.Fetched = false;
        CallForData.InterstitialAdsCP = false;
        CallForData.Banner = 1;
        CallForData.interstitial = 1;
        CallForData.slider = 1;
        CallForData.parseJSON.title = null;
        CallForData.parseJSON.GameName = null;
        CallForData.parseJSON.icon = null;
        CallForData.parseJSON.link = null;
        CallForData.parseJSON.BackImageLink = null;
        CallForData.parseJSON.InterStitialLink = null;
        CallForData.parseJSON.IconImages = null;
        CallForData.parseJSON.BackImages = null;
        CallForData.parseJSON.InterStitialImage = null;

        CrossPromoDataCall.Fetched = false;
        CrossPromoDataCall.InterstitialAdsCP = false;
        CrossPromoDataCall.parseJSON.title = null;
        CrossPromoDataCall.parseJSON.GameName = null;
        CrossPromoDataCall.parseJSON.icon = null;
        CrossPromoDataCall.parseJSON.link = null;
        CrossPromoDataCall.parseJSON.BackImageLink = null;
        CrossPromoDataCall.parseJSON.InterStitialLink = null;
        CrossPromoDataCall.parseJSON.IconImages = null;
        CrossPromoDataCall.parseJSON.BackImages = null;
        CrossPromoDataCall.parseJSON.InterStitialImage = null;

        CallForSliderImages.Fetched = false;
        CallForSliderImages.parseJSON.title = null;
        CallForSliderImages.parseJSON.BackImageLink = null;
        CallForSliderImages.parseJSON.BackImages = null;
    }
}
