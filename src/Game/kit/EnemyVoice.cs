using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// An enemy's voice (a zombie's groan): a random take every few seconds while it lives,
/// heard from where it stands, louder as it nears the camera.
/// </summary>
public sealed class EnemyVoice : Component
{
    public AudioClip[]? Clips;
    public float Volume = 0.7f;
    /// <summary>Seconds between calls, drawn afresh each time.</summary>
    public float MinInterval = 3.5f;
    public float MaxInterval = 8f;
    /// <summary>The first call comes within this many seconds, so a horde does not groan as one.</summary>
    public float FirstWithin = 3f;
    public float Near = 3f;
    public float Far = 28f;

    public int Calls { get; private set; }

    float next = -1f;
    int lastClip = -1;
    AudioSource? source;

    protected override void OnEnabled() => next = -1f;

    protected override void OnCopied(Component original)
    {
        source = null;
        next = -1f;
        Calls = 0;
    }

    protected override void OnFrame()
    {
        float now = GameTime.Time;
        if (next < 0f)
        {
            next = now + GameRandom.Range(0.3f, MathF.Max(0.3f, FirstWithin));
            return;
        }
        if (now < next) return;
        next = now + GameRandom.Range(MinInterval, MathF.Max(MinInterval, MaxInterval));
        if (Clips == null || Clips.Length == 0 || !KitFight.Running) return;
        var health = GetComponent<CharacterHealth>();
        if (health != null && health.IsDead) return;
        (float volume, float pan) = SoundSpace.At(Transform.Position, Near, Far);
        if (volume <= 0.001f) return;
        int pick = GameRandom.Range(0, Clips.Length);
        if (pick == lastClip && Clips.Length > 1) pick = (pick + 1) % Clips.Length;
        lastClip = pick;
        source ??= SoundSpace.SourceOn(Object);
        source.PlayOneShot(Clips[pick], Volume * volume * GameRandom.Range(0.8f, 1f), GameRandom.Range(0.94f, 1.06f), pan);
        Calls++;
    }
}
