using System.Globalization;
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Promo;

/// <summary>
/// What the three smaller catalogue clients share: strict reads of the catalogue (a missing
/// key stops processing, as a bad catalogue must not half-fill the placements silently),
/// sprites made straight from a download, and opening a store link.
/// </summary>
public static class VariantKit
{
    /// <summary>A catalogue value that must be there and not null.</summary>
    public static JsonValue Need(JsonValue parent, string key)
    {
        var v = parent[key];
        if (v.IsMissing) throw new FormatException("catalogue: \"" + key + "\" is missing");
        if (v.IsNull) throw new FormatException("catalogue: \"" + key + "\" is null");
        return v;
    }

    public static string Text(JsonValue parent, string key) => Need(parent, key).Text;

    /// <summary>The "games" array; anything else stops processing.</summary>
    public static JsonValue Games(JsonValue doc)
    {
        var games = Need(doc, "games");
        if (!games.IsArray) throw new FormatException("catalogue: \"games\" is not an array");
        return games;
    }

    public static bool IsOwn(JsonValue entry, string ownPackage) => string.Equals(Text(entry, "packagename"), ownPackage, StringComparison.Ordinal);

    /// <summary>Parses and runs <paramref name="process"/>; a bad document goes to the log and answers false.</summary>
    public static bool TryProcess(Action process)
    {
        try
        {
            process();
            return true;
        }
        catch (Exception e) when (IsBadDocument(e))
        {
            Log.Info(e.Message);
            return false;
        }
    }

    static bool IsBadDocument(Exception e) => e is System.Text.Json.JsonException or FormatException or OverflowException;

    /// <summary>
    /// Runs a catalogue's processing steps within a routine, waiting where they wait; a bad
    /// document ends them with its message in the log. <paramref name="done"/> runs only when
    /// they reached their end.
    /// </summary>
    public static IEnumerator<Wait?> Guarded(IEnumerator<Wait?> steps, Action? done = null)
    {
        using (steps)
        {
            while (true)
            {
                bool more;
                try
                {
                    more = steps.MoveNext();
                }
                catch (Exception e) when (IsBadDocument(e))
                {
                    Log.Info(e.Message);
                    yield break;
                }
                if (!more) break;
                yield return steps.Current;
            }
        }
        done?.Invoke();
    }

    /// <summary>Runs processing steps to their end at once, ignoring their waits.</summary>
    public static void RunNow(IEnumerator<Wait?> steps)
    {
        using (steps) while (steps.MoveNext()) { }
    }

    /// <summary>A fresh share of the frame for processing a catalogue (the main client's).</summary>
    public static FrameBudget Slice() => new(CallForData.SliceMs);

    /// <summary>
    /// The catalogue's text parsed off the game thread; a text that is not JSON gives the
    /// reader's error, as parsing it at once would throw.
    /// </summary>
    public static JsonValue Parsed(JsonParse parse) => parse.Error != null ? throw parse.Error : parse.Value;

    /// <summary>A picture that did not arrive or decode is logged with its address and why; it still gets its stand-in sprite.</summary>
    public static void LogFailedPicture(WebRequest request)
    {
        if (request.Error != null) Log.Error("Picture not loaded: " + request.Url + " (" + request.Error + ")");
    }

    /// <summary>
    /// The whole downloaded image, pivot bottom-left. A failed download still gives a sprite
    /// (of the placeholder) so the lists stay index-aligned.
    /// </summary>
    public static Sprite SpriteFrom(WebRequest request)
    {
        LogFailedPicture(request);
        var texture = request.Texture ?? Texture.Placeholder();
        return new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), Vector2.Zero, 100f, request.Url);
    }

    /// <summary>Switches on the scrolling-list filler the object carries.</summary>
    public static void EnableListFiller(SceneObject? holder)
    {
        var filler = holder?.GetComponent<JsonScrollHandler>();
        if (filler != null) filler.Enabled = true;
    }

    /// <summary>Opens a store link from the catalogue; only web links leave the game.</summary>
    public static void Open(string? link)
    {
        if (string.IsNullOrEmpty(link)) return;
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            Application.OpenUrl(link);
        else
            Log.Info("Not opening link (not http or https): " + link);
    }

    public static int Int(string text) => int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
