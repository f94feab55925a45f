using Blastline.CatalogueServer;

namespace Blastline.Game.Tests;

/// <summary>
/// The sample catalogue on the test kit's server, for the catalogue clients' tests: the same
/// document and pictures as tools/CatalogueServer, any path overridable, each answer a little
/// late so overlapping requests would show.
/// </summary>
public static class SampleCatalogueSite
{
    static readonly SampleCatalogue Sample = new();

    public static TestHttpServer Start()
    {
        var server = new TestHttpServer(delayMs: 5);
        string json = SampleCatalogue.Json(server.BaseUrl);
        server.Add("/games/getjson", json);
        server.Add("/things/bJK7.json", json);
        foreach (var path in Sample.ImagePaths) server.Add(path, Sample.Image(path)!, "image/png");
        return server;
    }

    /// <summary>Points the game's catalogue settings at the server; dispose the result to restore them.</summary>
    public static IDisposable UseForGame(this TestHttpServer server, string ownPackage = SampleCatalogue.OwnPackageName)
    {
        var before = GameConfig.Current;
        GameConfig.Current = new GameConfig
        {
            CatalogueUrl = server.Url("/games/getjson"),
            OfflineCatalogueUrl = server.Url("/things/bJK7.json"),
            CurrentAppPackageName = ownPackage,
        };
        return new Restore(() => GameConfig.Current = before);
    }

    sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
