using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Blastline.Engine;

/// <summary>
/// Hands web links to the desktop's own opener. Links come from a downloaded catalogue, so
/// only http and https go out, and they go as the one argument of the opener's process: no
/// shell ever reads them. The game thread never waits for the opener (some take seconds).
/// </summary>
public sealed class UrlOpener
{
    readonly string command;
    readonly string[] leadingArguments;

    /// <param name="command">The opener: a full path, or a name looked up on PATH.</param>
    /// <param name="leadingArguments">Arguments that go before the link.</param>
    public UrlOpener(string command, params string[] leadingArguments)
    {
        this.command = command;
        this.leadingArguments = leadingArguments;
    }

    /// <summary>
    /// The opener of this machine: xdg-open on Linux and the BSDs, open on macOS, and on Windows
    /// url.dll's protocol handler through rundll32 (explorer.exe reads commas in its argument as
    /// switches, which a link may hold).
    /// </summary>
    public static UrlOpener ForThisMachine()
    {
        if (OperatingSystem.IsWindows())
            return new UrlOpener(Path.Combine(Environment.SystemDirectory, "rundll32.exe"), "url.dll,FileProtocolHandler");
        if (OperatingSystem.IsMacOS()) return new UrlOpener("/usr/bin/open");
        return new UrlOpener("xdg-open");
    }

    /// <summary>
    /// The link as it is handed on (absolute, escaped: no spaces or quotes left), or null when
    /// it is not a well-formed http or https address or holds a control character.
    /// </summary>
    public static string? WebAddress(string? url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        foreach (char c in url)
            if (char.IsControl(c)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return uri.AbsoluteUri;
    }

    /// <summary>Starts the opener on the link and returns at once; false (and an error logged) when nothing was started.</summary>
    public bool Open(string url)
    {
        string? address = WebAddress(url);
        if (address == null)
        {
            Log.Error("Refusing to open a link that is not a web address: " + Printable(url));
            return false;
        }
        string? program = Resolve(command);
        if (program == null)
        {
            Log.Error("Could not open " + address + ": " + command + " was not found on PATH");
            return false;
        }

        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var argument in leadingArguments) info.ArgumentList.Add(argument);
        info.ArgumentList.Add(address);
        // Nobody waits on the opener; its exit is picked up off the game thread and the child reaped.
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        process.Exited += (_, _) => process.Dispose();
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            process.Dispose();
            Log.Error("Could not open " + address + " with " + program + ": " + e.Message);
            return false;
        }
        Log.Info("Open URL: " + address);
        return true;
    }

    /// <summary>
    /// A bare name is looked up on PATH only, as a shell would; the process API would try the
    /// game's folder and the working directory first, where any file of that name would run.
    /// </summary>
    static string? Resolve(string name)
    {
        if (Path.IsPathFullyQualified(name)) return File.Exists(name) ? name : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty or relative entry would mean the working directory again.
            if (!Path.IsPathFullyQualified(dir)) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate) && IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    static bool IsExecutable(string path)
    {
        if (OperatingSystem.IsWindows()) return true;
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(path) & anyExecute) != 0;
    }

    /// <summary>The refused link on one log line: control characters written as escapes.</summary>
    static string Printable(string? url)
    {
        if (url == null) return "(none)";
        var text = new StringBuilder(url.Length);
        foreach (char c in url)
        {
            if (char.IsControl(c)) text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else text.Append(c);
        }
        return text.ToString();
    }
}
