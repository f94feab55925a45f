namespace Blastline.Engine;

/// <summary>
/// The engine's side of sound: the live sources, the listener and the one-shots waiting for
/// the device. Without a device nothing drains the one-shots; the oldest are dropped.
/// </summary>
public sealed class AudioMixer
{
    public const int OneShotCapacity = 32;

    internal readonly ComponentRegistry<AudioSource> Sources = new();
    readonly OneShot[] oneShots = new OneShot[OneShotCapacity];
    int head, queued;

    internal AudioMixer() { }

    public float ListenerVolume { get; internal set; } = 1f;

    float musicVolume = 1f;
    float effectsVolume = 1f;

    /// <summary>0 to 1; multiplies every music source, under the listener's volume.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Volume01(value);
    }

    /// <summary>0 to 1; multiplies every other source and every one-shot, under the listener's volume.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Volume01(value);
    }

    /// <summary>The player's volume for a channel.</summary>
    public float ChannelVolume(AudioChannel channel) => channel == AudioChannel.Music ? musicVolume : effectsVolume;

    /// <summary>What a source plays at before the listener's volume: its own volume times its channel's.</summary>
    public float VolumeOf(AudioSource source) => source.Volume * ChannelVolume(source.Channel);

    static float Volume01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    public bool Paused { get; internal set; }

    public int SourceCount => Sources.Count;

    public int PendingOneShots => queued;

    internal void Enqueue(AudioClip clip, float volume, AudioChannel channel, float pitch = 1f, float pan = 0f)
    {
        if (queued == OneShotCapacity)
        {
            head = (head + 1) % OneShotCapacity;
            queued--;
        }
        oneShots[(head + queued) % OneShotCapacity] = new OneShot(clip, volume, channel, pitch, pan);
        queued++;
    }

    /// <summary>The oldest one-shot not yet played, for the device.</summary>
    public bool TryDequeue(out OneShot shot)
    {
        if (queued == 0)
        {
            shot = default;
            return false;
        }
        shot = oneShots[head];
        oneShots[head] = default;
        head = (head + 1) % OneShotCapacity;
        queued--;
        return true;
    }

    /// <summary>A live source by index (the device walks them each frame).</summary>
    public AudioSource SourceAt(int index) => Sources[index];
}

/// <summary>
/// A clip played once over a source, at the source's volume and on its channel; pitch 1 plays it
/// as made, pan -1 is hard left, 0 the middle, 1 hard right.
/// </summary>
public readonly record struct OneShot(AudioClip Clip, float Volume, AudioChannel Channel = AudioChannel.Effects, float Pitch = 1f, float Pan = 0f);
