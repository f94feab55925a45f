using Blastline;

namespace Blastline.Game.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryFlagIsRead()
    {
        Assert.True(CommandLine.TryParse(new[]
        {
            "--scene", "Showcase", "--frames", "30", "--screenshot", "out/shot.png", "--data-dir", "/tmp/x",
            "--seed", "-4", "--set", "TotalScore=300", "--set", "Level1=1", "--bench", "--mode", "zombie", "--autoplay",
        }, out var o, out var error), error);
        Assert.Equal(2, o.Mode);
        Assert.True(o.Autoplay);
        Assert.Equal("Showcase", o.Scene);
        Assert.Equal(30, o.Frames);
        Assert.Equal("out/shot.png", o.Screenshot);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-4, o.Seed);
        Assert.Equal(new[] { new KeyValuePair<string, int>("TotalScore", 300), new("Level1", 1) }, o.Sets);
        Assert.True(o.Bench);
        Assert.False(o.Headless);
    }

    [Theory]
    [InlineData(new string[0], AdsMode.On)]
    [InlineData(new[] { "--autoplay" }, AdsMode.Auto)]
    [InlineData(new[] { "--script", "road.txt" }, AdsMode.Auto)]
    [InlineData(new[] { "--autoplay", "--ads", "on" }, AdsMode.On)]
    [InlineData(new[] { "--ads", "off" }, AdsMode.Off)]
    [InlineData(new[] { "--ads", "auto" }, AdsMode.Auto)]
    public void PlayersSeeAdsAndBotsAndScriptsGetPastThemUnlessToldOtherwise(string[] args, AdsMode expected)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        Assert.Equal(expected, o.EffectiveAds);
    }

    [Theory]
    [InlineData("--fly")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--seed", "1.5")]
    [InlineData("--set", "TotalScore")]
    [InlineData("--set", "=5")]
    [InlineData("--set", "TotalScore=lots")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--scene")]
    [InlineData("--mode", "arcade")]
    [InlineData("--mode")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--ads")]
    public void AWrongFlagOrValueIsRefused(params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
