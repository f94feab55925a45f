using Blastline.Engine;

namespace Blastline.Menus;

/// <summary>Marks the menu's cash display; it does nothing of its own (the menu writes the number).</summary>
public sealed class CashSetting : Component
{
}
