/*
 * Checks how trigger entries and particle hits are delivered to components. Tests place colliders,
 * run frames so that physics steps happen, then compare what the HitRecorders on each object have
 * collected. An entry is expected once per overlap on both objects, and again only after a step
 * has seen the pair apart or one side not live. The last two tests compare larger scenes with
 * pairs known from their geometry.
 */
using System.Numerics;
using Blastline.Engine;
using static Blastline.Engine.Tests.PhysicsTestKit;

namespace Blastline.Engine.Tests;

public class PhysicsTriggerTests
{
    readonly GameEngine engine = new();

    (BoxCollider Trigger, HitRecorder AtTrigger, SphereCollider Mover, HitRecorder AtMover) Fixture()
    {
        var trigger = Box("pickup", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var atTrigger = trigger.Object.AddComponent<HitRecorder>();
        var mover = Sphere("player", new Vector3(6, 0, 0), 0.5f);
        var atMover = mover.Object.AddComponent<HitRecorder>();
        // The mover starts 4.5 clear of the trigger's face, and these frames let physics see the
        // pair apart before a test moves anything.
        engine.Frames(3);
        return (trigger, atTrigger, mover, atMover);
    }

    [Fact]
    public void Entry_is_reported_once_per_overlap_on_both_sides_and_again_after_leaving()
    {
        var (trigger, atTrigger, mover, atMover) = Fixture();
        Assert.Empty(atTrigger.Entered);

        mover.Transform.Position = new Vector3(1.4f, 0, 0); // sphere just reaches the box face at x = 1
        // Ten frames hold several steps with the overlap unchanged, yet only one entry may be
        // recorded.
        engine.Frames(10);
        Assert.Equal(new Collider[] { mover }, atTrigger.Entered);
        Assert.Equal(new Collider[] { trigger }, atMover.Entered);

        mover.Transform.Position = new Vector3(6, 0, 0);
        // These frames are needed for the separation to be noticed; moving straight back within
        // one frame would look like a single unbroken overlap.
        engine.Frames(3);
        mover.Transform.Position = Vector3.Zero;
        engine.Frames(3);
        Assert.Equal(2, atTrigger.Entered.Count);
        Assert.Equal(2, atMover.Entered.Count);
    }

    [Fact]
    public void Rotated_trigger_uses_its_orientation()
    {
        var (trigger, atTrigger, mover, _) = Fixture();
        // At (1.3, 1.3) the sphere is 0.42 from the unturned corner at (1, 1) and would touch it,
        // but 0.84 from the turned face. At x = 1.6 it reaches down to 1.1, which only the turned
        // box meets. The two positions together rule out a test against the unturned box.
        trigger.Transform.Rotation = MathUtil.FromEuler(0, 45, 0);
        // Inside the unrotated box's corner, outside the rotated one.
        mover.Transform.Position = new Vector3(1.3f, 0, 1.3f);
        engine.Frames(3);
        Assert.Empty(atTrigger.Entered);
        mover.Transform.Position = new Vector3(1.6f, 0, 0); // the rotated box reaches x = 1.41
        engine.Frames(3);
        Assert.Single(atTrigger.Entered);
    }

    [Theory]
    [InlineData("disable trigger collider")]
    [InlineData("disable other collider")]
    [InlineData("deactivate trigger object")]
    [InlineData("deactivate other object")]
    public void Colliders_that_are_not_live_do_not_trigger_and_enter_again_when_back(string how)
    {
        var (trigger, atTrigger, mover, atMover) = Fixture();
        // Turns the row's text into a switch for one side of the pair, so the same steps run for
        // all four ways of taking a collider out of play. The last arm takes any other text, here
        // "deactivate other object".
        Action<bool> set = how switch
        {
            "disable trigger collider" => on => trigger.Enabled = on,
            "disable other collider" => on => mover.Enabled = on,
            "deactivate trigger object" => on => trigger.Object.SetActive(on),
            _ => on => mover.Object.SetActive(on),
        };
        mover.Transform.Position = Vector3.Zero;
        engine.Frames(3);
        Assert.Single(atTrigger.Entered);

        set(false);
        // Nothing moves while the collider is off. The second entry comes purely from the pair
        // being forgotten during these frames and found anew afterwards.
        engine.Frames(3);
        set(true);
        engine.Frames(3);
        Assert.Equal(2, atTrigger.Entered.Count);
        Assert.Equal(2, atMover.Entered.Count);

        // Switched off before it ever overlaps: nothing at all.
        var second = Sphere("second", new Vector3(0, 6, 0), 0.5f);
        // Disabled before any frame runs, so physics never steps with it live, and then moved into
        // the trigger.
        second.Enabled = false;
        second.Transform.Position = Vector3.Zero;
        engine.Frames(3);
        Assert.DoesNotContain(second, atTrigger.Entered);
    }

    [Fact]
    public void Two_solid_colliders_never_report_and_a_trigger_pair_reports_once()
    {
        var a = Box("a", Vector3.Zero, Vector3.One);
        var atA = a.Object.AddComponent<HitRecorder>();
        var b = Sphere("b", new Vector3(0.3f, 0, 0), 0.5f);
        var atB = b.Object.AddComponent<HitRecorder>();
        // The box reaches x = 0.5 and the sphere starts at -0.2, so they do overlap; they stay
        // silent because neither is a trigger.
        engine.Frames(3);
        Assert.Empty(atA.Entered);
        Assert.Empty(atB.Entered);

        var zoneA = Sphere("zoneA", new Vector3(20, 0, 0), 1f, trigger: true);
        var atZoneA = zoneA.Object.AddComponent<HitRecorder>();
        // The centres are 1 apart with radii adding up to 2. Both sides are triggers, so the pair
        // could be found from either one, yet each must hear of it once only.
        var zoneB = Sphere("zoneB", new Vector3(21, 0, 0), 1f, trigger: true);
        var atZoneB = zoneB.Object.AddComponent<HitRecorder>();
        engine.Frames(3);
        Assert.Equal(new Collider[] { zoneB }, atZoneA.Entered);
        Assert.Equal(new Collider[] { zoneA }, atZoneB.Entered);
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_the_others_still_hear()
    {
        using var log = MemoryLog.ForThisThread();
        var (trigger, atTrigger, mover, _) = Fixture();
        // Sits between two recorders in the order of adding, so receivers both before and after
        // the failing one are checked.
        trigger.Object.AddComponent<ThrowingReceiver>();
        var late = trigger.Object.AddComponent<HitRecorder>(); // after the thrower
        engine.Frames(1);

        mover.Transform.Position = Vector3.Zero;
        engine.Frames(3);
        Assert.Single(atTrigger.Entered);
        Assert.Single(late.Entered);
        // The logged text has to name the component type, the object and the callback, which is
        // what leads a reader to the failing receiver.
        Assert.Contains(log.Errors, l => l.Contains("ThrowingReceiver on pickup failed in OnTriggerEnter"));
    }

    [Fact]
    public void Particle_hits_reach_the_live_components_of_the_target_in_the_next_step()
    {
        using var log = MemoryLog.ForThisThread();
        var target = new SceneObject("crate");
        // Added ahead of the recorder, so its exception comes up in the same delivery that the
        // recorder must still receive. The target has no collider: hits are reported by hand here.
        target.AddComponent<ThrowingReceiver>();
        var rec = target.AddComponent<HitRecorder>();
        var off = target.AddComponent<HitRecorder>();
        off.Enabled = false;
        var source = new SceneObject("sprinkler");
        var hidden = new SceneObject("hidden");
        var hiddenRec = hidden.AddComponent<HitRecorder>();
        engine.Frames(1);
        // Switched off only after a frame has run with it active, so its recorder has been live
        // and must still be skipped.
        hidden.SetActive(false);

        // Reported once through the static form and once through the engine's own instance; both
        // go to the same engine's queue.
        Physics.ReportParticleHit(target, source);
        engine.Physics.ReportParticleHit(hidden, source);
        Assert.Empty(rec.ParticleSources); // queued, not delivered at once
        engine.Frames(3);

        Assert.Equal(new[] { source }, rec.ParticleSources);
        Assert.Empty(off.ParticleSources);
        Assert.Empty(hiddenRec.ParticleSources);
        Assert.Contains(log.Errors, l => l.Contains("failed in OnParticleHit"));
        // Running on without a new report must add nothing, so a hit leaves the queue once it has
        // been delivered.
        engine.Frames(3);
        Assert.Single(rec.ParticleSources);
    }

    [Fact]
    public void Many_colliders_find_exactly_the_overlapping_pairs()
    {
        // A row of triggers, each touched by one sphere; the sweep must not miss or repeat pairs.
        var recorders = new List<HitRecorder>();
        for (int i = 0; i < 200; i++)
        {
            var t = Box("t" + i, new Vector3(i * 3, 0, (i % 7) * 3), Vector3.One, trigger: true);
            recorders.Add(t.Object.AddComponent<HitRecorder>());
            // The sphere covers x from 0.3 to 0.9 beside its trigger, whose face is at 0.5, so
            // they overlap. The next trigger begins at 2.5, out of reach, which leaves one partner
            // for each recorder.
            Sphere("s" + i, new Vector3(i * 3 + 0.6f, 0.2f, (i % 7) * 3), 0.3f);
        }
        engine.Frames(6);
        for (int i = 0; i < recorders.Count; i++)
        {
            Assert.Single(recorders[i].Entered);
            Assert.Equal("s" + i, recorders[i].Entered[0].Name);
        }
    }

    [Fact]
    public void A_crowd_round_two_triggers_is_reported_member_by_member()
    {
        // Spheres that begin left of a trigger come before it along X and must find it, and the
        // one after it, from their side; those clear of both are never reported.
        var left = Box("left", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).Object.AddComponent<HitRecorder>();
        var right = Box("right", new Vector3(1.5f, 0, 0), new Vector3(2, 2, 2), trigger: true).Object.AddComponent<HitRecorder>();
        var wantLeft = new List<string>();
        var wantRight = new List<string>();
        for (int i = 0; i < 41; i++)
        {
            // The crowd runs from x = -2.5 to 3.5 in steps of 0.15, with z cycling through -1.2, 0
            // and 1.2, so spheres meet the boxes at faces and edges and also pass them by.
            var at = new Vector3(-2.5f + i * 0.15f, 0, ((i % 3) - 1) * 1.2f);
            Sphere("s" + i, at, 0.35f);
            // Nearest point of each box (x from -1 to 1 and from 0.5 to 2.5, y and z from -1 to 1).
            float Gap(float lo, float hi) => Vector3.Distance(at, new Vector3(Math.Clamp(at.X, lo, hi), 0, Math.Clamp(at.Z, -1, 1)));
            // The limit is slightly under the radius of 0.35 to keep rounding from deciding a
            // case. The closest calls have gaps of about 0.32 and 0.36, so no sphere falls in
            // doubt.
            if (Gap(-1, 1) < 0.34f) wantLeft.Add("s" + i);
            if (Gap(0.5f, 2.5f) < 0.34f) wantRight.Add("s" + i);
        }
        engine.Frames(6);
        // The two boxes overlap and are both triggers, so each also hears of the other. Sorting
        // both sides leaves the order of reports out of the check, while a missing or doubled name
        // still fails.
        Assert.Equal(wantLeft.Append("right").Order(), left.Entered.Select(c => c.Name).Order());
        Assert.Equal(wantRight.Append("left").Order(), right.Entered.Select(c => c.Name).Order());
        // Guards against a layout change that would leave the expected lists nearly empty and the
        // comparison meaningless; as laid out, each holds 17 spheres.
        Assert.True(wantLeft.Count > 10 && wantRight.Count > 10);
    }
}
