namespace Blastline.Engine;

/// <summary>How a figure's shapes are shared out among its three renderers.</summary>
public enum FigureLayout
{
    /// <summary>Child 0 "Body" draws torso and arms, child 1 "Legs" hips and legs, child 2 "Head" the head; one slot each.</summary>
    Split,
    /// <summary>Child 0 draws the whole figure with slot 0; children 1 and 2 draw nothing.</summary>
    Single,
    /// <summary>Child 0 draws the whole figure: the head with slot 0, everything else with slot 1.</summary>
    TwoSlot,
}

/// <summary>Proportions and paint of a figure built by <see cref="Figure.Build"/>.</summary>
public sealed class FigureStyle
{
    public FigureLayout Layout { get; set; } = FigureLayout.Split;

    /// <summary>Standing height in metres.</summary>
    public float Height { get; set; } = 1.8f;

    /// <summary>Width multiplier of torso and limbs (1: average build).</summary>
    public float Bulk { get; set; } = 1f;

    public Material? Body { get; set; }

    public Material? Legs { get; set; }

    public Material? Head { get; set; }

    /// <summary>Hands are drawn with the head's material (bare skin) unless this is set.</summary>
    public Material? Hands { get; set; }

    /// <summary>Boots, toe caps and soles: a slot of their own, so a skin on the legs leaves them alone.</summary>
    public Material? Boots { get; set; }

    /// <summary>The whites of the eyes (a zombie's glow).</summary>
    public Material? Eyes { get; set; }

    public Material? Pupils { get; set; }

    /// <summary>Brows and the mouth line.</summary>
    public Material? Brows { get; set; }
}
