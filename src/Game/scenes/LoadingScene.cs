/*
 * Builds the loading screen for the level the player picked, reading the campaign from a static on
 * LevelManager and the level number from the settings store. Build turns these into one index that
 * selects both the level's data and its map picture, then lays out the labels and the bar. The
 * handler object carries the loading_handler, the navigation and the LoadingBar; the first and
 * last of these share the window made by TutorialWindow, which Column fills from the two tables of
 * controls.
 */
using System.Globalization;
using System.Numerics;
using Blastline.Engine;
using Blastline.Menus;

namespace Blastline;

/// <summary>
/// The loading screen between a level tap and its mission: the level's map and name, a bar
/// over the three-second wait, a tip, and on the first visit the tutorial window.
/// </summary>
public static class LoadingScene
{
    public static void Build()
    {
        MenuArt.ClearCamera();
        // Any number other than 1 counts as Zombie, and this one flag then picks the catalogue,
        // the stored key, the pictures, the colour and the texts, so that they cannot disagree.
        bool classic = LevelManager.LevelManagerSceneNumber == 1;
        var levels = classic ? LevelCatalog.Classic : LevelCatalog.Zombie;
        int chosen = SettingsStore.Get(classic ? StoredKeys.CurrentLevel : StoredKeys.SecondCurrentLevel, 1);
        // Brings a stored number into range before it is used as an index. With twenty levels, 0
        // becomes level 1 (index 0) and 25 becomes level 20 (index 19). An empty catalogue would
        // make Clamp throw, because its maximum would be below its minimum.
        int index = Math.Clamp(chosen, 1, levels.Count) - 1;
        var level = levels[index];
        // Shares the index with the catalogue, so the pictures must be in level order and at least
        // as many as the levels.
        var picture = (classic ? MenuPictures.Classic : MenuPictures.Zombie)[index];

        SceneCommon.Music();
        var canvas = UiKit.Canvas("Loading Canvas").Object;
        MenuArt.Backdrop(canvas, picture, 0.7f);

        var accent = classic ? UiKit.Accent : UiKit.Good;
        var mode = UiKit.Label("ModeName", canvas, classic ? "CLASSIC" : "ZOMBIE", 24f, color: accent, bold: true);
        mode.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(700, 30));
        mode.Object.AddComponent<BannerSafeArea>().BlockTop = 52;
        var title = UiKit.Label("LevelName", canvas, "LEVEL " + level.Number.ToString(CultureInfo.InvariantCulture), 56f, bold: true);
        title.Outline = true;
        title.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(700, 70));
        // Passes 52, the top of the mode label above, and not this label's own 84, so that both
        // components work from the same block top.
        title.Object.AddComponent<BannerSafeArea>().BlockTop = 52;

        var frame = UiKit.Panel("MapFrame", canvas, new ColorF(0, 0, 0, 0.6f), 14f);
        frame.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 172), new Vector2(576, 332));
        var map = UiRect.Create("Map", frame.Object).Stretch(8f).Object.AddComponent<UiImage>();
        map.Sprite = picture;
        map.CornerRadius = 8f;
        map.RaycastTarget = false;

        var caption = UiKit.Label("Objective", canvas,
            classic ? "Eliminate " + level.Enemies.ToString(CultureInfo.InvariantCulture) + " hostiles. The green dot is where you start."
                    : "Kill " + level.Enemies.ToString(CultureInfo.InvariantCulture) + " zombies or hold out until the clock runs out.",
            20f, color: UiKit.SubtleText);
        caption.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 518), new Vector2(900, 28));

        var bar = UiKit.Bar("LoadingBar", canvas, accent, 0f);
        // UiKit.Bar returns the moving fill, not the track around it. The track is its parent, and
        // that is what has to be placed.
        bar.Object.Transform.Parent!.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 578), new Vector2(520, 16));
        var loadingText = UiKit.Label("LoadingText", canvas, "LOADING MISSION", 18f, color: UiKit.SubtleText, bold: true);
        loadingText.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 602), new Vector2(520, 26));
        // Tips repeat after six levels: level 1 shows the first, level 7 the first again, and
        // level 20 the second (19 % 6 = 1). Level numbers must start at 1, as 0 would give index
        // -1.
        var tip = UiKit.Label("Tip", canvas, "Tip: " + Tips[(level.Number - 1) % Tips.Length], 17f, color: UiKit.SubtleText);
        tip.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(1000, 24));

        var handler = new SceneObject("LoadingHandler").AddComponent<loading_handler>();
        // The window's button needs the handler's SkipButton and the handler needs the window, so
        // the handler is made first and receives the window afterwards.
        var window = TutorialWindow(canvas, handler);
        handler.TutorialWindow = window;
        // A way back to the grid, over the tutorial too, for a level tapped by mistake.
        var navigation = handler.Object.AddComponent<Game_Handling>();
        var toGrid = UiKit.Button("LevelsButton", canvas, "◀ LEVELS", UiKit.PanelColor, 22f);
        toGrid.Object.GetComponent<UiRect>()!.SetRect(24, 24, 170, 54);
        toGrid.TargetImage!.OutlineColor = new ColorF(1, 1, 1, 0.22f);
        // As a mission's next level does: the mode text opens that campaign's grid on arrival.
        toGrid.OnClick.AddListener(() => LevelManagerFunctions.SceneChecker = classic ? ModeTexts.Classic : ModeTexts.Zombie);
        // Added after the listener that sets SceneChecker, because the mode text has to be in
        // place before the scene changes.
        toGrid.OnClick.AddListener(navigation.reload_scene);
        KeyHint.Add(toGrid, Key.Escape, PadButton.FaceRight);
        // Gets the same window as the handler, and the fill rather than the track. Both references
        // must be set here, as the window starts inactive.
        var filler = handler.Object.AddComponent<LoadingBar>();
        filler.Fill = bar;
        filler.TutorialWindow = window;
    }

    /// <summary>
    /// Shown after "Tip: ", which is why they start in lower case. Tips can be added or removed
    /// freely, since the index wraps at the array's length, but the array must not be empty.
    /// </summary>
    static readonly string[] Tips =
    {
        "out of health? The red med kit button refills it.",
        "the minimap, top right, shows the enemies around you as red dots.",
        "every kill earns 30 cash, even in a mission you lose.",
        "hold Shift to sprint out of trouble.",
        "cash buys new characters and skins in the shop.",
        "pausing the game stops the clock and the enemies with it.",
    };

    static readonly (string Action, string Keys)[] KeyboardRows =
    {
        ("Move", "W A S D or the arrow keys"),
        ("Sprint", "hold Shift"),
        ("Aim and look", "move the mouse"),
        ("Fire", "left mouse button"),
        ("Heal", "H"),
        ("Power", "Q"),
        ("Pause", "Esc"),
        ("Fullscreen", "F11"),
    };

    static readonly (string Action, string Keys)[] ScreenRows =
    {
        ("Move", "the stick, bottom left"),
        ("Aim and look", "drag on the right half"),
        ("Fire", "the fire button, bottom right"),
        ("Pause", "the button, top left"),
        ("Heal", "the red med kit button"),
    };

    /// <summary>The controls, keyboard and on-screen side by side, and the button that moves on.</summary>
    static SceneObject TutorialWindow(SceneObject canvas, loading_handler handler)
    {
        var window = UiRect.Create("TutorialWindow", canvas).Stretch().Object;
        window.AddComponent<UiImage>().Color = new ColorF(0, 0, 0, 0.62f);
        var card = UiKit.Panel("Card", window, UiKit.CardColor, 24f).Object;
        card.GetComponent<UiRect>()!.Center(new Vector2(980, 560));
        var heading = UiKit.Label("Title", card, "HOW TO PLAY", 44f, color: UiKit.Accent, bold: true);
        heading.Outline = true;
        heading.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(900, 56));
        var goal = UiKit.Label("Goal", card, "Each mission has a kill quota: reach it without dying to win. Every kill earns 30 cash.", 20f, color: UiKit.SubtleText);
        goal.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 82), new Vector2(900, 28));

        // The columns are 440 wide, so x = 40 and x = 500 leave 40 at each side of the 980 card
        // and 20 between them.
        Column(card, "KeyboardColumn", "KEYBOARD AND MOUSE", KeyboardRows, 40f);
        Column(card, "ScreenColumn", "ON SCREEN", ScreenRows, 500f);

        var note = UiKit.Label("Note", card, "Med kits refill your health in a fight: you start with three.", 18f, color: UiKit.SubtleText);
        note.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 412), new Vector2(900, 26));

        var skip = UiKit.Button("SkipButton", card, "GOT IT, LET'S GO", UiKit.Good, 26f);
        skip.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(360, 64));
        skip.OnClick.AddListener(handler.SkipButton);
        KeyHint.Add(skip, Key.Enter, PadButton.FaceDown);
        window.SetActive(false);
        return window;
    }

    static void Column(SceneObject card, string name, string title, (string Action, string Keys)[] rows, float x)
    {
        var column = UiKit.Panel(name, card, new ColorF(1, 1, 1, 0.05f), 14f).Object;
        column.GetComponent<UiRect>()!.SetRect(x, 126, 440, 272);
        UiKit.Label("Title", column, title, 20f, color: UiKit.Accent, bold: true).Object.GetComponent<UiRect>()!.SetRect(0, 12, 440, 28);
        for (int i = 0; i < rows.Length; i++)
        {
            // Long lists close up to fit the card.
            float y = 50 + i * (rows.Length > 5 ? 27f : 42f);
            UiKit.Label("Action" + i, column, rows[i].Action, 20f, UiTextAlign.Left, bold: true).Object.GetComponent<UiRect>()!.SetRect(24, y, 150, 34);
            UiKit.Label("Keys" + i, column, rows[i].Keys, 19f, UiTextAlign.Left, UiKit.SubtleText).Object.GetComponent<UiRect>()!.SetRect(176, y, 250, 34);
        }
    }
}
