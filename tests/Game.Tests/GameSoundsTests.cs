/*
 * Synthesizes the game's sounds and measures their samples, with no sound device involved. The
 * table of makers feeds one theory that checks name, length, range and ending of each listed clip;
 * the other tests look at what only some sounds need, such as steady loudness in the music and
 * differing shots with an audible tail.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

public class GameSoundsTests
{
    /// <summary>
    /// Each key must equal the Name of the clip its function makes, as the theory compares the two.
    /// Names count from one and arguments from zero, so Step(0) gives "Step1".
    /// </summary>
    static readonly Dictionary<string, Func<AudioClip>> Makers = new()
    {
        ["Tick"] = GameSounds.Tick,
        ["Shot1"] = GameSounds.Shot,
        ["Kill"] = GameSounds.Kill,
        ["Step1"] = () => GameSounds.Step(0),
        ["Groan1"] = () => GameSounds.Groan(0),
        ["Blast"] = GameSounds.Blast,
        ["Hit"] = GameSounds.Hit,
        ["Click"] = GameSounds.Click,
        ["Pickup"] = GameSounds.Pickup,
        ["Heal"] = GameSounds.Heal,
        ["PowerUp"] = GameSounds.PowerUp,
        ["MusicLoop"] = GameSounds.MusicLoop,
    };

    [Theory]
    [InlineData("Tick", 0.035f)]
    [InlineData("Shot1", 0.45f)]
    [InlineData("Kill", 0.6f)]
    [InlineData("Step1", 0.12f)]
    [InlineData("Groan1", 1.1f)]
    [InlineData("Blast", 1.6f)]
    [InlineData("Hit", 0.12f)]
    [InlineData("Click", 0.06f)]
    [InlineData("Pickup", 0.31f)]
    [InlineData("Heal", 0.65f)]
    [InlineData("PowerUp", 0.9f)]
    [InlineData("MusicLoop", 16f)]
    public void Synthesized_clips_have_their_length_and_stay_in_range(string name, float seconds)
    {
        var clip = Makers[name]();
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        // Compared to three decimals because a length is a whole number of samples: 0.035 s would
        // be 1543.5 samples at 44100 Hz.
        Assert.Equal(seconds, clip.Length, 3);
        float peak = 0;
        foreach (var s in clip.Samples)
        {
            Assert.InRange(s, -1f, 1f);
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.True(peak > 0.1f, name + " is nearly silent");
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, name + " ends with a click");
    }

    [Fact]
    public void The_music_loop_is_loud_all_the_way_through()
    {
        var clip = GameSounds.MusicLoop();
        int second = clip.SampleRate;
        // Takes one-second windows and checks the root mean square of each, so a single quiet
        // stretch cannot hide in the average of the whole loop. At 16 seconds that is 16 windows.
        for (int s = 0; s + second <= clip.Frames; s += second)
        {
            double sum = 0;
            for (int i = s; i < s + second; i++) sum += clip.Samples[i] * clip.Samples[i];
            Assert.True(Math.Sqrt(sum / second) > 0.05, "quiet second at " + s / second);
        }
    }

    [Fact]
    public void The_shot_takes_differ_and_ring_on_after_the_crack()
    {
        var shots = GameSounds.Shots();
        Assert.Equal(4, shots.Length);
        Assert.Equal(4, shots.Select(c => c.Name).Distinct().Count());
        // Starting b after a compares each pair once, six pairs for four takes.
        for (int a = 0; a < shots.Length; a++)
            for (int b = a + 1; b < shots.Length; b++)
                Assert.False(shots[a].Samples.AsSpan().SequenceEqual(shots[b].Samples), $"takes {a} and {b} are the same");
        foreach (var shot in shots)
        {
            // The tail: still audible (over -40 dB of the crack) between 150 and 250 ms.
            float crack = Synth.Peak(shot.Samples.AsSpan(0, 4410));
            // Starts at sample 6615 and covers 4410 samples. The limit of -40 dB means that the
            // tail's RMS must exceed a hundredth of the crack's peak.
            float tail = Synth.Rms(shot.Samples.AsSpan((int)(0.15f * 44100), (int)(0.1f * 44100)));
            Assert.True(Synth.Db(tail / crack) > -40f, shot.Name + " has no tail: " + Synth.Db(tail / crack));
        }
    }

    [Fact]
    public void TheSharedMusicMadeOnAWorkerIsTheMusicLoopItself()
    {
        var music = GameAudio.Music;
        Assert.Equal("MusicLoop", music.Name);
        Assert.Same(music, GameAudio.Music);
        // Comparing with a freshly made loop also requires the synthesis to give the same samples
        // every time.
        Assert.Equal(GameSounds.MusicLoop().Samples, music.Samples);
    }
}
