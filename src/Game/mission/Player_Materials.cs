using Blastline.Engine;

namespace Blastline.Mission;

/// <summary>The three skins of a playable character: element s−1 of each array belongs to skin s.</summary>
public sealed class Player_Materials : Component
{
    public Material[] body = Array.Empty<Material>();
    public Material[] head = Array.Empty<Material>();
    public Material[] legs = Array.Empty<Material>();
}
