using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// Plays a script on an engine, one step at a time, from the end of each frame. Clicks, drags,
/// keys, mouse buttons and mouse moves go into the frame's input after the device is polled,
/// so the game reads them as a player's: the UI hit-tests them like a mouse (a covered or
/// switched-off button does not react), the player's controller aims and fires with them.
/// Every step takes at least one frame, so the game always runs between two steps. While an
/// overlay (a full-screen ad) holds the game, steps about the game wait with it, their time
/// standing still; input steps and steps about the overlay's own parts go on, so the script
/// can close it as a player would. A failed step ends the run with
/// <c>script: line N: step: what was found instead</c>, logged as an error (stderr).
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Frames a drag spends moving, so the UI sees it travel.</summary>
    public const int DragFrames = 10;

    /// <summary>
    /// Seconds a step about the game waits under an overlay before the script fails: longer than
    /// the longest video plays, so only an overlay the script never closes gets there.
    /// </summary>
    public const double OverlayLimit = 150;

    readonly GameEngine engine;
    readonly IReadOnlyList<ScriptStep> steps;
    readonly ScriptClock clock;
    readonly Action<InputSnapshot> drive;
    readonly Action frameEnded;
    readonly Stopwatch realClock = new();
    MemoryLog? log;
    bool attached;
    double simulated;
    double lastNow;

    int index;
    int phase;
    double stepStart;
    double heldFor;

    // What the script puts into the input this frame.
    bool pointerOn;
    bool pointerDown;
    Vector2 pointer;
    Vector2 dragFrom;
    Vector2 dragTo;
    Key heldKey;
    // Held by press until release, across steps; only the script's end lets go of them itself.
    bool leftHeld;
    bool rightHeld;
    // Mouse movement for the next frame's input, used up by it.
    Vector2 lookDelta;
    bool lookPending;

    ScriptRunner(GameEngine engine, Script script, ScriptClock clock)
    {
        this.engine = engine;
        steps = script.Steps;
        this.clock = clock;
        drive = Drive;
        frameEnded = OnFrameEnded;
    }

    /// <summary>Starts the script on this engine; its first step runs at the end of the next frame.</summary>
    public static ScriptRunner Attach(GameEngine engine, Script script, ScriptClock clock = ScriptClock.Simulated)
    {
        var runner = new ScriptRunner(engine, script, clock);
        runner.log = MemoryLog.ForThisThread();
        engine.Input.Override += runner.drive;
        engine.FrameEnded += runner.frameEnded;
        runner.attached = true;
        runner.realClock.Start();
        return runner;
    }

    /// <summary>Turns the game's bot on or off for <c>autoplay</c>; without it that step fails.</summary>
    public Action<bool>? Autoplay { get; set; }

    /// <summary>Saves a picture of this frame for <c>screenshot</c>; without it the step only logs that it was skipped.</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>Asks the game to quit when the script ends, either way.</summary>
    public bool QuitWhenDone { get; set; }

    public ScriptStatus Status { get; private set; }

    public bool IsDone => Status != ScriptStatus.Running;

    /// <summary>The failure message, when <see cref="Status"/> is <see cref="ScriptStatus.Failed"/>.</summary>
    public string? Failure { get; private set; }

    /// <summary>The step running now, or null once the script has ended.</summary>
    public ScriptStep? Current => IsDone || index >= steps.Count ? null : steps[index];

    /// <summary>Fires once, when the script finishes or fails.</summary>
    public event Action<ScriptRunner>? Ended;

    /// <summary>Ends a script that is still running as failed at its current step (the run stopped first).</summary>
    public void Abort(string reason)
    {
        if (IsDone) return;
        if (index >= steps.Count) Finish();
        else Fail(steps[index], reason);
    }

    /// <summary>Stops driving the engine; a running script stays unfinished.</summary>
    public void Detach()
    {
        if (!attached) return;
        attached = false;
        engine.Input.Override -= drive;
        engine.FrameEnded -= frameEnded;
        log?.Dispose();
        log = null;
    }

    double Now => clock == ScriptClock.Real ? realClock.Elapsed.TotalSeconds : simulated;

    void Drive(InputSnapshot s)
    {
        if (pointerOn)
        {
            s.Pointer = pointer;
            s.PointerDelta = new Vector2(float.NaN); // worked out from the positions
            s.MouseButtons[(int)MouseButton.Left] = pointerDown;
        }
        if (leftHeld) s.MouseButtons[(int)MouseButton.Left] = true;
        if (rightHeld) s.MouseButtons[(int)MouseButton.Right] = true;
        if (lookPending)
        {
            // The mouse moved with the pointer where it is (held in the window while aiming):
            // the same delta the device reports, the same path to the camera.
            s.PointerDelta = lookDelta;
            lookPending = false;
        }
        if (heldKey != Key.None) s.Keys[(int)heldKey] = true;
    }

    void OnFrameEnded()
    {
        // Every frame counts, held ones too: an ad's close button shows after real seconds.
        simulated += engine.TimeState.FrameDelta;
        double now = Now, passed = now - lastNow;
        lastNow = now;
        if (IsDone) return;
        if (index >= steps.Count)
        {
            Finish();
            return;
        }
        var step = steps[index];
        // Under a full-screen overlay the game takes no input and its time stands still; a step
        // about the game waits with it, and its own clock with it.
        if (engine.Held && !GoesOnUnderOverlay(step))
        {
            stepStart += passed;
            heldFor += passed;
            if (heldFor >= OverlayLimit)
                Fail(step, "the game has been held under an overlay for " + Seconds(OverlayLimit) + "; close it first (" + WaysOut() + ")");
            return;
        }
        heldFor = 0;
        if (phase == 0) stepStart = now;
        string? failure = null;
        bool done;
        try
        {
            done = Advance(step, ref failure);
        }
        catch (Exception e)
        {
            done = false;
            failure = "the step threw " + e.GetType().Name + ": " + e.Message;
        }
        if (failure != null)
        {
            Fail(step, failure);
            return;
        }
        if (!done) return;
        index++;
        phase = 0;
        pointerOn = pointerDown = false;
        heldKey = Key.None;
        if (index >= steps.Count) Finish();
    }

    /// <summary>What still runs while an overlay holds the game: input, pictures, the log, and the overlay's own parts.</summary>
    bool GoesOnUnderOverlay(ScriptStep step) => step.Kind switch
    {
        ScriptStepKind.Key or ScriptStepKind.Press or ScriptStepKind.Release or ScriptStepKind.Look
            or ScriptStepKind.Screenshot or ScriptStepKind.ExpectLog => true,
        ScriptStepKind.Click or ScriptStepKind.WaitUntilActive or ScriptStepKind.ExpectActive
            or ScriptStepKind.ExpectInactive => IsOverlayPart(step.Name),
        _ => false,
    };

    /// <summary>Runs one frame's worth of a step; true when it is done, a failure ends the script.</summary>
    bool Advance(ScriptStep step, ref string? failure)
    {
        double elapsed = Now - stepStart;
        // Sums of 1/60 land a hair short of whole seconds; a microsecond is well below a frame.
        bool timeUp = elapsed >= step.Seconds - 1e-6;
        switch (step.Kind)
        {
            case ScriptStepKind.Wait:
                phase = 1;
                return timeUp;

            case ScriptStepKind.WaitUntilActive:
                phase = 1;
                if (IsActive(step.Name)) return true;
                if (timeUp) failure = Missing(step.Name) + " after " + Seconds(step.Seconds);
                return false;

            case ScriptStepKind.WaitUntilScene:
                phase = 1;
                if (engine.ActiveSceneName == step.Name) return true;
                if (timeUp) failure = "scene is " + Quote(engine.ActiveSceneName) + " after " + Seconds(step.Seconds);
                return false;

            case ScriptStepKind.Click:
                return Click(step, ref failure);

            case ScriptStepKind.Drag:
                return Drag(step, ref failure);

            case ScriptStepKind.Press:
            case ScriptStepKind.Release:
                // Down (or up) from the next frame on; done once a frame has seen it.
                if (phase == 0)
                {
                    bool down = step.Kind == ScriptStepKind.Press;
                    if (step.Button == MouseButton.Right) rightHeld = down;
                    else leftHeld = down;
                    phase = 1;
                    return false;
                }
                return true;

            case ScriptStepKind.Look:
                if (phase == 0)
                {
                    lookDelta = step.Offset;
                    lookPending = true;
                    phase = 1;
                    return false;
                }
                return true;

            case ScriptStepKind.Key:
                switch (phase)
                {
                    case 0:
                        heldKey = step.Key;
                        phase = 1;
                        return false;
                    case 1:
                        // Held for at least the frame after the press; released for one frame after that.
                        if (!timeUp) return false;
                        heldKey = Key.None;
                        phase = 2;
                        return false;
                    default:
                        return true;
                }

            case ScriptStepKind.ExpectScene:
                if (engine.ActiveSceneName != step.Name) failure = "scene is " + Quote(engine.ActiveSceneName);
                return true;

            case ScriptStepKind.ExpectActive:
                if (!IsActive(step.Name)) failure = Missing(step.Name);
                return true;

            case ScriptStepKind.ExpectInactive:
                if (IsActive(step.Name)) failure = Quote(step.Name) + " is active";
                else if (!Exists(step.Name)) failure = "no object named " + Quote(step.Name);
                return true;

            case ScriptStepKind.ExpectText:
                {
                    var obj = TopMostUi(step.Name)?.Object ?? FindActive(step.Name);
                    if (obj == null)
                    {
                        failure = Missing(step.Name);
                        return true;
                    }
                    var text = obj.GetComponent<UiText>() ?? obj.GetComponentInChildren<UiText>();
                    if (text == null) failure = Quote(step.Name) + " shows no text";
                    else if (text.Text != step.Value) failure = "text is " + Quote(text.Text);
                    return true;
                }

            case ScriptStepKind.ExpectStore:
                {
                    // A key never stored reads as 0, as the game's own reads with a default do.
                    var store = engine.Settings;
                    int value = store.GetInt(step.Name, 0);
                    if (value != step.Number)
                        failure = store.HasKey(step.Name) ? "stored value is " + value.ToString(CultureInfo.InvariantCulture) : Quote(step.Name) + " is not stored";
                    return true;
                }

            case ScriptStepKind.ExpectLog:
                if (log == null || !log.Contains(step.Name))
                    failure = "no line logged since the script began contains it";
                return true;

            case ScriptStepKind.Screenshot:
                if (Screenshot == null) Log.Info("script: screenshot skipped (headless)");
                else Screenshot(step.Name);
                return true;

            case ScriptStepKind.Autoplay:
                if (Autoplay == null) failure = "no autoplay bot in this run";
                else Autoplay(step.On);
                return true;

            default:
                failure = "unknown step";
                return true;
        }
    }

    /// <summary>Pointer over the object's centre, press one frame, release the next, done after that.</summary>
    bool Click(ScriptStep step, ref string? failure)
    {
        switch (phase)
        {
            case 0:
                // Above the game, an overlay's part is what a pointer reaches first.
                var part = engine.Held ? OverlayPart(step.Name) : null;
                var rect = part == null ? TopMostUi(step.Name) : null;
                if (part == null && rect == null)
                {
                    failure = MissingUi(step.Name);
                    return false;
                }
                pointer = part is RectF r ? new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f) : Centre(rect!);
                pointerOn = true;
                pointerDown = false;
                phase = 1;
                return false;
            case 1:
                pointerDown = true;
                phase = 2;
                return false;
            case 2:
                pointerDown = false;
                phase = 3;
                return false;
            default:
                return true;
        }
    }

    /// <summary>Press on the object's centre, move the offset over a few frames, release, done after that.</summary>
    bool Drag(ScriptStep step, ref string? failure)
    {
        if (phase == 0)
        {
            var rect = TopMostUi(step.Name);
            if (rect == null)
            {
                failure = MissingUi(step.Name);
                return false;
            }
            dragFrom = pointer = Centre(rect);
            dragTo = dragFrom + engine.Ui.ReferenceToScreen(step.Offset);
            pointerOn = true;
            pointerDown = false;
            phase = 1;
            return false;
        }
        if (phase == 1)
        {
            pointerDown = true;
            phase = 2;
            return false;
        }
        int moved = phase - 1; // 1 .. DragFrames
        if (moved <= DragFrames)
        {
            pointer = Vector2.Lerp(dragFrom, dragTo, moved / (float)DragFrames);
            phase++;
            return false;
        }
        if (pointerDown)
        {
            pointerDown = false;
            return false;
        }
        return true;
    }

    static Vector2 Centre(UiRect rect)
    {
        var r = rect.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    void Finish()
    {
        Status = ScriptStatus.Finished;
        Log.Info("script: ran to its end (" + steps.Count + " steps)");
        End();
    }

    void Fail(ScriptStep step, string found)
    {
        Failure = "script: line " + step.Line + ": " + step.Text + ": " + found;
        Status = ScriptStatus.Failed;
        Log.Error(Failure);
        End();
    }

    void End()
    {
        pointerOn = pointerDown = false;
        heldKey = Key.None;
        leftHeld = rightHeld = lookPending = false;
        Detach();
        if (QuitWhenDone) engine.QuitRequested = true;
        Ended?.Invoke(this);
    }

    // ---- finding objects ---------------------------------------------------------------

    SceneObject? FindActive(string name) => engine.FindByName(name);

    /// <summary>An active object of that name, or an overlay's part of that name showing now.</summary>
    bool IsActive(string name) => FindActive(name) != null || OverlayPart(name) != null;

    /// <summary>What closes the overlays: Esc, and their parts a click reaches.</summary>
    string WaysOut()
    {
        var parts = new List<string>();
        foreach (var o in engine.Overlays)
            if (o.HoldsGame) parts.AddRange(o.PartNames);
        return parts.Count == 0 ? "key Escape" : "key Escape, or click " + string.Join(" or ", parts);
    }

    bool IsOverlayPart(string name)
    {
        var overlays = engine.Overlays;
        for (int i = 0; i < overlays.Count; i++)
            if (overlays[i].PartNames.Contains(name)) return true;
        return false;
    }

    /// <summary>Where an overlay's part of that name shows now, in screen pixels.</summary>
    RectF? OverlayPart(string name)
    {
        var overlays = engine.Overlays;
        for (int i = 0; i < overlays.Count; i++)
        {
            var part = overlays[i].FindPart(name, engine.ScreenWidth, engine.ScreenHeight);
            if (part != null) return part;
        }
        return null;
    }

    /// <summary>The last-drawn live UI element of that name: the one a pointer would reach.</summary>
    UiRect? TopMostUi(string name)
    {
        var elements = engine.Ui.Elements;
        for (int i = elements.Count - 1; i >= 0; i--)
            if (elements[i].Object.Name == name) return elements[i];
        return null;
    }

    /// <summary>Any object of that name, active or not.</summary>
    SceneObject? FindAny(string name)
    {
        var roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], name);
            if (found != null) return found;
        }
        return null;
    }

    static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i).Object, name);
            if (found != null) return found;
        }
        return null;
    }

    bool Exists(string name) => FindAny(name) != null || IsOverlayPart(name);

    string Missing(string name) => Exists(name) ? Quote(name) + " is inactive" : "no object named " + Quote(name);

    string MissingUi(string name)
    {
        if (FindActive(name) != null) return Quote(name) + " is not a UI element on screen";
        return Missing(name);
    }

    static string Quote(string s) => "\"" + s + "\"";

    static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture) + " s";
}
