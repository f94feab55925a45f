using System.Text.Json;
using System.Text.Json.Serialization;
using Blastline.AdNetwork;
using Blastline.Engine;

namespace Blastline;

/// <summary>
/// The game's own settings: the catalogue endpoints and the store names. They ship as
/// blastline.settings.json beside the executable; the same values are built in, so a missing
/// or broken file changes nothing but a log line.
/// </summary>
/// <remarks>
/// The properties here, in <see cref="DownloadLimits"/> and in <see cref="DemoAdNetworkOptions"/>
/// have setters, not init: the compile-time reader builds init-only properties through the
/// constructor and would give a value the file leaves out null or zero, not its built-in one.
/// </remarks>
public sealed class GameConfig
{
    public const string FileName = "blastline.settings.json";

    /// <summary>The main catalogue of the makers' other games.</summary>
    public string CatalogueUrl { get; set; } = "http://127.0.0.1:5180/games/getjson";

    /// <summary>The second catalogue, on the public JSON host.</summary>
    public string OfflineCatalogueUrl { get; set; } = "http://127.0.0.1:5180/things/bJK7.json";

    /// <summary>This game's package name as the catalogue lists it.</summary>
    public string CurrentAppPackageName { get; set; } = "com.blastline.game";

    /// <summary>Where the store links go: our own store pages, served by the sample catalogue server.</summary>
    public string StoreHost { get; set; } = "http://127.0.0.1:5180";

    public string StorePackageName { get; set; } = "com.blastline.game";

    public string DeveloperName { get; set; } = "Blastline Studio";

    /// <summary>The game's id with the video-ads service.</summary>
    public string VidraAdId { get; set; } = "blastline-video-1";

    /// <summary>The application id the mobile-ads SDK is initialised with.</summary>
    public string Appid { get; set; } = "demo-app~blastline";

    /// <summary>Ad units of the mobile-ads SDK: the banner, the interstitial, the rewarded video.</summary>
    public string BannerAdUnitId { get; set; } = "demo-unit/banner-top";

    public string InterstitialAdUnitId { get; set; } = "demo-unit/interstitial";

    public string RewardedAdUnit { get; set; } = "demo-unit/rewarded";

    /// <summary>How the demo ad network serves those units.</summary>
    public DemoAdNetworkOptions AdNetwork { get; set; } = new();

    /// <summary>Caps on what the catalogues and their pictures may download.</summary>
    public DownloadLimits Downloads { get => downloads; set => downloads = value ?? new(); }

    DownloadLimits downloads = new();

    static GameConfig? current;
    static Task<(GameConfig Config, string? Error)>? reading;
    static readonly object Gate = new();

    static string ShippedPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>The settings in force (loaded once from beside the executable).</summary>
    public static GameConfig Current
    {
        get
        {
            lock (Gate)
            {
                if (current != null) return current;
                var (config, error) = reading != null ? reading.GetAwaiter().GetResult() : Read(ShippedPath);
                reading = null;
                // Said by the first reader, where a load without the early start would say it.
                if (error != null) Log.Error(error);
                return current = config;
            }
        }
        set
        {
            lock (Gate)
            {
                reading = null;
                current = value;
            }
        }
    }

    /// <summary>Starts reading the file on a worker, for the first look at <see cref="Current"/> to find it read.</summary>
    public static void StartReading()
    {
        lock (Gate)
        {
            if (current != null || reading != null) return;
            reading = Task.Run(() => Read(ShippedPath));
        }
    }

    /// <summary>Reads a settings file; anything missing keeps its built-in value.</summary>
    public static GameConfig Load(string path)
    {
        var (config, error) = Read(path);
        if (error != null) Log.Error(error);
        return config;
    }

    static (GameConfig, string?) Read(string path)
    {
        if (!File.Exists(path)) return (new GameConfig(), null);
        try
        {
            return (JsonSerializer.Deserialize(File.ReadAllText(path), GameConfigJson.Default.GameConfig) ?? new GameConfig(), null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return (new GameConfig(), "settings: " + path + " could not be read, using the built-in values: " + e.Message);
        }
    }
}

/// <summary>
/// The settings file's reader, written at compile time: a trimmed or ahead-of-time compiled
/// game has no reflection over the settings' properties to fall back on.
/// </summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameConfig))]
internal sealed partial class GameConfigJson : JsonSerializerContext;
