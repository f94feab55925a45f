namespace Blastline.Engine;

/// <summary>
/// How a surface looks: colour, optional texture, glow. Materials are shared by reference, so
/// changing one changes every renderer that uses it; <see cref="Copy"/> makes a private one.
/// </summary>
public sealed class Material
{
    public Material(string name = "", ColorF? color = null)
    {
        Name = name;
        Color = color ?? ColorF.White;
    }

    public string Name { get; set; }

    /// <summary>Multiplied with the texture; alpha below 1 blends.</summary>
    public ColorF Color { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Added after lighting, so it shows in the dark (muzzle flashes, lamps, pickups).</summary>
    public ColorF Emission { get; set; } = ColorF.Black;

    /// <summary>Ignores the light: flat colour (sky props, markers).</summary>
    public bool Unlit { get; set; }

    public Material Copy() => new(Name, Color) { Texture = Texture, Emission = Emission, Unlit = Unlit };

    public override string ToString() => Name;
}
