using System.Numerics;

namespace Blastline.Kit;

/// <summary>
/// Where the touch controls hand their input: the player's controller takes it on top of its
/// own keys and mouse. Set once a frame; zeros when the controls are hidden.
/// </summary>
public interface IPlayerInputSink
{
    /// <summary>Move: x to the right, y forward, each -1..1.</summary>
    Vector2 ExtraMove { set; }

    /// <summary>Turn this frame in degrees: x yaw to the right, y pitch up.</summary>
    Vector2 ExtraLook { set; }

    /// <summary>The trigger is held.</summary>
    bool ExtraFire { set; }
}
