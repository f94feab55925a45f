/*
 * Builds a demo scene entirely in code: sky and fog, camera, sun, a static yard, a walking figure,
 * a particle fountain and the UI. Build makes the world first, filling the yard through BuildYard
 * and Block and merging it once its last block is in. BuildUi then lays out three panels, sends
 * the play buttons to QuickPlay and the ad buttons to DemoScript, and hands the demo widgets to a
 * ShowcaseDirector, which animates them from its first frame on.
 */
using System.Numerics;
using Blastline.Ads;
using Blastline.Engine;

namespace Blastline;

/// <summary>A yard that shows what the engine draws, until the main menu takes its place.</summary>
public static class ShowcaseScene
{
    public static void Build()
    {
        var world = GameEngine.Required.WorldLook;
        world.SkyTop = new ColorF(0.26f, 0.47f, 0.82f);
        world.SkyBottom = new ColorF(0.80f, 0.86f, 0.93f);
        world.AmbientColor = new ColorF(0.34f, 0.36f, 0.42f);
        world.Fog = true;
        world.FogColor = new ColorF(0.78f, 0.84f, 0.91f);
        world.FogDensity = 0.012f;

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(-0.5f, 4.6f, -9.5f);
        // Aims from where the camera stands, so the position has to be set first.
        cameraObject.Transform.LookAt(new Vector3(3.4f, 1.0f, 2.5f));
        cameraObject.AddComponent<Camera>().FieldOfView = 55f;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(52f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;

        // The yard never moves: it is merged into a few meshes once it is all there.
        var yard = new SceneObject("Yard");
        BuildYard(yard);

        var walker = new SceneObject("Walker");
        var figure = Figure.Build(walker, new FigureStyle
        {
            Body = new Material("Jacket", ColorF.Hex("#3A6EA5")),
            Legs = new Material("Trousers", ColorF.Hex("#2B2D42")),
            Head = new Material("Skin", ColorF.Hex("#E0AC69")),
            Hands = new Material("Gloves", ColorF.Hex("#1B1B1E")),
        });
        var animator = walker.AddComponent<Animator>();
        animator.DefaultState = "Walk";
        var stroll = walker.AddComponent<ShowcaseStroll>();
        // Same centre as the round "Path" block. The path is 9 across, so its edge is 4.5 out, and
        // a walk at radius 3.2 keeps 1.3 inside it. Moving one means moving the other. At the
        // default speed of 1.4 a lap takes about 14 seconds.
        stroll.Center = new Vector3(1.5f, 0, 1.5f);
        stroll.Radius = 3.2f;
        _ = figure;

        var fountain = new SceneObject("Fountain");
        // The basin's top is at 0.25 + 0.5 / 2 = 0.5, so the drops leave 0.1 above it.
        fountain.Transform.Position = new Vector3(6f, 0.6f, 4f);
        fountain.Transform.EulerAngles = new Vector3(-90f, 0, 0); // cone axis points up
        var particles = fountain.AddComponent<ParticleSystem>();
        particles.EmissionRate = 90f;
        particles.StartSpeed = new MinMax(5.5f, 7f);
        particles.StartLifetime = new MinMax(1.2f, 1.6f);
        particles.StartSize = new MinMax(0.16f, 0.26f);
        particles.ConeAngle = 12f;
        particles.Gravity = 1f;
        particles.StartColor = ColorF.Hex("#8EC9FF");
        // Alpha runs down to 0, so a drop fades out instead of vanishing at full strength.
        particles.ColorOverLife = new ColorOverLife(ColorF.White, new ColorF(0.55f, 0.8f, 1f, 0f));
        particles.SizeOverLife = new OverLife(1f, 0.5f);
        particles.Additive = true;
        // Room to spare: 90 drops a second living at most 1.6 seconds make about 144 alive at
        // once. Raising the rate or the lifetime far enough would run into this limit.
        particles.MaxParticles = 400;
        // The basin belongs to the fountain but is a child of the yard, so it must be added before
        // the merge on the next line.
        Block(yard, "Basin", new Vector3(6f, 0.25f, 4f), new Vector3(2.2f, 0.5f, 2.2f), ColorF.Hex("#8D99AE"), Primitive.Cylinder);
        StaticBatch.Combine(yard);

        BuildUi();
    }

    /// <summary>
    /// Sizes are full extents around the centre, so a block stands on the ground when its y is half
    /// its height: the walls are 2.4 high at y 1.2.
    /// </summary>
    static void BuildYard(SceneObject yard)
    {
        var ground = Block(yard, "Ground", new Vector3(0, -0.05f, 0), new Vector3(60, 0.1f, 60), ColorF.Hex("#6B8F4E"));
        _ = ground;
        // The ground's top is at y 0 and the path's at 0.015. The small lift keeps the two
        // surfaces from lying in one plane and flickering.
        Block(yard, "Path", new Vector3(1.5f, 0.005f, 1.5f), new Vector3(9f, 0.02f, 9f), ColorF.Hex("#B9A37E"), Primitive.Cylinder);
        var wall = ColorF.Hex("#9A8C7A");
        Block(yard, "Wall North", new Vector3(0, 1.2f, 12f), new Vector3(26f, 2.4f, 0.6f), wall);
        Block(yard, "Wall West", new Vector3(-12.5f, 1.2f, 0), new Vector3(0.6f, 2.4f, 24f), wall);
        Block(yard, "Wall East", new Vector3(12.5f, 1.2f, 0), new Vector3(0.6f, 2.4f, 24f), wall);
        var crate = ColorF.Hex("#B5793B");
        Block(yard, "Crate A", new Vector3(-4.5f, 0.6f, 3f), new Vector3(1.2f, 1.2f, 1.2f), crate, rotY: 12f);
        // Rests on Crate A: that one's top is at 1.2, and 1.65 less half of 0.9 is 1.2 as well.
        Block(yard, "Crate B", new Vector3(-4.3f, 1.65f, 3.1f), new Vector3(0.9f, 0.9f, 0.9f), crate, rotY: 40f);
        Block(yard, "Crate C", new Vector3(-3.0f, 0.5f, 4.2f), new Vector3(1f, 1f, 1f), crate, rotY: -8f);
        Block(yard, "Barrel A", new Vector3(3.8f, 0.6f, 8.5f), new Vector3(0.9f, 1.2f, 0.9f), ColorF.Hex("#C0392B"), Primitive.Cylinder);
        Block(yard, "Barrel B", new Vector3(4.9f, 0.6f, 8.9f), new Vector3(0.9f, 1.2f, 0.9f), ColorF.Hex("#2E86AB"), Primitive.Cylinder);
        Block(yard, "Ball", new Vector3(-1.8f, 0.7f, 7.5f), new Vector3(1.4f, 1.4f, 1.4f), ColorF.Hex("#F4D35E"), Primitive.Sphere);
        Block(yard, "Cone", new Vector3(8.5f, 0.8f, -2f), new Vector3(1.2f, 1.6f, 1.2f), ColorF.Hex("#EE964B"), Primitive.Cone);
        Block(yard, "Pillar", new Vector3(-7f, 1.5f, 8f), new Vector3(0.8f, 1.5f, 0.8f), ColorF.Hex("#E8E9ED"), Primitive.Capsule);
        // Six posts 3.6 apart, from x = -9 to x = 9, centred on the yard.
        for (int i = 0; i < 6; i++)
            Block(yard, "Post " + i, new Vector3(-9f + i * 3.6f, 0.45f, -6f), new Vector3(0.35f, 0.9f, 0.35f), ColorF.Hex("#5C4D3C"));
    }

    /// <summary>
    /// Makes one coloured shape as a child of the yard. The name serves both the object and its
    /// material, and each call makes a new material, so two blocks of the same colour still don't
    /// share one.
    /// </summary>
    static SceneObject Block(SceneObject yard, string name, Vector3 position, Vector3 size, ColorF color, Primitive shape = Primitive.Box, float rotY = 0f)
    {
        var obj = new SceneObject(name, yard);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0, rotY, 0);
        obj.Transform.LocalScale = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Primitive = shape;
        renderer.Material = new Material(name, color);
        return obj;
    }

    static void BuildUi()
    {
        var canvas = UiKit.Canvas("Canvas").Object;
        var panel = UiKit.Panel("Panel", canvas);
        panel.Object.GetComponent<UiRect>()!.SetRect(32, 32, 400, 440);

        var title = UiKit.Label("Title", panel.Object, "BLASTLINE", 54f, UiTextAlign.Left, UiKit.Accent, bold: true);
        title.Outline = true;
        title.Object.GetComponent<UiRect>()!.SetRect(28, 20, 360, 64);
        var subtitle = UiKit.Label("Subtitle", panel.Object, "engine showcase", 22f, UiTextAlign.Left, UiKit.SubtleText);
        subtitle.Object.GetComponent<UiRect>()!.SetRect(30, 82, 360, 28);

        var button = UiKit.Button("ClickButton", panel.Object, "Click me");
        button.Object.GetComponent<UiRect>()!.SetRect(28, 128, 170, 56);
        var clicks = UiKit.Label("ClickCount", panel.Object, "Clicks: 0", 24f, UiTextAlign.Left);
        clicks.Object.GetComponent<UiRect>()!.SetRect(216, 128, 170, 56);

        // The text is written to match the slider's starting 0.5. The director rewrites it only
        // when the slider's value changes, so a new starting value needs a new text here too.
        var sliderLabel = UiKit.Label("SliderLabel", panel.Object, "Volume 50%", 22f, UiTextAlign.Left, UiKit.SubtleText);
        sliderLabel.Object.GetComponent<UiRect>()!.SetRect(30, 204, 340, 28);
        var slider = UiKit.Slider("Slider", panel.Object, 0f, 1f, 0.5f);
        slider.Object.GetComponent<UiRect>()!.SetRect(30, 240, 340, 18);

        var fillLabel = UiKit.Label("FillLabel", panel.Object, "Cool-down", 22f, UiTextAlign.Left, UiKit.SubtleText);
        fillLabel.Object.GetComponent<UiRect>()!.SetRect(30, 284, 200, 28);
        var bar = UiKit.Bar("FillBar", panel.Object, UiKit.Good, 0f);
        // UiKit.Bar returns the inner fill, whose parent is the track. The parent is the one to
        // place; the fill stretches along with it.
        bar.Object.Transform.Parent!.Object.GetComponent<UiRect>()!.SetRect(30, 318, 250, 26);
        var dial = UiRect.Create("FillDial", panel.Object).SetRect(304, 280, 66, 66).Object.AddComponent<UiImage>();
        dial.Color = UiKit.Accent;
        dial.FillMethod = UiFillMethod.Radial360;
        // The radial fill sweeps round this disc, so the dial reads as a round gauge and not as a
        // square.
        dial.Sprite = Sprite.Of(UiArt.Disc(64));

        var typed = UiKit.Label("TypedLine", panel.Object, "", 22f, UiTextAlign.TopLeft);
        typed.Object.GetComponent<UiRect>()!.SetRect(30, 366, 350, 60);

        // Until the menus arrive, the yard is where missions start from.
        var play = UiKit.Panel("PlayPanel", canvas);
        // Anchor (1, 1) is the bottom right corner, and the negative offset pulls the panel 32 in
        // from both edges.
        play.Object.GetComponent<UiRect>()!.Place(new Vector2(1, 1), new Vector2(-32, -32), new Vector2(300, 270));
        UiKit.Label("PlayTitle", play.Object, "PLAY", 34f, color: UiKit.Accent, bold: true).Object.GetComponent<UiRect>()!.SetRect(0, 14, 300, 44);
        (string Name, string Caption, int Mode)[] modes = { ("PlayClassic", "CLASSIC", 1), ("PlayZombie", "ZOMBIE", 2), ("PlayFree", "FREE PLAY", 3) };
        for (int i = 0; i < modes.Length; i++)
        {
            // The click listener captures this copy. A for loop has a single i for all its passes,
            // so a lambda that read modes[i] when clicked would find i at 3, past the end of the
            // array.
            int mode = modes[i].Mode;
            var b = UiKit.Button(modes[i].Name, play.Object, modes[i].Caption, i == 0 ? UiKit.Accent : i == 1 ? UiKit.Good : UiKit.Muted);
            // Rows start at 70, 134 and 198. The last ends at 252, inside the panel's 270, so a
            // fourth row needs a taller panel.
            b.Object.GetComponent<UiRect>()!.SetRect(30, 70 + i * 64, 240, 54);
            b.OnClick.AddListener(() => QuickPlay.Start(mode));
        }

        // The ad bench: each button enters the ad chain at its own link.
        SceneCommon.AdsManager();
        var ads = UiKit.Panel("AdsPanel", canvas);
        ads.Object.GetComponent<UiRect>()!.Place(new Vector2(0, 1), new Vector2(32, -32), new Vector2(400, 150));
        UiKit.Label("AdsTitle", ads.Object, "AD CHAIN", 24f, UiTextAlign.Left, UiKit.SubtleText, bold: true).Object.GetComponent<UiRect>()!.SetRect(28, 14, 340, 30);
        // Added before the table below, because the entries bind to the methods of this one
        // instance.
        var demo = ads.Object.AddComponent<DemoScript>();
        (string Name, string Caption, Action Click)[] links =
        {
            ("CallVidraAd", "VIDEO", demo.CallVidraAd),
            ("CallRewardedAd", "REWARDED", demo.CallRewardedAd),
            ("CallInterstitialAd", "PAGE", demo.CallInterstitialAd),
        };
        for (int i = 0; i < links.Length; i++)
        {
            var b = UiKit.Button(links[i].Name, ads.Object, links[i].Caption, UiKit.Muted, 17f);
            // Columns start at 28, 146 and 264; the last ends at 372 of the panel's 400.
            b.Object.GetComponent<UiRect>()!.SetRect(28 + i * 118, 64, 108, 56);
            // The delegate is read from the table now, not at click time, so no copy of i is
            // needed.
            b.OnClick.AddListener(links[i].Click);
        }

        var director = canvas.AddComponent<ShowcaseDirector>();
        director.Button = button;
        director.ClickCount = clicks;
        director.Slider = slider;
        director.SliderLabel = sliderLabel;
        director.Bar = bar;
        director.Dial = dial;
        director.Typed = typed;
        director.Line = "Mission briefing: clear the yard, hold the line.";
        director.Voice = canvas.AddComponent<AudioSource>();
        // The source has no clip of its own; it only carries the typing ticks played as one-shots.
        director.Voice.PlayOnAwake = false;
    }
}
