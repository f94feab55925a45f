using System.Numerics;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

public class UiLayoutTests
{
    // Parent rect: 400 x 200 at (100, 50) of the reference screen.
    [Theory]
    // anchorMin     anchorMax     pivot        position    size          expected x, y, w, h
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 50f, 30f, 110f, 70f, 50f, 30f)]       // from the top-left corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 80f, 40f, 260f, 130f, 80f, 40f)] // centred
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 60f, 20f, 430f, 220f, 60f, 20f)]    // in from the bottom-right
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 110f, 70f, 380f, 160f)]  // stretched, inset 10 / 20
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 30f, 100f, 220f, 400f, 30f)]      // a bar along the bottom
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0f, 5f, 0f, 10f, 0f, 205f, 50f, 210f, 200f)]  // a middle column, grown 10
    public void Anchors_pivot_and_offsets_place_the_rect(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var f = new UiFixture();
        var parent = UiRect.Create("Parent", f.Canvas.Object).SetRect(100, 50, 400, 200);
        var child = UiRect.Create("Child", parent.Object);
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sizeX, sizeY);

        AssertRect(new RectF(x, y, w, h), child.ReferenceRect);
        f.Frame();
        AssertRect(new RectF(x, y, w, h), child.layoutRect); // the per-frame layout agrees
    }

    [Fact]
    public void Offsets_and_helpers_round_trip()
    {
        var f = new UiFixture();
        var r = UiRect.Create("R", f.Canvas.Object).Stretch(10, 20, 30, 40);
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), r.OffsetMax);
        AssertRect(new RectF(10, 20, 1240, 660), r.ReferenceRect);

        r.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 50));
        AssertRect(new RectF(1160, 650, 100, 50), r.ReferenceRect);
    }

    // A 200x100 button held 20 px in from the bottom-right corner, on screens of several shapes.
    [Theory]
    [InlineData(1280, 720, 1f, 1060f, 600f)]   // the reference size
    [InlineData(2560, 1440, 2f, 2120f, 1200f)] // twice as big: everything doubles
    [InlineData(1920, 720, 1f, 1700f, 600f)]   // wider: more room at the side, no stretching
    [InlineData(1280, 1024, 1f, 1060f, 904f)]  // taller: more room below
    [InlineData(640, 720, 0.5f, 530f, 660f)]   // narrow: scaled down to fit the width, more room below
    public void The_ui_scales_uniformly_with_the_window(int width, int height, float scale, float x, float y)
    {
        var f = new UiFixture(width, height);
        var r = UiRect.Create("Corner", f.Canvas.Object).Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));

        Assert.Equal(scale, f.Engine.Ui.Scale, 4);
        AssertRect(new RectF(x, y, 200 * scale, 100 * scale), r.ScreenRect);
        var screenPoint = new Vector2(x + 1, y + 1);
        Assert.True(r.ContainsScreenPoint(screenPoint));
        var back = f.Engine.Ui.ReferenceToScreen(f.Engine.Ui.ScreenToReference(screenPoint));
        Assert.Equal(screenPoint.X, back.X, 3);
        Assert.Equal(screenPoint.Y, back.Y, 3);
    }

    [Fact]
    public void A_resize_moves_the_click_area_with_the_picture()
    {
        var f = new UiFixture();
        var (_, clicks) = f.Button("B", 100, 100, 100, 50);
        f.Engine.ScreenWidth = 2560;
        f.Engine.ScreenHeight = 1440;
        f.Click(150, 120); // where the button was before: now empty
        Assert.Equal(0, clicks.Count);
        f.Click(300, 250);
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void Transform_scale_scales_an_element_and_its_children_about_the_pivot()
    {
        var f = new UiFixture();
        var parent = UiRect.Create("Parent", f.Canvas.Object).Center(new Vector2(200, 100));
        var child = UiRect.Create("Child", parent.Object).SetRect(0, 0, 50, 50);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);

        AssertRect(new RectF(440, 260, 400, 200), parent.ReferenceRect);
        AssertRect(new RectF(440, 260, 100, 100), child.ReferenceRect);
    }

    [Fact]
    public void A_ui_component_on_a_bare_object_gets_a_rect_also_in_a_built_scene()
    {
        UiImage? built = null;
        var engine = new GameEngine(new SceneCatalog().Add("Menu", () =>
        {
            var canvas = UiCanvas.Create();
            built = new SceneObject("Bare", canvas.Object).AddComponent<UiImage>();
        }));
        engine.LoadSceneNow("Menu");
        Assert.NotNull(built!.GetComponent<UiRect>());
        Assert.Contains(built.Rect, engine.Ui.Elements);
        Assert.Same(built.Rect, engine.Ui.ElementAt(new Vector2(640, 360)));
    }

    /// <summary>
    /// Input lays the UI out at the start of a frame and drawing asks again at its end: each
    /// lays it out only when something moved since the last, and what the drawing gets is
    /// always what a layout from scratch gives.
    /// </summary>
    [Theory]
    [InlineData("nothing", 0)]    // input and drawing both reuse the last frame's layout
    [InlineData("position", 1)]   // a rect moved during the frame: the drawing lays out again
    [InlineData("size", 1)]
    [InlineData("anchors", 1)]
    [InlineData("scale", 1)]      // an element's transform scaled
    [InlineData("clip", 1)]
    [InlineData("screen", 1)]     // the window grew wider between input and drawing
    [InlineData("hide", 1)]       // an element went away
    public void The_ui_is_laid_out_once_a_frame_unless_something_moved(string change, int layouts)
    {
        var f = new UiFixture();
        var panel = UiRect.Create("Panel", f.Canvas.Object).SetRect(100, 100, 400, 300);
        var child = UiRect.Create("Child", panel.Object).SetRect(20, 20, 100, 50);
        var grandchild = UiRect.Create("Grandchild", child.Object).Stretch(5);
        var mover = new SceneObject("Mover").AddComponent<Probe>();
        bool act = false;
        mover.Frame = _ =>
        {
            if (!act) return;
            switch (change)
            {
                case "position": child.AnchoredPosition += new Vector2(7, 3); break;
                case "size": child.SizeDelta = new Vector2(120, 60); break;
                case "anchors": child.Stretch(10); break;
                case "scale": panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1); break;
                case "clip": panel.ClipChildren = true; break;
                case "screen": f.Engine.ScreenWidth = 1920; break;
                case "hide": child.Object.SetActive(false); break;
            }
        };
        f.Frame();
        _ = f.Engine.Ui.DrawList;
        f.Frame();
        _ = f.Engine.Ui.DrawList;

        act = true;
        int before = f.Engine.Ui.LayoutPasses;
        f.Frame();
        var list = f.Engine.Ui.DrawList;
        Assert.Equal(layouts, f.Engine.Ui.LayoutPasses - before);

        // What is drawn matches each rect's own placement worked out afresh.
        for (int i = 0; i < list.Count; i++)
        {
            var rect = list[i].Rect;
            AssertRect(rect.ReferenceRect, list[i].Bounds);
        }
        if (change == "clip") Assert.True(list[2].Clipped);

        // The next frame's input has nothing new to lay out.
        act = false;
        before = f.Engine.Ui.LayoutPasses;
        f.Frame();
        _ = f.Engine.Ui.DrawList;
        Assert.Equal(0, f.Engine.Ui.LayoutPasses - before);
    }

    static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
