using Blastline.Engine;

namespace Blastline.Promo;

/// <summary>
/// The level grid's icon button: looks for a network first (once more 2 seconds later if
/// there is none), reads the second catalogue into this object's own record, loads every icon
/// one by one and shows the first on the "CPButton" object. Its chain takes some seconds, so it
/// sits where players stay a while.
/// </summary>
public sealed class JsonOffline : Component
{
    /// <summary>This object's catalogue data; every entry is listed, our own included.</summary>
    public sealed class parseJSON1
    {
        public string title = "";
        public List<string> icon = new();
        public List<string> link = new();
        public List<Sprite> sprite = new();
    }

    public int count;
    public int countlocal;
    public parseJSON1? parsejson;
    public bool DataLoaded;

    /// <summary>The placement around the "CPButton" object: hidden until an icon has arrived to show in it.</summary>
    public SceneObject? Tile;

    protected override void OnFirstFrame()
    {
        if (Application.IsNetworkReachable)
        {
            StartRoutine(getData());
            DataLoaded = true;
        }
        else
        {
            StartRoutine(CheckForData());
        }
    }

    IEnumerator<Wait?> CheckForData()
    {
        yield return Wait.Seconds(2f);
        if (!Application.IsNetworkReachable) yield break;
        if (!DataLoaded)
        {
            StartRoutine(getData());
            DataLoaded = true;
        }
    }

    IEnumerator<Wait?> getData()
    {
        yield return Wait.Seconds(1f);
        Log.Info("inGetData");
        // A request error hides nothing here.
        var fetch = CatalogueCore.Fetch(GameConfig.Current.OfflineCatalogueUrl, CatalogueReader.Wording.ByKey, "ProcessJSON", Process);
        while (fetch.MoveNext()) yield return fetch.Current;
    }

    /// <summary>Reads one catalogue at once; false when it is bad (the fault is in the log).</summary>
    public bool Processjson(string text) => CatalogueCore.ReadNow(text, CatalogueReader.Wording.ByKey, "ProcessJSON", Process);

    /// <summary>The pass over the catalogue: every entry, our own included, icons and links only.</summary>
    IEnumerator<Wait?> Process(CatalogueReader read, JsonValue doc, FrameBudget? budget)
    {
        if (!read.Text(doc, "title", out var title)) yield break;
        parsejson = new parseJSON1 { title = title };
        if (!read.Games(doc, out var games)) yield break;
        var pass = read.Pass(games, budget, ownPackage: null, logged: false,
            other: e => read.Add(e, "icon", parsejson!.icon) && read.Add(e, "linkofgame", parsejson!.link));
        while (pass.MoveNext()) yield return pass.Current;
        if (read.Failed) yield break;
        StartRoutine(loadCrossPromotion());
    }

    IEnumerator<Wait?> loadCrossPromotion()
    {
        var data = parsejson!;
        if (data.icon.Count == 0) yield break;
        yield return Wait.Seconds(0.5f);
        var request = WebRequest.GetTexture(data.icon[count], GameConfig.Current.Downloads.Picture);
        yield return Wait.For(request);
        data.sprite.Add(VariantKit.SpriteFrom(request));
        if (count == data.icon.Count - 1)
        {
            StartRoutine(populateData());
        }
        else
        {
            count++;
            StartRoutine(loadCrossPromotion());
        }
    }

    IEnumerator<Wait?> populateData()
    {
        yield return Wait.Seconds(3f);
        var data = parsejson!;
        // Shown once; the wrap keeps the counter and the click in step should the step ever repeat.
        if (countlocal >= data.icon.Count) countlocal = 0;
        var sprite = countlocal < data.sprite.Count ? data.sprite[countlocal] : null;
        // A failed download's stand-in is no picture of a game: the tile stays away rather than show it.
        if (sprite != null && !sprite.Texture.IsPlaceholder) Tile?.SetActive(true);
        var button = Scenes.FindWithTag(ObjectNames.CPButton);
        var image = button?.GetComponent<UiImage>();
        if (image != null && sprite != null) image.Sprite = sprite;
        countlocal++;
    }

    /// <summary>Opens the link of the icon on show (the first game's before any is shown).</summary>
    public void CrossPromotionClick()
    {
        if (parsejson == null || parsejson.link.Count == 0) return;
        int index = countlocal == 0 ? 0 : countlocal - 1;
        if (index < parsejson.link.Count) VariantKit.Open(parsejson.link[index]);
    }
}
