using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// The root of the on-screen controls ("Controls"). After the frame's work it hands the stick,
/// the pad and the fire button to the player's input sink, which the player reads on its next
/// frame. While the root is hidden nothing is handed over, and the moment it hides the sink is
/// given zeros so the player does not keep walking or firing.
/// </summary>
public sealed class TouchControls : Component
{
    public TouchJoystick? Joystick;
    public TouchPad? Pad;
    public TouchFireButton? FireButton;

    protected override void OnFirstFrame()
    {
        Joystick ??= GetComponentInChildren<TouchJoystick>();
        Pad ??= GetComponentInChildren<TouchPad>();
        FireButton ??= GetComponentInChildren<TouchFireButton>();
    }

    protected override void OnLateFrame()
    {
        var sink = FindSink();
        if (sink == null) return;
        sink.ExtraMove = Joystick is { IsLive: true } j ? j.Value : Vector2.Zero;
        sink.ExtraLook = Pad is { IsLive: true } p ? p.Look : Vector2.Zero;
        sink.ExtraFire = FireButton is { IsLive: true } f && f.Held;
    }

    protected override void OnDisabled()
    {
        var sink = FindSink();
        if (sink == null) return;
        sink.ExtraMove = Vector2.Zero;
        sink.ExtraLook = Vector2.Zero;
        sink.ExtraFire = false;
    }

    static IPlayerInputSink? FindSink() => Scenes.FindWithTag(Tags.Player)?.GetComponent<IPlayerInputSink>();
}
