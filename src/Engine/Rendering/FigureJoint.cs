namespace Blastline.Engine;

/// <summary>The joints of a figure, in the order of <see cref="Figure.Joints"/> and of a pose.</summary>
public enum FigureJoint
{
    Hips,
    Spine,
    Neck,
    ShoulderL,
    ElbowL,
    ShoulderR,
    ElbowR,
    HipL,
    KneeL,
    HipR,
    KneeR,
}
