namespace Blastline.Engine;

/// <summary>
/// The procedural clips animators know by name: "Idle", "Walk", "Run", "Shoot", "Death",
/// "Victory", "Attack", "Throw", "Pulse" (a scale beat for UI) and "Spin". Scene data maps the
/// game's own state names onto them with <see cref="Animator.AddState(string, AnimationClip, bool)"/>.
/// </summary>
public static class AnimationClips
{
    static readonly Dictionary<string, (AnimationClip Clip, bool Loop)> Named = new(StringComparer.Ordinal)
    {
        ["Idle"] = (Idle, true),
        ["Walk"] = (Walk, true),
        ["Run"] = (Run, true),
        ["Shoot"] = (Shoot, true),
        ["Death"] = (Death, false),
        ["Victory"] = (Victory, true),
        ["Attack"] = (Attack, false),
        ["Throw"] = (Throw, false),
        ["Pulse"] = (Pulse, true),
        ["Spin"] = (Spin, true),
    };

    // The built-in clips as states, shared by every animator that plays one by its own name:
    // nothing is made when a character first walks or dies. Animators never hand them out.
    static readonly Dictionary<string, AnimatorState> States = Named.ToDictionary(
        e => e.Key, e => new AnimatorState(e.Key, e.Value.Clip, e.Value.Loop), StringComparer.Ordinal);

    internal static bool TryGetState(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AnimatorState? state)
        => States.TryGetValue(name, out state);

    public static bool TryGet(string name, out AnimationClip clip, out bool loop)
    {
        if (Named.TryGetValue(name, out var e))
        {
            clip = e.Clip;
            loop = e.Loop;
            return true;
        }
        clip = Idle;
        loop = true;
        return false;
    }

    const float Tau = MathF.PI * 2f;

    public static void Idle(float t, FigurePose p)
    {
        float b = MathF.Sin(t * Tau * 0.5f);
        p.HipsOffset.Y = b * 0.008f;
        p[FigureJoint.Spine].X = 2f + b * 1.5f;
        p[FigureJoint.Neck].X = -b * 1.5f;
        p[FigureJoint.ShoulderL].Z = 6f + b;
        p[FigureJoint.ShoulderR].Z = -6f - b;
        p[FigureJoint.ElbowL].X = -8f;
        p[FigureJoint.ElbowR].X = -8f;
    }

    static void Gait(float t, FigurePose p, float rate, float stride, float lean, float bounce)
    {
        float ph = t * Tau * rate;
        float s = MathF.Sin(ph);
        // Positive X swings a hanging limb's end backward (-Z) and tips the spine forward.
        p[FigureJoint.HipL].X = -s * stride;
        p[FigureJoint.HipR].X = s * stride;
        p[FigureJoint.KneeL].X = MathF.Max(0, MathF.Sin(ph - 1.2f)) * stride * 1.3f;
        p[FigureJoint.KneeR].X = MathF.Max(0, -MathF.Sin(ph - 1.2f)) * stride * 1.3f;
        p[FigureJoint.ShoulderL].X = s * stride * 0.8f;
        p[FigureJoint.ShoulderR].X = -s * stride * 0.8f;
        p[FigureJoint.ShoulderL].Z = 5f;
        p[FigureJoint.ShoulderR].Z = -5f;
        p[FigureJoint.ElbowL].X = -15f - stride * 0.3f;
        p[FigureJoint.ElbowR].X = -15f - stride * 0.3f;
        p[FigureJoint.Spine].X = lean;
        p[FigureJoint.Spine].Y = s * 4f;
        p.HipsOffset.Y = -MathF.Abs(MathF.Cos(ph)) * bounce;
    }

    public static void Walk(float t, FigurePose p) => Gait(t, p, 0.9f, 28f, 4f, 0.03f);

    public static void Run(float t, FigurePose p) => Gait(t, p, 1.5f, 45f, 12f, 0.06f);

    /// <summary>Arms up, holding a gun forward, with a small recoil each beat.</summary>
    public static void Shoot(float t, FigurePose p)
    {
        float kick = MathF.Max(0, 1f - (t * 6f % 1f) * 4f);
        p[FigureJoint.ShoulderR].X = -85f + kick * 8f;
        p[FigureJoint.ShoulderL].X = -80f + kick * 6f;
        p[FigureJoint.ShoulderL].Z = -18f;
        p[FigureJoint.ShoulderR].Z = 10f;
        p[FigureJoint.ElbowL].X = -10f;
        p[FigureJoint.Spine].X = 3f - kick * 2f;
        p[FigureJoint.HipL].X = -8f;
        p[FigureJoint.HipR].X = 8f;
    }

    /// <summary>Falls backward over a second and stays down.</summary>
    public static void Death(float t, FigurePose p)
    {
        float k = MathUtil.Clamp01(t / 0.9f);
        k = 1f - (1f - k) * (1f - k);
        p[FigureJoint.Hips].X = -85f * k;
        p.HipsOffset.Y = -0.78f * k;
        p.HipsOffset.Z = -0.3f * k;
        p[FigureJoint.KneeL].X = 25f * k;
        p[FigureJoint.KneeR].X = 10f * k;
        p[FigureJoint.ShoulderL].Z = 60f * k;
        p[FigureJoint.ShoulderR].Z = -70f * k;
        p[FigureJoint.Neck].X = -20f * k;
    }

    /// <summary>Both fists up, bouncing.</summary>
    public static void Victory(float t, FigurePose p)
    {
        float b = MathF.Abs(MathF.Sin(t * Tau * 0.9f));
        p.HipsOffset.Y = b * 0.08f;
        p[FigureJoint.ShoulderL].Z = 150f + b * 10f;
        p[FigureJoint.ShoulderR].Z = -150f - b * 10f;
        p[FigureJoint.ElbowL].Z = 20f;
        p[FigureJoint.ElbowR].Z = -20f;
        p[FigureJoint.KneeL].X = (1f - b) * 20f;
        p[FigureJoint.KneeR].X = (1f - b) * 20f;
        p[FigureJoint.HipL].X = -(1f - b) * 15f;
        p[FigureJoint.HipR].X = -(1f - b) * 15f;
        p[FigureJoint.Neck].X = -10f;
    }

    /// <summary>A wind-up and a strike with the right arm.</summary>
    public static void Attack(float t, FigurePose p)
    {
        float k = MathUtil.Clamp01(t / 0.8f);
        float wind = MathF.Sin(MathUtil.Clamp01(k * 2f) * MathF.PI * 0.5f);
        float strike = MathUtil.Clamp01((k - 0.5f) * 4f);
        p[FigureJoint.ShoulderR].X = -150f * wind + 110f * strike;
        p[FigureJoint.Spine].Y = -25f * wind + 45f * strike;
        p[FigureJoint.HipL].X = -15f;
        p[FigureJoint.HipR].X = 15f;
    }

    /// <summary>An overhand throw with both hands; the follow-through stands up straight again.</summary>
    public static void Throw(float t, FigurePose p)
    {
        float k = MathUtil.Clamp01(t / 0.7f);
        float a = k < 0.5f ? k * 2f : 1f - (k - 0.5f) * 2f;
        p[FigureJoint.ShoulderL].X = -160f * a;
        p[FigureJoint.ShoulderR].X = -160f * a;
        float follow = k > 0.5f ? MathF.Sin((k - 0.5f) * 2f * MathF.PI) : 0f;
        p[FigureJoint.Spine].X = -15f * a + 20f * follow;
    }

    /// <summary>A heartbeat of the object's scale, twice a second.</summary>
    public static void Pulse(float t, FigurePose p)
    {
        p.TouchesRoot = true;
        p.Scale = 1f + 0.08f * (0.5f - 0.5f * MathF.Cos(t * Tau * 2f));
    }

    /// <summary>Half a turn a second about the object's up axis.</summary>
    public static void Spin(float t, FigurePose p)
    {
        p.TouchesRoot = true;
        p.Spin = t * 180f % 360f;
    }
}
