using System.Diagnostics.CodeAnalysis;

namespace Blastline.Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the hooks at fixed moments of the
/// frame (see <see cref="GameEngine.RunFrame"/>); a hook that throws is logged and the frame
/// goes on.
/// </summary>
/// <remarks>
/// The engine looks at every component class once: which hooks it overrides (its non-public
/// methods) and, when a template is copied, which fields point into the copied tree (all its
/// fields). The annotation keeps those members in every derived class through trimming and
/// Native AOT, so <c>GetType()</c> on a component may be reflected on for exactly these.
/// </remarks>
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component
{
    /// <summary>What the engine reflects on in a component class: see the remarks above.</summary>
    internal const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.NonPublicFields;

    internal SceneObject? owner;
    internal bool enabled = true;
    internal bool created;      // OnCreated has run
    internal bool started;      // OnFirstFrame has run
    internal bool queuedStart;  // waiting in the first-frame queue
    internal bool live;         // OnEnabled has run and OnDisabled has not
    internal bool destroyed;
    internal bool pendingDestroy;
    internal long sequence;     // creation order across the engine
    internal List<Routine>? routines;
    internal int routinesAfter; // wait-then-call routines running, which are not in that list
    internal HookSet hooks;
    /// <summary>This component's failures so far, one record per callback that threw.</summary>
    internal FailureRecord? failures;
    /// <summary>Slot of this component in its subsystem's registry (renderers, colliders ...).</summary>
    internal int registrySlot = -1;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => owner ?? throw new InvalidOperationException(GetType().Name + " is not attached to an object");

    public Transform Transform => Object.Transform;

    /// <summary>Shorthand for the object's name, for logs.</summary>
    public string Name => owner?.Name ?? "(detached)";

    /// <summary>A disabled component gets no frame, physics or trigger calls; its routines go on.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.Engine.RefreshLive(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsLive => live;

    public bool IsDestroyed => destroyed;

    // ---- hooks -------------------------------------------------------------------------

    /// <summary>Once, when its object first exists active.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Once, before its first physics step and its first frame.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every frame, after all other per-frame work and the routines.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Every fixed physics step of 0.02 s of game time.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>A collider entered a trigger on this object.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A particle of the given particle system's object hit this object.</summary>
    protected internal virtual void OnParticleHit(SceneObject source) { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    /// <summary>The component or its object is being destroyed (or unloaded with its scene).</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Called on a fresh copy made from a template, after its references into the copied tree
    /// were remapped. Components that own mutable runtime state (lists, buffers) renew it here
    /// so the copy does not share it with the template.
    /// </summary>
    protected internal virtual void OnCopied(Component original) { }

    /// <summary>A field-for-field copy, the start of a copy made from a template.</summary>
    internal Component ShallowCopy() => (Component)MemberwiseClone();

    /// <summary>Engine-internal: the component became live / stopped being live.</summary>
    internal virtual void Attach() { }

    internal virtual void Detach() { }

    // ---- routines ----------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine; it runs to its first wait at once, then resumes in the frame loop.
    /// Starting one on an inactive object does nothing and returns an ended routine.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait?> steps)
    {
        var routine = new Routine(this, steps);
        var obj = owner;
        if (obj == null || destroyed || !obj.ActiveInHierarchy)
        {
            routine.End();
            if (obj != null)
                Log.Error("Routine not started: " + obj.Name + " is inactive (" + GetType().Name + ")");
            return routine;
        }
        obj.Engine.StartRoutine(routine);
        return routine;
    }

    /// <summary>
    /// Starts a timed routine that waits, then makes one call with the state given: what an
    /// iterator of one wait and one step does, for routines started again and again (every
    /// frame, every hit). It is not handed back, so the engine keeps it once it has ended and
    /// reuses it: once warm this allocates nothing, as long as the wait and the call are kept
    /// too (a wait made once, a static lambda or a delegate held in a field). Like any routine
    /// it ends without the call when its object is deactivated or destroyed first, and
    /// starting one on an inactive object does nothing. True when it started.
    /// </summary>
    public bool StartRoutineAfter(Wait? wait, Action<object?> then, object? state = null)
    {
        ArgumentNullException.ThrowIfNull(then);
        var obj = owner;
        if (obj == null || destroyed || !obj.ActiveInHierarchy)
        {
            if (obj != null)
                Log.Error("Routine not started: " + obj.Name + " is inactive (" + GetType().Name + ")");
            return false;
        }
        obj.Engine.StartRoutine(obj.Engine.SpareRoutine(this, wait, then, state));
        return true;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.End();
    }

    public void StopAllRoutines()
    {
        if (routinesAfter > 0) owner?.Engine.EndRoutinesAfter(this);
        if (routines == null) return;
        for (int i = 0; i < routines.Count; i++) routines[i].End();
        routines.Clear();
    }

    // ---- conveniences ------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => Object.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => GetType().Name + " on " + Name;
}
