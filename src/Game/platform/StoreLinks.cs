namespace Blastline;

/// <summary>Links into the app store: this game's page and the makers' page.</summary>
public static class StoreLinks
{
    static string Host => GameConfig.Current.StoreHost.TrimEnd('/');
    static string PackageName => GameConfig.Current.StorePackageName;
    static string DeveloperName => GameConfig.Current.DeveloperName;

    public static string GamePage() => Host + "/store/apps/details?id=" + Uri.EscapeDataString(PackageName);

    public static string DeveloperPage() => Host + "/store/apps/developer?id=" + Uri.EscapeDataString(DeveloperName);
}
