namespace Blastline.Engine;

/// <summary>A sound in memory: mono float samples in [-1, 1] at <see cref="SampleRate"/>.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    float[]? samples;
    readonly Task<float[]>? making;
    readonly int frames = -1;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        this.samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples are made on a worker thread from now on: a long piece of music need
    /// not hold up the scene that plays it. The first look at them waits for the work, and
    /// throws what it threw. The maker must touch nothing of the engine.
    /// </summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(make);
        Name = name;
        SampleRate = sampleRate;
        making = Task.Run(make);
    }

    /// <summary>
    /// As above, its length known before its samples: playing it counts its time from the
    /// first frame without waiting for them. The maker must make exactly that many.
    /// </summary>
    public AudioClip(string name, int frames, Func<float[]> make, int sampleRate = DefaultSampleRate)
        : this(name, make, sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        this.frames = frames;
    }

    public string Name { get; }

    public float[] Samples => samples ??= Made();

    float[] Made()
    {
        var made = making!.GetAwaiter().GetResult() ?? throw new InvalidOperationException("the clip " + Name + " was made without samples");
        if (frames >= 0 && made.Length != frames)
            throw new InvalidOperationException("the clip " + Name + " was made " + made.Length + " frames long, not the " + frames + " it said");
        return made;
    }

    public int SampleRate { get; }

    public int Frames => frames >= 0 ? frames : Samples.Length;

    /// <summary>Seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>The samples as 16-bit PCM, what the sound device takes.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float v = Samples[i];
            v = v > 1f ? 1f : v < -1f ? -1f : float.IsNaN(v) ? 0f : v;
            pcm[i] = (short)MathF.Round(v * 32767f);
        }
        return pcm;
    }

    public override string ToString() => Name;
}
