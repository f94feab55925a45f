/*
 * Plays scripts through the game's real entry point, Program.Main, inside the test process, then
 * checks its exit status and what it wrote to standard error. Road tests take their script from
 * tests/scripts, others pass the text inline. Play copies the script into a new temp folder that
 * also serves as the data folder, so stored progress cannot pass from one test to the next. Run
 * swaps Console.Error while the game runs, and that setting belongs to the whole process, so
 * another test writing there at the same time would mix its lines in.
 */
using Blastline;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>--script runs the real game headless, in process, and its exit status says how the script went.</summary>
[Collection("GameState")]
public class ScriptCommandLineTests
{
    [Fact]
    public void The_showcase_road_plays_to_its_end()
    {
        // The errors are handed to the assertion as its message, so a failed road shows the
        // script's own report and the game's log.
        var (exit, errors) = Play(File.ReadAllText(ScriptsFolder("showcase.txt")), "--scene", BuildList.Showcase);
        Assert.True(exit == 0, errors);
    }

    [Fact]
    public void The_road_from_the_main_menu_through_the_shop_plays_to_its_end()
    {
        var (exit, errors) = Play(File.ReadAllText(ScriptsFolder("menu-shop.txt")));
        Assert.True(exit == 0, errors);
    }

    [Fact]
    public void A_new_player_goes_from_the_main_menu_to_a_won_mission_and_back_to_the_grid()
    {
        var (exit, errors) = Play(File.ReadAllText(ScriptsFolder("full-road.txt")), "--seed", "4");
        Assert.True(exit == 0, errors);
    }

    [Fact]
    public void The_same_road_goes_with_the_keyboard_alone()
    {
        var (exit, errors) = Play(File.ReadAllText(ScriptsFolder("keyboard-road.txt")), "--seed", "4");
        Assert.True(exit == 0, errors);
    }

    [Fact]
    public void The_first_classic_mission_is_played_and_won_from_the_yard()
    {
        var (exit, errors) = Play(File.ReadAllText(ScriptsFolder("classic-first-mission.txt")), "--scene", BuildList.Showcase, "--seed", "4");
        Assert.True(exit == 0, errors);
    }

    [Fact]
    public void Classic_level_one_is_won_by_hand_with_the_mouse_and_keys_and_no_bot()
    {
        var (exit, errors) = Play(File.ReadAllText(ScriptsFolder("mouse-road.txt")), "--seed", "4");
        Assert.True(exit == 0, errors);
    }

    [Fact]
    public void With_ads_on_the_script_closes_each_ad_as_a_player_does_and_goes_on()
    {
        var (exit, errors) = Play(File.ReadAllText(ScriptsFolder("ads-road.txt")), "--ads", "on", "--seed", "4");
        Assert.True(exit == 0, errors);
    }

    [Theory]
    [InlineData("wait 0.1\nexpect-store NeverStored 0\n", 0, null)]
    [InlineData("# the first scene is never this one\nwait-until-scene NoSuchScene 0.2\n", 1, "script: line 2: wait-until-scene NoSuchScene 0.2: scene is \"")]
    [InlineData("wait 0.1\nwait\n", 2, "script: line 2: wait takes SECONDS")]
    public void The_exit_status_says_whether_the_script_ran_to_its_end(string script, int exit, string? line)
    {
        var (code, errors) = Play(script);
        Assert.True(code == exit, "exit " + code + ":\n" + errors);
        // Without an expected line there must be no script report at all. Otherwise only the start
        // is compared, as the current scene's name follows the quote. ScriptLine uses
        // SingleOrDefault, so two reports in one run throw.
        if (line == null) Assert.Null(ScriptLine(errors));
        else Assert.StartsWith(line, ScriptLine(errors));
    }

    [Fact]
    public void Frames_that_run_out_first_fail_the_script_and_a_missing_file_is_refused()
    {
        // Five seconds of waiting do not fit in ten frames, so the frame limit ends the run first;
        // that counts as a failed script, status 1.
        var (code, errors) = Play("wait 5\n", "--frames", "10");
        Assert.Equal(1, code);
        Assert.Equal("script: line 1: wait 5: the run ended before the script did", ScriptLine(errors));

        (code, errors) = Run("--headless", "--script", Path.Combine(Path.GetTempPath(), "blastline-no-such-script.txt"));
        Assert.Equal(2, code);
        Assert.StartsWith("script: cannot read", ScriptLine(errors));

        Assert.False(CommandLine.TryParse(new[] { "--script" }, out _, out var error));
        Assert.Equal("--script needs a file", error);
    }

    /// <summary>Writes the script to a temp folder and plays it headless with that data folder.</summary>
    static (int Exit, string Errors) Play(string script, params string[] extra)
    {
        var dir = Directory.CreateTempSubdirectory("blastline-script-");
        try
        {
            string file = Path.Combine(dir.FullName, "road.txt");
            File.WriteAllText(file, script);
            return Run(new[] { "--headless", "--data-dir", dir.FullName, "--script", file }.Concat(extra).ToArray());
        }
        finally
        {
            // Runs even when the game throws, so no temp folder is left behind by a failing test.
            dir.Delete(recursive: true);
        }
    }

    static (int Exit, string Errors) Run(params string[] args)
    {
        var stderr = new StringWriter();
        var before = Console.Error;
        Console.SetError(stderr);
        try
        {
            int exit = Program.Main(args);
            return (exit, stderr.ToString());
        }
        finally
        {
            // Put back in a finally block, or a throwing run would leave later tests writing into
            // this StringWriter.
            Console.SetError(before);
        }
    }

    /// <summary>The script's own report among the run's error lines (the game logs there too).</summary>
    static string? ScriptLine(string errors)
        => errors.Split('\n').Select(l => l.TrimEnd('\r')).SingleOrDefault(l => l.StartsWith("script: ", StringComparison.Ordinal));

    static string ScriptsFolder(string file)
    {
        // Climbs from the folder of the test binaries towards the drive root and takes the first
        // match, so it works at whatever depth the build output lies. Parent is null above the
        // root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "scripts", file);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("tests/scripts/" + file + " not found above " + AppContext.BaseDirectory);
    }
}
