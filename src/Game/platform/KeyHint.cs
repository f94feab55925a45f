using System.Numerics;
using Blastline.Engine;
using Blastline.Kit;

namespace Blastline;

/// <summary>
/// A key and a gamepad button for a UI button, with a small chip on the button's corner naming
/// the key (or the pad button while a pad is plugged in). The key clicks the very button, and
/// only when a click could: the button is live, interactable and not covered by a panel, so a
/// key never does more or less than the button does. One press works one button.
/// </summary>
public sealed class KeyHint : Component
{
    public const float ChipHeight = 22f;
    public const float ChipFontSize = 14f;

    public UiButton? Button;
    public Key Key;
    /// <summary>A second key for the same button (the keypad's Enter beside Enter).</summary>
    public Key AltKey;
    public PadButton Pad;
    public PadButton AltPad;
    /// <summary>Only while the mission clock runs and the mission has not ended.</summary>
    public bool MissionOnly;
    public string KeyLabel = "";
    public string PadLabel = "";
    /// <summary>The chip's text; null: no chip, the key works unseen.</summary>
    public UiText? Label;
    /// <summary>The player's action whose binding is the key, followed as it is rebound; null: <see cref="Key"/> as set.</summary>
    public PlayerAction? Action;

    bool showingPad;
    int bindingsVersion = -1;

    /// <summary>Binds keys to a button and puts the chip on its top-right corner.</summary>
    public static KeyHint Add(UiButton button, Key key, PadButton pad = PadButton.None, bool chip = true, bool missionOnly = false)
    {
        var hint = button.Object.AddComponent<KeyHint>();
        hint.Button = button;
        hint.Key = key;
        hint.AltKey = key == Key.Enter ? Key.KpEnter : Key.None;
        hint.Pad = pad;
        hint.MissionOnly = missionOnly;
        hint.KeyLabel = KeyName(key);
        hint.PadLabel = PadName(pad);
        if (chip) hint.Label = Chip(button.Object, hint.KeyLabel);
        return hint;
    }

    /// <summary>Binds the key of one of the player's actions to a button: the key and its chip follow a rebinding.</summary>
    public static KeyHint Add(UiButton button, PlayerAction action, PadButton pad = PadButton.None, bool chip = true, bool missionOnly = false)
    {
        var hint = Add(button, BoundKey(action), pad, chip, missionOnly);
        hint.Action = action;
        if (hint.AltKey == Key.None) hint.AltKey = InputBinding.Twin(hint.Key);
        hint.bindingsVersion = PlayerController.Bindings.Version;
        return hint;
    }

    /// <summary>The action's key; none when it is bound to a mouse button, which never clicks a HUD button unseen.</summary>
    static Key BoundKey(PlayerAction action)
    {
        var binding = PlayerController.Bindings[action];
        return binding.IsMouse ? Key.None : binding.Key;
    }

    static UiText Chip(SceneObject button, string text)
    {
        var rect = UiRect.Create("KeyHint", button);
        rect.Place(new Vector2(1, 0), new Vector2(6, -6), new Vector2(ChipWidth(text), ChipHeight));
        rect.Pivot = new Vector2(1, 0);
        var back = rect.Object.AddComponent<UiImage>();
        back.Color = new ColorF(0.03f, 0.04f, 0.07f, 0.88f);
        back.CornerRadius = 6f;
        back.OutlineWidth = 1f;
        back.OutlineColor = new ColorF(1f, 1f, 1f, 0.45f);
        back.RaycastTarget = false;
        var label = UiKit.Label("KeyHintText", rect.Object, text, ChipFontSize, bold: true);
        label.Shadow = false;
        label.Object.GetComponent<UiRect>()!.Stretch();
        return label;
    }

    static float ChipWidth(string text) => 14f + 8.5f * text.Length;

    protected override void OnFrame()
    {
        FollowBinding();
        ShowLabel();
        if (Button == null || !Button.IsLive || !Button.Interactable) return;
        bool down = Went(Key) || Went(AltKey) || WentPad(Pad) || WentPad(AltPad);
        if (!down) return;
        if (MissionOnly && !KitFight.Running) return;
        var ui = GameEngine.Required.Ui;
        if (!ui.IsReachable(Button)) return;
        bool claimed = (Key != Key.None && ui.ClaimKeyDown(Key)) || (AltKey != Key.None && ui.ClaimKeyDown(AltKey))
            || (Pad != PadButton.None && ui.ClaimPadDown(Pad)) || (AltPad != PadButton.None && ui.ClaimPadDown(AltPad));
        if (claimed) Button.Click();
    }

    void FollowBinding()
    {
        if (Action is not PlayerAction action) return;
        int version = PlayerController.Bindings.Version;
        if (version == bindingsVersion) return;
        bindingsVersion = version;
        Key = BoundKey(action);
        AltKey = Key == Key.Enter ? Key.KpEnter : InputBinding.Twin(Key);
        KeyLabel = KeyName(Key);
        // Shown again at once, in what the player holds.
        if (Label != null) Label.Text = "";
    }

    static bool Went(Key key) => key != Key.None && Input.GetKeyDown(key);

    static bool WentPad(PadButton button) => button != PadButton.None && Input.GetPadButtonDown(button);

    /// <summary>The chip names what the player holds: the pad's button while one is plugged in.</summary>
    void ShowLabel()
    {
        if (Label == null) return;
        bool pad = Input.GamepadConnected && PadLabel.Length > 0;
        if (pad == showingPad && Label.Text.Length > 0) return;
        showingPad = pad;
        string text = pad ? PadLabel : KeyLabel;
        Label.Text = text;
        var chip = Label.Transform.Parent?.Object.GetComponent<UiRect>();
        if (chip != null) chip.SizeDelta = new Vector2(ChipWidth(text), ChipHeight);
    }

    public static string KeyName(Key key) => InputBinding.KeyName(key);

    /// <summary>Buttons named by their place on the pad, as most pads print them.</summary>
    public static string PadName(PadButton button) => button switch
    {
        PadButton.None => "",
        PadButton.FaceDown => "A",
        PadButton.FaceRight => "B",
        PadButton.FaceLeft => "X",
        PadButton.FaceUp => "Y",
        PadButton.Start => "Start",
        PadButton.Select => "Back",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        _ => button.ToString(),
    };
}
