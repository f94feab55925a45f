/*
 * Starts the built game with the dotnet host and checks its exit status, its console output and
 * the log in its data folder. Run and RunGame start a process, wait for it and return status and
 * both outputs, while Start leaves one running in the background for the test to end. Game
 * prepares the command line and environment for both routes. One test stays in this process and
 * calls LastResort.Guard directly, reading the result from a MemoryLog. Data folders lie under a
 * temporary root that Dispose removes.
 */
using System.Diagnostics;
using Blastline;
using Blastline.Engine;
using Blastline.Engine.Raylib;

namespace Blastline.Game.Tests;

/// <summary>The built game as its own process: how it starts, refuses to start, and fails.</summary>
public sealed class GameProcessTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("blastline-process-");

    public void Dispose()
    {
        try { root.Delete(recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Creating a folder that exists is harmless, so asking twice for the same name gives the same
    /// path.
    /// </summary>
    string Folder(string name) => Directory.CreateDirectory(Path.Combine(root.FullName, name)).FullName;

    [Fact]
    public void A_second_game_on_the_same_data_folder_stops_at_once_and_a_killed_one_leaves_no_lock()
    {
        string data = Folder("data");
        // Without --frames this run is not given a frame limit, so it still holds the folder when
        // the second game starts.
        using var first = Start("--headless", "--data-dir", data);
        try
        {
            string log = Path.Combine(data, "log.txt");
            // The log line shows that the first game is well past its start; launching the second
            // any earlier would leave open which of the two gets the folder.
            Assert.True(WaitFor(() => File.Exists(log) && ReadShared(log).Contains("Scene loaded: MainMenu")), "the first game did not start");
            // A snapshot, since the first game may go on writing. Later checks therefore ask
            // whether the log starts with this text, not whether it equals it.
            string firstLog = ReadShared(log);

            var second = Run(null, "--headless", "--frames", "5", "--data-dir", data);
            Assert.Equal(1, second.Exit);
            Assert.Equal("Blastline: the game already runs with the data folder " + data, second.Stderr.Trim());
            Assert.Equal("", second.Stdout);
            // The first game's log is neither cut short nor moved aside.
            Assert.StartsWith(firstLog, ReadShared(log));
            Assert.False(File.Exists(Path.Combine(data, "log.1.txt")));

            // A run on a folder of its own is not held up.
            Assert.Equal(0, Run(null, "--headless", "--frames", "5", "--data-dir", Folder("own")).Exit);

            first.Kill(); // SIGKILL: nothing of the game's own runs
            // Kill only asks for the end and returns, so without this wait the third run could
            // still find the folder in use.
            first.WaitForExit();

            var third = Run(null, "--headless", "--frames", "5", "--data-dir", data);
            Assert.True(third.Exit == 0, third.Stderr);
            // The killed run's log is kept beside the new one.
            Assert.StartsWith(firstLog, File.ReadAllText(Path.Combine(data, "log.1.txt")));
        }
        finally
        {
            // Reached with the game alive when a check above fails; disposing a Process releases
            // the handle but does not stop the program.
            if (!first.HasExited) first.Kill();
        }
    }

    [Fact]
    public void Without_a_display_the_window_is_not_tried_and_the_game_says_how_to_run_headless()
    {
        string data = Folder("data");
        // A null value makes Game remove the variable from the child's environment; the other
        // variables are inherited.
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

        var run = Run(noDisplay, "--frames", "5", "--data-dir", data);

        Assert.Equal(1, run.Exit);
        Assert.Equal("Blastline: no display found (DISPLAY and WAYLAND_DISPLAY are not set); to play without a window, run with --headless",
            run.Stderr.Trim());
        Assert.False(File.Exists(Path.Combine(data, "log.txt")), "nothing starts before the display is known");

        // Same folder and same missing display as above, so the switch alone turns status 1 into
        // 0.
        Assert.Equal(0, Run(noDisplay, "--headless", "--frames", "5", "--data-dir", data).Exit);
    }

    [Fact]
    public void A_display_nobody_answers_on_is_said_in_one_line_rather_than_crashing()
    {
        if (!OperatingSystem.IsLinux()) return; // local X sockets as Linux names them
        // A display number with no X server behind it, neither as a file nor in the abstract namespace.
        int n = FreeDisplayNumber();
        // WAYLAND_DISPLAY is removed so that a desktop session running the tests cannot offer
        // another display.
        var dead = new Dictionary<string, string?> { ["DISPLAY"] = ":" + n, ["WAYLAND_DISPLAY"] = null };

        var run = Run(dead, "--frames", "5", "--data-dir", Folder("data"));

        Assert.Equal(1, run.Exit);
        Assert.Equal("Blastline: no display found (nothing answers on DISPLAY :" + n + "); to play without a window, run with --headless", run.Stderr.Trim());
    }

    /// <summary>
    /// Tries 170 to 229 and takes the first number with neither a socket file nor an abstract
    /// listener; First throws if all sixty are taken.
    /// </summary>
    static int FreeDisplayNumber() => Enumerable.Range(170, 60).First(i => !File.Exists("/tmp/.X11-unix/X" + i) && !AbstractSocketListens("/tmp/.X11-unix/X" + i));

    /// <summary>
    /// On Linux a leading zero character puts a Unix socket name in the abstract namespace, which
    /// has no file to look for, so the only test is to connect. A refused connection means that
    /// nobody listens.
    /// </summary>
    static bool AbstractSocketListens(string path)
    {
        try
        {
            using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            s.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint("\0" + path));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    [Fact]
    public void A_missing_window_library_is_named_in_one_line_and_the_log()
    {
        if (!OperatingSystem.IsLinux()) return; // the library's file name below is Linux's
        // The game as built, but for the window library.
        string game = Folder("game");
        // EnumerateFiles does not go into subfolders, so the runtimes folder stays behind, and
        // with it the native library whose path the error must name.
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory))
            File.Copy(file, Path.Combine(game, Path.GetFileName(file)));
        string data = Folder("data");

        // Something answers on the display, so the missing library is what stops the window.
        int n = FreeDisplayNumber();
        using var display = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        display.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint("\0/tmp/.X11-unix/X" + n));
        // Listening is enough for a connection to succeed, because the kernel queues it; nothing
        // here accepts it or speaks the X protocol.
        display.Listen(4);

        var run = RunGame(Path.Combine(game, "Blastline.dll"), new Dictionary<string, string?> { ["DISPLAY"] = ":" + n }, "--frames", "5", "--data-dir", data);

        Assert.Equal(1, run.Exit);
        // Single also fails on a second line, so a stack trace printed beside the message would
        // break the test.
        string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("ERROR: the window library raylib could not be loaded: " + Path.Combine(game, "runtimes", "linux-x64", "native", "libraylib.so"), line);
        Assert.EndsWith("; to play without a window, run with --headless", line);
        // Log lines carry a time in front, hence the comparison by ending.
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "log.txt")), l => l.EndsWith(line));
    }

    [Fact]
    public void The_built_game_answers_version_and_a_typo_with_their_statuses()
    {
        var version = Run(null, "--version");
        Assert.Equal(0, version.Exit);
        Assert.Equal("Blastline 1.0.0", version.Stdout.Trim());
        Assert.Equal("", version.Stderr);

        // Help must win even when options that would start a game come before it.
        var help = Run(null, "--headless", "--frames", "5", "--help");
        Assert.Equal(0, help.Exit);
        Assert.StartsWith("usage: Blastline [options]", help.Stdout);
        Assert.Equal("", help.Stderr);

        // A mistake on the command line has status 2, apart from the 1 of a failed start, and its
        // usage text goes to the error output instead of the standard one.
        var typo = Run(null, "--frmes", "5");
        Assert.Equal(2, typo.Exit);
        Assert.Equal("", typo.Stdout);
        var lines = typo.Stderr.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal("Blastline: unknown option --frmes; did you mean --frames?", lines[0]);
        Assert.Equal("usage: Blastline [options]", lines[1]);
    }

    [Fact]
    public void The_log_opens_with_the_game_its_version_and_its_data_folder()
    {
        string data = Folder("data");
        // The joined form --frames=5 is used here, so this run also covers that spelling of the
        // option.
        var run = Run(null, "--headless", "--frames=5", "--data-dir", data);
        Assert.True(run.Exit == 0, run.Stderr);

        var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
        // Each line of the file starts with its time.
        Assert.Matches(@"^\S+Z Blastline 1\.0\.0 \(", log[0]);
        Assert.EndsWith(" Data folder: " + data, log[1]);
        // The console shows the same two opening lines as the log, but without the time.
        var console = run.Stdout.Split('\n');
        Assert.StartsWith("Blastline 1.0.0 (", console[0]);
        Assert.Equal("Data folder: " + data, console[1].TrimEnd('\r'));
    }

    [WindowFact]
    public void A_window_without_a_sound_card_says_so_in_the_games_own_line_alone()
    {
        string data = Folder("data");
        var run = Run(null, "--frames", "5", "--ads", "off", "--data-dir", data);
        Assert.True(run.Exit == 0, run.Stderr);

        // The sound library's complaints stay off the console, whether or not a device opened.
        Assert.DoesNotContain("ALSA lib", run.Stderr);
        Assert.DoesNotContain("WARNING: AUDIO", run.Stdout);
        var audio = run.Stdout.Split('\n').Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToList();
        // No line is right when a device opened, one when none did; which of the two applies
        // depends on the machine.
        Assert.True(audio.Count <= 1, "more than the game's own line about sound:\n" + string.Join("\n", audio));
        if (audio.Count == 1) Assert.Equal("audio: no sound device, the game runs silently", audio[0].TrimEnd('\r'));
    }

    [Fact]
    public void What_escapes_the_game_is_logged_in_a_few_lines_and_gives_status_1()
    {
        // Must exist before Guard runs, since the checks below read the errors it has collected.
        using var log = MemoryLog.ForThisThread();

        int exit = LastResort.Guard(() => Startup(throws: new InvalidOperationException("the floor gave way", new IOException("disk gone"))));

        Assert.Equal(1, exit);
        var lines = Assert.Single(log.Errors).Split('\n');
        Assert.Equal("ERROR: the game stopped on an unexpected error: System.InvalidOperationException: the floor gave way", lines[0]);
        Assert.StartsWith("    at Blastline.Game.Tests.GameProcessTests.Startup(", lines[1]);
        Assert.Contains("  caused by System.IO.IOException: disk gone", lines);
        // The least is three lines: the heading, one frame and the cause. The upper bound allows
        // each of the two exceptions TopFrames frames and two further lines.
        Assert.InRange(lines.Length, 3, 2 * (LastResort.TopFrames + 2));

        // Without clearing, the error from the first call would still be there and Single would
        // find two.
        log.Clear();
        // A window failure is expected to give its message and the headless hint in a single line,
        // with no type name or frames.
        Assert.Equal(1, LastResort.Guard(() => throw new WindowUnavailableException("the window could not be opened")));
        Assert.Equal("ERROR: the window could not be opened; to play without a window, run with --headless", Assert.Single(log.Errors));
        // A normal return value passes through Guard unchanged.
        Assert.Equal(7, LastResort.Guard(() => 7));
    }

    /// <summary>
    /// A named method instead of a throw in the lambda, because the test looks for this name in the
    /// first stack frame.
    /// </summary>
    static int Startup(Exception throws) => throw throws;

    /// <summary>
    /// Polls every 50 ms for up to 60 seconds and returns false instead of throwing, so the caller
    /// can word the failure.
    /// </summary>
    static bool WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    // The game writes its log with others allowed to read.
    static string ReadShared(string path)
    {
        // Sharing must permit writing because the running game has the file open for that; a
        // narrower share mode can make this open fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    static readonly string BuiltGame = typeof(GameRunner).Assembly.Location;

    static ProcessStartInfo Game(string game, IReadOnlyDictionary<string, string?>? env, string[] args)
    {
        // Arguments go through ArgumentList, which quotes each one itself, so data folders with
        // spaces arrive whole.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (key, value) in env)
            {
                if (value == null) psi.Environment.Remove(key);
                else psi.Environment[key] = value;
            }
        return psi;
    }

    static Process Start(params string[] args)
    {
        var p = Process.Start(Game(BuiltGame, null, args))!;
        // The output is thrown away but must be read: once a redirected pipe fills up, the game
        // would block on its next write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static (int Exit, string Stdout, string Stderr) Run(IReadOnlyDictionary<string, string?>? env, params string[] args)
        => RunGame(BuiltGame, env, args);

    static (int Exit, string Stdout, string Stderr) RunGame(string game, IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        using var p = Process.Start(Game(game, env, args))!;
        // Both streams are read at the same time and before the wait. Reading one to its end first
        // could deadlock with a game that is filling the other.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // After 90 seconds the whole process tree is killed, which closes the pipes and lets both
        // reads finish. The -1 and the "timed out" text then show up in the caller's assertion.
        if (!p.WaitForExit(90_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, stdout.Result, "timed out\n" + stderr.Result);
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
