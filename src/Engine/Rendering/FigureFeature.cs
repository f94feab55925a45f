namespace Blastline.Engine;

/// <summary>What a shape of a built figure stands for, so code and checks can find a face, hands or boots.</summary>
public enum FigureFeature
{
    Chest,
    Waist,
    Shoulder,
    ShoulderPad,
    Hand,
    Thumb,
    Boot,
    Toe,
    Sole,
    EyeWhite,
    Pupil,
    Brow,
    Mouth,
}

/// <summary>One featured shape: part <see cref="Part"/> of the renderer on the figure's child <see cref="Child"/> (0 to 2).</summary>
public readonly record struct FigurePart(FigureFeature Feature, int Child, int Part);
