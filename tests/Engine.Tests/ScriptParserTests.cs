/*
 * Pins down the script language as the parser reads it: which fields each kind of step fills,
 * which defaults apply, and how a bad line is refused. The tests need no engine or scene, since
 * they hand text to ScriptParser.Parse and look at the returned steps or the thrown
 * ScriptParseException. Line numbers count from 1 and include blank and comment lines, because
 * failure messages use them to point into the script. The refusal table fixes wording as well, so
 * rewording a reason in the parser means changing its row here.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

public class ScriptParserTests
{
    [Fact]
    public void Every_step_is_read_with_its_line_and_arguments()
    {
        var script = ScriptParser.Parse("""
            # the main road
            wait 1.5
            wait-until-active "Play Button"   # quoted: a name with a space
            wait-until-scene Shop 12

            click Play
            key space 0.5
            key Escape
            drag Slider -40 12.5
            expect-scene Shop
            expect-active Coins
            expect-inactive Panel
            expect-text Label "say \"hi\""
            expect-store TotalScore -3
            expect-log "level 2"
            screenshot shots/shop.png
            autoplay off
            """);
        var s = script.Steps;
        Assert.Equal(15, s.Count);
        Assert.Equal((2, ScriptStepKind.Wait, 1.5), (s[0].Line, s[0].Kind, s[0].Seconds));
        // No timeout is written on this line, so the parser fills in its default; the next wait
        // gives its own 12.
        Assert.Equal((3, "Play Button", ScriptParser.DefaultTimeout), (s[1].Line, s[1].Name, s[1].Seconds));
        // Text keeps the quotes as written but drops the trailing comment and the spaces before
        // it, because failure messages quote it.
        Assert.Equal("wait-until-active \"Play Button\"", s[1].Text);
        Assert.Equal((ScriptStepKind.WaitUntilScene, "Shop", 12.0), (s[2].Kind, s[2].Name, s[2].Seconds));
        Assert.Equal((6, ScriptStepKind.Click, "Play"), (s[3].Line, s[3].Kind, s[3].Name));
        Assert.Equal((Key.Space, 0.5), (s[4].Key, s[4].Seconds));
        // A key without seconds reads as 0, which the runner plays as a single press.
        Assert.Equal((Key.Escape, 0.0), (s[5].Key, s[5].Seconds));
        Assert.Equal(("Slider", new Vector2(-40, 12.5f)), (s[6].Name, s[6].Offset));
        Assert.Equal(ScriptStepKind.ExpectScene, s[7].Kind);
        Assert.Equal(ScriptStepKind.ExpectActive, s[8].Kind);
        Assert.Equal(ScriptStepKind.ExpectInactive, s[9].Kind);
        // In a raw string \" is a backslash and a quote, so the parser itself has to turn it into
        // a plain quote.
        Assert.Equal(("Label", "say \"hi\""), (s[10].Name, s[10].Value));
        Assert.Equal(("TotalScore", -3), (s[11].Name, s[11].Number));
        // A step with a single text argument keeps it in Name, even when it is a log text or, as
        // below, a file path.
        Assert.Equal((ScriptStepKind.ExpectLog, "level 2"), (s[12].Kind, s[12].Name));
        Assert.Equal((ScriptStepKind.Screenshot, "shots/shop.png"), (s[13].Kind, s[13].Name));
        Assert.Equal((ScriptStepKind.Autoplay, false), (s[14].Kind, s[14].On));
    }

    [Theory]
    [InlineData("press", ScriptStepKind.Press, MouseButton.Left)]
    [InlineData("press right", ScriptStepKind.Press, MouseButton.Right)]
    [InlineData("release", ScriptStepKind.Release, MouseButton.Left)]
    [InlineData("release left  # let go", ScriptStepKind.Release, MouseButton.Left)]
    [InlineData("release right", ScriptStepKind.Release, MouseButton.Right)]
    public void Press_and_release_name_the_left_button_unless_told(string text, ScriptStepKind kind, MouseButton button)
    {
        var step = Assert.Single(ScriptParser.Parse(text).Steps);
        Assert.Equal((kind, button), (step.Kind, step.Button));
    }

    /// <summary>
    /// A leading plus sign is accepted, and a quoted number reads the same as a bare one.
    /// </summary>
    [Theory]
    [InlineData("look 120 -40", 120f, -40f)]
    [InlineData("look -0.5 +2.25", -0.5f, 2.25f)]
    [InlineData("look \"3\" 0", 3f, 0f)]
    public void A_look_reads_its_mouse_movement_in_pixels(string text, float dx, float dy)
    {
        var step = Assert.Single(ScriptParser.Parse(text).Steps);
        Assert.Equal((ScriptStepKind.Look, new Vector2(dx, dy)), (step.Kind, step.Offset));
    }

    [Fact]
    public void Windows_line_ends_and_a_script_of_comments_only_are_fine()
    {
        var script = ScriptParser.Parse("wait 1\r\nclick Play\r\n");
        // Comparing Text shows that the carriage return is not left on the last word of a line.
        Assert.Equal(new[] { "wait 1", "click Play" }, script.Steps.Select(s => s.Text));
        Assert.Empty(ScriptParser.Parse("# nothing\n\n   # at all\n").Steps);
    }

    [Theory]
    [InlineData("jump 3", 1, "unknown step \"jump\"")]
    [InlineData("wait", 1, "wait takes SECONDS")]
    [InlineData("wait 1 2", 1, "wait takes SECONDS")]
    [InlineData("wait soon", 1, "wait: \"soon\" is not a wait")]
    [InlineData("wait -1", 1, "wait: \"-1\" is not a wait")]
    [InlineData("wait-until-scene Shop never", 1, "wait-until-scene: \"never\" is not a timeout")]
    [InlineData("click", 1, "click takes NAME")]
    [InlineData("click Play Button", 1, "click takes NAME")]
    [InlineData("# ok\nclick \"Play", 2, "a quote is not closed")]
    [InlineData("click \"Play\"Button", 1, "a closing quote must end its word")]
    [InlineData("click Pl\"ay\"", 1, "a quote must start its word")]
    [InlineData("click \"\"", 1, "click: the name is empty")]
    [InlineData("wait 1\n\nkey Jump", 3, "key: \"Jump\" is not a key name")]
    [InlineData("key 65", 1, "key: \"65\" is not a key name")]
    [InlineData("drag Slider 10", 1, "drag takes NAME DX DY")]
    [InlineData("drag Slider 10 far", 1, "drag: \"far\" is not a distance in pixels")]
    [InlineData("expect-store Cash lots", 1, "expect-store: \"lots\" is not a whole number")]
    [InlineData("expect-text Label", 1, "expect-text takes NAME TEXT")]
    [InlineData("autoplay maybe", 1, "autoplay takes on or off")]
    [InlineData("press middle", 1, "press: \"middle\" is not a mouse button (left or right)")]
    [InlineData("release Left", 1, "release: \"Left\" is not a mouse button")]
    [InlineData("press left now", 1, "press takes [left|right]")]
    [InlineData("look 5", 1, "look takes DX DY")]
    [InlineData("look 5 6 7", 1, "look takes DX DY")]
    [InlineData("look 5 up", 1, "look: \"up\" is not a distance in pixels")]
    [InlineData("look Infinity 0", 1, "look: \"Infinity\" is not a distance in pixels")]
    [InlineData("look 1e3 0", 1, "look: \"1e3\" is not a distance in pixels")]
    public void A_bad_line_is_refused_with_its_number_and_reason(string text, int line, string reason)
    {
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(text));
        Assert.Equal(line, e.Line);
        // Only the start is compared, so a row may leave out the tail of a reason, as "release
        // Left" does with the list of valid buttons.
        Assert.StartsWith(reason, e.Reason);
        // Built from the full e.Reason, so the message must carry the whole reason after its line
        // prefix, not just the part in the row.
        Assert.Equal("script: line " + line + ": " + e.Reason, e.Message);
    }
}
