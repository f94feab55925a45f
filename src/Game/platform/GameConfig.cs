using System.Text.Json;
using Blastline.AdNetwork;
using Blastline.Engine;

namespace Blastline;

/// <summary>
/// The game's own settings: the catalogue endpoints and the store names. They ship as
/// blastline.settings.json beside the executable; the same values are built in, so a missing
/// or broken file changes nothing but a log line.
/// </summary>
public sealed class GameConfig
{
    public const string FileName = "blastline.settings.json";

    /// <summary>The main catalogue of the makers' other games.</summary>
    public string CatalogueUrl { get; init; } = "http://127.0.0.1:5180/games/getjson";

    /// <summary>The second catalogue, on the public JSON host.</summary>
    public string OfflineCatalogueUrl { get; init; } = "http://127.0.0.1:5180/things/bJK7.json";

    /// <summary>This game's package name as the catalogue lists it.</summary>
    public string CurrentAppPackageName { get; init; } = "com.blastline.game";

    /// <summary>Where the store links go: our own store pages, served by the sample catalogue server.</summary>
    public string StoreHost { get; init; } = "http://127.0.0.1:5180";

    public string StorePackageName { get; init; } = "com.blastline.game";

    public string DeveloperName { get; init; } = "Blastline Studio";

    /// <summary>The game's id with the video-ads service.</summary>
    public string VidraAdId { get; init; } = "blastline-video-1";

    /// <summary>The application id the mobile-ads SDK is initialised with.</summary>
    public string Appid { get; init; } = "demo-app~blastline";

    /// <summary>Ad units of the mobile-ads SDK: the banner, the interstitial, the rewarded video.</summary>
    public string BannerAdUnitId { get; init; } = "demo-unit/banner-top";

    public string InterstitialAdUnitId { get; init; } = "demo-unit/interstitial";

    public string RewardedAdUnit { get; init; } = "demo-unit/rewarded";

    /// <summary>How the demo ad network serves those units.</summary>
    public DemoAdNetworkOptions AdNetwork { get; init; } = new();

    /// <summary>Caps on what the catalogues and their pictures may download.</summary>
    public DownloadLimits Downloads { get => downloads; init => downloads = value ?? new(); }

    DownloadLimits downloads = new();

    static GameConfig? current;

    /// <summary>The settings in force (loaded once from beside the executable).</summary>
    public static GameConfig Current
    {
        get => current ??= Load(Path.Combine(AppContext.BaseDirectory, FileName));
        set => current = value;
    }

    static readonly JsonSerializerOptions FileOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads a settings file; anything missing keeps its built-in value.</summary>
    public static GameConfig Load(string path)
    {
        if (!File.Exists(path)) return new GameConfig();
        try
        {
            return JsonSerializer.Deserialize<GameConfig>(File.ReadAllText(path), FileOptions) ?? new GameConfig();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("settings: " + path + " could not be read, using the built-in values: " + e.Message);
            return new GameConfig();
        }
    }
}
