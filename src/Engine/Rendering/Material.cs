namespace Blastline.Engine;

/// <summary>
/// How a surface looks: colour, optional texture, glow. Materials are shared by reference, so
/// changing one changes every renderer that uses it; <see cref="Copy"/> makes a private one.
/// </summary>
public sealed class Material
{
    ColorF color;
    Texture? texture;
    ColorF emission = ColorF.Black;
    bool unlit;

    public Material(string name = "", ColorF? color = null)
    {
        Name = name;
        this.color = color ?? ColorF.White;
        GameEngine.NoteLookMade();
    }

    public string Name { get; set; }

    /// <summary>Multiplied with the texture; alpha below 1 blends.</summary>
    public ColorF Color
    {
        get => color;
        set { color = value; Version++; }
    }

    public Texture? Texture
    {
        get => texture;
        set { texture = value; Version++; }
    }

    /// <summary>Added after lighting, so it shows in the dark (muzzle flashes, lamps, pickups).</summary>
    public ColorF Emission
    {
        get => emission;
        set { emission = value; Version++; }
    }

    /// <summary>Ignores the light: flat colour (sky props, markers).</summary>
    public bool Unlit
    {
        get => unlit;
        set { unlit = value; Version++; }
    }

    /// <summary>Bumped by every change of the look, so scenery merged from it knows to remake itself.</summary>
    public int Version { get; private set; }

    public Material Copy() => new(Name, Color) { Texture = Texture, Emission = Emission, Unlit = Unlit };

    public override string ToString() => Name;
}
