using Blastline.Engine;
using static Blastline.Engine.Synth;

namespace Blastline;

/// <summary>
/// The game's sound bank, made from the engine's synth blocks at start-up. Every call builds a
/// fresh clip (the game keeps the ones it uses).
/// </summary>
public static class GameSounds
{
    /// <summary>How loud the fight's clips are made (dB, the loudest 50 ms): shots, hits, the kill, the med kit, powers, voices.</summary>
    public const float EffectsLoudness = -14f;
    /// <summary>The music sits 1 dB under the fight so shots read over it.</summary>
    public const float MusicLoudness = -15f;
    /// <summary>Menu ticks, clicks and jingles: under the fight, they only confirm.</summary>
    public const float UiLoudness = -18f;
    /// <summary>Footsteps are felt more than heard.</summary>
    public const float StepLoudness = -24f;

    /// <summary>Pre-rendered takes of the shot, taken in turn so rapid fire does not drone.</summary>
    public const int ShotVariants = 4;
    public const int StepVariants = 4;
    public const int GroanVariants = 3;

    /// <summary>A soft rising jingle under a full-screen video ad.</summary>
    public static AudioClip AdJingle() => Master("AdJingle", Notes("AdJingle", new[] { 523.25f, 659.25f, 783.99f, 659.25f, 783.99f, 1046.5f }, 0.17f, 0.7f, 0.35f).Samples, UiLoudness);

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
        return Master("Tick", s, UiLoudness);
    }

    /// <summary>The first take of the gunshot.</summary>
    public static AudioClip Shot() => Shot(0);

    /// <summary>
    /// A gunshot: a crack of noise over a falling thump, then a darkening noise tail (the shot
    /// ringing off the yard) for a quarter of a second. Each take is pitched a few per cent
    /// apart with its own noise (the gun adds a few per cent of its own at each shot), so no two in a row sound alike.
    /// </summary>
    public static AudioClip Shot(int variant)
    {
        variant = Math.Clamp(variant, 0, ShotVariants - 1);
        float[] pitches = { 1f, 0.98f, 1.02f, 0.99f };
        float pitch = pitches[variant];
        var s = Buffer(0.45f);
        var noise = new Random(23 + variant * 7);
        float low = 0f, phase = 0f, tail = 0f, tail2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = Noise(noise);
            low += (n - low) * 0.25f * pitch;
            float freq = (160f * MathF.Exp(-t * 14f) + 45f) * pitch;
            phase += Tau * freq / Rate;
            float body = MathF.Exp(-t * 28f) * (0.6f * low + 0.4f * n * MathF.Exp(-t * 60f)) + 0.7f * MathF.Exp(-t * 18f) * MathF.Sin(phase);
            // The tail: noise that grows in after the crack, loses its top and dies over ~250 ms.
            float cut = 0.08f * MathF.Exp(-t * 6f) + 0.015f;
            tail += (n - tail) * cut;
            tail2 += (tail - tail2) * cut;
            float tailEnv = MathUtil.Clamp01((t - 0.01f) / 0.03f) * MathF.Exp(-t * 13f);
            s[i] = body + 1.6f * tailEnv * tail2;
        }
        return Master("Shot" + (variant + 1), s, EffectsLoudness);
    }

    /// <summary>Every take of the gunshot, in the order a gun goes through them.</summary>
    public static AudioClip[] Shots()
    {
        var all = new AudioClip[ShotVariants];
        for (int i = 0; i < all.Length; i++) all[i] = Shot(i);
        return all;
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
        return Master("Blast", s, EffectsLoudness);
    }

    /// <summary>The player's bullet landing on an enemy: a bright tick on a short, dull thud.</summary>
    public static AudioClip Hit()
    {
        var s = Buffer(0.12f);
        var noise = new Random(41);
        float low = 0f, phase = 0f, prev = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = Noise(noise);
            low += (n - low) * 0.15f;
            phase += Tau * (200f * MathF.Exp(-t * 20f) + 70f) / Rate;
            float tick = MathF.Exp(-t * 220f) * (0.6f * MathF.Sin(Tau * 3100f * t) + 0.5f * (n - prev));
            prev = n;
            s[i] = MathF.Exp(-t * 34f) * (0.8f * MathF.Sin(phase) + 0.5f * low) + tick;
        }
        return Master("Hit", s, EffectsLoudness);
    }

    /// <summary>
    /// An enemy going down to the player's shot: a heavy thump under a bright two-note chime
    /// that falls a fifth, unlike any other clip in the game.
    /// </summary>
    public static AudioClip Kill()
    {
        var s = Buffer(0.6f);
        var noise = new Random(43);
        float low = 0f, phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += (Noise(noise) - low) * 0.1f;
            phase += Tau * (140f * MathF.Exp(-t * 16f) + 48f) / Rate;
            float thump = MathF.Exp(-t * 14f) * (0.9f * MathF.Sin(phase) + 0.4f * low * MathF.Exp(-t * 20f));
            float chime = 0f;
            if (t >= 0.03f)
            {
                float u = t - 0.03f;
                chime += MathUtil.Clamp01(u / 0.003f) * MathF.Exp(-u * 12f) * (MathF.Sin(Tau * 1568f * u) + 0.35f * MathF.Sin(Tau * 3136f * u));
            }
            if (t >= 0.12f)
            {
                float u = t - 0.12f;
                chime += MathUtil.Clamp01(u / 0.003f) * MathF.Exp(-u * 8f) * (MathF.Sin(Tau * 1046.5f * u) + 0.3f * MathF.Sin(Tau * 2093f * u));
            }
            s[i] = thump + 0.45f * chime;
        }
        return Master("Kill", s, EffectsLoudness);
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
        return Master("Click", s, UiLoudness);
    }

    /// <summary>Picking something up: two bright rising notes.</summary>
    public static AudioClip Pickup() => Master("Pickup", Notes("Pickup", new[] { 988f, 1480f }, 0.09f, 0.22f, 0.6f).Samples, UiLoudness);

    /// <summary>Healing (the med kit): a soft major arpeggio going up.</summary>
    public static AudioClip Heal() => Master("Heal", Notes("Heal", new[] { 523f, 659f, 784f, 1047f }, 0.1f, 0.35f, 0.55f).Samples, EffectsLoudness);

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
        return Master("PowerUp", s, EffectsLoudness);
    }

    /// <summary>A footstep: a soft low knock and a scuff of grit, each take a little different.</summary>
    public static AudioClip Step(int variant)
    {
        variant = Math.Clamp(variant, 0, StepVariants - 1);
        float pitch = 1f + (variant - 1.5f) * 0.06f;
        var s = Buffer(0.12f);
        var noise = new Random(61 + variant * 5);
        float low = 0f, band = 0f, phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = Noise(noise);
            low += (n - low) * 0.3f;
            band += (low - band) * 0.05f;
            phase += Tau * (95f * MathF.Exp(-t * 25f) + 60f) * pitch / Rate;
            float knock = MathUtil.Clamp01(t / 0.002f) * MathF.Exp(-t * 45f) * MathF.Sin(phase);
            float scuff = MathUtil.Clamp01(t / 0.006f) * MathF.Exp(-t * 32f) * (low - band);
            s[i] = 0.8f * knock + 0.7f * scuff;
        }
        return Master("Step" + (variant + 1), s, StepLoudness);
    }

    /// <summary>Every take of the footstep.</summary>
    public static AudioClip[] Steps()
    {
        var all = new AudioClip[StepVariants];
        for (int i = 0; i < all.Length; i++) all[i] = Step(i);
        return all;
    }

    /// <summary>
    /// A zombie's groan: a buzzing low voice (harmonics of a wavering pitch) through two vowel
    /// resonances, with breath on it, rising and sagging. Each take has its own pitch and length.
    /// </summary>
    public static AudioClip Groan(int variant)
    {
        variant = Math.Clamp(variant, 0, GroanVariants - 1);
        float[] bases = { 92f, 78f, 105f };
        float[] lengths = { 1.1f, 1.4f, 0.8f };
        float f0 = bases[variant], length = lengths[variant];
        var s = Buffer(length);
        var noise = new Random(71 + variant * 3);
        // Two band-pass resonators (state-variable) shape the buzz into an "uhh".
        float l1 = 0, b1 = 0, l2 = 0, b2 = 0, phase = 0f, jitter = 0f, breath = 0f;
        float g1 = 2f * MathF.Sin(MathF.PI * 520f / Rate), g2 = 2f * MathF.Sin(MathF.PI * 950f / Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float k = t / length;
            float n = Noise(noise);
            jitter += (n - jitter) * 0.002f;
            float f = f0 * (1f + 0.12f * MathF.Sin(MathF.PI * k) - 0.1f * k * k + 0.04f * jitter + 0.015f * MathF.Sin(Tau * 5.5f * t));
            phase += f / Rate;
            phase -= MathF.Floor(phase);
            float buzz = 2f * phase - 1f; // a sawtooth: every harmonic, for the resonators to pick from
            breath += (n - breath) * 0.4f;
            float src = buzz + 0.35f * breath;
            float h1 = src - l1 - 0.25f * b1;
            b1 += g1 * h1;
            l1 += g1 * b1;
            float h2 = src - l2 - 0.3f * b2;
            b2 += g2 * h2;
            l2 += g2 * b2;
            float env = MathUtil.Clamp01(t / 0.12f) * MathUtil.Clamp01((length - t) / 0.3f) * (0.75f + 0.25f * MathF.Sin(Tau * 2.3f * t + variant));
            s[i] = env * (b1 + 0.6f * b2 + 0.15f * buzz);
        }
        return Master("Groan" + (variant + 1), s, EffectsLoudness);
    }

    /// <summary>Every take of the zombie groan.</summary>
    public static AudioClip[] Groans()
    {
        var all = new AudioClip[GroanVariants];
        for (int i = 0; i < all.Length; i++) all[i] = Groan(i);
        return all;
    }

    /// <summary>
    /// The music: eight bars at 120 beats a minute (16 s) of pad chords, bass, a plucked
    /// arpeggio and drums, over C, A minor, F and G twice. Every note ends inside the loop, so
    /// it repeats without a seam.
    /// </summary>
    /// <summary>The music loop's length: eight bars of four half-second beats.</summary>
    public const float MusicSeconds = 8 * 4 * 0.5f;

    public static AudioClip MusicLoop()
    {
        const float beat = 0.5f;
        const int bars = 8;
        float barLen = beat * 4f;
        var s = Buffer(MusicSeconds);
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
        return Master("MusicLoop", s, MusicLoudness);
    }
}
