/*
 * Checks that a warmed-up physics world allocates no managed memory on the calling thread. It
 * fills a scene with three hundred small colliders, a ground box, a character motor and a nav
 * agent, then repeats one bundle of calls (hit report, step, queries, move, path request) and
 * compares the thread's allocation counter before and after.
 */
using System.Numerics;
using Blastline.Engine;
using static Blastline.Engine.Tests.PhysicsTestKit;

namespace Blastline.Engine.Tests;

public class PhysicsAllocationTests
{
    [Fact]
    public void Steady_steps_queries_moves_and_path_requests_allocate_nothing()
    {
        var engine = new GameEngine();
        for (int i = 0; i < 100; i++)
        {
            // Box i spans x from 2i - 0.5 to 2i + 0.5 and the sphere's centre lies on its right
            // face, so each trigger overlaps one sphere while the steps run.
            Box("t" + i, new Vector3(i * 2, 0, 0), Vector3.One, trigger: true).Object.AddComponent<HitRecorder>();
            Sphere("s" + i, new Vector3(i * 2 + 0.5f, 0, 0), 0.4f);
            Capsule("c" + i, new Vector3(i * 2, 0, 5), 0.5f, 2f);
        }
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(500, 1, 500));
        var hero = new SceneObject("hero");
        hero.Transform.Position = new Vector3(1, 0, 3);
        var motor = hero.AddComponent<CharacterMotor>();
        var walker = new SceneObject("walker");
        walker.Transform.Position = new Vector3(0, 0, -4);
        var agent = walker.AddComponent<NavAgent>();
        // Both lists are reused by every call, so their storage grows during the warm-up and not
        // while allocation is being counted.
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();
        var source = new SceneObject("source");
        var target = Scenes.FindByName("t3")!;

        void Work()
        {
            engine.Physics.ReportParticleHit(target, source);
            engine.Physics.Step(GameTime.FixedDelta);
            engine.Physics.Raycast(new Vector3(-5, 0, 5), Vector3.UnitX, 500, out _);
            engine.Physics.RaycastAll(new Vector3(-5, 0, 5), Vector3.UnitX, 500, hits);
            engine.Physics.OverlapSphere(new Vector3(10, 0, 0), 3, found);
            engine.Physics.SphereCast(new Vector3(-5, 0, 5), 0.3f, Vector3.UnitX, 500, out _);
            motor.Move(new Vector3(0.05f, -0.02f, 0.1f));
            agent.SetDestination(new Vector3(50, 0, 10));
        }

        // These five rounds are not measured: first-use costs such as compiling methods and
        // growing buffers fall here.
        for (int i = 0; i < 5; i++) Work();
        // The runtime itself now and then allocates on this thread (a method tiering up under
        // load); our own allocation shows in every round, so the best of three rounds must be 0.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3 && fewest != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
