using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Blastline.AdNetwork;
using Blastline.Engine;
using Blastline.Engine.Raylib;
using Blastline.Kit;
using Blastline.Menus;
using Blastline.Window;

namespace Blastline;

/// <summary>Puts the game together for a run: data folder, log, store, build list, host.</summary>
public static class GameRunner
{
    /// <summary>Frames a screenshot run lasts when no frame count is given (two seconds).</summary>
    public const int ScreenshotFrames = 120;

    /// <summary>The game's name: its data folder, lock file and window caption.</summary>
    public const string AppName = "Blastline";

    public static int Run(LaunchOptions options)
    {
        Script? script = null;
        if (options.Script != null && !ScriptedPlay.TryLoad(options.Script, out script, out string? scriptError))
        {
            Console.Error.WriteLine(scriptError);
            return 2;
        }
        var startClock = Stopwatch.StartNew();
        // What the window's first frame runs is compiled on a thread of its own meanwhile, so
        // the frame does not wait for the compiler. The window's thread meets each method first
        // only once the window is open, by when the warmer has been at it for a while.
        if (!options.Headless && CodeWarmer.Useful)
            GameWindow.AddFirstFrame(RaylibHost.AddFirstFrame(new CodeWarmer()).AddEngineFrame()).Start();
        // Without a display the window library takes the process down, so ask before anything starts.
        if (!options.Headless && RaylibHost.MissingDisplay() is string noDisplay)
        {
            Console.Error.WriteLine("Blastline: " + noDisplay + "; to play without a window, run with --headless");
            return 1;
        }
        // The ads and the first scene want the game's settings file, the window its library:
        // both are read on workers meanwhile.
        GameConfig.StartReading();
        if (!options.Headless) RaylibHost.LoadLibraryAhead();
        string dataDir = options.DataDir ?? DataPaths.Default(AppName);
        // A second game on the same folder would overwrite the first's progress and log: it stops
        // before it opens either.
        if (!DataFolderLock.TryTake(dataDir, AppName, out var folderLock))
        {
            Console.Error.WriteLine("Blastline: the game already runs with the data folder " + Path.GetFullPath(dataDir));
            return 1;
        }
        Log.OpenFile(dataDir);
        // What a player's report needs first: which game, which build, where its files are.
        Log.Info(GameVersion.Line + " (" + RuntimeInformation.RuntimeIdentifier + ", .NET " + Environment.Version + ")");
        Log.Info("Data folder: " + Path.GetFullPath(dataDir));
        try
        {
            return LastResort.Guard(() => Play(options, script, dataDir, startClock));
        }
        finally
        {
            Log.CloseFile();
            folderLock.Dispose();
        }
    }

    static int Play(LaunchOptions options, Script? script, string dataDir, Stopwatch startClock)
    {
        GameEngine? engine = null;
        OptionsFile? playerOptions = null;
        try
        {
            // The window's own memory (size, place), apart from the game's store.
            var window = WindowFile.Load(dataDir);
            int firstScene = -1;
            AutoplayBot? bot = null;
            ScriptRunner? runner = null;
            // The window's fonts, and the size its first frame will have, for the scene's texts to ask theirs of ahead.
            UiFonts? fonts = null;
            int expectedWidth = window.Width, expectedHeight = window.Height;
            GameEngine Make()
            {
                var made = CreateEngine(options, dataDir, out firstScene, out playerOptions);
                return made;
            }
            // The engine's side of the start: ads, the bot, the first scene, the script.
            void Prepare(GameEngine game)
            {
                AttachAds(game, options);
                bot = options.Autoplay ? AutoplayBot.Attach(game) : null;
                if (firstScene < 0) return;
                game.LoadSceneNow(game.Catalog.NameAt(firstScene));
                if (fonts != null)
                {
                    GameWindow.PrefetchFonts(game, fonts, expectedWidth, expectedHeight);
                    // Made here rather than in the first frame, on the game's thread: the web
                    // client the catalogue is fetched with, and the list of keys the window reads.
                    RuntimeHelpers.RunClassConstructor(typeof(WebRequest).TypeHandle);
                    RuntimeHelpers.RunClassConstructor(typeof(RaylibInput).TypeHandle);
                }
                runner = script == null ? null
                    : ScriptedPlay.Attach(game, script, options.Headless ? ScriptClock.Simulated : ScriptClock.Real, bot);
            }

            // Timings are kept only when asked for; a long run would otherwise gather them for good.
            var stats = options.Bench ? new FrameStats() : new FrameStats(0);
            bool sceneKnown = options.Scene == null || BuildList.Create().IndexOf(options.Scene) >= 0;
            if (options.Headless || !sceneKnown)
            {
                engine = Make();
                Prepare(engine);
                if (firstScene < 0)
                {
                    Console.Error.WriteLine("Blastline: no scene named " + options.Scene + "; scenes: " + string.Join(", ", engine.Catalog.Names));
                    Console.Error.WriteLine(CommandLine.Usage);
                    return 2;
                }
                var host = new HeadlessHost(engine) { Stats = stats };
                host.Run(options.Frames);
            }
            else
            {
                using var host = new RaylibHost(new WindowOptions { Title = AppName, VSync = !options.Bench, Memory = window, IconFiles = GameIcon.Files }) { Stats = stats };
                // Opening the window takes as long as making the engine and building the first
                // scene, and neither needs the other: those are done on a thread of their own
                // meanwhile, and the engine comes back whole before the window takes it. The
                // window asks for the player's display options once it exists.
                fonts = new UiFonts();
                var displayChosen = new TaskCompletionSource<DisplayChoice>(TaskCreationOptions.RunContinuationsAsynchronously);
                var building = EngineHandOver.Start(() =>
                {
                    try
                    {
                        var made = Make();
                        displayChosen.SetResult(DisplayChoice.Of(made.Display));
                        return made;
                    }
                    finally
                    {
                        displayChosen.TrySetCanceled();
                    }
                }, () => Prepare(GameEngine.Required));
                try
                {
                    host.OpenWindow(() =>
                    {
                        var display = displayChosen.Task.GetAwaiter().GetResult();
                        // Whether it opens fullscreen is the player's option.
                        window.Fullscreen = display.Fullscreen;
                        return display;
                    });
                }
                finally
                {
                    try
                    {
                        building.Finish();
                    }
                    finally
                    {
                        engine = building.Engine;
                        if (engine != null) host.Attach(engine);
                        else host.Attach();
                    }
                }
                engine = building.Engine!;
                GameWindow.AddPasses(host, fonts);
                if (runner != null) ScriptedPlay.AddScreenshots(host, runner);
                int frames = options.Frames > 0 ? options.Frames : options.Screenshot != null ? ScreenshotFrames : 0;
                host.Run(frames, options.Screenshot);
                if (options.Bench && stats.Frames > 0)
                {
                    // From the game's start, not the window's: what a player waits. The wall-clock
                    // moment too, so a launcher's clock can count the runtime's own start, which no
                    // clock in here sees.
                    var inv = System.Globalization.CultureInfo.InvariantCulture;
                    double sinceFirst = host.SinceFirstFrameMs;
                    stats.FirstFrameMs = startClock.Elapsed.TotalMilliseconds - sinceFirst;
                    double at = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds - sinceFirst;
                    Console.WriteLine("bench first_frame_ms=" + stats.FirstFrameMs.ToString("0", inv)
                        + " first_frame_unix_ms=" + at.ToString("0.0", inv));
                }
            }
            runner?.Abort("the run ended before the script did");
            engine.Settings.Save();
            playerOptions!.Save();
            if (options.Bench) Console.WriteLine(stats.BenchLine());
            return runner == null || runner.Status == ScriptStatus.Finished ? 0 : 1;
        }
        finally
        {
            // Repeats of a failing component still waiting for their once-a-second line.
            engine?.ReportRepeatedFailures();
        }
    }

    /// <summary>Sets the mode number and text together, as the mode panel's buttons do.</summary>
    public static void ChooseMode(int mode)
    {
        switch (mode)
        {
            case 1:
                LevelManager.LevelManagerSceneNumber = 1;
                LevelManagerFunctions.SceneChecker = ModeTexts.Classic;
                break;
            case 2:
                LevelManager.LevelManagerSceneNumber = 2;
                LevelManagerFunctions.SceneChecker = ModeTexts.Zombie;
                break;
            case 3:
                LevelManager.LevelManagerSceneNumber = 3;
                LevelManagerFunctions.SceneChecker = ModeTexts.Free;
                break;
        }
    }

    /// <summary>Puts the demo ad network on the engine as the command line asks (off: none, nothing loads).</summary>
    public static DemoAdNetwork? AttachAds(GameEngine engine, LaunchOptions options)
    {
        var mode = options.EffectiveAds;
        if (mode == AdsMode.Off) return null;
        var adOptions = GameConfig.Current.AdNetwork;
        return DemoAdNetwork.Attach(engine, adOptions with
        {
            Seed = adOptions.Seed != 0 ? adOptions.Seed : options.Seed ?? 0,
            AutoDismiss = mode == AdsMode.Auto,
        });
    }

    /// <summary>The engine with the game's build list, store and start-up values; also used by tests.</summary>
    public static GameEngine CreateEngine(LaunchOptions options, string? dataDir, out int firstScene)
        => CreateEngine(options, dataDir, out firstScene, out _);

    /// <summary>As above, with the player's options read from the data folder (none: the defaults, kept in memory).</summary>
    public static GameEngine CreateEngine(LaunchOptions options, string? dataDir, out int firstScene, out OptionsFile playerOptions)
    {
        ClassWideValues.ResetAll();
        var engine = new GameEngine(BuildList.Create());
        if (dataDir != null) engine.Settings = SettingsStore.Open(dataDir);
        playerOptions = dataDir != null ? OptionsFile.Load(dataDir) : OptionsFile.InMemory();
        playerOptions.Attach(engine);
        if (options.Seed is int seed) GameRandom.Seed(seed);
        foreach (var (key, value) in options.Sets) engine.Settings.SetInt(key, value);
        ChooseMode(options.Mode);
        firstScene = options.Scene == null ? 0 : engine.Catalog.IndexOf(options.Scene);
        return engine;
    }
}
