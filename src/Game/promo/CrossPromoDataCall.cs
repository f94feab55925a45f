using Blastline.Engine;

namespace Blastline.Promo;

/// <summary>
/// The result panels' catalogue client: slider pictures, then icons, then full-screen pictures,
/// one download at a time, into lists of its own. The scrolling list it switches on still shows
/// the main client's data.
/// </summary>
public sealed class CrossPromoDataCall : Component
{
    public static bool Fetched = false;
    public static bool InterstitialAdsCP = false;

    /// <summary>The same nine members as the main client's, filled by this client's chain only.</summary>
    public static class parseJSON
    {
        public static string? title = null;
        public static List<string>? GameName = null, icon = null, link = null, BackImageLink = null, InterStitialLink = null;
        public static List<Sprite>? IconImages = null, BackImages = null, InterStitialImage = null;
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
        CatalogueCore.EmptyLists(out parseJSON.icon, out parseJSON.link, out parseJSON.BackImageLink, out parseJSON.InterStitialLink,
            out parseJSON.GameName, out parseJSON.IconImages, out parseJSON.BackImages, out parseJSON.InterStitialImage);
    }

    // No "Fetching data" line here, unlike the main client.
    IEnumerator<Wait?> FetchData()
    {
        var fetch = CatalogueCore.Fetch(GameConfig.Current.CatalogueUrl, CatalogueReader.Wording.ByKey, processLog: null, Process,
            failed: HidePlacements, whole: () => Fetched = true);
        while (fetch.MoveNext()) yield return fetch.Current;
    }

    void HidePlacements()
    {
        CPShort?.SetActive(false);
        CrossPromotionScroller?.SetActive(false);
    }

    /// <summary>
    /// Reads one catalogue at once, the chain's later steps when their pictures are in. False
    /// when the document or its slider step is bad (the fault is in the log).
    /// </summary>
    public bool Processjson(string text) => CatalogueCore.ReadNow(text, CatalogueReader.Wording.ByKey, processLog: null, Process);

    // No "Process Data" line and no own-entry switches; the lists were made by the start step.
    IEnumerator<Wait?> Process(CatalogueReader read, JsonValue doc, FrameBudget? budget)
    {
        jsonvale = doc;
        if (!read.Text(jsonvale, "title", out var title)) yield break;
        parseJSON.title = title;
        var slider = ProcessDataForSlider(read, budget);
        while (slider.MoveNext()) yield return slider.Current;
    }

    // A step of the chain: one pass over the games (our own skipped), then the download it feeds.
    IEnumerator<Wait?> Step(CatalogueReader read, FrameBudget? budget, bool logged, Func<JsonValue, bool> other, Func<IEnumerator<Wait?>> download)
    {
        if (!read.Games(jsonvale, out var games)) yield break;
        var pass = read.Pass(games, budget, CurrentAppPackageName, logged, other);
        while (pass.MoveNext()) yield return pass.Current;
        if (read.Failed) yield break;
        StartRoutine(download());
    }

    IEnumerator<Wait?> ProcessDataForSlider(CatalogueReader read, FrameBudget? budget) => Step(read, budget, logged: false,
        e => read.Add(e, "image", parseJSON.BackImageLink!) && read.Add(e, "linkofgame", parseJSON.link!), ConvertPromoImagesToSprite);

    IEnumerator<Wait?> ConvertPromoImagesToSprite()
    {
        var sprites = parseJSON.BackImages!;
        var download = CatalogueCore.Download(startLog: null, parseJSON.BackImageLink!, parseJSON.BackImageLink!, sprites, VariantKit.SpriteFrom,
            added: () => Log.Info("BackImages: " + sprites.Count + " sprites"));
        while (download.MoveNext()) yield return download.Current;
        CrossPromotionScroller?.SetActive(true);
        CatalogueCore.EnableListFiller(JSONHandler);
        // The chain reads the catalogue a step at a time: a bad entry stops it where it is.
        var steps = ProcessDataForIcon(new CatalogueReader(CatalogueReader.Wording.ByKey), CatalogueCore.Slice());
        while (steps.MoveNext()) yield return steps.Current;
    }

    IEnumerator<Wait?> ProcessDataForIcon(CatalogueReader read, FrameBudget budget) => Step(read, budget, logged: false,
        e => read.Add(e, "icon", parseJSON.icon!), ConvertIconImagesToSprite);

    IEnumerator<Wait?> ConvertIconImagesToSprite()
    {
        var download = CatalogueCore.Download(startLog: null, parseJSON.icon!, parseJSON.link!, parseJSON.IconImages!, VariantKit.SpriteFrom);
        while (download.MoveNext()) yield return download.Current;
        CPShort?.SetActive(true);
        var steps = ProcessDataForIntersstitial(new CatalogueReader(CatalogueReader.Wording.ByKey), CatalogueCore.Slice());
        while (steps.MoveNext()) yield return steps.Current;
    }

    IEnumerator<Wait?> ProcessDataForIntersstitial(CatalogueReader read, FrameBudget budget) => Step(read, budget, logged: true,
        e => read.Add(e, "fullimage", parseJSON.InterStitialLink!) && read.Add(e, "GameName", parseJSON.GameName!), ConvertInterstitialToSprite);

    IEnumerator<Wait?> ConvertInterstitialToSprite() => CatalogueCore.Download("ConvertTospriteBackImage",
        parseJSON.InterStitialLink!, parseJSON.InterStitialLink!, parseJSON.InterStitialImage!, VariantKit.SpriteFrom, end: () => InterstitialAdsCP = true);
}
