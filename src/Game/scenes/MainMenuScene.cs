/*
 * Builds the main menu: a small 3D yard behind a canvas whose behaviour sits in one Handling
 * component. Build adds Handling first, because the buttons and dialogs bind its methods, and then
 * stores the panels, the icons and the score label in its fields so that it can switch or update
 * them. The dialogs, the cross-promotion panel and the cover are built inactive, while the loading
 * screen stays active and comes last, over the rest. Dialog, Icon and Block are the shared
 * builders, and EscapeTo finds a dialog's button by the names that Dialog gives out.
 */
using System.Numerics;
using Blastline.Engine;
using Blastline.Menus;

namespace Blastline;

/// <summary>
/// The main menu: two characters in a dusk yard behind the title and the menu buttons, the
/// cash, the sound toggle, the rate and exit dialogs, the cross-promotion panel, the start-up
/// cover and the once-a-run loading screen.
/// </summary>
public static class MainMenuScene
{
    /// <summary>Seconds the loading bar takes to fill on the first visit of a run.</summary>
    public const float BarSeconds = 3.5f;

    public static void Build()
    {
        BuildBackdrop();

        SceneCommon.AdsManager();
        SceneCommon.Banner();

        SceneCommon.Music();

        var canvas = UiKit.Canvas("Canvas").Object;
        // Must exist before the builders below, which take its methods as click handlers. Its
        // fields are filled as the parts are made, so it is complete only when Build returns.
        var handling = canvas.AddComponent<Handling>();

        var mainButtons = UiRect.Create("MainButtons", canvas).Stretch().Object;
        BuildMainButtons(mainButtons, handling);
        handling.MainButtons = mainButtons;

        handling.CPPanel = BuildCrossPromo(canvas, handling);
        CrossPromoPlacements.Build(canvas, handling);
        // The buttons appear from left to right in the order given, and their names are also what
        // EscapeTo searches for.
        handling.RateExitPanel = Dialog(canvas, "RateExitPanel", "ENJOYING BLASTLINE?", "Tell us with a rating before you go.\nIt helps us make more missions.",
            ("RateYes", "RATE US", UiKit.Good, handling.rate_yes), ("RateNo", "NO, EXIT", UiKit.Muted, handling.rate_no_exit));
        // Esc carries on toward the way out, then backs out of the last question.
        EscapeTo(handling.RateExitPanel, "RateNo");
        handling.ExitPanel = Dialog(canvas, "ExitPanel", "LEAVE THE GAME?", "Your cash, characters and progress are kept.",
            ("ExitYes", "YES, QUIT", UiKit.Danger, handling.exit_yes), ("ExitNo", "NO", UiKit.Muted, handling.exit_no));
        EscapeTo(handling.ExitPanel, "ExitNo");

        // The cover and the loading screen are created last so that they lie over the menu and its
        // dialogs.
        handling.LoadingPannel2 = BuildCover(canvas);
        BuildLoadingScreen(canvas, handling);
    }

    static void BuildBackdrop()
    {
        // Sky, ambient light and fog belong to the engine, not to an object of this scene, so they
        // are set outright here and not left at whatever values they hold.
        var world = GameEngine.Required.WorldLook;
        world.SkyTop = ColorF.Hex("#1B2A4A");
        world.SkyBottom = ColorF.Hex("#E8865A");
        world.AmbientColor = new ColorF(0.36f, 0.34f, 0.40f);
        world.Fog = true;
        world.FogColor = ColorF.Hex("#C9826A");
        world.FogDensity = 0.02f;

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0.6f, 1.6f, -6.2f);
        cameraObject.Transform.LookAt(new Vector3(0.2f, 1.2f, 0.5f));
        cameraObject.AddComponent<Camera>().FieldOfView = 42f;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(28f, -40f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = ColorF.Hex("#FFD2A8");
        light.Intensity = 1.1f;

        // Block places a shape by its centre. The ground is 0.1 thick and centred at -0.05, which
        // puts its surface at y = 0, where the figures stand; the other heights are counted from
        // there.
        Block("Ground", new Vector3(0, -0.05f, 6), new Vector3(80, 0.1f, 80), ColorF.Hex("#4A4B3F"));
        Block("Sandbags", new Vector3(-3.3f, 0.3f, 2.6f), new Vector3(3.2f, 0.6f, 0.7f), ColorF.Hex("#8C7A5B"));
        Block("Crate A", new Vector3(0.2f, 0.45f, 2.8f), new Vector3(0.9f, 0.9f, 0.9f), ColorF.Hex("#9C6B36"), rotY: 18f);
        // Stacked on Crate A: that one is 0.9 high and centred at 0.45, so its top is at 0.9, and
        // this one's underside is at 1.2 - 0.3 = 0.9. Resizing the lower crate means moving this
        // one.
        Block("Crate B", new Vector3(0.25f, 1.2f, 2.85f), new Vector3(0.6f, 0.6f, 0.6f), ColorF.Hex("#A8763F"), rotY: -10f);
        Block("Barrel", new Vector3(-4.6f, 0.55f, 3.6f), new Vector3(0.8f, 1.1f, 0.8f), ColorF.Hex("#A23B2C"), Primitive.Cylinder);
        Block("Wall", new Vector3(1.5f, 1.6f, 9f), new Vector3(16f, 3.2f, 0.6f), ColorF.Hex("#5E5649"));
        Block("Tower", new Vector3(4.5f, 3f, 12f), new Vector3(2f, 6f, 2f), ColorF.Hex("#4B463D"));

        (int Index, Vector3 At, float Yaw, string State)[] cast =
        {
            (0, new Vector3(-1.3f, 0, 0.4f), 165f, CharacterCatalog.VictoryState),
            (2, new Vector3(-2.4f, 0, 1.4f), 150f, "Idle"),
        };
        foreach (var c in cast)
        {
            var figure = CharacterCatalog.Build(c.Index);
            // Replaces whatever tag the catalogue's build left on the figure, so that a search by
            // tag does not take a menu figure for a playable character.
            figure.Tag = SceneObject.Untagged;
            figure.Transform.Position = c.At;
            figure.Transform.EulerAngles = new Vector3(0, c.Yaw, 0);
            figure.GetComponent<Animator>()!.DefaultState = c.State;
        }
    }

    static void BuildMainButtons(SceneObject root, Handling handling)
    {
        var title = UiKit.Label("Title", root, "BLASTLINE", 92f, UiTextAlign.Left, UiKit.Accent, bold: true);
        title.Outline = true;
        title.OutlineWidth = 3f;
        title.Object.GetComponent<UiRect>()!.SetRect(64, 70, 640, 110);
        UiKit.Label("Tagline", root, "Hold the line. Clear the streets.", 28f, UiTextAlign.Left, UiKit.TextColor)
            .Object.GetComponent<UiRect>()!.SetRect(70, 176, 640, 40);

        var play = UiKit.Button("PlayButton", root, "PLAY", UiKit.Accent, 40f);
        play.Object.GetComponent<UiRect>()!.SetRect(70, 270, 360, 88);
        play.OnClick.AddListener(handling.play);
        // Enter and Esc are bound to buttons under MainButtons, while the dialogs bind Esc to
        // buttons of their own. Which panel is active therefore matters for what a key press does.
        KeyHint.Add(play, Key.Enter, PadButton.FaceDown);

        var more = UiKit.Button("MoreGamesButton", root, "MORE GAMES", UiKit.Good, 26f);
        more.Object.GetComponent<UiRect>()!.SetRect(70, 380, 360, 64);
        more.OnClick.AddListener(handling.moreapps);

        var exit = UiKit.Button("ExitButton", root, "EXIT", UiKit.Muted, 26f);
        exit.Object.GetComponent<UiRect>()!.SetRect(70, 464, 360, 64);
        exit.OnClick.AddListener(handling.rate_exit);
        KeyHint.Add(exit, Key.Escape, PadButton.FaceRight);

        // Top right: the cash as a bare number beside a coin, and the sound toggle.
        var cash = UiKit.Panel("CashPanel", root, radius: 16f);
        // The top right row is measured from the right edge: sound covers 28 to 96, options 118 to
        // 186 and cash 208 to 438, which leaves gaps of 22. Widening one means moving those to its
        // left.
        cash.Object.GetComponent<UiRect>()!.Place(new Vector2(1, 0), new Vector2(-208, 28), new Vector2(230, 68));
        cash.Object.AddComponent<CashSetting>();
        var coin = UiRect.Create("Coin", cash.Object).SetRect(14, 14, 40, 40).Object.AddComponent<UiImage>();
        coin.Color = ColorF.Hex("#FFC93C");
        // Half of the 40 side, which rounds the square into a circle.
        coin.CornerRadius = 20f;
        coin.OutlineWidth = 3f;
        coin.OutlineColor = ColorF.Hex("#C98E0A");
        coin.RaycastTarget = false;
        UiKit.Label("CashCaption", cash.Object, "CASH", 14f, UiTextAlign.Left, UiKit.SubtleText).Object.GetComponent<UiRect>()!.SetRect(66, 8, 150, 18);
        // The "0" is only a starting text; Handling receives the label so that it can write the
        // amount.
        handling.Score = UiKit.Label("Score", cash.Object, "0", 30f, UiTextAlign.Left, bold: true);
        handling.Score.Object.GetComponent<UiRect>()!.SetRect(66, 24, 156, 38);

        var sound = UiKit.Button("SoundButton", root, "", UiKit.PanelColor);
        sound.Object.GetComponent<UiRect>()!.Place(new Vector2(1, 0), new Vector2(-28, 28), new Vector2(68, 68));
        sound.OnClick.AddListener(handling.VolumeHandler);
        // Both icons fill the same place on the button, so exactly one of them should be active at
        // a time.
        handling.VolumeOn = Icon(sound.Object, "VolumeOn", MenuArt.Speaker(64, on: true));
        handling.VolumeOff = Icon(sound.Object, "VolumeOff", MenuArt.Speaker(64, on: false));
        // The icons tell the truth on arrival: a player who muted stays muted across visits.
        bool muted = AudioListener.Volume <= 0f;
        handling.VolumeOn.SetActive(!muted);
        handling.VolumeOff.SetActive(muted);

        // Beside the sound toggle: the options screen, over the menu.
        var options = OptionsScreen.Build();
        var gear = UiKit.Button("OptionsButton", root, "", UiKit.PanelColor);
        gear.Object.GetComponent<UiRect>()!.Place(new Vector2(1, 0), new Vector2(-118, 28), new Vector2(68, 68));
        gear.OnClick.AddListener(options.Open);
        Icon(gear.Object, "OptionsIcon", MenuArt.Gear(64));

        UiKit.Label("Tip", root, "Tip: every kill pays $30 cash for new fighters and skins.", 18f, UiTextAlign.Left, UiKit.SubtleText)
            .Object.GetComponent<UiRect>()!.Place(new Vector2(0, 1), new Vector2(70, -28), new Vector2(700, 24));

        // Bottom right, under the corner promotion: which build this is, for a player's report.
        var version = UiKit.Label("VersionLabel", root, GameVersion.Label, 16f, UiTextAlign.Right, UiKit.SubtleText with { A = 0.6f });
        version.Shadow = false;
        version.Object.GetComponent<UiRect>()!.Place(new Vector2(1, 1), new Vector2(-28, -26), new Vector2(200, 20));
    }

    /// <summary>
    /// Relies on Dialog's naming: the window is the dialog's name plus "Window", so "RateNo" is
    /// looked up as "RateExitPanelWindow/RateNo". A name that does not match gives null and the key
    /// is left unbound without any error, so renaming a button means changing the call too.
    /// </summary>
    static void EscapeTo(SceneObject dialog, string buttonName)
    {
        var button = dialog.Transform.Find(dialog.Name + "Window/" + buttonName)?.Object.GetComponent<UiButton>();
        if (button != null) KeyHint.Add(button, Key.Escape, PadButton.FaceRight);
    }

    static SceneObject Icon(SceneObject parent, string name, Texture texture)
    {
        var image = UiRect.Create(name, parent).Stretch(10f).Object.AddComponent<UiImage>();
        image.Sprite = Sprite.Of(texture);
        image.Color = UiKit.TextColor;
        // Keeps the icon out of hit tests, so that a tap on it reaches the button underneath.
        image.RaycastTarget = false;
        return image.Object;
    }

    /// <summary>The cross-promotion panel; the makers' games are filled in by the catalogue when it arrives.</summary>
    static SceneObject BuildCrossPromo(SceneObject canvas, Handling handling)
    {
        var root = UiRect.Create("CPPanel", canvas).Stretch().Object;
        var dim = root.AddComponent<UiImage>();
        dim.Color = new ColorF(0, 0, 0, 0.6f);
        var panel = UiKit.Panel("CPWindow", root, UiKit.CardColor);
        panel.Object.GetComponent<UiRect>()!.Center(new Vector2(760, 480));
        UiKit.Label("CPTitle", panel.Object, "MORE GAMES FROM US", 34f, color: UiKit.Accent, bold: true).Object.GetComponent<UiRect>()!.SetRect(0, 20, 760, 48);
        UiRect.Create("CPContent", panel.Object).SetRect(30, 80, 700, 320);
        var close = UiKit.Button("CPClose", panel.Object, "✕", UiKit.Danger, 28f);
        // Anchored to the window's top right corner and pushed 18 out both ways, so the button
        // overhangs the corner.
        close.Object.GetComponent<UiRect>()!.Place(new Vector2(1, 0), new Vector2(18, -18), new Vector2(56, 56));
        close.OnClick.AddListener(handling.CP_Pannel_Hide);
        KeyHint.Add(close, Key.Escape, PadButton.FaceRight, chip: false);
        root.SetActive(false);
        return root;
    }

    static SceneObject Dialog(SceneObject canvas, string name, string heading, string body,
        params (string Name, string Caption, ColorF Color, Action Click)[] buttons)
    {
        var root = UiRect.Create(name, canvas).Stretch().Object;
        var dim = root.AddComponent<UiImage>();
        dim.Color = new ColorF(0, 0, 0, 0.62f);
        var panel = UiKit.Panel(name + "Window", root, UiKit.CardColor);
        panel.Object.GetComponent<UiRect>()!.Center(new Vector2(600, 320));
        UiKit.Label(name + "Title", panel.Object, heading, 38f, color: UiKit.Accent, bold: true).Object.GetComponent<UiRect>()!.SetRect(0, 34, 600, 50);
        var text = UiKit.Label(name + "Text", panel.Object, body, 24f, color: UiKit.TextColor);
        text.Object.GetComponent<UiRect>()!.SetRect(40, 100, 520, 90);
        // Centres the row of buttons in the 600-wide window. Two buttons take 230 + 30 + 230 =
        // 490, so the first starts at 55 and the second at 315, with 55 left over at the right.
        // Three would need 750 and start at -75, so a third button needs a narrower width.
        float width = 230, gap = 30, x = (600 - buttons.Length * width - (buttons.Length - 1) * gap) / 2;
        foreach (var b in buttons)
        {
            var button = UiKit.Button(b.Name, panel.Object, b.Caption, b.Color, 26f);
            button.Object.GetComponent<UiRect>()!.SetRect(x, 216, width, 70);
            button.OnClick.AddListener(b.Click);
            x += width + gap;
        }
        // Dialogs start hidden and are shown through the reference the caller stores in Handling.
        // Their buttons are wired already, so showing one needs no further setup.
        root.SetActive(false);
        return root;
    }

    /// <summary>The start-up cover: the title on a dark screen for the first seconds of every visit.</summary>
    static SceneObject BuildCover(SceneObject canvas)
    {
        var cover = UiRect.Create("LoadingPannel2", canvas).Stretch().Object;
        cover.AddComponent<UiImage>().Color = ColorF.Hex("#0E1220");
        var title = UiKit.Label("CoverTitle", cover, "BLASTLINE", 96f, color: UiKit.Accent, bold: true);
        title.Outline = true;
        title.Object.GetComponent<UiRect>()!.Center(new Vector2(900, 120), new Vector2(0, -30));
        var stripe = UiRect.Create("CoverStripe", cover).Center(new Vector2(420, 6), new Vector2(0, 36)).Object.AddComponent<UiImage>();
        stripe.Color = UiKit.Accent;
        stripe.CornerRadius = 3f;
        UiKit.Label("CoverText", cover, "Getting ready...", 26f, color: UiKit.SubtleText)
            .Object.GetComponent<UiRect>()!.Center(new Vector2(600, 40), new Vector2(0, 76));
        // Starts hidden, unlike the loading screen below; Handling gets the reference and with it
        // the job of showing it.
        cover.SetActive(false);
        return cover;
    }

    /// <summary>The loading screen of a run's first visit: backdrop and the bar the scene fills.</summary>
    static void BuildLoadingScreen(SceneObject canvas, Handling handling)
    {
        // Left active, so it covers the menu from the start until something switches it off
        // through handling.BackgroundImage.
        var backdrop = UiRect.Create("BackgroundImage", canvas).Stretch().Object;
        backdrop.AddComponent<UiImage>().Color = ColorF.Hex("#101626");
        var title = UiKit.Label("LoadingTitle", backdrop, "BLASTLINE", 110f, color: UiKit.Accent, bold: true);
        title.Outline = true;
        title.OutlineWidth = 3f;
        title.Object.GetComponent<UiRect>()!.Center(new Vector2(1000, 140), new Vector2(0, -90));
        UiKit.Label("LoadingTagline", backdrop, "Hold the line. Clear the streets.", 28f, color: UiKit.TextColor)
            .Object.GetComponent<UiRect>()!.Center(new Vector2(800, 40), new Vector2(0, 0));
        UiKit.Label("LoadingCaption", backdrop, "LOADING", 20f, color: UiKit.SubtleText, bold: true)
            .Object.GetComponent<UiRect>()!.Center(new Vector2(600, 28), new Vector2(0, 110));
        var bar = UiKit.Bar("LoadingBar", backdrop, UiKit.Accent, 0f);
        // The bar object is the moving fill and its parent is the track, so the track is what gets
        // centred. The new name, the corner radius and the LoadingBarFill below go on the fill
        // itself.
        bar.Object.Transform.Parent!.Object.GetComponent<UiRect>()!.Center(new Vector2(640, 26), new Vector2(0, 148));
        bar.Object.Name = "LoadingImage";
        bar.CornerRadius = 5f;
        var fill = bar.Object.AddComponent<LoadingBarFill>();
        fill.Bar = bar;
        // Gives the fill the public BarSeconds, so code that waits for the bar can use the same
        // constant and stay in step with it.
        fill.Duration = BarSeconds;
        UiKit.Label("LoadingHint", backdrop, "Every kill pays $30. Spend it on new fighters and skins.", 20f, color: UiKit.SubtleText)
            .Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(900, 30));
        handling.BackgroundImage = backdrop;
        // Hands over the fill, not its track; switching this object off would leave the empty
        // track on the backdrop.
        handling.LoadingImage = bar.Object;
    }

    /// <summary>
    /// Uses the size as the object's scale, so a box of size (2, 6, 2) centred at y = 3 stands on
    /// the ground. The name also becomes the material's name, and each block gets a material of its
    /// own, so recolouring one leaves the others alone.
    /// </summary>
    static SceneObject Block(string name, Vector3 position, Vector3 size, ColorF color, Primitive shape = Primitive.Box, float rotY = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0, rotY, 0);
        obj.Transform.LocalScale = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Primitive = shape;
        renderer.Material = new Material(name, color);
        return obj;
    }
}
