using Blastline.Engine;

namespace Blastline.AdNetwork;

/// <summary>What the mobile-ads SDK's initialisation reports to its completion callback.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus(bool ready) => IsReady = ready;

    public bool IsReady { get; }
}

/// <summary>
/// The mobile-ads SDK: banners, interstitials and the single rewarded-video object, served by the
/// demo network. Initialisation takes an application id, or a callback told when the SDK is up.
/// </summary>
public static class MobileAds
{
    public static void Initialize(string appId)
    {
        var network = DemoAdNetwork.Current;
        network.MobileAppId = appId ?? "";
        network.MobileInitialized = true;
    }

    public static void Initialize(Action<InitializationStatus> initCompleteAction)
    {
        var network = DemoAdNetwork.Current;
        network.MobileInitialized = true;
        var status = new InitializationStatus(!network.Offline);
        network.Post(() => initCompleteAction?.Invoke(status));
    }
}

/// <summary>A request for an ad. The demo network takes no targeting, so a request carries nothing.</summary>
public sealed class AdRequest
{
    AdRequest() { }

    public sealed class Builder
    {
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "the SDK's builder builds on its instance")]
        public AdRequest Build() => new();
    }
}

/// <summary>A banner's size in density-independent points.</summary>
public sealed class AdSize
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);

    public AdSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }
}

public enum AdPosition { Top, Bottom }

/// <summary>A banner strip the window draws over the game; it stays up once loaded.</summary>
public sealed class BannerView
{
    readonly DemoAdNetwork network;
    double shownAt;

    public BannerView(string adUnitId, AdSize adSize, AdPosition position)
    {
        network = DemoAdNetwork.Current;
        AdUnitId = adUnitId ?? "";
        Size = adSize ?? AdSize.Banner;
        Position = position;
        network.AddBanner(this);
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded { get; private set; }

    public bool IsLoading { get; private set; }

    public bool IsHidden { get; private set; }

    /// <summary>Drawn over the game: loaded and not hidden.</summary>
    public bool OnScreen => IsLoaded && !IsHidden;

    /// <summary>The advertiser on the strip now.</summary>
    public AdCreative? Creative { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        if (IsLoading) return;
        IsLoading = true;
        network.StartLoad("banner", (filled, message) =>
        {
            IsLoading = false;
            if (filled)
            {
                // A banner that has an ad keeps it when a later load comes back empty.
                IsLoaded = true;
                Creative = network.NextCreative();
                shownAt = network.Clock;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message ?? "No fill"));
            }
        });
    }

    public void Hide() => IsHidden = true;

    public void Show() => IsHidden = false;

    internal void Refresh(double clock, double every)
    {
        if (!IsLoaded || clock - shownAt < every) return;
        shownAt = clock;
        Creative = network.NextCreative();
    }
}

/// <summary>What the SDK's full-screen ads share: one ad loaded at a time, then shown once.</summary>
public abstract class FullScreenAd
{
    private protected readonly DemoAdNetwork network;
    bool loading;
    bool loaded;

    private protected FullScreenAd(DemoAdNetwork network) => this.network = network;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public bool IsLoaded() => loaded;

    /// <summary>Neither loading nor holding an ad that waits to be shown.</summary>
    private protected bool Idle => !loading && !loaded;

    private protected void Load(string what)
    {
        loading = true;
        network.StartLoad(what, (filled, message) =>
        {
            loading = false;
            loaded = filled;
            if (filled) OnAdLoaded?.Invoke(this, EventArgs.Empty);
            else OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message ?? "No fill"));
        });
    }

    /// <summary>Takes the loaded ad for a show: false when none is loaded or another ad is up.</summary>
    private protected bool TakeForShow()
    {
        if (!loaded || network.Showing != null) return false;
        loaded = false;
        return true;
    }

    private protected void Drop() => loaded = false;
}

/// <summary>A full-screen page ad: load it, ask whether it has loaded, show it once.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    bool shown;

    public InterstitialAd(string adUnitId) : base(DemoAdNetwork.Current)
    {
        AdUnitId = adUnitId ?? "";
    }

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        if (Idle && !shown) Load("interstitial");
    }

    /// <summary>Shows the page; an interstitial shows once, then a new one is loaded in its place.</summary>
    public void Show()
    {
        if (!TakeForShow()) return;
        var ad = new DemoAd(DemoAdKind.Interstitial, network.NextCreative(), network.Options, "mobile ads");
        ad.OnClosed = _ => network.PostAfterClose(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        shown = true;
        network.Show(ad);
        network.Post(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    public void Destroy()
    {
        Drop();
        shown = true;
    }
}

/// <summary>Why an ad did not load.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;

    public string Message { get; }
}

/// <summary>What a fully watched rewarded video grants, as the network tells it.</summary>
public sealed class RewardEventArgs : EventArgs
{
    public RewardEventArgs(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }

    public double Amount { get; }
}

/// <summary>
/// The SDK's single rewarded video. Seven events tell its story: loaded or failed to load;
/// then, when shown, opening, started, rewarded (watched to its end), closed, and leaving the
/// application when the player follows the advertiser's button.
/// </summary>
public sealed class RewardBasedVideoAd : FullScreenAd
{
    internal RewardBasedVideoAd(DemoAdNetwork network) : base(network) { }

    /// <summary>The one rewarded-video object of the running game.</summary>
    public static RewardBasedVideoAd Instance => DemoAdNetwork.Current.RewardedVideo;

    /// <summary>The ad unit of the last load.</summary>
    public string AdUnitId { get; private set; } = "";

    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<RewardEventArgs>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>Loads a video for the ad unit; a load under way, or a video waiting to be shown, is kept.</summary>
    public void LoadAd(AdRequest request, string adUnitId)
    {
        if (!Idle) return;
        AdUnitId = adUnitId ?? "";
        Load("rewarded");
    }

    public void Show()
    {
        if (!TakeForShow()) return;
        var ad = new DemoAd(DemoAdKind.RewardedVideo, network.NextCreative(), network.Options, "mobile ads");
        ad.OnEnded = _ => network.Post(() => OnAdRewarded?.Invoke(this, new RewardEventArgs("coins", 10)));
        ad.OnAction = _ => network.Post(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        ad.OnClosed = _ => network.PostAfterClose(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        network.Show(ad);
        network.Post(() =>
        {
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdStarted?.Invoke(this, EventArgs.Empty);
        });
    }
}
