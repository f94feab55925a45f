using System.Globalization;
using System.Text;
using Blastline.Engine;
using Blastline.Kit;

namespace Blastline;

/// <summary>
/// The player's options for this machine: display, sound and controls. While the game runs they
/// live where they act (the engine's display settings and sound channels, the player's look
/// and key bindings); this is the copy that options.json holds, taken from there and put back.
/// </summary>
public sealed class GameOptions
{
    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 3f;
    public const int MinRenderScale = 50;
    public const int MaxRenderScale = 100;

    public bool Fullscreen;
    public bool VSync = true;
    /// <summary>Frames a second at most; 0: no cap.</summary>
    public int FrameCap;
    /// <summary>Per cent of the window's size the 3D world is drawn at.</summary>
    public int RenderScale = 100;
    public bool Shadows = true;
    /// <summary>A shot's flash lights the walls and figures near it.</summary>
    public bool MuzzleLight = true;
    /// <summary>Per cent, 0 to 100.</summary>
    public int MusicVolume = 100;
    public int EffectsVolume = 100;
    public float LookSensitivity = 1f;
    public bool InvertLook;
    /// <summary>Blasts and powers shake the play camera.</summary>
    public bool CameraShake = true;
    public readonly KeyBindings Bindings = new();

    public static float ClampSensitivity(float value)
        => float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : 1f;

    /// <summary>Puts every option where it acts, at once.</summary>
    public void ApplyTo(GameEngine engine)
    {
        var display = engine.Display;
        display.Fullscreen = Fullscreen;
        display.VSync = VSync;
        display.FrameCap = FrameCap;
        display.RenderScale = RenderScale / 100f;
        display.Shadows = Shadows;
        display.PointLights = MuzzleLight;
        engine.Audio.MusicVolume = MusicVolume / 100f;
        engine.Audio.EffectsVolume = EffectsVolume / 100f;
        PlayerController.LookScale = LookSensitivity;
        PlayerController.LookInverted = InvertLook;
        ThirdPersonCamera.ShakeEnabled = CameraShake;
        PlayerController.Bindings.CopyFrom(Bindings);
    }

    /// <summary>Takes the options as they now act (a panel or F11 changed them); true when any changed.</summary>
    public bool TakeFrom(GameEngine engine)
    {
        var display = engine.Display;
        bool changed = false;
        Take(ref Fullscreen, display.Fullscreen, ref changed);
        Take(ref VSync, display.VSync, ref changed);
        Take(ref FrameCap, display.FrameCap, ref changed);
        Take(ref RenderScale, Percent(display.RenderScale), ref changed);
        Take(ref Shadows, display.Shadows, ref changed);
        Take(ref MuzzleLight, display.PointLights, ref changed);
        Take(ref MusicVolume, Percent(engine.Audio.MusicVolume), ref changed);
        Take(ref EffectsVolume, Percent(engine.Audio.EffectsVolume), ref changed);
        Take(ref LookSensitivity, ClampSensitivity(PlayerController.LookScale), ref changed);
        Take(ref InvertLook, PlayerController.LookInverted, ref changed);
        Take(ref CameraShake, ThirdPersonCamera.ShakeEnabled, ref changed);
        if (!Bindings.SameAs(PlayerController.Bindings))
        {
            Bindings.CopyFrom(PlayerController.Bindings);
            changed = true;
        }
        return changed;
    }

    static int Percent(float fraction) => (int)MathF.Round(fraction * 100f);

    static void Take<T>(ref T field, T value, ref bool changed)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        changed = true;
    }

    /// <summary>options.json as written: one key a line, the bindings by name.</summary>
    public byte[] Serialize()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(512);
        sb.Append("{\n");
        sb.Append("  \"fullscreen\": ").Append(Bool(Fullscreen)).Append(",\n");
        sb.Append("  \"vsync\": ").Append(Bool(VSync)).Append(",\n");
        sb.Append("  \"frameCap\": ").Append(FrameCap.ToString(c)).Append(",\n");
        sb.Append("  \"renderScale\": ").Append(RenderScale.ToString(c)).Append(",\n");
        sb.Append("  \"shadows\": ").Append(Bool(Shadows)).Append(",\n");
        sb.Append("  \"muzzleLight\": ").Append(Bool(MuzzleLight)).Append(",\n");
        sb.Append("  \"musicVolume\": ").Append(MusicVolume.ToString(c)).Append(",\n");
        sb.Append("  \"effectsVolume\": ").Append(EffectsVolume.ToString(c)).Append(",\n");
        sb.Append("  \"lookSensitivity\": ").Append(LookSensitivity.ToString("0.###", c)).Append(",\n");
        sb.Append("  \"invertLook\": ").Append(Bool(InvertLook)).Append(",\n");
        sb.Append("  \"cameraShake\": ").Append(Bool(CameraShake)).Append(",\n");
        sb.Append("  \"bindings\": {");
        var actions = KeyBindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append('"').Append(KeyBindings.FileKey(actions[i])).Append("\": \"").Append(Bindings[actions[i]].FileName).Append('"');
        }
        sb.Append("}\n}\n");
        return new UTF8Encoding(false).GetBytes(sb.ToString());
    }

    static string Bool(bool b) => b ? "true" : "false";
}
