/*
 * Pins down how the game's command line is read, the exact wording of each refusal, and what a
 * launch prints and returns. Parser tests call CommandLine.TryParse directly, while launch tests
 * go through the Launch helper, which runs Program.Launch with captured output and a callback in
 * place of the game. Help and version requests count as successful parses and exit with 0, wrong
 * lines exit with 2, and a good line passes on the callback's own status. The last tests cover the
 * version text that the launch prints. The tests share no state, so their order does not matter.
 */
using Blastline;

namespace Blastline.Game.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryFlagIsRead()
    {
        // The parser's error text is passed as the assertion message, so a failure here says which
        // option was refused.
        Assert.True(CommandLine.TryParse(new[]
        {
            "--scene", "Showcase", "--frames", "30", "--screenshot", "out/shot.png", "--data-dir", "/tmp/x",
            "--seed", "-4", "--set", "TotalScore=300", "--set", "Level1=1", "--bench", "--mode", "zombie", "--autoplay",
        }, out var o, out var error), error);
        // Mode names become numbers: zombie is 2 here, and free is 3 in the test below.
        Assert.Equal(2, o.Mode);
        Assert.True(o.Autoplay);
        Assert.Equal("Showcase", o.Scene);
        Assert.Equal(30, o.Frames);
        Assert.Equal("out/shot.png", o.Screenshot);
        Assert.Equal("/tmp/x", o.DataDir);
        // A value may begin with a dash when it is a number, so -4 is not mistaken for an option.
        Assert.Equal(-4, o.Seed);
        // Repeated --set options are all kept, in the order given.
        Assert.Equal(new[] { new KeyValuePair<string, int>("TotalScore", 300), new("Level1", 1) }, o.Sets);
        Assert.True(o.Bench);
        Assert.False(o.Headless);
        Assert.False(o.Help);
        Assert.False(o.Version);
    }

    [Fact]
    public void ValuesJoinedWithAnEqualsSignReadTheSameAsSpacedOnes()
    {
        Assert.True(CommandLine.TryParse(new[]
        {
            "--scene=Showcase", "--frames=30", "--data-dir=/tmp/x=y", "--seed=-4", "--set=TotalScore=300", "--set", "Level1=1",
            "--mode=free", "--script=road.txt", "--ads=off", "--headless",
        }, out var o, out var error), error);
        Assert.Equal("Showcase", o.Scene);
        Assert.Equal(30, o.Frames);
        // Only the first equals sign separates option from value, so the rest of the path keeps
        // its own. In the same way --set=TotalScore=300 leaves TotalScore=300 to be split again
        // into key and number.
        Assert.Equal("/tmp/x=y", o.DataDir);
        Assert.Equal(-4, o.Seed);
        Assert.Equal(new[] { new KeyValuePair<string, int>("TotalScore", 300), new("Level1", 1) }, o.Sets);
        Assert.Equal(3, o.Mode);
        Assert.Equal("road.txt", o.Script);
        Assert.Equal(AdsMode.Off, o.Ads);
        Assert.True(o.Headless);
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
        // EffectiveAds combines the ads option with the others: --autoplay or --script alone turns
        // the default On into Auto, but an explicit --ads wins, so --autoplay --ads on gives On.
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
        // Only checks that a refusal comes with some message; the exact texts are compared in
        // AWrongLineIsNamedInOneLine. The --headless with --screenshot row holds two options that
        // are valid alone and refused together.
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>A key cut in the middle of a character cannot be saved, so it is refused here, not at start.</summary>
    [Fact]
    public void ASetKeyHoldingHalfACharacterIsRefused()
    {
        // The key ends in a lone low surrogate, which is half of a UTF-16 pair. The second key
        // holds a complete pair and is accepted, so what counts is correct pairing, not whether
        // the characters are plain ASCII.
        Assert.False(CommandLine.TryParse(["--set", "Key\uDC64=1"], out _, out var error));
        Assert.Equal("--set needs KEY=VALUE with a whole-number value", error);
        Assert.True(CommandLine.TryParse(["--set", "Key\uD83D\uDE00=1"], out var options, out _));
        Assert.Equal("Key\uD83D\uDE00", options.Sets[0].Key);
    }

    /// <summary>
    /// Each row is one line and the exact message it must give, so rewording a message in the
    /// parser means changing it here too. The suggestions cover wrong case, a single dash, dropped
    /// letters and shortened names, while --fly and --verbose are too far from any option to get
    /// one. A repeated --frames is refused, whereas --set may repeat, and a good first --set does
    /// not excuse a bad second one.
    /// </summary>
    [Theory]
    // Missing and wrong values alike get the option's own line.
    [InlineData("--frames", "--frames needs a whole number of at least 1")]
    [InlineData("--frames ten", "--frames needs a whole number of at least 1")]
    [InlineData("--frames=-3", "--frames needs a whole number of at least 1")]
    [InlineData("--ads sometimes", "--ads needs on, auto or off")]
    [InlineData("--ads", "--ads needs on, auto or off")]
    [InlineData("--mode Classic", "--mode needs classic, zombie or free")]
    [InlineData("--set A=1 --set B", "--set needs KEY=VALUE with a whole-number value")]
    [InlineData("--set", "--set needs KEY=VALUE with a whole-number value")]
    [InlineData("--screenshot=shot.bmp", "--screenshot needs a file name ending in .png")]
    [InlineData("--script", "--script needs a file")]
    // The next option is not taken for a missing value.
    [InlineData("--scene --frames 5", "--scene needs a scene name")]
    [InlineData("--data-dir --headless", "--data-dir needs a folder")]
    // Typos name the option meant.
    [InlineData("--frmes 5", "unknown option --frmes; did you mean --frames?")]
    [InlineData("--frmes=5", "unknown option --frmes; did you mean --frames?")]
    [InlineData("--FRAMES 5", "unknown option --FRAMES; did you mean --frames?")]
    [InlineData("-frames 5", "unknown option -frames; did you mean --frames?")]
    [InlineData("--hedless", "unknown option --hedless; did you mean --headless?")]
    [InlineData("--auto", "unknown option --auto; did you mean --autoplay?")]
    [InlineData("--screen x.png", "unknown option --screen; did you mean --screenshot?")]
    [InlineData("--sed 4", "unknown option --sed; did you mean --seed?")]
    [InlineData("--fly", "unknown option --fly")]
    [InlineData("--verbose", "unknown option --verbose")]
    // Words that are no option, flags with values, an option twice.
    [InlineData("Showcase", "unexpected argument Showcase")]
    [InlineData("--frames 5 6", "unexpected argument 6")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--autoplay true", "unexpected argument true")]
    [InlineData("--frames 5 --frames 6", "--frames is given more than once")]
    [InlineData("-- --frames 5", "--frames after -- is not read as an option")]
    // Nothing on the line reads files or runs parser directives.
    [InlineData("@more-options.txt", "unexpected argument @more-options.txt")]
    [InlineData("[suggest] --fr", "unexpected argument [suggest]")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window; leave out --headless")]
    public void AWrongLineIsNamedInOneLine(string line, string expected)
    {
        // The line is split at each space, so a row cannot hold a value that contains one.
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out var error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Help wins over everything else on the line: a missing value, as in --frames --help, an
    /// unknown option, as in --frmes 5 -h, and even --version. The parse then succeeds where the
    /// same line without help would be refused.
    /// </summary>
    [Theory]
    [InlineData("--help", true, false)]
    [InlineData("-h", true, false)]
    [InlineData("-?", true, false)]
    [InlineData("--frames 5 --headless --help", true, false)]
    [InlineData("--frames --help", true, false)]
    [InlineData("--frmes 5 -h", true, false)]
    [InlineData("--version", false, true)]
    [InlineData("--frames 5 --version", false, true)]
    [InlineData("--help --version", true, false)]
    public void HelpAndVersionAnswerWhereverTheyStand(string line, bool help, bool version)
    {
        Assert.True(CommandLine.TryParse(line.Split(' '), out var o, out var error), error);
        Assert.Equal(help, o.Help);
        Assert.Equal(version, o.Version);
    }

    [Fact]
    public void TheUsageListsEveryOption()
    {
        // The trailing space makes sure the name itself is listed and not just a longer option
        // that begins with it.
        foreach (string name in CommandLine.OptionNames)
            Assert.Contains(name + " ", CommandLine.Usage);
        Assert.Contains("-h, -?, --help", CommandLine.Usage);
        Assert.Contains("--frames=5", CommandLine.Usage);
    }

    /// <summary>The launch as Main does it, with the game's own run replaced by a stand-in.</summary>
    static (int Exit, string Out, string Err, LaunchOptions? Played) Launch(string line)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Stays null unless Launch calls the game callback, which is how the tests see that the
        // game was not started.
        LaunchOptions? played = null;
        // Splitting an empty string would give one empty argument, so an empty line is passed as
        // no arguments at all.
        int exit = Program.Launch(line.Length == 0 ? [] : line.Split(' '), output, errors, o =>
        {
            played = o;
            // Differs from 0 and 2, the statuses Launch gives for help and errors, so a 7 can only
            // have come from the game.
            return 7;
        });
        return (exit, output.ToString(), errors.ToString(), played);
    }

    [Theory]
    [InlineData("--frames=5", 5)]
    [InlineData("--frames 5", 5)]
    [InlineData("--headless --frames 5", 5)]
    [InlineData("", 0)]
    public void AGoodLineStartsTheGameAndItsStatusIsTheGames(string line, int frames)
    {
        var (exit, output, errors, played) = Launch(line);
        Assert.Equal(7, exit);
        // If the game was not started, played is null and the comparison fails, so this also
        // proves the start. An empty line leaves Frames at 0.
        Assert.Equal(frames, played?.Frames);
        Assert.Equal("", output);
        Assert.Equal("", errors);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-?")]
    [InlineData("--frames 5 --help")]
    [InlineData("--frmes 5 --help")]
    public void HelpPrintsTheUsageAndExitsZeroWithoutStartingTheGame(string line)
    {
        var (exit, output, errors, played) = Launch(line);
        Assert.Equal(0, exit);
        Assert.Null(played);
        // Compares the whole output, so nothing but the usage and one line end may be printed.
        Assert.Equal(CommandLine.Usage + Environment.NewLine, output);
        Assert.Equal("", errors);
    }

    [Fact]
    public void VersionPrintsTheGameAndItsNumber()
    {
        var (exit, output, errors, played) = Launch("--version");
        Assert.Equal(0, exit);
        Assert.Null(played);
        Assert.Equal("Blastline 1.0.0" + Environment.NewLine, output);
        Assert.Equal("", errors);
    }

    [Theory]
    [InlineData("--frmes 5", "Blastline: unknown option --frmes; did you mean --frames?")]
    [InlineData("--frames", "Blastline: --frames needs a whole number of at least 1")]
    [InlineData("--frames ten", "Blastline: --frames needs a whole number of at least 1")]
    [InlineData("--ads sometimes", "Blastline: --ads needs on, auto or off")]
    public void AWrongLineExitsTwoWithTheErrorAndTheUsageOnTheErrorStream(string line, string first)
    {
        var (exit, output, errors, played) = Launch(line);
        Assert.Equal(2, exit);
        Assert.Null(played);
        Assert.Equal("", output);
        // Launch puts the game's name before the parser's message, then prints the full usage.
        // Standard output stays empty, so piped output never picks up error text.
        Assert.Equal(first + Environment.NewLine + CommandLine.Usage + Environment.NewLine, errors);
    }

    [Theory]
    [InlineData("1.0.0", "1.0.0")]
    [InlineData("1.0.0+4f2c9e1a", "1.0.0")]
    [InlineData("2.1.0-beta.3+4f2c9e1a", "2.1.0-beta.3")]
    [InlineData("+4f2c9e1a", "0.0.0")]
    [InlineData("", "0.0.0")]
    [InlineData(null, "0.0.0")]
    public void TheVersionIsThePlainNumberWithoutBuildMetadata(string? informational, string expected)
    {
        // Everything from the plus sign on is cut, while a pre-release suffix such as -beta.3
        // stays. When nothing is left, or the input is null, the result is 0.0.0.
        Assert.Equal(expected, GameVersion.Plain(informational));
    }

    [Fact]
    public void TheBuiltGameIsVersionOneZeroZero()
    {
        // These literals, and the one in VersionPrintsTheGameAndItsNumber, have to change together
        // with the game's version.
        Assert.Equal("1.0.0", GameVersion.Number);
        Assert.Equal("Blastline 1.0.0", GameVersion.Line);
        Assert.Equal("v1.0.0", GameVersion.Label);
    }
}
