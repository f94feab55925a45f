using Blastline.Engine;

namespace Blastline.Promo;

/// <summary>
/// What every catalogue client does the same way: fetching and parsing the catalogue within its
/// download cap, reading it a share of a frame at a time, and downloading a list of pictures one
/// at a time into sprites. Each client keeps its own log lines, lists and end actions around these.
/// </summary>
public static class CatalogueCore
{
    /// <summary>
    /// Share of a frame the catalogue's passes may take; a large catalogue goes on in the next
    /// frames (the largest the cap allows takes some 150), so the game never stalls on it and
    /// drawing keeps most of the frame.
    /// </summary>
    public const double SliceMs = 2;

    /// <summary>A fresh share of the frame for reading a catalogue.</summary>
    public static FrameBudget Slice() => new(SliceMs);

    /// <summary>A client's reading of a parsed catalogue; a budget spreads it over frames, none reads it at once.</summary>
    public delegate IEnumerator<Wait?> Reading(CatalogueReader read, JsonValue doc, FrameBudget? budget);

    /// <summary>
    /// GETs a catalogue and parses it off the game thread. A request error is logged as "ERROR: "
    /// with its text and <paramref name="failed"/> hides what the client hides. Otherwise
    /// <paramref name="processLog"/> (when the client has one) is logged and
    /// <paramref name="reading"/> reads the document a share of a frame at a time;
    /// <paramref name="whole"/> runs once it read to its end without a fault.
    /// </summary>
    public static IEnumerator<Wait?> Fetch(string url, CatalogueReader.Wording wording, string? processLog, Reading reading, Action? failed = null, Action? whole = null)
    {
        var request = WebRequest.Get(url, GameConfig.Current.Downloads.Catalogue);
        yield return Wait.For(request);
        if (request.Error != null)
        {
            Log.Error("ERROR: " + request.Error);
            failed?.Invoke();
            yield break;
        }
        var parse = JsonParse.Start(() => request.Text);
        yield return Wait.For(parse);
        var read = new CatalogueReader(wording);
        var steps = Read(read, parse.Value, parse.Error, processLog, reading, Slice());
        while (steps.MoveNext()) yield return steps.Current;
        if (!read.Failed) whole?.Invoke();
    }

    /// <summary>Reads a catalogue's text at once, ignoring the reading's waits; false at a fault (it is in the log).</summary>
    public static bool ReadNow(string? text, CatalogueReader.Wording wording, string? processLog, Reading reading)
    {
        var read = new CatalogueReader(wording);
        var doc = Parse(text, out var error);
        RunNow(Read(read, doc, error, processLog, reading, budget: null));
        return !read.Failed;
    }

    static IEnumerator<Wait?> Read(CatalogueReader read, JsonValue parsed, System.Text.Json.JsonException? error, string? processLog, Reading reading, FrameBudget? budget)
    {
        if (processLog != null) Log.Info(processLog);
        if (!read.Document(parsed, error, out var doc)) yield break;
        var steps = reading(read, doc, budget);
        while (steps.MoveNext()) yield return steps.Current;
    }

    /// <summary>Parses a catalogue's text at once; a text that is not JSON comes back as the reader's error.</summary>
    static JsonValue Parse(string? text, out System.Text.Json.JsonException? error)
    {
        error = null;
        try
        {
            return JsonReader.Parse(text ?? "");
        }
        catch (System.Text.Json.JsonException e)
        {
            error = e;
            return default;
        }
    }

    /// <summary>
    /// Fresh empty lists in place of a client's five text lists and three picture lists, all
    /// at once; routines still filling the old ones go on with those, which nobody reads then.
    /// </summary>
    public static void EmptyLists(out List<string> icon, out List<string> link, out List<string> backImageLink, out List<string> interStitialLink,
        out List<string> gameName, out List<Sprite> iconImages, out List<Sprite> backImages, out List<Sprite> interStitialImage)
    {
        (icon, link, backImageLink, interStitialLink, gameName) = (new(), new(), new(), new(), new());
        (iconImages, backImages, interStitialImage) = (new(), new(), new());
    }

    /// <summary>Runs reading steps to their end at once, ignoring their waits.</summary>
    static void RunNow(IEnumerator<Wait?> steps)
    {
        using (steps) while (steps.MoveNext()) { }
    }

    /// <summary>
    /// The waiting routine before a download: logs "ConvertTospriteCall", waits (testing once a
    /// frame) until the list to download is complete, then starts the download.
    /// </summary>
    public static IEnumerator<Wait?> WhenListDone(Func<bool> done, Action startDownload)
    {
        Log.Info("ConvertTospriteCall");
        yield return Wait.Until(done);
        startDownload();
    }

    /// <summary>
    /// Logs <paramref name="startLog"/> (when the routine has one), then downloads the pictures of
    /// <paramref name="urls"/> strictly one after another, for as many places as
    /// <paramref name="bound"/> holds, and appends one sprite each (made from <see cref="Picture"/>)
    /// to <paramref name="sprites"/>, a failed picture included, so the list stays aligned with the
    /// links. <paramref name="added"/> runs after each sprite, <paramref name="end"/> after the last.
    /// </summary>
    public static IEnumerator<Wait?> Download(string? startLog, List<string> urls, List<string> bound, List<Sprite> sprites, Func<WebRequest, Sprite> make,
        Action? end = null, Action? added = null)
    {
        if (startLog != null) Log.Info(startLog);
        for (int i = 0; i < bound.Count; i++)
        {
            var request = WebRequest.GetTexture(urls[i], GameConfig.Current.Downloads.Picture);
            yield return Wait.For(request);
            sprites.Add(make(request));
            added?.Invoke();
        }
        end?.Invoke();
    }

    /// <summary>
    /// The downloaded picture to make a sprite of. One that did not arrive or decode is logged
    /// with its address and why, and gives the stand-in.
    /// </summary>
    public static Texture Picture(WebRequest request)
    {
        if (request.Error != null) Log.Error("Picture not loaded: " + request.Url + " (" + request.Error + ")");
        return request.Texture ?? Texture.Placeholder();
    }

    /// <summary>Switches on the scrolling-list filler the object carries.</summary>
    public static void EnableListFiller(SceneObject? holder)
    {
        var filler = holder?.GetComponent<JsonScrollHandler>();
        if (filler != null) filler.Enabled = true;
    }
}
