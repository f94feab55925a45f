using Blastline.Engine;

namespace Blastline;

/// <summary>The main menu's start-up: cover, loading bar, cash.</summary>
public sealed class Handling : Component
{
    /// <summary>The loading bar still has to run in this process run.</summary>
    public static bool NeedBar = true;
}
