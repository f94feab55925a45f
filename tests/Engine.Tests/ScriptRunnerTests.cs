using Blastline.Engine;

namespace Blastline.Engine.Tests;

public class ScriptRunnerTests
{
    [Fact]
    public void Clicks_go_through_the_pointer_so_the_top_most_button_takes_them_and_a_covered_one_does_not()
    {
        var s = new ScriptScene();
        var runner = s.Run("""
            click Counter
            click Counter
            expect-text CountText "Clicks: 2"
            click Under     # under a panel: the press lands on the panel
            click Twin      # two share the name; the one drawn last is clicked
            """);
        Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
        Assert.Equal((2, 0, 0, 1), (s.Clicks, s.UnderClicks, s.TwinBelowClicks, s.TwinAboveClicks));
    }

    [Fact]
    public void A_click_that_loads_a_scene_can_be_waited_for()
    {
        var s = new ScriptScene();
        var runner = s.Run("""
            click Play
            wait-until-scene Play 1
            expect-scene Play
            expect-active Player
            """);
        Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)] // drag distances are in UI reference pixels, whatever the window
    public void A_drag_starts_on_the_object_and_moves_by_the_offset(int width, int height)
    {
        var s = new ScriptScene(width, height);
        var runner = s.Run("drag Slider 100 0");
        Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
        Assert.Equal(0.75f, s.Slider!.Value, 3); // 400 wide, from the middle
    }

    [Fact]
    public void A_key_is_held_for_its_seconds_and_a_bare_key_is_one_press()
    {
        var s = new ScriptScene();
        var runner = s.Run("key W 0.5");
        Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
        Assert.Equal((30, 1), (s.KeyFrames, s.KeyPresses));

        runner = s.Run("key W\nkey w");
        Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
        Assert.Equal((32, 3), (s.KeyFrames, s.KeyPresses)); // released between the two
    }

    [Fact]
    public void Waits_count_simulated_seconds()
    {
        // "Late" switches on half a second in.
        var s = new ScriptScene();
        var runner = s.Run("""
            wait 0.25
            expect-inactive Late
            wait-until-active Late 5
            expect-active Late
            """);
        Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
        Assert.InRange(GameTime.UnscaledTime, 0.5f, 0.6f);
    }

    [Theory]
    [InlineData("wait-until-active Late 0.25", "\"Late\" is inactive after 0.25 s")]
    [InlineData("wait-until-active Ghost 0.1", "no object named \"Ghost\" after 0.1 s")]
    [InlineData("wait-until-scene Play 0.5", "scene is \"Menu\" after 0.5 s")]
    public void A_wait_that_times_out_fails_with_what_it_found(string step, string found)
    {
        var s = new ScriptScene();
        using var log = MemoryLog.ForThisThread();
        var runner = s.Run(step);
        Assert.Equal(ScriptStatus.Failed, runner.Status);
        Assert.Equal("script: line 1: " + step + ": " + found, runner.Failure);
        Assert.Contains(runner.Failure, log.Errors);
    }

    [Theory]
    [InlineData("expect-scene Menu", null)]
    [InlineData("expect-scene Play", "scene is \"Menu\"")]
    [InlineData("expect-active Counter", null)]
    [InlineData("expect-active Hidden", "\"Hidden\" is inactive")]
    [InlineData("expect-active Nobody", "no object named \"Nobody\"")]
    [InlineData("expect-inactive Hidden", null)]
    [InlineData("expect-inactive Counter", "\"Counter\" is active")]
    [InlineData("expect-inactive Nobody", "no object named \"Nobody\"")]
    [InlineData("expect-text CountText \"Clicks: 0\"", null)]
    [InlineData("expect-text CountText \"Clicks: 9\"", "text is \"Clicks: 0\"")]
    [InlineData("expect-text Counter Count", null)] // a button shows its label's text
    [InlineData("expect-text Lonely x", "\"Lonely\" shows no text")]
    [InlineData("expect-store Coins 30", null)]
    [InlineData("expect-store Coins 31", "stored value is 30")]
    [InlineData("expect-store Gems 0", null)] // never stored reads as 0
    [InlineData("expect-store Gems 5", "\"Gems\" is not stored")]
    [InlineData("expect-log \"menu ready\"", null)]
    [InlineData("expect-log \"never said\"", "no line logged since the script began contains it")]
    [InlineData("click Lonely", "\"Lonely\" is not a UI element on screen")]
    [InlineData("click Hidden", "\"Hidden\" is inactive")]
    [InlineData("drag Nobody 5 5", "no object named \"Nobody\"")]
    public void An_expectation_passes_or_says_what_it_found(string step, string? found)
    {
        var s = new ScriptScene();
        var runner = s.Run("wait 0 # a frame first, so the menu has started\n" + step);
        if (found == null) Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
        else
        {
            Assert.Equal(ScriptStatus.Failed, runner.Status);
            Assert.Equal("script: line 2: " + step + ": " + found, runner.Failure);
        }
    }

    [Fact]
    public void The_script_stops_at_the_first_failure()
    {
        var s = new ScriptScene();
        var runner = s.Run("""
            click Counter
            expect-text CountText "Clicks: 5"
            click Counter
            """);
        Assert.Equal("script: line 2: expect-text CountText \"Clicks: 5\": text is \"Clicks: 1\"", runner.Failure);
        s.Engine.Run(10);
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void Screenshots_go_to_the_host_and_are_skipped_headless()
    {
        var s = new ScriptScene();
        var shots = new List<string>();
        var runner = s.Run("screenshot out/menu.png", r => r.Screenshot = shots.Add);
        Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
        Assert.Equal(new[] { "out/menu.png" }, shots);

        using var log = MemoryLog.ForThisThread();
        runner = s.Run("screenshot out/menu.png");
        Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
        Assert.Contains("script: screenshot skipped (headless)", log.Lines);
    }

    [Fact]
    public void Autoplay_goes_through_the_game_callback_and_fails_without_one()
    {
        var s = new ScriptScene();
        var turns = new List<bool>();
        var runner = s.Run("autoplay on\nwait 0.1\nautoplay off", r => r.Autoplay = turns.Add);
        Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
        Assert.Equal(new[] { true, false }, turns);

        runner = s.Run("autoplay on");
        Assert.Equal("script: line 1: autoplay on: no autoplay bot in this run", runner.Failure);
    }

    [Fact]
    public void A_run_that_stops_first_fails_at_the_step_it_was_on_and_an_ended_script_can_quit_the_game()
    {
        var s = new ScriptScene();
        var runner = ScriptRunner.Attach(s.Engine, ScriptParser.Parse("# warm up\nwait 10"));
        s.Engine.Run(5);
        runner.Abort("the run ended first");
        Assert.Equal("script: line 2: wait 10: the run ended first", runner.Failure);

        var quitting = s.Run("# nothing to do", r => r.QuitWhenDone = true);
        Assert.Equal(ScriptStatus.Finished, quitting.Status);
        Assert.True(s.Engine.QuitRequested);
    }
}
