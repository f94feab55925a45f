using System.Globalization;
using System.Text;
using System.Text.Json;
using Blastline.Engine;

namespace Blastline;

/// <summary>
/// The player's mouse-look choices, kept in window.json beside the window's size: they belong
/// to this machine's mouse, not to the progress in the settings store.
/// </summary>
public sealed class MouseLook : IWindowFileExtra
{
    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 3f;

    float sensitivity = 1f;

    /// <summary>Multiplies the mouse's and the right stick's turn.</summary>
    public float Sensitivity
    {
        get => sensitivity;
        set => sensitivity = ClampSensitivity(value);
    }

    /// <summary>Moving the mouse forward looks down instead of up.</summary>
    public bool Invert { get; set; }

    public static float ClampSensitivity(float value)
        => float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : 1f;

    public void Read(JsonElement root)
    {
        float s = sensitivity;
        bool invert = Invert;
        foreach (var m in root.EnumerateObject())
        {
            switch (m.Name)
            {
                case "lookSensitivity":
                    s = m.Value.ValueKind == JsonValueKind.Number ? m.Value.GetSingle() : throw new FormatException("\"lookSensitivity\" is not a number");
                    break;
                case "invertLook":
                    invert = WindowFile.Bool(m.Value, m.Name);
                    break;
            }
        }
        Sensitivity = s;
        Invert = invert;
    }

    public void Write(StringBuilder json)
    {
        json.Append(", \"lookSensitivity\": ").Append(sensitivity.ToString("0.###", CultureInfo.InvariantCulture));
        json.Append(", \"invertLook\": ").Append(Invert ? "true" : "false");
    }
}
