/*
 * Logs two runs into one temporary folder, then reads both files back and checks their lines. The
 * second OpenFile moves the first run to log.1.txt and starts log.txt afresh. A GUID tag in each
 * message lets the test ignore lines logged from elsewhere. The in-memory log is checked last, for
 * the same messages without stamps or added prefixes.
 */
using System.Text.RegularExpressions;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

public class LogFileTests
{
    /// <summary>
    /// Matches a 24-character UTC time and one space; the slice [..24] further down takes the time
    /// without that space.
    /// </summary>
    const string Stamp = @"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ";

    [Fact]
    public void Each_line_has_its_time_and_an_error_says_ERROR_once_and_the_last_run_is_kept()
    {
        using var folder = new StorageTestFolder();
        string tag = Guid.NewGuid().ToString("N");
        using var memory = MemoryLog.ForThisThread();
        Log.ToConsole = false;
        try
        {
            Log.OpenFile(folder.Path);
            Log.Info("first run " + tag);
            // Already begins with "ERROR: ", so the file must not add it again; the next message
            // lacks it and must gain it.
            Log.Error("ERROR: could not fetch " + tag);
            Log.Error("scene broke " + tag);
            Log.OpenFile(folder.Path); // the next start
            Log.Info("second run " + tag);
            Log.CloseFile();
        }
        finally
        {
            // Log.ToConsole is static, so it is put back even when a call above throws.
            Log.ToConsole = true;
        }

        var previous = File.ReadAllLines(Path.Combine(folder.Path, "log.1.txt")).Where(l => l.Contains(tag)).ToList();
        Assert.Equal(3, previous.Count);
        Assert.Matches("^" + Stamp + "first run " + tag + "$", previous[0]);
        Assert.Matches("^" + Stamp + "ERROR: could not fetch " + tag + "$", previous[1]);
        Assert.Matches("^" + Stamp + "ERROR: scene broke " + tag + "$", previous[2]);
        var current = File.ReadAllLines(Path.Combine(folder.Path, "log.txt")).Where(l => l.Contains(tag)).ToList();
        Assert.Matches("^" + Stamp + "second run " + tag + "$", Assert.Single(current));

        // The stamp is now, in UTC.
        var at = DateTime.Parse(current[0][..24], null, System.Globalization.DateTimeStyles.RoundtripKind);
        // RoundtripKind keeps the trailing Z as Utc; a default parse would convert to local time
        // and skew the subtraction below.
        Assert.Equal(DateTimeKind.Utc, at.Kind);
        Assert.InRange(DateTime.UtcNow - at, TimeSpan.Zero, TimeSpan.FromMinutes(5));

        // The in-memory sinks (and the console) keep the plain line.
        Assert.Equal(new[] { "first run " + tag, "ERROR: could not fetch " + tag, "scene broke " + tag, "second run " + tag },
            memory.Lines.Where(l => l.Contains(tag)));
    }
}
