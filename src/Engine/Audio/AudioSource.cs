namespace Blastline.Engine;

public enum AudioPlayState { Stopped, Playing, Paused }

/// <summary>
/// Plays a clip on its object: play, pause, resume, stop, loop, volume, and one-shots laid over
/// it. The state and the play clock live here (real time, so a paused game's menu music goes
/// on); the window's sound device follows them. A source that is not live plays nothing.
/// </summary>
public sealed class AudioSource : Component
{
    AudioPlayState state;
    float time;
    float volume = 1f;
    int playCount;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }

    /// <summary>Which of the player's volumes applies: music, or effects (the default).</summary>
    public AudioChannel Channel { get; set; }

    /// <summary>Plays the clip each time the source becomes live.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public AudioPlayState State => state;

    public bool IsPlaying => state == AudioPlayState.Playing;

    public bool IsPaused => state == AudioPlayState.Paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time => time;

    /// <summary>Bumped at every <see cref="Play"/>, so the device restarts the sound even when it already plays.</summary>
    public int PlayCount => playCount;

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        if (!IsLive)
        {
            Log.Info("AudioSource on " + Name + ": not played, the source is not active");
            return;
        }
        if (Clip == null) return;
        state = AudioPlayState.Playing;
        time = 0f;
        playCount++;
    }

    public void Pause()
    {
        if (state == AudioPlayState.Playing) state = AudioPlayState.Paused;
    }

    public void UnPause()
    {
        if (state == AudioPlayState.Paused) state = AudioPlayState.Playing;
    }

    public void Resume() => UnPause();

    public void Stop()
    {
        state = AudioPlayState.Stopped;
        time = 0f;
    }

    /// <summary>Plays a clip over whatever the source plays, at the source's volume times this one.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => PlayOneShot(clip, volumeScale, 1f, 0f);

    /// <summary>
    /// A one-shot at a pitch (1 as made; held within half to double) and a pan (-1 left to 1
    /// right): a take pitched a little each time, a voice placed to one side.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale, float pitch, float pan)
    {
        if (clip == null || !IsLive) return;
        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.5f, 2f) : 1f;
        pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        Object.Engine.Audio.Enqueue(clip, volume * scale, Channel, pitch, pan);
    }

    protected internal override void OnFrame()
    {
        if (state != AudioPlayState.Playing || Clip == null) return;
        if (Object.Engine.Audio.Paused) return;
        time += GameTime.UnscaledDelta;
        float length = Clip.Length;
        if (time < length) return;
        if (Loop && length > 0) time %= length;
        else Stop();
    }

    internal override void Attach()
    {
        Object.Engine.Audio.Sources.Add(this);
        // A copy already marked for destruction (a duplicate removed as its scene loads) stays silent.
        if (PlayOnAwake && Clip != null && !Object.IsDestroying) Play();
    }

    internal override void Detach()
    {
        Object.Engine.Audio.Sources.Remove(this);
        Stop();
    }

    protected internal override void OnCopied(Component original)
    {
        state = AudioPlayState.Stopped;
        time = 0f;
    }
}
