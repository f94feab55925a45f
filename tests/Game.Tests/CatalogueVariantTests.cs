/*
 * Runs three catalogue client components against a local HTTP server and checks what reached the
 * server, the log and the scene's placements. Each test calls Scene to build a one-scene engine
 * around a client, then advances it with RunUntil or Run, since the engine only moves on when a
 * test runs frames. A test that needs other replies calls server.Add or replaces
 * GameConfig.Current before Scene, so that the client meets them on its first request. Clients
 * keep results in static members, which two Scene calls in one test share and which the
 * constructor and Dispose reset between tests.
 */
using System.Numerics;
using Blastline.CatalogueServer;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The three smaller catalogue clients against the sample catalogue on a local server.</summary>
public sealed class CatalogueVariantTests : IDisposable
{
    /// <summary>Stands in for the scrolling-list filler so its switching on shows.</summary>


    readonly TestHttpServer server = SampleCatalogueSite.Start();
    readonly IDisposable settings;
    readonly MemoryLog log = MemoryLog.ForThisThread();
    readonly NullPlatform platform = new();
    /// <summary>
    /// Set by Scene, so Run and RunUntil fail if called before it. A second Scene call replaces it,
    /// and from then on only the newer engine gets frames.
    /// </summary>
    GameEngine engine = null!;

    /// <summary>
    /// Field initialisers run before this body, so the server is already up when the game is
    /// pointed at it. xUnit creates an instance per test case, so each theory row also begins with
    /// reset statics and its own server and log.
    /// </summary>
    public CatalogueVariantTests()
    {
        ClassWideValues.ResetAll();
        settings = server.UseForGame();
    }

    /// <summary>
    /// The statics are reset once more at the end, so that pictures and fetched flags left by a
    /// client do not leak into another test class.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        settings.Dispose();
        server.Dispose();
        ClassWideValues.ResetAll();
    }

    /// <summary>
    /// The scene's build callback fills these fields, so they are null until the scene has loaded.
    /// </summary>
    sealed class Placements
    {
        public SceneObject CPShort = null!, Scroller = null!, Handler = null!, Button = null!;
        public Component Client = null!;
        /// <summary>
        /// Scene adds this component disabled, so finding it enabled shows that a client switched
        /// it on.
        /// </summary>
        public JsonScrollHandler Filler => Handler.GetComponent<JsonScrollHandler>()!;
    }

    /// <summary>A scene holding one client and the placements it drives.</summary>
    Placements Scene<T>() where T : Component, new()
    {
        var p = new Placements();
        // The callback runs when the scene is loaded, not here; it hands its objects back through
        // the captured p.
        engine = new GameEngine(new SceneCatalog().Add("promo", () =>
        {
            p.CPShort = new SceneObject("CPShort");
            p.Scroller = new SceneObject("CrossPromotionScroller");
            p.Handler = new SceneObject("JSONHandler");
            p.Handler.AddComponent<JsonScrollHandler>().Enabled = false;
            p.Button = new SceneObject(ObjectNames.CPButton) { Tag = ObjectNames.CPButton };
            p.Button.AddComponent<UiImage>();
            var client = new SceneObject("Client").AddComponent<T>();
            // JsonOffline matches neither case and is handed no references. The button its picture
            // lands on is marked only by ObjectNames.CPButton, as both name and tag.
            switch (client)
            {
                case CrossPromoDataCall c:
                    (c.CPShort, c.CrossPromotionScroller, c.JSONHandler) = (p.CPShort, p.Scroller, p.Handler);
                    // The client gets the running game's package name so it can leave that entry
                    // out; the tests expect exactly one "Skip Data" line for it.
                    c.CurrentAppPackageName = SampleCatalogue.OwnPackageName;
                    break;
                case CallForSliderImages s:
                    (s.CrossPromotionSlider, s.JsonHandlerScript) = (p.Scroller, p.Handler);
                    s.CurrentAppPackageName = SampleCatalogue.OwnPackageName;
                    break;
            }
            p.Client = client;
        }))
        { Platform = platform };
        // The build callback has run by the time this returns, so callers can use the placements
        // straight away.
        engine.LoadSceneNow("promo");
        return p;
    }

    /// <summary>Frames until done; the server answers on other threads, so frames get a moment each.</summary>
    bool RunUntil(Func<bool> done, float seconds = 30f)
    {
        // The limit counts game time at 60 frames a second: the default of 30 allows 1800 frames.
        // The condition is tested before each frame, so one already met runs none, and again after
        // the loop, so one met on the last frame still counts.
        for (int i = 0; i < seconds * 60 && !done(); i++)
        {
            engine.RunFrame(1f / 60f);
            Thread.Sleep(1);
        }
        return done();
    }

    void Run(float seconds)
    {
        // Rounding keeps float error from dropping or adding a frame: 2.9 seconds gives 174 frames
        // and 0.2 gives 12.
        for (int i = 0; i < MathF.Round(seconds * 60); i++)
        {
            engine.RunFrame(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Matches whole lines exactly, so a count of 0 also shows that a line was not logged.
    /// </summary>
    int Lines(string text) => log.Lines.Count(l => l == text);

    /// <summary>
    /// With no entries this yields a valid document whose games list is empty.
    /// </summary>
    static string Doc(params string[] entries) => "{\"title\":\"t\",\"games\":[" + string.Join(",", entries) + "]}";

    /// <summary>
    /// Picture paths start at /img/ without a host; Local has to add one before a client can
    /// request them.
    /// </summary>
    static string Entry(string package, int i) =>
        "{\"packagename\":\"" + package + "\",\"GameName\":\"G" + i + "\",\"icon\":\"/img/icon" + i + ".png\",\"linkofgame\":\"https://store.example/" + i
        + "\",\"image\":\"/img/slider" + i + ".png\",\"fullimage\":\"/img/full" + i + ".png\"}";

    /// <summary>
    /// The search includes the opening quote, so only values that begin with /img/ get the server's
    /// address and the store link stays as it is.
    /// </summary>
    string Local(string doc) => doc.Replace("\"/img/", "\"" + server.BaseUrl + "/img/");

    [Fact]
    public void CrossPromoDataCallChainsSlidersIconsThenFullPicturesOneRequestAtATime()
    {
        var p = Scene<CrossPromoDataCall>();
        // InterstitialAdsCP is the signal for the end of the chain, so all three picture lists are
        // complete once it is set.
        Assert.True(RunUntil(() => CrossPromoDataCall.InterstitialAdsCP));

        var games = SampleCatalogue.Games;
        Assert.True(CrossPromoDataCall.Fetched);
        Assert.Equal(games.Select(g => server.BaseUrl + "/store/apps/details?id=" + g.Package), CrossPromoDataCall.parseJSON.link!);
        Assert.Equal(games.Select(g => g.Name), CrossPromoDataCall.parseJSON.GameName!);
        Assert.Equal(games.Count, CrossPromoDataCall.parseJSON.BackImages!.Count);
        Assert.Equal(games.Count, CrossPromoDataCall.parseJSON.IconImages!.Count);
        Assert.Equal(games.Count, CrossPromoDataCall.parseJSON.InterStitialImage!.Count);
        var icon = CrossPromoDataCall.parseJSON.IconImages[3];
        Assert.Equal((Vector2.Zero, 128f, 128f), (icon.Pivot, icon.Rect.Width, icon.Rect.Height));

        // Sliders, then icons, then full pictures, never two at once.
        var expected = new[] { "/games/getjson" }
            .Concat(games.Select((_, i) => SampleCatalogue.SliderPath(i)))
            .Concat(games.Select((_, i) => SampleCatalogue.IconPath(i)))
            .Concat(games.Select((_, i) => SampleCatalogue.FullPath(i)));
        Assert.Equal(expected, server.Requests);
        Assert.Equal(1, server.MostAtOnce());

        Assert.True(p.CPShort.ActiveSelf && p.Scroller.ActiveSelf && p.Filler.Enabled);
        // This client writes neither "Fetching data" nor "Process Data", which CallForSliderImages
        // does write. "ADD Data" appears once per listed game, with the game's own entry skipped.
        Assert.Equal((0, 0, 1, 1, games.Count), (Lines("Fetching data"), Lines("Process Data"), Lines("Skip Data"), Lines("ConvertTospriteBackImage"), Lines("ADD Data")));
        // Its lists are its own; the switches stay the main client's business.
        Assert.Null(CallForData.parseJSON.link);
        Assert.Equal(1, CallForData.Banner);
    }

    [Fact]
    public void CrossPromoDataCallWithAnEmptyCatalogueRunsTheWholeChainAtOnce()
    {
        // Has to come before Scene, so that the client's first request already gets this reply.
        server.Add("/games/getjson", Doc());
        var p = Scene<CrossPromoDataCall>();
        // No picture will ever arrive to move the chain on, so each step must hand over to the
        // next even with nothing to load.
        Assert.True(RunUntil(() => CrossPromoDataCall.InterstitialAdsCP));
        Assert.True(p.Scroller.ActiveSelf && p.CPShort.ActiveSelf && p.Filler.Enabled);
        Assert.Equal(new[] { "/games/getjson" }, server.Requests);
    }

    [Fact]
    public void ASecondCrossPromoDataCallAfterASuccessSendsNoRequestAndEmptiesItsLists()
    {
        Scene<CrossPromoDataCall>();
        Assert.True(RunUntil(() => CrossPromoDataCall.InterstitialAdsCP));
        int before = server.Requests.Count;

        var p = Scene<CrossPromoDataCall>();
        // Hidden by hand so that the later checks prove the second client showed them, not that
        // they were visible from the start.
        p.CPShort.SetActive(false);
        p.Scroller.SetActive(false);
        Run(0.5f);
        Assert.Equal(before, server.Requests.Count);
        Assert.True(p.CPShort.ActiveSelf && p.Scroller.ActiveSelf && p.Filler.Enabled);
        // The first client filled these static lists. The second leaves them present but empty, as
        // Assert.Empty also fails on null.
        Assert.Empty(CrossPromoDataCall.parseJSON.link!);
        Assert.Empty(CrossPromoDataCall.parseJSON.InterStitialImage!);
    }

    [Theory]
    [InlineData("icon", 1, false)]
    [InlineData("fullimage", 2, true)]
    public void ABadEntryStopsCrossPromoDataCallsChainAtTheStepThatReadsIt(string key, int stepsDone, bool iconsShown)
    {
        // Renames one key of the second entry, for example "icon" to "xicon", so the document
        // stays valid JSON and only the step that reads that key fails.
        string broken = Entry("com.other.b", 1).Replace("\"" + key + "\":", "\"x" + key + "\":");
        server.Add("/games/getjson", Local(Doc(Entry("com.other.a", 0), broken)));
        var p = Scene<CrossPromoDataCall>();
        p.CPShort.SetActive(false);
        p.Scroller.SetActive(false);
        // One request for the document plus two pictures per finished step: a bad icon stops after
        // the sliders at 1 + 2 * 1 = 3, a bad fullimage after the icons at 1 + 2 * 2 = 5. A
        // routine count of 0 shows the chain has ended, and the extra frames below would reveal a
        // late request.
        Assert.True(RunUntil(() => server.Requests.Count == 1 + 2 * stepsDone && engine.RoutineCount == 0));
        Run(0.2f);
        Assert.Equal(1 + 2 * stepsDone, server.Requests.Count);
        Assert.True(p.Scroller.ActiveSelf && p.Filler.Enabled);
        // CPShort appears only after the icon step, so it stays hidden when an icon is missing and
        // shows when only a full picture is.
        Assert.Equal(iconsShown, p.CPShort.ActiveSelf);
        Assert.False(CrossPromoDataCall.InterstitialAdsCP);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void CallForSliderImagesReadsOnlyTheSliderPictures()
    {
        var p = Scene<CallForSliderImages>();
        Assert.True(RunUntil(() => log.Contains("Scroller Turn on")));

        Assert.True(CallForSliderImages.Fetched);
        Assert.True(((CallForSliderImages)p.Client).DataDone);
        Assert.Equal(SampleCatalogue.Games.Count, CallForSliderImages.parseJSON.BackImages!.Count);
        Assert.Equal(new[] { "/games/getjson" }.Concat(SampleCatalogue.Games.Select((_, i) => SampleCatalogue.SliderPath(i))), server.Requests);
        Assert.Equal(1, server.MostAtOnce());
        Assert.True(p.Scroller.ActiveSelf && p.Filler.Enabled);
        // Drops the lines that repeat per entry, leaving the one-off steps to be compared in
        // order.
        var order = log.Lines.Where(l => l is "Fetching data" or "Process Data" or "ConvertTospriteCall" or "ConvertTospriteBackImage" or "Scroller Turn on").ToArray();
        Assert.Equal(new[] { "Fetching data", "Process Data", "ConvertTospriteCall", "ConvertTospriteBackImage", "Scroller Turn on" }, order);
        Assert.Equal((1, SampleCatalogue.Games.Count), (Lines("Skip Data"), Lines("ADD Data")));

        // A second one after the success sends nothing and shows the list at once.
        int before = server.Requests.Count;
        var again = Scene<CallForSliderImages>();
        again.Scroller.SetActive(false);
        Run(0.5f);
        Assert.Equal(before, server.Requests.Count);
        Assert.True(again.Scroller.ActiveSelf && again.Filler.Enabled);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AFailedFetchHidesTheVariantsPlacementsAndLeavesThemUnfetched(int client)
    {
        // The server has no reply set up for this path, so the request fails. It is set before
        // Scene so that the client starts with this address.
        GameConfig.Current = new GameConfig { CatalogueUrl = server.Url("/nothing/here") };
        var p = client == 0 ? Scene<CrossPromoDataCall>() : Scene<CallForSliderImages>();
        Assert.True(RunUntil(() => log.Errors.Any(e => e.StartsWith("ERROR: ", StringComparison.Ordinal))));
        Run(0.1f);
        Assert.False(p.Scroller.ActiveSelf);
        // Only CrossPromoDataCall is given CPShort: client 0 must hide it, while with client 1 it
        // must stay active.
        Assert.Equal(client == 0, !p.CPShort.ActiveSelf);
        Assert.False(CrossPromoDataCall.Fetched || CallForSliderImages.Fetched);
    }

    /// <summary>
    /// Each row is a label and a reply body. The first is not JSON at all; the others parse but
    /// have a missing, null or wrongly typed field, so they fail only once the content is read.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "not json", "<html>down for maintenance</html>" },
        { "no title", "{\"games\":[]}" },
        { "null title", "{\"title\":null,\"games\":[]}" },
        { "no games", "{\"title\":\"t\"}" },
        { "games not a list", "{\"title\":\"t\",\"games\":7}" },
        { "entry without image", "{\"title\":\"t\",\"games\":[{\"packagename\":\"a\",\"icon\":\"i\",\"linkofgame\":\"l\",\"fullimage\":\"f\",\"GameName\":\"g\"}]}" },
        { "null package", "{\"title\":\"t\",\"games\":[{\"packagename\":null,\"image\":\"i\"}]}" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedCatalogueStopsProcessingAndLeavesTheClientUnfetched(string why, string body)
    {
        // The label only tells the rows apart in the test results.
        _ = why;
        server.Add("/games/getjson", body);
        Scene<CrossPromoDataCall>();
        Assert.True(RunUntil(() => server.Count("/games/getjson") == 1 && engine.RoutineCount == 0));
        Scene<CallForSliderImages>();
        // Both clients request the same path, so the total is 2 after the second one.
        Assert.True(RunUntil(() => server.Count("/games/getjson") == 2 && engine.RoutineCount == 0));
        Assert.False(CrossPromoDataCall.Fetched);
        Assert.False(CallForSliderImages.Fetched);
        Assert.DoesNotContain("Scroller Turn on", log.Lines);
    }

    [Fact]
    public void JsonOfflineLoadsEveryIconOwnGameIncludedAndShowsTheFirstThreeSecondsAfterTheLast()
    {
        server.Add("/things/bJK7.json", Local(Doc(Entry("com.other.a", 0), Entry(SampleCatalogue.OwnPackageName, 1), Entry("com.other.b", 2))));
        var p = Scene<JsonOffline>();
        var offline = (JsonOffline)p.Client;
        // Clicked before anything has loaded, so there is no link to open yet.
        offline.CrossPromotionClick();
        Assert.Empty(platform.OpenedUrls);

        Assert.True(RunUntil(() => offline.parsejson?.sprite.Count == 3));
        Assert.Equal(new[] { "/things/bJK7.json", "/img/icon0.png", "/img/icon1.png", "/img/icon2.png" }, server.Requests);
        Assert.Equal(2, offline.count);
        // The two runs bracket the three-second delay after the last icon: no picture at 2.9
        // seconds, the first one by 3.1.
        Run(2.9f);
        Assert.Null(p.Button.GetComponent<UiImage>()!.Sprite);
        Run(0.2f);
        Assert.Same(offline.parsejson!.sprite[0], p.Button.GetComponent<UiImage>()!.Sprite);
        Assert.Equal(Vector2.Zero, offline.parsejson.sprite[0].Pivot);
        Assert.Equal(1, offline.countlocal);

        // The click opens the link of entry 0, the game on show, although countlocal already
        // stands at 1.
        offline.CrossPromotionClick();
        Assert.Equal(new[] { "https://store.example/0" }, platform.OpenedUrls);
        Assert.Equal((1, 1), (Lines("inGetData"), Lines("ProcessJSON")));
    }

    [Theory]
    [InlineData(true, 0f, 1)]
    [InlineData(false, 1.5f, 1)]
    [InlineData(false, 2.5f, 0)]
    [InlineData(false, -1f, 0)]
    public void JsonOfflineLooksForANetworkOnceMoreTwoSecondsOn(bool onlineAtStart, float onlineAfter, int fetches)
    {
        platform.IsNetworkReachable = onlineAtStart;
        var p = Scene<JsonOffline>();
        // Zero and negative values skip this block: 0 goes with being online from the start, -1
        // with never coming online. Coming online at 1.5 seconds is in time for the second look at
        // 2 seconds; 2.5 is too late, and there is no third look.
        if (onlineAfter > 0)
        {
            Run(onlineAfter);
            platform.IsNetworkReachable = true;
        }
        Run(4f);
        Assert.Equal(fetches, server.Count("/things/bJK7.json"));
        Assert.Equal(fetches == 1, ((JsonOffline)p.Client).DataLoaded);
    }

    [Fact]
    public void JsonOfflineLogsAFailedRequestAndShowsNothing()
    {
        GameConfig.Current = new GameConfig { OfflineCatalogueUrl = server.Url("/gone.json") };
        var p = Scene<JsonOffline>();
        Assert.True(RunUntil(() => log.Errors.Any(e => e.StartsWith("ERROR: ", StringComparison.Ordinal))));
        Assert.Null(((JsonOffline)p.Client).parsejson);
        // Unlike the other two clients, which hide placements on a failed fetch, this one leaves
        // its button active.
        Assert.True(p.Button.ActiveSelf);
    }

    [Theory]
    [InlineData("https://store.example/store/apps/details?id=x", true)]
    [InlineData("http://127.0.0.1:5180/", true)]
    [InlineData("market://details?id=x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not a link", false)]
    public void OnlyWebLinksAreOpened(string link, bool opened)
    {
        // VariantKit.Open takes only a link, so a scene is loaded first to give it an engine whose
        // platform records what was opened.
        Scene<JsonOffline>();
        VariantKit.Open(link);
        Assert.Equal(opened, platform.OpenedUrls.Contains(link));
    }
}
