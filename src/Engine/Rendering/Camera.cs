using System.Numerics;

namespace Blastline.Engine;

public enum CameraClear { Sky, SolidColor }

/// <summary>
/// A view of the world. The window draws from <see cref="Main"/>: among the live cameras on
/// objects tagged "MainCamera" the one of highest <see cref="Depth"/>, else the live camera of
/// highest depth; ties go to the one created first.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 500f;

    public float Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    /// <summary>The background when <see cref="Clear"/> is a solid colour.</summary>
    public ColorF ClearColor { get; set; } = new(0.1f, 0.12f, 0.16f);

    public static Camera? Main => GameEngine.Current?.MainCamera;

    internal override void Attach() => Object.Engine.cameras.Add(this);

    internal override void Detach() => Object.Engine.cameras.Remove(this);

    /// <summary>World to view: the camera looks along its forward with its up.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            return Matrix4x4.CreateLookAt(p, p + t.Forward, t.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
        => Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad, aspect, Near, Far);

    /// <summary>
    /// A world point in screen pixels (origin top left), with Z the distance in front of the
    /// camera: negative means behind it (off-screen arrows need that).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world, int width, int height)
    {
        var view = ViewMatrix;
        var v = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(v, 1), ProjectionMatrix(width / (float)Math.Max(1, height)));
        float depth = -v.Z;
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(width / 2f, height / 2f, depth);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx * 0.5f + 0.5f) * width, (1f - (ny * 0.5f + 0.5f)) * height, depth);
    }

    /// <summary>The ray from the camera through a screen pixel: origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, int width, int height)
    {
        float aspect = width / (float)Math.Max(1, height);
        float nx = pixel.X / Math.Max(1, width) * 2f - 1f;
        float ny = 1f - pixel.Y / Math.Max(1, height) * 2f;
        float tan = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2f);
        var t = Transform;
        // Right is -X in our frame, so screen +x runs along Right.
        var dir = t.Forward + t.Right * (nx * tan * aspect) + t.Up * (ny * tan);
        return (t.Position, Vector3.Normalize(dir));
    }
}
