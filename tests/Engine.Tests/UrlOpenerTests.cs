/*
 * Runs UrlOpener against a shell script found through PATH and checks which links reach it, in
 * what form, and that Open returns while the script is still running. The constructor writes the
 * script and puts its folder at the front of PATH. Tests and script then talk through files in
 * that folder: "runs" gains a line per start, "go" lets the script proceed, and "argv" holds its
 * arguments. A test must create "go" before it calls ReadArgv. PATH belongs to the whole process,
 * so Dispose puts the old value back.
 */
namespace Blastline.Engine.Tests;

/// <summary>
/// Catalogue links go to the desktop's opener: here a stand-in xdg-open first on PATH that
/// notes each start, waits for the test's go-ahead and then writes its arguments.
/// </summary>
public sealed class UrlOpenerTests : IDisposable
{
    /// <summary>
    /// The wait ends after 1500 rounds of 0.02 s, about 30 s, even if "go" never comes. A NUL after
    /// each argument keeps spaces and line breaks inside an argument intact, and the final mv makes
    /// "argv" appear only once it is complete.
    /// </summary>
    const string StandIn = """
        #!/bin/sh
        here=$(dirname "$0")
        echo $$ >> "$here/runs"
        i=0
        while [ ! -e "$here/go" ] && [ $i -lt 1500 ]; do sleep 0.02; i=$((i + 1)); done
        printf '%s\0' "$@" > "$here/argv.part"
        mv "$here/argv.part" "$here/argv"
        """;

    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("blastline-opener-");
    /// <summary>
    /// Read before the constructor body changes PATH, so Dispose can restore it.
    /// </summary>
    readonly string? path = Environment.GetEnvironmentVariable("PATH");

    public UrlOpenerTests()
    {
        string standIn = Path.Combine(dir.FullName, "xdg-open");
        // A carriage return from a CRLF source file would become part of the interpreter's name in
        // the "#!/bin/sh" line, and the script would not start.
        File.WriteAllText(standIn, StandIn.Replace("\r", "") + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(standIn, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Environment.SetEnvironmentVariable("PATH", dir.FullName + Path.PathSeparator + path);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", path);
        // Lets a script that is still waiting finish now instead of at its own limit.
        File.WriteAllText(Path.Combine(dir.FullName, "go"), "");
        try { dir.Delete(recursive: true); } catch (IOException) { }
    }

    string In(string file) => Path.Combine(dir.FullName, file);

    /// <summary>
    /// Attributes take only constants, so {dir} is filled in at run time. The expected column shows
    /// the escaping: space, double quote, braces, backtick and pipe become %20, %22, %7B, %7D, %60
    /// and %7C, while ' $ ( ) ; and &amp; stay as they are.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/it's \"quoted\"", "https://example.com/it's%20%22quoted%22")]
    [InlineData("https://example.com/?q=$(touch {dir}/made)", "https://example.com/?q=$(touch%20{dir}/made)")]
    [InlineData("https://example.com/x;touch$IFS{dir}/made;$(touch${IFS}{dir}/made)", "https://example.com/x;touch$IFS{dir}/made;$(touch$%7BIFS%7D{dir}/made)")]
    [InlineData("https://example.com/`touch {dir}/made`", "https://example.com/%60touch%20{dir}/made%60")]
    [InlineData("http://127.0.0.1:5180/store/apps/details?id=com.blastline.game", "http://127.0.0.1:5180/store/apps/details?id=com.blastline.game")]
    [InlineData("https://example.com/two words & more |here", "https://example.com/two%20words%20&%20more%20%7Chere")]
    public void The_opener_gets_the_link_as_its_one_argument_and_the_call_does_not_wait(string link, string expected)
    {
        link = link.Replace("{dir}", dir.FullName);
        var opener = new UrlOpener("xdg-open");
        bool opened = false;
        var call = new Thread(() => opened = opener.Open(link));
        // Open runs on its own thread here, so the filter matches that thread's id and not the
        // test's.
        using var log = new MemoryLog(() => Environment.CurrentManagedThreadId == call.ManagedThreadId);

        // The stand-in cannot finish before "go" exists, so a call that waited for it would not return.
        call.Start();
        Assert.True(call.Join(TimeSpan.FromSeconds(30)), "Open waited for the opener");
        Assert.True(opened);
        Assert.False(File.Exists(In("argv")));
        File.WriteAllText(In("go"), "");

        string[] argv = ReadArgv();
        Assert.Equal(new[] { expected.Replace("{dir}", dir.FullName) }, argv);
        Assert.False(File.Exists(In("made")), "a shell ran the link");
        Assert.Contains("Open URL: " + expected.Replace("{dir}", dir.FullName), log.Lines);
        Assert.Empty(log.Errors);

        // Nobody waited on the opener, yet it is reaped: no zombie is left behind.
        int pid = int.Parse(File.ReadAllLines(In("runs")).Single());
        // On Linux an exited process keeps its /proc entry until its parent collects it, so the
        // entry going away proves both exit and reaping.
        Assert.True(SpinWait.SpinUntil(() => !Directory.Exists("/proc/" + pid), TimeSpan.FromSeconds(20)),
            "the opener's process " + pid + " was not reaped");
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xcalc")]
    [InlineData("ftp://example.com/file")]
    [InlineData("example.com/no-scheme")]
    [InlineData("https://example.com/a\nb")]
    [InlineData("https://example.com/\r\ntouch /tmp/x")]
    [InlineData("https://exa mple.com/")]
    [InlineData("")]
    public void Other_links_are_refused_and_nothing_runs(string link)
    {
        using var log = MemoryLog.ForThisThread();
        var opener = new UrlOpener("xdg-open");

        Assert.False(opener.Open(link));
        // The error must stay on one line even when the link itself holds a line break.
        Assert.Single(log.Errors, e => e.StartsWith("Refusing to open a link that is not a web address: ", StringComparison.Ordinal) && !e.Contains('\n'));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Open URL", StringComparison.Ordinal));

        // A good link after it is the only start the stand-in ever saw.
        Assert.True(opener.Open("https://example.com/after"));
        File.WriteAllText(In("go"), "");
        Assert.Equal(new[] { "https://example.com/after" }, ReadArgv());
        // The script adds its line before it waits, so a start caused by the refused link would
        // show up here as a second line.
        Assert.Single(File.ReadAllLines(In("runs")));
    }

    [Fact]
    public void A_missing_opener_is_an_error_and_no_open_is_logged()
    {
        using var log = MemoryLog.ForThisThread();

        Assert.False(new UrlOpener("blastline-no-such-opener").Open("https://example.com/"));
        Assert.Equal(new[] { "Could not open https://example.com/: blastline-no-such-opener was not found on PATH" }, log.Lines);
    }

    /// <summary>
    /// Call only after "go" is written. Every argument ends in a NUL, so the split leaves an empty
    /// last piece to drop: "a\0b\0" splits into "a", "b" and "", and the first two are returned.
    /// </summary>
    string[] ReadArgv()
    {
        Assert.True(SpinWait.SpinUntil(() => File.Exists(In("argv")), TimeSpan.FromSeconds(20)), "the opener never ran");
        string all = File.ReadAllText(In("argv"));
        return all.Split('\0')[..^1];
    }
}
