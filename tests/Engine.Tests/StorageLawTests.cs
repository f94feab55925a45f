using System.Text;
using System.Text.Json;
using CsCheck;

namespace Blastline.Engine.Tests;

/// <summary>Laws of the progress store: what goes into settings.json comes back out unchanged.</summary>
public class StorageLawTests
{
    /// <summary>One piece of a key: the characters that trip up hand-written JSON.</summary>
    static readonly Gen<string> KeyPiece = Gen.Frequency(
        (4, Gen.Char.AlphaNumeric.Select(c => c.ToString())),
        (2, Gen.OneOf("\"", "\\", "/", " ", "{", "}", ":", ",", "\\u0041", "\"\": 1,")),
        (2, Gen.Char['\0', '\u001f'].Select(c => c.ToString())),                 // control characters
        (1, Gen.OneOf("\u007f", "\u0085", "\u00a0", "\u2028", "\u2029", "\ufeff", "\ufffe", "\uffff")),
        (2, Gen.Char['\u0080', '\ud7ff'].Select(c => c.ToString())),
        (1, Gen.Char['\ue000', '\uffff'].Select(c => c.ToString())),
        (2, Gen.Int[0x10000, 0x10ffff].Select(char.ConvertFromUtf32)));         // beyond the first plane: a surrogate pair

    /// <summary>Any text, empty included: a key is whatever string the game gives, so long as it is whole text.</summary>
    static readonly Gen<string> Key = KeyPiece.Array[0, 12].Select(string.Concat);

    static readonly Gen<int> Value = Gen.Frequency(
        (6, Gen.Int),
        (1, Gen.OneOf(int.MinValue, int.MaxValue, 0, -1)));

    static readonly Gen<Dictionary<string, int>> Map = Gen.Dictionary(Key, Value)[0, 40];

    static string PrintMap(Dictionary<string, int> map)
        => "{" + string.Join(", ", map.Select(p => JsonSerializer.Serialize(p.Key) + ": " + p.Value)) + "}";

    [Fact]
    public void Any_map_of_keys_to_integers_written_and_read_back_is_the_same()
    {
        Law.Check(Map, map =>
        {
            using var folder = new StorageTestFolder();
            var store = SettingsStore.Open(folder.Path);
            foreach (var (key, value) in map) store.SetInt(key, value);
            store.Save();
            Assert.False(store.IsSaveFailing);

            var again = SettingsStore.Open(folder.Path);
            Assert.True(again.IsPersistent);
            Assert.Equal(map.Keys.Order(StringComparer.Ordinal), again.Keys.Order(StringComparer.Ordinal));
            foreach (var (key, value) in map) Assert.Equal(value, again.GetInt(key, value ^ 1));

            if (map.Count == 0) return; // nothing changed, nothing written
            // Read by a JSON reader that is not the store's: a flat object of exactly these members.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(folder.Settings));
            var members = doc.RootElement.EnumerateObject().Select(m => (m.Name, m.Value.GetInt32())).ToList();
            Assert.Equal(map.Count, members.Count);
            foreach (var (key, value) in members) Assert.Equal(map[key], value);
            Assert.Single(Directory.GetFiles(folder.Path)); // nothing kept aside, no temp file left
        }, iter: 300, print: PrintMap);
    }

    /// <summary>What a player's session does to the store: sets, adds, deletes, and restarts in between.</summary>
    abstract record Edit;
    sealed record SetEdit(int Key, int Value) : Edit;
    sealed record AddEdit(int Key, long Amount) : Edit;
    sealed record DeleteEdit(int Key) : Edit;
    sealed record DeleteAllEdit : Edit;
    sealed record RestartEdit : Edit;

    static readonly Gen<Edit> OneEdit = Gen.Frequency(
        (5, Gen.Select(Gen.Int[0, 5], Value, (k, v) => (Edit)new SetEdit(k, v))),
        (3, Gen.Select(Gen.Int[0, 5], Gen.Frequency((3, Gen.Long[-1000, 1000]), (1, Gen.Long)), (k, a) => (Edit)new AddEdit(k, a))),
        (2, Gen.Int[0, 5].Select(k => (Edit)new DeleteEdit(k))),
        (1, Gen.Const((Edit)new DeleteAllEdit())),
        (2, Gen.Const((Edit)new RestartEdit())));

    [Fact]
    public void A_store_edited_across_restarts_holds_what_a_plain_dictionary_holds()
    {
        var gen = Gen.Select(Key.Array[6], OneEdit.Array[1, 30]);
        Law.Check(gen, t =>
        {
            var (keys, edits) = t;
            using var folder = new StorageTestFolder();
            var store = SettingsStore.Open(folder.Path);
            var model = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var edit in edits)
            {
                switch (edit)
                {
                    case SetEdit e:
                        store.SetInt(keys[e.Key], e.Value);
                        model[keys[e.Key]] = e.Value;
                        break;
                    case AddEdit e:
                        long sum = model.GetValueOrDefault(keys[e.Key]) + e.Amount;
                        int expected = (int)Math.Clamp(sum, int.MinValue, int.MaxValue); // stops at the limits
                        Assert.Equal(expected, store.AddInt(keys[e.Key], e.Amount));
                        model[keys[e.Key]] = expected;
                        break;
                    case DeleteEdit e:
                        store.DeleteKey(keys[e.Key]);
                        model.Remove(keys[e.Key]);
                        break;
                    case DeleteAllEdit:
                        store.DeleteAll();
                        model.Clear();
                        break;
                    case RestartEdit:
                        store.Save();
                        store = SettingsStore.Open(folder.Path);
                        break;
                }
            }
            store.Save();
            var again = SettingsStore.Open(folder.Path);
            Assert.Equal(model.Keys.Order(StringComparer.Ordinal), again.Keys.Order(StringComparer.Ordinal));
            foreach (var (key, value) in model) Assert.Equal(value, again.GetInt(key));
        }, iter: 300);
    }

    /// <summary>Half a surrogate pair is not text: no JSON file can hold it, so the store refuses it up front.</summary>
    [Theory]
    [InlineData("", 0xDC64, "")]              // a lone low half: what the round trip shrank to
    [InlineData("", 0xD800, "")]              // a lone high half
    [InlineData("Best_", 0xD83D, "")]         // a name cut in the middle of an emoji
    [InlineData("a", 0xDFFF, "\ud83d\ude42")] // a lone half before a whole pair
    public void A_key_with_half_a_surrogate_pair_is_refused_and_the_store_still_saves(string before, int half, string after)
    {
        string key = before + (char)half + after;
        using var folder = new StorageTestFolder();
        var store = SettingsStore.Open(folder.Path);
        store.SetInt("Coins", 5);
        Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));
        Assert.Throws<ArgumentException>(() => store.AddInt(key, 1));
        Assert.False(store.HasKey(key));

        store.Save(); // the write used to throw on such a key, and every later one with it
        Assert.Equal("{\"Coins\": 5}", File.ReadAllText(folder.Settings, Encoding.UTF8));
    }

    sealed class NameCutter : Component
    {
        protected internal override void OnFrame()
        {
            SettingsStore.Set("Coins", 5);
            SettingsStore.Set("Best_" + "\ud83d\ude42"[..1], 1); // the player's name, cut short
        }
    }

    [Fact]
    public void A_component_storing_half_a_surrogate_pair_fails_alone_and_the_frame_still_saves()
    {
        using var folder = new StorageTestFolder();
        var engine = new GameEngine { Settings = SettingsStore.Open(folder.Path) };
        using var log = MemoryLog.ForThisThread();
        new SceneObject("cutter").AddComponent<NameCutter>();

        engine.RunFrame(1 / 60f); // threw out of the frame before: the save choked on the key
        engine.RunFrame(1 / 60f);

        Assert.Equal("{\"Coins\": 5}", File.ReadAllText(folder.Settings, Encoding.UTF8));
        Assert.Contains(log.Errors, line => line.Contains("NameCutter", StringComparison.Ordinal));
    }
}
