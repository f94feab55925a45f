using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// Plays named states on its object: on a <see cref="Figure"/> it poses the joints, on anything
/// else the clips that move the object itself (Pulse, Spin) scale or turn it. Runs on scaled
/// time; a disabled animator holds its last pose. States are the ones added, then the built-in
/// <see cref="AnimationClips"/> by their own names.
/// </summary>
public sealed class Animator : Component
{
    Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    AnimatorState? current;
    AnimatorState? previous;
    float time;
    float previousTime;
    float fade = 1f;
    FigurePose pose = new(), from = new(), to = new();
    Figure? figure;
    bool bound;
    bool rootTouched;
    Vector3 restScale = Vector3.One;
    Quaternion restRotation = Quaternion.Identity;
    Quaternion[] restJointRotations = new Quaternion[Figure.JointCount];

    /// <summary>Played at the first frame when nothing was played before.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Multiplies the time of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds over which a new state blends in from the last one (0: cut).</summary>
    public float CrossFade { get; set; } = 0.15f;

    public string CurrentState => current?.Name ?? "";

    /// <summary>Seconds of the current state so far (scaled by speeds).</summary>
    public float StateTime => time;

    public bool HasState(string name) => states.ContainsKey(name) || AnimationClips.TryGet(name, out _, out _);

    public AnimatorState AddState(AnimatorState state)
    {
        states[state.Name] = state;
        return state;
    }

    public AnimatorState AddState(string name, AnimationClip clip, bool loop = true) => AddState(new AnimatorState(name, clip, loop));

    /// <summary>Starts a state from its beginning; an unknown name is logged and changes nothing.</summary>
    public void Play(string stateName)
    {
        if (!states.TryGetValue(stateName, out var state) && !AnimationClips.TryGetState(stateName, out state))
        {
            Log.Error("Animator on " + Name + ": no state named '" + stateName + "'");
            return;
        }
        if (current != null && CrossFade > 0)
        {
            previous = current;
            previousTime = time;
            fade = 0f;
        }
        else
        {
            previous = null;
            fade = 1f;
        }
        current = state;
        time = 0f;
    }

    protected internal override void OnFirstFrame()
    {
        if (current == null && !string.IsNullOrEmpty(DefaultState)) Play(DefaultState);
    }

    protected internal override void OnFrame()
    {
        if (current == null) return;
        float dt = GameTime.Delta * Speed;
        time += dt * current.Speed;
        if (previous != null)
        {
            previousTime += dt * previous.Speed;
            fade += CrossFade > 0 ? GameTime.Delta / CrossFade : 1f;
            if (fade >= 1f)
            {
                fade = 1f;
                previous = null;
            }
        }
        Apply();
    }

    void Bind()
    {
        bound = true;
        figure = GetComponent<Figure>();
        restScale = Transform.LocalScale;
        restRotation = Transform.LocalRotation;
        if (figure == null) return;
        for (int i = 0; i < Figure.JointCount; i++)
            restJointRotations[i] = figure.Joints[i]?.LocalRotation ?? Quaternion.Identity;
    }

    /// <summary>Samples the current state (blended with the last while fading) onto the object.</summary>
    void Apply()
    {
        if (!bound) Bind();
        var state = current!;
        if (previous != null)
        {
            Sample(previous, previousTime, from);
            Sample(state, time, to);
            pose.Blend(from, to, fade * fade * (3f - 2f * fade));
        }
        else Sample(state, time, pose);

        var f = figure;
        if (f != null)
        {
            var joints = f.Joints;
            for (int i = 0; i < joints.Length && i < Figure.JointCount; i++)
            {
                var j = joints[i];
                if (j == null) continue;
                j.LocalRotation = restJointRotations[i] * MathUtil.FromEuler(pose.Rotations[i]);
            }
            var hips = joints[(int)FigureJoint.Hips];
            if (hips != null) hips.LocalPosition = f.RestPositions[(int)FigureJoint.Hips] + pose.HipsOffset;
        }
        if (pose.TouchesRoot || rootTouched)
        {
            // Put back the rest placement once a root clip has ended.
            Transform.LocalScale = restScale * pose.Scale;
            Transform.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, pose.Spin * MathUtil.Deg2Rad);
            rootTouched = pose.TouchesRoot;
        }
    }

    static void Sample(AnimatorState state, float t, FigurePose into)
    {
        into.Reset();
        state.Clip(t, into);
    }

    protected internal override void OnCopied(Component original)
    {
        states = new Dictionary<string, AnimatorState>(states, StringComparer.Ordinal);
        pose = new FigurePose();
        from = new FigurePose();
        to = new FigurePose();
        restJointRotations = new Quaternion[Figure.JointCount];
        bound = false;
        figure = null;
    }
}
