/*
 * Tests small components by attaching them to bare objects and running engine frames. The drag
 * test feeds a scripted pointer, while the spin and detach tests compare transforms before and
 * after. The keep-alive tests share KeepAliveEngine, whose scene builder runs again on each load
 * of "A" and so puts a new object beside any that survived. Load then runs the frames needed for
 * the change and for duplicates to go.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The small behaviours scenes attach to objects: drag-to-turn, spin, detach, keep-alives.</summary>
public class SceneBehaviourTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Heading from the flattened forward vector. A pitch scales X and Z alike, so the 20 degree
    /// tip in the drag test does not disturb it.
    /// </summary>
    static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * MathUtil.Rad2Deg;

    /// <summary>
    /// The expected turn is the last x minus the first: 160 - 100 gives 60, 350 - 400 gives -50,
    /// and out to 130 and back gives 0. Where x moves at all, the release repeats the x before it,
    /// so these rows do not depend on movement in the release frame.
    /// </summary>
    public static TheoryData<float[], float[], float> Drags => new()
    {
        // pointer x and y at the press, at each held frame, at the release; the total turn
        { new[] { 100f, 120f, 140f, 160f, 160f }, new[] { 300f, 300f, 300f, 300f, 300f }, 60f },
        { new[] { 100f, 100f, 100f, 100f }, new[] { 300f, 340f, 380f, 420f }, 0f },
        { new[] { 500f, 500f }, new[] { 200f, 200f }, 0f },
        { new[] { 400f, 380f, 350f, 350f }, new[] { 200f, 210f, 190f, 190f }, -50f },
        { new[] { 100f, 130f, 100f, 100f }, new[] { 300f, 300f, 300f, 300f }, 0f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void ADragTurnsTheObjectOneDegreeAPixelOfSidewaysMovement(float[] xs, float[] ys, float turn)
    {
        var engine = new GameEngine();
        var input = new ScriptedInput();
        engine.InputSource = input;
        var display = new SceneObject("Display");
        display.Transform.EulerAngles = new Vector3(20f, 0f, 0f); // tipped: the turn is about the world's up, not its own
        var rotate = display.AddComponent<RotateController>();
        engine.RunFrame(Frame);
        float before = Yaw(display.Transform);
        for (int i = 0; i < xs.Length; i++)
        {
            // The pointer is placed before it is pressed, so the press happens at the row's first
            // point and not wherever the pointer was.
            input.MovePointer(new Vector2(xs[i], ys[i]));
            if (i == 0) input.PressPointer();
            if (i == xs.Length - 1) input.ReleasePointer();
            engine.RunFrame(Frame);
        }
        // DeltaAngle gives the shortest way round, so a row must stay under half a turn.
        Assert.Equal(turn, MathUtil.DeltaAngle(before, Yaw(display.Transform)), 3);
        // The tip must survive the drag; a turn about the object's own up axis would not preserve
        // it.
        Assert.Equal(20f, display.Transform.EulerAngles.X, 2);
        Assert.Equal(Vector2.Zero, rotate.startPos);
    }

    /// <summary>
    /// Counts the physics steps the dish really gets, since a frame need not hold exactly one.
    /// </summary>
    sealed class StepCounter : Component
    {
        public int Steps;
        protected override void OnPhysicsStep() => Steps++;
    }

    /// <summary>
    /// The first frame turns 90 into 90 * 0.05 = 4.5 degrees and stores it back in the rotation
    /// field. Scaling by the later frames' 1/60 s would give 1.5 instead, so the slow first frame
    /// makes the difference visible.
    /// </summary>
    [Fact]
    public void TheSpinPerPhysicsStepIsFixedByTheFirstFramesTime()
    {
        var engine = new GameEngine();
        var dish = new SceneObject("RadarDish");
        var counter = dish.AddComponent<StepCounter>();
        var spin = dish.AddComponent<CyberSoldierAutoRotate>();
        spin.rotation = new Vector3(0f, 90f, 0f);
        engine.RunFrame(0.05f); // a slow first frame
        Assert.Equal(4.5f, spin.rotation.Y, 4);
        for (int i = 0; i < 30; i++) engine.RunFrame(Frame);
        Assert.Equal(4.5f, spin.rotation.Y, 4);
        // The product is taken before the remainder: 100 steps would be 450, which wraps to 90.
        // DeltaAngle then accepts values just either side of a full turn.
        float expected = 4.5f * counter.Steps % 360f;
        Assert.Equal(0f, MathUtil.DeltaAngle(expected, dish.Transform.EulerAngles.Y), 2);
    }

    /// <summary>
    /// The parent is moved, turned and doubled in size, so the child's local values differ from its
    /// world ones: its offset of 1 is 2 units in the world. Keeping the local values on detaching
    /// would fail.
    /// </summary>
    [Fact]
    public void DetachingKeepsTheWorldPlacement()
    {
        var engine = new GameEngine();
        var parent = new SceneObject("Mast");
        parent.Transform.Position = new Vector3(3, 2, 1);
        parent.Transform.EulerAngles = new Vector3(0, 40, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Flag", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var position = child.Transform.Position;
        var rotation = child.Transform.Rotation;
        child.AddComponent<DetachParent>();
        engine.RunFrame(Frame);
        Assert.Null(child.Transform.Parent);
        Assert.True(Vector3.Distance(position, child.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(rotation, child.Transform.Rotation) > 0.9999f);
    }

    /// <summary>A scene "A" whose builder adds one object of each keep-alive kind, each under its own tag.</summary>
    static GameEngine KeepAliveEngine(Action build)
    {
        var engine = new GameEngine(new SceneCatalog().Add("A", build).Add("B", () => new SceneObject("empty")));
        engine.LoadSceneNow("A");
        return engine;
    }

    /// <summary>
    /// LoadScene only asks for the change, so counts taken before both frames have run could still
    /// see the old scene or a duplicate.
    /// </summary>
    static void Load(GameEngine engine, string scene)
    {
        engine.LoadScene(scene);
        engine.RunFrame(Frame); // the load at the end of this frame
        engine.RunFrame(Frame); // a duplicate's destroy at the end of the next
    }

    [Fact]
    public void TwoLoadsOfTheSameSceneLeaveOneMusicObjectPlayingOnUnrestarted()
    {
        var engine = KeepAliveEngine(() =>
        {
            var music = new SceneObject(ObjectNames.BackgroundSound) { Tag = Tags.Music };
            var source = music.AddComponent<AudioSource>();
            source.Clip = new AudioClip("music", new float[44100 * 20]);
            source.Loop = true;
            music.AddComponent<Dontdestroyonload_music>();
        });
        // Gives the music half a second, so that a restart would show as a lower Time.
        for (int i = 0; i < 30; i++) engine.RunFrame(Frame);
        var first = Scenes.FindWithTag(Tags.Music)!;
        var source = first.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Equal(1, source.PlayCount);

        // Covers a reload that brings a duplicate, a second one, a scene with no music object, and
        // a return from it. All of this lasts well under a second, far less than the clip, so Time
        // cannot loop back and must grow on each pass.
        foreach (var scene in new[] { "A", "A", "B", "A" })
        {
            float at = source.Time;
            Load(engine, scene);
            Assert.Equal(1, Scenes.CountWithTag(Tags.Music));
            Assert.Same(first, Scenes.FindByName(ObjectNames.BackgroundSound));
            Assert.False(first.IsDestroyed);
            Assert.Equal(1, source.PlayCount);
            Assert.True(source.IsPlaying);
            Assert.True(source.Time > at);
        }
    }

    /// <summary>
    /// The three component names are nearly alike but their rules are not, so each object has its
    /// own tag to be counted by. After the first build and two reloads, "single" has kept one,
    /// "kept" has gathered 1 + 2 = 3, and "remover" has just the one from the latest load.
    /// </summary>
    [Fact]
    public void TheKeepAlivesDifferInTheirDuplicateCheck()
    {
        var engine = KeepAliveEngine(() =>
        {
            new SceneObject("Single") { Tag = "single" }.AddComponent<DontDestroyOnLoad>();
            new SceneObject("Kept") { Tag = "kept" }.AddComponent<DontDestroyonload>();
            new SceneObject("Remover") { Tag = "remover" }.AddComponent<DontDestroOnload>();
        });
        engine.RunFrame(Frame);
        Assert.Equal(1, Scenes.CountWithTag("remover")); // alone in its scene, so it stays for now ...
        Load(engine, "A");
        Load(engine, "A");
        Assert.Equal(1, Scenes.CountWithTag("single"));
        Assert.Equal(3, Scenes.CountWithTag("kept"));     // no check: one more each load
        Assert.Equal(1, Scenes.CountWithTag("remover"));  // ... and never outlives its scene
        // Scene "B" adds none of these objects, so what is still counted here was carried over.
        Load(engine, "B");
        Assert.Equal(1, Scenes.CountWithTag("single"));
        Assert.Equal(0, Scenes.CountWithTag("remover"));
    }

    /// <summary>
    /// Both go within one frame, so each must find the other still present when it checks. The
    /// component does not pick a survivor, and two in one scene leave none.
    /// </summary>
    [Fact]
    public void TwoDuplicateRemoversOfOneTagInOneSceneBothGo()
    {
        var engine = KeepAliveEngine(() =>
        {
            new SceneObject("One") { Tag = "pair" }.AddComponent<DontDestroOnload>();
            new SceneObject("Two") { Tag = "pair" }.AddComponent<DontDestroOnload>();
        });
        engine.RunFrame(Frame);
        Assert.Equal(0, Scenes.CountWithTag("pair"));
    }
}
