using System.Numerics;
using Blastline.Ads;
using Blastline.Engine;

namespace Blastline;

/// <summary>Objects every scene carries: the ad components' holder and the one music object.</summary>
public static class SceneCommon
{
    /// <summary>Cash a fully watched rewarded video in the shop pays.</summary>
    public const int ShopVideoReward = 150;

    /// <summary>"AdsManager" with the ad components the scene's buttons call, and the house ad they fall back on.</summary>
    public static SceneObject AdsManager()
    {
        var settings = GameConfig.Current;
        var ads = new SceneObject(ObjectNames.AdsManager);
        var video = ads.AddComponent<vidraAdManager>();
        video.VidraAdId = settings.VidraAdId;
        video.RewardPlayerPreference = StoredKeys.TotalScore;
        video.AmountOfReward = ShopVideoReward;
        ads.AddComponent<InterstitialAds>().AdUnitId = settings.InterstitialAdUnitId;
        ads.AddComponent<RewardedVideo>().AdUnit = settings.RewardedAdUnit;
        HouseAd();
        return ads;
    }

    /// <summary>The banner at the top of the menus and the shop, with the SDK's start-up.</summary>
    public static SceneObject Banner()
    {
        var settings = GameConfig.Current;
        var banner = new SceneObject("Banner");
        var ad = banner.AddComponent<BannerAd>();
        ad.adUnitId = settings.BannerAdUnitId;
        ad.Appid = settings.Appid;
        banner.AddComponent<StartInitilaze>();
        return banner;
    }

    /// <summary>
    /// "Interstitial": the house ad for one of our other games, on its own canvas above the
    /// scene's UI. The panel and its close button start hidden.
    /// </summary>
    public static Varno_Ads HouseAd()
    {
        var canvas = UiKit.Canvas(ObjectNames.Interstitial, 50).Object;
        var ads = canvas.AddComponent<Varno_Ads>();

        var panel = UiRect.Create("InterstitialPanel", canvas).Stretch().Object;
        var back = panel.AddComponent<UiImage>();
        back.Color = new ColorF(0.03f, 0.04f, 0.07f, 1f); // nothing of the screen beneath shows through

        UiKit.Label("AdBadge", panel, "OUR GAMES", 20f, UiTextAlign.Left, UiKit.SubtleText, bold: true)
            .Object.GetComponent<UiRect>()!.Place(new Vector2(0, 0), new Vector2(28, 22), new Vector2(300, 30));

        var frame = UiKit.Panel("PictureFrame", panel, new ColorF(1, 1, 1, 0.06f), 20f);
        frame.Object.GetComponent<UiRect>()!.Center(new Vector2(872, 494), new Vector2(0, -52));
        var picture = UiRect.Create("MainImage", frame.Object).Stretch(16f).Object.AddComponent<UiImage>();
        picture.PreserveAspect = true;
        picture.CornerRadius = 12f;

        // Name and install button line up with the picture's edges.
        var name = UiKit.Label("Name", panel, "", 40f, UiTextAlign.Left, UiKit.TextColor, bold: true);
        name.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1), new Vector2(-136, -112), new Vector2(600, 52));
        UiKit.Label("NameNote", panel, "FREE  ·  ANOTHER GAME FROM OUR STUDIO", 18f, UiTextAlign.Left, UiKit.SubtleText)
            .Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1), new Vector2(-136, -80), new Vector2(600, 28));
        var install = UiKit.Button("InstallNow", panel, "INSTALL", UiKit.Good, 30f);
        install.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1), new Vector2(316, -84), new Vector2(240, 72));
        install.OnClick.AddListener(ads.InstallNow);
        // The keys reach the store only when the player walks to it on purpose.
        install.FirstFocus = false;

        var cross = UiKit.Button("CrossButton", panel, "✕", UiKit.Danger, 30f);
        cross.Object.GetComponent<UiRect>()!.Place(new Vector2(1, 0), new Vector2(-28, 22), new Vector2(60, 60));
        cross.OnClick.AddListener(ads.Cross);
        // Esc and the pad's B close it once it shows, as they close the network's ads.
        KeyHint.Add(cross, Key.Escape, PadButton.FaceRight);
        cross.Object.SetActive(false);

        ads.MainImage = picture;
        ads.Name = name;
        ads.interstitialPanel = panel;
        ads.CrossButton = cross.Object;
        panel.SetActive(false);
        return ads;
    }

    /// <summary>
    /// "BackgroundSound" with the music loop. The first one of a run is kept across scene
    /// loads; the copy each later scene brings finds it by tag and removes itself, so the
    /// music plays on unbroken.
    /// </summary>
    public static AudioSource Music()
    {
        var music = new SceneObject(ObjectNames.BackgroundSound) { Tag = Tags.Music }.AddComponent<AudioSource>();
        music.Clip = GameAudio.Music;
        music.Loop = true;
        music.Volume = 0.6f;
        music.Channel = AudioChannel.Music;
        music.Object.AddComponent<Dontdestroyonload_music>();
        music.Object.AddComponent<MinimisedMusic>();
        return music;
    }
}
