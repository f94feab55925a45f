using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>How a rebinding went.</summary>
public enum RebindOutcome
{
    /// <summary>The action had that binding already.</summary>
    Unchanged,
    Set,
    /// <summary>Another action had it: that one now has this one's old binding.</summary>
    Swapped,
    Refused,
}

/// <summary>The answer to <see cref="KeyBindings.TryBind"/>: what happened, the action it swapped with, and why not.</summary>
public readonly record struct Rebind(RebindOutcome Outcome, PlayerAction Other = default, string Why = "");

/// <summary>
/// Which key or mouse button does each of the player's actions. No two actions share one. Some
/// keys are kept for what they always do and are never bound: F11 (fullscreen), the arrows (they
/// walk the player and the menus' buttons beside any binding), Esc for anything but pause (it
/// closes panels and cancels a rebinding); a mouse button fires and does nothing else, the left
/// one also clicking the HUD.
/// </summary>
public sealed class KeyBindings
{
    public static readonly PlayerAction[] Actions = Enum.GetValues<PlayerAction>();

    readonly InputBinding[] bindings = new InputBinding[Actions.Length];

    public KeyBindings() => Reset();

    /// <summary>Bumped at every change, so what shows a binding knows when to look again.</summary>
    public int Version { get; private set; }

    public InputBinding this[PlayerAction action] => bindings[(int)action];

    /// <summary>The binding an action has on a fresh install.</summary>
    public static InputBinding Default(PlayerAction action) => action switch
    {
        PlayerAction.MoveForward => InputBinding.Of(Key.W),
        PlayerAction.MoveBack => InputBinding.Of(Key.S),
        PlayerAction.MoveLeft => InputBinding.Of(Key.A),
        PlayerAction.MoveRight => InputBinding.Of(Key.D),
        PlayerAction.Sprint => InputBinding.Of(Key.LeftShift),
        PlayerAction.Fire => InputBinding.Of(MouseButton.Left),
        PlayerAction.MedKit => InputBinding.Of(Key.H),
        PlayerAction.Power => InputBinding.Of(Key.Q),
        PlayerAction.Pause => InputBinding.Of(Key.Escape),
        _ => default,
    };

    /// <summary>Every action back to its default.</summary>
    public void Reset()
    {
        bool changed = false;
        for (int i = 0; i < bindings.Length; i++)
        {
            var d = Default((PlayerAction)i);
            changed |= bindings[i] != d;
            bindings[i] = d;
        }
        if (changed) Version++;
    }

    public bool IsDefault
    {
        get
        {
            for (int i = 0; i < bindings.Length; i++)
                if (bindings[i] != Default((PlayerAction)i)) return false;
            return true;
        }
    }

    public bool Held(PlayerAction action) => bindings[(int)action].Held();

    public bool WentDown(PlayerAction action) => bindings[(int)action].WentDown();

    /// <summary>The action bound to this key or button, if any.</summary>
    public PlayerAction? ActionOf(InputBinding binding)
    {
        for (int i = 0; i < bindings.Length; i++)
            if (bindings[i] == binding) return (PlayerAction)i;
        return null;
    }

    /// <summary>Why an action can never have this binding, or null when it can.</summary>
    public static string? Forbidden(PlayerAction action, InputBinding binding)
    {
        if (binding.IsNone) return "no key";
        if (binding.IsMouse) return action == PlayerAction.Fire ? null : "only fire takes a mouse button";
        return binding.Key switch
        {
            Key.F11 => "F11 is kept for fullscreen",
            Key.Up or Key.Down or Key.Left or Key.Right => binding.Name + " is kept for moving and the menus",
            Key.Escape when action != PlayerAction.Pause => "Esc is kept for closing panels",
            _ => null,
        };
    }

    /// <summary>
    /// Gives an action a new binding. One another action has goes over to this one, and that
    /// action takes this one's old binding in exchange, when it can; otherwise it is refused.
    /// </summary>
    public Rebind TryBind(PlayerAction action, InputBinding binding)
    {
        binding = binding.IsMouse ? binding : InputBinding.Of(binding.Key);
        if (Forbidden(action, binding) is string why) return new Rebind(RebindOutcome.Refused, Why: why);
        var old = bindings[(int)action];
        if (old == binding) return new Rebind(RebindOutcome.Unchanged);
        if (ActionOf(binding) is PlayerAction other)
        {
            if (Forbidden(other, old) != null)
                return new Rebind(RebindOutcome.Refused, other, binding.Name + " is taken by " + Title(other));
            bindings[(int)other] = old;
            bindings[(int)action] = binding;
            Version++;
            return new Rebind(RebindOutcome.Swapped, other);
        }
        bindings[(int)action] = binding;
        Version++;
        return new Rebind(RebindOutcome.Set);
    }

    /// <summary>Copies another table's bindings.</summary>
    public void CopyFrom(KeyBindings other)
    {
        bool changed = false;
        for (int i = 0; i < bindings.Length; i++)
        {
            changed |= bindings[i] != other.bindings[i];
            bindings[i] = other.bindings[i];
        }
        if (changed) Version++;
    }

    public bool SameAs(KeyBindings other)
    {
        for (int i = 0; i < bindings.Length; i++)
            if (bindings[i] != other.bindings[i]) return false;
        return true;
    }

    /// <summary>
    /// Sets the table from bindings read elsewhere (a file), each checked: one an action can
    /// never have leaves that action at its default, and of two actions given one binding the
    /// later goes back to its default (the earlier, when the later is at its default already).
    /// Returns the actions that were not taken as given.
    /// </summary>
    public List<PlayerAction> Load(IReadOnlyDictionary<PlayerAction, InputBinding> given)
    {
        var refused = new List<PlayerAction>();
        var next = new InputBinding[bindings.Length];
        for (int i = 0; i < next.Length; i++)
        {
            var action = (PlayerAction)i;
            next[i] = Default(action);
            if (!given.TryGetValue(action, out var b)) continue;
            b = b.IsMouse ? b : InputBinding.Of(b.Key);
            if (Forbidden(action, b) != null) refused.Add(action);
            else next[i] = b;
        }
        // Each pass puts one action back to its default, and the defaults never clash: it ends.
        while (FindClash(next) is (int first, int second))
        {
            int back = next[second] != Default((PlayerAction)second) ? second : first;
            next[back] = Default((PlayerAction)back);
            if (!refused.Contains((PlayerAction)back)) refused.Add((PlayerAction)back);
        }
        bool changed = false;
        for (int i = 0; i < next.Length; i++)
        {
            changed |= bindings[i] != next[i];
            bindings[i] = next[i];
        }
        if (changed) Version++;
        return refused;
    }

    static (int, int)? FindClash(InputBinding[] table)
    {
        for (int i = 0; i < table.Length; i++)
            for (int j = i + 1; j < table.Length; j++)
                if (table[i] == table[j]) return (i, j);
        return null;
    }

    /// <summary>The action as the options screen names it.</summary>
    public static string Title(PlayerAction action) => action switch
    {
        PlayerAction.MoveForward => "Forward",
        PlayerAction.MoveBack => "Back",
        PlayerAction.MoveLeft => "Left",
        PlayerAction.MoveRight => "Right",
        PlayerAction.Sprint => "Sprint",
        PlayerAction.Fire => "Fire",
        PlayerAction.MedKit => "Med kit",
        PlayerAction.Power => "Power",
        PlayerAction.Pause => "Pause",
        _ => action.ToString(),
    };

    /// <summary>How options.json names the action.</summary>
    public static string FileKey(PlayerAction action) => action switch
    {
        PlayerAction.MoveForward => "forward",
        PlayerAction.MoveBack => "back",
        PlayerAction.MoveLeft => "left",
        PlayerAction.MoveRight => "right",
        PlayerAction.Sprint => "sprint",
        PlayerAction.Fire => "fire",
        PlayerAction.MedKit => "medkit",
        PlayerAction.Power => "power",
        PlayerAction.Pause => "pause",
        _ => action.ToString(),
    };
}
