namespace Blastline;

/// <summary>A level's generated layout: what stands where, in what colours.</summary>
public sealed record LevelLayout(LevelDefinition Definition, LevelPalette Palette, IReadOnlyList<LayoutItem> Items)
{
    public int PrimitiveCount => Items.Sum(i => i.PrimitiveCost);
}
