using Blastline.Engine;

namespace Blastline;

/// <summary>The story panel's continue control.</summary>
public sealed class story_can_enem_contr : Component
{
    /// <summary>The story has been continued.</summary>
    public static bool continuehogya = false;
}
