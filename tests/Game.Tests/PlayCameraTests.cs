using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The play camera against the level: walls, corners, triggers, and its shake.</summary>
public class PlayCameraTests
{
    static float FromPivot(ThirdPersonCamera cam) => Vector3.Distance(cam.Transform.Position, cam.Pivot);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wall_between_the_player_and_the_camera_spot_pulls_it_in_front_and_it_eases_back_when_the_wall_goes(bool trigger)
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        var cam = scene.CameraFor(pc);
        scene.Frames(3);
        // Unblocked, the camera sits 2.6 m behind a shoulder 0.9 m right and 0.35 m up of the head.
        float open = FromPivot(cam);
        Assert.InRange(cam.CurrentDistance, 2.59f, 2.61f);

        // A wall 1.5 m behind the player, across the whole view back to the camera.
        var wall = KitScene.Block("Wall", new Vector3(0, 1.5f, -1.5f), new Vector3(10, 4, 0.3f));
        wall.GetComponent<BoxCollider>()!.IsTrigger = trigger;
        scene.Frames(2);
        if (trigger)
        {
            // Triggers (pickup zones, story areas) are not walls.
            Assert.Equal(open, FromPivot(cam), 2);
            return;
        }
        Assert.True(cam.Transform.Position.Z - 0.2f > -1.35f, "the probe's sphere reaches into the wall: " + cam.Transform.Position);
        Assert.True(FromPivot(cam) < 1.5f, "distance from the head " + FromPivot(cam));

        // Gone: out again, not at once but within a second or two.
        Scenes.Destroy(wall);
        scene.Frames(6);
        Assert.InRange(cam.CurrentDistance, 0.5f, 2.4f);
        scene.Seconds(1.5f);
        Assert.InRange(cam.CurrentDistance, 2.55f, 2.61f);
    }

    [Fact]
    public void Backed_into_a_corner_the_camera_stays_behind_the_shoulder_inside_the_walls_and_the_player_is_hidden_when_it_is_in_him()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        var cam = scene.CameraFor(pc);
        scene.Frames(3);
        Assert.False(cam.HidesPlayer);
        // The player faces +Z; their right is -X. Walls 0.6 m behind and 0.6 m to the right,
        // inner faces at z = -0.6 and x = -0.6.
        KitScene.Block("Back", new Vector3(0, 1.5f, -0.75f), new Vector3(6, 4, 0.3f));
        KitScene.Block("Side", new Vector3(-0.75f, 1.5f, 0), new Vector3(0.3f, 4, 6));
        scene.Frames(2);
        var p = cam.Transform.Position;
        Assert.True(p.Z > -0.6f + 0.15f, "camera in the back wall: " + p);
        Assert.True(p.X > -0.6f + 0.15f, "camera in the side wall: " + p);
        // Still to the right of the player's middle, as far as the side wall lets it.
        Assert.True(p.X < -0.1f, "the camera left the shoulder: " + p);
        // So close it would look into the body: the figure is hidden, and shows again out of the corner.
        Assert.True(cam.HidesPlayer);
        var renderers = pc.Object.GetComponentsInChildren<MeshRenderer>();
        Assert.All(renderers, r => Assert.False(r.Visible));
        // Nor does its gun's flash hang in the air before the camera.
        Assert.True(pc.Weapon!.TryFire(new Vector3(0, 1.4f, 10)));
        Assert.False(Scenes.FindByName("Flash")!.GetComponent<MeshRenderer>()!.Visible);

        pc.Transform.Position = new Vector3(0, 0, 6);
        scene.Seconds(2f);
        Assert.False(cam.HidesPlayer);
        Assert.All(renderers, r => Assert.True(r.Visible));
        scene.Seconds(0.2f);
        Assert.True(pc.Weapon.TryFire(new Vector3(0, 1.4f, 16)));
        Assert.True(Scenes.FindByName("Flash")!.GetComponent<MeshRenderer>()!.Visible);
    }

    [Fact]
    public void A_wall_between_the_pulled_in_camera_and_the_player_is_never_what_the_crosshair_aims_at()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        var cam = scene.CameraFor(pc);
        var target = KitScene.Block("Target", new Vector3(0, 1.5f, 10f), new Vector3(4, 4, 0.3f));
        scene.Frames(3);
        // A thin pane just behind the shoulder, the camera held out past it (as for a frame
        // while it eases): the aim must start on the player's side of it.
        var pane = KitScene.Block("Pane", new Vector3(0, 1.5f, -0.6f), new Vector3(6, 4, 0.05f));
        pane.GetComponent<BoxCollider>()!.Enabled = false;
        scene.Frames(1);
        pane.GetComponent<BoxCollider>()!.Enabled = true;
        var point = pc.AimPoint(80f, out var hit, out bool any);
        Assert.True(any);
        Assert.Same(target, hit.Object);
        Assert.True(point.Z > 9.5f, "aimed at " + point);
    }

    [Fact]
    public void A_blast_shakes_the_view_harder_close_by_the_shake_dies_in_a_third_of_a_second_and_the_aim_holds_still()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        var cam = scene.CameraFor(pc);
        scene.Frames(3);
        var still = cam.Transform.Rotation;
        var (stillOrigin, stillDir) = cam.AimRay();

        ThirdPersonCamera.ShakeAt(new Vector3(0, 0, 20), 1f, 30f);
        float far = cam.Trauma;
        scene.Seconds(0.5f);
        ThirdPersonCamera.ShakeAt(new Vector3(0, 0, 2), 1f, 30f);
        float near = cam.Trauma;
        Assert.InRange(far, 0.01f, 0.2f);
        Assert.InRange(near, 0.7f, 1f);
        ThirdPersonCamera.ShakeAt(new Vector3(0, 0, 40), 1f, 30f);
        Assert.Equal(near, cam.Trauma); // past its reach, nothing

        // Shaking: the view turns, smoothly (no frame jumps more than two degrees), the aim does not.
        float most = 0, jump = 0;
        var last = cam.Transform.Rotation;
        for (int i = 0; i < 6; i++)
        {
            scene.Frames(1);
            var r = cam.Transform.Rotation;
            most = MathF.Max(most, Angle(still, r));
            jump = MathF.Max(jump, Angle(last, r));
            last = r;
            var (o, d) = cam.AimRay();
            Assert.True(Vector3.Dot(d, stillDir) > 0.99999f, "the aim shook");
            Assert.True(Vector3.Distance(o, stillOrigin) < 1e-3f);
        }
        Assert.True(most > 0.3f, "no shake: " + most);
        Assert.True(jump < 2f, "a jolt of " + jump + " degrees in one frame");
        scene.Seconds(0.3f);
        Assert.Equal(0f, cam.Trauma);
        Assert.True(Angle(still, cam.Transform.Rotation) < 0.01f);

        // Switched off on the options screen: none.
        ThirdPersonCamera.ShakeEnabled = false;
        try
        {
            ThirdPersonCamera.ShakeAt(new Vector3(0, 0, 1), 1f, 30f);
            scene.Frames(2);
            Assert.Equal(0f, cam.Trauma);
            Assert.True(Angle(still, cam.Transform.Rotation) < 0.01f);
        }
        finally
        {
            ThirdPersonCamera.ShakeEnabled = true;
        }
    }

    [Theory]
    [InlineData(6f, 0.4f, 1f)]
    [InlineData(18f, 0.05f, 0.3f)]
    [InlineData(60f, 0f, 0f)]
    public void A_vehicle_blast_shakes_the_camera_less_the_further_off_it_goes(float metres, float least, float most)
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        var cam = scene.CameraFor(pc);
        // The wreck as a vehicle's blast shows it: off until the moment it goes up.
        var wreck = new SceneObject("Wreck");
        wreck.SetActive(false);
        var flash = new SceneObject("Flash", wreck);
        flash.Transform.Position = new Vector3(0, 0, metres);
        flash.AddComponent<MeshRenderer>().Primitive = Primitive.Sphere;
        flash.AddComponent<Blastline.Mission.BlastFlash>();
        scene.Frames(3);
        Assert.Equal(0f, cam.Trauma);
        wreck.SetActive(true);
        scene.Frames(1);
        Assert.InRange(cam.Trauma, least, most);
    }

    static float Angle(Quaternion a, Quaternion b) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * MathUtil.Rad2Deg;
}
