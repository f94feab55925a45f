namespace Blastline;

/// <summary>What a layout item is; the builder knows how each one looks.</summary>
public enum LayoutKind
{
    Outskirts,
    Ground,
    Road,
    Pavement,
    Marking,
    Boundary,
    Building,
    Container,
    Tank,
    Chimney,
    Pipe,
    Crate,
    CoverWall,
    Fence,
    Barrier,
    Sandbags,
    Barrel,
    Car,
    Hay,
    Lamp,
    Tree,
    Pillar,
}
