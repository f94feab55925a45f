using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Blastline.Engine;

/// <summary>
/// Persistent 32-bit integers under string keys. Opened on a folder it keeps them in
/// settings.json there, a flat JSON object, written out at the end of any frame that changed
/// something: temp file, flushed to disk, then renamed over the old one, so a crash or a power
/// cut leaves either the previous snapshot or the new one, never half of one. A write that
/// fails (a full disk, say) is tried again on later frames, further apart each time, until it
/// goes through. Without a folder, or with one that cannot be written at start, it lives in
/// memory only.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    internal const string TempSuffix = AtomicFile.TempSuffix;
    internal const string CorruptInfix = AtomicFile.CorruptInfix;

    /// <summary>Seconds before the first retry of a failed write; each further failure doubles it.</summary>
    public const double FirstRetryDelay = 0.5;

    /// <summary>The longest wait between two tries of a failing write.</summary>
    public const double MaxRetryDelay = 4;

    /// <summary>Dropped keys named in the log; a file of thousands of bad ones gets a count after these.</summary>
    const int DroppedKeysNamed = 20;

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    bool dirty;
    bool failing;
    double clock;
    double nextTry;
    double retryDelay;

    /// <summary>A store in memory only (tests, tools, a game without a data folder).</summary>
    public SettingsStore() { }

    /// <summary>
    /// A store kept in settings.json in the folder. A file that is not a JSON object is kept aside
    /// and the game starts fresh; one with values that are not 32-bit integers is kept aside too,
    /// and its good keys are kept. A folder that cannot be written leaves the store in memory.
    /// Never throws for what is on disk.
    /// </summary>
    public SettingsStore(string folder)
    {
        Folder = folder;
        Load();
    }

    public static SettingsStore Open(string folder) => new(folder);

    /// <summary>The data folder, or null for a store in memory.</summary>
    public string? Folder { get; }

    /// <summary>True while changes go to disk (a failing write included: it is tried again); false in memory.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>True from a failed write until one goes through; the changes wait in memory meanwhile.</summary>
    public bool IsSaveFailing => failing;

    /// <summary>Full path of settings.json, or null in memory.</summary>
    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>
    /// Stores an integer under a key: any text, the empty string included. A key holding half
    /// of a surrogate pair (a string cut in the middle of a character) is refused with an
    /// <see cref="ArgumentException"/>: no JSON file can hold it, and the save would fail on it.
    /// </summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old))
        {
            if (old == value) return;
        }
        else if (!IsWholeText(key))
        {
            throw new ArgumentException("a settings key must be whole text; this one holds half of a surrogate pair", nameof(key));
        }
        values[key] = value;
        dirty = true;
    }

    /// <summary>True when every surrogate in the key is one half of a pair: a key the file can hold.</summary>
    public static bool IsWholeText(string key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            if (!char.IsSurrogate(key[i])) continue;
            if (!char.IsHighSurrogate(key[i]) || i + 1 == key.Length || !char.IsLowSurrogate(key[i + 1])) return false;
            i++;
        }
        return true;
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

    /// <summary>
    /// Called by the engine once a frame, last thing, with the frame's real length: writes only
    /// when something changed, and after a failed write only once its wait is over.
    /// </summary>
    internal void EndOfFrame(float realDelta)
    {
        clock += realDelta;
        if (dirty && (!failing || clock >= nextTry)) Save();
    }

    /// <summary>
    /// Writes the store now if it changed (quitting, say). Never throws for the disk: a failure
    /// keeps the changes and is logged once, and later frames try again.
    /// </summary>
    public void Save()
    {
        if (!dirty) return;
        if (!IsPersistent)
        {
            dirty = false;
            return;
        }
        string path = FilePath!;
        try
        {
            // The folder may have gone while the game ran; a retry puts it back.
            if (failing) Directory.CreateDirectory(Folder!);
            AtomicFile.Write(path, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing)
            {
                failing = true;
                retryDelay = FirstRetryDelay;
                Log.Error("settings: cannot write " + path + ", keeping the changes and trying again: " + e.Message);
            }
            else
            {
                retryDelay = Math.Min(retryDelay * 2, MaxRetryDelay);
            }
            nextTry = clock + retryDelay;
            return;
        }
        dirty = false;
        if (failing)
        {
            failing = false;
            Log.Info("settings: " + path + " written again");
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("settings: cannot use data folder " + folder + ", keeping settings in memory: " + e.Message);
            return;
        }

        // Can anything be written here at all? The temp file is the one a save would write first;
        // one left by a crash mid-write is never the store (settings.json is), so it goes either way.
        bool writable = true;
        try
        {
            string temp = path + TempSuffix;
            using (new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            Log.Error("settings: cannot write in data folder " + folder + ", keeping settings in memory: " + e.Message);
        }

        if (!File.Exists(path))
        {
            IsPersistent = writable;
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

        var dropped = new List<string>();
        if (!TryParse(bytes, values, dropped, out string why))
        {
            values.Clear();
            if (!writable)
            {
                Log.Error("settings: " + path + " is broken (" + why + "); left as it is, starting fresh in memory");
                return;
            }
            string aside = AtomicFile.CorruptName(path);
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
            IsPersistent = true;
            return;
        }

        if (dropped.Count > 0)
        {
            if (!writable)
            {
                Log.Error("settings: " + path + " has values that are not 32-bit integers, dropped " + DroppedList(dropped) + "; left as it is");
                return;
            }
            // A copy, not a move: settings.json stays whole until the cleaned one replaces it.
            string aside = AtomicFile.CorruptName(path);
            try
            {
                File.Copy(path, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("settings: " + path + " has values that are not 32-bit integers and cannot be copied aside, keeping settings in memory: " + e.Message);
                return;
            }
            Log.Error("settings: " + path + " has values that are not 32-bit integers, dropped " + DroppedList(dropped)
                + "; kept as " + Path.GetFileName(aside) + ", the other " + values.Count + " keys are kept");
            IsPersistent = true;
            dirty = true;
            Save();
            return;
        }
        IsPersistent = writable;
    }

    static string DroppedList(List<string> keys)
    {
        var sb = new StringBuilder();
        int named = Math.Min(keys.Count, DroppedKeysNamed);
        for (int i = 0; i < named; i++)
        {
            if (i > 0) sb.Append(", ");
            // Escaped: a key is the file's to choose, and a line break in one must not forge log lines.
            sb.Append('"').Append(JsonEncodedText.Encode(keys[i], JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString()).Append('"');
        }
        if (keys.Count > named) sb.Append(" and ").Append(keys.Count - named).Append(" more");
        return sb.ToString();
    }

    /// <summary>
    /// Reads a flat JSON object (a UTF-8 byte-order mark allowed). Members holding a 32-bit
    /// integer go into the store; the names of the others go to dropped. False when the text is
    /// not a JSON object at all.
    /// </summary>
    internal static bool TryParse(byte[] bytes, Dictionary<string, int> into, List<string> dropped, out string why)
    {
        var text = new ReadOnlyMemory<byte>(bytes);
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..]; // the mark some editors put first
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                why = "not a JSON object";
                return false;
            }
            foreach (var member in root.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out int v))
                {
                    into[member.Name] = v;
                }
                else
                {
                    dropped.Add(member.Name);
                }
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
