using System.Globalization;
using System.Numerics;
using Blastline.Engine;

namespace Blastline;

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
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or OverflowException)
        {
            Log.Info(e.Message);
            return false;
        }
    }

    /// <summary>
    /// The whole downloaded image, pivot bottom-left. A failed download still gives a sprite
    /// (of the placeholder) so the lists stay index-aligned.
    /// </summary>
    public static Sprite SpriteFrom(WebRequest request)
    {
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
