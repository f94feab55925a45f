using Blastline.Engine;
using Blastline.Kit;

namespace Blastline;

/// <summary>
/// Keeps the in-mission settings panel's mouse-look slider and invert switch on the player's
/// current look each time the panel opens: the options screen may have changed it meanwhile.
/// </summary>
public sealed class LookControls : Component
{
    public UiSlider? Slider;
    public UiToggle? Invert;
    public UiText? Caption;

    protected override void OnEnabled()
    {
        Slider?.SetValueWithoutNotify(PlayerController.LookScale);
        Invert?.SetIsOnWithoutNotify(PlayerController.LookInverted);
        if (Caption != null && Slider != null) Caption.Text = MissionHud.LookCaption(Slider.Value);
    }
}
