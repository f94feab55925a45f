using System.Numerics;
using Blastline.Engine;

namespace Blastline.Engine.Tests;

/// <summary>
/// A small two-scene game for the script runner: a menu with a counter, a covered button,
/// two buttons sharing a name, a slider, a hidden object and one that shows up after half a
/// second; "Play" loads a scene with a player. It counts the keys and mouse the game reads,
/// and has a full-screen ad to put up (<see cref="Ad"/>).
/// </summary>
internal sealed class ScriptScene
{
    public readonly GameEngine Engine;
    public readonly ScriptedInput Input = new();
    public int Clicks, UnderClicks, TwinBelowClicks, TwinAboveClicks, KeyFrames, KeyPresses;
    public int LeftFrames, LeftPresses, RightFrames, RightPresses, EscapePresses, TurnFrames;
    /// <summary>Mouse movement the game read, summed over frames.</summary>
    public Vector2 Turned;
    public UiSlider? Slider;
    public readonly TestAd Ad = new();

    public ScriptScene(int width = 1280, int height = 720)
    {
        Engine = new GameEngine(new SceneCatalog().Add("Menu", BuildMenu).Add("Play", BuildPlay))
        {
            InputSource = Input,
            ScreenWidth = width,
            ScreenHeight = height,
        };
        Engine.Overlays.Add(Ad);
        Engine.Settings.SetInt("Coins", 30);
        Engine.LoadSceneNow("Menu");
    }

    /// <summary>Parses and runs a script to its end (or a frame limit), frames of 1/60 s.</summary>
    public ScriptRunner Run(string script, Action<ScriptRunner>? setup = null, int maxFrames = 3000)
    {
        var runner = ScriptRunner.Attach(Engine, ScriptParser.Parse(script));
        setup?.Invoke(runner);
        for (int i = 0; i < maxFrames && !runner.IsDone; i++) Engine.RunFrame(Frames.Sixtieth);
        return runner;
    }

    void BuildMenu()
    {
        var canvas = UiCanvas.Create().Object;

        Button("Play", canvas, 100, 100).OnClick.AddListener(() => Scenes.Load("Play"));

        var counter = Button("Counter", canvas, 400, 100);
        UiRect.Create("Counter Label", counter.Object).Stretch().Object.AddComponent<UiText>().Text = "Count";
        var count = UiRect.Create("CountText", canvas).SetRect(700, 100, 200, 80).Object.AddComponent<UiText>();
        count.Text = "Clicks: 0";
        counter.OnClick.AddListener(() => count.Text = "Clicks: " + ++Clicks);

        Button("Under", canvas, 100, 300).OnClick.AddListener(() => UnderClicks++);
        UiRect.Create("Cover", canvas).SetRect(80, 280, 240, 120).Object.AddComponent<UiImage>();

        Button("Twin", canvas, 400, 300).OnClick.AddListener(() => TwinBelowClicks++);
        Button("Twin", canvas, 450, 320).OnClick.AddListener(() => TwinAboveClicks++); // drawn later: on top

        var slider = UiRect.Create("Slider", canvas).SetRect(100, 500, 400, 20);
        slider.Object.AddComponent<UiImage>();
        Slider = slider.Object.AddComponent<UiSlider>();
        Slider.Value = 0.5f;

        new SceneObject("Hidden").SetActive(false);
        var late = new SceneObject("Late");
        late.SetActive(false);

        var keeper = new SceneObject("Lonely").AddComponent<Probe>();
        keeper.FirstFrame = _ => Log.Info("menu ready");
        keeper.Frame = _ =>
        {
            if (GameTime.Time >= 0.5f && !late.ActiveSelf) late.SetActive(true);
            if (Blastline.Engine.Input.GetKey(Key.W)) KeyFrames++;
            if (Blastline.Engine.Input.GetKeyDown(Key.W)) KeyPresses++;
            if (Blastline.Engine.Input.GetKeyDown(Key.Escape)) EscapePresses++;
            if (Blastline.Engine.Input.GetMouseButton(MouseButton.Left)) LeftFrames++;
            if (Blastline.Engine.Input.GetMouseButtonDown(MouseButton.Left)) LeftPresses++;
            if (Blastline.Engine.Input.GetMouseButton(MouseButton.Right)) RightFrames++;
            if (Blastline.Engine.Input.GetMouseButtonDown(MouseButton.Right)) RightPresses++;
            var delta = Blastline.Engine.Input.MouseDelta;
            if (delta != Vector2.Zero)
            {
                Turned += delta;
                TurnFrames++;
            }
        };
    }

    static void BuildPlay() => _ = new SceneObject("Player");

    static UiButton Button(string name, SceneObject parent, float x, float y)
    {
        var rect = UiRect.Create(name, parent).SetRect(x, y, 200, 80);
        rect.Object.AddComponent<UiImage>();
        return rect.Object.AddComponent<UiButton>();
    }
}

/// <summary>
/// A full-screen ad that holds the game while up: its close button "AdClose" (top right)
/// shows after half a second of real time, and a click on it or Esc takes the ad down then.
/// </summary>
internal sealed class TestAd : IScreenOverlay
{
    public static readonly RectF CloseRect = new(1000, 20, 200, 60);

    public bool Up;
    public double Shown;
    /// <summary>Takes itself down after this long when above 0, as an ad that runs out does.</summary>
    public double LeavesAfter;
    bool pressedClose;

    public void Show(double leavesAfter = 0)
    {
        Up = true;
        Shown = 0;
        LeavesAfter = leavesAfter;
    }

    public bool HoldsGame => Up;

    public IReadOnlyList<string> PartNames => ["AdClose"];

    public RectF? FindPart(string name, int width, int height) => name == "AdClose" && CanClose ? CloseRect : null;

    bool CanClose => Up && Shown >= 0.5;

    public void Tick(GameEngine engine, float realDelta)
    {
        if (!Up) return;
        Shown += realDelta;
        if (LeavesAfter > 0 && Shown >= LeavesAfter) Up = false;
        var input = engine.Input;
        bool onClose = CloseRect.Contains(input.Now.Pointer);
        if (input.ButtonDown(MouseButton.Left)) pressedClose = onClose;
        bool clicked = input.ButtonUp(MouseButton.Left) && pressedClose && onClose;
        if (CanClose && (clicked || input.KeyDown(Key.Escape))) Up = false;
    }
}
