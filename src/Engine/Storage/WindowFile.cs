using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Blastline.Engine;

/// <summary>
/// What the window remembers between runs: its size, place and fullscreen state, and the
/// player's mouse-look choices, in window.json in the data folder. It is kept apart from the
/// settings store, whose keys are the game's. Written like the store (temp file, flushed, renamed
/// over the old one); a file that does not parse is logged and the defaults are used.
/// </summary>
public sealed class WindowFile
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 640;
    public const int MinHeight = 360;
    public const float MinLookSensitivity = 0.25f;
    public const float MaxLookSensitivity = 3f;

    int width = DefaultWidth;
    int height = DefaultHeight;
    int? x;
    int? y;
    bool fullscreen;
    float lookSensitivity = 1f;
    bool invertLook;
    bool failed;

    /// <summary>A window file in memory only (tests, a run without a data folder).</summary>
    public WindowFile() { }

    WindowFile(string folder) => Folder = folder;

    /// <summary>The folder of window.json, or null in memory.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    /// <summary>True when something changed since the last write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The window's size in pixels while not fullscreen.</summary>
    public int Width
    {
        get => width;
        set => Set(ref width, Math.Max(MinWidth, value));
    }

    public int Height
    {
        get => height;
        set => Set(ref height, Math.Max(MinHeight, value));
    }

    /// <summary>The window's top-left corner on the desktop; null: never placed, let the system centre it.</summary>
    public int? X
    {
        get => x;
        set => Set(ref x, value);
    }

    public int? Y
    {
        get => y;
        set => Set(ref y, value);
    }

    /// <summary>Borderless fullscreen.</summary>
    public bool Fullscreen
    {
        get => fullscreen;
        set => Set(ref fullscreen, value);
    }

    /// <summary>Multiplies the mouse's and the right stick's turn.</summary>
    public float LookSensitivity
    {
        get => lookSensitivity;
        set => Set(ref lookSensitivity, ClampSensitivity(value));
    }

    /// <summary>Moving the mouse forward looks down instead of up.</summary>
    public bool InvertLook
    {
        get => invertLook;
        set => Set(ref invertLook, value);
    }

    public static float ClampSensitivity(float value)
        => float.IsFinite(value) ? Math.Clamp(value, MinLookSensitivity, MaxLookSensitivity) : 1f;

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        IsDirty = true;
    }

    /// <summary>
    /// Keeps the window on a monitor (its rect on the desktop): no bigger than the monitor, and
    /// wholly on it. A place saved on a monitor that is gone lands on this one.
    /// </summary>
    public void ClampTo(int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return;
        Width = Math.Min(width, Math.Max(MinWidth, monitorWidth));
        Height = Math.Min(height, Math.Max(MinHeight, monitorHeight));
        if (x is int px) X = Math.Clamp(px, monitorX, Math.Max(monitorX, monitorX + monitorWidth - width));
        if (y is int py) Y = Math.Clamp(py, monitorY, Math.Max(monitorY, monitorY + monitorHeight - height));
    }

    // ---- disk ------------------------------------------------------------------------------

    /// <summary>Reads window.json in the folder: missing gives the defaults, broken gives them with a log line. Never throws.</summary>
    public static WindowFile Load(string folder)
    {
        var file = new WindowFile(folder);
        string path = file.FilePath!;
        try
        {
            if (!File.Exists(path)) return file;
            if (!file.TryRead(File.ReadAllBytes(path), out string why))
                Log.Error("window: " + path + " is broken (" + why + "), using the default window");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("window: cannot read " + path + ", using the default window: " + e.Message);
        }
        file.IsDirty = false;
        return file;
    }

    /// <summary>Takes the values of a window file's text; on failure nothing is taken.</summary>
    internal bool TryRead(byte[] bytes, out string why)
    {
        var fresh = new WindowFile();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                why = "not a JSON object";
                return false;
            }
            foreach (var m in root.EnumerateObject())
            {
                var v = m.Value;
                switch (m.Name)
                {
                    case "width": fresh.Width = Int(v, m.Name); break;
                    case "height": fresh.Height = Int(v, m.Name); break;
                    case "x": fresh.X = v.ValueKind == JsonValueKind.Null ? null : Int(v, m.Name); break;
                    case "y": fresh.Y = v.ValueKind == JsonValueKind.Null ? null : Int(v, m.Name); break;
                    case "fullscreen": fresh.Fullscreen = Bool(v, m.Name); break;
                    case "lookSensitivity": fresh.LookSensitivity = v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException("\"lookSensitivity\" is not a number"); break;
                    case "invertLook": fresh.InvertLook = Bool(v, m.Name); break;
                    default: break; // a newer game's key: kept out, not an error
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            why = e.Message;
            return false;
        }
        (width, height, x, y, fullscreen, lookSensitivity, invertLook) =
            (fresh.width, fresh.height, fresh.x, fresh.y, fresh.fullscreen, fresh.lookSensitivity, fresh.invertLook);
        why = "";
        return true;
    }

    static int Int(JsonElement v, string name)
        => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw new FormatException("\"" + name + "\" is not a 32-bit integer");

    static bool Bool(JsonElement v, string name) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException("\"" + name + "\" is not true or false"),
    };

    /// <summary>Writes window.json if anything changed. Never throws for the disk; a failure is logged once.</summary>
    public void Save()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (Folder == null || failed) return;
        string path = FilePath!;
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(path, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Log.Error("window: cannot write " + path + ": " + e.Message);
        }
    }

    internal byte[] Serialize()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(160);
        sb.Append("{\"width\": ").Append(width.ToString(c));
        sb.Append(", \"height\": ").Append(height.ToString(c));
        sb.Append(", \"x\": ").Append(x is int px ? px.ToString(c) : "null");
        sb.Append(", \"y\": ").Append(y is int py ? py.ToString(c) : "null");
        sb.Append(", \"fullscreen\": ").Append(fullscreen ? "true" : "false");
        sb.Append(", \"lookSensitivity\": ").Append(lookSensitivity.ToString("0.###", c));
        sb.Append(", \"invertLook\": ").Append(invertLook ? "true" : "false");
        sb.Append("}\n");
        return new UTF8Encoding(false).GetBytes(sb.ToString());
    }
}
