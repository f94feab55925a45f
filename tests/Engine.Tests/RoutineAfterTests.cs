namespace Blastline.Engine.Tests;

/// <summary>
/// Routines that wait, then make one call (<see cref="Component.StartRoutineAfter"/>): timed and
/// ended as any routine, and reused by the engine once over, which must never mix up whose call
/// or whose state a reused one carries.
/// </summary>
public class RoutineAfterTests
{
    /// <summary>Starts one every frame, as a watcher does: the wait made once, the call a static lambda.</summary>
    sealed class EveryFrame : Component
    {
        readonly Wait wait = Wait.Seconds(0.5f);
        public int Started, Called;

        protected internal override void OnFrame()
        {
            Started++;
            StartRoutineAfter(wait, static c => ((EveryFrame)c!).Called++, this);
        }
    }

    [Fact]
    public void Each_call_comes_once_after_its_scaled_wait_with_the_state_it_was_started_with_reused_or_not()
    {
        var engine = new GameEngine();
        var probe = new SceneObject("o").AddComponent<Probe>();
        var calls = new List<(int State, double At)>();
        var wait = Wait.Seconds(0.25f);
        void Start(int state) => probe.StartRoutineAfter(wait, s => calls.Add(((int)s!, GameTime.Time)), state);

        // Three rounds: the second and third run on the routines the first ones left.
        for (int round = 0; round < 3; round++)
        {
            double start = GameTime.Time;
            Start(round * 10 + 1);
            engine.Run(3);
            Start(round * 10 + 2);
            GameTime.Scale = 0.5f; // the waits are in scaled time: half a second of frames for the rest
            engine.Run(40);
            GameTime.Scale = 1f;
            Assert.Equal(new[] { round * 10 + 1, round * 10 + 2 }, calls.Skip(round * 2).Select(c => c.State));
            Assert.All(calls.Skip(round * 2), c => Assert.True(c.At >= start + 0.25 - 1e-6, "a call came before its wait was over"));
            Assert.Equal(0, engine.RoutineCount);
        }
    }

    public enum Ending { Deactivate, DeactivateParent, Destroy, DestroyComponent, StopAllRoutines, DisableComponent }

    [Theory]
    [InlineData(Ending.Deactivate, false)]
    [InlineData(Ending.DeactivateParent, false)]
    [InlineData(Ending.Destroy, false)]
    [InlineData(Ending.DestroyComponent, false)]
    [InlineData(Ending.StopAllRoutines, false)]
    [InlineData(Ending.DisableComponent, true)] // a disabled component's routines go on
    public void A_routine_ended_before_its_wait_is_over_makes_no_call_and_its_reuse_carries_nothing_of_it(Ending ending, bool called)
    {
        var engine = new GameEngine();
        var parent = new SceneObject("parent");
        var probe = new SceneObject("o", parent).AddComponent<Probe>();
        var other = new SceneObject("other").AddComponent<Probe>();
        var calls = new List<string>();
        var wait = Wait.Seconds(0.5f);
        Assert.True(probe.StartRoutineAfter(wait, s => calls.Add((string)s!), "first"));
        engine.Run(3);
        switch (ending)
        {
            case Ending.Deactivate: probe.Object.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.Destroy: Scenes.Destroy(probe.Object); break;
            case Ending.DestroyComponent: Scenes.Destroy(probe); break;
            case Ending.StopAllRoutines: probe.StopAllRoutines(); break;
            case Ending.DisableComponent: probe.Enabled = false; break;
        }
        engine.Run(60);
        string[] expected = called ? ["first"] : [];
        Assert.Equal(expected, calls);

        // Whatever the engine kept of it now serves another component, with its own call alone.
        calls.Clear();
        other.StartRoutineAfter(wait, s => calls.Add((string)s!), "second");
        engine.Run(60);
        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal(0, engine.RoutineCount);
    }

    [Fact]
    public void On_an_inactive_object_none_starts_and_that_is_logged()
    {
        var engine = new GameEngine();
        using var log = MemoryLog.ForThisThread();
        var probe = new SceneObject("o").AddComponent<Probe>();
        probe.Object.SetActive(false);
        int calls = 0;
        Assert.False(probe.StartRoutineAfter(null, _ => calls++));
        engine.Run(3);
        Assert.Equal(0, calls);
        Assert.True(log.Contains("Routine not started"));
    }

    [Fact]
    public void A_call_that_throws_is_logged_and_a_call_may_start_the_next_one()
    {
        var engine = new GameEngine();
        using var log = MemoryLog.ForThisThread();
        var probe = new SceneObject("Ticker").AddComponent<Probe>();
        int ticks = 0;
        Action<object?>? tick = null;
        // A repeating timer: each call starts the next one, which may be the very routine that just ended.
        tick = _ =>
        {
            ticks++;
            if (ticks < 5) probe.StartRoutineAfter(null, tick!);
        };
        probe.StartRoutineAfter(null, tick);
        probe.StartRoutineAfter(null, _ => throw new InvalidOperationException("boom"));
        engine.Run(10);
        Assert.Equal(5, ticks);
        Assert.Contains(log.Errors, e => e.Contains("Probe on Ticker failed in routine") && e.Contains("boom"));
        Assert.Equal(0, engine.RoutineCount);
    }

    [Fact]
    public void A_routine_started_every_frame_allocates_nothing_once_the_engine_has_enough_of_them()
    {
        var engine = new GameEngine();
        var watcher = new SceneObject("Watcher").AddComponent<EveryFrame>();
        engine.Run(120); // half a second's worth running, and the spares made for them
        Assert.InRange(watcher.Called, watcher.Started - 31, watcher.Started - 29);

        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Run(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.InRange(watcher.Called, watcher.Started - 31, watcher.Started - 29);
    }
}
