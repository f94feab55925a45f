using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Engine.Raylib;

/// <summary>
/// The sound card side of <see cref="AudioSource"/>: each clip becomes one raylib sound, each
/// playing source an alias of it, one-shots a few aliases per clip taken in turn. Where no
/// device opens, every call is skipped and the game runs silently.
/// </summary>
public sealed class AudioDevice : IFrameService
{
    const int OneShotVoices = 4;

    sealed class ClipSound
    {
        public Sound Sound;
        public readonly Sound[] Shots = new Sound[OneShotVoices];
        public int NextShot;
    }

    sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public int PlayCount = -1;
        public bool Paused;
        public float Volume = -1f;
    }

    readonly Dictionary<AudioClip, ClipSound> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> gone = new();
    // One-shots cut off by a hold, to carry on from where they were when it ends.
    readonly List<Sound> heldShots = new();
    bool wasHeld;
    Sound holdSound;
    bool holdSoundOn;
    float masterVolume = -1f;

    public AudioDevice()
    {
        AlsaErrors.Silence();
        // Where no device opens, the window library's own warning says what the line below
        // says: only errors of its own get through while the device opens.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(RaylibHost.TraceLevel);
        Ready = RL.IsAudioDeviceReady();
        if (!Ready) Log.Info("audio: no sound device, the game runs silently");
    }

    public bool Ready { get; private set; }

    /// <summary>What plays once as a hold of the game begins (the game picks it: a video ad's jingle), if anything.</summary>
    public Func<GameEngine, AudioClip?>? HoldSound { get; set; }

    public void Update(GameEngine engine)
    {
        if (!Ready) return;
        var mixer = engine.Audio;
        if (mixer.ListenerVolume != masterVolume)
        {
            masterVolume = mixer.ListenerVolume;
            RL.SetMasterVolume(masterVolume);
        }
        // A full-screen ad holds the game: its music and clips wait with it.
        bool held = engine.Held;
        if (held != wasHeld)
        {
            HoldShots(held);
            PlayHoldSound(held ? HoldSound?.Invoke(engine) : null);
        }
        bool paused = mixer.Paused || held;

        for (int i = 0; i < mixer.SourceCount; i++)
        {
            var source = mixer.SourceAt(i);
            var clip = source.Clip;
            if (clip == null) continue;
            if (!voices.TryGetValue(source, out var voice))
            {
                voice = new Voice();
                voices[source] = voice;
            }
            Sync(source, clip, voice, paused, mixer.VolumeOf(source));
        }

        // Sources that went inactive or were destroyed fall silent and give back their voice.
        foreach (var (source, voice) in voices)
            if (!source.IsLive || source.Clip != voice.Clip) gone.Add(source);
        for (int i = 0; i < gone.Count; i++)
        {
            var v = voices[gone[i]];
            if (v.Clip != null)
            {
                RL.StopSound(v.Sound);
                RL.UnloadSoundAlias(v.Sound);
            }
            voices.Remove(gone[i]);
        }
        gone.Clear();

        while (mixer.TryDequeue(out var shot))
        {
            if (paused) continue;
            var cs = SoundOf(shot.Clip);
            var s = cs.Shots[cs.NextShot];
            cs.NextShot = (cs.NextShot + 1) % OneShotVoices;
            RL.SetSoundVolume(s, shot.Volume * mixer.ChannelVolume(shot.Channel));
            // The voices are shared in turn: each play sets its own pitch and place. Raylib 5.5
            // takes its pan as the left channel's share (1 is hard left), the other way round to ours.
            RL.SetSoundPitch(s, shot.Pitch);
            RL.SetSoundPan(s, 0.5f - 0.5f * shot.Pan);
            RL.PlaySound(s);
        }
    }

    void HoldShots(bool held)
    {
        wasHeld = held;
        if (held)
        {
            foreach (var cs in clips.Values)
                foreach (var shot in cs.Shots)
                    if (RL.IsSoundPlaying(shot))
                    {
                        RL.PauseSound(shot);
                        heldShots.Add(shot);
                    }
        }
        else
        {
            foreach (var shot in heldShots) RL.ResumeSound(shot);
            heldShots.Clear();
        }
    }

    void PlayHoldSound(AudioClip? clip)
    {
        if (holdSoundOn) RL.StopSound(holdSound);
        holdSoundOn = clip != null;
        if (clip == null) return;
        holdSound = SoundOf(clip).Sound;
        RL.SetSoundVolume(holdSound, 0.6f);
        RL.PlaySound(holdSound);
    }

    void Sync(AudioSource source, AudioClip clip, Voice voice, bool paused, float volume)
    {
        if (voice.Clip != clip)
        {
            if (voice.Clip != null) RL.UnloadSoundAlias(voice.Sound);
            voice.Clip = clip;
            voice.Sound = RL.LoadSoundAlias(SoundOf(clip).Sound);
            voice.PlayCount = -1;
            voice.Volume = -1f;
            voice.Paused = false;
        }
        if (voice.Volume != volume)
        {
            voice.Volume = volume;
            RL.SetSoundVolume(voice.Sound, voice.Volume);
        }
        var state = source.State;
        if (state == AudioPlayState.Stopped)
        {
            if (voice.PlayCount != -1)
            {
                RL.StopSound(voice.Sound);
                voice.PlayCount = -1;
                voice.Paused = false;
            }
            return;
        }
        if (voice.PlayCount != source.PlayCount)
        {
            voice.PlayCount = source.PlayCount;
            RL.StopSound(voice.Sound);
            RL.PlaySound(voice.Sound);
            voice.Paused = false;
        }
        bool shouldPause = state == AudioPlayState.Paused || paused;
        if (shouldPause != voice.Paused)
        {
            if (shouldPause) RL.PauseSound(voice.Sound);
            else RL.ResumeSound(voice.Sound);
            voice.Paused = shouldPause;
        }
        // Raylib sounds play once; a looping source starts its sound again as it ends.
        if (!voice.Paused && source.Loop && !RL.IsSoundPlaying(voice.Sound)) RL.PlaySound(voice.Sound);
    }

    unsafe ClipSound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cs)) return cs;
        cs = new ClipSound();
        var pcm = clip.ToPcm16();
        var handle = GCHandle.Alloc(pcm, GCHandleType.Pinned);
        try
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length, // frames: the clip is mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = (void*)handle.AddrOfPinnedObject(),
            };
            // Raylib copies the samples; the managed buffer is ours and never goes to UnloadWave.
            cs.Sound = RL.LoadSoundFromWave(wave);
        }
        finally
        {
            handle.Free();
        }
        for (int i = 0; i < OneShotVoices; i++) cs.Shots[i] = RL.LoadSoundAlias(cs.Sound);
        clips[clip] = cs;
        return cs;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in voices.Values)
            if (v.Clip != null) RL.UnloadSoundAlias(v.Sound);
        voices.Clear();
        foreach (var cs in clips.Values)
        {
            foreach (var s in cs.Shots) RL.UnloadSoundAlias(s);
            RL.UnloadSound(cs.Sound);
        }
        clips.Clear();
        RL.CloseAudioDevice();
        Ready = false;
    }
}
