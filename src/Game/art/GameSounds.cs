using Blastline.Engine;
using static Blastline.Engine.Synth;

namespace Blastline;

/// <summary>
/// The game's sound bank, made from the engine's synth blocks at start-up. Every call builds a
/// fresh clip (the game keeps the ones it uses).
/// </summary>
public static class GameSounds
{
    /// <summary>A soft rising jingle under a full-screen video ad.</summary>
    public static AudioClip AdJingle() => Notes("AdJingle", new[] { 523.25f, 659.25f, 783.99f, 659.25f, 783.99f, 1046.5f }, 0.17f, 0.7f, 0.35f);

    /// <summary>A typewriter tick for text that types itself out.</summary>
    public static AudioClip Tick()
    {
        var s = Buffer(0.035f);
        var noise = new Random(11);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 160f);
            s[i] = env * (0.5f * MathF.Sin(Tau * 2400f * t) + 0.35f * Noise(noise));
        }
        return Finish("Tick", s, 0.5f);
    }

    /// <summary>A gunshot: a crack of noise over a falling thump.</summary>
    public static AudioClip Shot()
    {
        var s = Buffer(0.3f);
        var noise = new Random(23);
        float low = 0f, phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = Noise(noise);
            low += (n - low) * 0.25f;
            float freq = 160f * MathF.Exp(-t * 14f) + 45f;
            phase += Tau * freq / Rate;
            s[i] = MathF.Exp(-t * 28f) * (0.6f * low + 0.4f * n * MathF.Exp(-t * 60f)) + 0.7f * MathF.Exp(-t * 18f) * MathF.Sin(phase);
        }
        return Finish("Shot", s, 0.9f);
    }

    /// <summary>An explosion: noise that darkens as it decays, over a low rumble.</summary>
    public static AudioClip Blast()
    {
        var s = Buffer(1.6f);
        var noise = new Random(37);
        float low = 0f, lower = 0f, phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float cut = 0.35f * MathF.Exp(-t * 2.5f) + 0.02f;
            low += (Noise(noise) - low) * cut;
            lower += (low - lower) * cut;
            phase += Tau * (55f * MathF.Exp(-t * 1.5f) + 28f) / Rate;
            float attack = MathUtil.Clamp01(t / 0.008f);
            s[i] = attack * (MathF.Exp(-t * 2.8f) * lower * 2.2f + 0.6f * MathF.Exp(-t * 3.5f) * MathF.Sin(phase));
        }
        return Finish("Blast", s, 0.95f);
    }

    /// <summary>A bullet striking a body: a short dull thud.</summary>
    public static AudioClip Hit()
    {
        var s = Buffer(0.14f);
        var noise = new Random(41);
        float low = 0f, phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += (Noise(noise) - low) * 0.15f;
            phase += Tau * (200f * MathF.Exp(-t * 20f) + 70f) / Rate;
            s[i] = MathF.Exp(-t * 30f) * (0.8f * MathF.Sin(phase) + 0.5f * low);
        }
        return Finish("Hit", s, 0.8f);
    }

    /// <summary>A UI button click.</summary>
    public static AudioClip Click()
    {
        var s = Buffer(0.06f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = MathF.Exp(-t * 90f) * (MathF.Sin(Tau * 1300f * t) + 0.3f * MathF.Sin(Tau * 2600f * t));
        }
        return Finish("Click", s, 0.55f);
    }

    /// <summary>Picking something up: two bright rising notes.</summary>
    public static AudioClip Pickup() => Notes("Pickup", new[] { 988f, 1480f }, 0.09f, 0.22f, 0.6f);

    /// <summary>Healing: a soft major arpeggio going up.</summary>
    public static AudioClip Heal() => Notes("Heal", new[] { 523f, 659f, 784f, 1047f }, 0.1f, 0.35f, 0.55f);

    /// <summary>A power charging up: a sweep with vibrato and a shimmer on top.</summary>
    public static AudioClip PowerUp()
    {
        var s = Buffer(0.9f);
        float phase = 0f, phase2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float k = t / 0.9f;
            float f = 260f * MathF.Pow(5f, k) * (1f + 0.02f * MathF.Sin(Tau * 9f * t));
            phase += Tau * f / Rate;
            phase2 += Tau * f * 2.01f / Rate;
            float env = MathUtil.Clamp01(t / 0.03f) * (1f - k * k);
            s[i] = env * (0.7f * Triangle(phase) + 0.25f * MathF.Sin(phase2));
        }
        return Finish("PowerUp", s, 0.7f);
    }

    /// <summary>
    /// The music: eight bars at 120 beats a minute (16 s) of pad chords, bass, a plucked
    /// arpeggio and drums, over C, A minor, F and G twice. Every note ends inside the loop, so
    /// it repeats without a seam.
    /// </summary>
    public static AudioClip MusicLoop()
    {
        const float beat = 0.5f;
        const int bars = 8;
        float barLen = beat * 4f;
        var s = Buffer(bars * barLen);
        var noise = new Random(5);
        // Chord roots and triads (Hz) of C, Am, F, G.
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.00f },
            new[] { 220.00f, 261.63f, 329.63f },
            new[] { 174.61f, 220.00f, 261.63f },
            new[] { 196.00f, 246.94f, 293.66f },
        };
        float[] bass = { 65.41f, 55.00f, 87.31f, 98.00f };

        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            int barStart = (int)(bar * barLen * Rate);
            // Pad: the triad held across the bar, faded in and out.
            foreach (var f in chords[c]) AddTone(s, barStart, barLen - 0.02f, f, 0.09f, 0.25f, 0.3f, pad: true);
            // Bass: eighth notes on the root, the fifth on the last pair.
            for (int e = 0; e < 8; e++)
            {
                float f = e >= 6 ? bass[c] * 1.5f : bass[c];
                AddTone(s, barStart + (int)(e * beat / 2 * Rate), beat / 2 - 0.02f, f, 0.22f, 0.005f, 0.08f, pad: false);
            }
            // Arpeggio: up and down the chord an octave higher, in eighths.
            int[] order = { 0, 1, 2, 1, 0, 1, 2, 1 };
            for (int e = 0; e < 8; e++)
                AddPluck(s, barStart + (int)(e * beat / 2 * Rate), beat / 2 - 0.01f, chords[c][order[e]] * 2f, 0.07f);
            // Drums: kick on 1 and 3 (and the "and" of 4 every other bar), snare on 2 and 4, hats on eighths.
            for (int b = 0; b < 4; b++)
            {
                int at = barStart + (int)(b * beat * Rate);
                if (b % 2 == 0) AddKick(s, at, 0.55f);
                else AddSnare(s, at, noise, 0.28f);
            }
            if (bar % 2 == 1) AddKick(s, barStart + (int)(3.5f * beat * Rate), 0.4f);
            for (int e = 0; e < 8; e++) AddHat(s, barStart + (int)(e * beat / 2 * Rate), noise, e % 2 == 0 ? 0.06f : 0.035f);
        }
        return Finish("MusicLoop", s, 0.8f);
    }
}
