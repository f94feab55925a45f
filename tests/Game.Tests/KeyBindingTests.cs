/*
 * Checks the rebinding rules on fresh KeyBindings objects, so each case starts from the default
 * keys and depends on no other case. The rebinding cases compare the bindings of all actions
 * before and after a single TryBind. The name cases exercise only the parser, and the shift case
 * runs one engine frame so that scripted input reaches the bindings.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The rules of a rebinding: one key an action, kept keys never bound, a taken key swapped when it can be.</summary>
public class KeyBindingTests
{
    [Theory]
    [InlineData(PlayerAction.Fire, "F", RebindOutcome.Set, "")]
    [InlineData(PlayerAction.Fire, "MouseRight", RebindOutcome.Set, "")]
    [InlineData(PlayerAction.MedKit, "Q", RebindOutcome.Swapped, "")]
    [InlineData(PlayerAction.MoveForward, "S", RebindOutcome.Swapped, "")]
    [InlineData(PlayerAction.Pause, "Escape", RebindOutcome.Unchanged, "")]
    [InlineData(PlayerAction.Sprint, "RightShift", RebindOutcome.Unchanged, "")]
    [InlineData(PlayerAction.Fire, "H", RebindOutcome.Refused, "H is taken by Med kit")]
    [InlineData(PlayerAction.Pause, "H", RebindOutcome.Refused, "H is taken by Med kit")]
    [InlineData(PlayerAction.Pause, "F11", RebindOutcome.Refused, "F11 is kept for fullscreen")]
    [InlineData(PlayerAction.MoveForward, "Up", RebindOutcome.Refused, "Up is kept for moving and the menus")]
    [InlineData(PlayerAction.Power, "Escape", RebindOutcome.Refused, "Esc is kept for closing panels")]
    [InlineData(PlayerAction.MoveLeft, "MouseLeft", RebindOutcome.Refused, "only fire takes a mouse button")]
    public void ARebindingSetsSwapsOrRefuses(PlayerAction action, string key, RebindOutcome outcome, string why)
    {
        var bindings = new KeyBindings();
        Assert.True(InputBinding.TryParse(key, out var binding));
        // Taken in the order of KeyBindings.Actions but indexed below by (int)action, so that
        // order has to match the enum's values.
        var before = KeyBindings.Actions.Select(a => bindings[a]).ToArray();
        var result = bindings.TryBind(action, binding);
        Assert.Equal((outcome, why), (result.Outcome, result.Why));
        var after = KeyBindings.Actions.Select(a => bindings[a]).ToArray();
        // Holds for every outcome, refusals included: no two actions end up on one key.
        Assert.Equal(after.Length, after.Distinct().Count());
        switch (outcome)
        {
            case RebindOutcome.Set:
                // Name is the text shown to the player, so MouseRight reads back as "Right mouse"
                // while F reads back as F.
                Assert.Equal(key == "MouseRight" ? "Right mouse" : key, bindings[action].Name);
                break;
            case RebindOutcome.Swapped:
                // MedKit asking for Q gets Q, and result.Other, the action that held Q, gets
                // MedKit's old H.
                Assert.Equal(before[(int)action], bindings[result.Other]);
                Assert.Equal(before[(int)result.Other], bindings[action]);
                break;
            default:
                Assert.Equal(before, after);
                break;
        }
    }

    /// <summary>
    /// Case does not matter, but "65" and "W, A" must fail even though .NET's own enum parsing
    /// accepts numbers and comma lists.
    /// </summary>
    [Theory]
    [InlineData("W", true)]
    [InlineData("w", true)]
    [InlineData("mouseleft", true)]
    [InlineData("Kp5", true)]
    [InlineData("65", false)]
    [InlineData("W, A", false)]
    [InlineData("None", false)]
    [InlineData("", false)]
    [InlineData("Mouse", false)]
    public void OnlyAKeysOwnNameReadsAsAKey(string text, bool reads)
        => Assert.Equal(reads, InputBinding.TryParse(text, out _));

    [Fact]
    public void AShiftBindingAnswersEitherShiftKey()
    {
        var engine = new GameEngine();
        var input = new ScriptedInput();
        engine.InputSource = input;
        var bindings = new KeyBindings();
        // Pressed before the frame runs, so that frame is the one in which the key goes down and
        // WentDown can see it.
        input.Press(Key.RightShift);
        engine.RunFrame(1f / 60f);
        Assert.True(bindings.Held(PlayerAction.Sprint));
        Assert.True(bindings.WentDown(PlayerAction.Sprint));
        Assert.Equal("Shift", bindings[PlayerAction.Sprint].Name);
    }
}
