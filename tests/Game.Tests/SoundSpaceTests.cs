using System.Numerics;
using Blastline.Engine;
using Blastline.Kit;

namespace Blastline.Game.Tests;

/// <summary>A sound in the world as the camera hears it: fading with distance, panned to its side.</summary>
public class SoundSpaceTests
{
    [Theory]
    [InlineData(0f, 0f, 2f, 1f, 0f)]        // within near: full, in front: the middle
    [InlineData(0f, 0f, 12f, 0.25f, 0f)]    // near / distance
    [InlineData(0f, 0f, 27f, 0.0203f, 0f)]  // in the last fifth: fading to silence
    [InlineData(0f, 0f, 40f, 0f, 0f)]       // past far: silent
    [InlineData(-6f, 0f, 0f, 0.5f, 0.6f)]   // the camera's right (-X): panned right, never hard
    [InlineData(6f, 0f, 0f, 0.5f, -0.6f)]
    public void Volume_falls_off_with_distance_and_pan_follows_the_side(float x, float y, float z, float volume, float pan)
    {
        var engine = new GameEngine();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        engine.RunFrame(1f / 60f);
        var heard = SoundSpace.At(new Vector3(x, y, z), near: 3f, far: 28f);
        Assert.Equal(volume, heard.Volume, 3);
        Assert.Equal(pan, heard.Pan, 3);
    }
}

/// <summary>Footsteps keep a walker's pace: about two a second at a stroll, more at a run, none standing.</summary>
[Collection("GameState")] // steps wait while the kit's fight is held, which other tests set
public class FootstepsTests
{
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(1.6f, 9, 11)]   // 2 steps a second for 5 s
    [InlineData(6.4f, 15, 17)]  // 3.2 a second at a sprint
    public void Steps_follow_the_speed_over_the_ground(float speed, int least, int most)
    {
        KitFight.State = FightState.Running;
        var engine = new GameEngine();
        var walker = new SceneObject("Walker");
        var steps = walker.AddComponent<Footsteps>();
        steps.Clips = [new AudioClip("step", new float[100])];
        steps.Placed = false;
        for (int f = 0; f < 300; f++)
        {
            walker.Transform.Position += new Vector3(speed / 60f, 0f, 0f);
            engine.RunFrame(1f / 60f);
        }
        Assert.InRange(steps.StepsTaken, least, most);
        // A teleport (a respawn) is not a step.
        int before = steps.StepsTaken;
        walker.Transform.Position += new Vector3(50f, 0f, 0f);
        engine.RunFrame(1f / 60f);
        Assert.Equal(before, steps.StepsTaken);
    }
}
