using Blastline.Engine;

namespace Blastline.Engine.Tests;

public class AudioTests
{
    static void Frames(GameEngine engine, int n)
    {
        for (int i = 0; i < n; i++) engine.RunFrame(1f / 60f);
    }

    static readonly Dictionary<string, Func<AudioClip>> Makers = new()
    {
        ["Tick"] = Synth.Tick,
        ["Shot"] = Synth.Shot,
        ["Blast"] = Synth.Blast,
        ["Hit"] = Synth.Hit,
        ["Click"] = Synth.Click,
        ["Pickup"] = Synth.Pickup,
        ["Heal"] = Synth.Heal,
        ["PowerUp"] = Synth.PowerUp,
        ["MusicLoop"] = Synth.MusicLoop,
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
        var clip = Synth.MusicLoop();
        int second = clip.SampleRate;
        for (int s = 0; s + second <= clip.Frames; s += second)
        {
            double sum = 0;
            for (int i = s; i < s + second; i++) sum += clip.Samples[i] * clip.Samples[i];
            Assert.True(Math.Sqrt(sum / second) > 0.05, "quiet second at " + s / second);
        }
    }

    static AudioSource Source(float seconds = 2f)
    {
        var src = new SceneObject("Speaker").AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Clip = new AudioClip("tone", new float[(int)(seconds * 44100)]);
        return src;
    }

    [Fact]
    public void Play_pause_resume_stop()
    {
        var engine = new GameEngine();
        var src = Source();
        src.Play();
        Frames(engine, 30);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.5f, src.Time, 2);

        src.Pause();
        Frames(engine, 30);
        Assert.Equal(AudioPlayState.Paused, src.State);
        Assert.Equal(0.5f, src.Time, 2);

        src.UnPause();
        Frames(engine, 30);
        Assert.True(src.IsPlaying);
        Assert.Equal(1f, src.Time, 2);

        src.Stop();
        Assert.Equal(AudioPlayState.Stopped, src.State);
        Assert.Equal(0f, src.Time);
        src.UnPause(); // resuming a stopped source does not start it
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_clip_ends_by_itself_unless_it_loops_and_plays_on_while_the_game_is_paused()
    {
        var engine = new GameEngine();
        var once = Source(0.5f);
        var loop = Source(0.5f);
        loop.Loop = true;
        once.Play();
        loop.Play();
        GameTime.Scale = 0; // a paused game keeps its music
        Frames(engine, 45);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0.25f, loop.Time, 2);
    }

    [Fact]
    public void Play_on_an_inactive_object_does_nothing_and_deactivating_stops()
    {
        var engine = new GameEngine();
        var src = Source();
        src.Object.SetActive(false);
        src.Play();
        Assert.False(src.IsPlaying);
        src.PlayOneShot(src.Clip);
        Assert.Equal(0, engine.Audio.PendingOneShots);

        src.Object.SetActive(true);
        src.Play();
        Assert.True(src.IsPlaying);
        src.Object.SetActive(false);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_goes_live()
    {
        var engine = new GameEngine();
        var template = new SceneObject("Music", engine.TemplateRoot);
        var src = template.AddComponent<AudioSource>();
        src.Clip = Synth.Click();
        var copy = engine.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void One_shots_wait_for_the_device_at_the_source_volume()
    {
        var engine = new GameEngine();
        var src = Source();
        src.Volume = 0.5f;
        var shot = Synth.Shot();
        src.PlayOneShot(shot, 0.8f);
        Assert.True(engine.Audio.TryDequeue(out var queued));
        Assert.Same(shot, queued.Clip);
        Assert.Equal(0.4f, queued.Volume, 4);
        Assert.False(engine.Audio.TryDequeue(out _));
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    public void Listener_volume_is_kept_between_0_and_1(float set, float expected)
    {
        var engine = new GameEngine();
        AudioListener.Volume = set;
        Assert.Equal(expected, AudioListener.Volume);
        _ = engine;
    }
}
