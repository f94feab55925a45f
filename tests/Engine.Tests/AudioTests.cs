/*
 * Checks sound playback through engine state alone: finished synth clips, clips whose samples come
 * from a maker delegate, the play state and clock of AudioSource, the volume settings and the
 * queue of one-shots. Tests that need a scene construct the GameEngine first, then the scene
 * objects, then advance time with fixed steps and read the state back. One-shots leave no mark on
 * a source's own state, so they are checked by taking them from engine.Audio with TryDequeue. Two
 * tests on the limits of DisplaySettings sit among them.
 */
using Blastline.Engine;

namespace Blastline.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// Steps are a sixtieth of a second, so n frames are n / 60 seconds: 30 frames move a playing
    /// source on by 0.5 s. The sum of float steps is inexact, which is why times are compared to
    /// two decimals.
    /// </summary>
    static void Frames(GameEngine engine, int n)
    {
        for (int i = 0; i < n; i++) engine.RunFrame(1f / 60f);
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(4f)] // asked above full scale: still within [-1, 1]
    public void Finished_sound_is_scaled_to_its_peak_and_ends_silent(float peak)
    {
        var s = Synth.Buffer(0.5f);
        Synth.AddKick(s, 0, 3f);
        Synth.AddSnare(s, 100, new Random(1), 3f);
        Synth.AddTone(s, 0, 0.5f, 440f, 2f, 0.01f, 0.01f, pad: true);
        var clip = Synth.Finish("Mix", s, peak);
        float max = 0;
        // The peak may lie on either side of zero, so the absolute value is taken.
        foreach (var v in clip.Samples) max = MathF.Max(max, MathF.Abs(v));
        // A peak of 0.9 is met as asked; 4 is held to 1. The loudest sample must reach the target,
        // not merely stay below it.
        Assert.Equal(MathF.Min(peak, 1f), max, 4);
        Assert.Equal(0f, clip.Samples[^1]);
        Assert.Equal(0.5f, clip.Length, 3);
    }

    [Fact]
    public void A_clip_made_on_a_worker_has_the_makers_samples_once_looked_at()
    {
        using var go = new ManualResetEventSlim();
        var made = new float[] { 0.5f, -0.25f, 1f, 0f };
        var clip = new AudioClip("Later", () =>
        {
            // The maker is blocked until the gate opens, so a constructor, Name or SampleRate that
            // waited for the samples would hang here instead of passing.
            go.Wait();
            return made;
        }, 22050);
        // Made and named at once, its maker still held up; the samples wait for it.
        Assert.Equal("Later", clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        go.Set();
        // Same, not Equal: the clip hands out the maker's own array, not a copy.
        Assert.Same(made, clip.Samples);
        Assert.Equal(4, clip.Frames);
        Assert.Equal(4 / 22050f, clip.Length, 6);
        // Full scale 1 becomes 32767, the largest short. By that factor 0.5 is 16383.5 and must
        // round to 16384; truncation would give 16383.
        Assert.Equal(new short[] { 16384, -8192, 32767, 0 }, clip.ToPcm16());
    }

    [Fact]
    public void A_maker_that_fails_fails_where_the_samples_are_first_wanted()
    {
        var clip = new AudioClip("Broken", () => throw new InvalidDataException("no tune"));
        // Throws wants the exact type, so the maker's exception must arrive as itself and not
        // wrapped in an AggregateException.
        var e = Assert.Throws<InvalidDataException>(() => clip.Samples);
        Assert.Equal("no tune", e.Message);
        // No length was given ahead, so Length needs the samples and meets the same failure, on a
        // second access too. A maker that returns null counts as failed as well.
        Assert.Throws<InvalidDataException>(() => clip.Length);
        Assert.Throws<InvalidOperationException>(() => new AudioClip("Nothing", () => null!).Samples);
        // A length said ahead is held to: a maker that makes another fails, never a clip that lies.
        var shorter = new AudioClip("Short", 44100, () => new float[44099]);
        // 44100 frames at the default rate are one second, told without the maker's result. The
        // maker is one sample short, and that shows only when Samples is read.
        Assert.Equal(1f, shorter.Length);
        Assert.Throws<InvalidOperationException>(() => shorter.Samples);
    }

    [Fact]
    public void A_playing_clip_of_a_known_length_runs_its_time_before_its_samples_are_made()
    {
        using var go = new ManualResetEventSlim();
        var engine = new GameEngine();
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("Slow", 44100 / 2, () =>
        {
            go.Wait();
            return new float[44100 / 2];
        });
        source.Play();
        try
        {
            // Half a second: the clip is done after 30 frames, its samples still being made.
            Frames(engine, 31);
            Assert.False(source.IsPlaying);
        }
        finally
        {
            // Done in a finally so that a failed assert still frees the waiting maker, and before
            // the gate is disposed.
            go.Set();
        }
    }

    /// <summary>
    /// A silent clip at the default rate of 44100, on a source that starts only when a test calls
    /// Play. The default two seconds outlast the one second of playing in the pause test, so the
    /// clip does not end there by itself.
    /// </summary>
    static AudioSource Source(float seconds = 2f)
    {
        var src = new SceneObject("Speaker").AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Clip = new AudioClip("tone", new float[(int)(seconds * 44100)]);
        return src;
    }

    [Fact]
    public void Music_and_effects_have_volumes_apart_and_one_shots_carry_their_channel()
    {
        var engine = new GameEngine();
        var music = Source();
        music.Channel = AudioChannel.Music;
        music.Volume = 0.6f;
        var shot = Source();
        shot.Volume = 0.5f;
        engine.Audio.MusicVolume = 0.5f;
        engine.Audio.EffectsVolume = 2f; // asked past full: full
        // Source volume times channel volume: 0.6 * 0.5 = 0.3 for music, and 0.5 * 1 for effects
        // once 2 is held to 1.
        Assert.Equal(0.3f, engine.Audio.VolumeOf(music), 4);
        Assert.Equal(0.5f, engine.Audio.VolumeOf(shot), 4);
        // Not a number counts as silence, so it cannot spread into the products.
        engine.Audio.EffectsVolume = float.NaN;
        Assert.Equal(0f, engine.Audio.VolumeOf(shot));
        // The listener's volume is a third thing: a mute leaves both alone.
        AudioListener.Volume = 0f;
        Assert.Equal(0.5f, engine.Audio.MusicVolume);

        Frames(engine, 1);
        music.PlayOneShot(new AudioClip("tick", new float[10]), 0.5f);
        shot.PlayOneShot(new AudioClip("bang", new float[10]));
        Assert.True(engine.Audio.TryDequeue(out var first));
        // The queued volume is source times shot, 0.6 * 0.5 = 0.3. The music volume of 0.5 is not
        // in it, or it would be 0.15; the channel travels along so that it can be applied later.
        // The muted listener does not keep the shot out of the queue.
        Assert.Equal((AudioChannel.Music, 0.3f), (first.Channel, first.Volume));
        Assert.True(engine.Audio.TryDequeue(out var second));
        Assert.Equal(AudioChannel.Effects, second.Channel);
    }

    /// <summary>
    /// Zero means no cap and is left alone, not lifted to the floor of 15; negatives become zero as
    /// well. From 1 up, values are held within 15 and 500.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 15)]
    [InlineData(144, 144)]
    [InlineData(int.MaxValue, 500)]
    public void The_frame_cap_is_none_or_within_its_limits(int asked, int kept)
    {
        var display = new DisplaySettings { FrameCap = asked };
        Assert.Equal(kept, display.FrameCap);
    }

    /// <summary>
    /// Finite values are clamped to 0.5 and 1, but values that are not finite fall back to 1. A
    /// plain clamp would turn negative infinity into 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.NegativeInfinity, 1f)]
    public void The_render_scale_stays_between_half_and_full(float asked, float kept)
    {
        var display = new DisplaySettings { RenderScale = asked };
        Assert.Equal(kept, display.RenderScale);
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
        // Thirty frames have passed while paused and the time has not moved, so UnPause goes on
        // from 0.5 and not from 1.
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
        // 45 frames are 0.75 s; less one full pass of 0.5 s, the loop stands at 0.25. The clock
        // ran although the game's time scale is zero.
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
        // A one-shot from an inactive object is dropped, not kept for when the object wakes.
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
        // Under TemplateRoot the object is not live, so its own source stays stopped. The copy
        // goes live inside Instantiate and plays at once, with no frame run in between.
        var template = new SceneObject("Music", engine.TemplateRoot);
        var src = template.AddComponent<AudioSource>();
        src.Clip = Synth.Notes("Click", new[] { 1300f }, 0.06f, 0.06f, 0.55f);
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
        var shot = Synth.Notes("Shot", new[] { 160f }, 0.3f, 0.3f, 0.9f);
        src.PlayOneShot(shot, 0.8f);
        Assert.True(engine.Audio.TryDequeue(out var queued));
        Assert.Same(shot, queued.Clip);
        // Source 0.5 times shot 0.8. The second TryDequeue finds nothing: one call queues one
        // entry, and taking it removes it.
        Assert.Equal(0.4f, queued.Volume, 4);
        Assert.False(engine.Audio.TryDequeue(out _));
    }

    /// <summary>
    /// Pitch is held within 0.5 and 2, pan within -1 and 1, scale within 0 and 1. NaN gives neutral
    /// pitch 1 and pan 0, but volume 0. The source's volume is left at its default, so the kept
    /// volume is the scale alone.
    /// </summary>
    [Theory]
    [InlineData(1.03f, -0.4f, 0.5f, 1.03f, -0.4f, 0.5f)]
    [InlineData(5f, 3f, 2f, 2f, 1f, 1f)]            // asked past their ends: held there
    [InlineData(0.1f, -9f, -1f, 0.5f, -1f, 0f)]
    [InlineData(float.NaN, float.NaN, float.NaN, 1f, 0f, 0f)]
    public void One_shots_carry_their_pitch_and_pan_held_within_range(float pitch, float pan, float scale, float keptPitch, float keptPan, float keptVolume)
    {
        var engine = new GameEngine();
        var src = Source();
        src.PlayOneShot(new AudioClip("voice", new float[10]), scale, pitch, pan);
        Assert.True(engine.Audio.TryDequeue(out var shot));
        Assert.Equal((keptPitch, keptPan, keptVolume), (shot.Pitch, shot.Pan, shot.Volume));
        // Without a pitch or pan the shot gets 1 and 0; the values of the shot before it are not
        // remembered.
        src.PlayOneShot(shot.Clip);
        Assert.True(engine.Audio.TryDequeue(out var plain));
        Assert.Equal((1f, 0f), (plain.Pitch, plain.Pan));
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
