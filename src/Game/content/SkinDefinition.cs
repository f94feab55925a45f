using Blastline.Engine;

namespace Blastline;

/// <summary>One skin: the colours of body, legs and head (which of them a skin changes depends on the character).</summary>
public sealed record SkinDefinition(string Name, ColorF Body, ColorF Legs, ColorF Head);
