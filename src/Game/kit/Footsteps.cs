using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// Soft footsteps for a character, paced by how fast it travels over the ground: about two steps
/// a second at a stroll, quicker and longer strides at a run. Enemies' steps are placed in the
/// world and fade with distance; the player's are always close.
/// </summary>
public sealed class Footsteps : Component
{
    public AudioClip[]? Clips;
    public float Volume = 0.35f;
    /// <summary>Steps a second: this many, plus <see cref="CadencePerSpeed"/> for each metre a second.</summary>
    public float BaseCadence = 1.6f;
    public float CadencePerSpeed = 0.25f;
    /// <summary>Slower than this (metres a second) is standing, not walking.</summary>
    public float MinSpeed = 0.4f;
    /// <summary>Heard from the camera: full within this many metres...</summary>
    public float Near = 2.5f;
    /// <summary>...and not at all past this many.</summary>
    public float Far = 18f;
    /// <summary>The player's own steps do not move about the stereo field.</summary>
    public bool Placed = true;

    public int StepsTaken { get; private set; }

    Vector3 last;
    bool started;
    float phase, speed;
    int lastClip = -1;
    AudioSource? source;

    protected override void OnFirstFrame() => Restart();

    protected override void OnEnabled() => started = false;

    protected override void OnCopied(Component original)
    {
        source = null;
        started = false;
        phase = speed = 0;
        StepsTaken = 0;
    }

    void Restart()
    {
        last = Transform.Position;
        phase = speed = 0;
        started = true;
    }

    protected override void OnFrame()
    {
        if (!started)
        {
            Restart();
            return;
        }
        var now = Transform.Position;
        var move = now - last;
        last = now;
        move.Y = 0;
        float d = move.Length();
        // A jump of metres in one frame is a respawn or a level change, not walking.
        if (d > 2f || Clips == null || Clips.Length == 0 || KitFight.Held) return;
        var health = GetComponent<CharacterHealth>();
        if (health != null && health.IsDead) return;
        float dt = GameTime.Delta;
        if (!(dt > 0)) return;
        speed += (d / dt - speed) * MathF.Min(1f, dt * 10f);
        if (speed < MinSpeed)
        {
            // Standing: the first step comes soon after it starts again.
            phase = 0.6f;
            return;
        }
        phase += (BaseCadence + CadencePerSpeed * speed) * dt;
        if (phase < 1f) return;
        phase -= 1f;
        Step();
    }

    void Step()
    {
        float volume = Volume, pan = 0f;
        if (Placed)
        {
            (float v, float p) = SoundSpace.At(Transform.Position, Near, Far);
            volume *= v;
            pan = p;
        }
        StepsTaken++;
        if (volume <= 0.001f) return;
        int pick = GameRandom.Range(0, Clips!.Length);
        if (pick == lastClip && Clips.Length > 1) pick = (pick + 1) % Clips.Length;
        lastClip = pick;
        source ??= SoundSpace.SourceOn(Object);
        source.PlayOneShot(Clips[pick], volume * GameRandom.Range(0.85f, 1f), GameRandom.Range(0.96f, 1.04f), pan);
    }
}
