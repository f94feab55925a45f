using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Blastline.Engine;
using Blastline.Kit;

namespace Blastline;

/// <summary>
/// options.json in the data folder, beside window.json and apart from the progress in
/// settings.json: the player's display, sound and control options. Read at start and put where
/// they act; written (temp file, flushed, renamed) at the end of a frame that changed one, once
/// no slider is held. A file that is not a JSON object is kept aside as
/// options.json.corrupt-(UTC time) and the defaults are used; in one that is, each value that
/// can be used is kept (brought within its range), each other one goes back to its default
/// with a line in the log, and the file as it was is kept aside the same way before the
/// cleaned one replaces it. Nothing the file holds is lost unseen.
/// </summary>
public sealed class OptionsFile
{
    public const string FileName = "options.json";
    /// <summary>A few hundred bytes is what the game writes; a file past this is not one of ours.</summary>
    public const int MaxBytes = 64 * 1024;
    /// <summary>Seconds between tries of a write that failed.</summary>
    public const float RetryDelay = 2f;
    /// <summary>Problems named one by one in the log; a file full of them gets a count after these.</summary>
    const int ProblemsNamed = 20;

    bool dirty;
    bool failing;
    bool keepOff;
    float retryIn;
    GameEngine? engine;

    OptionsFile(string? folder) => Folder = folder;

    /// <summary>The options as last read or written; the game's current ones once attached.</summary>
    public GameOptions Options { get; } = new();

    /// <summary>The data folder, or null for options kept in memory only.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    /// <summary>True when an option changed since the last write.</summary>
    public bool IsDirty => dirty;

    /// <summary>Options in memory only (a run without a data folder): the defaults, never written.</summary>
    public static OptionsFile InMemory() => new(null);

    /// <summary>
    /// Reads options.json in the folder. Missing, it takes the mouse look and the fullscreen
    /// state an earlier game kept in window.json, once. Never throws for what is on disk.
    /// </summary>
    public static OptionsFile Load(string folder)
    {
        var file = new OptionsFile(folder);
        string path = file.FilePath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                file.Migrate();
                return file;
            }
            var info = new FileInfo(path);
            if (info.Length > MaxBytes)
            {
                file.SetAside(path, "over " + MaxBytes + " bytes");
                return file;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file.keepOff = true;
            Log.Error("options: cannot read " + path + ", using the defaults and leaving the file alone: " + e.Message);
            return file;
        }
        var problems = new List<string>();
        if (!Read(bytes, file.Options, problems, out string why))
        {
            file.SetAside(path, why);
            return file;
        }
        if (problems.Count == 0) return file;
        for (int i = 0; i < problems.Count && i < ProblemsNamed; i++) Log.Error("options: " + path + ": " + problems[i]);
        if (problems.Count > ProblemsNamed) Log.Error("options: " + path + ": and " + (problems.Count - ProblemsNamed) + " more problems");
        // A copy, not a move: options.json stays whole until the cleaned one replaces it.
        string aside = AtomicFile.CorruptName(path);
        try
        {
            File.Copy(path, aside);
            Log.Error("options: " + path + " had values the game cannot use; kept as " + Path.GetFileName(aside) + ", the others are kept");
            file.dirty = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file.keepOff = true;
            Log.Error("options: " + path + " had values the game cannot use and cannot be copied aside; leaving it alone: " + e.Message);
        }
        return file;
    }

    void SetAside(string path, string why)
    {
        string aside = AtomicFile.CorruptName(path);
        try
        {
            File.Move(path, aside);
            Log.Error("options: " + path + " is broken (" + why + "); kept as " + Path.GetFileName(aside) + ", using the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepOff = true;
            Log.Error("options: " + path + " is broken (" + why + ") and cannot be moved aside, using the defaults: " + e.Message);
        }
    }

    /// <summary>
    /// Earlier games kept the mouse look in window.json: taken from there into options.json
    /// when that does not exist yet. A window file that cannot be read gives nothing; the
    /// window's own loading says what is wrong with it.
    /// </summary>
    void Migrate()
    {
        string path = Path.Combine(Folder!, WindowFile.FileName);
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > MaxBytes) return;
            var text = new ReadOnlyMemory<byte>(File.ReadAllBytes(path));
            if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            bool took = false;
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                var v = m.Value;
                switch (m.Name)
                {
                    case "lookSensitivity" when v.ValueKind == JsonValueKind.Number && double.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s):
                        Options.LookSensitivity = GameOptions.ClampSensitivity((float)Math.Clamp(s, GameOptions.MinSensitivity, GameOptions.MaxSensitivity));
                        took = true;
                        break;
                    case "invertLook" when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        Options.InvertLook = v.ValueKind == JsonValueKind.True;
                        took = true;
                        break;
                    case "fullscreen" when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        Options.Fullscreen = v.ValueKind == JsonValueKind.True;
                        took = true;
                        break;
                }
            }
            if (!took) return;
            Log.Info("options: took the mouse look and fullscreen from " + WindowFile.FileName + " into " + FileName);
            dirty = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
    }

    // ---- reading ---------------------------------------------------------------------------

    /// <summary>
    /// Takes what it can of an options file's text into the options (a UTF-8 byte-order mark
    /// allowed). What it cannot take is named in problems and left at its default. False when
    /// the text is not a JSON object at all; nothing is taken then.
    /// </summary>
    public static bool Read(byte[] bytes, GameOptions into, List<string> problems, out string why)
    {
        var text = new ReadOnlyMemory<byte>(bytes);
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..]; // the mark some editors put first
        var fresh = new GameOptions();
        var bindings = new Dictionary<PlayerAction, InputBinding>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                why = "not a JSON object";
                return false;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var m in root.EnumerateObject())
            {
                if (!seen.Add(m.Name)) problems.Add(Quote(m.Name) + " is given more than once; the last one counts");
                var v = m.Value;
                switch (m.Name)
                {
                    case "fullscreen": fresh.Fullscreen = Bool(v, m.Name, false, problems); break;
                    case "vsync": fresh.VSync = Bool(v, m.Name, true, problems); break;
                    case "shadows": fresh.Shadows = Bool(v, m.Name, true, problems); break;
                    case "muzzleLight": fresh.MuzzleLight = Bool(v, m.Name, true, problems); break;
                    case "invertLook": fresh.InvertLook = Bool(v, m.Name, false, problems); break;
                    case "cameraShake": fresh.CameraShake = Bool(v, m.Name, true, problems); break;
                    case "frameCap": fresh.FrameCap = FrameCap(v, problems); break;
                    case "renderScale": fresh.RenderScale = Whole(v, m.Name, GameOptions.MinRenderScale, GameOptions.MaxRenderScale, 100, problems); break;
                    case "musicVolume": fresh.MusicVolume = Whole(v, m.Name, 0, 100, 100, problems); break;
                    case "effectsVolume": fresh.EffectsVolume = Whole(v, m.Name, 0, 100, 100, problems); break;
                    case "lookSensitivity":
                        fresh.LookSensitivity = (float)Number(v, m.Name, GameOptions.MinSensitivity, GameOptions.MaxSensitivity, 1, problems);
                        break;
                    case "bindings": ReadBindings(v, bindings, problems); break;
                    default: problems.Add(Quote(m.Name) + " is not an option; dropped"); break;
                }
            }
        }
        catch (JsonException e)
        {
            why = e.Message;
            return false;
        }
        catch (ArgumentException e)
        {
            // Text that is not UTF-8.
            why = e.Message;
            return false;
        }
        foreach (var action in fresh.Bindings.Load(bindings))
        {
            string key = "\"bindings." + KeyBindings.FileKey(action) + "\"";
            if (bindings.TryGetValue(action, out var b))
            {
                string reason = KeyBindings.Forbidden(action, b) ?? b.Name + " is bound to another action";
                problems.Add(key + ": " + reason + "; using " + KeyBindings.Default(action).FileName);
            }
        }
        into.Fullscreen = fresh.Fullscreen;
        into.VSync = fresh.VSync;
        into.FrameCap = fresh.FrameCap;
        into.RenderScale = fresh.RenderScale;
        into.Shadows = fresh.Shadows;
        into.MuzzleLight = fresh.MuzzleLight;
        into.MusicVolume = fresh.MusicVolume;
        into.EffectsVolume = fresh.EffectsVolume;
        into.LookSensitivity = fresh.LookSensitivity;
        into.InvertLook = fresh.InvertLook;
        into.CameraShake = fresh.CameraShake;
        into.Bindings.CopyFrom(fresh.Bindings);
        why = "";
        return true;
    }

    static void ReadBindings(JsonElement v, Dictionary<PlayerAction, InputBinding> into, List<string> problems)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            problems.Add("\"bindings\" is not an object of actions to keys; using the default keys");
            return;
        }
        foreach (var m in v.EnumerateObject())
        {
            PlayerAction? action = null;
            foreach (var a in KeyBindings.Actions)
                if (KeyBindings.FileKey(a) == m.Name) action = a;
            string key = Quote("bindings." + m.Name);
            if (action is not PlayerAction found)
            {
                problems.Add(key + " is not an action; dropped");
                continue;
            }
            if (m.Value.ValueKind != JsonValueKind.String || !InputBinding.TryParse(m.Value.GetString(), out var binding))
            {
                problems.Add(key + " is not a key name; using " + KeyBindings.Default(found).FileName);
                into.Remove(found);
                continue;
            }
            into[found] = binding;
        }
    }

    static bool Bool(JsonElement v, string name, bool fallback, List<string> problems)
    {
        if (v.ValueKind == JsonValueKind.True) return true;
        if (v.ValueKind == JsonValueKind.False) return false;
        problems.Add(Quote(name) + " is not true or false; using " + (fallback ? "true" : "false"));
        return fallback;
    }

    /// <summary>A number brought within its range (a huge one to the top); anything else gives the fallback.</summary>
    static double Number(JsonElement v, string name, double min, double max, double fallback, List<string> problems)
    {
        if (v.ValueKind != JsonValueKind.Number
            || !double.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || double.IsNaN(d))
        {
            problems.Add(Quote(name) + " is not a number; using " + Format(fallback));
            return fallback;
        }
        if (d < min || d > max)
        {
            double inRange = Math.Clamp(d, min, max);
            problems.Add(Quote(name) + " is out of range (" + Format(min) + " to " + Format(max) + "); using " + Format(inRange));
            return inRange;
        }
        return d;
    }

    static int Whole(JsonElement v, string name, int min, int max, int fallback, List<string> problems)
    {
        double d = Number(v, name, min, max, fallback, problems);
        double whole = Math.Round(d);
        if (whole != d) problems.Add(Quote(name) + " is not a whole number; using " + Format(whole));
        return (int)whole;
    }

    static int FrameCap(JsonElement v, List<string> problems)
    {
        int cap = Whole(v, "frameCap", 0, DisplaySettings.MaxFrameCap, 0, problems);
        int kept = DisplaySettings.ClampFrameCap(cap);
        if (kept != cap) problems.Add("\"frameCap\" is under " + DisplaySettings.MinFrameCap + "; using " + kept);
        return kept;
    }

    static string Format(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A name from the file, quoted and escaped: a line break in one must not forge log lines.</summary>
    static string Quote(string name)
    {
        if (name.Length > 64) name = name[..64] + "...";
        return "\"" + JsonEncodedText.Encode(name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping) + "\"";
    }

    // ---- in the game -----------------------------------------------------------------------

    /// <summary>Puts the options where they act and, from then on, writes them when they change.</summary>
    public void Attach(GameEngine target)
    {
        engine = target;
        Options.ApplyTo(target);
        target.FrameEnded += EndOfFrame;
    }

    void EndOfFrame()
    {
        var e = engine!;
        if (Options.TakeFrom(e)) dirty = true;
        if (!dirty) return;
        if (failing)
        {
            retryIn -= GameTime.UnscaledDelta;
            if (retryIn > 0) return;
        }
        // A slider being dragged changes every frame: written once it is let go.
        if (e.Ui.PointerCaptured) return;
        Save();
    }

    /// <summary>
    /// Writes options.json if an option changed. Never throws for the disk: a failure keeps the
    /// change, is logged once, and is tried again a little later.
    /// </summary>
    public void Save()
    {
        if (engine != null) Options.TakeFrom(engine);
        if (!dirty) return;
        if (Folder == null || keepOff)
        {
            dirty = false;
            return;
        }
        string path = FilePath!;
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(path, Options.Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) Log.Error("options: cannot write " + path + ", keeping the change and trying again: " + e.Message);
            failing = true;
            retryIn = RetryDelay;
            return;
        }
        dirty = false;
        if (failing)
        {
            failing = false;
            Log.Info("options: " + path + " written again");
        }
    }
}
