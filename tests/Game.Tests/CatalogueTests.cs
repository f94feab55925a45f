/*
 * Runs the main menu's CallForData client against a local server and follows a catalogue from
 * request to clickable list. The small JSON builders compose a document, Menu registers it and
 * opens the scene, and Pump advances frames while the replies arrive. Results are read from the
 * static fields of CallForData, which the constructor and Dispose reset around a test. The cases
 * cover sound documents, documents that break off at a bad value, failed requests, picture
 * downloads, clicks in the list, and a second menu that reuses the fetched data.
 */
using System.Diagnostics;
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The main menu's catalogue client against a catalogue server of the test's own.</summary>
public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// The package name that marks an entry as ours; it equals the default StorePackageName, which
    /// the settings made in the constructor leave untouched.
    /// </summary>
    const string Own = "com.blastline.game";

    /// <summary>
    /// The delay keeps a request open long enough for a second one to overlap it, which the
    /// one-at-a-time checks depend on.
    /// </summary>
    readonly TestHttpServer server = new(delayMs: 15);

    public CatalogueTests()
    {
        ClassWideValues.ResetAll();
        GameConfig.Current = new GameConfig { CatalogueUrl = server.Url("/games/getjson") };
    }

    public void Dispose()
    {
        // The settings are static, so they are put back before the server goes; otherwise a later
        // test could ask a port where nobody listens.
        GameConfig.Current = TestGameConfig.NoCatalogue;
        ClassWideValues.ResetAll();
        server.Dispose();
    }

    /// <summary>
    /// Picture addresses start with a slash and get their host later from Absolute. The text in
    /// extra goes in before the closing brace, so it has to begin with a comma.
    /// </summary>
    static string Other(string name, string? extra = null)
        => "{\"packagename\":\"com.maker." + name + "\",\"icon\":\"/icon/" + name + "\",\"linkofgame\":\"https://store.example/" + name
            + "\",\"image\":\"/slide/" + name + "\",\"fullimage\":\"/full/" + name + "\",\"GameName\":\"" + name + "\"" + (extra ?? "") + "}";

    /// <summary>
    /// The switches are raw JSON, not values: passing 0 writes a number, and passing "\"0\"" writes
    /// a string. The entry has no icon, link or pictures, so a client that read those from our own
    /// entry would fail.
    /// </summary>
    static string Mine(string banner, string interstitial = "1", string slider = "1", string package = Own)
        => "{\"packagename\":\"" + package + "\",\"BannerAd\":" + banner + ",\"Interstitial\":" + interstitial + ",\"Slider\":" + slider + "}";

    static string Catalogue(params string[] games) => "{\"title\":\"More games\",\"games\":[" + string.Join(",", games) + "]}";

    /// <summary>
    /// Touches only strings that begin with a slash: "/icon/a" in quotes gains the server's
    /// address, while the store links are already absolute and stay as they are.
    /// </summary>
    string Absolute(string doc) => doc.Replace("\"/", "\"" + server.Url("/"));

    /// <summary>
    /// A picture of one colour with the shade in its red channel, so a test can tell from a single
    /// pixel which file a sprite came from.
    /// </summary>
    static byte[] Png(int w, int h, byte shade)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = shade; rgba[i + 1] = 80; rgba[i + 2] = 40; rgba[i + 3] = 255; }
        return TestPng.Encode(w, h, rgba);
    }

    /// <summary>Runs frames until the condition holds, giving the network real time between them.</summary>
    static bool Pump(HeadlessGame game, Func<bool> done, double seconds = 10)
    {
        // The limit is real time, not game time, because the replies come over a real socket. The
        // condition is checked again after the loop, so one met just at the limit still counts.
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            game.Frames(1);
            Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>
    /// Looked up afresh on each call, since loading a scene again puts a new client in place of the
    /// old one.
    /// </summary>
    static CallForData Client() => Scenes.FindByName(nameof(CallForData))!.GetComponent<CallForData>()!;

    HeadlessGame Menu(string doc)
    {
        // The answer is registered before the menu opens, because the client may send its request
        // from the first frame on.
        server.Add("/games/getjson", Absolute(doc));
        return HeadlessGame.ByPointer(SceneNames.MainMenu);
    }

    /// <summary>
    /// In the first row our own entry comes twice, with banner 1 and then 0: the later one wins,
    /// and the string "0" is read as a number. Without an own entry the three switches stay at 1. A
    /// game listed twice is kept twice, in document order. The last row has numbers where texts
    /// belong, and they are kept as written, so 2.50 does not become 2.5.
    /// </summary>
    public static TheoryData<string, string, string, int, int, int> Catalogues => new()
    {
        // the document; the names listed; the links listed; Banner, interstitial, slider after it
        { Catalogue(Mine("1"), Other("a"), Mine("0", "0", "\"0\""), Other("b")), "a,b", "a,b", 0, 0, 0 },
        { Catalogue(Mine("0"), Other("a")), "a", "a", 0, 1, 1 },
        { Catalogue(Mine("\"0\"", "\"7\"", "-2")), "", "", 0, 7, -2 },
        { Catalogue(Mine("\"1\"", "0")), "", "", 1, 0, 1 },
        { Catalogue(Mine("1"), Other("b"), Other("a"), Other("b")), "b,a,b", "b,a,b", 1, 1, 1 },
        { Catalogue(), "", "", 1, 1, 1 },
        { "{\"title\":5,\"games\":[{\"packagename\":9,\"icon\":1,\"linkofgame\":2.50,\"image\":3,\"fullimage\":4,\"GameName\":12}]}", "12", "2.50", 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void A_catalogue_lists_every_other_game_in_order_and_takes_the_switches_from_our_own_entry(
        string doc, string names, string links, int banner, int interstitial, int slider)
    {
        var game = Menu(doc);
        // Fetched alone is too early, since the strip and the scroller are switched on by later
        // steps.
        Assert.True(Pump(game, () => CallForData.Fetched && CallForData.InterstitialAdsCP && Client().CPShort!.ActiveSelf && Client().CrossPromotionScroller!.ActiveSelf));

        Assert.Equal(names, string.Join(",", CallForData.parseJSON.GameName!));
        Assert.Equal(links, string.Join(",", CallForData.parseJSON.link!.Select(l => l.Replace("https://store.example/", ""))));
        int n = CallForData.parseJSON.link!.Count;
        // The four lists are parallel: one index must mean the same game in each, so their lengths
        // have to agree.
        Assert.Equal(new[] { n, n, n, n }, new[] { CallForData.parseJSON.icon!.Count, CallForData.parseJSON.BackImageLink!.Count, CallForData.parseJSON.InterStitialLink!.Count, CallForData.parseJSON.GameName!.Count });
        Assert.Equal((banner, interstitial, slider), (CallForData.Banner, CallForData.interstitial, CallForData.slider));
        // No picture is registered in this test, yet the sprite lists fill to n, because a failed
        // download also adds a sprite and keeps the indexes in step.
        Assert.True(Pump(game, () => CallForData.parseJSON.IconImages!.Count == n && CallForData.parseJSON.BackImages!.Count == n && CallForData.parseJSON.InterStitialImage!.Count == n));
    }

    [Fact]
    public void A_case_different_package_name_is_another_game()
    {
        // Only the package name is replaced. The entry is still listed, and the banner of 0 comes
        // from the real own entry beside it, so the comparison heeds case.
        var game = Menu(Catalogue(Mine("0"), Other("a").Replace("com.maker.a", "Com.Blastline.Game")));
        Assert.True(Pump(game, () => CallForData.Fetched));
        Assert.Equal(new[] { "a" }, CallForData.parseJSON.GameName!);
        Assert.Equal(0, CallForData.Banner);
    }

    /// <summary>
    /// The rows show three passes: icon and link, then image, then fullimage and GameName, each
    /// setting its flag when complete. With "GameName" missing from b, the first two passes finish
    /// with 2/2/2, the third adds both full links but only a's name, and the result is 2/2/2/2/1
    /// with flags TTF. What was read before the bad value stays in the lists.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        // the document; how far processing got: title, then lists' sizes icon/link/image/full/name, then the three flags
        { "this is not json", "-|none|FFF" },
        { "{\"games\":[]}", "-|none|FFF" },
        { "{\"title\":null,\"games\":[]}", "-|none|FFF" },
        { "{\"title\":\"t\"}", "t|0/0/0/0/0|FFF" },
        { "{\"title\":\"t\",\"games\":null}", "t|0/0/0/0/0|FFF" },
        { Catalogue(Other("a"), Other("b").Replace("\"icon\"", "\"icons\"")), "More games|1/1/0/0/0|FFF" },
        { Catalogue(Other("a"), Other("b").Replace("\"linkofgame\":\"https://store.example/b\"", "\"linkofgame\":null")), "More games|2/1/0/0/0|FFF" },
        { Catalogue(Other("a").Replace("\"image\"", "\"img\""), Other("b")), "More games|2/2/0/0/0|TFF" },
        { Catalogue(Other("a"), Other("b").Replace("\"GameName\"", "\"Name\"")), "More games|2/2/2/2/1|TTF" },
        { Catalogue(Other("a"), "{\"icon\":\"x\"}"), "More games|1/1/0/0/0|FFF" },
        { Catalogue(Other("a"), "17"), "More games|1/1/0/0/0|FFF" },
        { Catalogue(Mine("\"yes\"")), "More games|0/0/0/0/0|FFF" },
        { Catalogue(Mine("1.5")), "More games|0/0/0/0/0|FFF" },
        { Catalogue(Mine("0", "null")), "More games|0/0/0/0/0|FFF" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_catalogue_stops_at_the_bad_value_and_leaves_it_unfetched(string doc, string reached)
    {
        using var log = MemoryLog.ForThisThread();
        var game = Menu(doc);
        // This line is logged for broken documents too, so it marks the arrival of the reply and
        // not its success.
        Assert.True(Pump(game, () => log.Lines.Contains("Process Data")));
        game.Frames(1);
        var client = Client();
        // Lists that are still null mean the title was not accepted; a good title with no games
        // leaves them created but empty, shown as 0/0/0/0/0.
        string lists = CallForData.parseJSON.icon == null ? "none" : string.Join("/", new[]
        {
            CallForData.parseJSON.icon.Count, CallForData.parseJSON.link!.Count, CallForData.parseJSON.BackImageLink!.Count,
            CallForData.parseJSON.InterStitialLink!.Count, CallForData.parseJSON.GameName!.Count,
        });
        string flags = string.Concat(new[] { client.IconImagesDone, client.BackImagesDone, client.InterstitialImagesDone }.Select(f => f ? "T" : "F"));
        Assert.Equal(reached, (CallForData.parseJSON.title ?? "-") + "|" + lists + "|" + flags);
        Assert.False(CallForData.Fetched);
        // A bad value in readable JSON is logged with "catalogue: ", and a text that does not
        // parse with "ERROR: ", so either will do for the mixed rows.
        Assert.Contains(log.Lines, l => l.StartsWith("catalogue: ", StringComparison.Ordinal) || l.StartsWith("ERROR: ", StringComparison.Ordinal));
        // A bad switch leaves the banner as it was.
        if (doc.Contains("yes") || doc.Contains("1.5")) Assert.Equal(1, CallForData.Banner);
    }

    [Theory]
    [InlineData("this is not json")]
    [InlineData("{\"title\":\"More games\",\"games\":[")]
    [InlineData("<html><body>502 Bad Gateway</body></html>")]
    public void A_catalogue_that_is_not_json_logs_the_readers_error(string body)
    {
        string readerError;
        try
        {
            System.Text.Json.JsonDocument.Parse(body).Dispose();
            // Guards the test data: if a body were valid JSON there would be no message to
            // compare, and this exception is not caught by the clause below.
            throw new InvalidOperationException("the body parses");
        }
        catch (System.Text.Json.JsonException e)
        {
            readerError = e.Message;
        }
        using var log = MemoryLog.ForThisThread();
        var game = Menu(body);
        Assert.True(Pump(game, () => log.Lines.Contains("Process Data")));
        Assert.Contains("ERROR: " + readerError, log.Errors);
        // A text that does not parse is reported only by the reader's message, with no second
        // fault about a missing key.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("catalogue: ", StringComparison.Ordinal));
        Assert.False(CallForData.Fetched);
        Assert.Null(CallForData.parseJSON.title);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_request_logs_the_error_and_hides_the_placements(bool closedPort)
    {
        using var log = MemoryLog.ForThisThread();
        // The port case needs new settings before the menu opens, while the other keeps the
        // address and makes the server answer 503.
        if (closedPort) GameConfig.Current = new GameConfig { CatalogueUrl = "http://127.0.0.1:" + TestHttpServer.ClosedPort() + "/games/getjson" };
        else server.Add("/games/getjson", "down for maintenance", "text/plain", 503, "Service Unavailable");
        var game = HeadlessGame.ByPointer(SceneNames.MainMenu);
        Assert.True(Pump(game, () => log.Errors.Any(e => e.StartsWith("ERROR: ", StringComparison.Ordinal))));
        // Looks for the first of the two progress lines; together with the check for "Process
        // Data" below, it shows that the request began and its reply was not processed.
        Assert.Equal("Fetching data", log.Lines.First(l => l is "Fetching data" or "Process Data"));
        // The text for a refused connection depends on the system, so only the server's own status
        // line is compared word for word.
        if (!closedPort) Assert.Contains("ERROR: HTTP/1.1 503 Service Unavailable", log.Errors);
        Assert.DoesNotContain("Process Data", log.Lines);
        Assert.False(CallForData.Fetched);
        Assert.False(Client().CPShort!.ActiveSelf);
        Assert.False(Client().CrossPromotionScroller!.ActiveSelf);
        // The list is still null and not empty, because nothing was parsed.
        Assert.Null(CallForData.parseJSON.link);
    }

    [Fact]
    public void The_pictures_download_one_at_a_time_per_list_and_a_failed_one_still_gives_a_sprite()
    {
        using var log = MemoryLog.ForThisThread();
        // Three separate shades give each game's pictures a recognisable red value, and the sizes
        // differ by kind: 32 by 24, 64 by 36 and 48 by 80.
        foreach (var (name, shade) in new[] { ("a", (byte)200), ("b", (byte)120), ("c", (byte)60) })
        {
            server.Add("/icon/" + name, Png(32, 24, shade));
            if (name != "b") server.Add("/slide/" + name, Png(64, 36, shade)); // b's slider picture is missing
            server.Add("/full/" + name, Png(48, 80, shade));
        }
        var game = Menu(Catalogue(Other("a"), Mine("1"), Other("b"), Other("c")));
        Assert.True(Pump(game, () => CallForData.InterstitialAdsCP && Client().CPShort!.ActiveSelf && Client().CrossPromotionScroller!.ActiveSelf));

        // A peak of 1 per folder means that a list waits for one picture before asking for the
        // next. The three lists may still download side by side, which this count does not forbid.
        Assert.Equal(1, server.MostAtOnce("/icon/"));
        Assert.Equal(1, server.MostAtOnce("/full/"));
        Assert.Equal(1, server.MostAtOnce("/slide/"));
        // Catalogue order with our own entry left out, although it stands between a and b in the
        // document.
        Assert.Equal(new[] { "/icon/a", "/icon/b", "/icon/c" }, server.Requests.Where(r => r.StartsWith("/icon/")));

        var icons = CallForData.parseJSON.IconImages!;
        var slides = CallForData.parseJSON.BackImages!;
        var fulls = CallForData.parseJSON.InterStitialImage!;
        Assert.Equal((3, 3, 3), (icons.Count, slides.Count, fulls.Count));
        // The shades tie sprites to games: 200 is a's icon at index 0, and 60 is c's full picture
        // at index 2, so b's missing slider picture has shifted nothing.
        Assert.Equal(200, icons[0].Texture.GetPixel(0, 0).R);
        Assert.Equal(60, fulls[2].Texture.GetPixel(0, 0).R);
        Assert.Equal(new RectF(0, 0, 64, 36), slides[0].Rect);
        Assert.Equal(new RectF(0, 0, 48, 80), fulls[1].Rect);
        // Also covers the sprite made for the failed download, which must have the same centred
        // pivot and scale as the others.
        Assert.All(icons.Concat(slides).Concat(fulls), s => Assert.Equal((new Vector2(0.5f, 0.5f), 100f), (s.Pivot, s.PixelsPerUnit)));
        Assert.NotEqual(new RectF(0, 0, 64, 36), slides[1].Rect); // the stand-in for the missing one

        Assert.Equal(new[] { "Fetching data", "Process Data" }, log.Lines.Where(l => l is "Fetching data" or "Process Data"));
        // Three games over three passes give nine adds, and our own entry is passed over once in
        // each, which gives the three skips below.
        Assert.Equal(9, log.Lines.Count(l => l is "ADD Data"));
        Assert.Equal(3, log.Lines.Count(l => l is "Skip Data"));
        Assert.Contains("Scroller Turn on", log.Lines);
    }

    [Fact]
    public void The_list_holds_one_item_per_game_and_a_click_opens_that_games_link()
    {
        // Only the slider pictures are served, as these are what the list's items show.
        foreach (var name in new[] { "a", "b", "c" }) server.Add("/slide/" + name, Png(64, 36, 90));
        var game = Menu(Catalogue(Other("a"), Other("b"), Other("c")));
        var handler = Scenes.FindByName("JSONHandler")!.GetComponent<JsonScrollHandler>()!;
        // The list's handler starts switched off, so it cannot build items from a catalogue that
        // has not arrived.
        Assert.False(handler.Enabled);
        var content = handler.ScrollViewContent!.Transform;
        // The count alone would not show that the pictures are in, so the wait also needs a sprite
        // on the last item.
        Assert.True(Pump(game, () => content.ChildCount == 3 && content.GetChild(2).Object.GetComponent<UiImage>()!.Sprite != null));
        // An item's name is its game's index in the parsed lists, and the click further down
        // depends on that.
        Assert.Equal(new[] { "0", "1", "2" }, Enumerable.Range(0, 3).Select(i => content.GetChild(i).Object.Name));
        // The same object is required, not an equal one: the item shows the sprite already stored
        // for the second game.
        Assert.Same(CallForData.parseJSON.BackImages![1], content.GetChild(1).Object.GetComponent<UiImage>()!.Sprite);
        // The slider pictures were asked for twice each: once for the sprite, once by the list.
        Assert.Equal(2, server.Count("/slide/b"));

        game.Run(5f); // past the first visit's loading screen
        game.ClickWithPointer("CPShortAll");
        Assert.True(game.Active("CPPanel"));
        // The open panel covers the corner placement rather than the other way round.
        Assert.True(Client().CPShort!.Transform.SiblingIndex < Scenes.FindByName("CPPanel")!.Transform.SiblingIndex);
        // Reordered on screen, the item still opens the game its name gives.
        content.GetChild(1).SetSiblingIndex(0);
        // The item named "1" now stands first. Its name still leads to index 1, game b, where its
        // place on screen would have led to a.
        game.ClickWithPointer("1");
        Assert.Equal(new[] { "https://store.example/b" }, game.Platform.OpenedUrls);
    }

    [Fact]
    public void After_a_successful_fetch_a_new_menu_shows_the_placements_without_asking_again()
    {
        var game = Menu(Catalogue(Other("a"), Other("b")));
        Assert.True(Pump(game, () => CallForData.Fetched && CallForData.InterstitialAdsCP && Client().CPShort!.ActiveSelf));
        Assert.Equal(1, server.Count("/games/getjson"));

        // The scene is replaced without a reset between, so the new client finds the static
        // Fetched flag and the lists of the first visit.
        Scenes.Load(SceneNames.MainMenu);
        game.Frames(1);
        game.Frames(1);
        Assert.True(Client().CPShort!.ActiveSelf);
        Assert.True(Client().CrossPromotionScroller!.ActiveSelf);
        Assert.True(Scenes.FindByName("JSONHandler")!.GetComponent<JsonScrollHandler>()!.Enabled);
        // A wrongly repeated request would travel on another thread; the pause and one more frame
        // give it time to reach the server before the count is read.
        Thread.Sleep(50);
        game.Frames(1);
        Assert.Equal(1, server.Count("/games/getjson"));
    }
}
