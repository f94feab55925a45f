using System.Globalization;
using Blastline.Engine;
using Blastline.Kit;

namespace Blastline;

/// <summary>
/// The options screen, over whatever opened it (the main menu, the pause panel): three pages
/// (display, sound, controls) whose every change acts at once, where it acts (the engine's
/// display settings and sound channels, the player's look and keys); options.json follows
/// them (see <see cref="OptionsFile"/>). A key binding is changed by picking it and pressing the
/// new key or, for fire, a mouse button; Esc (or the pad's B) cancels.
/// </summary>
public sealed class OptionsPanel : Component
{
    public const int DisplayPage = 0;
    public const int SoundPage = 1;
    public const int ControlsPage = 2;

    /// <summary>The frame caps the screen steps through; 0 is none.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 240, 0 };
    /// <summary>The world scales it steps through, per cent.</summary>
    public static readonly int[] RenderScales = { 50, 75, 100 };
    public const int VolumeStep = 10;
    public const float SensitivityStep = 0.25f;

    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly MouseButton[] AllButtons = Enum.GetValues<MouseButton>();

    /// <summary>The whole screen: shade, card and all; off while closed.</summary>
    public SceneObject? Root;
    public SceneObject?[] Pages = Array.Empty<SceneObject?>();
    public UiButton?[] Tabs = Array.Empty<UiButton?>();
    public UiText? WindowValue, VSyncValue, FrameCapValue, RenderScaleValue, ShadowsValue, MuzzleLightValue, MusicValue, EffectsValue, SensitivityValue, InvertValue, ShakeValue;
    public UiImage? MusicBar, EffectsBar;
    /// <summary>The binding buttons' captions, by action.</summary>
    public UiText?[] BindingLabels = Array.Empty<UiText?>();
    /// <summary>Says what the last rebinding did.</summary>
    public UiText? Status;
    /// <summary>Shown over the screen while it waits for the new key.</summary>
    public SceneObject? Capture;
    public UiText? CaptureTitle;
    public UiText? CaptureNote;
    /// <summary>Only on the controls page.</summary>
    public SceneObject? ResetButton;

    int page;
    PlayerAction? capturing;
    long captureFrame;
    Shown shown;
    bool shownOnce;

    readonly record struct Shown(bool Fullscreen, bool VSync, int FrameCap, float RenderScale, bool Shadows, bool MuzzleLight, float Music, float Effects,
        float Sensitivity, bool Invert, bool Shake, int Bindings, int Page);

    public bool IsOpen => Root != null && Root.ActiveInHierarchy;

    public int Page => page;

    /// <summary>The action waiting for its new key, if any.</summary>
    public PlayerAction? Capturing => capturing;

    static GameEngine Engine => GameEngine.Required;

    public void Open()
    {
        Root?.SetActive(true);
        EndCapture();
        if (Status != null) Status.Text = "";
        ShowPage(page);
        Refresh();
    }

    /// <summary>Closes the screen: back to what opened it, as it was.</summary>
    public void Close()
    {
        EndCapture();
        Root?.SetActive(false);
    }

    public void ShowPage(int index)
    {
        page = Math.Clamp(index, 0, Math.Max(0, Pages.Length - 1));
        for (int i = 0; i < Pages.Length; i++) Pages[i]?.SetActive(i == page);
        for (int i = 0; i < Tabs.Length; i++)
            if (Tabs[i]?.TargetImage is UiImage image) image.Color = i == page ? UiKit.Accent : UiKit.Muted;
        ResetButton?.SetActive(page == ControlsPage);
        Refresh();
    }

    // ---- display ---------------------------------------------------------------------------

    public static void ToggleFullscreen() => Engine.Display.Fullscreen = !Engine.Display.Fullscreen;

    public static void ToggleVSync() => Engine.Display.VSync = !Engine.Display.VSync;

    public static void ToggleShadows() => Engine.Display.Shadows = !Engine.Display.Shadows;

    public static void ToggleMuzzleLight() => Engine.Display.PointLights = !Engine.Display.PointLights;

    public static void StepFrameCap(int direction) => Engine.Display.FrameCap = StepThrough(FrameCaps, Engine.Display.FrameCap, direction, zeroIsTop: true);

    public static void StepRenderScale(int direction)
    {
        int now = (int)MathF.Round(Engine.Display.RenderScale * 100f);
        Engine.Display.RenderScale = StepThrough(RenderScales, now, direction, zeroIsTop: false) / 100f;
    }

    /// <summary>
    /// The next choice up or down from a value, round past either end; a value between choices
    /// (a hand-edited file's) steps to the nearest one that way.
    /// </summary>
    public static int StepThrough(int[] choices, int value, int direction, bool zeroIsTop)
    {
        long Rank(int v) => zeroIsTop && v == 0 ? long.MaxValue : v;
        long at = Rank(value);
        if (direction > 0)
        {
            foreach (int c in choices)
                if (Rank(c) > at) return c;
            return choices[0];
        }
        for (int i = choices.Length - 1; i >= 0; i--)
            if (Rank(choices[i]) < at) return choices[i];
        return choices[^1];
    }

    // ---- sound -----------------------------------------------------------------------------

    public static void StepMusic(int direction) => Engine.Audio.MusicVolume = StepVolume(Engine.Audio.MusicVolume, direction);

    public static void StepEffects(int direction) => Engine.Audio.EffectsVolume = StepVolume(Engine.Audio.EffectsVolume, direction);

    /// <summary>Ten per cent up or down, to the next round ten, within 0 and 100.</summary>
    static float StepVolume(float volume, int direction)
    {
        int percent = (int)MathF.Round(volume * 100f);
        int next = direction > 0 ? (percent / VolumeStep + 1) * VolumeStep : (percent + VolumeStep - 1) / VolumeStep * VolumeStep - VolumeStep;
        return Math.Clamp(next, 0, 100) / 100f;
    }

    // ---- controls --------------------------------------------------------------------------

    public static void StepSensitivity(int direction)
    {
        float steps = PlayerController.LookScale / SensitivityStep;
        float next = direction > 0 ? MathF.Floor(steps + 1e-3f) + 1 : MathF.Ceiling(steps - 1e-3f) - 1;
        PlayerController.LookScale = GameOptions.ClampSensitivity(next * SensitivityStep);
    }

    public static void ToggleInvert() => PlayerController.LookInverted = !PlayerController.LookInverted;

    public static void ToggleShake() => ThirdPersonCamera.ShakeEnabled = !ThirdPersonCamera.ShakeEnabled;

    /// <summary>Waits for the new key of an action: the next key or mouse button pressed.</summary>
    public void BeginRebind(PlayerAction action)
    {
        capturing = action;
        // The press that picked the binding (Enter, a click) is not the new key.
        captureFrame = GameTime.FrameCount;
        Capture?.SetActive(true);
        if (CaptureTitle != null) CaptureTitle.Text = "Press a key for " + KeyBindings.Title(action).ToUpperInvariant();
        if (CaptureNote != null) CaptureNote.Text = action == PlayerAction.Fire ? "A mouse button works too.  Esc cancels." : "Esc cancels.";
    }

    public void ResetKeys()
    {
        EndCapture();
        PlayerController.Bindings.Reset();
        if (Status != null) Status.Text = "Keys back to their defaults.";
    }

    void EndCapture()
    {
        capturing = null;
        Capture?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        if (capturing is PlayerAction action && GameTime.FrameCount > captureFrame) Listen(action);
        Refresh();
    }

    void Listen(PlayerAction action)
    {
        var ui = Engine.Ui;
        // Claimed, so the same press does not also work a button the closing overlay uncovers.
        if (Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.FaceRight))
        {
            ui.ClaimKeyDown(Key.Escape);
            ui.ClaimPadDown(PadButton.FaceRight);
            EndCapture();
            if (Status != null) Status.Text = KeyBindings.Title(action) + " stays " + PlayerController.Bindings[action].Name + ".";
            return;
        }
        foreach (var button in AllButtons)
            if (Input.GetMouseButtonDown(button))
            {
                Take(action, InputBinding.Of(button));
                return;
            }
        foreach (var key in AllKeys)
            if (Input.GetKeyDown(key))
            {
                ui.ClaimKeyDown(key);
                Take(action, InputBinding.Of(key));
                return;
            }
    }

    void Take(PlayerAction action, InputBinding binding)
    {
        var bindings = PlayerController.Bindings;
        var result = bindings.TryBind(action, binding);
        if (result.Outcome == RebindOutcome.Refused)
        {
            // Still waiting: the player tries another key.
            if (CaptureNote != null) CaptureNote.Text = Sentence(result.Why) + ".  Esc cancels.";
            return;
        }
        EndCapture();
        string title = KeyBindings.Title(action);
        string text = result.Outcome switch
        {
            RebindOutcome.Unchanged => title + " stays " + bindings[action].Name + ".",
            RebindOutcome.Swapped => title + " is now " + bindings[action].Name + "; " + KeyBindings.Title(result.Other)
                + " takes " + bindings[result.Other].Name + ".",
            _ => title + " is now " + bindings[action].Name + ".",
        };
        if (Status != null) Status.Text = text;
    }

    static string Sentence(string why) => why.Length == 0 ? why : char.ToUpperInvariant(why[0]) + why[1..];

    /// <summary>Writes the values on screen anew, only when one of them changed.</summary>
    void Refresh()
    {
        var engine = Engine;
        var d = engine.Display;
        var now = new Shown(d.Fullscreen, d.VSync, d.FrameCap, d.RenderScale, d.Shadows, d.PointLights, engine.Audio.MusicVolume, engine.Audio.EffectsVolume,
            PlayerController.LookScale, PlayerController.LookInverted, ThirdPersonCamera.ShakeEnabled, PlayerController.Bindings.Version, page);
        if (shownOnce && now == shown) return;
        shownOnce = true;
        shown = now;
        var c = CultureInfo.InvariantCulture;
        Set(WindowValue, d.Fullscreen ? "Fullscreen" : "Windowed");
        Set(VSyncValue, d.VSync ? "On" : "Off");
        Set(FrameCapValue, d.FrameCap == 0 ? "Unlimited" : d.FrameCap.ToString(c) + " fps");
        Set(RenderScaleValue, ((int)MathF.Round(d.RenderScale * 100f)).ToString(c) + "%");
        Set(ShadowsValue, d.Shadows ? "On" : "Off");
        Set(MuzzleLightValue, d.PointLights ? "On" : "Off");
        Set(MusicValue, Percent(engine.Audio.MusicVolume));
        Set(EffectsValue, Percent(engine.Audio.EffectsVolume));
        if (MusicBar != null) MusicBar.FillAmount = engine.Audio.MusicVolume;
        if (EffectsBar != null) EffectsBar.FillAmount = engine.Audio.EffectsVolume;
        Set(SensitivityValue, GameOptions.ClampSensitivity(PlayerController.LookScale).ToString("0.00", c) + "x");
        Set(InvertValue, PlayerController.LookInverted ? "On" : "Off");
        Set(ShakeValue, ThirdPersonCamera.ShakeEnabled ? "On" : "Off");
        for (int i = 0; i < BindingLabels.Length && i < KeyBindings.Actions.Length; i++)
            Set(BindingLabels[i], PlayerController.Bindings[KeyBindings.Actions[i]].Name);
    }

    static string Percent(float fraction) => ((int)MathF.Round(fraction * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    static void Set(UiText? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }
}
