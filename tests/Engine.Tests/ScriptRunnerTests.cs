/*
 * Plays whole scripts against a small menu scene and checks what they did to the game and how they
 * ended. Most tests go through ScriptScene.Run, which attaches a runner, optionally lets the test
 * set its callbacks, and steps the engine; the test then reads the runner's Status and Failure and
 * the scene's counters. Input steps work through the engine's simulated input, so buttons, keys
 * and overlays react as they would to a player. Time is simulated at 60 frames a second, which is
 * what the frame counts rest on. Passing runner.Failure to Assert.True makes a broken test name
 * the step that failed.
 */
using System.Numerics;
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
        // The script finishes although "click Under" never reached its button: a covered target
        // does not fail the step, and only the zero count shows where the press went.
        Assert.Equal((2, 0, 0, 1), (s.Clicks, s.UnderClicks, s.TwinBelowClicks, s.TwinAboveClicks));
    }

    [Fact]
    public void A_click_that_loads_a_scene_can_be_waited_for()
    {
        var s = new ScriptScene();
        // "Play" names a button in the first line and a scene in the next two. The wait gives the
        // load up to a second, so the expectations after it do not depend on the frame in which
        // the new scene arrives.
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
        // The slider starts at 0.5 and the drag adds 100 / 400 = 0.25. Both window sizes must give
        // the same value, so the offset has to be scaled to the window before the pointer moves.
        Assert.Equal(0.75f, s.Slider!.Value, 3); // 400 wide, from the middle
    }

    [Fact]
    public void A_key_is_held_for_its_seconds_and_a_bare_key_is_one_press()
    {
        var s = new ScriptScene();
        var runner = s.Run("key W 0.5");
        Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
        // Half a second at 60 frames a second is 30 frames with the key down, but only the first
        // of them counts as a press.
        Assert.Equal((30, 1), (s.KeyFrames, s.KeyPresses));

        // The scene and its counters carry over from the first script, so two bare presses take 30
        // frames to 32 and 1 press to 3. The small "w" shows that key names ignore case.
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
        // The upper bound matters: the wait must end soon after "Late" appears, not run out its 5
        // seconds.
        Assert.InRange(GameTime.UnscaledTime, 0.5f, 0.6f);
    }

    /// <summary>
    /// Each timeout ends before its condition could come true; "Late", for one, needs half a
    /// second. The reason tells an inactive object from a missing one, so a misspelt name can be
    /// spotted.
    /// </summary>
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
        // The failure goes to the error log as well as to the runner, so it can be seen without
        // asking the runner.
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
        // Ten more frames give a runner that wrongly carried on the time to play the third line,
        // which would raise the count to 2.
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
        // Callbacks belong to one runner, so this second run has none. A missing screenshot host
        // only logs a line and the script still finishes, unlike a missing autoplay bot, which
        // fails its step.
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

        // A script without steps finishes rather than fails, and that end is enough to ask the
        // engine to quit.
        var quitting = s.Run("# nothing to do", r => r.QuitWhenDone = true);
        Assert.Equal(ScriptStatus.Finished, quitting.Status);
        Assert.True(s.Engine.QuitRequested);
    }

    [Fact]
    public void Press_holds_the_mouse_button_across_steps_until_release_and_the_scripts_end_lets_go()
    {
        var s = new ScriptScene();
        var runner = s.Run("""
            press
            wait 0.5
            key W           # held fire while walking: still the one press
            release
            press right
            wait 0.1
            """);
        Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
        // Down from the frame after press to the frame release lets go in: 2 + 30 + 3 + 1 frames.
        Assert.Equal((1, 36), (s.LeftPresses, s.LeftFrames));
        Assert.Equal(1, s.KeyPresses);
        Assert.Equal(1, s.RightPresses);
        // No step releases the right button, so a count that stays the same over ten more frames
        // shows that the script's end let it go.
        int right = s.RightFrames;
        s.Engine.Run(10);
        Assert.Equal(right, s.RightFrames); // the script ended holding it: let go
        Assert.False(s.Engine.Input.Button(MouseButton.Right));
    }

    [Fact]
    public void A_look_is_one_frame_of_mouse_movement_where_the_pointer_stays()
    {
        var s = new ScriptScene();
        var runner = s.Run("look 12.5 -40\nlook -2 0.25\nwait 0.2");
        Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
        // The two looks add up: 12.5 - 2 = 10.5 across and -40 + 0.25 = -39.75 down the other
        // axis. The wait after them must add no further turning frames.
        Assert.Equal(new Vector2(10.5f, -39.75f), s.Turned);
        Assert.Equal(2, s.TurnFrames);
        // Look feeds movement only; the pointer's position is separate and has not left its start.
        Assert.Equal(Vector2.Zero, s.Engine.Input.Now.Pointer);
    }

    [Fact]
    public void F11_in_a_script_switches_fullscreen_as_the_key_does_also_under_an_ad()
    {
        var s = new ScriptScene();
        var platform = (NullPlatform)s.Engine.Platform;
        Assert.True(s.Run("key F11").Status == ScriptStatus.Finished);
        Assert.True(platform.Fullscreen);
        s.Ad.Show();
        // The ad is up here, so this also shows that the fullscreen key works while the game is
        // held. The key stays down for many frames, yet must switch only once, from on to off.
        Assert.True(s.Run("key F11 0.3").Status == ScriptStatus.Finished); // held: one switch
        Assert.False(platform.Fullscreen);

        // With no fullscreen key set, F11 is an ordinary key and the window stays as the last
        // switch left it.
        s.Engine.FullscreenKey = Key.None;
        Assert.True(s.Run("key F11").Status == ScriptStatus.Finished);
        Assert.False(platform.Fullscreen);
    }

    [Theory]
    [InlineData("click AdClose")]
    [InlineData("key Escape")]
    public void Under_an_ad_the_script_waits_for_its_close_button_and_closes_it_as_a_player_would(string close)
    {
        var s = new ScriptScene();
        s.Ad.Show();
        // The closing step differs by row, but the rest is shared. The final click on Counter only
        // lands if the game runs again after the ad has gone.
        var runner = s.Run("wait-until-active AdClose 2\nexpect-active AdClose\n" + close + "\nexpect-inactive AdClose\nclick Counter");
        Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
        Assert.False(s.Ad.Up);
        Assert.Equal(0, s.EscapePresses); // what closed the ad was the ad's, not the menu's
        Assert.Equal(1, s.Clicks);
        // The close button shows after 0.5 s, so the upper bound checks that the script closes the
        // ad within a few frames of that.
        Assert.InRange(s.Ad.Shown, 0.5, 0.6);
    }

    [Fact]
    public void Under_an_ad_a_step_about_the_game_waits_with_its_clock_stopped()
    {
        // "Late" shows after half a second of game time; the ad holds the game for a second first.
        var s = new ScriptScene();
        s.Ad.Show(leavesAfter: 1);
        // Counted in real time, "Late" would come after about 1.5 s and miss the 0.7 s timeout.
        // The step passes only because its timeout stands still during the held second.
        var runner = s.Run("wait-until-active Late 0.7\nclick Counter");
        Assert.True(runner.Status == ScriptStatus.Finished, runner.Failure);
        Assert.Equal(1, s.Clicks);
        // The held second is missing from the game's clock too, which reads just over the half
        // second that "Late" needed.
        Assert.InRange(GameTime.UnscaledTime, 0.5f, 0.6f);
    }

    /// <summary>
    /// A step that names a part of the ad does not wait for the game to resume: its timeout runs on
    /// held frames. Before the button shows it is reported as inactive, not as an unknown name.
    /// </summary>
    [Theory]
    [InlineData("wait-until-active AdClose 0.3", "\"AdClose\" is inactive after 0.3 s")] // held frames count: it shows at 0.5 s
    [InlineData("click AdClose", "\"AdClose\" is inactive")]
    public void An_ads_part_is_known_by_name_before_it_shows(string step, string found)
    {
        var s = new ScriptScene();
        s.Ad.Show();
        var runner = s.Run(step);
        Assert.Equal("script: line 1: " + step + ": " + found, runner.Failure);
        Assert.True(s.Ad.Up);
    }

    [Fact]
    public void An_ad_the_script_never_closes_fails_it_instead_of_holding_it_for_ever()
    {
        var s = new ScriptScene();
        s.Ad.Show();
        // The wait's own clock is stopped, so it could never end by itself. The limit of 12000
        // frames is 200 s, well past the 150 s at which the runner gives up, so the failure comes
        // from the runner and not from the frame limit.
        var runner = s.Run("wait 0.5\nclick Counter", maxFrames: 60 * 200);
        Assert.Equal("script: line 1: wait 0.5: the game has been held under an overlay for 150 s; close it first (key Escape, or click AdClose)", runner.Failure);
        Assert.InRange(s.Ad.Shown, 149.9, 150.1);
    }
}
