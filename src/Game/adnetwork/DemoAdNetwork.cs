using Blastline.Engine;

namespace Blastline.AdNetwork;

/// <summary>
/// The ad network behind the game's two ad services on the desktop. Loads take a little real
/// time and fill or come back empty by its options; a shown ad is drawn by the window above
/// everything and holds the game until the player closes it. What the services report
/// (results, events) arrives on the game thread: events of an ad on show while it is up, its
/// result or closed event on the first frame after the game has gone on.
/// </summary>
public sealed class DemoAdNetwork : IScreenOverlay
{
    readonly List<Load> loads = new();
    readonly List<Load> finishedLoads = new();
    readonly List<Action> posted = new();
    readonly List<Action> afterClose = new();
    readonly List<Action> delivering = new();
    readonly List<BannerView> banners = new();
    readonly Random dice;
    int creativeTurn;

    public DemoAdNetwork(DemoAdNetworkOptions? options = null, bool offline = false)
    {
        Options = (options ?? new DemoAdNetworkOptions()).Checked();
        Offline = offline;
        dice = Options.Seed != 0 ? new Random(Options.Seed) : new Random();
        creativeTurn = dice.Next(DemoAdCreatives.All.Length);
        VideoService = new VideoAdsService(this);
        RewardedVideo = new RewardBasedVideoAd(this);
    }

    /// <summary>The network of this engine, attaching an offline one (nothing ever loads) when none is.</summary>
    public static DemoAdNetwork For(GameEngine engine)
    {
        var found = Of(engine);
        if (found != null) return found;
        var offline = new DemoAdNetwork(offline: true);
        engine.Overlays.Add(offline);
        return offline;
    }

    /// <summary>The network of the current engine (see <see cref="For"/>).</summary>
    public static DemoAdNetwork Current => For(GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread"));

    /// <summary>The network attached to an engine, if any.</summary>
    public static DemoAdNetwork? Of(GameEngine? engine)
    {
        if (engine == null) return null;
        var overlays = engine.Overlays;
        for (int i = 0; i < overlays.Count; i++)
            if (overlays[i] is DemoAdNetwork n) return n;
        return null;
    }

    /// <summary>Puts a network on an engine, in place of any it had. Done before the first scene loads.</summary>
    public static DemoAdNetwork Attach(GameEngine engine, DemoAdNetworkOptions? options = null)
    {
        engine.Overlays.RemoveAll(o => o is DemoAdNetwork);
        var network = new DemoAdNetwork(options);
        engine.Overlays.Add(network);
        return network;
    }

    public DemoAdNetworkOptions Options { get; }

    /// <summary>A network with no connection: loads never come back.</summary>
    public bool Offline { get; }

    /// <summary>The video-ads service's side of the network.</summary>
    public VideoAdsService VideoService { get; }

    /// <summary>The mobile-ads SDK's single rewarded-video object.</summary>
    public RewardBasedVideoAd RewardedVideo { get; }

    /// <summary>The mobile-ads SDK has been initialised, and with which application id.</summary>
    public bool MobileInitialized { get; internal set; }

    public string MobileAppId { get; internal set; } = "";

    /// <summary>
    /// Set by a test: decides whether a load fills, by what is loading ("video" or "rewardedVideo"
    /// of the video-ads service; "banner", "interstitial" or "rewarded" of the mobile-ads SDK).
    /// Without it the fill rate's dice decide.
    /// </summary>
    public Func<string, bool>? FillRule { get; set; }

    /// <summary>Set by a test: the next show of a ready video fails to play.</summary>
    public bool FailNextShow { get; set; }

    /// <summary>The full-screen ad on show, if any.</summary>
    public DemoAd? Showing { get; private set; }

    /// <summary>Every banner view made in this run, oldest first; none is ever taken down.</summary>
    public IReadOnlyList<BannerView> Banners => banners;

    /// <summary>Loads asked for since the network started.</summary>
    public int LoadsStarted { get; private set; }

    /// <summary>Real seconds the network has run.</summary>
    public double Clock { get; private set; }

    public bool HoldsGame => Showing != null;

    /// <summary>The full-screen ad's close (or skip) button, as a play script names it.</summary>
    public const string ClosePart = "AdClose";

    /// <summary>The full-screen ad's advertiser button, as a play script names it.</summary>
    public const string ActionPart = "AdAction";

    static readonly string[] Parts = { ClosePart, ActionPart };

    public IReadOnlyList<string> PartNames => Parts;

    /// <summary>The buttons of the ad on show where a click reaches them; the close button only once it shows.</summary>
    public RectF? FindPart(string name, int width, int height)
    {
        var ad = Showing;
        if (ad == null || ad.Closed) return null;
        var layout = new DemoAdLayout(width, height);
        return name switch
        {
            ClosePart when ad.CanClose => layout.Close,
            ActionPart => layout.Action,
            _ => null,
        };
    }

    public void Tick(GameEngine engine, float realDelta)
    {
        Clock += realDelta;
        Deliver(posted);
        // What an ad reported when it closed arrives now that the game has had its frame.
        if (Showing == null) Deliver(afterClose);

        for (int i = loads.Count - 1; i >= 0; i--)
        {
            var load = loads[i];
            load.Remaining -= realDelta;
            if (load.Remaining <= 0)
            {
                loads.RemoveAt(i);
                finishedLoads.Add(load);
            }
        }
        // Loads come back in the order they were asked for.
        for (int i = finishedLoads.Count - 1; i >= 0; i--)
        {
            var load = finishedLoads[i];
            bool filled = FillRule != null ? FillRule(load.What) : dice.NextDouble() < Options.FillRate;
            load.Done(filled, filled ? null : "No fill");
        }
        finishedLoads.Clear();

        for (int i = 0; i < banners.Count; i++) banners[i].Refresh(Clock, Options.BannerRefreshSeconds);

        var ad = Showing;
        if (ad != null)
        {
            // The player needs the pointer for the ad's buttons; the game takes it back after.
            if (engine.Platform.CursorLocked) engine.Platform.CursorLocked = false;
            ad.Update(realDelta, engine.Input, engine.ScreenWidth, engine.ScreenHeight, Options.AutoDismiss);
            if (ad.Closed)
            {
                Showing = null;
                Log.Info("Demo ads: closed " + (!ad.IsVideo ? "" : ad.Result == ShowResult.Finished ? "at the end, " : "early, ") + "after " + ad.Elapsed.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s");
            }
        }
    }

    void Deliver(List<Action> queue)
    {
        if (queue.Count == 0) return;
        delivering.AddRange(queue);
        queue.Clear();
        foreach (var action in delivering)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error("ads: a handler failed: " + e);
            }
        }
        delivering.Clear();
    }

    /// <summary>Starts a load; it reports back after the load time, filled or not. Offline, it never does.</summary>
    internal void StartLoad(string what, Action<bool, string?> done, double after = 0)
    {
        LoadsStarted++;
        if (Offline) return;
        double span = Options.MaxLoadSeconds - Options.MinLoadSeconds;
        loads.Add(new Load(what, after + Options.MinLoadSeconds + dice.NextDouble() * span, done));
    }

    /// <summary>Reports on the game thread at the next tick (while an ad is up, too).</summary>
    internal void Post(Action action) => posted.Add(action);

    internal void PostAfterClose(Action action) => afterClose.Add(action);

    internal bool RollShowFailure()
    {
        if (FailNextShow)
        {
            FailNextShow = false;
            return true;
        }
        return Options.ShowFailRate > 0 && dice.NextDouble() < Options.ShowFailRate;
    }

    internal AdCreative NextCreative()
    {
        var all = DemoAdCreatives.All;
        creativeTurn = (creativeTurn + 1) % all.Length;
        return all[creativeTurn];
    }

    /// <summary>Puts an ad on the screen; false when one is up already.</summary>
    internal bool Show(DemoAd ad)
    {
        if (Showing != null) return false;
        Showing = ad;
        Log.Info("Demo ads: showing " + ad.Kind switch
        {
            DemoAdKind.Video => "a video",
            DemoAdKind.RewardedVideo => "a rewarded video",
            _ => "an interstitial",
        } + " for " + ad.Creative.Advertiser + " (" + ad.Source + ")");
        return true;
    }

    internal void AddBanner(BannerView banner) => banners.Add(banner);

    /// <summary>Banners on screen, oldest first.</summary>
    public IEnumerable<BannerView> VisibleBanners()
    {
        foreach (var b in banners)
            if (b.OnScreen) yield return b;
    }

    sealed class Load
    {
        public Load(string what, double seconds, Action<bool, string?> done)
        {
            What = what;
            Remaining = seconds;
            Done = done;
        }

        public readonly string What;
        public double Remaining;
        public readonly Action<bool, string?> Done;
    }
}
