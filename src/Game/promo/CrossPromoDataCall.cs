using Blastline.Engine;

namespace Blastline;

/// <summary>The combined catalogue client of the result panels' promotion strip.</summary>
public sealed class CrossPromoDataCall : Component
{
    public static bool Fetched = false;
    public static bool InterstitialAdsCP = false;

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
