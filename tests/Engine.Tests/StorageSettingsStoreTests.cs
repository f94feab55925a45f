/*
 * Drives SettingsStore against real folders and checks what the JSON file holds, what a reopened
 * store reads, and what the log receives. Changes go into memory first; RunFrame or a direct Save
 * then puts them on disk, and a second Open of the same folder stands in for the next start of the
 * game. MemoryLog.ForThisThread has to be in place before the call whose errors are counted. The
 * fault tests put a file where a folder belongs, or a folder where a file belongs, to make writes
 * fail.
 */
using System.Text.RegularExpressions;

namespace Blastline.Engine.Tests;

public class StorageSettingsStoreTests
{
    sealed class ScoreKeeper : Component
    {
        /// <summary>
        /// Reads and writes through the static methods, which find the store of the engine running
        /// on this thread. Each frame adds 10 to whatever the store then holds, so a lost update
        /// would show in the total.
        /// </summary>
        protected internal override void OnFrame() => SettingsStore.Set("TotalScore", SettingsStore.Get("TotalScore") + 10);
    }

    [Fact]
    public void Values_written_at_end_of_frame_come_back_after_reopening()
    {
        using var folder = new StorageTestFolder();
        var engine = new GameEngine { Settings = SettingsStore.Open(folder.Path) };
        engine.Settings.SetInt("Level1", 1);
        engine.Settings.SetInt("TotalScore", 120);
        Assert.False(File.Exists(folder.Settings)); // nothing until the frame ends

        engine.RunFrame(1 / 60f);

        // The text is compared exactly, so the spacing after colons and commas and the order in
        // which the keys were first set are part of what is checked.
        Assert.Equal("{\"Level1\": 1, \"TotalScore\": 120}", File.ReadAllText(folder.Settings));
        var again = SettingsStore.Open(folder.Path);
        Assert.Equal(120, again.GetInt("TotalScore"));
        Assert.Equal(1, again.GetInt("Level1"));
        Assert.Equal(-5, again.GetInt("Missing", -5));
        // Sorted before comparing, so the test doesn't rest on the order in which Keys lists them.
        Assert.Equal(new[] { "Level1", "TotalScore" }, again.Keys.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("plain", int.MaxValue)]
    [InlineData("negative", int.MinValue)]
    [InlineData("with \"quotes\" and \\ slash", 7)]
    [InlineData("Skin_Ünïcødé_🙂", 0)]
    [InlineData("", 42)]
    public void Any_key_and_any_int_survive_the_file(string key, int value)
    {
        using var folder = new StorageTestFolder();
        var store = SettingsStore.Open(folder.Path);
        store.SetInt(key, value);
        store.Save();

        var again = SettingsStore.Open(folder.Path);
        Assert.True(again.HasKey(key));
        // The default is chosen to differ from the stored value: 1 when the value is 0, otherwise
        // 0. A key lost on the way would return the default and fail here, even in the row that
        // stores 0.
        Assert.Equal(value, again.GetInt(key, value == 0 ? 1 : 0));
    }

    [Fact]
    public void Only_a_frame_that_changed_something_writes()
    {
        using var folder = new StorageTestFolder();
        var engine = new GameEngine { Settings = SettingsStore.Open(folder.Path) };
        engine.Settings.SetInt("Coins", 5);
        engine.RunFrame(1 / 60f);
        // With the file gone, any later write would bring it back, so its absence after the next
        // two frames proves that nothing was written.
        File.Delete(folder.Settings);

        engine.Settings.SetInt("Coins", 5); // same value: no change
        engine.RunFrame(1 / 60f);
        engine.RunFrame(1 / 60f);
        Assert.False(File.Exists(folder.Settings));

        // A real change must write again, and the write has to create the file anew because it was
        // deleted above.
        engine.Settings.SetInt("Coins", 6);
        engine.RunFrame(1 / 60f);
        Assert.Equal(6, SettingsStore.Open(folder.Path).GetInt("Coins"));
    }

    [Fact]
    public void Deleting_keys_reaches_the_file()
    {
        using var folder = new StorageTestFolder();
        var engine = new GameEngine { Settings = SettingsStore.Open(folder.Path) };
        var store = engine.Settings;
        store.SetInt("A", 1);
        store.SetInt("B", 2);
        store.SetInt("C", 3);
        engine.RunFrame(1 / 60f);

        store.DeleteKey("B");
        // Deleting a key that isn't there must pass quietly and leave the other keys alone.
        store.DeleteKey("NotThere");
        engine.RunFrame(1 / 60f);
        var reopened = SettingsStore.Open(folder.Path);
        Assert.False(reopened.HasKey("B"));
        Assert.Equal(3, reopened.GetInt("C"));

        store.DeleteAll();
        engine.RunFrame(1 / 60f);
        // Clearing the store counts as a change: the file is rewritten as an empty object rather
        // than removed or left with its old keys.
        Assert.Equal("{}", File.ReadAllText(folder.Settings));
        Assert.Empty(SettingsStore.Open(folder.Path).Keys);
    }

    [Fact]
    public void Components_reach_the_running_engines_store_and_it_is_saved()
    {
        using var folder = new StorageTestFolder();
        var engine = new GameEngine { Settings = SettingsStore.Open(folder.Path) };
        engine.Settings.SetInt("TotalScore", 100);
        new SceneObject("Keeper").AddComponent<ScoreKeeper>();

        // Three frames at 10 points each take the starting 100 to 130. The same figure is then
        // expected in memory and in the file, which shows that changes made by a component during
        // a frame are saved by the end of that frame.
        for (int i = 0; i < 3; i++) engine.RunFrame(1 / 60f);

        Assert.Equal(130, engine.Settings.GetInt("TotalScore"));
        Assert.Equal(130, SettingsStore.Open(folder.Path).GetInt("TotalScore"));
    }

    [Fact]
    public void Static_access_without_an_engine_on_the_thread_fails_clearly()
    {
        Exception? failure = null;
        // A new thread has no engine of its own, whereas the test's thread may still have one from
        // another test. An exception that escaped the thread would bring down the test process, so
        // it is caught, carried out in failure and checked after Join.
        var t = new Thread(() =>
        {
            try
            {
                Assert.Throws<InvalidOperationException>(() => SettingsStore.Get("x"));
                Assert.Throws<InvalidOperationException>(() => SettingsStore.Set("x", 1));
            }
            catch (Exception e) { failure = e; }
        });
        t.Start();
        t.Join();
        Assert.Null(failure);
    }

    /// <summary>
    /// Rows cover an empty file, JSON cut short, plain text, valid JSON whose root isn't an object,
    /// and an object followed by extra text. None of these yields a usable set of keys, so the
    /// whole file is set aside instead of being read in part.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"TotalScore\": 12")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("{\"A\": 1} trailing")]
    [InlineData("\uFEFF[1, 2]")]
    public void A_broken_file_is_kept_aside_logged_and_the_game_starts_fresh(string content)
    {
        using var folder = new StorageTestFolder();
        File.WriteAllText(folder.Settings, content);
        // Taken before Open, which moves the file away. Bytes are compared rather than text
        // because ReadAllText strips a leading byte order mark, and its loss would go unseen.
        byte[] original = File.ReadAllBytes(folder.Settings);
        using var log = MemoryLog.ForThisThread();

        var engine = new GameEngine { Settings = SettingsStore.Open(folder.Path) };

        Assert.Empty(engine.Settings.Keys);
        // A broken file doesn't turn saving off: the store starts empty but stays tied to its
        // folder.
        Assert.True(engine.Settings.IsPersistent);
        Assert.Single(log.Errors);
        var aside = Directory.GetFiles(folder.Path, "settings.json.corrupt-*");
        var only = Assert.Single(aside);
        Assert.Matches(new Regex(@"settings\.json\.corrupt-\d{8}T\d{6}Z$"), only);
        Assert.Equal(original, File.ReadAllBytes(only));
        Assert.Contains(Path.GetFileName(only), log.Errors[0]);
        // The broken file is moved, not copied, and Open writes no replacement. A new
        // settings.json appears with the first frame that has a change to save.
        Assert.False(File.Exists(folder.Settings));

        // The fresh store goes on saving as usual.
        engine.Settings.SetInt("TotalScore", 3);
        engine.RunFrame(1 / 60f);
        Assert.Equal(3, SettingsStore.Open(folder.Path).GetInt("TotalScore"));
    }

    /// <summary>
    /// The name of the kept file carries a time stamp that is exact to the second, so two broken
    /// files opened in quick succession can want the same name. The second must neither overwrite
    /// the first nor be lost.
    /// </summary>
    [Fact]
    public void Two_broken_files_in_the_same_second_both_survive()
    {
        using var folder = new StorageTestFolder();
        using var log = MemoryLog.ForThisThread();
        File.WriteAllText(folder.Settings, "first");
        SettingsStore.Open(folder.Path);
        File.WriteAllText(folder.Settings, "second");
        SettingsStore.Open(folder.Path);

        // Contents are sorted because GetFiles promises no order. The pattern ends in a wildcard,
        // so the test accepts whatever name the second file gets after the prefix.
        var contents = Directory.GetFiles(folder.Path, "settings.json.corrupt-*").Select(File.ReadAllText).OrderBy(s => s);
        Assert.Equal(new[] { "first", "second" }, contents);
    }

    [Fact]
    public void A_temp_file_left_by_a_crash_is_not_the_store()
    {
        using var folder = new StorageTestFolder();
        File.WriteAllText(folder.Settings, "{\"Level1\": 1}");
        // The leftover is cut off in mid-key and holds a different value, 9 instead of 1, so
        // reading it by mistake would give either a wrong number or a logged error.
        File.WriteAllText(folder.Settings + ".tmp", "{\"Level1\": 9, \"Lev");
        using var log = MemoryLog.ForThisThread();

        var store = SettingsStore.Open(folder.Path);

        Assert.Equal(1, store.GetInt("Level1"));
        Assert.Empty(log.Errors);
        // Open also clears the leftover away: settings.json is the one file remaining in the
        // folder.
        Assert.Equal(new[] { folder.Settings }, Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_logged_once_and_the_store_runs_in_memory()
    {
        using var folder = new StorageTestFolder();
        // A plain file sits where a parent folder is needed, so creating the data folder below it
        // fails whatever the user's permissions are.
        string blocker = Path.Combine(folder.Path, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        using var log = MemoryLog.ForThisThread();

        var engine = new GameEngine { Settings = SettingsStore.Open(Path.Combine(blocker, "data")) };
        // Every pass changes the value, so every frame has something unsaved. The last value, 4,
        // must still be readable, and the failure must not be logged again on each frame.
        for (int i = 0; i < 5; i++)
        {
            engine.Settings.SetInt("Frame", i);
            engine.RunFrame(1 / 60f);
        }

        Assert.False(engine.Settings.IsPersistent);
        Assert.Equal(4, engine.Settings.GetInt("Frame"));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// The rows name the place where the write is blocked: the final file, the temp file beside it,
    /// or the folder holding both. Break and Mend switch on the same text, so a new fault needs a
    /// case in each; otherwise it falls to the default, the blocked data folder.
    /// </summary>
    [Theory]
    [InlineData("settings.json is a folder")]
    [InlineData("the temp file is a folder")]
    [InlineData("the data folder is a file")]
    public void A_failed_write_keeps_the_changes_and_is_tried_again_until_the_disk_takes_them(string fault)
    {
        // Each fault defeats the write even for root, who ignores permissions.
        using var root = new StorageTestFolder();
        string data = Path.Combine(root.Path, "data");
        string settings = Path.Combine(data, "settings.json");
        using var log = MemoryLog.ForThisThread();
        var engine = new GameEngine { Settings = SettingsStore.Open(data) };
        var store = engine.Settings;
        store.SetInt("TotalScore", 30);
        engine.RunFrame(1 / 60f);
        Assert.Equal("{\"TotalScore\": 30}", File.ReadAllText(settings));

        void Break()
        {
            switch (fault)
            {
                case "settings.json is a folder": File.Delete(settings); Directory.CreateDirectory(settings); break;
                case "the temp file is a folder": Directory.CreateDirectory(settings + ".tmp"); break;
                default: Directory.Delete(data, recursive: true); File.WriteAllText(data, "in the way"); break;
            }
        }
        void Mend()
        {
            switch (fault)
            {
                case "settings.json is a folder": Directory.Delete(settings); break;
                case "the temp file is a folder": Directory.Delete(settings + ".tmp"); break;
                // Removes the blocking file but doesn't put the folder back, so in this case the
                // retry has to create the data folder itself before it can write.
                default: File.Delete(data); break;
            }
        }

        Break();
        store.SetInt("TotalScore", 60);
        engine.RunFrame(1 / 60f);
        // A failed write differs from a store without a usable folder: IsPersistent stays true,
        // while IsSaveFailing and IsDirty show that the changes are still waiting in memory.
        Assert.True(store.IsPersistent);
        Assert.True(store.IsSaveFailing);
        Assert.True(store.IsDirty);

        // Waiting for the next try costs nothing per frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // These ten frames, about a sixth of a second, must fall inside the wait before the next
        // try, because a try that touches the disk would allocate. A shorter retry delay could
        // therefore break this check.
        for (int i = 0; i < 10; i++) engine.RunFrame(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Three seconds of a disk that refuses: kills and a purchase all wait in memory, one log line.
        for (int i = 0; i < 170; i++)
        {
            // Runs at i = 0, 30, 60, 90, 120 and 150, so six times 30 is added to the 60 set
            // above. That makes the 240 expected in the file at the end.
            if (i % 30 == 0) store.AddInt("TotalScore", 30);
            engine.RunFrame(1 / 60f);
        }
        store.SetInt("itemSoldier", 1);
        engine.RunFrame(1 / 60f);
        var error = Assert.Single(log.Errors);
        Assert.Contains("cannot write " + settings, error);

        Mend();
        // One frame right after the repair is not enough, since the store is still waiting for its
        // next try. Changing the frame counts above can shift the moment of that try and make this
        // check fail.
        engine.RunFrame(1 / 60f);
        Assert.True(store.IsSaveFailing, "retried on its own time, not every frame");

        // Five seconds of frames, enough for the wait to run out. Nothing is changed in the
        // meantime, so the retry has to come from the pending changes alone.
        for (int i = 0; i < 5 * 60; i++) engine.RunFrame(1 / 60f);
        Assert.False(store.IsSaveFailing);
        Assert.False(store.IsDirty);
        Assert.Equal("{\"TotalScore\": 240, \"itemSoldier\": 1}", File.ReadAllText(settings));
        Assert.Single(log.Errors);
        // Recovery is announced once, as an ordinary log line and not as an error, so the error
        // count stays at one.
        Assert.Single(log.Lines, l => l.Contains("settings: ") && l.Contains("written again"));
        Assert.False(File.Exists(settings + ".tmp"));
    }

    [Fact]
    public void Saving_on_quit_tries_at_once_even_while_a_retry_waits()
    {
        using var folder = new StorageTestFolder();
        using var log = MemoryLog.ForThisThread();
        var engine = new GameEngine { Settings = SettingsStore.Open(folder.Path) };
        // A folder named settings.json makes the frame's write fail and puts the store into its
        // waiting state.
        Directory.CreateDirectory(folder.Settings);
        engine.Settings.SetInt("TotalScore", 90);
        engine.RunFrame(1 / 60f);
        Assert.True(engine.Settings.IsSaveFailing);

        Directory.Delete(folder.Settings);
        // Called directly, Save doesn't wait for the retry time that RunFrame keeps to. Without
        // that, changes still pending when the game quits would be lost.
        engine.Settings.Save();
        Assert.Equal(90, SettingsStore.Open(folder.Path).GetInt("TotalScore"));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// A value must be written as a plain integer within int's range. So 1e3 and 2.0 are dropped
    /// although they are whole numbers, and -2147483649 is dropped while -2147483648, the lowest
    /// int, is kept. Keys in the last two columns are separated by spaces, so a key in a new row
    /// can't contain one.
    /// </summary>
    [Theory]
    // file content | keys kept | keys dropped (none: the file is taken as it is)
    [InlineData("{\"TotalScore\": 1.5, \"Level1\": 1}", "Level1=1", "TotalScore")]
    [InlineData("{\"TotalScore\": \"120\", \"Level1\": 1, \"TotalMedkits\": 3}", "Level1=1 TotalMedkits=3", "TotalScore")]
    [InlineData("{\"TotalScore\": 3000000000, \"Level2\": -7}", "Level2=-7", "TotalScore")]
    [InlineData("{\"TotalScore\": -2147483649, \"Level2\": 2147483647, \"Level3\": -2147483648}", "Level2=2147483647 Level3=-2147483648", "TotalScore")]
    [InlineData("{\"Nested\": {\"A\": 1}, \"List\": [1], \"Flag\": true, \"None\": null, \"TotalScore\": 90}", "TotalScore=90", "Nested List Flag None")]
    [InlineData("{\"Big\": 1e3, \"Point\": 2.0, \"Tutorial\": 1}", "Tutorial=1", "Big Point")]
    [InlineData("\uFEFF{\"TotalScore\": 90, \"Bad\": 0.5}", "TotalScore=90", "Bad")]
    [InlineData("{\"Forged\\nERROR:x\": \"1\", \"A\": 1}", "A=1", "Forged\\nERROR:x")]
    [InlineData("\uFEFF{\"TotalScore\": 120, \"Level1\": 1}", "Level1=1 TotalScore=120", "")]
    [InlineData("\uFEFF{}", "", "")]
    public void Values_that_are_not_32_bit_integers_are_dropped_by_name_and_every_other_key_is_kept(string content, string kept, string dropped)
    {
        using var folder = new StorageTestFolder();
        File.WriteAllText(folder.Settings, content); // a leading \uFEFF goes out as the UTF-8 mark
        byte[] original = File.ReadAllBytes(folder.Settings);
        using var log = MemoryLog.ForThisThread();

        var store = SettingsStore.Open(folder.Path);

        string Pairs(SettingsStore s) => string.Join(" ", s.Keys.OrderBy(k => k, StringComparer.Ordinal).Select(k => k + "=" + s.GetInt(k)));
        Assert.Equal(kept, Pairs(store));
        Assert.True(store.IsPersistent);
        var aside = Directory.GetFiles(folder.Path, "settings.json.corrupt-*");
        // With nothing to drop, Open leaves the file byte for byte as it was, including a leading
        // mark, and keeps no copy.
        if (dropped.Length == 0)
        {
            Assert.Empty(log.Errors);
            Assert.Empty(aside);
            Assert.Equal(original, File.ReadAllBytes(folder.Settings));
            return;
        }

        // The whole file is kept aside as it was; the log names what was dropped and where it went.
        var only = Assert.Single(aside);
        Assert.Matches(new Regex(@"settings\.json\.corrupt-\d{8}T\d{6}Z$"), only);
        Assert.Equal(original, File.ReadAllBytes(only));
        var error = Assert.Single(log.Errors);
        foreach (var key in dropped.Split(' ')) Assert.Contains("\"" + key + "\"", error);
        // One row has a line break inside a dropped key. It must be logged in its escaped form, or
        // the rest of the key would look like a separate log line.
        Assert.DoesNotContain('\n', error);
        foreach (var key in kept.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.DoesNotContain("\"" + key.Split('=')[0] + "\"", error);
        Assert.Contains(Path.GetFileName(only), error);

        // What was kept is on disk already, so the next start finds it without a word.
        using var next = MemoryLog.ForThisThread();
        var again = SettingsStore.Open(folder.Path);
        Assert.Equal(kept, Pairs(again));
        Assert.Empty(next.Errors);
        // Still the one copy from the first start; a second would mean that the rewritten file had
        // been judged broken again.
        Assert.Single(Directory.GetFiles(folder.Path, "settings.json.corrupt-*"));
    }

    [Fact]
    public void A_store_without_a_folder_never_touches_the_disk()
    {
        using var log = MemoryLog.ForThisThread();
        // No Settings are given here, so the engine falls back to a store of its own that lives in
        // memory. Having no folder is a normal state, and a frame with unsaved changes logs no
        // error.
        var engine = new GameEngine();
        engine.Settings.SetInt("A", 1);
        engine.RunFrame(1 / 60f);
        Assert.Null(engine.Settings.FilePath);
        Assert.False(engine.Settings.IsPersistent);
        Assert.Equal(1, engine.Settings.GetInt("A"));
        Assert.Empty(log.Errors);
    }
}
