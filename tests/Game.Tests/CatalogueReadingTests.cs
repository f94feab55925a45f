/*
 * Feeds catalogue texts straight to the Processjson method of four clients and checks the returned
 * bool and the log. Client builds a one-object scene and hands back that method as a delegate, so
 * a test needs no server and no frames. The clients word their faults differently, and the inline
 * rows pin that wording exactly. The log belongs to the test's thread, which works because the
 * reading happens on that same thread.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>A catalogue read at once: a bad value is answered and logged, never thrown, in each client's own words.</summary>
public sealed class CatalogueReadingTests : IDisposable
{
    readonly MemoryLog log = MemoryLog.ForThisThread();

    /// <summary>
    /// Processjson fills static fields, so a test has to start from cleared values whatever ran
    /// before it.
    /// </summary>
    public CatalogueReadingTests() => ClassWideValues.ResetAll();

    public void Dispose()
    {
        log.Dispose();
        ClassWideValues.ResetAll();
    }

    /// <summary>A scene holding only the client; no frame runs, so nothing is fetched.</summary>
    static Func<string, bool> Client(string name)
    {
        // Filled in by the scene's builder, which runs inside LoadSceneNow; it is null until that
        // call, so the return has to come after it.
        Func<string, bool>? read = null;
        var engine = new GameEngine(new SceneCatalog().Add("promo", () =>
        {
            var obj = new SceneObject(name);
            read = name switch
            {
                nameof(CallForData) => obj.AddComponent<CallForData>().Processjson,
                nameof(CrossPromoDataCall) => obj.AddComponent<CrossPromoDataCall>().Processjson,
                nameof(CallForSliderImages) => obj.AddComponent<CallForSliderImages>().Processjson,
                _ => obj.AddComponent<JsonOffline>().Processjson,
            };
        }))
        { Platform = new NullPlatform() };
        // Loading builds the object and attaches the component, but the engine is not stepped
        // afterwards.
        engine.LoadSceneNow("promo");
        return read!;
    }

    [Theory]
    // The main client names the game at fault.
    [InlineData(nameof(CallForData), "{\"games\":[]}", "catalogue: no \"title\"")]
    [InlineData(nameof(CallForData), "{\"title\":\"t\",\"games\":{}}", "catalogue: no \"games\" list")]
    [InlineData(nameof(CallForData), "{\"title\":\"t\",\"games\":[{\"packagename\":\"a\",\"icon\":\"i\"}]}", "catalogue: game 0 has no \"linkofgame\"")]
    [InlineData(nameof(CallForData), "{\"title\":\"t\",\"games\":[{\"packagename\":\"\",\"BannerAd\":\"yes\"}]}", "catalogue: game 0 \"BannerAd\" is not a whole number: yes")]
    // The others name the key, and tell missing from null.
    [InlineData(nameof(CallForSliderImages), "{\"games\":[]}", "catalogue: \"title\" is missing")]
    [InlineData(nameof(CallForSliderImages), "{\"title\":null,\"games\":[]}", "catalogue: \"title\" is null")]
    [InlineData(nameof(CallForSliderImages), "{\"title\":\"t\",\"games\":[{\"image\":\"x\"}]}", "catalogue: \"packagename\" is missing")]
    [InlineData(nameof(CrossPromoDataCall), "{\"title\":\"t\"}", "catalogue: \"games\" is missing")]
    [InlineData(nameof(CrossPromoDataCall), "{\"title\":\"t\",\"games\":{}}", "catalogue: \"games\" is not an array")]
    [InlineData(nameof(CrossPromoDataCall), "{\"title\":\"t\",\"games\":[{\"packagename\":\"a\",\"image\":null}]}", "catalogue: \"image\" is null")]
    // Every entry counts for the level grid's button, so no package name is needed there.
    [InlineData(nameof(JsonOffline), "{\"title\":\"t\",\"games\":[{\"icon\":\"x\"}]}", "catalogue: \"linkofgame\" is missing")]
    public void A_bad_value_is_answered_false_with_its_fault_in_the_log(string client, string doc, string fault)
    {
        var read = Client(client);
        Assert.False(read(doc));
        // The whole line must match and appear once, so a fault that is logged twice, or followed
        // by the same fault again, fails too.
        Assert.Equal(1, log.Lines.Count(l => l == fault));
    }

    [Theory]
    [InlineData(nameof(CallForSliderImages))]
    [InlineData(nameof(CrossPromoDataCall))]
    [InlineData(nameof(JsonOffline))]
    public void A_text_that_is_not_json_is_answered_false_with_the_readers_error(string client)
    {
        const string body = "<html><body>502 Bad Gateway</body></html>";
        // The expected message is taken from the JSON reader itself, so the test does not depend
        // on the wording of one library version.
        var error = Assert.ThrowsAny<System.Text.Json.JsonException>(() => System.Text.Json.JsonDocument.Parse(body).Dispose());
        var read = Client(client);
        Assert.False(read(body));
        // Here the message stands alone as a log line, without the "catalogue: " prefix used for
        // bad values in readable JSON.
        Assert.Contains(error.Message, log.Lines);
    }

    [Theory]
    [InlineData(nameof(CallForSliderImages))]
    [InlineData(nameof(JsonOffline))]
    public void A_sound_catalogue_is_answered_true(string client)
    {
        var read = Client(client);
        // An empty games list is valid: there is nothing to read, and the answer is still true.
        Assert.True(read("{\"title\":\"t\",\"games\":[]}"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("catalogue: ", StringComparison.Ordinal));
    }
}
