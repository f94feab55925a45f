using Blastline.AdNetwork;
using Blastline.Ads;
using Blastline.Engine;
using Blastline.Engine.Raylib;
using Blastline.Kit;
using Blastline.Menus;
using Blastline.Promo;

namespace Blastline.Window;

/// <summary>The draw passes and frame services of the game's window, in drawing order.</summary>
public static class GameWindow
{
    /// <summary>Adds the passes and services, the UI's with these fonts if given; returns the world pass, for its counters.</summary>
    public static WorldRenderer AddPasses(RaylibHost host, UiFonts? fonts = null)
    {
        var ui = new UiRenderer(host.Textures, fonts);
        var world = new WorldRenderer(host.Textures);
        // A full-screen ad covers the whole window: nothing beneath it needs drawing.
        host.Passes.Add(new UnderAds(new FirstPicture(world, ui)));
        host.Passes.Add(new UnderAds(ui));
        // Ads go over everything, in the UI's lettering.
        host.Passes.Add(new DemoAdRenderer(ui.Fonts));
        // Wanted only when a video ad shows: made on a worker while the first frame is drawn.
        var jingle = new AudioClip("AdJingle", () => GameSounds.AdJingle().Samples);
        host.Services.Add(new AudioDevice
        {
            // The game's sound waits while an ad holds it; a video ad plays a jingle of its own.
            HoldSound = engine => DemoAdNetwork.Of(engine)?.Showing is { IsVideo: true } ? jingle : null,
        });
        return world;
    }

    /// <summary>Adds the window's passes, its ad pictures and the ads and promotions a first frame starts, in that order.</summary>
    public static CodeWarmer AddFirstFrame(CodeWarmer warmer) => warmer.Add(typeof(GameWindow)).Add(typeof(FirstPicture)).Add(typeof(UnderAds))
        .Add(typeof(DemoAdRenderer)).Add(typeof(DemoAdNetwork)).Add(typeof(MobileAds)).Add(typeof(BannerView)).Add(typeof(FullScreenAd))
        .Add(typeof(InterstitialAd)).Add(typeof(RewardBasedVideoAd)).Add(typeof(VideoAdsService))
        .Add(typeof(StartInitilaze)).Add(typeof(BannerAd)).Add(typeof(InterstitialAds)).Add(typeof(RewardedVideo)).Add(typeof(Varno_Ads))
        .Add(typeof(CallForData)).Add(typeof(CatalogueCore)).Add(typeof(JsonConvert))
        .Add(typeof(Handling)).Add(typeof(KeyHint)).Add(typeof(GameOptions)).Add(typeof(LoadingBarFill));

    /// <summary>
    /// Starts drawing the atlases of the fonts the scene's texts use at a window size, on
    /// workers, the topmost texts first: the first frame then only hands them to the card.
    /// Runs where the engine is, before the window draws with the fonts.
    /// </summary>
    public static void PrefetchFonts(GameEngine engine, UiFonts fonts, int width, int height)
    {
        float scale = MathF.Min(width / UiSystem.ReferenceWidth, height / UiSystem.ReferenceHeight);
        var elements = engine.Ui.Elements;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var item = new UiDrawItem(elements[i]);
            var text = item.Text;
            if (text == null || text.Text.Length == 0) continue;
            // Laid out or not yet: an element's own scale is 1 until the layout says otherwise.
            float own = item.Scale.Y > 0f ? item.Scale.Y : 1f;
            fonts.Prefetch(text.Bold, text.FontSize * scale * own);
        }
    }

    /// <summary>
    /// The first picture comes as soon as it can: under a cover of the whole window (the
    /// loading screen) neither the world nor the UI beneath it is drawn in the first frame,
    /// which looks the same without them. From the second frame on all is drawn as before,
    /// so nothing is left to make when the cover lifts. Goes before the UI's pass.
    /// </summary>
    sealed class FirstPicture(IDrawPass world, UiRenderer ui) : IDrawPass, IDrawCounts
    {
        bool first = true, drew;

        public int DrawCalls => drew && world is IDrawCounts c ? c.DrawCalls : 0;

        public int Triangles => drew && world is IDrawCounts c ? c.Triangles : 0;

        public void Draw(GameEngine engine, int width, int height)
        {
            drew = true;
            if (first)
            {
                first = false;
                if (ui.TopCover(engine, width, height) >= 0)
                {
                    ui.SkipCoveredOnce();
                    drew = false;
                    return;
                }
            }
            world.Draw(engine, width, height);
        }
    }

    /// <summary>A pass that stands down while a full-screen ad is up.</summary>
    sealed class UnderAds(IDrawPass pass) : IDrawPass, IDrawCounts
    {
        bool drew;

        public int DrawCalls => drew && pass is IDrawCounts c ? c.DrawCalls : 0;

        public int Triangles => drew && pass is IDrawCounts c ? c.Triangles : 0;

        public void Draw(GameEngine engine, int width, int height)
        {
            drew = DemoAdNetwork.Of(engine)?.Showing == null;
            if (drew) pass.Draw(engine, width, height);
        }
    }
}
