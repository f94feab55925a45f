/*
 * Checks CharacterMotor's movement against walls, rounded obstacles, ground, ledges and triggers.
 * Each test gets a motor on a flat floor from Fixture, adds its own obstacles, drives the motor
 * with Move or SimpleMove, then reads its position and contact flags. Where a flat face blocks the
 * way, the expected stopping point is that face less the capsule radius of 0.5, with a little
 * slack on the near side.
 */
using System.Numerics;
using Blastline.Engine;
using static Blastline.Engine.Tests.PhysicsTestKit;

namespace Blastline.Engine.Tests;

public class PhysicsMotorTests
{
    readonly GameEngine engine = new();

    CharacterMotor Fixture(Vector3 start)
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60)); // top at y = 0
        var o = new SceneObject("hero");
        o.Transform.Position = start;
        o.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0); // its own collider must not block it
        var motor = o.AddComponent<CharacterMotor>(); // radius 0.5, height 2, feet at the position
        engine.Frames(1);
        return motor;
    }

    [Fact]
    public void Walking_at_a_wall_slides_along_it_and_stops_at_its_face()
    {
        var motor = Fixture(Vector3.Zero);
        // Added after the fixture's frame, with no frame before the moves, so Move has to see a
        // new collider at once. The centre stops at 1.5 - 0.5 = 1, while 120 moves of 0.1 carry it
        // to z = 12.
        Box("wall", new Vector3(2, 1, 0), new Vector3(1, 2, 40)); // face at x = 1.5
        for (int i = 0; i < 120; i++) motor.Move(new Vector3(0.1f, -0.05f, 0.1f));
        var p = motor.Transform.Position;
        Assert.InRange(p.X, 0.98f, 1.0f);
        Assert.InRange(p.Z, 11.9f, 12.01f); // the along-wall part of the walk is kept
        Assert.Equal(0f, p.Y, 2);
        Assert.True(motor.IsGrounded);
        Assert.True(motor.HitWall);
    }

    [Theory]
    [InlineData(10f, 1)]    // one long move
    [InlineData(0.5f, 40)]  // a sprint of 25 m/s at 50 steps a second
    public void Moves_never_pass_through_a_thin_wall(float stepLength, int moves)
    {
        var motor = Fixture(Vector3.Zero);
        Box("thin wall", new Vector3(0, 1, 3), new Vector3(10, 2, 0.1f));
        for (int i = 0; i < moves; i++) motor.Move(new Vector3(0, 0, stepLength));
        // The near face is at z = 2.95, so the centre may reach 2.45 at most, although the moves
        // add up to 10 or 20.
        Assert.InRange(motor.Transform.Position.Z, 2.4f, 2.45f);

        // Rounded obstacles stop it too.
        Sphere("boulder", new Vector3(-3, 1, 0), 1f);
        motor.Transform.Position = new Vector3(-3, 0, -6);
        // Contact comes 0.5 + 1 = 1.5 from the boulder's centre, so at z = -1.5.
        motor.Move(new Vector3(0, 0, 12));
        Assert.True(motor.Transform.Position.Z < -1.4f, "went through the boulder: " + motor.Transform.Position);
    }

    [Fact]
    public void Falls_onto_ground_and_stands_there()
    {
        var motor = Fixture(new Vector3(0, 3, 0));
        Assert.False(motor.IsGrounded);
        for (int i = 0; i < 90; i++)
        {
            engine.Frames(1);
            // No downward motion is passed in, so the fall has to come from the engine itself.
            motor.SimpleMove(Vector3.Zero);
        }
        Assert.True(motor.IsGrounded);
        Assert.Equal(0f, motor.Transform.Position.Y, 2);
        Assert.Equal(0f, motor.Velocity.Y);
        Assert.Equal(Vector3.UnitY, motor.GroundNormal);

        // Standing still keeps it grounded; walking off the edge does not.
        motor.Move(Vector3.Zero);
        Assert.True(motor.IsGrounded);
        // The floor ends at x = 30, so nothing lies below this spot and the small downward move
        // must clear the grounded state.
        motor.Transform.Position = new Vector3(40, 0, 0);
        motor.Move(new Vector3(0, -0.01f, 0));
        Assert.False(motor.IsGrounded);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.8f, false)]
    public void Low_ledges_are_climbed_and_high_ones_block(float height, bool climbs)
    {
        var motor = Fixture(Vector3.Zero);
        motor.Move(new Vector3(0, -0.01f, 0));
        Assert.True(motor.IsGrounded);
        Box("ledge", new Vector3(0, height / 2, 4), new Vector3(4, height, 4)); // front face at z = 2
        // Forty moves cover 4 units in z, enough to end well onto the ledge when it is climbed. A
        // blocked motor stops at 2 - 0.5 = 1.5.
        for (int i = 0; i < 40; i++) motor.Move(new Vector3(0, -0.02f, 0.1f));
        var p = motor.Transform.Position;
        if (climbs)
        {
            Assert.Equal(height, p.Y, 2);
            Assert.True(p.Z > 3.5f, "stuck at " + p);
        }
        else
        {
            Assert.Equal(0f, p.Y, 2);
            Assert.InRange(p.Z, 1.45f, 1.5f);
        }
    }

    [Fact]
    public void Triggers_and_disabled_motors_do_not_collide()
    {
        var motor = Fixture(Vector3.Zero);
        Box("zone", new Vector3(0, 1, 3), new Vector3(10, 2, 1), trigger: true);
        motor.Move(new Vector3(0, 0, 6));
        Assert.Equal(6f, motor.Transform.Position.Z, 3);

        motor.Enabled = false;
        motor.Move(new Vector3(0, 0, 1));
        Assert.Equal(6f, motor.Transform.Position.Z, 3);
    }
}
