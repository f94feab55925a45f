using Blastline.Engine;

namespace Blastline;

/// <summary>What a character wears besides its skin: drawn in a slot of its own so skins leave it alone.</summary>
public enum CharacterGear
{
    Cap,
    Backpack,
    Helmet,
    Shades,
    Beret,
    Visor,
}
