/*
 * Puts one demo ad of a chosen kind over the main menu in a real window, runs it to a given moment
 * and saves that frame as a picture. Run reads the options, attaches the demo network to the
 * engine before the menu scene loads, opens the window and requests the ad. A few frames let the
 * load finish, then the ad is shown and stepped frame by frame. The last frame goes to the file,
 * and one console line reports the creative and the memory allocated in the later frames.
 */
using System.Globalization;
using Blastline.AdNetwork;
using Blastline.Engine;
using Blastline.Engine.Raylib;
using Blastline.Window;
using RL = Raylib_cs.Raylib;

namespace Blastline.Bench;

/// <summary>
/// A demo ad over the main menu in the window, saved as a picture: how each kind of ad looks
/// at a given moment of its life. Frames step 1/60 s each so the same arguments give the same picture.
/// ads-window video|rewarded|rewarded-end|interstitial|banner FILE.png [[--size] WxH] [seconds=S] [seed=N] [hover] [note] [bottom]
/// </summary>
public static class AdsWindow
{
    public static void Run(string kind, string file, string[] extra)
    {
        // This seed goes to the ad network only; the engine keeps its own fixed seed, so changing
        // it leaves the menu's seed alone.
        int width = 1280, height = 720, seed = 3;
        double? seconds = null;
        bool hover = false, note = false, bottom = false;
        for (int i = 0; i < extra.Length; i++)
        {
            string a = extra[i];
            // The size after --size replaces the word and runs through the same tests below, so a
            // bare 1920x1080 works too; a --size at the very end has no value and ends in the
            // exception.
            if (a == "--size" && i + 1 < extra.Length) a = extra[++i];
            if (a == "hover") hover = true;
            else if (a == "note") note = true;
            else if (a == "bottom") bottom = true;
            else if (a.StartsWith("seconds=", StringComparison.Ordinal)) seconds = double.Parse(a[8..], CultureInfo.InvariantCulture);
            else if (a.StartsWith("seed=", StringComparison.Ordinal)) seed = int.Parse(a[5..], CultureInfo.InvariantCulture);
            else if (BenchArgs.TryParseSize(a, out int w, out int h))
            {
                width = w;
                height = h;
            }
            else throw new ArgumentException("ads-window: what is " + a + "?");
        }

        Log.ToConsole = false;
        var engine = GameRunner.CreateEngine(new LaunchOptions { Scene = SceneNames.MainMenu, Seed = 3 }, null, out int index);
        var network = DemoAdNetwork.Attach(engine, new DemoAdNetworkOptions { FillRate = 1, MinLoadSeconds = 0, MaxLoadSeconds = 0, Seed = seed });
        engine.LoadSceneNow(engine.Catalog.NameAt(index));
        using var host = new RaylibHost(engine, new WindowOptions { Width = width, Height = height, VSync = false });
        host.Open();
        GameWindow.AddPasses(host);

        double at = seconds ?? kind switch
        {
            "video" => 1.6,
            "rewarded" => 4.2,
            "rewarded-end" => 10.4,
            "interstitial" => 2.0,
            _ => 1.0,
        };
        InterstitialAd? page = null;
        switch (kind)
        {
            case "video":
            case "rewarded":
            case "rewarded-end":
                VideoAds.Initialize("bench", false);
                break;
            case "interstitial":
                page = new InterstitialAd("bench-page");
                page.LoadAd(new AdRequest.Builder().Build());
                break;
            case "banner":
                new BannerView("bench-banner", AdSize.Banner, bottom ? AdPosition.Bottom : AdPosition.Top).LoadAd(new AdRequest.Builder().Build());
                break;
            default:
                throw new ArgumentException("ads-window: no ad kind " + kind);
        }
        // The loads take no time; a few frames bring them back.
        for (int i = 0; i < 5; i++) host.Run(1);
        // Both rewarded kinds take the same path and differ only in their default moment. A banner
        // has no page, so the last branch does nothing for it.
        if (kind == "video") VideoAds.Show();
        else if (kind.StartsWith("rewarded", StringComparison.Ordinal)) VideoAds.Show(VideoAds.RewardedPlacement, new ShowOptions());
        else page?.Show();

        var ad = network.Showing;
        if (kind != "banner" && ad == null) throw new InvalidOperationException("ads-window: the ad did not come up");
        if (note) ad?.Press(DemoAdButton.Action);
        // At 60 frames a second 1.6 s gives 96 frames: 95 in the loop below and one more that
        // writes the picture.
        int frames = (int)Math.Round(at * 60);
        // Allocation over the steady frames (after the first half second of the ad), drawing included.
        long steadyBytes = 0;
        int steadyFrames = 0;
        for (int i = 0; i < frames - 1; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (hover && ad != null)
            {
                var layout = new DemoAdLayout(engine.ScreenWidth, engine.ScreenHeight);
                // Chosen anew each frame, because the ad may become closable partway through; the
                // pointer then moves from the action button to the close button.
                var target = ad.CanClose ? layout.Close.Center : layout.Action.Center;
                RL.SetMousePosition((int)target.X, (int)target.Y);
            }
            host.Run(1);
            if (i >= 30)
            {
                steadyBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                steadyFrames++;
            }
        }
        host.Run(1, file);
        // With no showing ad, which a banner run allows, the creative comes from the network's
        // first banner, if there is one.
        var c = ad?.Creative ?? (network.Banners.Count > 0 ? network.Banners[0].Creative : null);
        Console.WriteLine("ads-window: " + kind + " " + width + "x" + height + " at " + at.ToString("0.0", CultureInfo.InvariantCulture)
            + " s, " + (c == null ? "no creative" : c.Advertiser + " (" + c.Motif + ")") + " -> " + file
            + "; steady frames " + steadyFrames + " allocated " + steadyBytes + " bytes");
    }
}
