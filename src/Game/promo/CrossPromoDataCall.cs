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
            VariantKit.EnableListFiller(JSONHandler);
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

    IEnumerator<Wait?> FetchData()
    {
        var settings = GameSettings.Current;
        var request = WebRequest.Get(settings.CatalogueUrl, settings.Downloads.Catalogue);
        yield return Wait.For(request);
        if (request.Error != null)
        {
            Log.Error("ERROR: " + request.Error);
            CPShort?.SetActive(false);
            CrossPromotionScroller?.SetActive(false);
            yield break;
        }
        var parse = JsonParse.Start(() => request.Text);
        yield return Wait.For(parse);
        var steps = VariantKit.Guarded(Process(() => VariantKit.Parsed(parse), VariantKit.Slice()), () => Fetched = true);
        while (steps.MoveNext()) yield return steps.Current;
    }

    /// <summary>Reads one catalogue at once; a bad document throws.</summary>
    public void Processjson(string text) => VariantKit.RunNow(Process(() => JsonReader.Parse(text), budget: null));

    IEnumerator<Wait?> Process(Func<JsonValue> parsed, FrameBudget? budget)
    {
        jsonvale = parsed();
        parseJSON.title = VariantKit.Text(jsonvale, "title");
        var slider = ProcessDataForSlider(budget);
        while (slider.MoveNext()) yield return slider.Current;
    }

    IEnumerator<Wait?> ProcessDataForSlider(FrameBudget? budget)
    {
        var games = VariantKit.Games(jsonvale);
        for (int i = 0; i < games.Count; i++)
        {
            if (budget != null && budget.TakeBreak()) yield return null;
            var entry = games[i];
            if (VariantKit.IsOwn(entry, CurrentAppPackageName)) continue;
            parseJSON.BackImageLink!.Add(VariantKit.Text(entry, "image"));
            parseJSON.link!.Add(VariantKit.Text(entry, "linkofgame"));
        }
        StartRoutine(ConvertPromoImagesToSprite());
    }

    IEnumerator<Wait?> ConvertPromoImagesToSprite()
    {
        var urls = parseJSON.BackImageLink!;
        var sprites = parseJSON.BackImages!;
        for (int i = 0; i < urls.Count; i++)
        {
            var request = WebRequest.GetTexture(urls[i], GameSettings.Current.Downloads.Picture);
            yield return Wait.For(request);
            sprites.Add(VariantKit.SpriteFrom(request));
            Log.Info("BackImages: " + sprites.Count + " sprites");
        }
        CrossPromotionScroller?.SetActive(true);
        VariantKit.EnableListFiller(JSONHandler);
        // The chain reads the catalogue a step at a time: a bad entry stops it where it is.
        var steps = VariantKit.Guarded(ProcessDataForIcon(VariantKit.Slice()));
        while (steps.MoveNext()) yield return steps.Current;
    }

    IEnumerator<Wait?> ProcessDataForIcon(FrameBudget budget)
    {
        var games = VariantKit.Games(jsonvale);
        for (int i = 0; i < games.Count; i++)
        {
            if (budget.TakeBreak()) yield return null;
            var entry = games[i];
            if (VariantKit.IsOwn(entry, CurrentAppPackageName)) continue;
            parseJSON.icon!.Add(VariantKit.Text(entry, "icon"));
        }
        StartRoutine(ConvertIconImagesToSprite());
    }

    IEnumerator<Wait?> ConvertIconImagesToSprite()
    {
        var urls = parseJSON.icon!;
        var sprites = parseJSON.IconImages!;
        for (int i = 0; i < parseJSON.link!.Count; i++)
        {
            var request = WebRequest.GetTexture(urls[i], GameSettings.Current.Downloads.Picture);
            yield return Wait.For(request);
            sprites.Add(VariantKit.SpriteFrom(request));
        }
        CPShort?.SetActive(true);
        var steps = VariantKit.Guarded(ProcessDataForIntersstitial(VariantKit.Slice()));
        while (steps.MoveNext()) yield return steps.Current;
    }

    IEnumerator<Wait?> ProcessDataForIntersstitial(FrameBudget budget)
    {
        var games = VariantKit.Games(jsonvale);
        for (int i = 0; i < games.Count; i++)
        {
            if (budget.TakeBreak()) yield return null;
            var entry = games[i];
            if (VariantKit.IsOwn(entry, CurrentAppPackageName))
            {
                Log.Info("Skip Data");
                continue;
            }
            Log.Info("ADD Data");
            parseJSON.InterStitialLink!.Add(VariantKit.Text(entry, "fullimage"));
            parseJSON.GameName!.Add(VariantKit.Text(entry, "GameName"));
        }
        StartRoutine(ConvertInterstitialToSprite());
    }

    IEnumerator<Wait?> ConvertInterstitialToSprite()
    {
        Log.Info("ConvertTospriteBackImage");
        var urls = parseJSON.InterStitialLink!;
        var sprites = parseJSON.InterStitialImage!;
        for (int i = 0; i < urls.Count; i++)
        {
            var request = WebRequest.GetTexture(urls[i], GameSettings.Current.Downloads.Picture);
            yield return Wait.For(request);
            sprites.Add(VariantKit.SpriteFrom(request));
        }
        InterstitialAdsCP = true;
    }
}
