namespace Blastline.Engine;

/// <summary>
/// What a timed routine waits for. <c>yield return null</c> waits one frame; the others are
/// made by the factory methods.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Waits this many seconds of scaled game time.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Waits this many real seconds, unaffected by the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);

    /// <summary>Resumes in the first frame where the condition holds; tested once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Resumes once the operation (a web request, say) has completed.</summary>
    public static Wait For(IAsyncOperation operation) => new UntilWait(() => operation.IsDone);

    internal abstract void Begin(TimeState time, out double target);
}

/// <summary>Anything a routine can wait on: web requests, image loads.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

internal sealed class SecondsWait : Wait
{
    public readonly float Duration;
    public SecondsWait(float duration) => Duration = duration;
    internal override void Begin(TimeState time, out double target) => target = time.Time + Duration;
}

internal sealed class RealSecondsWait : Wait
{
    public readonly float Duration;
    public RealSecondsWait(float duration) => Duration = duration;
    internal override void Begin(TimeState time, out double target) => target = time.UnscaledTime + Duration;
}

internal sealed class UntilWait : Wait
{
    public readonly Func<bool> Condition;
    public UntilWait(Func<bool> condition) => Condition = condition;
    internal override void Begin(TimeState time, out double target) => target = 0;
}
