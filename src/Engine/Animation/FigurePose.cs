using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// One sampled pose: a rotation (Euler degrees, on top of the rest pose) for each
/// <see cref="FigureJoint"/>, a hips offset, and for clips that move the whole object
/// (<see cref="TouchesRoot"/>) a scale factor and a spin about Y.
/// </summary>
public sealed class FigurePose
{
    public readonly Vector3[] Rotations = new Vector3[Figure.JointCount];

    public Vector3 HipsOffset;

    /// <summary>Multiplies the object's rest scale (UI pulses).</summary>
    public float Scale = 1f;

    /// <summary>Degrees about the object's up axis on top of its rest rotation.</summary>
    public float Spin;

    /// <summary>Set by clips that scale or spin the object itself.</summary>
    public bool TouchesRoot;

    public ref Vector3 this[FigureJoint joint] => ref Rotations[(int)joint];

    public void Reset()
    {
        Array.Clear(Rotations);
        HipsOffset = Vector3.Zero;
        Scale = 1f;
        Spin = 0f;
        TouchesRoot = false;
    }

    /// <summary>this := a blended toward b by t (0: a, 1: b).</summary>
    public void Blend(FigurePose a, FigurePose b, float t)
    {
        for (int i = 0; i < Rotations.Length; i++) Rotations[i] = Vector3.Lerp(a.Rotations[i], b.Rotations[i], t);
        HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t);
        Scale = a.Scale + (b.Scale - a.Scale) * t;
        Spin = a.Spin + (b.Spin - a.Spin) * t;
        TouchesRoot = a.TouchesRoot || b.TouchesRoot;
    }
}
