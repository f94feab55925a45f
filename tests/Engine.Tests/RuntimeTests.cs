/*
 * Pins down the order and timing the engine keeps: first frames, steps, scaled waits, routine
 * lifetimes, logged failures, destruction, scene loads, lookups and template copies. A typical
 * test builds a GameEngine, adds scene objects with probes, runs frames and then compares a
 * journal or a counter. The engine has to exist before the objects, which reach it without being
 * handed it; scene builders may be written earlier because they run on loading. Scenes and
 * GameTime act on that engine's state, so the time scale is set after the engine is built. Tests
 * that read the log open a MemoryLog before the step that should write to it.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

public class FirstFrameTests
{
    [Fact]
    public void FirstFramesRunByRunOrderThenCreationBeforeAnyStepOrFrame()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var obj = new SceneObject("o");
        // Added out of order on purpose of the check: run orders 10, 0, -10, 0 must come out as
        // early, a, b, late, with creation order settling the tie between a and b.
        obj.AddComponent<LateProbe>().Set(journal, "late");
        obj.AddComponent<Probe>().Set(journal, "a");
        obj.AddComponent<EarlyProbe>().Set(journal, "early");
        obj.AddComponent<Probe>().Set(journal, "b");
        // Drops whatever the setup wrote, so that the first four entries are those of the frame.
        journal.Clear();

        // A second holds about 50 steps, so a step is about 0.02 s, and 0.05 s has room for two
        // with 0.01 s left over.
        engine.RunFrame(0.05f); // long enough for two physics steps

        Assert.Equal(new[] { "early.first", "a.first", "b.first", "late.first" }, journal.Take(4));
        int firstStep = journal.FindIndex(j => j.EndsWith(".step"));
        int firstFrame = journal.FindIndex(j => j.EndsWith(".frame"));
        // Indices 0 to 3 are the four first frames, so a first step beyond 3 shows that no step
        // came in between.
        Assert.True(firstStep > 3 && firstFrame > firstStep);
        Assert.Equal(2 * 4, journal.Count(j => j.EndsWith(".step")));
    }

    [Fact]
    public void ComponentAddedDuringFirstFrameStartsInTheSameFrame()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var obj = new SceneObject("o");
        // The engine has to take in components that arrive while it is running first frames, and
        // still give them their OnFrame afterwards.
        obj.AddComponent<Probe>().Set(journal, "a").FirstFrame = p => p.Object.AddComponent<Probe>().Set(journal, "b");
        engine.RunFrame(Frames.Sixtieth);
        Assert.Contains("b.first", journal);
        Assert.Contains("b.frame", journal);
    }

    [Fact]
    public void ComponentAddedDuringFrameStartsNextFrameAndGetsNoFrameCallBeforeThat()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var obj = new SceneObject("o");
        bool added = false;
        // This hook runs again in the second frame, so the flag keeps it from adding another b.
        obj.AddComponent<Probe>().Set(journal, "a").Frame = p =>
        {
            if (added) return;
            added = true;
            p.Object.AddComponent<Probe>().Set(journal, "b");
        };
        engine.RunFrame(Frames.Sixtieth);
        Assert.True(added);
        // A component gets no frame hooks until its first frame has run. The late pass is checked
        // too, since it comes after b was added.
        Assert.DoesNotContain("b.frame", journal);
        Assert.DoesNotContain("b.late", journal);
        engine.RunFrame(Frames.Sixtieth);
        Assert.True(journal.IndexOf("b.first") < journal.IndexOf("b.frame"));
    }

    [Fact]
    public void InactiveObjectIsNotCreatedUntilActivated()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var obj = new SceneObject("o");
        obj.SetActive(false);
        // Adding to an inactive object holds back OnCreated, so Set has filled in the journal by
        // the time activation calls it.
        obj.AddComponent<Probe>().Set(journal, "a");
        engine.Run(3);
        Assert.Empty(journal);
        obj.SetActive(true);
        // Both hooks run inside SetActive, with no frame in between; the first frame still waits
        // for RunFrame.
        Assert.Equal(new[] { "a.created", "a.enabled" }, journal);
        engine.RunFrame(Frames.Sixtieth);
        Assert.Equal("a.first", journal[2]);
    }
}

public class TimeScaleTests
{
    // Waits count scaled time and physics steps come from accumulated scaled time.
    [Theory]
    [InlineData(1f, true, 50)]
    [InlineData(0.0001f, false, 0)]
    [InlineData(0f, false, 0)]
    public void WaitsAndStepsFollowTheTimeScale(float scale, bool resumed, int steps)
    {
        var engine = new GameEngine();
        GameTime.Scale = scale;
        var probe = new SceneObject("o").AddComponent<Probe>();
        int stepCount = 0;
        probe.Step = _ => stepCount++;
        bool done = false;
        probe.StartRoutine(WaitThen(0.9f, () => done = true));

        // 60 frames of 1/60 s make 1 s of game time at scale 1, past the 0.9 s wait and worth 50
        // steps. At 0.0001 they make 0.0001 s, too little for the wait or for a single step.
        engine.Run(60); // one real second

        Assert.Equal(resumed, done);
        // One step either way allows for rounding in the summed frame times.
        Assert.InRange(stepCount, steps - 1, steps + 1);
    }

    [Fact]
    public void PausedWaitsCrawlButPerFrameWorkGoesOn()
    {
        var engine = new GameEngine();
        GameTime.Scale = 0.0001f;
        var probe = new SceneObject("o").AddComponent<Probe>();
        int frames = 0;
        probe.Frame = _ => frames++;
        bool done = false;
        probe.StartRoutine(WaitThen(0.0005f, () => done = true)); // five real seconds at 0.0001
        // 0.0005 s at this scale takes 300 frames. After 240 the wait is still on, and the 70
        // below bring the total to 310, ten past the end.
        engine.Run(240);
        Assert.False(done);
        Assert.Equal(240, frames);
        engine.Run(70);
        Assert.True(done);
    }

    [Fact]
    public void TimeScaleSurvivesASceneLoadAndStepsAreCappedPerFrame()
    {
        var engine = new GameEngine(new SceneCatalog().Add("A", () => { }).Add("B", () => { }));
        engine.LoadSceneNow("A");
        GameTime.Scale = 0.5f;
        // Load only files a request that the end of the next frame carries out, while LoadSceneNow
        // above acts at once.
        Scenes.Load("B");
        engine.RunFrame(Frames.Sixtieth);
        Assert.Equal("B", Scenes.ActiveSceneName);
        Assert.Equal(0.5f, GameTime.Scale);

        GameTime.Scale = 100f;
        var probe = new SceneObject("o").AddComponent<Probe>();
        int steps = 0;
        probe.Step = _ => steps++;
        // Ten seconds would call for some 500 steps, so the count shows the cap at work.
        engine.RunFrame(0.5f); // clamped to 0.1 s, x100 = 10 s of game time
        Assert.Equal(PhysicsWorld.MaxStepsPerFrame, steps);
    }

    [Fact]
    public void RealSecondsIgnoreTheScaleAndUntilIsTestedEachFrame()
    {
        var engine = new GameEngine();
        GameTime.Scale = 0f;
        var probe = new SceneObject("o").AddComponent<Probe>();
        bool real = false, until = false, flag = false;
        // At scale 0 a wait in scaled time would not end at all. Half a real second is 30 frames,
        // and checking after 29 and 31 leaves a frame on both sides for rounding.
        probe.StartRoutine(Steps(Wait.RealSeconds(0.5f), () => real = true));
        probe.StartRoutine(Steps(Wait.Until(() => flag), () => until = true));
        engine.Run(29);
        Assert.False(real);
        engine.Run(2);
        Assert.True(real);
        Assert.False(until);
        flag = true;
        engine.RunFrame(Frames.Sixtieth);
        Assert.True(until);
    }

    /// <summary>
    /// Nothing in an iterator runs until it is first advanced. That first step stops at the yield,
    /// so the action comes when the engine resumes the routine after its wait.
    /// </summary>
    static IEnumerator<Wait?> WaitThen(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    /// <summary>
    /// Takes a ready-made Wait, so real-time and condition waits can be tried the same way.
    /// </summary>
    static IEnumerator<Wait?> Steps(Wait wait, Action then)
    {
        yield return wait;
        then();
    }
}

public class RoutineLifetimeTests
{
    public enum Ending { Deactivate, DeactivateParent, Destroy, DisableComponent, StopRoutine, DestroyComponent }

    [Theory]
    [InlineData(Ending.Deactivate, false)]
    [InlineData(Ending.DeactivateParent, false)]
    [InlineData(Ending.Destroy, false)]
    [InlineData(Ending.DestroyComponent, false)]
    [InlineData(Ending.StopRoutine, false)]
    [InlineData(Ending.DisableComponent, true)] // a disabled component's routines go on
    public void RoutineEndsWithItsObject(Ending ending, bool stillRuns)
    {
        var engine = new GameEngine();
        var parent = new SceneObject("parent");
        var obj = new SceneObject("o", parent);
        var probe = obj.AddComponent<Probe>();
        int ticks = 0;
        var routine = probe.StartRoutine(Ticker(() => ticks++));
        engine.Run(2);
        Assert.Equal(3, ticks); // first step at start, then one a frame

        switch (ending)
        {
            case Ending.Deactivate: obj.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.Destroy: Scenes.Destroy(obj); break;
            case Ending.DestroyComponent: Scenes.Destroy(probe); break;
            case Ending.StopRoutine: probe.StopRoutine(routine); break;
            case Ending.DisableComponent: probe.Enabled = false; break;
        }
        engine.RunFrame(Frames.Sixtieth); // a destroy lands at the end of this frame
        // Sampled after the extra frame, because a routine on a destroyed object may still tick in
        // it. Taken earlier, that tick would look like a routine that lived on.
        int after = ticks;
        engine.Run(3);
        Assert.Equal(stillRuns, ticks > after);
        // Ticker does not finish by itself, so IsDone can turn true here only because the engine
        // ended the routine.
        Assert.Equal(!stillRuns, routine.IsDone);
    }

    [Fact]
    public void ReactivatingDoesNotRestartEndedRoutines()
    {
        var engine = new GameEngine();
        var probe = new SceneObject("o").AddComponent<Probe>();
        int ticks = 0;
        probe.StartRoutine(Ticker(() => ticks++));
        probe.Object.SetActive(false);
        probe.Object.SetActive(true);
        // Read after the object is off and on again, so a difference later on could come only from
        // the frames below.
        int at = ticks;
        engine.Run(3);
        Assert.Equal(at, ticks);
        Assert.Equal(0, engine.RoutineCount);
    }

    [Fact]
    public void RoutineOnInactiveObjectDoesNotStart()
    {
        var engine = new GameEngine();
        using var log = MemoryLog.ForThisThread();
        var obj = new SceneObject("o");
        var probe = obj.AddComponent<Probe>();
        obj.SetActive(false);
        int ticks = 0;
        // The caller still gets a routine object, one that is already done, and not even the first
        // step of the iterator has run.
        var r = probe.StartRoutine(Ticker(() => ticks++));
        Assert.True(r.IsDone);
        Assert.Equal(0, ticks);
        Assert.True(log.Contains("Routine not started"));
    }

    /// <summary>
    /// Loops without end, so it stops only from outside; yielding null resumes it in the next
    /// frame.
    /// </summary>
    static IEnumerator<Wait?> Ticker(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}

public class IsolationTests
{
    [Fact]
    public void AThrowingCallbackIsLoggedWithClassAndObjectAndTheFrameGoesOn()
    {
        var engine = new GameEngine();
        using var log = MemoryLog.ForThisThread();
        var bad = new SceneObject("Troublemaker").AddComponent<Probe>();
        bad.Frame = _ => throw new InvalidOperationException("boom");
        int good = 0;
        new SceneObject("Fine").AddComponent<Probe>().Frame = _ => good++;
        int late = 0;
        // The first step counts and the second throws. A late of 1 together with a RoutineCount of
        // 0 shows that the failed routine was dropped and not started over.
        bad.StartRoutine(Failing(() => late++));

        engine.Run(3);

        Assert.Equal(3, good);
        Assert.Contains(log.Errors, e => e.Contains("Probe on Troublemaker failed in OnFrame") && e.Contains("boom"));
        Assert.Contains(log.Errors, e => e.Contains("Probe on Troublemaker failed in routine"));
        Assert.Equal(1, late);
        Assert.Equal(0, engine.RoutineCount);
    }

    [Fact]
    public void A_component_failing_every_frame_logs_its_trace_once_and_then_a_count_a_second()
    {
        var engine = new GameEngine();
        double now = 100;
        // The log's seconds come from this variable, so the counts and spans expected below are
        // exact and do not depend on how fast the test runs.
        engine.Failures.Clock = () => now;
        using var log = MemoryLog.ForThisThread();
        var bad = new SceneObject("Wheel").AddComponent<Probe>();
        bad.Frame = _ => throw new InvalidOperationException("spoke gone");
        var other = new SceneObject("Wheel").AddComponent<Probe>();
        other.Step = _ => throw new ArgumentException("axle gone");

        int frame = 0;
        // frame lives outside the function, so the second call goes on from 60. The first call
        // ends with the clock just short of 101, less than a second after the first failure.
        void FramesUpTo(int end)
        {
            for (; frame < end; frame++)
            {
                now = 100 + frame / 60.0; // a clock of 1/60 s a frame
                engine.RunFrame(Frames.Sixtieth);
            }
        }
        FramesUpTo(60);

        // One trace per component and callback, none yet of the repeats inside the first second.
        var traces = log.Errors.Where(e => e.Contains(" failed in ")).ToList();
        Assert.Equal(2, traces.Count);
        Assert.Contains(traces, e => e.StartsWith("Probe on Wheel failed in OnFrame: System.InvalidOperationException: spoke gone") && e.Contains(" at "));
        Assert.Contains(traces, e => e.StartsWith("Probe on Wheel failed in OnPhysicsStep: System.ArgumentException: axle gone"));
        Assert.DoesNotContain(log.Errors, e => e.Contains("failed again"));

        FramesUpTo(120);

        Assert.Equal(2, log.Errors.Count(e => e.Contains(" failed in ")));
        var repeats = log.Errors.Where(e => e.Contains("failed again")).ToList();
        Assert.Equal(2, repeats.Count);
        // Frame 0 got the trace. Frames 1 to 60 are the 60 repeats, and frame 60 puts the clock at
        // 101.0, one second on, which brings this line out.
        Assert.Contains("Probe on Wheel failed again in OnFrame 60 times in the last 1.0 s (last: InvalidOperationException: spoke gone)", repeats);
        // No count is checked here, because steps do not come one to a frame.
        Assert.Contains(repeats, e => e.StartsWith("Probe on Wheel failed again in OnPhysicsStep ") && !e.Contains(" at "));

        // Repeats after the last line are still counted when the failures stop and the run ends.
        bad.Frame = null;
        other.Step = null;
        now = 101.5;
        engine.Run(3);
        Assert.Equal(2, repeats.Count);
        engine.ReportRepeatedFailures();
        // Frames 61 to 119 failed 59 times after the last line at 101.0. The clock now reads
        // 101.5, hence 0.5 s. Without the closing report these repeats would go unlogged.
        Assert.Contains("Probe on Wheel failed again in OnFrame 59 times in the last 0.5 s (last: InvalidOperationException: spoke gone)", log.Errors);
    }

    [Fact]
    public void Counting_a_repeated_failure_allocates_nothing()
    {
        var engine = new GameEngine();
        // With the clock standing still no second passes, so no summary line falls due while
        // memory is measured.
        engine.Failures.Clock = () => 0;
        var probe = new SceneObject("Failing").AddComponent<Probe>();
        // One exception is used throughout, since making a new one for each failure would itself
        // allocate.
        var failure = new InvalidOperationException("again");
        Log.ToConsole = false;
        try
        {
            // The first failure writes the full trace and the first frames do their setup; both
            // may allocate, so they come before the measurement.
            GameEngine.LogFailure(probe, "OnFrame", failure);
            engine.Run(3);
            // Counts this thread's allocations alone, so tests running beside it do not disturb
            // the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                GameEngine.LogFailure(probe, "OnFrame", failure);
                engine.RunFrame(Frames.Sixtieth);
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            // ToConsole is static, so it is switched back on even when the assertion fails, or
            // later tests would run with it off.
            Log.ToConsole = true;
        }
    }

    /// <summary>
    /// Throws on its second step, so the failure arises when the engine resumes it and not inside
    /// StartRoutine.
    /// </summary>
    static IEnumerator<Wait?> Failing(Action before)
    {
        before();
        yield return null;
        throw new InvalidOperationException("routine broke");
    }
}

public class DestroyTests
{
    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var victim = new SceneObject("victim") { Tag = "Enemy" };
        // The probe sits on a child, so its entries show that destroying the parent reaches down
        // the tree.
        new SceneObject("child", victim).AddComponent<Probe>().Set(journal, "child");
        bool seenDuringFrame = false;
        new SceneObject("killer").AddComponent<Probe>().Frame = _ =>
        {
            if (victim.IsDestroying) return;
            Scenes.Destroy(victim);
            // After the call the object can still be found, so hooks later in the same frame may
            // still meet it.
            seenDuringFrame = Scenes.FindByName("victim") != null && !victim.IsDestroyed;
        };
        engine.RunFrame(Frames.Sixtieth);
        Assert.True(seenDuringFrame);
        Assert.True(victim.IsDestroyed);
        Assert.Null(Scenes.FindByName("victim"));
        Assert.Equal(0, Scenes.CountWithTag("Enemy"));
        Assert.Equal(new[] { "child.disabled", "child.destroyed" }, journal.Where(j => j.EndsWith("disabled") || j.EndsWith("destroyed")));
    }

    [Fact]
    public void TimedDestroyWaitsScaledTime()
    {
        var engine = new GameEngine();
        var obj = new SceneObject("o");
        Scenes.Destroy(obj, 1f);
        GameTime.Scale = 0.0001f;
        // 120 frames at 0.0001 use up just 0.0002 s of the one second. The 61 frames at full speed
        // then add a little over 1 s, one frame more than needed, against rounding.
        engine.Run(120);
        Assert.False(obj.IsDestroyed);
        GameTime.Scale = 1f;
        engine.Run(61);
        Assert.True(obj.IsDestroyed);
    }
}

public class SceneLoadTests
{
    [Fact]
    public void LoadAskedDuringAFrameHappensAtItsEndAndKeepsMarkedObjects()
    {
        List<string> journal = new();
        // A scene's index is its place in the order of Add, so "Two" is 1. The builders run when
        // their scene is loaded, not here.
        var catalog = new SceneCatalog()
            .Add("One", () =>
            {
                new SceneObject("music").AddComponent<Probe>().Set(journal, "music");
                new SceneObject("old").AddComponent<Probe>().Set(journal, "old");
            })
            .Add("Two", () => new SceneObject("new").AddComponent<Probe>().Set(journal, "new"));
        var engine = new GameEngine(catalog);
        engine.LoadSceneNow("One");
        Scenes.KeepAcrossLoads(Scenes.FindByName("music")!);
        engine.RunFrame(Frames.Sixtieth);
        journal.Clear();

        var asker = Scenes.FindByName("old")!.GetComponent<Probe>()!;
        bool stillOld = false;
        // The asker belongs to the scene being replaced, so an immediate load would destroy it in
        // the middle of its own hook.
        asker.Frame = _ =>
        {
            Scenes.Load("Two");
            stillOld = Scenes.ActiveSceneName == "One" && Scenes.FindByName("old") != null;
        };
        engine.RunFrame(Frames.Sixtieth);

        Assert.True(stillOld);
        Assert.Equal("Two", Scenes.ActiveSceneName);
        Assert.Equal(1, Scenes.ActiveSceneIndex);
        Assert.Null(Scenes.FindByName("old"));
        Assert.NotNull(Scenes.FindByName("music"));
        Assert.Contains("old.destroyed", journal);
        Assert.DoesNotContain("music.destroyed", journal);
        // The old scene goes before the new one wakes.
        Assert.True(journal.IndexOf("old.destroyed") < journal.IndexOf("new.created"));
    }

    [Fact]
    public void EveryObjectOfASceneExistsBeforeAnyOnCreated()
    {
        var found = new List<bool>();
        var catalog = new SceneCatalog().Add("S", () =>
        {
            var first = new SceneObject("first").AddComponent<Probe>();
            // Assigning after AddComponent works because OnCreated is held back until the builder
            // has returned, which is also why "last" can be found.
            first.Created = _ => found.Add(Scenes.FindByName("last") != null);
            var hidden = new SceneObject("hidden");
            hidden.SetActive(false);
            hidden.AddComponent<Probe>().Created = _ => found.Add(true);
            // Runs after the handler above, so the first true is from "first" and the second from
            // "hidden". A list of one would mean that waking it here had not created it.
            first.Created += _ => hidden.SetActive(true); // woken by another's OnCreated
            new SceneObject("last");
        });
        var engine = new GameEngine(catalog);
        engine.LoadSceneNow("S");
        Assert.Equal(new[] { true, true }, found);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndNothingChanges()
    {
        var engine = new GameEngine(new SceneCatalog().Add("A", () => new SceneObject("a")));
        engine.LoadSceneNow("A");
        // Opened after the load of "A", so the two errors counted below belong to the two
        // requests: an unknown name, and an index past the catalogue's one scene.
        using var log = MemoryLog.ForThisThread();
        Scenes.Load("Nowhere");
        Scenes.Load(7);
        engine.RunFrame(Frames.Sixtieth);
        Assert.Equal("A", Scenes.ActiveSceneName);
        Assert.Equal(2, log.Errors.Count);
    }
}

public class FindingTests
{
    [Fact]
    public void TagAndNameLookupsSeeOnlyActiveObjectsAndFollowChanges()
    {
        var engine = new GameEngine();
        var holder = new SceneObject("holder");
        var a = new SceneObject("enemy", holder) { Tag = "Enemy" };
        var b = new SceneObject("enemy") { Tag = "Enemy" };
        var c = new SceneObject("other") { Tag = "Enemy" };
        Assert.Equal(3, Scenes.CountWithTag("Enemy"));
        Assert.Same(a, Scenes.FindByName("enemy")); // the earliest created
        // This switches off the parent alone, yet a drops out of the count and the name lookup
        // too, because what counts is being active in the hierarchy.
        holder.SetActive(false);
        Assert.Equal(2, Scenes.CountWithTag("Enemy"));
        Assert.Same(b, Scenes.FindByName("enemy"));
        // Changing the tag moves c at once from one lookup to the other. With a inactive, b is the
        // one enemy left.
        c.Tag = "Player";
        Assert.Equal(new[] { b }, Scenes.FindAllWithTag("Enemy"));
        Assert.Same(c, Scenes.FindWithTag("Player"));
        c.Name = "renamed";
        Assert.Null(Scenes.FindByName("other"));
        Assert.Same(c, Scenes.FindByName("renamed"));
        holder.SetActive(true);
        // a is back beside b, and c stays a Player, so the count is 2 and not the 3 of the start.
        Assert.Equal(2, Scenes.CountWithTag("Enemy"));
        Assert.Equal(0, Scenes.CountWithTag("Nobody"));
    }
}

public class CopyTests
{
    /// <summary>
    /// Has a field for each kind of value a copy must treat: references to an object, a transform
    /// and a component, an array and a list of them, a reference leading outside the template, and
    /// a plain number.
    /// </summary>
    public sealed class Wiring : Component
    {
        public SceneObject? Target;
        public Transform? Part;
        public Wiring? Peer;
        public SceneObject[] Many = Array.Empty<SceneObject>();
        public List<Component> Listed = new();
        public SceneObject? Outside;
        public int Number;
        public bool Copied;

        protected internal override void OnCopied(Component original) => Copied = true;
    }

    [Fact]
    public void CopyBringsChildrenAndPointsInternalReferencesIntoTheCopy()
    {
        var engine = new GameEngine();
        var outside = new SceneObject("outside");
        var template = new SceneObject("enemy", Scenes.TemplateRoot) { Tag = "Enemy" };
        var gun = new SceneObject("gun", template);
        gun.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        var wiring = template.AddComponent<Wiring>();
        var gunWiring = gun.AddComponent<Wiring>();
        wiring.Target = gun;
        wiring.Part = gun.Transform;
        wiring.Peer = gunWiring;
        wiring.Many = new[] { gun, outside };
        wiring.Listed = new List<Component> { gunWiring };
        wiring.Outside = outside;
        wiring.Number = 7;
        Assert.Equal(0, Scenes.CountWithTag("Enemy")); // templates do not count

        var copy = Scenes.Instantiate(template, new Vector3(10, 0, 5), Quaternion.Identity);

        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(1, Scenes.CountWithTag("Enemy"));
        var copyGun = copy.Transform.GetChild(0).Object;
        Assert.NotSame(gun, copyGun);
        var cw = copy.GetComponent<Wiring>()!;
        Assert.Same(copyGun, cw.Target);
        Assert.Same(copyGun.Transform, cw.Part);
        Assert.Same(copyGun.GetComponent<Wiring>(), cw.Peer);
        // References are settled one element at a time: gun becomes the copy's gun, while outside
        // is no part of the template and stays the same object.
        Assert.Equal(new[] { copyGun, outside }, cw.Many);
        // The array must be a new one, or pointing its first element at the copy's gun would
        // change the template as well.
        Assert.NotSame(wiring.Many, cw.Many);
        Assert.Same(copyGun.GetComponent<Wiring>(), cw.Listed.Single());
        Assert.Same(outside, cw.Outside);
        Assert.Equal(7, cw.Number);
        Assert.True(cw.Copied);
        Assert.Same(gun, wiring.Target); // the template is untouched
        // The gun keeps its local (0.5, 1, 0), which under the copy at (10, 0, 5) without rotation
        // gives (10.5, 1, 5).
        Assert.Equal(new Vector3(10.5f, 1, 5), copyGun.Transform.Position);
        Assert.True(cw.IsLive);
    }

    [Fact]
    public void CopyWakesOnlyAfterItIsWhole()
    {
        var engine = new GameEngine();
        var template = new SceneObject("t", Scenes.TemplateRoot);
        new SceneObject("child", template);
        var probe = template.AddComponent<Probe>();
        // Starts at -1 to tell "not yet called" from "called and saw no children".
        int childrenSeen = -1;
        probe.Created = p => childrenSeen = p.Transform.ChildCount;
        // A template does not get OnCreated itself. The delegate set on it goes along into the
        // copy, where p is the copy's probe.
        Assert.Equal(-1, childrenSeen);
        Scenes.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(1, childrenSeen);
    }
}

static class ProbeExtensions
{
    /// <summary>
    /// Returns the probe in its own type, so a test can go on to assign a delegate in the same
    /// statement. Hooks that ran before this call are not in the journal.
    /// </summary>
    public static T Set<T>(this T probe, List<string> journal, string label) where T : Probe
    {
        probe.Journal = journal;
        probe.Label = label;
        return probe;
    }
}
