using System.Numerics;
using Blastline.Engine;

namespace Blastline.Mission;

/// <summary>Turns its object about the world's up axis as the pointer drags across: one degree a pixel.</summary>
public sealed class RotateController : Component
{
    /// <summary>The pointer at the previous frame of a drag.</summary>
    public Vector2 startPos;

    protected override void OnFrame()
    {
        float angle = 0f;
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            startPos = Input.MousePosition;
        }
        else if (Input.GetMouseButton(MouseButton.Left))
        {
            var now = Input.MousePosition;
            angle = now.X - startPos.X;
            startPos = now;
        }
        else if (Input.GetMouseButtonUp(MouseButton.Left))
        {
            startPos = Vector2.Zero;
        }
        Transform.Rotate(new Vector3(0f, angle, 0f), Space.World);
    }
}
