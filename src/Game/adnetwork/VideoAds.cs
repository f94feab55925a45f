using Blastline.Engine;

namespace Blastline.AdNetwork;

/// <summary>How a video of the video-ads service ended, as its result callback hears it.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>What a show of the video-ads service reports back to.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback { get; set; }
}

/// <summary>
/// The video-ads service: initialise with the game's id, ask whether a placement has a video
/// ready, show it with a result callback. Placements: the default one (no id) plays a video
/// that may be skipped; "rewardedVideo" plays one meant to be watched to its end.
/// </summary>
public static class VideoAds
{
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    static VideoAdsService Service => DemoAdNetwork.Current.VideoService;

    public static void Initialize(string gameId, bool testMode) => Service.Initialize(gameId, testMode);

    public static bool IsReady() => Service.IsReady(null);

    public static bool IsReady(string? placementId) => Service.IsReady(placementId);

    public static void Show() => Service.Show(null, null);

    public static void Show(string? placementId) => Service.Show(placementId, null);

    public static void Show(string? placementId, ShowOptions? options) => Service.Show(placementId, options);
}

/// <summary>The demo network's video-ads service: one video per placement, loaded ahead of time.</summary>
public sealed class VideoAdsService
{
    /// <summary>A placement whose load came back empty tries again after this long.</summary>
    public const double RetrySeconds = 10;

    readonly DemoAdNetwork network;
    readonly Placement[] placements;

    internal VideoAdsService(DemoAdNetwork network)
    {
        this.network = network;
        placements = new[]
        {
            new Placement(VideoAds.DefaultPlacement, DemoAdKind.Video),
            new Placement(VideoAds.RewardedPlacement, DemoAdKind.RewardedVideo),
        };
    }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Starts loading every placement that has nothing ready; again on every scene that initialises
    /// it. The demo network serves every game id alike, and its ads are always test ads.
    /// </summary>
    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        foreach (var p in placements) LoadIfIdle(p);
    }

    public bool IsReady(string? placementId)
    {
        var p = Find(placementId);
        return IsInitialized && p != null && p.Ready;
    }

    public void Show(string? placementId, ShowOptions? options)
    {
        var callback = options?.resultCallback;
        var p = Find(placementId);
        if (!IsInitialized || p == null || !p.Ready || network.Showing != null)
        {
            Failed(callback);
            return;
        }
        if (network.RollShowFailure())
        {
            // The video would not play: it is spent, and the next one starts loading.
            p.Ready = false;
            LoadIfIdle(p);
            Failed(callback);
            return;
        }
        var ad = new DemoAd(p.Kind, network.NextCreative(), network.Options, "video ads");
        ad.OnClosed = closed =>
        {
            if (callback != null)
            {
                var result = closed.Result;
                network.PostAfterClose(() => callback(result));
            }
        };
        p.Ready = false;
        network.Show(ad);
        LoadIfIdle(p);
    }

    // A failed show reports back as any result does: after the frame it was asked in.
    void Failed(Action<ShowResult>? callback)
    {
        if (callback != null) network.Post(() => callback(ShowResult.Failed));
    }

    Placement? Find(string? placementId)
    {
        string id = string.IsNullOrEmpty(placementId) ? VideoAds.DefaultPlacement : placementId;
        foreach (var p in placements)
            if (p.Id == id) return p;
        return null;
    }

    void LoadIfIdle(Placement p, double after = 0)
    {
        if (p.Ready || p.Loading) return;
        p.Loading = true;
        network.StartLoad(p.Id, (filled, _) =>
        {
            p.Loading = false;
            if (filled) p.Ready = true;
            else LoadIfIdle(p, RetrySeconds);
        }, after);
    }

    sealed class Placement
    {
        public Placement(string id, DemoAdKind kind)
        {
            Id = id;
            Kind = kind;
        }

        public readonly string Id;
        public readonly DemoAdKind Kind;
        public bool Ready;
        public bool Loading;
    }
}
