using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Blastline.Engine;

/// <summary>
/// Persistent 32-bit integers under string keys. Opened on a folder it keeps them in
/// settings.json there, a flat JSON object, written out at the end of any frame that changed
/// something: temp file, flushed to disk, then renamed over the old one, so a crash or a power
/// cut leaves either the previous snapshot or the new one, never half of one. Without a folder
/// (or once the folder turned out unwritable) it lives in memory only.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    internal const string TempSuffix = AtomicFile.TempSuffix;
    internal const string CorruptInfix = ".corrupt-";

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    bool dirty;

    /// <summary>A store in memory only (tests, tools, a game without a data folder).</summary>
    public SettingsStore() { }

    /// <summary>
    /// A store kept in settings.json in the folder. A file that does not parse is kept aside and
    /// the game starts fresh; a folder that cannot be used leaves the store in memory. Never throws
    /// for what is on disk.
    /// </summary>
    public SettingsStore(string folder)
    {
        Folder = folder;
        Load();
    }

    public static SettingsStore Open(string folder) => new(folder);

    /// <summary>The data folder, or null for a store in memory.</summary>
    public string? Folder { get; }

    /// <summary>True while changes go to disk; false in memory or after the folder failed us.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>Full path of settings.json, or null in memory.</summary>
    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    /// <summary>
    /// Adds to a stored integer (the default counting as its value when absent), stopping at
    /// the 32-bit limits instead of wrapping round; returns the new value.
    /// </summary>
    public int AddInt(string key, long amount, int defaultValue = 0)
    {
        long sum = GetInt(key, defaultValue) + amount;
        int value = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        SetInt(key, value);
        return value;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>True when something changed since the last write.</summary>
    public bool IsDirty => dirty;

    // ---- the ambient store: what components call ---------------------------------------

    /// <summary>Reads from the store of the engine running on this thread.</summary>
    public static int Get(string key, int defaultValue = 0) => GameEngine.Required.Settings.GetInt(key, defaultValue);

    /// <summary>Writes to the store of the engine running on this thread; saved at the end of the frame.</summary>
    public static void Set(string key, int value) => GameEngine.Required.Settings.SetInt(key, value);

    /// <summary>Adds to a stored integer of the engine running on this thread, without wrapping round.</summary>
    public static int Add(string key, long amount) => GameEngine.Required.Settings.AddInt(key, amount);

    // ---- disk ------------------------------------------------------------------------------

    /// <summary>Called by the engine once a frame, last thing: writes only when something changed.</summary>
    internal void EndOfFrame()
    {
        if (dirty) Save();
    }

    /// <summary>Writes the store now if it changed (quitting, say). Never throws for the disk.</summary>
    public void Save()
    {
        if (!dirty) return;
        dirty = false;
        if (!IsPersistent) return;
        string path = FilePath!;
        try
        {
            AtomicFile.Write(path, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logged once: after this the game plays on with what it has in memory.
            IsPersistent = false;
            Log.Error("settings: cannot write " + path + ", keeping settings in memory: " + e.Message);
        }
    }

    /// <summary>The flat JSON object as written, keys in ordinal order so the file diffs well.</summary>
    internal byte[] Serialize()
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        var sb = new StringBuilder(16 + keys.Length * 24);
        sb.Append('{');
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append('"').Append(JsonEncodedText.Encode(keys[i]).ToString()).Append("\": ");
            sb.Append(values[keys[i]].ToString(CultureInfo.InvariantCulture));
        }
        sb.Append('}');
        return new UTF8Encoding(false).GetBytes(sb.ToString());
    }

    void Load()
    {
        string folder = Folder!;
        string path = FilePath!;
        try
        {
            Directory.CreateDirectory(folder);
            // A temp file left by a crash mid-write is never the store; settings.json is.
            string temp = path + TempSuffix;
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("settings: cannot use data folder " + folder + ", keeping settings in memory: " + e.Message);
            return;
        }

        if (!File.Exists(path))
        {
            IsPersistent = true;
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: leave the file alone rather than overwrite what was earned.
            Log.Error("settings: cannot read " + path + ", keeping settings in memory: " + e.Message);
            return;
        }

        if (!TryParse(bytes, values, out string why))
        {
            values.Clear();
            string aside = CorruptName(path);
            try
            {
                File.Move(path, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("settings: " + path + " is broken (" + why + ") and cannot be moved aside, keeping settings in memory: " + e.Message);
                return;
            }
            Log.Error("settings: " + path + " is broken (" + why + "); kept as " + Path.GetFileName(aside) + ", starting fresh");
        }
        IsPersistent = true;
    }

    static string CorruptName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string name = path + CorruptInfix + stamp;
        for (int n = 1; File.Exists(name); n++) name = path + CorruptInfix + stamp + "-" + n;
        return name;
    }

    /// <summary>Reads a flat object of integers; anything else is a broken file.</summary>
    internal static bool TryParse(byte[] bytes, Dictionary<string, int> into, out string why)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                why = "not a JSON object";
                return false;
            }
            foreach (var member in root.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out int v))
                {
                    why = "value of \"" + member.Name + "\" is not a 32-bit integer";
                    return false;
                }
                into[member.Name] = v;
            }
            why = "";
            return true;
        }
        catch (JsonException e)
        {
            why = e.Message;
            return false;
        }
    }
}
