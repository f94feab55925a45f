namespace Blastline.Engine;

/// <summary>
/// Building blocks for sounds made from sine waves and noise at start-up: a buffer of a given
/// length, tones, plucks, drums and noise to add into it, and the finish that turns it into a
/// clip. The game writes its own clips from these; samples always end within [-1, 1].
/// </summary>
public static class Synth
{
    public const int Rate = AudioClip.DefaultSampleRate;
    public const float Tau = MathF.PI * 2f;

    /// <summary>Silence of that many seconds, to add sound into.</summary>
    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    /// <summary>White noise: one sample in [-1, 1].</summary>
    public static float Noise(Random r) => (float)(r.NextDouble() * 2.0 - 1.0);

    /// <summary>A triangle wave at that phase (radians), in [-1, 1].</summary>
    public static float Triangle(float phase)
    {
        float x = phase / Tau;
        x -= MathF.Floor(x);
        return 4f * MathF.Abs(x - 0.5f) - 1f;
    }

    /// <summary>Bell-like notes one step (seconds) apart, each ringing for the tail, scaled to the peak.</summary>
    public static AudioClip Notes(string name, float[] freqs, float step, float tail, float peak)
    {
        var s = Buffer(step * (freqs.Length - 1) + tail);
        for (int n = 0; n < freqs.Length; n++)
        {
            int start = (int)(n * step * Rate);
            int len = (int)(tail * Rate);
            for (int i = 0; i < len && start + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                float env = MathUtil.Clamp01(t / 0.004f) * MathF.Exp(-t * 14f);
                s[start + i] += env * (MathF.Sin(Tau * freqs[n] * t) + 0.3f * MathF.Sin(Tau * freqs[n] * 2f * t));
            }
        }
        return Finish(name, s, peak);
    }

    /// <summary>Adds a held tone with an attack and a release; a pad is a softer, richer mix.</summary>
    public static void AddTone(float[] s, int start, float seconds, float freq, float amp, float attack, float release, bool pad)
    {
        int len = (int)(seconds * Rate);
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathUtil.Clamp01(t / attack) * MathUtil.Clamp01((seconds - t) / release);
            float p = Tau * freq * t;
            float v = pad
                ? 0.6f * MathF.Sin(p) + 0.25f * MathF.Sin(p * 2.003f) + 0.15f * Triangle(p * 0.998f)
                : 0.8f * MathF.Sin(p) + 0.2f * MathF.Sin(p * 2f);
            s[start + i] += amp * env * v;
        }
    }

    /// <summary>Adds a plucked note that dies away.</summary>
    public static void AddPluck(float[] s, int start, float seconds, float freq, float amp)
    {
        int len = (int)(seconds * Rate);
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathUtil.Clamp01(t / 0.003f) * MathF.Exp(-t * 9f) * MathUtil.Clamp01((seconds - t) / 0.01f);
            s[start + i] += amp * env * (Triangle(Tau * freq * t) * 0.7f + 0.3f * MathF.Sin(Tau * freq * 2f * t));
        }
    }

    /// <summary>Adds a kick drum: a falling low sine.</summary>
    public static void AddKick(float[] s, int start, float amp)
    {
        int len = (int)(0.3f * Rate);
        float phase = 0f;
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += Tau * (50f + 110f * MathF.Exp(-t * 30f)) / Rate;
            s[start + i] += amp * MathF.Exp(-t * 12f) * MathF.Sin(phase) * MathUtil.Clamp01((0.3f - t) / 0.02f);
        }
    }

    /// <summary>Adds a snare: bright noise over a short tone.</summary>
    public static void AddSnare(float[] s, int start, Random noise, float amp)
    {
        int len = (int)(0.2f * Rate);
        float prev = 0f;
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = Noise(noise);
            float high = n - prev; // a crude high-pass keeps it crisp
            prev = n;
            s[start + i] += amp * (MathF.Exp(-t * 22f) * 0.7f * high + MathF.Exp(-t * 30f) * 0.5f * MathF.Sin(Tau * 190f * t));
        }
    }

    /// <summary>Adds a closed hi-hat: a tick of bright noise.</summary>
    public static void AddHat(float[] s, int start, Random noise, float amp)
    {
        int len = (int)(0.05f * Rate);
        float prev = 0f;
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = Noise(noise);
            s[start + i] += amp * MathF.Exp(-t * 90f) * (n - prev);
            prev = n;
        }
    }

    /// <summary>Scales to the given peak (never above 1) and smooths the last millisecond to silence.</summary>
    public static AudioClip Finish(string name, float[] s, float peak)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        float gain = max > 0 ? Math.Min(peak, 1f) / max : 0f;
        int fade = Math.Min(s.Length, Rate / 1000);
        for (int i = 0; i < s.Length; i++)
        {
            float v = s[i] * gain;
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < fade) v *= fromEnd / (float)fade;
            s[i] = Math.Clamp(v, -1f, 1f);
        }
        return new AudioClip(name, s);
    }
}
