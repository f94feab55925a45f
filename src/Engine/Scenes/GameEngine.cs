namespace Blastline.Engine;

/// <summary>
/// The runtime: owns the scene objects, runs the frame and calls the components. One engine is
/// current per thread (the game has one; tests make their own).
/// </summary>
public sealed partial class GameEngine
{
    [ThreadStatic] static GameEngine? current;

    /// <summary>The engine of this thread, if any.</summary>
    public static GameEngine? Current => current;

    public static GameEngine Required => current ?? throw new InvalidOperationException("no engine is running on this thread");

    internal readonly TimeState TimeState = new();
    readonly List<SceneObject> roots = new();
    readonly List<Component> components = new();
    readonly List<Component> frameHooks = new();
    readonly List<Component> lateHooks = new();
    readonly List<Component> physicsHooks = new();
    readonly List<Component> startQueue = new();
    readonly List<Component> startBatch = new();
    readonly List<Routine> routines = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<(SceneObject Obj, double At)> delayedDestroys = new();
    readonly List<SceneObject> builtObjects = new();
    internal readonly ObjectIndex ByName = new(byTag: false);
    internal readonly ObjectIndex ByTag = new(byTag: true);
    long sequence;
    bool building;
    int destroyedComponents;
    int pendingLoad = -1;
    SceneObject? templateRoot;

    /// <summary>Bumped when an object changes parent or sibling place (the UI rebuilds its order from it).</summary>
    internal int HierarchyVersion;

    public GameEngine(SceneCatalog? catalog = null)
    {
        Catalog = catalog ?? new SceneCatalog();
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Input = new InputState();
        Settings = new SettingsStore();
        ParticleCollisions = new PhysicsParticleCollisions(Physics);
        MakeCurrent();
    }

    public SceneCatalog Catalog { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    public InputState Input { get; }

    public SettingsStore Settings { get; set; }

    /// <summary>What the engine asks of the machine it runs on (window, URLs, quitting).</summary>
    public IPlatform Platform { get; set; } = new NullPlatform();

    /// <summary>Where input comes from each frame: the window, a test, a script or a bot.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Screen size in pixels (the reference size when headless).</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public string ActiveSceneName { get; private set; } = "";

    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Objects at the top of the hierarchy, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every component attached to a live (not destroyed) object, in creation order.</summary>
    internal IReadOnlyList<Component> AllComponents => components;

    /// <summary>Set when a component asked the game to quit.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>What the platform shows above the game (full-screen ads); see <see cref="IScreenOverlay"/>.</summary>
    public List<IScreenOverlay> Overlays { get; } = new();

    /// <summary>True for a frame in which an overlay held the game.</summary>
    public bool Held { get; private set; }

    /// <summary>
    /// The key that switches between the window and borderless fullscreen (<see cref="Key.None"/>:
    /// none). It is read from the frame's input like any other key, so a script's press counts.
    /// </summary>
    public Key FullscreenKey { get; set; } = Key.F11;

    /// <summary>Extra work the host or a tool runs at the end of each frame (scripts, bots, benches).</summary>
    public event Action? FrameEnded;

    public void MakeCurrent() => current = this;

    /// <summary>Leaves this thread without a current engine (the engine has gone to another).</summary>
    internal static void ClearCurrent() => current = null;

    internal long NextSequence() => ++sequence;

    long started, looksMade;

    /// <summary>
    /// What this engine has made and set going so far: scene objects and components made,
    /// components started, textures and materials made on its thread. A frame that leaves it
    /// as it was spawned nothing and used no effect for the first time: a steady frame, which
    /// benches and tests hold to allocating nothing.
    /// </summary>
    public long Spawns => sequence + started + looksMade;

    /// <summary>A texture or material was made on this engine's thread.</summary>
    internal static void NoteLookMade()
    {
        if (current != null) current.looksMade++;
    }

    // ---- the frame ---------------------------------------------------------------------

    /// <summary>Runs one frame of the given real length in seconds.</summary>
    public void RunFrame(float realDelta)
    {
        MakeCurrent();
        var time = TimeState;

        // 1. time
        if (!(realDelta > 0)) realDelta = 0;
        float unscaled = MathF.Min(realDelta, GameTime.MaxDelta);
        time.FrameCount++;

        time.FrameDelta = unscaled;

        // 2. input; an overlay gets it first, and while one holds the game the frame ends here
        Input.BeginFrame(InputSource, ScreenWidth, ScreenHeight);
        // Above everything, ads included, as the window's own keys are.
        if (FullscreenKey != Key.None && Input.KeyDown(FullscreenKey)) Platform.Fullscreen = !Platform.Fullscreen;
        bool wasHeld = Held;
        if (TickOverlays(unscaled))
        {
            time.UnscaledDelta = 0;
            time.Delta = 0;
            EndOfFrame(unscaled);
            return;
        }
        // The Esc or click that closed an overlay was meant for it, not for the game under it.
        if (wasHeld) Input.SwallowEdges();
        time.UnscaledDelta = unscaled;
        time.Delta = unscaled * time.Scale;
        time.UnscaledTime += unscaled;
        time.Time += time.Delta;
        Ui.ProcessInput();

        // 3. first frames
        RunStarts();

        // 4. physics steps
        time.PhysicsAccumulator += time.Delta;
        int steps = 0;
        while (time.PhysicsAccumulator >= GameTime.FixedDelta && steps < PhysicsWorld.MaxStepsPerFrame)
        {
            time.PhysicsAccumulator -= GameTime.FixedDelta;
            steps++;
            time.InPhysicsStep = true;
            try
            {
                CallHooks(physicsHooks, HookSet.PhysicsStep);
                Physics.Step(GameTime.FixedDelta);
            }
            finally
            {
                time.InPhysicsStep = false;
            }
        }
        // A long stall drops the time it could not catch up on instead of spiralling.
        if (steps == PhysicsWorld.MaxStepsPerFrame && time.PhysicsAccumulator >= GameTime.FixedDelta)
            time.PhysicsAccumulator = 0;

        // 5. frame
        CallHooks(frameHooks, HookSet.Frame);

        // 6. routines
        ResumeRoutines();

        // 7. late frame
        CallHooks(lateHooks, HookSet.LateFrame);

        // 8. end of frame
        EndOfFrame(unscaled);
    }

    bool TickOverlays(float unscaled)
    {
        bool held = false;
        for (int i = 0; i < Overlays.Count; i++)
        {
            var o = Overlays[i];
            try
            {
                o.Tick(this, unscaled);
                held |= o.HoldsGame;
            }
            catch (Exception e)
            {
                Log.Error("overlay " + o.GetType().Name + " failed: " + e);
            }
        }
        Held = held;
        return held;
    }

    void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            startBatch.Sort(StartOrder);
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                c.queuedStart = false;
                if (c.started || c.destroyed) continue;
                if (!c.live) continue; // queued again when it next becomes live
                c.started = true;
                started++;
                try
                {
                    c.OnFirstFrame();
                }
                catch (Exception e)
                {
                    LogFailure(c, nameof(Component.OnFirstFrame), e);
                }
            }
        }
        startBatch.Clear();
    }

    static readonly Comparison<Component> StartOrder = (a, b) =>
    {
        int oa = HookInfo.For(a).Order, ob = HookInfo.For(b).Order;
        return oa != ob ? oa.CompareTo(ob) : a.sequence.CompareTo(b.sequence);
    };

    void CallHooks(List<Component> list, HookSet hook)
    {
        // Components added while this runs join at the end; they are not started yet, so skip.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.live || !c.started) continue;
            try
            {
                switch (hook)
                {
                    case HookSet.Frame: c.OnFrame(); break;
                    case HookSet.LateFrame: c.OnLateFrame(); break;
                    case HookSet.PhysicsStep: c.OnPhysicsStep(); break;
                }
            }
            catch (Exception e)
            {
                LogFailure(c, hook switch
                {
                    HookSet.Frame => nameof(Component.OnFrame),
                    HookSet.LateFrame => nameof(Component.OnLateFrame),
                    _ => nameof(Component.OnPhysicsStep),
                }, e);
            }
        }
    }

    void ResumeRoutines()
    {
        var time = TimeState;
        long frame = time.FrameCount;
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            bool ready;
            try
            {
                ready = r.Ready(time, frame);
            }
            catch (Exception e)
            {
                LogFailure(r.Owner, "routine wait", e);
                r.End();
                continue;
            }
            if (ready) r.Advance(time, frame);
        }
        // Drop finished routines in place, keeping start order; the reusable ones are kept for the next start.
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone) routines[w++] = r;
            else if (r.Reusable) KeepSpare(r);
        }
        if (w < routines.Count) routines.RemoveRange(w, routines.Count - w);
    }

    internal void StartRoutine(Routine routine)
    {
        var c = routine.Owner;
        if (routine.Reusable)
        {
            // Not in the owner's list, which a component makes only for iterators: only counted.
            c.routinesAfter++;
        }
        else
        {
            var own = c.routines ??= new List<Routine>(2);
            if (own.Count >= 8) own.RemoveAll(static r => r.IsDone);
            own.Add(routine);
        }
        routines.Add(routine);
        // Runs to its first wait now; a routine started during step 6 is past that pass's end.
        routine.Advance(TimeState, TimeState.FrameCount);
    }

    // Ended wait-then-call routines, out of every list, for the next ones to start.
    readonly Stack<Routine> spareRoutines = new();
    int sparesMade;

    internal Routine SpareRoutine(Component owner, Wait? wait, Action<object?> then, object? state)
    {
        if (!spareRoutines.TryPop(out var r))
        {
            // Out of spares: a batch at once, half as many as are running, so the ups and
            // downs of a fight (a burst of hits, a crowd falling) draw on spares, not on new ones.
            int batch = Math.Max(8, routines.Count / 2);
            sparesMade += batch;
            // Room for every one of them coming back at once, and for them all running.
            spareRoutines.EnsureCapacity(sparesMade);
            routines.EnsureCapacity(routines.Count + batch);
            for (int i = 1; i < batch; i++) spareRoutines.Push(new Routine());
            return new Routine(owner, wait, then, state);
        }
        r.Reuse(owner, wait, then, state);
        return r;
    }

    void KeepSpare(Routine r)
    {
        r.Recycled();
        spareRoutines.Push(r);
    }

    /// <summary>Ends a component's wait-then-call routines (its iterators it ends itself).</summary>
    internal void EndRoutinesAfter(Component c)
    {
        for (int i = 0; i < routines.Count && c.routinesAfter > 0; i++)
        {
            var r = routines[i];
            if (r.Owner == c && r.Reusable && !r.IsDone) r.End();
        }
    }

    /// <summary>Number of routines waiting to resume (tests and benches look at it).</summary>
    public int RoutineCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < routines.Count; i++) if (!routines[i].IsDone) n++;
            return n;
        }
    }

    void EndOfFrame(float realDelta)
    {
        var time = TimeState;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            if (obj.destroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (time.Time >= at)
            {
                delayedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }

        // Destroying can queue more (OnDestroyed of one object destroying another).
        for (int pass = 0; pass < 16 && (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0); pass++)
        {
            for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
            destroyQueue.Clear();
            for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
            componentDestroyQueue.Clear();
        }
        if (destroyedComponents > 0) CompactComponents();

        if (pendingLoad >= 0)
        {
            int index = pendingLoad;
            pendingLoad = -1;
            LoadNow(index);
        }

        try
        {
            FrameEnded?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("end of frame: " + e);
        }

        Failures.Flush();
        Settings.EndOfFrame(realDelta);
    }

    /// <summary>Logs a failed callback with its class and object; the frame goes on.</summary>
    internal static void LogFailure(Component c, string where, Exception e)
    {
        var engine = c.owner?.Engine ?? current;
        if (engine != null) engine.Failures.Report(c, where, e);
        else Log.Error(c.GetType().Name + " on " + c.Name + " failed in " + where + ": " + e);
    }

    internal readonly ComponentFailures Failures = new();

    /// <summary>Writes the counts of repeated component failures still waiting for their line (at the end of a run).</summary>
    public void ReportRepeatedFailures() => Failures.FlushAll();
}
