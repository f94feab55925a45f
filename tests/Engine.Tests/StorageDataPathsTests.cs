namespace Blastline.Engine.Tests;

public class StorageDataPathsTests
{
    [Theory]
    [InlineData(false, "/xdg", null, "/xdg/blastline")]
    [InlineData(false, "", "/home/p", "/home/p/.local/share/blastline")]
    [InlineData(false, null, "/home/p", "/home/p/.local/share/blastline")]
    [InlineData(false, "relative/dir", "/home/p", "/home/p/.local/share/blastline")]
    [InlineData(false, null, null, "/fallback/.local/share/blastline")]
    public void Unix_data_folder_follows_xdg_then_home(bool windows, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        string path = DataPaths.Default("Blastline", k => env.GetValueOrDefault(k), windows, "/fallback");
        Assert.Equal(expected, path);
    }

    [Fact]
    public void Windows_data_folder_is_under_appdata()
    {
        var env = new Dictionary<string, string?> { ["APPDATA"] = "C:\\Users\\p\\AppData\\Roaming", ["XDG_DATA_HOME"] = "/xdg" };
        string path = DataPaths.Default("Blastline", k => env.GetValueOrDefault(k), windows: true, "C:\\Users\\p");
        Assert.Equal(Path.Combine("C:\\Users\\p\\AppData\\Roaming", "Blastline"), path);
    }
}
