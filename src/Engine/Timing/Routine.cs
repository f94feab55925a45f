namespace Blastline.Engine;

/// <summary>
/// A running timed routine. It belongs to a component and ends with its last step, when it is
/// stopped, or when the component's object is deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    internal readonly Component Owner;
    internal IEnumerator<Wait?>? Steps;
    internal Wait? Current;
    internal double Target;
    internal bool WaitsForNextFrame;
    internal long StartedFrame;

    internal Routine(Component owner, IEnumerator<Wait?> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    /// <summary>True once the routine has run its last step or was ended.</summary>
    public bool IsDone => Steps == null;

    internal void End()
    {
        var steps = Steps;
        Steps = null;
        Current = null;
        if (steps == null) return;
        try
        {
            steps.Dispose();
        }
        catch (Exception e)
        {
            GameEngine.LogFailure(Owner, "routine end", e);
        }
    }

    /// <summary>Is the routine's wait over?</summary>
    internal bool Ready(TimeState time, long frame)
    {
        if (WaitsForNextFrame) return frame > StartedFrame;
        switch (Current)
        {
            case SecondsWait: return time.Time >= Target;
            case RealSecondsWait: return time.UnscaledTime >= Target;
            case UntilWait until: return until.Condition();
            default: return true;
        }
    }

    /// <summary>Runs steps until the routine waits or ends. Returns false when it ended.</summary>
    internal bool Advance(TimeState time, long frame)
    {
        var steps = Steps;
        if (steps == null) return false;
        bool more;
        try
        {
            more = steps.MoveNext();
        }
        catch (Exception e)
        {
            GameEngine.LogFailure(Owner, "routine", e);
            End();
            return false;
        }
        if (Steps == null) return false; // ended from inside its own step
        if (!more)
        {
            End();
            return false;
        }
        Current = steps.Current;
        StartedFrame = frame;
        WaitsForNextFrame = Current == null;
        if (Current != null) Current.Begin(time, out Target);
        return true;
    }
}
