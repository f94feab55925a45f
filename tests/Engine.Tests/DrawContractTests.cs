/*
 * Pins the data a backend reads to draw a frame: live renderers, main light and camera, particle
 * systems and the UI draw list. Each drawing test builds a scene, runs a frame, then reads those
 * lists back, in places after a further change to show that the answer follows without another
 * frame. The last test reads everything twice and measures the second pass for heap allocation.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

/// <summary>What a backend draws a frame from: public, read-only, and free to read every frame.</summary>
public class DrawContractTests
{
    [Fact]
    public void Only_the_engines_own_tests_see_its_internals()
    {
        // The whole list is compared, so opening the internals to one more assembly, such as a
        // backend, fails here.
        var friends = typeof(GameEngine).Assembly.GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => a.AssemblyName);
        Assert.Equal(new[] { "Blastline.Engine.Tests" }, friends);
    }

    [Fact]
    public void The_world_is_drawn_from_the_live_renderers_lights_and_particles()
    {
        var engine = new GameEngine();
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        // This renderer, the hidden one and the destroyed one must all be missing from the list
        // below; only A and B are live.
        new SceneObject("Template", engine.TemplateRoot).AddComponent<MeshRenderer>();
        var hidden = new SceneObject("Hidden");
        hidden.AddComponent<MeshRenderer>();
        hidden.SetActive(false);
        var gone = new SceneObject("Gone").AddComponent<MeshRenderer>();
        engine.Destroy(gone.Object);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = false;
        // Stopped and not playing on awake, the system gives off nothing by itself, so the count
        // below is the emitted five alone.
        sparks.Stop();
        engine.RunFrame(1f / 60f);
        // Switched off after the frame, so MainLight has to pass from sun to lamp with no further
        // frame. The particles are emitted after it too, so none can age away before they are
        // counted.
        sun.Object.SetActive(false);
        sparks.Emit(5);

        var drawn = new List<MeshRenderer>();
        foreach (var r in engine.Renderers) drawn.Add(r);
        // Sorted by name, so the test does not rest on the order in which renderers are listed.
        Assert.Equal(new[] { a, b }, drawn.OrderBy(r => r.Object.Name));
        Assert.Equal(2, engine.Renderers.Count);
        Assert.Same(lamp, engine.MainLight);
        Assert.Same(camera, engine.MainCamera);
        Assert.Same(sparks, Assert.Single(engine.ParticleSystems));
        Assert.Equal(5, engine.ParticleSystems[0].Particles.Length);
    }

    [Fact]
    public void The_ui_draw_list_gives_each_element_in_order_its_laid_out_rect_clip_and_content()
    {
        var f = new UiFixture();
        var view = f.Panel("View", 100, 50, 400, 200);
        view.Rect.ClipChildren = true;
        var row = f.Panel("Row", 0, 150, 100, 100, view.Object);
        var label = UiRect.Create("Label", f.Canvas.Object).SetRect(10, 10, 300, 40).Object.AddComponent<UiText>();
        label.Text = "Hello";
        var overlay = UiCanvas.Create("Overlay", sortOrder: -10);
        overlay.Overlay = true;
        f.Panel("Shade", 0, 0, 1280, 720, overlay.Object);
        f.Frame();

        var list = f.Engine.Ui.DrawList;
        var names = new string[list.Count];
        for (int i = 0; i < list.Count; i++) names[i] = list[i].Rect.Object.Name;
        // Parents come before their children and siblings in the order they were made. The overlay
        // canvas follows the fixture's canvas even with a sortOrder of -10.
        Assert.Equal(new[] { "Canvas", "View", "Row", "Label", "Overlay", "Shade" }, names);

        var item = list[2];
        Assert.Same(row, item.Image);
        Assert.Null(item.Text);
        Assert.Same(f.Canvas, item.Canvas);
        // Row's place is added to its parent's: 0 + 100 across, 150 + 50 down. It reaches down to
        // 300 while View ends at 250, yet Bounds stays whole; the cut is told apart, by Clip.
        Assert.Equal(new RectF(100, 200, 100, 100), item.Bounds);
        Assert.True(item.Clipped);
        Assert.Equal(new RectF(100, 50, 400, 200), item.Clip);
        Assert.Equal(new Vector2(100, 100), item.Size);
        Assert.Same(label, list[3].Text);
        // Label hangs from the canvas, not from View, so View's clipping does not touch it.
        Assert.False(list[3].Clipped);
        Assert.True(list[5].Canvas!.Overlay);

        // Read between frames, the list is laid out anew.
        view.Rect.SetRect(300, 50, 400, 200);
        // No frame has run since the move; fetching DrawList again is enough to carry Row along
        // with its parent to 300.
        Assert.Equal(new RectF(300, 200, 100, 100), f.Engine.Ui.DrawList[2].Bounds);
    }

    [Fact]
    public void Reading_the_draw_data_allocates_nothing()
    {
        var f = new UiFixture();
        for (int i = 0; i < 20; i++)
        {
            f.Panel("Panel" + i, i * 10, 0, 50, 50);
            new SceneObject("Box" + i).AddComponent<MeshRenderer>();
        }
        new SceneObject("Sparks").AddComponent<ParticleSystem>();
        f.Frame();

        // Visits the lists as a backend would. It is called directly and never turned into a
        // delegate, so its capture of f needs no heap object.
        float Read()
        {
            float sum = 0;
            var ui = f.Engine.Ui.DrawList;
            for (int i = 0; i < ui.Count; i++)
            {
                var e = ui[i];
                sum += e.Bounds.Width + e.Clip.Width + e.Scale.X + (e.Image != null ? 1 : 0);
            }
            // These loops pass only if walking the lists puts no enumerator on the heap.
            foreach (var r in f.Engine.Renderers) sum += r.Transform.LocalToWorld.M11;
            foreach (var ps in f.Engine.ParticleSystems) sum += ps.Particles.Length;
            return sum;
        }
        // A first pass gets one-time costs, such as compiling and values made on first use, out of
        // the way before measuring. The counter covers this thread only, so work on other threads
        // does not disturb it.
        Read();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Read();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
