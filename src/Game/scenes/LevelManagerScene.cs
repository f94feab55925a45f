/*
 * Builds the mode and level selection screen in one pass. Build makes the canvas, the two campaign
 * grids and the mode panel, then hands their objects to one LevelManagerFunctions, whose methods
 * the mode cards call. Grid gives a campaign its own LevelManager and fills the grid through Icon,
 * whose taps reach that manager with a level number counted from 1, and through ProgressCorner.
 * The grids, the hint strip and the cover start inactive, so the mode panel is what shows at
 * first. The order of creation matters, because later siblings lie over earlier ones in the same
 * corner.
 */
using System.Globalization;
using System.Numerics;
using Blastline.Engine;
using Blastline.Menus;
using Blastline.Promo;

namespace Blastline;

/// <summary>
/// Mode and level selection: the mode panel (Classic, Zombie, Free), the two campaigns'
/// level grids with their lock covers, pulses and progress corners, the back controls and
/// the cover that hides a grid while it comes up.
/// </summary>
public static class LevelManagerScene
{
    /// <summary>
    /// Wraps the icons (k % Columns is the column, k / Columns the row) and, together with
    /// IconSize, decides the side margin. A wider grid leaves less room for the tile that Grid puts
    /// in the right-hand margin.
    /// </summary>
    public const int Columns = 5;
    public static readonly Vector2 IconSize = new(184, 120);

    public static void Build()
    {
        MenuArt.ClearCamera();
        SceneCommon.AdsManager();
        SceneCommon.Banner();
        SceneCommon.Music();

        var classicPictures = MenuPictures.Classic;
        var zombiePictures = MenuPictures.Zombie;

        var canvas = UiKit.Canvas("LevelManager Canvas").Object;
        MenuArt.Backdrop(canvas, classicPictures[0]);

        // Created first because the grids, cards and back control bind its methods as click
        // handlers. Its object fields are filled only at the end of Build, once those objects
        // exist, so no handler may run before Build returns.
        var functions = new SceneObject("LevelManagerFunctions").AddComponent<LevelManagerFunctions>();

        // Under the grids: the level-choice panel's hint strip.
        var choose = UiRect.Create("ChooseLevel", canvas).Stretch().Object;
        var hint = UiKit.Label("Hint", choose, "Clear a level to open the next one. The level marked NEXT is your next mission.", 18f, color: UiKit.SubtleText);
        hint.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(1000, 26));
        choose.SetActive(false);

        var first = Grid(canvas, "ClassicLevels", "CLASSIC MISSIONS", "Reach each mission's kill quota to win it.", classicPictures, classic: true, functions);
        var second = Grid(canvas, "ZombieLevels", "ZOMBIE MISSIONS", "Reach the quota or hold out until the clock runs out.", zombiePictures, classic: false, functions);

        // The grid's way back starts on, under the mode panel's own back button in the same
        // corner: a grid opened on a return from a mission keeps its way back.
        var backHide = MenuArt.BackButton("BackHide", canvas, functions.Back1).Object;

        var mode = UiRect.Create("GameMode", canvas).Stretch().Object;
        // The heading, the cards and HOME hang under this section, while Back hangs directly on
        // GameMode. Switching ButtonSection off therefore leaves Back on screen, and switching
        // GameMode off takes both away.
        var buttons = UiRect.Create("ButtonSection", mode).Stretch().Object;
        MenuArt.Heading(buttons, "CHOOSE YOUR MODE", "Two campaigns of twenty missions, or a free fight on a random map.");
        // Grid has already added this component, so the lookup succeeds even though the grid is
        // inactive. The mode panel's Back borrows the classic campaign's manager instead of having
        // one of its own.
        var classicManager = first.GetComponent<LevelManager>()!;
        // Card centres sit 390 apart around x = 640, the middle of the 1280-wide layout: 250, 640
        // and 1030. At 350 wide they leave gaps of 40 and side margins of 75.
        ModeCard(buttons, "ClassicMode", "CLASSIC", "Twenty missions against armed soldiers. Clear a mission's kill quota to open the next.",
            "20 MISSIONS", classicPictures[0], UiKit.Accent, new Vector2(640 - 390, 392), functions.FirstMode, StoredKeys.LevelPrefix);
        ModeCard(buttons, "ZombieMode", "ZOMBIE", "Twenty nights against the horde. Hit the quota or survive until the clock runs out.",
            "20 MISSIONS", zombiePictures[0], UiKit.Good, new Vector2(640, 392), functions.SecondMode, StoredKeys.SecondLevelPrefix);
        // Free play borrows the tenth classic map as its picture, so the classic set must hold at
        // least ten. The null key keeps the progress label off this card.
        ModeCard(buttons, "FreeMode", "FREE PLAY", "A random map and enemies without end. Fight for as long as you last.",
            "ENDLESS", classicPictures[9], UiKit.Danger, new Vector2(640 + 390, 392), functions.ThirdMode, null);
        var back = MenuArt.BackButton("Back", mode, classicManager.Back).Object;
        // Straight home from the mode panel; it goes with the mode buttons when a grid opens.
        var navigation = new SceneObject("Game_Handling").AddComponent<Game_Handling>();
        var home = UiKit.Button("HomeButton", buttons, "HOME", UiKit.PanelColor, 22f);
        home.Object.GetComponent<UiRect>()!.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(150, 54));
        home.TargetImage!.OutlineColor = new ColorF(1, 1, 1, 0.22f);
        home.OnClick.AddListener(navigation.back_Button);

        // Added to the canvas after the grids and the mode panel, so that it lies over them when
        // it is switched on.
        var cover = MenuArt.Cover("BGLevelLoad", canvas, "LOADING LEVELS");
        cover.SetActive(false);

        functions.FirstL = first;
        functions.SecondL = second;
        functions.ButtonSection = buttons;
        functions.ChooseLevel = choose;
        functions.GameMode = mode;
        functions.BackHide = backHide;
        functions.Back = back;
        functions.BGLevelLoad = cover;
    }

    /// <summary>
    /// The whole card is one button with an empty caption. The frame, picture and footer laid over
    /// it have RaycastTarget off so that a tap on them still counts for the button; another image
    /// added here needs the same.
    /// </summary>
    static void ModeCard(SceneObject parent, string name, string title, string text, string footer, Sprite picture, ColorF color, Vector2 centre, Action onClick, string? progressKey)
    {
        var size = new Vector2(350, 430);
        var button = UiKit.Button(name, parent, "", UiKit.PanelColor);
        MenuArt.CentredAt(button.Object.GetComponent<UiRect>()!, centre, size);
        button.TargetImage!.CornerRadius = 22f;
        button.TargetImage.OutlineWidth = 2f;
        button.TargetImage.OutlineColor = color with { A = 0.55f };
        button.OnClick.AddListener(onClick);
        var card = button.Object;

        var frame = UiKit.Panel("PictureFrame", card, new ColorF(0, 0, 0, 0.55f), 12f);
        frame.RaycastTarget = false;
        frame.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(314, 178));
        var image = UiRect.Create("Picture", frame.Object).Stretch(4f).Object.AddComponent<UiImage>();
        image.Sprite = picture;
        image.RaycastTarget = false;

        var heading = UiKit.Label("Title", card, title, 40f, color: color, bold: true);
        heading.Outline = true;
        heading.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 206), new Vector2(320, 50));
        var body = UiKit.Label("About", card, text, 19f, UiTextAlign.Top, UiKit.SubtleText);
        body.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 262), new Vector2(300, 90));

        // A campaign's card gets a label that starts empty, and CampaignProgress receives it
        // together with the key prefix. The prefix must belong to the same campaign as the card's
        // click handler, or the card would count the other one's levels.
        if (progressKey != null)
        {
            var count = UiKit.Label("Progress", card, "", 17f, color: color, bold: true);
            count.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -74), new Vector2(300, 24));
            var progress = card.AddComponent<CampaignProgress>();
            progress.Label = count;
            progress.KeyPrefix = progressKey;
        }
        var tag = UiKit.Panel("Footer", card, color, 12f);
        tag.RaycastTarget = false;
        tag.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(250, 46));
        var caption = UiKit.Label("Text", tag.Object, "PLAY  ·  " + footer, 20f, bold: true);
        caption.Object.GetComponent<UiRect>()!.Stretch();
    }

    /// <summary>A campaign's grid, inactive: heading, twenty icons, and its progress corner.</summary>
    static SceneObject Grid(SceneObject canvas, string name, string title, string subtitle, Sprite[] pictures, bool classic, LevelManagerFunctions functions)
    {
        var grid = UiRect.Create(name, canvas).Stretch().Object;
        var manager = grid.AddComponent<LevelManager>();
        manager.SceneToNavigate = SceneNames.Loading;
        MenuArt.Heading(grid, title, subtitle, 26f, roomBelow: false);

        // The picture array decides how many icons there are; the "twenty" in the captions is
        // plain text and does not follow it.
        int count = pictures.Length;
        var icons = new SceneObject[count];
        const float gapX = 36f, gapY = 14f, top = 140f;
        // Centres the block of icons: five icons of 184 and four gaps of 36 make 1064, so (1280 -
        // 1064) / 2 leaves 108 on each side.
        float left = (1280f - (Columns * IconSize.X + (Columns - 1) * gapX)) / 2f;
        for (int k = 0; k < count; k++)
        {
            int column = k % Columns, row = k / Columns;
            // Icons are placed by their centre, hence the added half sizes. Level 7 has k = 6, so
            // column 1 and row 1, and lands at x = 108 + 220 + 92 = 420 and y = 140 + 134 + 60 =
            // 334.
            var centre = new Vector2(left + column * (IconSize.X + gapX) + IconSize.X / 2f, top + row * (IconSize.Y + gapY) + IconSize.Y / 2f);
            icons[k] = Icon(grid, k + 1, pictures[k], centre, manager, classic ? UiKit.Accent : UiKit.Good);
        }
        manager.MadIcons = icons;

        // Our other games' tile in the right-hand margin, level with the last row (under the progress card).
        float margin = left;
        // Top edge of the last row, with the row count rounded up so that a part-filled row still
        // counts. Twenty icons give 24 / 5 = 4 rows, so 140 + 3 * 134 = 542; a twenty-first would
        // start a fifth row at 676.
        float lastRow = top + ((count + Columns - 1) / Columns - 1) * (IconSize.Y + gapY);
        // Half of what the tile leaves free in the margin, negative to go in from the right edge.
        // A tile 88 wide in the margin of 108 would sit 10 from the edge.
        VariantPlacements.GridIcon(grid, new Vector2(-(margin - VariantPlacements.TileWidth) / 2f, lastRow));

        ProgressCorner(grid, classic, manager, functions);
        grid.SetActive(false);
        return grid;
    }

    /// <summary>Child 0 the map, child 1 the lock cover, child 2 the number; a pulse waits disabled.</summary>
    static SceneObject Icon(SceneObject grid, int level, Sprite picture, Vector2 centre, LevelManager manager, ColorF color)
    {
        string n = level.ToString(CultureInfo.InvariantCulture);
        var rect = MenuArt.CentredAt(UiRect.Create("Level" + n, grid), centre, IconSize);
        var face = rect.Object.AddComponent<UiImage>();
        face.Color = UiKit.PanelColor;
        face.CornerRadius = 12f;
        face.OutlineWidth = 2f;
        face.OutlineColor = color with { A = 0.5f };
        var button = rect.Object.AddComponent<UiButton>();
        button.TargetImage = face;
        var icon = rect.Object;

        // The map stops 31 above the icon's bottom edge, which leaves a strip for the level
        // number. The map, lock and number must be created in this order, since their child
        // positions are part of the icon's layout.
        var map = UiRect.Create("Map", icon).Stretch(5, 5, 5, 31).Object.AddComponent<UiImage>();
        map.Sprite = picture;
        map.CornerRadius = 8f;
        map.RaycastTarget = false;

        // Nothing here switches the cover off, so a freshly built icon looks locked until other
        // code opens it.
        var lockCover = UiRect.Create("Lock", icon).Stretch(2f).Object;
        var shade = lockCover.AddComponent<UiImage>();
        shade.Color = new ColorF(0.03f, 0.04f, 0.06f, 0.82f);
        shade.CornerRadius = 11f;
        shade.RaycastTarget = false;
        var padlock = UiRect.Create("Padlock", lockCover).Center(new Vector2(44, 44), new Vector2(0, -14)).Object.AddComponent<UiImage>();
        padlock.Sprite = Sprite.Of(MenuPictures.Padlock);
        padlock.Color = UiKit.SubtleText;
        padlock.RaycastTarget = false;

        var number = UiKit.Label("Number", icon, "LEVEL " + n, 19f, bold: true);
        // Starts 120 - 31 = 89 from the top, just where the map ends, and stops 3 short of the
        // bottom, so the text gets a strip 28 high. Changing the map's bottom inset means changing
        // this 31 too.
        number.Object.GetComponent<UiRect>()!.Stretch(0, IconSize.Y - 31, 0, 3);

        var pulse = icon.AddComponent<Animator>();
        pulse.DefaultState = "Pulse";
        pulse.Enabled = false;
        // Comes after the map, the cover and the number so that it does not shift their child
        // positions. It starts hidden, as the pulse starts disabled, and NextLevelBadge is given
        // both.
        var badge = UiKit.Panel("NextBadge", icon, color, 9f);
        badge.RaycastTarget = false;
        badge.Object.GetComponent<UiRect>()!.Place(new Vector2(1, 0), new Vector2(6, -8), new Vector2(64, 26));
        UiKit.Label("Text", badge.Object, "NEXT", 15f, bold: true).Object.GetComponent<UiRect>()!.Stretch();
        badge.Object.SetActive(false);
        var marker = icon.AddComponent<NextLevelBadge>();
        marker.Pulse = pulse;
        marker.Badge = badge.Object;
        // The handler captures this call's own level parameter, not a loop variable, so each icon
        // keeps its own number, counted from 1.
        button.OnClick.AddListener(() => manager.MadClick(level));
        return icon;
    }

    /// <summary>A corner button that opens the progress card: start the campaign over, or skip a level.</summary>
    static void ProgressCorner(SceneObject grid, bool classic, LevelManager manager, LevelManagerFunctions functions)
    {
        var open = UiKit.Button("ProgressButton", grid, "PROGRESS", UiKit.PanelColor, 20f);
        open.Object.GetComponent<UiRect>()!.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(170, 54));
        open.TargetImage!.OutlineColor = new ColorF(1, 1, 1, 0.22f);

        // Hangs under the grid, so it goes away with it, and is created after the icons so that it
        // lies over them. Its dimming image keeps its default raycast setting, unlike the
        // decorative images.
        var panel = UiRect.Create("ProgressPanel", grid).Stretch().Object;
        panel.AddComponent<UiImage>().Color = new ColorF(0, 0, 0, 0.6f);
        var card = UiKit.Panel("Card", panel, UiKit.CardColor, 22f);
        card.Object.GetComponent<UiRect>()!.Center(new Vector2(560, 400));
        var heading = UiKit.Label("Title", card.Object, classic ? "CLASSIC PROGRESS" : "ZOMBIE PROGRESS", 36f, color: classic ? UiKit.Accent : UiKit.Good, bold: true);
        heading.Outline = true;
        heading.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(500, 50));
        var about = UiKit.Label("About", card.Object,
            "Start the campaign over from level 1, or mark your last mission cleared to open the one after it.", 19f, UiTextAlign.Top, UiKit.SubtleText);
        about.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 88), new Vector2(470, 60));

        var reset = UiKit.Button(classic ? "ResetClassic" : "ResetZombie", card.Object, "START OVER", UiKit.Danger, 22f);
        reset.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 168), new Vector2(320, 56));
        // The two campaigns have separate reset and skip methods, and the same flag picks both. A
        // mismatch here would act on the other campaign's progress.
        reset.OnClick.AddListener(classic ? manager.Reset : manager.SecondReset);
        var skip = UiKit.Button(classic ? "SkipClassic" : "SkipZombie", card.Object, "SKIP A LEVEL", UiKit.Muted, 22f);
        skip.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 238), new Vector2(320, 56));
        skip.OnClick.AddListener(classic ? functions.NextLevelOpen : functions.SecondNextLevelOpen);
        var close = UiKit.Button("ProgressClose", card.Object, "CLOSE", UiKit.Accent, 22f);
        close.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 314), new Vector2(200, 56));
        close.OnClick.AddListener(() => panel.SetActive(false));
        KeyHint.Add(close, Key.Escape, PadButton.FaceRight);
        open.OnClick.AddListener(() => panel.SetActive(true));
        panel.SetActive(false);
    }
}
