using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// Where a sound in the world is heard from: its volume falls off with distance from the
/// camera (full within <c>near</c>, as near/distance beyond it, silent past <c>far</c>) and its
/// pan follows which side of the view it is on.
/// </summary>
public static class SoundSpace
{
    /// <summary>How far a sound may pan, so one ear never has it alone.</summary>
    public const float MaxPan = 0.6f;

    public static (float Volume, float Pan) At(Vector3 position, float near, float far)
    {
        var ears = Camera.Main?.Transform;
        if (ears == null) return (1f, 0f);
        var offset = position - ears.Position;
        float distance = offset.Length();
        if (!(distance < far)) return (0f, 0f);
        float volume = distance <= near ? 1f : near / distance;
        // Fades the last fifth to silence, so nothing cuts off at the edge.
        volume *= MathUtil.Clamp01((far - distance) / (far * 0.2f));
        float pan = distance > 0.5f ? Vector3.Dot(offset / distance, ears.Right) * MaxPan : 0f;
        return (volume, pan);
    }

    /// <summary>A source on the object for one-shots, made when it has none.</summary>
    public static AudioSource SourceOn(SceneObject obj)
    {
        var source = obj.GetComponent<AudioSource>();
        if (source != null) return source;
        source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }
}
