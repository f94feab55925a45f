namespace Blastline.AdNetwork;

/// <summary>
/// How the demo ad network behaves: how long a load takes, how often it finds an ad, how long
/// the videos run. The defaults fill most requests within a few seconds, so every link of the
/// ad chain turns up in ordinary play.
/// </summary>
public sealed record DemoAdNetworkOptions
{
    /// <summary>Share of loads that find an ad, 0 to 1.</summary>
    public double FillRate { get; set; } = 0.8;

    /// <summary>Shortest and longest time a load takes, in real seconds.</summary>
    public double MinLoadSeconds { get; set; } = 1.0;

    public double MaxLoadSeconds { get; set; } = 3.5;

    /// <summary>Share of shows of a ready video that fail to play, 0 to 1.</summary>
    public double ShowFailRate { get; set; }

    /// <summary>Length of a plain video, and when its skip button appears.</summary>
    public double VideoSeconds { get; set; } = 6;

    public double SkipAfterSeconds { get; set; } = 3;

    /// <summary>Length of a rewarded video; it pays only when watched to the end.</summary>
    public double RewardedSeconds { get; set; } = 10;

    /// <summary>When an interstitial's close button appears.</summary>
    public double CloseAfterSeconds { get; set; } = 1.5;

    /// <summary>How often a banner changes its advertiser.</summary>
    public double BannerRefreshSeconds { get; set; } = 30;

    /// <summary>Seed of the network's own dice (0: a new seed each run). The game's dice are left alone.</summary>
    public int Seed { get; set; }

    /// <summary>Bots and scripted runs: every ad closes after a second, but a rewarded video still plays to its end.</summary>
    public bool AutoDismiss { get; set; }

    /// <summary>Options with every value inside its range.</summary>
    public DemoAdNetworkOptions Checked()
    {
        static double Clamp(double v, double lo, double hi) => double.IsFinite(v) ? Math.Clamp(v, lo, hi) : lo;
        double minLoad = Clamp(MinLoadSeconds, 0, 120);
        double video = Clamp(VideoSeconds, 0.5, 120);
        return new DemoAdNetworkOptions
        {
            FillRate = Clamp(FillRate, 0, 1),
            MinLoadSeconds = minLoad,
            MaxLoadSeconds = Math.Max(minLoad, Clamp(MaxLoadSeconds, 0, 120)),
            ShowFailRate = Clamp(ShowFailRate, 0, 1),
            VideoSeconds = video,
            SkipAfterSeconds = Math.Min(video, Clamp(SkipAfterSeconds, 0, 120)),
            RewardedSeconds = Clamp(RewardedSeconds, 0.5, 120),
            CloseAfterSeconds = Clamp(CloseAfterSeconds, 0, 60),
            BannerRefreshSeconds = Clamp(BannerRefreshSeconds, 5, 3600),
            Seed = Seed,
            AutoDismiss = AutoDismiss,
        };
    }
}
