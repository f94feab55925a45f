/*
 * Pins down where DataPaths.Default puts the game's data folder on each desktop system. The tests
 * go through For, which swaps the real environment for a small dictionary, so results don't depend
 * on the machine running them. Each theory row gives the variables and the exact path expected
 * back.
 */
namespace Blastline.Engine.Tests;

public class StorageDataPathsTests
{
    static string For(DesktopSystem system, string home, params (string Key, string? Value)[] env)
    {
        // A variable listed with null and one not listed both reach the lookup as null, so a null
        // row stands for an unset variable. Names must differ within one call, since ToDictionary
        // throws on a duplicate.
        var vars = env.ToDictionary(e => e.Key, e => e.Value);
        return DataPaths.Default("Blastline", system, k => vars.GetValueOrDefault(k), home);
    }

    [Theory]
    [InlineData("/xdg", null, "/xdg/blastline")]
    [InlineData("/xdg/", "/home/p", "/xdg/blastline")]
    [InlineData("", "/home/p", "/home/p/.local/share/blastline")]
    [InlineData(null, "/home/p", "/home/p/.local/share/blastline")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/blastline")]
    [InlineData(null, null, "/fallback/.local/share/blastline")]
    public void Linux_data_folder_follows_xdg_then_home(string? xdg, string? home, string expected)
    {
        // An empty or relative XDG_DATA_HOME is passed over for HOME, and the home argument serves
        // when both are null.
        Assert.Equal(expected, For(DesktopSystem.Linux, "/fallback", ("XDG_DATA_HOME", xdg), ("HOME", home)));
    }

    [Theory]
    [InlineData("/Users/p", "/Users/p/Library/Application Support/Blastline")]
    [InlineData("/Users/p/", "/Users/p/Library/Application Support/Blastline")]
    [InlineData(null, "/Users/fallback/Library/Application Support/Blastline")]
    public void MacOS_data_folder_is_under_application_support_whatever_xdg_says(string? home, string expected)
    {
        Assert.Equal(expected, For(DesktopSystem.MacOS, "/Users/fallback", ("HOME", home), ("XDG_DATA_HOME", "/xdg")));
    }

    [Theory]
    [InlineData("C:\\Users\\p\\AppData\\Roaming", "C:\\Users\\p\\AppData\\Roaming\\Blastline")]
    [InlineData(null, "C:\\Users\\p\\AppData\\Roaming\\Blastline")]
    [InlineData("D:\\Roaming\\", "D:\\Roaming\\Blastline")]
    public void Windows_data_folder_is_under_appdata(string? appData, string expected)
    {
        Assert.Equal(expected, For(DesktopSystem.Windows, "C:\\Users\\p", ("APPDATA", appData), ("XDG_DATA_HOME", "/xdg"), ("HOME", "/home/p")));
    }
}
