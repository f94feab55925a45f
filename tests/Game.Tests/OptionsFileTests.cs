/*
 * Starts a headless game on a temporary folder prepared with options.json, window.json or neither,
 * and checks the values in play, the log lines and the files afterwards. Start builds the game on
 * that folder; calling it again in the same test stands for a second launch that finds what the
 * first one left. Some options land in static members of PlayerController and ThirdPersonCamera,
 * so they outlive the game object and Dispose has to reset them. The log has to be opened before
 * the Start whose lines are wanted, since loading reports while the game is being built.
 */
using System.Text;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>
/// options.json as a game meets it at start: absent (and an earlier game's window.json), well
/// formed, hand-edited into nonsense, or not JSON at all. Each case starts the real game on the
/// folder and looks at what it plays with, what it logged and what it left on disk.
/// </summary>
public sealed class OptionsFileTests : IDisposable
{
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("blastline-optionsfile-");

    public void Dispose()
    {
        // Look scale, inversion, bindings and the shake switch are static, so without this the
        // next test would begin with the values of this one.
        ClassWideValues.ResetAll();
        try { folder.Delete(recursive: true); } catch (IOException) { }
    }

    string OptionsPath => Path.Combine(folder.FullName, "options.json");

    string WindowPath => Path.Combine(folder.FullName, "window.json");

    /// <summary>
    /// Searched again at each use, so it gives the copies present at that moment, also after a
    /// second Start.
    /// </summary>
    string[] Aside => Directory.GetFiles(folder.FullName, "options.json.corrupt-*");

    HeadlessGame Start(int frames = 1) => new(SceneNames.MainMenu, frames: frames, dataDir: folder.FullName);

    [Fact]
    public void WithoutAFileTheDefaultsPlayAndNothingIsWrittenUntilAChange()
    {
        var game = Start(frames: 5);
        var d = game.Engine.Display;
        Assert.Equal((false, true, 0, 1f, true, true), (d.Fullscreen, d.VSync, d.FrameCap, d.RenderScale, d.Shadows, d.PointLights));
        Assert.Equal((1f, 1f), (game.Engine.Audio.MusicVolume, game.Engine.Audio.EffectsVolume));
        Assert.Equal((1f, false), (PlayerController.LookScale, PlayerController.LookInverted));
        Assert.True(ThirdPersonCamera.ShakeEnabled);
        Assert.True(PlayerController.Bindings.IsDefault);
        Assert.False(File.Exists(OptionsPath));

        game.Engine.Audio.MusicVolume = 0.4f;
        // The save happens while frames run, not in the setter, so one frame has to pass before
        // the file is read. The volume is 0.4 in play but 40 in the file, as a percentage.
        game.Frames(1);
        Assert.Contains("\"musicVolume\": 40", File.ReadAllText(OptionsPath));
    }

    [Fact]
    public void AnEarlierGamesMouseLookAndFullscreenComeOverFromWindowJsonOnce()
    {
        const string earlier = "{\"width\": 1600, \"height\": 900, \"x\": 120, \"y\": -40, \"fullscreen\": true, \"lookSensitivity\": 1.75, \"invertLook\": true}\n";
        File.WriteAllText(WindowPath, earlier);
        using (var log = MemoryLog.ForThisThread())
        {
            var game = Start();
            Assert.Equal((1.75f, true, true), (PlayerController.LookScale, PlayerController.LookInverted, game.Engine.Display.Fullscreen));
            Assert.True(log.Contains("options: took the mouse look and fullscreen from window.json into options.json"));
        }
        string written = File.ReadAllText(OptionsPath);
        Assert.Contains("\"lookSensitivity\": 1.75", written);
        Assert.Contains("\"invertLook\": true", written);
        // Taking the values over only reads window.json; its text must be unchanged.
        Assert.Equal(earlier, File.ReadAllText(WindowPath));

        // From now on options.json decides; window.json's old keys count for nothing.
        File.WriteAllText(WindowPath, earlier.Replace("1.75", "2.5"));
        // Both files exist now and disagree, 2.5 in window.json against 1.75 in options.json, so
        // the value in play shows which one was read.
        Start();
        Assert.Equal(1.75f, PlayerController.LookScale);
        // The window keeps its size and place, and no longer minds the old keys.
        var window = WindowFile.Load(folder.FullName);
        // Loaded without a MouseLook this time, so the old look keys are simply passed over while
        // the size is still taken.
        Assert.Equal((1600, 900), (window.Width, window.Height));
        Assert.Empty(Directory.GetFiles(folder.FullName, "window.json.corrupt-*"));
    }

    [Theory]
    [InlineData("{\"lookSensitivity\": true, \"invertLook\": 1}")]
    [InlineData("{\"lookSensitivity\": \"fast\"}")]
    public void BadOldLookKeysInWindowJsonBreakNothing(string text)
    {
        File.WriteAllText(WindowPath, text);
        Start();
        Assert.Equal((1f, false), (PlayerController.LookScale, PlayerController.LookInverted));
        // The pattern covers both files: neither window.json nor options.json may be set aside
        // because of the old keys.
        Assert.Empty(Directory.GetFiles(folder.FullName, "*.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(WindowPath));
    }

    /// <summary>The camera shake switch: only true or false count; anything else keeps it on, said in the log.</summary>
    [Theory]
    [InlineData("false", false, false)]
    [InlineData("true", true, false)]
    [InlineData("0", true, true)]
    [InlineData("\"no\"", true, true)]
    [InlineData("null", true, true)]
    public void TheCameraShakeSwitchTakesOnlyTrueOrFalse(string value, bool on, bool complaint)
    {
        File.WriteAllText(OptionsPath, "{\"cameraShake\": " + value + "}");
        using var log = MemoryLog.ForThisThread();
        Start();
        Assert.Equal(on, ThirdPersonCamera.ShakeEnabled);
        // Compared with the flag rather than just asserted, so the true and false rows also prove
        // that no complaint is logged. A 0 is refused, not read as false.
        Assert.Equal(complaint, OptionLines(log).Any(l => l.EndsWith(": \"cameraShake\" is not true or false; using true", StringComparison.Ordinal)));
        Assert.Equal(complaint, Aside.Length == 1);
    }

    [Fact]
    public void AByteOrderMarkIsFine()
    {
        // The first three bytes are the UTF-8 byte order mark. Writing raw bytes puts exactly
        // those in front of the JSON.
        File.WriteAllBytes(OptionsPath, [0xEF, 0xBB, 0xBF, .. "{\"musicVolume\": 40, \"vsync\": false}"u8]);
        using var log = MemoryLog.ForThisThread();
        var game = Start();
        Assert.Equal((0.4f, false), (game.Engine.Audio.MusicVolume, game.Engine.Display.VSync));
        Assert.Empty(OptionLines(log));
        Assert.Empty(Aside);
    }

    // The main menu's catalogue fetch may log on this thread in the same frames; only the options' lines are the file's.
    static List<string> OptionLines(MemoryLog log) => log.Errors.Where(l => l.StartsWith("options:", StringComparison.Ordinal)).ToList();

    /// <summary>Files that are not a JSON object: kept aside whole, the defaults used, nothing overwritten.</summary>
    [Theory]
    [InlineData("not json {", "")]
    [InlineData("[1, 2, 3]", "not a JSON object")]
    [InlineData("\"fullscreen\"", "not a JSON object")]
    [InlineData("{\"musicVolume\": 40", "")]
    [InlineData("", "")]
    public void AFileThatIsNotAnObjectIsKeptAsideAndTheDefaultsPlay(string text, string why)
    {
        File.WriteAllText(OptionsPath, text);
        using var log = MemoryLog.ForThisThread();
        var game = Start(frames: 3);
        Assert.Equal(1f, game.Engine.Audio.MusicVolume);
        var aside = Assert.Single(Aside);
        Assert.Equal(text, File.ReadAllText(aside));
        // Three frames have run by now, so a save of the defaults would have had its chance to
        // show up here.
        Assert.False(File.Exists(OptionsPath), "nothing was written over it unseen");
        string line = Assert.Single(OptionLines(log));
        // An empty reason leaves only the opening bracket to match, so those rows don't depend on
        // the wording of the parse error.
        Assert.Contains("options: " + OptionsPath + " is broken (" + why, line);
        Assert.Contains("kept as " + Path.GetFileName(aside) + ", using the defaults", line);
    }

    [Fact]
    public void GarbageBytesAndAHugeFileAreKeptAsideToo()
    {
        // The fixed seed gives the same junk on every run, so a failure can be repeated.
        var rng = new Random(7);
        var junk = new byte[4096];
        rng.NextBytes(junk);
        File.WriteAllBytes(OptionsPath, junk);
        Start();
        Assert.Equal(junk, File.ReadAllBytes(Assert.Single(Aside)));

        // Well-formed JSON with a good volume of 40, but its padding alone is 70,000 characters,
        // past the 65,536 byte limit. Only the size can be the reason for refusing it, and the
        // volume stays at 1 instead of 0.4.
        var huge = "{\"musicVolume\": 40, \"pad\": \"" + new string('x', 70_000) + "\"}";
        File.WriteAllText(OptionsPath, huge);
        using var log = MemoryLog.ForThisThread();
        var game = Start();
        Assert.Equal(1f, game.Engine.Audio.MusicVolume);
        // One copy is the junk from the first start, the other is this file; the second must not
        // replace the first.
        Assert.Equal(2, Aside.Length);
        Assert.Contains(log.Errors, l => l.Contains("is broken (over 65536 bytes)"));
    }

    /// <summary>Values of the wrong kind go back to their defaults; the others stay; the file as it was is kept aside.</summary>
    [Fact]
    public void BadValuesFallBackOneByOneAndTheGoodOnesStay()
    {
        // Good values are mixed in among the bad: effectsVolume, frameCap and invertLook have to
        // come through. The last key holds a JSON newline escape, which becomes a real line break
        // once parsed.
        const string text = "{\"musicVolume\": \"loud\", \"effectsVolume\": 25, \"vsync\": 1, \"fullscreen\": null, \"frameCap\": 60,"
            + " \"invertLook\": true, \"cameraShake\": \"off\", \"lookSensitivity\": [2], \"renderScale\": {}, \"shadows\": \"off\", \"muzzleLight\": 0, \"theme\\nERROR: forged\": \"dark\"}";
        File.WriteAllText(OptionsPath, text);
        using var log = MemoryLog.ForThisThread();
        var game = Start();
        var d = game.Engine.Display;
        Assert.Equal((1f, 0.25f), (game.Engine.Audio.MusicVolume, game.Engine.Audio.EffectsVolume));
        Assert.Equal((true, false, 60, 1f, true, true), (d.VSync, d.Fullscreen, d.FrameCap, d.RenderScale, d.Shadows, d.PointLights));
        Assert.Equal((1f, true), (PlayerController.LookScale, PlayerController.LookInverted));
        Assert.True(ThirdPersonCamera.ShakeEnabled);

        Assert.Equal(text, File.ReadAllText(Assert.Single(Aside)));
        var errors = log.Errors;
        Assert.Contains(errors, l => l.EndsWith(": \"musicVolume\" is not a number; using 100", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.EndsWith(": \"vsync\" is not true or false; using true", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.EndsWith(": \"fullscreen\" is not true or false; using false", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.EndsWith(": \"lookSensitivity\" is not a number; using 1", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.EndsWith(": \"cameraShake\" is not true or false; using true", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.EndsWith(": \"renderScale\" is not a number; using 100", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.EndsWith(": \"shadows\" is not true or false; using true", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.EndsWith(": \"muzzleLight\" is not true or false; using true", StringComparison.Ordinal));
        // The key must be logged with its line break escaped. Written raw, the rest of it would
        // begin a new line that reads like an error of its own, which the next check rules out as
        // well.
        Assert.Contains(errors, l => l.Contains("\"theme\\nERROR: forged\" is not an option; dropped"));
        Assert.DoesNotContain(errors, l => l.Contains('\n'));
        Assert.Contains(errors, l => l.Contains("had values the game cannot use; kept as options.json.corrupt-"));

        // The cleaned file replaces it, good values and all.
        string written = File.ReadAllText(OptionsPath);
        Assert.Contains("\"musicVolume\": 100", written);
        Assert.Contains("\"effectsVolume\": 25", written);
        Assert.Contains("\"frameCap\": 60", written);
        Assert.Contains("\"invertLook\": true", written);
        Assert.Contains("\"cameraShake\": true", written);
        Assert.DoesNotContain("theme", written);
    }

    /// <summary>Numbers past their range are brought to its nearest end, however far past.</summary>
    [Theory]
    [InlineData("musicVolume", "1e400", 100)]
    [InlineData("musicVolume", "-5", 0)]
    [InlineData("effectsVolume", "99999999999999999999", 100)]
    [InlineData("renderScale", "-99999999999", 50)]
    [InlineData("renderScale", "10", 50)]
    [InlineData("frameCap", "99999", 500)]
    [InlineData("frameCap", "5", 15)]
    [InlineData("frameCap", "-1", 0)]
    [InlineData("frameCap", "59.6", 60)]
    [InlineData("lookSensitivity", "1e308", 3)]
    [InlineData("lookSensitivity", "0", 0.25)]
    public void NumbersOutOfRangeAreClamped(string key, string value, double expected)
    {
        // The number is pasted in as text, so 1e400, which no double can hold, reaches the reader
        // just as a player could have typed it.
        File.WriteAllText(OptionsPath, "{\"" + key + "\": " + value + "}");
        var game = Start();
        var d = game.Engine.Display;
        // Volumes and render scale are fractions in play and percentages in the file, so they are
        // multiplied by 100 to compare. A frame cap of 0 is valid apart from the 15 to 500 range:
        // -1 goes to 0, while 5 goes up to 15.
        double got = key switch
        {
            "musicVolume" => game.Engine.Audio.MusicVolume * 100,
            "effectsVolume" => game.Engine.Audio.EffectsVolume * 100,
            "renderScale" => d.RenderScale * 100,
            "frameCap" => d.FrameCap,
            _ => PlayerController.LookScale,
        };
        // Compared to three decimals, because a float fraction times 100 need not come out exact.
        Assert.Equal(expected, got, 3);
        // Any correction keeps the old file aside, even the rounding of 59.6 to 60.
        Assert.Single(Aside);
    }

    [Fact]
    public void BindingsAreCheckedOneByOne()
    {
        // Three entries are good: forward, pause and sprint, whose lower-case rightshift is
        // accepted and shown as Shift. Forward and medkit both ask for I, to test a clash within
        // the file.
        const string text = "{\"bindings\": {\"fire\": \"F11\", \"forward\": \"I\", \"back\": 5, \"left\": \"MouseRight\","
            + " \"jump\": \"Space\", \"sprint\": \"rightshift\", \"power\": \"Up\", \"medkit\": \"I\", \"pause\": \"P\"}}";
        File.WriteAllText(OptionsPath, text);
        using var log = MemoryLog.ForThisThread();
        Start();
        var keys = PlayerController.Bindings;
        Assert.Equal(["I", "S", "A", "D", "Shift", "Left mouse", "H", "Q", "P"], KeyBindings.Actions.Select(a => keys[a].Name).ToArray());
        var errors = log.Errors;
        Assert.Contains(errors, l => l.EndsWith("\"bindings.fire\": F11 is kept for fullscreen; using MouseLeft", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.EndsWith("\"bindings.back\" is not a key name; using S", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.EndsWith("\"bindings.left\": only fire takes a mouse button; using A", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.EndsWith("\"bindings.jump\" is not an action; dropped", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.EndsWith("\"bindings.power\": Up is kept for moving and the menus; using Q", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.EndsWith("\"bindings.medkit\": I is bound to another action; using H", StringComparison.Ordinal));
        Assert.Single(Aside);
    }

    [Fact]
    public void AWriteThatFailsIsTriedAgainAndNothingIsLost()
    {
        var game = Start();
        // A directory where the file goes: every write fails until it is gone.
        Directory.CreateDirectory(OptionsPath);
        using var log = MemoryLog.ForThisThread();
        game.Engine.Audio.EffectsVolume = 0.7f;
        game.Frames(30);
        // Thirty frames pass with the write failing, yet just one line is logged, so the failure
        // is not reported again on each frame.
        Assert.Single(log.Errors, l => l.StartsWith("options: cannot write " + OptionsPath, StringComparison.Ordinal));
        // The change must stay marked as unsaved, or nothing would be left to write once the path
        // is free.
        Assert.True(game.Options.IsDirty);
        Directory.Delete(OptionsPath);
        // Runs just past the retry delay, so the next attempt falls inside this stretch.
        game.Run(OptionsFile.RetryDelay + 0.1);
        Assert.Contains("\"effectsVolume\": 70", File.ReadAllText(OptionsPath));
        Assert.True(log.Contains("options: " + OptionsPath + " written again"));
    }

    [Fact]
    public void TheProgressStoreNeverHoldsAnOption()
    {
        var game = Start();
        // Three options and one progress value change before the same two frames, so both files
        // are saved side by side and a mix-up would show.
        game.Engine.Display.FrameCap = 30;
        game.Engine.Audio.EffectsVolume = 0.2f;
        PlayerController.Bindings.TryBind(PlayerAction.Fire, InputBinding.Of(Key.F));
        game.Engine.Settings.SetInt(StoredKeys.TotalScore, 90);
        game.Frames(2);
        var stored = Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(folder.FullName, "settings.json")));
        // The full text is compared, so any option that slipped into the progress store would fail
        // this, whatever its key.
        Assert.Equal("{\"TotalScore\": 90}", stored);
        Assert.Contains("\"frameCap\": 30", File.ReadAllText(OptionsPath));
    }
}
