using Blastline.Engine;

namespace Blastline;

/// <summary>
/// The result panels' catalogue client: slider pictures, then icons, then full-screen pictures,
/// one download at a time, into lists of its own. The scrolling list it switches on still shows
/// the main client's data.
/// </summary>
public sealed class CrossPromoDataCall : Component
{
    public static bool Fetched = false;
    public static bool InterstitialAdsCP = false;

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

    public SceneObject? CPShort;
    public SceneObject? JSONHandler;
    public SceneObject? CrossPromotionScroller;
    public JsonValue jsonvale;
    public string CurrentAppPackageName = "";

    protected override void OnFirstFrame()
    {
        if (Fetched)
        {
            CPShort?.SetActive(true);
            CrossPromotionScroller?.SetActive(true);
            CatalogueCore.EnableListFiller(JSONHandler);
        }
        else
        {
            StartRoutine(FetchData());
        }
        parseJSON.GameName = new List<string>();
        parseJSON.icon = new List<string>();
        parseJSON.link = new List<string>();
        parseJSON.BackImageLink = new List<string>();
        parseJSON.InterStitialLink = new List<string>();
        parseJSON.IconImages = new List<Sprite>();
        parseJSON.BackImages = new List<Sprite>();
        parseJSON.InterStitialImage = new List<Sprite>();
    }

    // No "Fetching data" line here, unlike the main client.
    IEnumerator<Wait?> FetchData()
    {
        var fetch = CatalogueCore.Fetch(GameSettings.Current.CatalogueUrl, HidePlacements, Processed);
        while (fetch.MoveNext()) yield return fetch.Current;
    }

    void HidePlacements()
    {
        CPShort?.SetActive(false);
        CrossPromotionScroller?.SetActive(false);
    }

    IEnumerator<Wait?> Processed(JsonParse parse)
    {
        var read = new CatalogueReader(CatalogueReader.Wording.ByKey);
        var steps = Process(read, parse.Value, parse.Error, CatalogueCore.Slice());
        while (steps.MoveNext()) yield return steps.Current;
        if (!read.Failed) Fetched = true;
    }

    /// <summary>
    /// Reads one catalogue at once, the chain's later steps when their pictures are in. False
    /// when the document or its slider step is bad (the fault is in the log).
    /// </summary>
    public bool Processjson(string text)
    {
        var read = new CatalogueReader(CatalogueReader.Wording.ByKey);
        var doc = CatalogueCore.Parse(text, out var error);
        CatalogueCore.RunNow(Process(read, doc, error, budget: null));
        return !read.Failed;
    }

    // No "Process Data" line and no own-entry switches; the lists were made by the start step.
    IEnumerator<Wait?> Process(CatalogueReader read, JsonValue parsed, System.Text.Json.JsonException? error, FrameBudget? budget)
    {
        if (!read.Document(parsed, error, out var doc)) yield break;
        jsonvale = doc;
        if (!read.Text(jsonvale, "title", out var title)) yield break;
        parseJSON.title = title;
        var slider = ProcessDataForSlider(read, budget);
        while (slider.MoveNext()) yield return slider.Current;
    }

    IEnumerator<Wait?> ProcessDataForSlider(CatalogueReader read, FrameBudget? budget)
    {
        if (!read.Games(jsonvale, out var games)) yield break;
        var pass = read.Pass(games, budget, CurrentAppPackageName, logged: false,
            other: e => read.Add(e, "image", parseJSON.BackImageLink!) && read.Add(e, "linkofgame", parseJSON.link!));
        while (pass.MoveNext()) yield return pass.Current;
        if (read.Failed) yield break;
        StartRoutine(ConvertPromoImagesToSprite());
    }

    IEnumerator<Wait?> ConvertPromoImagesToSprite()
    {
        var sprites = parseJSON.BackImages!;
        var download = CatalogueCore.Download(parseJSON.BackImageLink!, parseJSON.BackImageLink!, sprites, VariantKit.SpriteFrom,
            added: () => Log.Info("BackImages: " + sprites.Count + " sprites"));
        while (download.MoveNext()) yield return download.Current;
        CrossPromotionScroller?.SetActive(true);
        CatalogueCore.EnableListFiller(JSONHandler);
        // The chain reads the catalogue a step at a time: a bad entry stops it where it is.
        var steps = ProcessDataForIcon(new CatalogueReader(CatalogueReader.Wording.ByKey), CatalogueCore.Slice());
        while (steps.MoveNext()) yield return steps.Current;
    }

    IEnumerator<Wait?> ProcessDataForIcon(CatalogueReader read, FrameBudget budget)
    {
        if (!read.Games(jsonvale, out var games)) yield break;
        var pass = read.Pass(games, budget, CurrentAppPackageName, logged: false,
            other: e => read.Add(e, "icon", parseJSON.icon!));
        while (pass.MoveNext()) yield return pass.Current;
        if (read.Failed) yield break;
        StartRoutine(ConvertIconImagesToSprite());
    }

    IEnumerator<Wait?> ConvertIconImagesToSprite()
    {
        var download = CatalogueCore.Download(parseJSON.icon!, parseJSON.link!, parseJSON.IconImages!, VariantKit.SpriteFrom);
        while (download.MoveNext()) yield return download.Current;
        CPShort?.SetActive(true);
        var steps = ProcessDataForIntersstitial(new CatalogueReader(CatalogueReader.Wording.ByKey), CatalogueCore.Slice());
        while (steps.MoveNext()) yield return steps.Current;
    }

    IEnumerator<Wait?> ProcessDataForIntersstitial(CatalogueReader read, FrameBudget budget)
    {
        if (!read.Games(jsonvale, out var games)) yield break;
        var pass = read.Pass(games, budget, CurrentAppPackageName, logged: true,
            other: e => read.Add(e, "fullimage", parseJSON.InterStitialLink!) && read.Add(e, "GameName", parseJSON.GameName!));
        while (pass.MoveNext()) yield return pass.Current;
        if (read.Failed) yield break;
        StartRoutine(ConvertInterstitialToSprite());
    }

    IEnumerator<Wait?> ConvertInterstitialToSprite()
    {
        Log.Info("ConvertTospriteBackImage");
        var download = CatalogueCore.Download(parseJSON.InterStitialLink!, parseJSON.InterStitialLink!, parseJSON.InterStitialImage!, VariantKit.SpriteFrom);
        while (download.MoveNext()) yield return download.Current;
        InterstitialAdsCP = true;
    }
}
