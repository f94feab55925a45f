using Blastline.Engine;

namespace Blastline;

// In a folder of its own: its name differs from DontDestroyOnLoad only in letter case, which some
// file systems cannot tell apart.

/// <summary>Keeps its object through scene loads, with no check for copies.</summary>
public sealed class DontDestroyonload : Component
{
    protected override void OnFirstFrame() => Scenes.KeepAcrossLoads(Object);
}
