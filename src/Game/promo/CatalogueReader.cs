using System.Globalization;
using Blastline.Engine;

namespace Blastline.Promo;

/// <summary>
/// The strict reading of one catalogue: every value a client reads must be there and not null,
/// and a switch must be a whole number. A fault is logged where it is found and answered as
/// false, so the client stops there and keeps what it stored before; a half-read catalogue
/// never fills the placements silently.
/// </summary>
public sealed class CatalogueReader
{
    /// <summary>How a fault reads in the log: the main client names the game, the others the key.</summary>
    public enum Wording { ByGame, ByKey }

    readonly Wording wording;

    // The entry a pass is on; -1 while the document itself is read.
    int game = -1;

    public CatalogueReader(Wording wording) => this.wording = wording;

    /// <summary>The fault as logged; null while the catalogue reads well.</summary>
    public string? Fault { get; private set; }

    public bool Failed => Fault != null;

    /// <summary>The parsed document; a text that is not JSON is a fault in the reader's own words.</summary>
    public bool Document(JsonValue doc, System.Text.Json.JsonException? error, out JsonValue document)
    {
        document = doc;
        if (error == null) return true;
        return wording == Wording.ByGame ? Stop("ERROR: " + error.Message, asError: true) : Stop(error.Message);
    }

    public bool Document(JsonParse parse, out JsonValue document) => Document(parse.Value, parse.Error, out document);

    /// <summary>The text form of a value that must be there and not null.</summary>
    public bool Text(JsonValue parent, string key, out string text)
    {
        var v = parent[key];
        text = v.Text;
        if (!v.IsMissing && !v.IsNull) return true;
        if (wording == Wording.ByKey) return Stop("catalogue: \"" + key + "\" is " + (v.IsMissing ? "missing" : "null"));
        return Stop(game < 0 ? "catalogue: no \"" + key + "\"" : "catalogue: game " + Game + " has no \"" + key + "\"");
    }

    /// <summary>Reads a value that must be there and appends its text to <paramref name="list"/>.</summary>
    public bool Add(JsonValue entry, string key, List<string> list)
    {
        if (!Text(entry, key, out var text)) return false;
        list.Add(text);
        return true;
    }

    /// <summary>A value that must be a decimal whole number, given as a number or as a string.</summary>
    public bool WholeNumber(JsonValue entry, string key, out int value)
    {
        value = 0;
        if (!Text(entry, key, out var text)) return false;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        var where = wording == Wording.ByGame ? "game " + Game + " \"" + key + "\"" : "\"" + key + "\"";
        return Stop("catalogue: " + where + " is not a whole number: " + text);
    }

    /// <summary>The "games" list; anything else is a fault.</summary>
    public bool Games(JsonValue doc, out JsonValue games)
    {
        games = doc["games"];
        if (games.IsArray) return true;
        if (wording == Wording.ByGame) return Stop("catalogue: no \"games\" list");
        return games.IsMissing || games.IsNull ? Text(doc, "games", out _) : Stop("catalogue: \"games\" is not an array");
    }

    /// <summary>Whether an entry is this game's own: its "packagename", compared exactly.</summary>
    public bool IsOwn(JsonValue entry, string ownPackage, out bool own)
    {
        own = false;
        if (!Text(entry, "packagename", out var package)) return false;
        own = string.Equals(package, ownPackage, StringComparison.Ordinal);
        return true;
    }

    /// <summary>
    /// One walk over "games" in order, resting a frame whenever the budget is spent. Without an
    /// own package every entry counts as another game. A logged pass says "Skip Data" for the own
    /// entry (after <paramref name="own"/> has read it) and "ADD Data" before reading another one.
    /// A read answering false ends the pass, and <see cref="Failed"/> tells it.
    /// </summary>
    public IEnumerator<Wait?> Pass(JsonValue games, FrameBudget? budget, string? ownPackage, bool logged, Func<JsonValue, bool> other, Func<JsonValue, bool>? own = null)
    {
        for (game = 0; game < games.Count; game++)
        {
            if (budget != null && budget.TakeBreak()) yield return null;
            var entry = games[game];
            bool isOwn = false;
            if (ownPackage != null && !IsOwn(entry, ownPackage, out isOwn)) yield break;
            if (isOwn)
            {
                if (own != null && !own(entry)) yield break;
                if (logged) Log.Info("Skip Data");
                continue;
            }
            if (logged) Log.Info("ADD Data");
            if (!other(entry)) yield break;
        }
        game = -1;
    }

    string Game => game.ToString(CultureInfo.InvariantCulture);

    bool Stop(string text, bool asError = false)
    {
        Fault = text;
        if (asError) Log.Error(text);
        else Log.Info(text);
        return false;
    }
}
