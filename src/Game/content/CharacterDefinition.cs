using Blastline.Engine;

namespace Blastline;

/// <summary>
/// A playable character. <see cref="ModelName"/> names its object, and so keys its purchases
/// ("item"+name, "Buy1"+name ...); <see cref="Layout"/> decides how skins dress it: Split with
/// body, legs and head on children 0, 1, 2; TwoSlot with head and body on child 0's two slots.
/// </summary>
public sealed record CharacterDefinition(
    string DisplayName,
    string ModelName,
    FigureLayout Layout,
    float Height,
    float Bulk,
    ColorF Skin,
    ColorF Gloves,
    CharacterGear Gear,
    ColorF GearColour,
    SkinDefinition[] Skins,
    int Price,
    int[] SkinPrices,
    string ShowcaseState);
