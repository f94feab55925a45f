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

    public bool Paused { get; internal set; }

    public int SourceCount => Sources.Count;

    public int PendingOneShots => queued;

    internal void Enqueue(AudioClip clip, float volume)
    {
        if (queued == OneShotCapacity)
        {
            head = (head + 1) % OneShotCapacity;
            queued--;
        }
        oneShots[(head + queued) % OneShotCapacity] = new OneShot(clip, volume);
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

public readonly record struct OneShot(AudioClip Clip, float Volume);
