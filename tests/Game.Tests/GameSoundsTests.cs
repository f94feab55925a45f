using Blastline.Engine;

namespace Blastline.Game.Tests;

public class GameSoundsTests
{
    static readonly Dictionary<string, Func<AudioClip>> Makers = new()
    {
        ["Tick"] = GameSounds.Tick,
        ["Shot"] = GameSounds.Shot,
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
    [InlineData("Shot", 0.3f)]
    [InlineData("Blast", 1.6f)]
    [InlineData("Hit", 0.14f)]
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
        Assert.Equal(seconds, clip.Length, 3);
        float peak = 0;
        foreach (var s in clip.Samples)
        {
            Assert.InRange(s, -1f, 1f);
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.True(peak > 0.3f, name + " is nearly silent");
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, name + " ends with a click");
    }

    [Fact]
    public void The_music_loop_is_loud_all_the_way_through()
    {
        var clip = GameSounds.MusicLoop();
        int second = clip.SampleRate;
        for (int s = 0; s + second <= clip.Frames; s += second)
        {
            double sum = 0;
            for (int i = s; i < s + second; i++) sum += clip.Samples[i] * clip.Samples[i];
            Assert.True(Math.Sqrt(sum / second) > 0.05, "quiet second at " + s / second);
        }
    }
}
