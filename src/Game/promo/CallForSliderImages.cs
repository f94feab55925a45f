using Blastline.Engine;

namespace Blastline.Promo;

/// <summary>
/// The shop's "more games" client: reads only the slider pictures of the catalogue and then
/// switches its scrolling list on (the list itself shows the main client's data).
/// </summary>
public sealed class CallForSliderImages : Component
{
    public static bool Fetched = false;

    public static class parseJSON
    {
        public static string? title = null;
        public static List<string>? BackImageLink = null;
        public static List<Sprite>? BackImages = null;
    }

    public JsonValue jsonvale;
    public string CurrentAppPackageName = "";
    public SceneObject? CrossPromotionSlider;
    public SceneObject? JsonHandlerScript;
    public bool DataDone;

    protected override void OnFirstFrame()
    {
        DataDone = false;
        if (!Fetched)
        {
            StartRoutine(FetchData());
            return;
        }
        CrossPromotionSlider?.SetActive(true);
        VariantKit.EnableListFiller(JsonHandlerScript);
    }

    IEnumerator<Wait?> FetchData()
    {
        Log.Info("Fetching data");
        var settings = GameSettings.Current;
        var request = WebRequest.Get(settings.CatalogueUrl, settings.Downloads.Catalogue);
        yield return Wait.For(request);
        if (request.Error != null)
        {
            Log.Error("ERROR: " + request.Error);
            CrossPromotionSlider?.SetActive(false);
            yield break;
        }
        var parse = JsonParse.Start(() => request.Text);
        yield return Wait.For(parse);
        var steps = VariantKit.Guarded(Process(() => VariantKit.Parsed(parse), VariantKit.Slice()), () => Fetched = true);
        while (steps.MoveNext()) yield return steps.Current;
    }

    /// <summary>Reads one catalogue at once; a bad document throws.</summary>
    public void Processjson(string text) => VariantKit.RunNow(Process(() => JsonReader.Parse(text), budget: null));

    /// <summary>The one pass over the catalogue, waiting a frame whenever the budget is spent.</summary>
    IEnumerator<Wait?> Process(Func<JsonValue> parsed, FrameBudget? budget)
    {
        Log.Info("Process Data");
        jsonvale = parsed();
        parseJSON.title = VariantKit.Text(jsonvale, "title");
        parseJSON.BackImageLink = new List<string>();
        parseJSON.BackImages = new List<Sprite>();
        var games = VariantKit.Games(jsonvale);
        for (int i = 0; i < games.Count; i++)
        {
            if (budget != null && budget.TakeBreak()) yield return null;
            var entry = games[i];
            if (VariantKit.IsOwn(entry, CurrentAppPackageName))
            {
                Log.Info("Skip Data");
                continue;
            }
            Log.Info("ADD Data");
            parseJSON.BackImageLink.Add(VariantKit.Text(entry, "image"));
        }
        DataDone = true;
        StartRoutine(CallConvertToSprite());
    }

    IEnumerator<Wait?> CallConvertToSprite()
    {
        Log.Info("ConvertTospriteCall");
        yield return Wait.Until(() => DataDone);
        StartRoutine(ConvertToSpriteBackImage());
    }

    IEnumerator<Wait?> ConvertToSpriteBackImage()
    {
        Log.Info("ConvertTospriteBackImage");
        var urls = parseJSON.BackImageLink!;
        var sprites = parseJSON.BackImages!;
        for (int i = 0; i < urls.Count; i++)
        {
            var request = WebRequest.GetTexture(urls[i], GameSettings.Current.Downloads.Picture);
            yield return Wait.For(request);
            sprites.Add(VariantKit.SpriteFrom(request));
        }
        Log.Info("Scroller Turn on");
        CrossPromotionSlider?.SetActive(true);
        VariantKit.EnableListFiller(JsonHandlerScript);
    }
}
