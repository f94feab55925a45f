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
        CatalogueCore.EnableListFiller(JsonHandlerScript);
    }

    IEnumerator<Wait?> FetchData()
    {
        Log.Info("Fetching data");
        var fetch = CatalogueCore.Fetch(GameConfig.Current.CatalogueUrl, CatalogueReader.Wording.ByKey, "Process Data", Process,
            failed: () => CrossPromotionSlider?.SetActive(false), whole: () => Fetched = true);
        while (fetch.MoveNext()) yield return fetch.Current;
    }

    /// <summary>Reads one catalogue at once; false when it is bad (the fault is in the log).</summary>
    public bool Processjson(string text) => CatalogueCore.ReadNow(text, CatalogueReader.Wording.ByKey, "Process Data", Process);

    /// <summary>The one pass over the catalogue: slider pictures only.</summary>
    IEnumerator<Wait?> Process(CatalogueReader read, JsonValue doc, FrameBudget? budget)
    {
        jsonvale = doc;
        if (!read.Text(jsonvale, "title", out var title)) yield break;
        parseJSON.title = title;
        parseJSON.BackImageLink = new List<string>();
        parseJSON.BackImages = new List<Sprite>();
        if (!read.Games(jsonvale, out var games)) yield break;
        var pass = read.Pass(games, budget, CurrentAppPackageName, logged: true,
            other: e => read.Add(e, "image", parseJSON.BackImageLink!));
        while (pass.MoveNext()) yield return pass.Current;
        if (read.Failed) yield break;
        DataDone = true;
        StartRoutine(CallConvertToSprite());
    }

    IEnumerator<Wait?> CallConvertToSprite() => CatalogueCore.WhenListDone(() => DataDone, () => StartRoutine(ConvertToSpriteBackImage()));

    IEnumerator<Wait?> ConvertToSpriteBackImage() => CatalogueCore.Download("ConvertTospriteBackImage",
        parseJSON.BackImageLink!, parseJSON.BackImageLink!, parseJSON.BackImages!, VariantKit.SpriteFrom, end: SliderOn);

    void SliderOn()
    {
        Log.Info("Scroller Turn on");
        CrossPromotionSlider?.SetActive(true);
        CatalogueCore.EnableListFiller(JsonHandlerScript);
    }
}
