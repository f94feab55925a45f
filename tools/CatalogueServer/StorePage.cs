/*
 * Builds the store's HTML as strings and returns each page with its status code, leaving the
 * sending to the caller. Details and Developer both turn a requested id into games from
 * SampleCatalogue, assemble a body fragment, and hand it to Page, which wraps it in the shared
 * layout. Games are addressed by position: those in SampleCatalogue.Games come first, and a
 * position past the list stands for SampleCatalogue.Own. No state is kept between calls.
 */
using System.Net;
using System.Text;

namespace Blastline.CatalogueServer;

/// <summary>
/// A small made-up store of our own for the links the game opens: a game's page
/// (/store/apps/details?id=PACKAGE) and the studio's page (/store/apps/developer?id=NAME). Every
/// id is escaped before it goes into the page; nothing can be installed from here.
/// </summary>
public static class StorePage
{
    /// <summary>
    /// DetailsUrl does not read this constant; it takes its link from SampleCatalogue.DetailsLink,
    /// whose path has to match this one.
    /// </summary>
    public const string DetailsPath = "/store/apps/details";
    public const string DeveloperPath = "/store/apps/developer";

    public static string DetailsUrl(string baseUrl, string package) => SampleCatalogue.DetailsLink(baseUrl, package);

    /// <summary>
    /// The name is escaped as a query value, so "A &amp; B" becomes "A%20%26%20B" and the ampersand
    /// cannot start a new parameter. Callers still pass the result through Html before putting it
    /// in an attribute.
    /// </summary>
    public static string DeveloperUrl(string baseUrl, string developer) => baseUrl.TrimEnd('/') + DeveloperPath + "?id=" + Uri.EscapeDataString(developer);

    /// <summary>A game's page: 200 for a game of the catalogue, 404 with a short note for any other id.</summary>
    public static (int Status, string Html) Details(string baseUrl, string? id)
    {
        // A missing id becomes an empty string, so the lookup and the escaping below work on text
        // and not on null.
        id ??= "";
        int index = IndexOf(id);
        if (index < 0)
            return (404, Page("Not found", "<h1>No such game</h1><p>Our store has no game with the id <code>" + Html(id) + "</code>.</p>"
                + "<p><a href=\"" + Html(DeveloperUrl(baseUrl, SampleCatalogue.Developer)) + "\">See all our games</a></p>"));
        // Any index at or above Games.Count selects Own, so SampleCatalogue.OwnIndex must not fall
        // inside the list.
        var game = index < SampleCatalogue.Games.Count ? SampleCatalogue.Games[index] : SampleCatalogue.Own;
        // The base loses its trailing slash and none is added here, so FullPath and IconPath have
        // to begin with their own.
        string image = baseUrl.TrimEnd('/') + SampleCatalogue.FullPath(index);
        string icon = baseUrl.TrimEnd('/') + SampleCatalogue.IconPath(index);
        var body = new StringBuilder();
        body.Append("<div class=\"head\"><img class=\"icon\" src=\"").Append(Html(icon)).Append("\" alt=\"\">");
        body.Append("<div><h1>").Append(Html(game.Name)).Append("</h1>");
        body.Append("<p class=\"by\"><a href=\"").Append(Html(DeveloperUrl(baseUrl, SampleCatalogue.Developer))).Append("\">")
            .Append(Html(SampleCatalogue.Developer)).Append("</a> &middot; free</p></div></div>");
        body.Append("<img class=\"shot\" src=\"").Append(Html(image)).Append("\" alt=\"").Append(Html(game.Name)).Append("\">");
        body.Append("<p>").Append(Html(Blurb(game))).Append("</p>");
        body.Append("<p class=\"note\">A demo store page: there is nothing to install. Package <code>").Append(Html(id)).Append("</code>.</p>");
        return (200, Page(game.Name, body.ToString()));
    }

    /// <summary>The studio's page, every game of the catalogue on it; 404 for another studio's name.</summary>
    public static (int Status, string Html) Developer(string baseUrl, string? id)
    {
        id ??= "";
        // The match is exact and case-sensitive: a name that differs only in case gets the 404.
        if (!string.Equals(id, SampleCatalogue.Developer, StringComparison.Ordinal))
            return (404, Page("Not found", "<h1>No such studio</h1><p>Our store has no studio called <code>" + Html(id) + "</code>.</p>"));
        var body = new StringBuilder();
        body.Append("<h1>").Append(Html(SampleCatalogue.Developer)).Append("</h1><p class=\"by\">Games from our studio</p><ul class=\"games\">");
        // The bound is <= on purpose, for one extra pass that lists Own last. With 3 games, i runs
        // from 0 to 3, and 3 picks Own and is also passed to IconPath, which must accept it.
        for (int i = 0; i <= SampleCatalogue.Games.Count; i++)
        {
            var game = i < SampleCatalogue.Games.Count ? SampleCatalogue.Games[i] : SampleCatalogue.Own;
            body.Append("<li><a href=\"").Append(Html(DetailsUrl(baseUrl, game.Package))).Append("\"><img src=\"")
                .Append(Html(baseUrl.TrimEnd('/') + SampleCatalogue.IconPath(i))).Append("\" alt=\"\"><span>")
                .Append(Html(game.Name)).Append("</span></a></li>");
        }
        body.Append("</ul>");
        return (200, Page("Our games", body.ToString()));
    }

    /// <summary>
    /// Gives the position of a package, or -1 when it is unknown. The list is searched before Own,
    /// so the first entry wins if a package occurs twice.
    /// </summary>
    static int IndexOf(string package)
    {
        for (int i = 0; i < SampleCatalogue.Games.Count; i++)
            if (SampleCatalogue.Games[i].Package == package) return i;
        return package == SampleCatalogue.Own.Package ? SampleCatalogue.OwnIndex : -1;
    }

    /// <summary>
    /// Returns plain text with the name unescaped; Details escapes the whole sentence.
    /// </summary>
    static string Blurb(SampleCatalogue.Game game) => game == SampleCatalogue.Own
        ? "Pick a fighter, choose a mode and clear the streets: kill quotas, cash for new fighters and skins, and twenty missions in each campaign."
        : game.Name + " is another made-up game from our studio, listed here so the game's links have somewhere to go.";

    /// <summary>
    /// Also encodes double quotes, which lets the result sit inside the quoted attributes used
    /// here.
    /// </summary>
    static string Html(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// The title is escaped here but the body is inserted as it stands, so callers must escape each
    /// value they put into it; escaping it here would show the tags as text.
    /// </summary>
    static string Page(string title, string body) =>
        "<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">"
        + "<title>" + Html(title) + " - " + Html(SampleCatalogue.Developer) + " store</title><style>"
        + "body{margin:0;font-family:system-ui,sans-serif;background:#12151d;color:#eef1f7}"
        + "header{background:#1c212d;padding:14px 24px;font-weight:bold;color:#ff9f1c}"
        + "main{max-width:760px;margin:0 auto;padding:24px}a{color:#2ec4b6}h1{margin:0 0 6px}"
        + ".head{display:flex;gap:18px;align-items:center;margin-bottom:18px}.icon{width:96px;height:96px;border-radius:18px}"
        + ".by{color:#b8c0d0;margin:0 0 12px}.shot{width:100%;border-radius:12px}.note{color:#8a93a6;font-size:14px}"
        + ".games{list-style:none;padding:0;display:grid;grid-template-columns:repeat(auto-fill,minmax(160px,1fr));gap:16px}"
        + ".games a{display:block;text-align:center;text-decoration:none;color:#eef1f7}.games img{width:128px;height:128px;border-radius:20px;display:block;margin:0 auto 8px}"
        + "</style></head><body><header>" + Html(SampleCatalogue.Developer) + " &middot; demo store</header><main>" + body + "</main></body></html>\n";
}
