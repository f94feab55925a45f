namespace Blastline;

/// <summary>Links into the app store: this game's page and the makers' page.</summary>
public static class StoreLinks
{
    public static string Host { get; set; } = "https://play.google.com";
    public static string PackageName { get; set; } = "com.blastline.game";
    public static string DeveloperName { get; set; } = "Blastline Studio";

    public static string GamePage() => Host + "/store/apps/details?id=" + Uri.EscapeDataString(PackageName);

    public static string DeveloperPage() => Host + "/store/apps/developer?id=" + Uri.EscapeDataString(DeveloperName);
}
