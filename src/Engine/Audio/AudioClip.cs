namespace Blastline.Engine;

/// <summary>A sound in memory: mono float samples in [-1, 1] at <see cref="SampleRate"/>.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    float[]? samples;
    readonly Task<float[]>? making;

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

    public string Name { get; }

    public float[] Samples => samples ??= making!.GetAwaiter().GetResult() ?? throw new InvalidOperationException("the clip " + Name + " was made without samples");

    public int SampleRate { get; }

    public int Frames => Samples.Length;

    /// <summary>Seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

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
