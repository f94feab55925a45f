using Blastline.Engine;

namespace Blastline;

/// <summary>The main catalogue client of the makers' other games.</summary>
public sealed class CallForData : Component
{
    /// <summary>The catalogue was fetched and processed.</summary>
    public static bool Fetched = false;
    /// <summary>The house full-screen pictures are ready.</summary>
    public static bool InterstitialAdsCP = false;
    /// <summary>The catalogue's switches for this game: 1 allows the banner.</summary>
    public static int Banner = 1;
    public static int interstitial = 1;
    public static int slider = 1;

    /// <summary>The catalogue's content as index-aligned lists; absent until first processed.</summary>
    public static class parseJSON
    {
        public static string? title = null;
        public static List<string>? GameName = null;
        public static List<string>? icon = null;
        public static List<string>? link = null;
        public static List<string>? BackImageLink = null;
        public static List<string>? InterStitialLink = null;
        public static List<Sprite>? IconImages = null;
        public static List<Sprite>? BackImages = null;
        public static List<Sprite>? InterStitialImage = null;
    }
}
