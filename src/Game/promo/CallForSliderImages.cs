using Blastline.Engine;

namespace Blastline;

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
        var request = WebRequest.Get(GameSettings.Current.CatalogueUrl);
        yield return Wait.For(request);
        if (request.Error != null)
        {
            Log.Error("ERROR: " + request.Error);
            CrossPromotionSlider?.SetActive(false);
            yield break;
        }
        string text = request.Text;
        if (VariantKit.TryProcess(() => Processjson(text))) Fetched = true;
    }

    public void Processjson(string text)
    {
        Log.Info("Process Data");
        jsonvale = JsonReader.Parse(text);
        parseJSON.title = VariantKit.Text(jsonvale, "title");
        parseJSON.BackImageLink = new List<string>();
        parseJSON.BackImages = new List<Sprite>();
        var games = VariantKit.Games(jsonvale);
        for (int i = 0; i < games.Count; i++)
        {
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
            var request = WebRequest.GetTexture(urls[i]);
            yield return Wait.For(request);
            sprites.Add(VariantKit.SpriteFrom(request));
        }
        Log.Info("Scroller Turn on");
        CrossPromotionSlider?.SetActive(true);
        VariantKit.EnableListFiller(JsonHandlerScript);
    }
}
