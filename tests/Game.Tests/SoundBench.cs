using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>
/// Every clip the game synthesises, written to WAV and measured: by our own arithmetic on the
/// 16-bit samples the sound device gets, and by sox's <c>stats</c> on the written files.
/// </summary>
public static class SoundBench
{
    /// <summary>Every clip of the sound bank: each maker with no arguments, every take of the arrays.</summary>
    public static IReadOnlyList<AudioClip> AllClips()
    {
        var clips = new List<AudioClip>();
        foreach (var m in typeof(GameSounds).GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (m.GetParameters().Length != 0) continue;
            if (m.ReturnType == typeof(AudioClip)) clips.Add((AudioClip)m.Invoke(null, null)!);
            else if (m.ReturnType == typeof(AudioClip[])) clips.AddRange((AudioClip[])m.Invoke(null, null)!);
        }
        // Shot() is the first take again; each clip once, by name.
        return clips.GroupBy(c => c.Name).Select(g => g.First()).OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>Mono 16-bit PCM WAV, as the device plays it.</summary>
    public static void WriteWav(AudioClip clip, string path)
    {
        var pcm = clip.ToPcm16();
        using var w = new BinaryWriter(File.Create(path));
        int data = pcm.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var v in pcm) w.Write(v);
    }

    public readonly record struct Level(string Clip, double PeakDb, double RmsDb, double LoudnessDb, int Clipped);

    /// <summary>Our own measure of a clip as 16-bit samples: peak, whole RMS, loudest 50 ms, samples at full scale.</summary>
    public static Level Measure(AudioClip clip)
    {
        var pcm = clip.ToPcm16();
        var s = new float[pcm.Length];
        int clipped = 0;
        for (int i = 0; i < pcm.Length; i++)
        {
            s[i] = pcm[i] / 32768f;
            if (pcm[i] >= short.MaxValue || pcm[i] <= -short.MaxValue) clipped++;
        }
        return new Level(clip.Name, Synth.Db(Synth.Peak(s)), Synth.Db(Synth.Rms(s)), Synth.Loudness(s, clip.SampleRate), clipped);
    }

    /// <summary>sox on the path, if any.</summary>
    public static string? SoxPath()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, "sox");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>sox's <c>stats</c> of a WAV file, by the label of each line.</summary>
    public static Dictionary<string, string> SoxStats(string wav, params string[] effects)
    {
        var start = new ProcessStartInfo(SoxPath() ?? throw new InvalidOperationException("sox is not installed"))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // "--" ends the effects when they carry their own stats options.
        var chain = effects.Contains("--") ? effects.TakeWhile(e => e != "--") : effects.Append("stats");
        foreach (var a in new[] { wav, "-n" }.Concat(chain)) start.ArgumentList.Add(a);
        using var sox = Process.Start(start)!;
        var outText = sox.StandardOutput.ReadToEndAsync();
        string err = sox.StandardError.ReadToEnd();
        if (!sox.WaitForExit(30_000))
        {
            sox.Kill();
            throw new TimeoutException("sox took over 30 s on " + wav);
        }
        if (sox.ExitCode != 0) throw new InvalidOperationException("sox failed on " + wav + ": " + err);
        var stats = new Dictionary<string, string>();
        foreach (var line in (err + "\n" + outText.Result).Split('\n'))
        {
            // "Pk lev dB      -1.52": the label, then the value after a run of spaces.
            int gap = line.IndexOf("  ", StringComparison.Ordinal);
            if (gap <= 0) continue;
            stats[line[..gap].Trim()] = line[gap..].Trim();
        }
        return stats;
    }

    public static double Number(Dictionary<string, string> stats, string label)
    {
        Assert.True(stats.TryGetValue(label, out var v), "sox stats has no " + label);
        return v == "-inf" ? double.NegativeInfinity : double.Parse(v, CultureInfo.InvariantCulture);
    }
}
