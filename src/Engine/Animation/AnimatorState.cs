namespace Blastline.Engine;

/// <summary>Writes the pose of a clip at a time (seconds since the state began, already scaled by speed).</summary>
public delegate void AnimationClip(float time, FigurePose pose);

/// <summary>A named state of an animator: a clip, its speed, and whether it repeats.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, bool loop = true, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Clips handle their own looping; a one-shot clip holds its last pose.</summary>
    public bool Loop { get; }

    public float Speed { get; set; }
}
