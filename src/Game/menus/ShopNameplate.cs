using Blastline.Engine;

namespace Blastline.Menus;

/// <summary>The name of the character on show in the shop, beside the turntable.</summary>
public sealed class ShopNameplate : Component
{
    public UiText Label = null!;
    public string[] Names = Array.Empty<string>();

    protected override void OnLateFrame()
    {
        int i = inapppurchase.current_item;
        Label.Text = i >= 0 && i < Names.Length ? Names[i] : "";
    }
}
