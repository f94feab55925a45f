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
    public static float[] Buffer(float seconds) => new float[Frames(seconds)];

    /// <summary>How many samples a buffer of that many seconds has.</summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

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

    /// <summary>Decibels of a linear level (amplitude); silence is -inf.</summary>
    public static float Db(float level) => level > 0 ? 20f * MathF.Log10(level) : float.NegativeInfinity;

    /// <summary>The linear level of that many decibels.</summary>
    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> s)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        return max;
    }

    /// <summary>Seconds of the window <see cref="Loudness"/> measures over.</summary>
    public const float LoudnessWindow = 0.05f;

    /// <summary>
    /// How loud a clip sounds, in dB: the RMS of its loudest 50 ms window. A short crack and a
    /// long loop compare fairly by it, where a whole-clip RMS counts the tail's silence too.
    /// </summary>
    public static float Loudness(ReadOnlySpan<float> s, int rate = Rate)
    {
        int w = Math.Max(1, (int)(LoudnessWindow * rate));
        if (s.Length <= w) return Db(Rms(s));
        double sum = 0, best = 0;
        for (int i = 0; i < w; i++) sum += s[i] * (double)s[i];
        best = sum;
        for (int i = w; i < s.Length; i++)
        {
            sum += s[i] * (double)s[i] - s[i - w] * (double)s[i - w];
            if (sum > best) best = sum;
        }
        return Db((float)Math.Sqrt(Math.Max(0, best) / w));
    }

    /// <summary>The RMS level of the whole buffer (linear).</summary>
    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0f;
        double sum = 0;
        for (int i = 0; i < s.Length; i++) sum += s[i] * (double)s[i];
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>Where every finished clip's peaks stop, in dBFS: under -1 with room for 16-bit rounding.</summary>
    public const float Ceiling = -1.5f;

    /// <summary>
    /// A soft-knee peak limiter with lookahead: the gain starts falling <paramref name="lookahead"/>
    /// seconds before a peak, so no sample leaves above <paramref name="ceilingDb"/>, and recovers
    /// over <paramref name="release"/> seconds, so the clip does not pump. The knee (dB wide) starts
    /// the squeeze gently below the ceiling.
    /// </summary>
    public static void Limit(float[] s, float ceilingDb = Ceiling, float kneeDb = 4f, float lookahead = 0.003f, float release = 0.06f, int rate = Rate)
    {
        if (s.Length == 0) return;
        int look = Math.Max(1, (int)(lookahead * rate));
        // The gain each sample needs on its own, through the knee.
        var need = new float[s.Length];
        for (int i = 0; i < s.Length; i++) need[i] = KneeGain(MathF.Abs(s[i]), ceilingDb, kneeDb);
        // Smallest need over the samples ahead, then averaged over as many behind: the average of
        // values each at most a peak's need reaches the peak no higher than it, with a smooth ramp.
        var ahead = new float[s.Length];
        var window = new Deque(look);
        for (int i = s.Length - 1; i >= 0; i--)
        {
            window.Push(i, need[i]);
            window.DropAfter(i + look - 1);
            ahead[i] = window.Min;
        }
        float coef = 1f - MathF.Exp(-1f / Math.Max(1f, release * rate));
        double sum = 0;
        float gain = 1f;
        for (int i = 0; i < s.Length; i++)
        {
            sum += ahead[i];
            if (i >= look) sum -= ahead[i - look];
            float target = (float)(sum / Math.Min(i + 1, look));
            // Down at once (the ramp is already in the average), up slowly.
            gain = target < gain ? target : gain + (target - gain) * coef;
            s[i] *= gain;
        }
        // The ramps above already keep every peak under; this catches rounding only.
        float ceiling = FromDb(ceilingDb);
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -ceiling, ceiling);
    }

    // Gain for a sample of that level: none below the knee, a smooth bend through it, and the
    // ceiling exactly above it.
    static float KneeGain(float level, float ceilingDb, float kneeDb)
    {
        if (level <= 0f) return 1f;
        float x = Db(level);
        float half = kneeDb * 0.5f;
        float y;
        if (x <= ceilingDb - half) return 1f;
        if (x >= ceilingDb + half) y = ceilingDb;
        else y = x - (x - ceilingDb + half) * (x - ceilingDb + half) / (2f * kneeDb);
        return MathF.Min(1f, FromDb(y - x));
    }

    // A sliding-window minimum (monotonic queue) over indices taken in falling order.
    sealed class Deque(int capacity)
    {
        readonly int[] index = new int[capacity + 1];
        readonly float[] value = new float[capacity + 1];
        int head, count;

        public float Min => value[head];

        public void Push(int i, float v)
        {
            while (count > 0 && value[(head + count - 1) % index.Length] >= v) count--;
            int at = (head + count) % index.Length;
            index[at] = i;
            value[at] = v;
            count++;
        }

        public void DropAfter(int last)
        {
            while (count > 0 && index[head] > last)
            {
                head = (head + 1) % index.Length;
                count--;
            }
        }
    }

    /// <summary>
    /// The mastering step every game clip goes through: scaled so its <see cref="Loudness"/> is
    /// <paramref name="loudnessDb"/>, peaks limited under the <see cref="Ceiling"/>, the last
    /// millisecond smoothed to silence.
    /// </summary>
    public static AudioClip Master(string name, float[] s, float loudnessDb)
    {
        float now = Loudness(s);
        float gain = float.IsFinite(now) ? FromDb(loudnessDb - now) : 0f;
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        // The limiter takes a little off the loudest window; a few more passes set the level back.
        Limit(s);
        for (int pass = 0; pass < 4; pass++)
        {
            float after = Loudness(s);
            if (!float.IsFinite(after) || after >= loudnessDb - 0.1f) break;
            float again = FromDb(loudnessDb - after);
            for (int i = 0; i < s.Length; i++) s[i] *= again;
            Limit(s);
        }
        FadeEnd(s);
        return new AudioClip(name, s);
    }

    static void FadeEnd(float[] s)
    {
        int fade = Math.Min(s.Length, Rate / 1000);
        for (int i = s.Length - fade; i < s.Length; i++) s[i] *= (s.Length - 1 - i) / (float)fade;
    }
}
