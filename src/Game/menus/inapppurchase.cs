using Blastline.Engine;

namespace Blastline;

/// <summary>The character and skin shop.</summary>
public sealed class inapppurchase : Component
{
    /// <summary>The carousel index the shop showed last.</summary>
    public static int current_item = 0;
}
