/*
 * Serves oversized, endless, missing and misdirected answers from a local test server, and checks
 * that the catalogue clients refuse them with a logged reason while the scene carries on. The
 * clients keep their results in static fields and take the address from GameConfig.Current, so the
 * constructor sets both up and Dispose puts them back. A test first registers its answers, then
 * starts the menu or a small scene of its own, and pumps frames in real time until the client is
 * done.
 */
using System.Diagnostics;
using System.Text;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>What the catalogue clients take from a hostile or broken server: caps, refusals and their log lines.</summary>
public sealed class CatalogueLimitTests : IDisposable
{
    readonly TestHttpServer server = new();

    /// <summary>
    /// Runs before each test. The address has to be set before a scene is loaded, since the client
    /// in that scene reads it.
    /// </summary>
    public CatalogueLimitTests()
    {
        ClassWideValues.ResetAll();
        GameConfig.Current = new GameConfig { CatalogueUrl = server.Url("/games/getjson") };
    }

    /// <summary>
    /// The configuration is put back before the server stops, so it no longer points at an address
    /// that is gone.
    /// </summary>
    public void Dispose()
    {
        GameConfig.Current = new GameConfig();
        ClassWideValues.ResetAll();
        server.Dispose();
    }

    /// <summary>
    /// One catalogue entry, with every picture address built from the name so that a result can be
    /// traced to its game. The name goes into the JSON unescaped, so it must be plain letters and
    /// digits.
    /// </summary>
    string Other(string name)
        => "{\"packagename\":\"com.maker." + name + "\",\"icon\":\"" + server.Url("/icon/" + name) + "\",\"linkofgame\":\"https://store.example/" + name
            + "\",\"image\":\"" + server.Url("/slide/" + name) + "\",\"fullimage\":\"" + server.Url("/full/" + name) + "\",\"GameName\":\"" + name + "\"}";

    string Catalogue(params string[] names) => "{\"title\":\"More games\",\"games\":[" + string.Join(",", names.Select(Other)) + "]}";

    /// <summary>
    /// The shade goes into the red channel, which the tests read back to tell which picture
    /// arrived.
    /// </summary>
    static byte[] Png(int w, int h, byte shade)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = shade; rgba[i + 1] = 80; rgba[i + 2] = 40; rgba[i + 3] = 255; }
        return TestPng.Encode(w, h, rgba);
    }

    /// <summary>
    /// The requests are real and finish in their own time, so frames are run against the wall clock
    /// until the condition holds or the time is up. The short sleep leaves the server room to work,
    /// and the last call to done counts a condition met on the final frame.
    /// </summary>
    static bool Pump(Action frame, Func<bool> done, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            frame();
            Thread.Sleep(1);
        }
        return done();
    }

    static CallForData Client() => Scenes.FindByName(nameof(CallForData))!.GetComponent<CallForData>()!;

    /// <summary>Every way a picture can be refused or fail, spread over the three lists; c's pictures are fine.</summary>
    void ServeHostilePictures()
    {
        // Only the claimed length is over the limit, so this must be refused on the header.
        server.AddClaimingLength("/icon/a", 1610612736);
        // Ten thousand million pixels by its header, with no picture data behind it: the size has
        // to be checked before decoding.
        server.Add("/icon/b", TestPng.HeaderOnly(100000, 100000));
        server.Add("/icon/c", Png(32, 24, 200));
        // A chunked answer gives no length in advance, so its 9 MiB can only be stopped while they
        // are being read, at 8 MiB.
        server.AddChunked("/slide/a", new byte[9 * 1024 * 1024]);
        // Redirects to itself, so only a cap on redirects ends it.
        server.AddRedirect("/slide/b", "/slide/b");
        server.Add("/slide/c", Png(64, 36, 120));
        server.Add("/full/a", Png(48, 80, 60));
        // /full/b is not there at all
        server.AddRedirect("/full/c", "file:///etc/passwd");
    }

    /// <summary>
    /// The log lines expected for the given address prefixes: "/" gives all six, "/slide/" the two
    /// slides.
    /// </summary>
    string[] HostileLines(params string[] folders)
    {
        var all = new Dictionary<string, string>
        {
            ["/icon/a"] = "refused: Content-Length 1610612736 is over the limit of 8388608 bytes",
            ["/icon/b"] = "refused: 100000x100000 pixels is over the limit of 16777216 pixels",
            ["/slide/a"] = "stopped: the body passed the limit of 8388608 bytes",
            ["/slide/b"] = "stopped: more than 5 redirects",
            ["/full/b"] = "HTTP/1.1 404 Not Found",
            ["/full/c"] = "refused: a redirect to file:///etc/passwd (only http and https are followed)",
        };
        return all.Where(p => folders.Any(f => p.Key.StartsWith(f, StringComparison.Ordinal)))
            .Select(p => "Picture not loaded: " + server.Url(p.Key) + " (" + p.Value + ")").ToArray();
    }

    [Fact]
    public void Each_refused_or_failed_picture_is_logged_with_its_address_and_why_and_still_gives_its_sprite()
    {
        using var log = MemoryLog.ForThisThread();
        ServeHostilePictures();
        server.Add("/games/getjson", Catalogue("a", "b", "c"));
        var game = HeadlessGame.ByPointer(SceneNames.MainMenu);
        Assert.True(Pump(() => game.Frames(1), () => CallForData.InterstitialAdsCP && Client().CPShort!.ActiveSelf && Client().CrossPromotionScroller!.ActiveSelf));

        var icons = CallForData.parseJSON.IconImages!;
        var slides = CallForData.parseJSON.BackImages!;
        var fulls = CallForData.parseJSON.InterStitialImage!;
        // A failed picture still takes its place in the list, which keeps the lists in step with
        // the games.
        Assert.Equal((3, 3, 3), (icons.Count, slides.Count, fulls.Count));
        // T marks a 64 by 64 texture, the size of the sprite that a failed picture gets. Icons a
        // and b, slides a and b, and full pictures b and c fail, hence TTF, TTF and FTT. The good
        // pictures are served in other sizes, so they cannot be mistaken for it.
        Assert.Equal("TTF|TTF|FTT", string.Join("|", new[] { icons, slides, fulls }.Select(list => string.Concat(list.Select(s => s.Texture.Width == 64 && s.Texture.Height == 64 ? "T" : "F")))));
        Assert.Equal((200, 120, 60), (icons[2].Texture.GetPixel(0, 0).R, slides[2].Texture.GetPixel(0, 0).R, fulls[0].Texture.GetPixel(0, 0).R));
        // Both sides are sorted, so the order in which pictures fail does not matter.
        Assert.Equal(string.Join("\n", HostileLines("/").Order()), string.Join("\n", log.Errors.Where(l => l.StartsWith("Picture ", StringComparison.Ordinal)).Order()));
    }

    [Fact]
    public void The_slider_client_logs_its_refused_pictures_too()
    {
        using var log = MemoryLog.ForThisThread();
        ServeHostilePictures();
        server.Add("/games/getjson", Catalogue("a", "b", "c"));
        // Both are filled in when the scene is built, which happens in LoadSceneNow below.
        SceneObject slider = null!;
        CallForSliderImages client = null!;
        var engine = new GameEngine(new SceneCatalog().Add("promo", () =>
        {
            slider = new SceneObject("CrossPromotionSlider");
            client = new SceneObject("Client").AddComponent<CallForSliderImages>();
            client.CrossPromotionSlider = slider;
        }));
        engine.LoadSceneNow("promo");
        Assert.True(Pump(() => engine.RunFrame(1f / 60f), () => CallForSliderImages.parseJSON.BackImages?.Count == 3 && slider.ActiveSelf));

        // Bad icons and full pictures are served too, but only the slide lines may appear for this
        // client.
        Assert.Equal(HostileLines("/slide/").Order(), log.Errors.Where(l => l.StartsWith("Picture ", StringComparison.Ordinal)).Order());
        Assert.Equal(120, CallForSliderImages.parseJSON.BackImages![2].Texture.GetPixel(0, 0).R);
    }

    /// <summary>A catalogue of many games padded (in its title) to exactly the size asked for.</summary>
    string CatalogueOfSize(int bytes, out int games)
    {
        // Adds entries while at least 100 bytes stay free, then fills the rest with letters in the
        // title. The text is plain ASCII, so characters and bytes count the same and the total
        // comes out exact.
        var entries = new StringBuilder();
        games = 0;
        const string head = "{\"title\":\"\",\"games\":[";
        while (true)
        {
            string next = (games > 0 ? "," : "") + Other("g" + games);
            if (head.Length + entries.Length + next.Length + 2 + 100 > bytes) break;
            entries.Append(next);
            games++;
        }
        int pad = bytes - (head.Length + entries.Length + 2);
        return "{\"title\":\"" + new string('t', pad) + "\",\"games\":[" + entries + "]}";
    }

    [Fact]
    public void A_catalogue_of_4_MiB_is_read_whole_in_order()
    {
        // 4194304 bytes is exactly the limit and must pass; the next test sends one more.
        string doc = CatalogueOfSize(4194304, out int n);
        Assert.Equal(4194304, Encoding.UTF8.GetByteCount(doc));
        server.Add("/games/getjson", doc);
        using var log = MemoryLog.ForThisThread();
        var game = HeadlessGame.ByPointer(SceneNames.MainMenu);
        Assert.True(Pump(() => game.Frames(1), () => CallForData.Fetched, seconds: 60));

        var expected = Enumerable.Range(0, n).Select(i => "g" + i).ToList();
        Assert.True(n > 15000, n + " games");
        Assert.Equal(expected, CallForData.parseJSON.GameName!);
        Assert.Equal(expected.Select(g => "https://store.example/" + g), CallForData.parseJSON.link!);
        Assert.Equal(expected.Select(g => server.Url("/icon/" + g)), CallForData.parseJSON.icon!);
        Assert.Equal(expected.Select(g => server.Url("/slide/" + g)), CallForData.parseJSON.BackImageLink!);
        Assert.Equal(expected.Select(g => server.Url("/full/" + g)), CallForData.parseJSON.InterStitialLink!);
        var lines = log.Lines;
        // Three lines for each game and one for the document show that nothing was handled twice
        // or left out.
        Assert.Equal(3 * n, lines.Count(l => l == "ADD Data"));
        Assert.Equal(1, lines.Count(l => l == "Process Data"));
    }

    [Fact]
    public void A_catalogue_one_byte_over_4_MiB_is_refused_and_its_placements_stay_hidden()
    {
        server.Add("/games/getjson", CatalogueOfSize(4194305, out _));
        using var log = MemoryLog.ForThisThread();
        var game = HeadlessGame.ByPointer(SceneNames.MainMenu);
        // Waits for an error, because a refused catalogue never sets Fetched.
        Assert.True(Pump(() => game.Frames(1), () => log.Errors.Count > 0));

        Assert.Equal("ERROR: refused: Content-Length 4194305 is over the limit of 4194304 bytes", log.Errors.Single());
        // Refused on its stated length, so processing never begins, and both placements stay
        // hidden.
        Assert.DoesNotContain("Process Data", log.Lines);
        Assert.False(CallForData.Fetched);
        Assert.False(Client().CPShort!.ActiveSelf);
        Assert.False(Client().CrossPromotionScroller!.ActiveSelf);
    }
}
