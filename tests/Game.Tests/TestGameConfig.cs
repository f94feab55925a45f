using System.Runtime.CompilerServices;

namespace Blastline.Game.Tests;

/// <summary>
/// The game's settings in every test run of the game, in process, unless a test points them at
/// a server of its own. The shipped file's catalogue endpoints are a local port that may or may
/// not answer (and fail at their own pace when it does not), so tests leave them out; the rest
/// are the shipped values.
/// </summary>
static class TestGameConfig
{
    public static readonly GameConfig NoCatalogue = new() { CatalogueUrl = "", OfflineCatalogueUrl = "" };

#pragma warning disable CA2255 // the test assembly's own start-up, before any test builds a game
    [ModuleInitializer]
    internal static void UseForEveryTest() => GameConfig.Current = NoCatalogue;
#pragma warning restore CA2255
}
