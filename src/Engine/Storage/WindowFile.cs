using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Blastline.Engine;

/// <summary>
/// What the window remembers between runs: its size, place and fullscreen state, in window.json
/// in the data folder, with any keys the game keeps beside them (see <see cref="IWindowFileExtra"/>).
/// It is kept apart from the settings store, whose keys are the game's. Written like the store (temp file, flushed, renamed
/// over the old one); a file that does not parse is kept aside as window.json.corrupt-(UTC time),
/// logged, and the defaults are used. Sizes are kept within what any window can be, so a
/// hand-edited size cannot stop the game from opening.
/// </summary>
public sealed class WindowFile
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 640;
    public const int MinHeight = 360;
    /// <summary>No desktop driver draws a larger window; X11 refuses one past 32767 outright.</summary>
    public const int MaxWidth = 16384;
    public const int MaxHeight = 16384;

    int width = DefaultWidth;
    int height = DefaultHeight;
    int? x;
    int? y;
    bool fullscreen;
    bool failing;
    // Set when window.json is there but could neither be read nor moved aside: it is left alone.
    bool keepOff;

    /// <summary>A window file in memory only (tests, a run without a data folder).</summary>
    public WindowFile(IWindowFileExtra? extra = null) => Extra = extra;

    WindowFile(string folder, IWindowFileExtra? extra)
    {
        Folder = folder;
        Extra = extra;
    }

    /// <summary>The game's own keys in the file, read and written with the window's.</summary>
    public IWindowFileExtra? Extra { get; }

    /// <summary>The folder of window.json, or null in memory.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    /// <summary>True when something changed since the last write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The window's size in pixels while not fullscreen.</summary>
    public int Width
    {
        get => width;
        set => Set(ref width, Math.Clamp(value, MinWidth, MaxWidth));
    }

    public int Height
    {
        get => height;
        set => Set(ref height, Math.Clamp(value, MinHeight, MaxHeight));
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

    /// <summary>The game's keys changed: the next save writes the file.</summary>
    public void MarkChanged() => IsDirty = true;

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        IsDirty = true;
    }

    /// <summary>
    /// The size to create the window with, before the monitor it lands on is known: the saved
    /// size, but no bigger than the default window, which fits any monitor the game supports.
    /// The host grows it to the saved size once the monitor and the driver have been asked.
    /// </summary>
    public int OpeningWidth => Math.Min(width, DefaultWidth);

    public int OpeningHeight => Math.Min(height, DefaultHeight);

    /// <summary>
    /// Keeps the window on a monitor (its rect on the desktop): no bigger than the monitor nor
    /// than the largest size the driver draws (0: not known), and wholly on the monitor. A place
    /// saved on a monitor that is gone lands on this one.
    /// </summary>
    public void ClampTo(int monitorX, int monitorY, int monitorWidth, int monitorHeight, int driverMaxWidth = 0, int driverMaxHeight = 0)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return;
        int maxW = driverMaxWidth > 0 ? Math.Min(monitorWidth, driverMaxWidth) : monitorWidth;
        int maxH = driverMaxHeight > 0 ? Math.Min(monitorHeight, driverMaxHeight) : monitorHeight;
        Width = Math.Min(width, Math.Max(MinWidth, maxW));
        Height = Math.Min(height, Math.Max(MinHeight, maxH));
        if (x is int px) X = Math.Clamp(px, monitorX, Math.Max(monitorX, monitorX + monitorWidth - width));
        if (y is int py) Y = Math.Clamp(py, monitorY, Math.Max(monitorY, monitorY + monitorHeight - height));
    }

    // ---- disk ------------------------------------------------------------------------------

    /// <summary>
    /// Reads window.json in the folder: missing gives the defaults; broken gives them too, with
    /// the file kept aside and a log line. Never throws.
    /// </summary>
    public static WindowFile Load(string folder, IWindowFileExtra? extra = null)
    {
        var file = new WindowFile(folder, extra);
        string path = file.FilePath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return file;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file.keepOff = true;
            Log.Error("window: cannot read " + path + ", using the default window and leaving the file alone: " + e.Message);
            return file;
        }
        if (!file.TryRead(bytes, out string why))
        {
            // Kept for whoever wants to see what broke it, never overwritten unseen.
            string aside = AtomicFile.CorruptName(path);
            try
            {
                File.Move(path, aside);
                Log.Error("window: " + path + " is broken (" + why + "); kept as " + Path.GetFileName(aside) + ", using the default window");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file.keepOff = true;
                Log.Error("window: " + path + " is broken (" + why + ") and cannot be moved aside, using the default window: " + e.Message);
            }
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
                    default: break; // the game's key, or a newer game's: not the window's
                }
            }
            Extra?.Read(root);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            why = e.Message;
            return false;
        }
        (width, height, x, y, fullscreen) = (fresh.width, fresh.height, fresh.x, fresh.y, fresh.fullscreen);
        why = "";
        return true;
    }

    static int Int(JsonElement v, string name)
        => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw new FormatException("\"" + name + "\" is not a 32-bit integer");

    /// <summary>True or false, as a window file keeps a switch; anything else breaks the file.</summary>
    public static bool Bool(JsonElement v, string name) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException("\"" + name + "\" is not true or false"),
    };

    /// <summary>
    /// Writes window.json if anything changed. Never throws for the disk: a failure keeps the
    /// change for the next save and is logged once, until a save works again.
    /// </summary>
    public void Save()
    {
        if (!IsDirty) return;
        if (Folder == null || keepOff)
        {
            IsDirty = false;
            return;
        }
        string path = FilePath!;
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(path, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) Log.Error("window: cannot write " + path + ": " + e.Message);
            failing = true;
            return;
        }
        IsDirty = false;
        if (failing)
        {
            failing = false;
            Log.Info("window: " + path + " written again");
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
        Extra?.Write(sb);
        sb.Append("}\n");
        return new UTF8Encoding(false).GetBytes(sb.ToString());
    }
}

/// <summary>
/// Keys a game keeps in window.json beside the window's own, for choices that belong to the
/// machine rather than to the player's progress (mouse look, say). The engine stores them with
/// the window's; the game reads, checks and writes them.
/// </summary>
public interface IWindowFileExtra
{
    /// <summary>
    /// Takes its keys from the file's root object (not kept: the document is gone afterwards).
    /// Throws <see cref="FormatException"/> for a value it cannot take, and the file then counts
    /// as broken; on a throw it takes nothing.
    /// </summary>
    void Read(JsonElement root);

    /// <summary>Appends its keys to the file's JSON object, each as <c>, "key": value</c>.</summary>
    void Write(StringBuilder json);
}
