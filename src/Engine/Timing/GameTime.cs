namespace Blastline.Engine;

/// <summary>
/// Frame time of the running engine. <see cref="Scale"/> belongs to the engine, not to a scene,
/// so it survives scene loads.
/// </summary>
public static class GameTime
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float FixedDelta = 0.02f;

    /// <summary>The longest real frame the engine accepts; longer stalls are cut to this.</summary>
    public const float MaxDelta = 0.1f;

    static TimeState State => GameEngine.Required.TimeState;

    public static float Scale
    {
        get => State.Scale;
        set => State.Scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds since the last frame (inside a physics step: the step length).</summary>
    public static float Delta => State.InPhysicsStep ? FixedDelta : State.Delta;

    public static float UnscaledDelta => State.UnscaledDelta;

    public static long FrameCount => State.FrameCount;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float Time => (float)State.Time;

    public static double TimeAsDouble => State.Time;

    public static float UnscaledTime => (float)State.UnscaledTime;

    public static double UnscaledTimeAsDouble => State.UnscaledTime;
}

internal sealed class TimeState
{
    public float Scale = 1f;
    public float Delta;
    public float UnscaledDelta;
    /// <summary>This frame's real (clamped) length, also while an overlay holds the game.</summary>
    public float FrameDelta;
    public long FrameCount;
    public double Time;
    public double UnscaledTime;
    public double PhysicsAccumulator;
    public bool InPhysicsStep;
}
