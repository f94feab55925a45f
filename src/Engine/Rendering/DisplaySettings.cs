namespace Blastline.Engine;

/// <summary>
/// How the player wants the window to show the game: fullscreen, vsync, a frame cap, the
/// scale the 3D world is drawn at and whether the sun casts shadows. The game sets them; the
/// window layer follows them each frame and writes back what the player changed on the window
/// itself (F11). A headless run keeps them and shows nothing.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>No cap under this: a game at 10 frames a second is not what anyone asks for.</summary>
    public const int MinFrameCap = 15;
    public const int MaxFrameCap = 500;
    /// <summary>Below half the window's pixels the world turns to mush; this is as low as it goes.</summary>
    public const float MinRenderScale = 0.5f;
    public const float MaxRenderScale = 1f;

    int frameCap;
    float renderScale = 1f;

    /// <summary>Borderless fullscreen on the window's monitor.</summary>
    public bool Fullscreen { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>The sun casts shadows (a shadow map each frame, and soft spots under figures).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Point lights (the flash of a shot) light what is near them.</summary>
    public bool PointLights { get; set; } = true;

    /// <summary>Frames a second at most; 0: no cap. Kept within <see cref="MinFrameCap"/> and <see cref="MaxFrameCap"/>.</summary>
    public int FrameCap
    {
        get => frameCap;
        set => frameCap = ClampFrameCap(value);
    }

    /// <summary>The 3D world's size as a fraction of the window's (the UI is always drawn at full size).</summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = ClampRenderScale(value);
    }

    public static int ClampFrameCap(int value) => value <= 0 ? 0 : Math.Clamp(value, MinFrameCap, MaxFrameCap);

    public static float ClampRenderScale(float value)
        => float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, MaxRenderScale) : MaxRenderScale;
}
