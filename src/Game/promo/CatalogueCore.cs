using Blastline.Engine;

namespace Blastline;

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

    /// <summary>
    /// GETs a catalogue and parses it off the game thread. A request error is logged as "ERROR: "
    /// with its text and <paramref name="failed"/> hides what the client hides; otherwise
    /// <paramref name="process"/> reads the parse, waiting where it waits.
    /// </summary>
    public static IEnumerator<Wait?> Fetch(string url, Action? failed, Func<JsonParse, IEnumerator<Wait?>> process)
    {
        var request = WebRequest.Get(url, GameSettings.Current.Downloads.Catalogue);
        yield return Wait.For(request);
        if (request.Error != null)
        {
            Log.Error("ERROR: " + request.Error);
            failed?.Invoke();
            yield break;
        }
        var parse = JsonParse.Start(() => request.Text);
        yield return Wait.For(parse);
        var steps = process(parse);
        while (steps.MoveNext()) yield return steps.Current;
    }

    /// <summary>Parses a catalogue's text at once; a text that is not JSON comes back as the reader's error.</summary>
    public static JsonValue Parse(string? text, out System.Text.Json.JsonException? error)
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

    /// <summary>Runs reading steps to their end at once, ignoring their waits.</summary>
    public static void RunNow(IEnumerator<Wait?> steps)
    {
        using (steps) while (steps.MoveNext()) { }
    }

    /// <summary>
    /// Downloads the pictures of <paramref name="urls"/> strictly one after another, for as many
    /// places as <paramref name="bound"/> holds, and appends one sprite each (made from
    /// <see cref="Picture"/>) to <paramref name="sprites"/>, a failed picture included, so the
    /// list stays aligned with the links. <paramref name="added"/> runs after each sprite.
    /// </summary>
    public static IEnumerator<Wait?> Download(List<string> urls, List<string> bound, List<Sprite> sprites, Func<WebRequest, Sprite> make, Action? added = null)
    {
        for (int i = 0; i < bound.Count; i++)
        {
            var request = WebRequest.GetTexture(urls[i], GameSettings.Current.Downloads.Picture);
            yield return Wait.For(request);
            sprites.Add(make(request));
            added?.Invoke();
        }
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
