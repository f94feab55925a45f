using Blastline.Engine;

namespace Blastline;

/// <summary>The colours a level is painted with.</summary>
public sealed record LevelPalette(
    ColorF Ground,
    ColorF Road,
    ColorF Pavement,
    ColorF Marking,
    ColorF Boundary,
    ColorF BoundaryTrim,
    ColorF[] Walls,
    ColorF Roof,
    ColorF Window,
    ColorF WindowGlow,
    ColorF Door,
    ColorF Crate,
    ColorF CrateEdge,
    ColorF Cover,
    ColorF Metal,
    ColorF[] Accents,
    ColorF Foliage,
    ColorF Trunk,
    ColorF LampGlow);
