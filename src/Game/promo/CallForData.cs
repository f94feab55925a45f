using System.Numerics;
using Blastline.Engine;

namespace Blastline.Promo;

/// <summary>The main catalogue client of the makers' other games.</summary>
public sealed class CallForData : Component
{
    /// <summary>The catalogue was fetched and processed.</summary>
    public static bool Fetched = false;
    /// <summary>The house full-screen pictures are ready.</summary>
    public static bool InterstitialAdsCP = false;
    /// <summary>The catalogue's switches for this game: 1 allows the banner.</summary>
    public static int Banner = 1;
    public static int interstitial = 1;
    public static int slider = 1;

    /// <summary>The catalogue's content as index-aligned lists; absent until first processed.</summary>
    public static class parseJSON
    {
        public static string? title = null;
        public static List<string>? GameName = null;
        public static List<string>? icon = null;
        public static List<string>? link = null;
        public static List<string>? BackImageLink = null;
        public static List<string>? InterStitialLink = null;
        public static List<Sprite>? IconImages = null;
        public static List<Sprite>? BackImages = null;
        public static List<Sprite>? InterStitialImage = null;
    }

    /// <summary>The document of the last processing.</summary>
    public JsonValue jsonvale;

    /// <summary>The icon placement that holds the rotating button.</summary>
    public SceneObject? CPShort;

    /// <summary>Carries the (disabled) list filler.</summary>
    public SceneObject? JSONHandler;

    /// <summary>The scrolling list of slider pictures.</summary>
    public SceneObject? CrossPromotionScroller;

    /// <summary>This game's package name as the catalogue spells it.</summary>
    public string CurrentAppPackageName = "";

    public bool IconImagesDone = false;
    public bool BackImagesDone = false;
    public bool InterstitialImagesDone = false;

    protected override void OnFirstFrame()
    {
        if (!Fetched)
        {
            StartRoutine(FetchData());
            return;
        }
        // Fetched earlier in this run: show what we already have.
        CPShort?.SetActive(true);
        CrossPromotionScroller?.SetActive(true);
        CatalogueCore.EnableListFiller(JSONHandler);
    }

    /// <summary>Share of a frame the catalogue's passes may take (see <see cref="CatalogueCore.SliceMs"/>).</summary>
    public const double SliceMs = CatalogueCore.SliceMs;

    IEnumerator<Wait?> FetchData()
    {
        Log.Info("Fetching data");
        var fetch = CatalogueCore.Fetch(GameConfig.Current.CatalogueUrl, CatalogueReader.Wording.ByGame, "Process Data", Passes,
            failed: HidePlacements, whole: () => Fetched = true);
        while (fetch.MoveNext()) yield return fetch.Current;
    }

    void HidePlacements()
    {
        CPShort?.SetActive(false);
        CrossPromotionScroller?.SetActive(false);
    }

    /// <summary>
    /// Reads one catalogue into the class-wide lists at once. A bad value ends the processing
    /// where it is found; what was stored before it stays. False when it ended early.
    /// </summary>
    public bool Processjson(string text) => CatalogueCore.ReadNow(text, CatalogueReader.Wording.ByGame, "Process Data", Passes);

    /// <summary>
    /// The three passes over a parsed catalogue. With a budget they wait a frame whenever it is
    /// spent; the order of the lists and the log lines is the same either way.
    /// </summary>
    IEnumerator<Wait?> Passes(CatalogueReader read, JsonValue doc, FrameBudget? budget)
    {
        jsonvale = doc;

        if (!read.Text(jsonvale, "title", out var title)) yield break;
        parseJSON.title = title;

        CatalogueCore.EmptyLists(out parseJSON.icon, out parseJSON.link, out parseJSON.BackImageLink, out parseJSON.InterStitialLink,
            out parseJSON.GameName, out parseJSON.IconImages, out parseJSON.BackImages, out parseJSON.InterStitialImage);

        if (!read.Games(jsonvale, out var games)) yield break;

        // Pass 1: this game's switches, the other games' icons and links.
        var pass = read.Pass(games, budget, CurrentAppPackageName, logged: true,
            other: e => read.Add(e, "icon", parseJSON.icon!) && read.Add(e, "linkofgame", parseJSON.link!),
            own: e => OwnSwitches(read, e));
        while (pass.MoveNext()) yield return pass.Current;
        if (read.Failed) yield break;
        IconImagesDone = true;
        StartRoutine(CallConvertToSprite());

        // Pass 2: slider pictures.
        pass = read.Pass(games, budget, CurrentAppPackageName, logged: true,
            other: e => read.Add(e, "image", parseJSON.BackImageLink!));
        while (pass.MoveNext()) yield return pass.Current;
        if (read.Failed) yield break;
        BackImagesDone = true;
        StartRoutine(CallIconConvertToSprite());

        // Pass 3: full-screen pictures and names.
        pass = read.Pass(games, budget, CurrentAppPackageName, logged: true,
            other: e => read.Add(e, "fullimage", parseJSON.InterStitialLink!) && read.Add(e, "GameName", parseJSON.GameName!));
        while (pass.MoveNext()) yield return pass.Current;
        if (read.Failed) yield break;
        InterstitialImagesDone = true;
        StartRoutine(CallFullScreenConvertToSprite());
    }

    // Our own entry carries the switches, each stored as soon as it reads well.
    static bool OwnSwitches(CatalogueReader read, JsonValue entry)
    {
        if (!read.WholeNumber(entry, "BannerAd", out int banner)) return false;
        Banner = banner;
        if (!read.WholeNumber(entry, "Interstitial", out int full)) return false;
        interstitial = full;
        if (!read.WholeNumber(entry, "Slider", out int slides)) return false;
        slider = slides;
        return true;
    }

    // ---- the three picture lists ---------------------------------------------------------

    IEnumerator<Wait?> CallConvertToSprite() => CatalogueCore.WhenListDone(() => BackImagesDone, () => StartRoutine(ConvertToSpriteBackImage()));

    IEnumerator<Wait?> CallIconConvertToSprite() => CatalogueCore.WhenListDone(() => IconImagesDone, () => StartRoutine(ConvertToSprite()));

    IEnumerator<Wait?> CallFullScreenConvertToSprite() => CatalogueCore.WhenListDone(() => InterstitialImagesDone, () => StartRoutine(ConvertToSpriteInterstitial()));

    IEnumerator<Wait?> ConvertToSprite() => CatalogueCore.Download("ConvertTosprite",
        parseJSON.icon!, parseJSON.link!, parseJSON.IconImages!, MakeSprite, end: () => CPShort?.SetActive(true));

    IEnumerator<Wait?> ConvertToSpriteBackImage() => CatalogueCore.Download("ConvertTospriteBackImage",
        parseJSON.BackImageLink!, parseJSON.BackImageLink!, parseJSON.BackImages!, MakeSprite, end: ScrollerOn);

    void ScrollerOn()
    {
        Log.Info("Scroller Turn on");
        CrossPromotionScroller?.SetActive(true);
        CatalogueCore.EnableListFiller(JSONHandler);
    }

    // Same start line as the slider pictures'.
    IEnumerator<Wait?> ConvertToSpriteInterstitial() => CatalogueCore.Download("ConvertTospriteBackImage",
        parseJSON.InterStitialLink!, parseJSON.InterStitialLink!, parseJSON.InterStitialImage!, MakeSprite, end: () => InterstitialAdsCP = true);

    /// <summary>
    /// The whole picture, pivot in the middle, 100 pixels a unit. A failed download still gives
    /// a sprite (the placeholder) so the lists stay aligned with the links. The compressed format
    /// asked for gives way to plain RGBA, which is all our textures hold.
    /// </summary>
    static Sprite MakeSprite(WebRequest request)
    {
        var image = CatalogueCore.Picture(request);
        var texture = Textures.Create(image.Width, image.Height, TextureFormat.ETC_RGB4, request.Url);
        Buffer.BlockCopy(image.Pixels, 0, texture.Pixels, 0, image.Pixels.Length);
        texture.Smooth = image.Smooth;
        return new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, request.Url);
    }

    /// <summary>Hides the scrolling list; its items stay for the next showing.</summary>
    public void hidePanel() => CrossPromotionScroller?.SetActive(false);
}
