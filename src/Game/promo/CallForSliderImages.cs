using Blastline.Engine;

namespace Blastline;

/// <summary>The slider-only catalogue client of the shop's "more games" strip.</summary>
public sealed class CallForSliderImages : Component
{
    public static bool Fetched = false;

    public static class parseJSON
    {
        public static string? title = null;
        public static List<string>? GameName = null;
        public static List<string>? link = null;
        public static List<string>? BackImageLink = null;
        public static List<Sprite>? BackImages = null;
    }
}
