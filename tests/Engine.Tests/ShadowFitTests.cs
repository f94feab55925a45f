using System.Numerics;
using Blastline.Engine;
using Xunit;

namespace Blastline.Engine.Tests;

/// <summary>The sun's map must hold still under a moving, turning camera, or its edges crawl.</summary>
public class ShadowFitTests
{
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));

    static ShadowFit Fit(Vector3 eye, Vector3 forward)
        => ShadowFit.For(eye, forward, 60f, 16f / 9f, 0.1f, 40f, Sun, 2048, 40f);

    /// <summary>A fixed point's place on the map in texels, fraction and all.</summary>
    static Vector2 Texels(in ShadowFit fit, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), fit.ViewProjection);
        return new Vector2(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f) * 2048f;
    }

    static float Fraction(float v) => v - MathF.Floor(v);

    [Theory]
    [InlineData(0.013f, 0f, 0f)]
    [InlineData(0.4f, 0.02f, -0.7f)]
    [InlineData(-3.3f, 0f, 11.9f)]
    public void MovingTheCameraShiftsTheMapByWholeTexelsOnly(float dx, float dy, float dz)
    {
        var start = Fit(new Vector3(1f, 1.7f, -4f), new Vector3(0.2f, -0.3f, 1f));
        var moved = Fit(new Vector3(1f + dx, 1.7f + dy, -4f + dz), new Vector3(0.2f, -0.3f, 1f));
        var ground = new Vector3(2.5f, 0f, 3.25f);
        var a = Texels(start, ground);
        var b = Texels(moved, ground);
        Assert.Equal(Fraction(a.X), Fraction(b.X), 2);
        Assert.Equal(Fraction(a.Y), Fraction(b.Y), 2);
    }

    [Fact]
    public void TurningTheCameraKeepsTheMapsSizeAndTheViewInsideIt()
    {
        var eye = new Vector3(0f, 1.7f, 0f);
        float radius = Fit(eye, Vector3.UnitZ).Radius;
        for (int step = 0; step < 36; step++)
        {
            float yaw = step * 10f * MathF.PI / 180f;
            var forward = new Vector3(MathF.Sin(yaw), -0.25f, MathF.Cos(yaw));
            var fit = Fit(eye, forward);
            Assert.Equal(radius, fit.Radius);
            Assert.Equal(2f * radius / 2048f, fit.Texel, 5);
            // What the camera sees 0.5 m and 39 m ahead lands on the map.
            foreach (float d in new[] { 0.5f, 39f })
            {
                var t = Texels(fit, eye + Vector3.Normalize(forward) * d);
                Assert.InRange(t.X, 0f, 2048f);
                Assert.InRange(t.Y, 0f, 2048f);
            }
        }
    }

    static Vector3[] ViewCorners(Vector3 eye, Vector3 forward)
    {
        var corners = new Vector3[8];
        Frustum.Corners(Matrix4x4.CreateLookAt(eye, eye + forward, Vector3.UnitY)
            * Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, 16f / 9f, 0.1f, 40f), corners);
        return corners;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]         // the view it was fitted for
    [InlineData(0.05f, 0f, 0.03f, true)]   // a frame's step
    [InlineData(0f, 0f, 0f, false, 90f)]   // turned a quarter round
    [InlineData(30f, 0f, 0f, false)]       // a cut across the level
    public void AMapHoldsAViewAStepAwayButNotOneTurnedOrMovedFar(float dx, float dy, float dz, bool holds, float turnDegrees = 0f)
    {
        var eye = new Vector3(1f, 1.7f, -4f);
        var forward = Vector3.Normalize(new Vector3(0.2f, -0.3f, 1f));
        var fit = Fit(eye, forward);
        var turned = Vector3.Transform(forward, Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180f));
        Assert.Equal(holds, fit.Holds(ViewCorners(eye + new Vector3(dx, dy, dz), turned), 3f));
    }

    [Fact]
    public void AViewsCornersAreWhereItsPlanesMeet()
    {
        var corners = ViewCorners(Vector3.Zero, -Vector3.UnitZ);
        // Near plane at 0.1 m, far at 40 m, looking down -Z, half the height tan 30 degrees of the distance.
        Assert.Contains(corners, c => Vector3.Distance(c, new Vector3(-0.1f * 0.57735f * 16f / 9f, -0.1f * 0.57735f, -0.1f)) < 1e-4f);
        Assert.Contains(corners, c => Vector3.Distance(c, new Vector3(40f * 0.57735f * 16f / 9f, 40f * 0.57735f, -40f)) < 1e-2f);
    }
}
