/*
 * Checks how an Animator poses a figure's joints or scales a plain object as frames run. A test
 * builds an engine and an object, plays a state by name, steps frames of fixed length and then
 * reads joint rotations, scale or state time. The engine is made before the objects, which are
 * never handed to it explicitly.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Steps a sixtieth of a second per frame, so 30 frames are half a second of unscaled time.
    /// </summary>
    static void Frames(GameEngine engine, int n)
    {
        for (int i = 0; i < n; i++) engine.RunFrame(1f / 60f);
    }

    static (GameEngine, Figure, Animator) Hero()
    {
        var engine = new GameEngine();
        var root = new SceneObject("Hero");
        var figure = Figure.Build(root);
        var animator = root.AddComponent<Animator>();
        return (engine, figure, animator);
    }

    [Fact]
    public void Playing_a_state_by_name_poses_the_joints()
    {
        var (engine, figure, animator) = Hero();
        animator.AddState("Victory11", AnimationClips.Victory);
        animator.Play("Victory11");
        Frames(engine, 20);

        Assert.Equal("Victory11", animator.CurrentState);
        var shoulder = figure.Joint(FigureJoint.ShoulderL)!;
        // Arms raised: the hand end of the arm points up, not down.
        var handDir = Vector3.Transform(-Vector3.UnitY, shoulder.Rotation);
        // At rest the arm's direction has Y = -1; above 0.5 it points more than 30 degrees over
        // the horizontal.
        Assert.True(handDir.Y > 0.5f, "arm should be raised, got " + handDir);
    }

    [Fact]
    public void An_unknown_state_is_logged_and_the_current_one_goes_on()
    {
        var (engine, _, animator) = Hero();
        animator.Play("Walk");
        using var log = MemoryLog.ForThisThread();
        animator.Play("SpecialAttackPower");
        Frames(engine, 2);
        Assert.Equal("Walk", animator.CurrentState);
        Assert.Contains(log.Errors, e => e.Contains("SpecialAttackPower") && e.Contains("Hero"));
    }

    [Fact]
    public void A_disabled_animator_does_not_pose()
    {
        var (engine, figure, animator) = Hero();
        animator.Enabled = false;
        animator.Play("Run");
        Frames(engine, 30);
        Assert.Equal(Quaternion.Identity, figure.Joint(FigureJoint.HipL)!.LocalRotation);

        // No second Play follows: the state requested while disabled must take effect once
        // enabled.
        animator.Enabled = true;
        Frames(engine, 10);
        Assert.NotEqual(Quaternion.Identity, figure.Joint(FigureJoint.HipL)!.LocalRotation);
    }

    [Fact]
    public void Pulse_beats_the_scale_of_a_plain_object_and_leaving_it_restores_the_scale()
    {
        var engine = new GameEngine();
        var button = new SceneObject("MedkitRed");
        button.Transform.LocalScale = new Vector3(2, 2, 2);
        var animator = button.AddComponent<Animator>();
        // Without a blend, the single frame after Idle is enough for an exact match.
        animator.CrossFade = 0;
        animator.Play("Pulse");
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            engine.RunFrame(1f / 60f);
            seen.Add(button.Transform.LocalScale.X);
        }
        // The base scale of 2 shows that the beat builds on the object's own scale and never dips
        // below it.
        Assert.True(seen.Max() > 2.1f && seen.Min() >= 2f);

        animator.Play("Idle");
        Frames(engine, 1);
        Assert.Equal(new Vector3(2, 2, 2), button.Transform.LocalScale);
    }

    [Fact]
    public void Animators_run_on_scaled_time()
    {
        var (engine, _, animator) = Hero();
        animator.Play("Walk");
        GameTime.Scale = 0;
        Frames(engine, 30);
        Assert.Equal(0f, animator.StateTime);
        GameTime.Scale = 1;
        Frames(engine, 30);
        // 30 frames / 60 = 0.5; three decimals absorb the rounding of the summed steps.
        Assert.Equal(0.5f, animator.StateTime, 3);
    }
}
