using System.Globalization;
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
        EnableScrollHandler();
    }

    /// <summary>
    /// Share of a frame the catalogue's passes may take; a large catalogue goes on in the next
    /// frames (the largest the cap allows takes some 150), so the game never stalls on it and
    /// drawing keeps most of the frame.
    /// </summary>
    public const double SliceMs = 2;

    // Whether the last processing ran to its end (the passes run as a routine and cannot return it).
    bool processedWhole;

    IEnumerator<Wait?> FetchData()
    {
        Log.Info("Fetching data");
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
        // Parsed off the game thread, then read in slices of a frame.
        var parse = JsonParse.Start(() => request.Text);
        yield return Wait.For(parse);
        Log.Info("Process Data");
        var passes = Passes(parse.Value, parse.Error, new FrameBudget(SliceMs));
        while (passes.MoveNext()) yield return passes.Current;
        if (processedWhole) Fetched = true;
    }

    /// <summary>
    /// Reads one catalogue into the class-wide lists at once. A bad value ends the processing
    /// where it is found; what was stored before it stays. False when it ended early.
    /// </summary>
    public bool Processjson(string text)
    {
        Log.Info("Process Data");
        JsonValue doc = default;
        System.Text.Json.JsonException? error = null;
        try
        {
            doc = JsonReader.Parse(text ?? "");
        }
        catch (System.Text.Json.JsonException e)
        {
            error = e;
        }
        var passes = Passes(doc, error, budget: null);
        while (passes.MoveNext()) { }
        return processedWhole;
    }

    /// <summary>
    /// The three passes over a parsed catalogue. With a budget they wait a frame whenever it is
    /// spent; the order of the lists and the log lines is the same either way.
    /// </summary>
    IEnumerator<Wait?> Passes(JsonValue doc, System.Text.Json.JsonException? error, FrameBudget? budget)
    {
        processedWhole = false;
        if (error != null)
        {
            // Not JSON: the reader says where and why.
            Log.Error("ERROR: " + error.Message);
            yield break;
        }
        jsonvale = doc;

        if (!Present(jsonvale["title"]))
        {
            Fault("no \"title\"");
            yield break;
        }
        parseJSON.title = jsonvale["title"].Text;

        parseJSON.icon = new List<string>();
        parseJSON.link = new List<string>();
        parseJSON.BackImageLink = new List<string>();
        parseJSON.InterStitialLink = new List<string>();
        parseJSON.GameName = new List<string>();
        parseJSON.IconImages = new List<Sprite>();
        parseJSON.BackImages = new List<Sprite>();
        parseJSON.InterStitialImage = new List<Sprite>();

        var games = jsonvale["games"];
        if (!games.IsArray)
        {
            Fault("no \"games\" list");
            yield break;
        }

        // Pass 1: this game's switches, the other games' icons and links.
        for (int i = 0; i < games.Count; i++)
        {
            if (budget != null && budget.TakeBreak()) yield return null;
            var entry = games[i];
            if (!IsOwn(entry, i, out bool own)) yield break;
            if (own)
            {
                if (!ReadInt(entry, "BannerAd", i, out int banner)) yield break;
                Banner = banner;
                if (!ReadInt(entry, "Interstitial", i, out int full)) yield break;
                interstitial = full;
                if (!ReadInt(entry, "Slider", i, out int slides)) yield break;
                slider = slides;
                Log.Info("Skip Data");
                continue;
            }
            Log.Info("ADD Data");
            if (!Read(entry, "icon", i, out var icon)) yield break;
            parseJSON.icon.Add(icon);
            if (!Read(entry, "linkofgame", i, out var link)) yield break;
            parseJSON.link.Add(link);
        }
        IconImagesDone = true;
        StartRoutine(CallConvertToSprite());

        // Pass 2: slider pictures.
        for (int i = 0; i < games.Count; i++)
        {
            if (budget != null && budget.TakeBreak()) yield return null;
            var entry = games[i];
            if (!IsOwn(entry, i, out bool own)) yield break;
            if (own)
            {
                Log.Info("Skip Data");
                continue;
            }
            Log.Info("ADD Data");
            if (!Read(entry, "image", i, out var image)) yield break;
            parseJSON.BackImageLink.Add(image);
        }
        BackImagesDone = true;
        StartRoutine(CallIconConvertToSprite());

        // Pass 3: full-screen pictures and names.
        for (int i = 0; i < games.Count; i++)
        {
            if (budget != null && budget.TakeBreak()) yield return null;
            var entry = games[i];
            if (!IsOwn(entry, i, out bool own)) yield break;
            if (own)
            {
                Log.Info("Skip Data");
                continue;
            }
            Log.Info("ADD Data");
            if (!Read(entry, "fullimage", i, out var full)) yield break;
            parseJSON.InterStitialLink.Add(full);
            if (!Read(entry, "GameName", i, out var name)) yield break;
            parseJSON.GameName.Add(name);
        }
        InterstitialImagesDone = true;
        StartRoutine(CallFullScreenConvertToSprite());
        processedWhole = true;
    }

    static bool Present(JsonValue v) => !v.IsMissing && !v.IsNull;

    bool IsOwn(JsonValue entry, int index, out bool own)
    {
        own = false;
        if (!Read(entry, "packagename", index, out var package)) return false;
        own = string.Equals(package, CurrentAppPackageName, StringComparison.Ordinal);
        return true;
    }

    static bool Read(JsonValue entry, string key, int index, out string text)
    {
        var v = entry[key];
        text = v.Text;
        return Present(v) || Fault("game " + index.ToString(CultureInfo.InvariantCulture) + " has no \"" + key + "\"");
    }

    static bool ReadInt(JsonValue entry, string key, int index, out int value)
    {
        value = 0;
        if (!Read(entry, key, index, out var text)) return false;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)
            || Fault("game " + index.ToString(CultureInfo.InvariantCulture) + " \"" + key + "\" is not a whole number: " + text);
    }

    static bool Fault(string why)
    {
        Log.Info("catalogue: " + why);
        return false;
    }

    // ---- the three picture lists ---------------------------------------------------------

    IEnumerator<Wait?> CallConvertToSprite()
    {
        Log.Info("ConvertTospriteCall");
        yield return Wait.Until(() => BackImagesDone);
        StartRoutine(ConvertToSpriteBackImage());
    }

    IEnumerator<Wait?> CallIconConvertToSprite()
    {
        Log.Info("ConvertTospriteCall");
        yield return Wait.Until(() => IconImagesDone);
        StartRoutine(ConvertToSprite());
    }

    IEnumerator<Wait?> CallFullScreenConvertToSprite()
    {
        Log.Info("ConvertTospriteCall");
        yield return Wait.Until(() => InterstitialImagesDone);
        StartRoutine(ConvertToSpriteInterstitial());
    }

    IEnumerator<Wait?> ConvertToSprite()
    {
        Log.Info("ConvertTosprite");
        var urls = parseJSON.icon!;
        var bound = parseJSON.link!;
        var sprites = parseJSON.IconImages!;
        for (int i = 0; i < bound.Count; i++)
        {
            var request = WebRequest.GetTexture(urls[i], GameSettings.Current.Downloads.Picture);
            yield return Wait.For(request);
            sprites.Add(MakeSprite(request));
        }
        CPShort?.SetActive(true);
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
            sprites.Add(MakeSprite(request));
        }
        Log.Info("Scroller Turn on");
        CrossPromotionScroller?.SetActive(true);
        EnableScrollHandler();
    }

    IEnumerator<Wait?> ConvertToSpriteInterstitial()
    {
        Log.Info("ConvertTospriteBackImage");
        var urls = parseJSON.InterStitialLink!;
        var sprites = parseJSON.InterStitialImage!;
        for (int i = 0; i < urls.Count; i++)
        {
            var request = WebRequest.GetTexture(urls[i], GameSettings.Current.Downloads.Picture);
            yield return Wait.For(request);
            sprites.Add(MakeSprite(request));
        }
        InterstitialAdsCP = true;
    }

    /// <summary>
    /// The whole picture, pivot in the middle, 100 pixels a unit. A failed download still gives
    /// a sprite (the placeholder) so the lists stay aligned with the links. The compressed format
    /// asked for gives way to plain RGBA, which is all our textures hold.
    /// </summary>
    static Sprite MakeSprite(WebRequest request)
    {
        VariantKit.LogFailedPicture(request);
        var image = request.Texture ?? Texture.Placeholder();
        var texture = Textures.Create(image.Width, image.Height, TextureFormat.ETC_RGB4, request.Url);
        Buffer.BlockCopy(image.Pixels, 0, texture.Pixels, 0, image.Pixels.Length);
        texture.Smooth = image.Smooth;
        return new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, request.Url);
    }

    void EnableScrollHandler()
    {
        var handler = JSONHandler?.GetComponent<JsonScrollHandler>();
        if (handler != null) handler.Enabled = true;
    }

    /// <summary>Hides the scrolling list; its items stay for the next showing.</summary>
    public void hidePanel() => CrossPromotionScroller?.SetActive(false);
}
