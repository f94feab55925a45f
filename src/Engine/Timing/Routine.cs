namespace Blastline.Engine;

/// <summary>
/// A running timed routine. It belongs to a component and ends with its last step, when it is
/// stopped, or when the component's object is deactivated or destroyed.
/// </summary>
/// <remarks>
/// A routine is either a C# iterator's steps or, started by <see cref="Component.StartRoutineAfter"/>,
/// one wait and then one call. The second kind is never handed to the caller, so the engine
/// keeps it once it has ended and uses it for the next one: a component that starts such a
/// routine every frame or at every hit allocates nothing once the engine has enough of them.
/// </remarks>
public sealed class Routine
{
    internal Component Owner;
    internal IEnumerator<Wait?>? Steps;
    internal Wait? Current;
    internal double Target;
    internal bool WaitsForNextFrame;
    internal long StartedFrame;
    bool done;

    // The wait-then-call kind: the call, what it is given, and whether its wait has begun.
    internal Action<object?>? Then;
    internal object? State;
    bool waiting;

    internal Routine(Component owner, IEnumerator<Wait?> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    /// <summary>A spare: ended, owned by nobody, until it is reused.</summary>
    internal Routine()
    {
        Owner = null!;
        done = true;
        Reusable = true;
    }

    internal Routine(Component owner, Wait? wait, Action<object?> then, object? state)
    {
        Owner = owner;
        Reuse(owner, wait, then, state);
    }

    /// <summary>True once the routine has run its last step or was ended.</summary>
    public bool IsDone => done;

    /// <summary>A wait-then-call routine: the engine takes it back once it has ended.</summary>
    internal bool Reusable { get; private set; }

    /// <summary>Makes a routine (new, or a spare the engine kept) a wait-then-call one for its owner.</summary>
    internal void Reuse(Component owner, Wait? wait, Action<object?> then, object? state)
    {
        Reusable = true;
        Owner = owner;
        Current = wait;
        Then = then;
        State = state;
        done = false;
        waiting = false;
        WaitsForNextFrame = false;
        Target = 0;
    }

    internal void End()
    {
        if (done) return;
        done = true;
        if (Reusable) Owner.routinesAfter--;
        var steps = Steps;
        Steps = null;
        Current = null;
        waiting = false;
        // The call and its state are let go when the engine takes the routine back (see Recycled).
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

    /// <summary>Forgets everything the ended routine held, so a spare keeps nothing alive.</summary>
    internal void Recycled()
    {
        Then = null;
        State = null;
        Owner = null!;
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
        if (done) return false;
        if (Then != null) return AdvanceCall(time, frame);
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
        if (done) return false; // ended from inside its own step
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

    /// <summary>The wait-then-call kind: the first advance begins the wait, the next makes the call and ends.</summary>
    bool AdvanceCall(TimeState time, long frame)
    {
        if (!waiting)
        {
            waiting = true;
            StartedFrame = frame;
            WaitsForNextFrame = Current == null;
            if (Current != null) Current.Begin(time, out Target);
            return true;
        }
        var then = Then!;
        var state = State;
        // Over before the call, so a call that ends or restarts routines finds this one finished.
        End();
        try
        {
            then(state);
        }
        catch (Exception e)
        {
            GameEngine.LogFailure(Owner, "routine", e);
        }
        return false;
    }
}
