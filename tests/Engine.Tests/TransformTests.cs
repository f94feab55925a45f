/*
 * Checks the path from local to world space, where a point is scaled, turned and moved by its own
 * transform and then by its parent's. One test follows points through a turned and stretched
 * parent, the other changes a parent late.
 */
using System.Numerics;

namespace Blastline.Engine.Tests;

public class TransformTests
{
    // A parent at (1, 2, 3), turned a quarter about +Y (which takes +X to -Z) and stretched
    // twice along its own X; its child one unit along the parent's X, three times as tall.
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 2f, 1f)]
    [InlineData(0f, 1f, 0f, 1f, 5f, 1f)]
    [InlineData(1f, 0f, 0f, 1f, 2f, -1f)]
    [InlineData(0f, 0f, 1f, 2f, 2f, 1f)]
    public void ScaleTurnsAndMovesInThatOrderDownTheHierarchy(float x, float y, float z, float wx, float wy, float wz)
    {
        _ = new GameEngine();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var child = new SceneObject("Child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalScale = new Vector3(1, 3, 1);

        // For (0, 1, 0) the child scales to (0, 3, 0) and moves to (1, 3, 0); the parent stretches
        // to (2, 3, 0), turns to (0, 3, -2) and moves to (1, 5, 1).
        var world = child.Transform.TransformPoint(new Vector3(x, y, z));

        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(wz, world.Z, 4);
    }

    [Fact]
    public void MovingAParentMovesWhatHangsUnderIt()
    {
        _ = new GameEngine();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Read before the parent changes, so a world position remembered from here would fail the
        // last check.
        Assert.Equal(new Vector3(0, 1, 0), child.Transform.Position);

        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        parent.Transform.LocalScale = new Vector3(1, 2, 1);

        Assert.Equal(new Vector3(5, 2, 0), child.Transform.Position);
    }
}
