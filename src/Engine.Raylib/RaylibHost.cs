using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Engine.Raylib;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The window's caption: the game's name.</summary>
    public string Title { get; init; } = "";
    public bool Fullscreen { get; init; }
    public bool Msaa { get; init; } = true;
    /// <summary>
    /// Off lets benches measure how fast frames can go: no vsync and no frame cap, whatever the
    /// engine's display settings say. On, those settings decide.
    /// </summary>
    public bool VSync { get; init; } = true;
    /// <summary>Size, place and fullscreen from the last run; kept up to date and written while the window is open.</summary>
    public WindowFile? Memory { get; init; }
    /// <summary>PNG pictures of the window's icon, one per size; the system takes the one that fits.</summary>
    public IReadOnlyList<string> IconFiles { get; init; } = Array.Empty<string>();
}

/// <summary>What of the engine's display settings the window opens with.</summary>
public readonly record struct DisplayChoice(bool Fullscreen, bool VSync, int FrameCap)
{
    public static DisplayChoice Of(DisplaySettings display) => new(display.Fullscreen, display.VSync, display.FrameCap);
}

/// <summary>Work the host does every frame beside drawing: sound, screen-space tools.</summary>
public interface IFrameService : IDisposable
{
    void Update(GameEngine engine);
}

/// <summary>Opens the window and runs the engine in it until the player closes it or the game quits.</summary>
public sealed class RaylibHost : IDisposable
{
    GameEngine engine;
    readonly RaylibPlatform platform = new();
    readonly RaylibInput input;
    bool open, attached;
    double lastMemorySave;

    /// <summary>The window library's own log: its warnings and errors reach the console, its chatter does not.</summary>
    internal const TraceLogLevel TraceLevel = TraceLogLevel.Warning;

    /// <summary>Seconds between writes of a changed window file while the window is open.</summary>
    public const double MemorySaveInterval = 1.0;

    public RaylibHost(GameEngine engine, WindowOptions options)
        : this(options)
    {
        this.engine = engine;
    }

    /// <summary>A host whose engine comes later, with <see cref="Attach(GameEngine)"/>: the window can open while it is made.</summary>
    public RaylibHost(WindowOptions options)
    {
        engine = null!;
        Options = options;
        input = new RaylibInput(platform);
    }

    public WindowOptions Options { get; }

    public TextureCache Textures { get; } = new();

    /// <summary>Drawn in order every frame: world, UI, overlays.</summary>
    public List<IDrawPass> Passes { get; } = new();

    public List<IFrameService> Services { get; } = new();

    /// <summary>Keeps nothing unless a bench puts a store with room in its place.</summary>
    public FrameStats Stats { get; set; } = new(0);

    /// <summary>The OpenGL renderer's name, once the window is open.</summary>
    public string Renderer { get; private set; } = "";

    /// <summary>Background colour under everything.</summary>
    public Color ClearColor { get; set; } = new(18, 20, 26, 255);

    /// <summary>Milliseconds from the start of <see cref="Open"/> to the first drawn frame.</summary>
    public double FirstFrameMs { get; private set; }

    /// <summary>Draw calls and triangles the passes that count them sent in the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    public int LastTriangles { get; private set; }

    /// <summary>Milliseconds since the first frame was drawn.</summary>
    public double SinceFirstFrameMs => firstFrameClock.Elapsed.TotalMilliseconds;

    readonly Stopwatch firstFrameClock = new();

    readonly Stopwatch startClock = new();

    /// <summary>
    /// Loads the window library on a worker, so that opening the window finds it loaded. A
    /// library that cannot be loaded shows when the window opens, as it would without this.
    /// </summary>
    public static void LoadLibraryAhead() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try
        {
            RL.IsWindowReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Said by the window's opening, on the game's thread.
        }
    });

    /// <summary>
    /// Why no window can open here, or null. On Linux without DISPLAY or WAYLAND_DISPLAY the
    /// window library crashes the process instead of failing, so this is asked first.
    /// </summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display found (DISPLAY and WAYLAND_DISPLAY are not set)";
        return LocalXServerAnswers(display) ? null : "no display found (nothing answers on DISPLAY " + display + ")";
    }

    /// <summary>
    /// A local display (":0", ":1.0", "unix:2") is a socket of the X server: one that nobody
    /// listens on would crash the window library too. Remote displays are left to it.
    /// </summary>
    static bool LocalXServerAnswers(string display)
    {
        string rest = display.StartsWith("unix:", StringComparison.Ordinal) ? display[4..] : display;
        if (rest.Length < 2 || rest[0] != ':') return true;
        int end = 1;
        while (end < rest.Length && char.IsAsciiDigit(rest[end])) end++;
        if (end == 1) return true;
        string socket = "/tmp/.X11-unix/X" + rest[1..end];
        // Linux servers also listen in the abstract namespace, which a private /tmp cannot hide.
        return TryConnect("\0" + socket) || TryConnect(socket);
    }

    static bool TryConnect(string path)
    {
        if (UnixSocket.Answers(path) is bool answered) return answered;
        try
        {
            using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            s.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Adds what the window's first frame runs, in the order it runs it: the host's own
    /// opening and loop, its input and platform, the UI's drawing and fonts, then the world's.
    /// </summary>
    public static CodeWarmer AddFirstFrame(CodeWarmer warmer)
    {
        ArgumentNullException.ThrowIfNull(warmer);
        warmer.Add(typeof(RaylibHost)).Add(typeof(GlInfo)).Add(typeof(RaylibPlatform)).Add(typeof(RaylibInput));
        UiRenderer.AddTypes(warmer);
        return warmer.Add(typeof(UiFonts)).Add(typeof(TextureCache)).Add(typeof(BatchCounter)).Add(typeof(AudioDevice))
            .Add(typeof(WorldRenderer)).Add(typeof(PrimitiveMeshes));
    }

    /// <summary>Opens the window with the engine's display settings and puts the engine in it.</summary>
    public void Open()
    {
        OpenWindow(DisplayChoice.Of(engine.Display));
        Attach();
    }

    /// <summary>
    /// Opens the window alone, with display settings read beforehand: the engine is not touched,
    /// so another thread may hold it meanwhile (see <see cref="EngineHandOver"/>). The window's
    /// log lines wait for <see cref="Attach()"/>, to stand after whatever that thread logs, as
    /// they would had the window opened after it. Attach follows, also when this throws.
    /// </summary>
    public void OpenWindow(DisplayChoice display) => OpenWindow(() => display);

    /// <summary>
    /// As above, the display settings asked for once the window exists: another thread may still
    /// be reading them from the player's options while the window system starts.
    /// </summary>
    public void OpenWindow(Func<DisplayChoice> displayChoice)
    {
        ArgumentNullException.ThrowIfNull(displayChoice);
        startClock.Restart();
        heldLog = new List<(LogLevel, string)>();
        if (MissingDisplay() is string why) throw new WindowUnavailableException(why);
        try
        {
            RL.SetTraceLogLevel(TraceLevel);
        }
        catch (DllNotFoundException e)
        {
            // The first call into the window library is where a missing one shows.
            throw new WindowUnavailableException("the window library " + Raylib_cs.Raylib.NativeLibName + " could not be loaded: "
                + LoaderReason(e.Message), e);
        }
        // Before the driver's first frame: its per-frame blocks stay with the process (see NativeHeap).
        NativeHeap.KeepFramesMemory();
        // Vsync is set once the window is there, as a change of the option while playing sets it.
        var flags = ConfigFlags.ResizableWindow;
        // Multisampling on a software renderer halves the frame rate for little gain, and raylib
        // cannot drop it once asked for, so decide before the window opens.
        var files = Options.IconFiles;
        var icons = files.Count == 0 || OperatingSystem.IsMacOS() ? null : Task.Run(() => ReadIcons(files));
        bool msaa = Options.Msaa && !GlInfo.LikelySoftware();
        var memory = Options.Memory;
        // The monitor and the driver can only be asked once a window exists, and a saved size
        // they cannot take crashes the window system. So a remembered window opens hidden at a
        // size any monitor takes and grows to its own once both are known.
        if (memory != null) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        int width = memory?.OpeningWidth ?? Options.Width, height = memory?.OpeningHeight ?? Options.Height;
        RL.InitWindow(width, height, Options.Title);
        if (!RL.IsWindowReady() && msaa)
        {
            // Some X servers (Xvfb among them) have no multisampled framebuffer config.
            Note(LogLevel.Info, "window: no multisampling here, opening without it");
            msaa = false;
            RL.InitWindow(width, height, Options.Title);
        }
        if (!RL.IsWindowReady()) throw new WindowUnavailableException("the window could not be opened");
        var display = displayChoice();
        bool vsync = Options.VSync && display.VSync;
        if (vsync) RL.SetWindowState(ConfigFlags.VSyncHint);
        Renderer = GlInfo.Renderer();
        Note(LogLevel.Info, "window: " + (Renderer.Length > 0 ? Renderer : "renderer unknown") + (msaa ? ", multisampled" : ""));
        open = true;
        SetIcon(icons);
        RL.SetWindowMinSize(640, 360);
        RL.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (pause), not to closing
        if (memory != null)
        {
            Restore(memory);
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        if (Options.Fullscreen || display.Fullscreen) platform.Fullscreen = true;
        // F11 comes through the engine's input (the engine's FullscreenKey), so a script's press counts as a player's.
        shownFullscreen = IsFullscreen;
        shownVSync = vsync;
        shownFrameCap = Options.VSync ? display.FrameCap : 0;
        RL.SetTargetFPS(shownFrameCap);
    }

    /// <summary>
    /// Puts the engine in the opened window: its input, its platform, and the fullscreen state
    /// the window really has. Writes the window's held log lines first.
    /// </summary>
    public void Attach()
    {
        FlushLog();
        if (!open || attached || engine == null) return;
        attached = true;
        engine.Display.Fullscreen = shownFullscreen;
        engine.Platform = platform;
        engine.InputSource = input;
    }

    /// <summary>As above, for a host made without its engine, which it runs from now on.</summary>
    public void Attach(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (this.engine != null && !ReferenceEquals(this.engine, engine)) throw new InvalidOperationException("the host already runs another engine");
        this.engine = engine;
        Attach();
    }

    // Lines the window has to say while another thread may be logging the engine's.
    List<(LogLevel Level, string Line)>? heldLog;

    void Note(LogLevel level, string line)
    {
        if (heldLog != null) heldLog.Add((level, line));
        else Log.Write(level, line);
    }

    void FlushLog()
    {
        var lines = heldLog;
        heldLog = null;
        if (lines == null) return;
        foreach (var (level, line) in lines) Log.Write(level, line);
    }

    /// <summary>
    /// Runs frames until the window closes or the game quits, or for maxFrames frames when
    /// that is above 0. A screenshot path saves the last frame as PNG. Returns frames run.
    /// </summary>
    public int Run(int maxFrames = 0, string? screenshotPath = null)
    {
        if (engine == null) throw new InvalidOperationException("the host has no engine to run");
        if (!open) Open();
        else Attach();
        int frames = 0;
        var clock = new Stopwatch();
        var frameClock = Stopwatch.StartNew();
        double lastFrameMs = 0;
        while (!RL.WindowShouldClose() && !engine.QuitRequested && !platform.QuitAsked)
        {
            // Allocation counts the whole frame, the window's upkeep and drawing included; so does what spawned in it.
            long spawns = engine.Spawns;
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            FollowDisplay();
            Remember(frameClock.Elapsed.TotalSeconds);
            engine.ScreenWidth = Math.Max(1, RL.GetScreenWidth());
            engine.ScreenHeight = Math.Max(1, RL.GetScreenHeight());

            clock.Restart();
            float dt = frames == 0 ? 1f / 60f : RL.GetFrameTime();
            engine.RunFrame(dt);
            foreach (var s in Services) s.Update(engine);
            double updateMs = clock.Elapsed.TotalMilliseconds;

            clock.Restart();
            RL.BeginDrawing();
            RL.ClearBackground(ClearColor);
            int w = engine.ScreenWidth, h = engine.ScreenHeight;
            int drawCalls = 0, triangles = 0;
            foreach (var pass in Passes)
            {
                pass.Draw(engine, w, h);
                if (pass is IDrawCounts counts)
                {
                    drawCalls += counts.DrawCalls;
                    triangles += counts.Triangles;
                }
            }
            bool last = maxFrames > 0 && frames + 1 >= maxFrames;
            if (last && screenshotPath != null) SaveScreenshot(screenshotPath);
            RL.EndDrawing();
            Textures.EndFrame();
            double drawMs = clock.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            LastDrawCalls = drawCalls;
            LastTriangles = triangles;

            double now = frameClock.Elapsed.TotalMilliseconds;
            if (frames == 0 && !firstFrameClock.IsRunning)
            {
                FirstFrameMs = startClock.Elapsed.TotalMilliseconds;
                firstFrameClock.Restart();
                // From the window's opening; a host that knows an earlier start puts its own figure here.
                if (Stats.FirstFrameMs == 0) Stats.FirstFrameMs = FirstFrameMs;
            }
            Stats.Add(updateMs, drawMs, frames == 0 ? updateMs + drawMs : now - lastFrameMs, allocated, drawCalls, triangles,
                steadyFrame: engine.Spawns == spawns);
            lastFrameMs = now;
            frames++;
            if (last) break;
        }
        return frames;
    }

    /// <summary>Bigger than any icon picture; such a file is not read.</summary>
    const long MaxIconBytes = 1 << 20;

    /// <summary>
    /// Reads the icon's PNG files into RGBA pictures (no window needed, so on a worker while
    /// the window opens); the files that cannot be read are named, to be logged.
    /// </summary>
    static (List<Image> Images, List<string> Unread) ReadIcons(IReadOnlyList<string> files)
    {
        var images = new List<Image>(files.Count);
        var unread = new List<string>();
        foreach (var file in files)
        {
            byte[] bytes;
            try
            {
                bytes = new FileInfo(file).Length <= MaxIconBytes ? File.ReadAllBytes(file) : [];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                bytes = [];
            }
            var image = bytes.Length > 0 ? RL.LoadImageFromMemory(".png", bytes) : default;
            if (!RL.IsImageValid(image) || image.Width > 1024 || image.Height > 1024)
            {
                if (RL.IsImageValid(image)) RL.UnloadImage(image);
                unread.Add(file);
                continue;
            }
            // The window system takes 32-bit RGBA only.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        return (images, unread);
    }

    /// <summary>
    /// Gives the window its icon from the PNG files that could be read; the others are skipped
    /// and logged. A macOS window has none of its own: the dock shows the application's.
    /// </summary>
    unsafe void SetIcon(Task<(List<Image> Images, List<string> Unread)>? reading)
    {
        if (reading == null) return;
        var (images, unread) = reading.GetAwaiter().GetResult();
        try
        {
            foreach (var file in unread) Note(LogLevel.Info, "window: no icon in " + file);
            if (images.Count == 0) return;
            var all = images.ToArray();
            fixed (Image* first = all) RL.SetWindowIcons(first, all.Length);
        }
        finally
        {
            foreach (var image in images) RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// The loader lists every place it tried; the attempt at the game's own copy says what
    /// went wrong with it (absent, or a library it needs absent). Else the message's first line.
    /// </summary>
    internal static string LoaderReason(string message)
    {
        var lines = message.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        foreach (var line in lines)
            if (line.Contains("runtimes", StringComparison.Ordinal) && line.Contains("lib" + Raylib_cs.Raylib.NativeLibName + ".", StringComparison.Ordinal))
                return line;
        return lines.Length > 0 ? lines[0] : message;
    }

    bool IsFullscreen => platform.Fullscreen;

    // What the window was last set to, to tell the player's change on the window (F11) from the game's.
    bool shownFullscreen;
    bool shownVSync;
    int shownFrameCap;

    bool WantsVSync => Options.VSync && engine.Display.VSync;

    int FrameCap => Options.VSync ? engine.Display.FrameCap : 0;

    /// <summary>
    /// Keeps the window and the engine's display settings one: a window the player toggled
    /// (F11) writes its state into the settings; a setting the game changed is put on the window.
    /// </summary>
    void FollowDisplay()
    {
        var display = engine.Display;
        bool fullscreen = IsFullscreen;
        if (fullscreen != shownFullscreen)
        {
            shownFullscreen = fullscreen;
            display.Fullscreen = fullscreen;
        }
        else if (display.Fullscreen != fullscreen)
        {
            platform.Fullscreen = display.Fullscreen;
            shownFullscreen = IsFullscreen;
            // A window system that refuses leaves the setting as the window really is.
            display.Fullscreen = shownFullscreen;
        }
        bool vsync = WantsVSync;
        if (vsync != shownVSync)
        {
            shownVSync = vsync;
            if (vsync) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int cap = FrameCap;
        if (cap != shownFrameCap)
        {
            shownFrameCap = cap;
            RL.SetTargetFPS(cap);
        }
    }

    /// <summary>
    /// Puts the window back where the last run left it, kept on the monitor it opened on and
    /// within what the driver draws.
    /// </summary>
    void Restore(WindowFile memory)
    {
        int monitor = RL.GetCurrentMonitor();
        var at = RL.GetMonitorPosition(monitor);
        var (driverWidth, driverHeight) = GlInfo.MaxViewport();
        memory.ClampTo((int)at.X, (int)at.Y, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor), driverWidth, driverHeight);
        bool resized = RL.GetScreenWidth() != memory.Width || RL.GetScreenHeight() != memory.Height;
        if (resized) RL.SetWindowSize(memory.Width, memory.Height);
        if (memory.X is int x && memory.Y is int y) RL.SetWindowPosition(x, y);
        else if (resized)
        {
            // Never placed: centred as the system would have, for the size it ends up with.
            RL.SetWindowPosition((int)at.X + (RL.GetMonitorWidth(monitor) - memory.Width) / 2,
                (int)at.Y + (RL.GetMonitorHeight(monitor) - memory.Height) / 2);
        }
        if (memory.Fullscreen) RL.ToggleBorderlessWindowed();
        Note(LogLevel.Info, "window: " + memory.Width + "x" + memory.Height + (memory.Fullscreen ? ", fullscreen" : ""));
    }

    /// <summary>Notes the window's state; a change is written at most once a second, and at the end.</summary>
    void Remember(double now)
    {
        var memory = Options.Memory;
        if (memory == null) return;
        bool fullscreen = IsFullscreen;
        memory.Fullscreen = fullscreen;
        // The size and place to come back to are the windowed ones.
        if (!fullscreen && !RL.IsWindowMinimized() && !RL.IsWindowMaximized())
        {
            memory.Width = RL.GetScreenWidth();
            memory.Height = RL.GetScreenHeight();
            var at = RL.GetWindowPosition();
            memory.X = (int)at.X;
            memory.Y = (int)at.Y;
        }
        if (memory.IsDirty && now - lastMemorySave >= MemorySaveInterval)
        {
            lastMemorySave = now;
            memory.Save();
        }
    }

    /// <summary>Saves what is drawn so far this frame as a PNG.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "an operation of the open window")]
    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive(); // what is batched but not yet drawn belongs in the picture
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full)) Log.Error("screenshot: could not write " + full);
            else Log.Info("screenshot: " + full);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var s in Services) s.Dispose();
        Services.Clear();
        if (open)
        {
            Options.Memory?.Save();
            Textures.Dispose();
            RL.CloseWindow();
            open = false;
            attached = false;
        }
    }
}
