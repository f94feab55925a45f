using System.Numerics;
using Blastline.Engine;

namespace Blastline.AdNetwork;

/// <summary>What a full-screen ad of the demo network is.</summary>
public enum DemoAdKind
{
    /// <summary>A video between screens: skippable after a moment.</summary>
    Video,
    /// <summary>A rewarded video: pays only when watched to its end; closing early skips it.</summary>
    RewardedVideo,
    /// <summary>A still page with a close button.</summary>
    Interstitial,
}

/// <summary>Where a player's press on a full-screen ad landed.</summary>
public enum DemoAdButton { None, Close, Action }

/// <summary>
/// A full-screen ad on show: its creative, its clock and its two buttons. The network runs it
/// with real time while it holds the game, and closes it when the player does.
/// </summary>
public sealed class DemoAd
{
    internal DemoAd(DemoAdKind kind, AdCreative creative, DemoAdNetworkOptions options, string source)
    {
        Kind = kind;
        Creative = creative;
        Source = source;
        Length = kind switch
        {
            DemoAdKind.Video => options.VideoSeconds,
            DemoAdKind.RewardedVideo => options.RewardedSeconds,
            _ => 0,
        };
        CloseAfter = kind == DemoAdKind.Video ? options.SkipAfterSeconds : options.CloseAfterSeconds;
    }

    /// <summary>How long an ad stays up when bots and scripts dismiss it.</summary>
    public const double AutoDismissSeconds = 1.0;

    public DemoAdKind Kind { get; }

    public AdCreative Creative { get; }

    /// <summary>Which service put it up ("video ads" or "mobile ads"), for the log.</summary>
    public string Source { get; }

    /// <summary>Seconds the ad has been up.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Length of the video; 0 for a still page.</summary>
    public double Length { get; }

    /// <summary>When the close (or skip) button appears.</summary>
    public double CloseAfter { get; }

    public bool IsVideo => Length > 0;

    /// <summary>The video has played to its end.</summary>
    public bool Ended => IsVideo && Elapsed >= Length;

    public bool CanClose => Elapsed >= CloseAfter || Ended;

    /// <summary>Share of the video played, 0 to 1.</summary>
    public float Progress => IsVideo ? (float)Math.Clamp(Elapsed / Length, 0, 1) : 1f;

    /// <summary>Seconds until the close button appears (rounded up), 0 once it has.</summary>
    public int SecondsToClose => CanClose ? 0 : (int)Math.Ceiling(CloseAfter - Elapsed);

    /// <summary>Seconds of video left (rounded up).</summary>
    public int SecondsLeft => IsVideo && !Ended ? (int)Math.Ceiling(Length - Elapsed) : 0;

    public bool Closed { get; private set; }

    /// <summary>How it ended: finished when the video ran to its end (or for a closed page), else skipped.</summary>
    public ShowResult Result { get; private set; } = ShowResult.Skipped;

    /// <summary>The player pressed the advertiser's button at least once.</summary>
    public bool ActionPressed { get; private set; }

    /// <summary>Shown under the action button after it was pressed.</summary>
    public string? Note { get; private set; }

    internal Action<DemoAd>? OnEnded;
    internal Action<DemoAd>? OnAction;
    internal Action<DemoAd>? OnClosed;

    DemoAdButton pressing;
    bool endedReported;

    /// <summary>Advances the ad by real seconds and lets it take this frame's input.</summary>
    internal void Update(double seconds, InputState input, int width, int height, bool autoDismiss)
    {
        if (Closed) return;
        Elapsed += Math.Max(0, seconds);
        if (Ended && !endedReported)
        {
            endedReported = true;
            OnEnded?.Invoke(this);
        }

        if (autoDismiss)
        {
            // Bots and scripts watch rewarded videos through and leave everything else after a
            // moment, long enough for a person watching (or a screenshot) to see it.
            if (Kind == DemoAdKind.RewardedVideo ? Ended : Elapsed >= AutoDismissSeconds) Close();
            return;
        }

        // Esc, or the pad's B, as they close the game's own panels.
        if ((input.KeyDown(Key.Escape) || input.PadDown(PadButton.FaceRight)) && CanClose)
        {
            Close();
            return;
        }

        var pointer = input.Now.Pointer;
        if (input.ButtonDown(MouseButton.Left)) pressing = HitTest(pointer, width, height);
        if (input.ButtonUp(MouseButton.Left))
        {
            var released = HitTest(pointer, width, height);
            if (released == pressing) Press(released);
            pressing = DemoAdButton.None;
        }
    }

    /// <summary>Which button sits under a point of the screen.</summary>
    public DemoAdButton HitTest(Vector2 point, int width, int height)
    {
        var layout = new DemoAdLayout(width, height);
        if (CanClose && layout.Close.Contains(point)) return DemoAdButton.Close;
        if (layout.Action.Contains(point)) return DemoAdButton.Action;
        return DemoAdButton.None;
    }

    /// <summary>Presses one of the ad's buttons, as a click on it does.</summary>
    public void Press(DemoAdButton button)
    {
        if (Closed) return;
        switch (button)
        {
            case DemoAdButton.Close when CanClose:
                Close();
                break;
            case DemoAdButton.Action:
                ActionPressed = true;
                Note = "Demo advertiser: there is no page to open.";
                OnAction?.Invoke(this);
                break;
        }
    }

    /// <summary>Takes the ad down: the network lets the game go on and reports how it ended.</summary>
    internal void Close()
    {
        if (Closed) return;
        Closed = true;
        Result = !IsVideo || Ended ? ShowResult.Finished : ShowResult.Skipped;
        OnClosed?.Invoke(this);
    }
}

/// <summary>Where a full-screen ad's parts sit on a screen of a given size (drawing and clicks share it).</summary>
public readonly struct DemoAdLayout
{
    public DemoAdLayout(int width, int height)
    {
        Width = width;
        Height = height;
        Scale = ScaleFor(width, height);
        float s = Scale;
        Close = new RectF(width - 196 * s, 22 * s, 172 * s, 52 * s);
        Action = new RectF(width * 0.5f - 150 * s, height - 170 * s, 300 * s, 68 * s);
        Progress = new RectF(0, height - 10 * s, width, 10 * s);
    }

    public int Width { get; }

    public int Height { get; }

    public float Scale { get; }

    /// <summary>The close or skip button at the top right.</summary>
    public RectF Close { get; }

    /// <summary>The advertiser's button, bottom centre.</summary>
    public RectF Action { get; }

    /// <summary>The video's progress bar along the bottom edge.</summary>
    public RectF Progress { get; }

    /// <summary>The UI's scale for a screen of this size (never vanishingly small).</summary>
    static float ScaleFor(int width, int height)
        => MathF.Max(0.25f, MathF.Min(width / UiSystem.ReferenceWidth, height / UiSystem.ReferenceHeight));

    /// <summary>Screen pixels per banner point at the reference size; the banner scales with the UI.</summary>
    public const float BannerPoint = 1.25f;

    /// <summary>A banner's height in the UI's reference pixels.</summary>
    public static float BannerHeight(AdSize size) => size.Height * BannerPoint;

    /// <summary>A banner of the given size in density-independent points, at the top centre.</summary>
    public static RectF Banner(int width, int height, AdSize size, AdPosition position)
    {
        float s = ScaleFor(width, height) * BannerPoint;
        float w = size.Width * s, h = size.Height * s;
        float y = position == AdPosition.Bottom ? height - h : 0;
        return new RectF(width * 0.5f - w * 0.5f, y, w, h);
    }
}
