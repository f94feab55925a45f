using Blastline.Engine;
using Xunit.Abstractions;

namespace Blastline.Game.Tests;

/// <summary>
/// The sound bank's levels: no clip peaks at or over -1 dBFS, none clips, and the fight's clips
/// (shots, hit, kill, med kit, powers, voices) and the music sit within 3 dB of each other.
/// </summary>
public class SoundLevelTests(ITestOutputHelper output)
{
    // Shots, hits, the kill, the med kit's heal, the powers, the zombies' voices and the music.
    static bool InFightMix(string name)
        => name.StartsWith("Shot", StringComparison.Ordinal) || name.StartsWith("Groan", StringComparison.Ordinal)
        || name is "Hit" or "Kill" or "Heal" or "Blast" or "PowerUp" or "MusicLoop";

    [Fact]
    public void Every_clip_peaks_under_minus_1_dBFS_without_clipping_and_the_fight_mix_is_within_3_dB()
    {
        var levels = SoundBench.AllClips().Select(SoundBench.Measure).ToList();
        foreach (var l in levels)
            output.WriteLine($"{l.Clip,-10} peak {l.PeakDb,7:F2} dBFS  rms {l.RmsDb,7:F2} dB  loudness {l.LoudnessDb,7:F2} dB  clipped {l.Clipped}");
        Assert.Contains(levels, l => l.Clip == "MusicLoop");
        Assert.Contains(levels, l => l.Clip == "Kill");
        foreach (var l in levels)
        {
            Assert.True(l.PeakDb < -1.0, $"{l.Clip} peaks at {l.PeakDb:F2} dBFS");
            Assert.True(l.Clipped == 0, $"{l.Clip} has {l.Clipped} samples at full scale");
            Assert.True(l.LoudnessDb > -40.0, $"{l.Clip} is nearly silent");
        }
        var mix = levels.Where(l => InFightMix(l.Clip)).ToList();
        Assert.True(mix.Count >= 12, "the fight mix misses clips: " + string.Join(", ", mix.Select(l => l.Clip)));
        double spread = mix.Max(l => l.LoudnessDb) - mix.Min(l => l.LoudnessDb);
        Assert.True(spread <= 3.0, $"the fight mix spreads {spread:F2} dB");
    }

    [SoxFact]
    public void Sox_measures_every_clip_written_to_wav_under_minus_1_dBFS_unclipped_and_within_3_dB()
    {
        var dir = Directory.CreateTempSubdirectory("blastline-sounds-");
        try
        {
            var mix = new List<(string Clip, double Loudness)>();
            foreach (var clip in SoundBench.AllClips())
            {
                var wav = Path.Combine(dir.FullName, clip.Name + ".wav");
                SoundBench.WriteWav(clip, wav);
                var stats = SoundBench.SoxStats(wav);
                double peak = SoundBench.Number(stats, "Pk lev dB");
                double rms = SoundBench.Number(stats, "RMS lev dB");
                // Loudness by sox: the loudest 10 ms window, the clip padded with silence so sox's
                // windows see its first crack whole.
                double loud = SoundBench.Number(SoundBench.SoxStats(wav, "pad", "0.1", "0.1", "stats", "-w", "0.01", "--"), "RMS Pk dB");
                double max = SoundBench.Number(stats, "Max level");
                double min = SoundBench.Number(stats, "Min level");
                output.WriteLine($"{clip.Name,-10} | {peak,7:F2} | {rms,7:F2} | {loud,7:F2}");
                Assert.True(peak < -1.0, $"{clip.Name} peaks at {peak:F2} dBFS by sox");
                // Full scale is +-1 in sox's levels: any sample there has clipped.
                Assert.True(max < 0.9999 && min > -0.9999, $"{clip.Name} reaches full scale ({min}, {max})");
                if (InFightMix(clip.Name)) mix.Add((clip.Name, loud));
            }
            Assert.True(mix.Count >= 12);
            double spread = mix.Max(m => m.Loudness) - mix.Min(m => m.Loudness);
            Assert.True(spread <= 3.0, $"by sox the fight mix spreads {spread:F2} dB: " + string.Join(", ", mix.Select(m => $"{m.Clip} {m.Loudness:F1}")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_limiter_holds_a_hot_mix_under_the_ceiling_and_leaves_a_quiet_one_alone()
    {
        var hot = Synth.Buffer(0.5f);
        Synth.AddKick(hot, 0, 4f);
        Synth.AddSnare(hot, 2000, new Random(3), 3f);
        Synth.AddTone(hot, 0, 0.5f, 220f, 2f, 0.002f, 0.01f, pad: false);
        Synth.Limit(hot);
        Assert.True(Synth.Db(Synth.Peak(hot)) <= -1.5f + 1e-3f, "peak " + Synth.Db(Synth.Peak(hot)));

        var quiet = Synth.Buffer(0.2f);
        Synth.AddTone(quiet, 0, 0.2f, 440f, 0.2f, 0.01f, 0.01f, pad: false);
        var before = (float[])quiet.Clone();
        Synth.Limit(quiet);
        Assert.Equal(before, quiet);
    }

    [Theory]
    [InlineData(-14f)]
    [InlineData(-6f)] // a loudness the ceiling cannot give whole: the peaks stay under regardless
    public void Mastering_sets_the_loudness_and_keeps_the_peak_under_minus_1_dBFS(float target)
    {
        var s = Synth.Buffer(0.4f);
        var noise = new Random(9);
        for (int i = 0; i < s.Length; i++) s[i] = 0.05f * Synth.Noise(noise) * MathF.Exp(-i / 4000f);
        var clip = Synth.Master("Test", s, target);
        float peak = Synth.Db(Synth.Peak(clip.Samples));
        Assert.True(peak < -1.0f, "peak " + peak);
        if (target < -10f) Assert.Equal(target, Synth.Loudness(clip.Samples), 1);
        Assert.Equal(0f, clip.Samples[^1]);
    }
}
