/*
 * Builds the options window once, in code, and returns the OptionsPanel that runs it. Build lays
 * out the dimmed root, the card, its tabs and one page per tab, then lets DisplayPage, SoundPage
 * and ControlsPage fill the pages through the shared Row and Arrow helpers. The builders store the
 * labels, bars and objects they make in fields of the panel, while the clicks go the other way,
 * into the panel's methods. No setting is read or written here, so value labels start out empty.
 * The window is handed back hidden.
 */
using System.Numerics;
using Blastline.Engine;
using Blastline.Kit;

namespace Blastline;

/// <summary>
/// The options screen on a canvas of its own above the scene's UI: a card with three tabs
/// (display, sound, controls), a row a setting with its value between two arrows, and on the
/// controls page a button a key binding. Every button can be reached with the arrow keys or the
/// d-pad; Esc or B goes back.
/// </summary>
public static class OptionsScreen
{
    /// <summary>Above the menus' and the HUD's canvases, under the house ad's.</summary>
    public const int SortOrder = 40;

    /// <summary>
    /// Positions on the card are fixed numbers measured against this size, so a change here means
    /// checking the rows, the key columns and the bottom buttons again.
    /// </summary>
    public static readonly Vector2 CardSize = new(880, 640);

    const float RowLeft = 60f;
    /// <summary>
    /// The value column leaves room for an arrow on each side: the left one starts at 534 - 52 - 6
    /// = 476, the right one at 534 + 236 + 6 = 776 and ends at 828, inside the card's 880.
    /// </summary>
    const float ValueLeft = 534f;
    const float ValueWidth = 236f;
    const float ArrowSize = 52f;
    const float RowTop = 160f;
    const float RowStep = 74f;

    /// <summary>
    /// Creates a new canvas on each call, so call it once a scene and keep the returned panel. No
    /// page is picked here; that is left to the panel's ShowPage.
    /// </summary>
    public static OptionsPanel Build()
    {
        var canvas = UiKit.Canvas("OptionsCanvas", SortOrder).Object;
        var panel = canvas.AddComponent<OptionsPanel>();

        var root = UiRect.Create("OptionsPanel", canvas).Stretch().Object;
        root.AddComponent<UiImage>().Color = new ColorF(0, 0, 0, 0.62f); // also keeps clicks off what lies below
        var card = UiKit.Panel("OptionsCard", root, UiKit.CardColor, 22f).Object;
        card.GetComponent<UiRect>()!.Center(CardSize);
        var title = UiKit.Label("OptionsTitle", card, "OPTIONS", 40f, color: UiKit.TextColor, bold: true);
        title.Outline = true;
        title.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(CardSize.X - 40, 52));

        string[] tabNames = { "Display", "Sound", "Controls" };
        var tabs = new UiButton?[tabNames.Length];
        var pages = new SceneObject?[tabNames.Length];
        const float tabWidth = 220f, tabGap = 16f;
        // Centres the row of tabs: three of 220 with two gaps of 16 take 692, which leaves 188, so
        // the first starts at 94 and the last ends at 786, 94 short of the edge.
        float tabX = (CardSize.X - tabNames.Length * tabWidth - (tabNames.Length - 1) * tabGap) / 2f;
        for (int i = 0; i < tabNames.Length; i++)
        {
            // The click handler needs its own copy. A for loop has one variable for all its turns,
            // so handlers capturing i would all see 3 after the loop and ask for a page that does
            // not exist.
            int index = i;
            var tab = UiKit.Button(tabNames[i] + "Tab", card, tabNames[i].ToUpperInvariant(), UiKit.Muted, 22f);
            tab.Object.GetComponent<UiRect>()!.SetRect(tabX + i * (tabWidth + tabGap), 82, tabWidth, 48);
            tab.OnClick.AddListener(() => panel.ShowPage(index));
            tabs[i] = tab;
            // Pages stretch over the whole card, not just the area below the tabs, so positions
            // inside a page are card positions and RowTop has to clear the tabs and the rule.
            pages[i] = UiRect.Create(tabNames[i] + "Page", card).Stretch().Object;
        }
        var rule = UiRect.Create("TabRule", card).SetRect(40, 142, CardSize.X - 80, 2).Object.AddComponent<UiImage>();
        rule.Color = UiKit.PanelEdge;
        // The line is only decoration and must not take clicks.
        rule.RaycastTarget = false;
        panel.Tabs = tabs;
        panel.Pages = pages;

        // The page numbers follow the order of tabNames; reordering the names without these three
        // calls would put settings under the wrong tab.
        DisplayPage(pages[0]!, panel);
        SoundPage(pages[1]!, panel);
        ControlsPage(pages[2]!, panel);

        var back = UiKit.Button("OptionsBack", card, "BACK", UiKit.Accent, 24f);
        back.Object.GetComponent<UiRect>()!.SetRect((CardSize.X - 240) / 2f, 566, 240, 54);
        back.OnClick.AddListener(panel.Close);
        // Ties Escape and the pad's right face button to the same button, so keys and clicks both
        // end in panel.Close.
        KeyHint.Add(back, Key.Escape, PadButton.FaceRight);
        // The keys start on the tabs: Esc is there for going back, and a reset is never pressed by chance.
        back.FirstFocus = false;

        var reset = UiKit.Button("ResetKeys", card, "RESET KEYS", UiKit.Muted, 22f);
        reset.Object.GetComponent<UiRect>()!.SetRect(RowLeft, 566, 220, 54);
        reset.OnClick.AddListener(panel.ResetKeys);
        reset.FirstFocus = false;
        // The button hangs on the card and not on the Controls page, so hiding that page does not
        // hide it; the panel gets the object to switch it itself.
        panel.ResetButton = reset.Object;

        // Added to the root after the card, so that it lies over the card and its buttons.
        Capture(root, panel);
        panel.Root = root;
        // Hidden only once everything is built and the panel holds its references; the panel shows
        // the window through Root.
        root.SetActive(false);
        return panel;
    }

    static void DisplayPage(SceneObject page, OptionsPanel panel)
    {
        // Closer rows than the sound page's: six settings above the Back button.
        const float step = 66f;
        // A setting with two states gives both arrows the same toggle, so either one flips it; the
        // stepped settings pass -1 and 1 instead. With a step of 66 the sixth row starts at 160 +
        // 5 * 66 = 490 and ends at 544, above the Back button at 566. The default step of 74 would
        // take it to 584, over the button.
        panel.WindowValue = Row(page, "Window", "Window", "F11 switches it too", 0, OptionsPanel.ToggleFullscreen, OptionsPanel.ToggleFullscreen, step);
        panel.VSyncValue = Row(page, "VSync", "Vertical sync", "Frames wait for the screen: no tearing", 1, OptionsPanel.ToggleVSync, OptionsPanel.ToggleVSync, step);
        panel.FrameCapValue = Row(page, "FrameCap", "Frame cap", "Frames a second at most", 2,
            () => OptionsPanel.StepFrameCap(-1), () => OptionsPanel.StepFrameCap(1), step);
        panel.RenderScaleValue = Row(page, "RenderScale", "Resolution scale", "Draws the 3D world smaller; the HUD stays sharp", 3,
            () => OptionsPanel.StepRenderScale(-1), () => OptionsPanel.StepRenderScale(1), step);
        panel.ShadowsValue = Row(page, "Shadows", "Shadows", "The sun casts shadows; off draws faster", 4, OptionsPanel.ToggleShadows, OptionsPanel.ToggleShadows, step);
        panel.MuzzleLightValue = Row(page, "MuzzleLight", "Muzzle light", "Shots light what is near them; off draws faster", 5,
            OptionsPanel.ToggleMuzzleLight, OptionsPanel.ToggleMuzzleLight, step);
    }

    static void SoundPage(SceneObject page, OptionsPanel panel)
    {
        panel.MusicValue = Row(page, "Music", "Music volume", "The music under every screen", 0,
            () => OptionsPanel.StepMusic(-1), () => OptionsPanel.StepMusic(1));
        // The index must match the row the bar belongs to, here 0 for music and 1 for effects.
        panel.MusicBar = VolumeBar(page, "MusicBar", 0);
        panel.EffectsValue = Row(page, "Effects", "Effects volume", "Shots, blasts and everything else", 1,
            () => OptionsPanel.StepEffects(-1), () => OptionsPanel.StepEffects(1));
        panel.EffectsBar = VolumeBar(page, "EffectsBar", 1);
        // Placed as if it were a third row, 10 lower: 160 + 2 * 74 + 10 = 318. A new sound row
        // would have to push it down.
        UiKit.Label("SoundNote", page, "The speaker button on the main menu still mutes all sound; these two set the levels beneath it.",
            18f, UiTextAlign.Left, UiKit.SubtleText).Object.GetComponent<UiRect>()!.SetRect(RowLeft, RowTop + 2 * RowStep + 10, CardSize.X - 2 * RowLeft, 50);
    }

    static void ControlsPage(SceneObject page, OptionsPanel panel)
    {
        // Closer rows than the other pages': the nine keys need the room.
        const float step = 56f;
        panel.SensitivityValue = Row(page, "Sensitivity", "Mouse sensitivity", "The right stick's turn too", 0,
            () => OptionsPanel.StepSensitivity(-1), () => OptionsPanel.StepSensitivity(1), step);
        panel.InvertValue = Row(page, "Invert", "Invert look", "Mouse forward looks down", 1, OptionsPanel.ToggleInvert, OptionsPanel.ToggleInvert, step);
        panel.ShakeValue = Row(page, "Shake", "Camera shake", "Blasts and powers jolt the view", 2, OptionsPanel.ToggleShake, OptionsPanel.ToggleShake, step);

        // The keys start below the three setting rows, at 160 + 3 * 56 = 328; another setting row
        // must raise the 3.
        float top = RowTop + 3 * step;
        UiKit.Label("KeysHeading", page, "KEYS", 18f, UiTextAlign.Left, UiKit.Accent, bold: true)
            .Object.GetComponent<UiRect>()!.SetRect(RowLeft, top, 120, 26);
        // Empty until the panel writes to it; it shares the heading's line, right-aligned to the
        // same margin as the key columns.
        var status = UiKit.Label("OptionsStatus", page, "", 18f, UiTextAlign.Right, UiKit.SubtleText);
        status.Object.GetComponent<UiRect>()!.SetRect(200, top, CardSize.X - 200 - RowLeft, 26);
        panel.Status = status;

        // Two columns: moving and sprinting on the left, the rest on the right.
        var actions = KeyBindings.Actions;
        // Slot i belongs to KeyBindings.Actions[i], so the panel has to go through both in the
        // same order.
        var labels = new UiText?[actions.Length];
        const float columnWidth = 370f, gap = 20f, rowHeight = 36f, rowGap = 5f;
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            // The first five actions fill the left column, the others the right: action 4 is the
            // left column's last row, action 5 the right column's first. The split goes by
            // position, so the order of KeyBindings.Actions decides what stands where.
            int column = i < 5 ? 0 : 1, row = i < 5 ? i : i - 5;
            // Rows are 41 apart, so the fifth starts at 328 + 30 + 4 * 41 = 522 and ends at 558,
            // just above the bottom buttons at 566. A sixth row would run into them. The right
            // column spans 450 to 820, which keeps the 60 margin.
            float x = RowLeft + column * (columnWidth + gap), y = top + 30 + row * (rowHeight + rowGap);
            string name = action.ToString();
            UiKit.Label(name + "Caption", page, KeyBindings.Title(action), 21f, UiTextAlign.Left, UiKit.TextColor)
                .Object.GetComponent<UiRect>()!.SetRect(x, y, 170, rowHeight);
            var button = UiKit.Button("Bind" + name, page, "", new ColorF(1f, 1f, 1f, 0.12f), 20f);
            button.Object.GetComponent<UiRect>()!.SetRect(x + 170, y, columnWidth - 170, rowHeight);
            button.TargetImage!.CornerRadius = 10f;
            button.TargetImage.OutlineColor = new ColorF(1f, 1f, 1f, 0.3f);
            // Unlike the loop counter, action is declared inside the loop body, so each handler
            // keeps its own.
            button.OnClick.AddListener(() => panel.BeginRebind(action));
            // The button is made with an empty caption; its text component is looked up so the
            // panel can write the bound key into it.
            labels[i] = button.Object.GetComponentInChildren<UiText>();
        }
        panel.BindingLabels = labels;
    }

    /// <summary>A setting's row: its name and a line under it on the left, the value between two arrows on the right.</summary>
    static UiText Row(SceneObject page, string name, string caption, string note, int index, Action down, Action up, float step = RowStep)
    {
        // Only the start of the row depends on step; its parts have fixed heights and reach 54
        // down, so a step below that makes rows overlap.
        float y = RowTop + index * step;
        UiKit.Label(name + "Caption", page, caption, 24f, UiTextAlign.Left, UiKit.TextColor)
            .Object.GetComponent<UiRect>()!.SetRect(RowLeft, y, 420, 32);
        UiKit.Label(name + "Note", page, note, 16f, UiTextAlign.Left, UiKit.SubtleText)
            .Object.GetComponent<UiRect>()!.SetRect(RowLeft, y + 32, 440, 22);
        Arrow(page, name + "Down", "◀", ValueLeft - ArrowSize - 6, y, down);
        // Returned empty for the caller to store in the panel. The arrows only run their actions
        // and do not touch this label, so it changes only when the panel rewrites it.
        var value = UiKit.Label(name + "Value", page, "", 24f, bold: true);
        value.Object.GetComponent<UiRect>()!.SetRect(ValueLeft, y, ValueWidth, ArrowSize);
        Arrow(page, name + "Up", "▶", ValueLeft + ValueWidth + 6, y, up);
        return value;
    }

    static void Arrow(SceneObject page, string name, string glyph, float x, float y, Action onClick)
    {
        var b = UiKit.Button(name, page, glyph, UiKit.Muted, 24f);
        b.Object.GetComponent<UiRect>()!.SetRect(x, y, ArrowSize, ArrowSize);
        b.TargetImage!.CornerRadius = 12f;
        b.OnClick.AddListener(onClick);
    }

    /// <summary>
    /// Puts a thin bar under a row's value. It works with RowStep, so it fits only rows made with
    /// the default step.
    /// </summary>
    static UiImage VolumeBar(SceneObject page, string name, int index)
    {
        var bar = UiKit.Bar(name, page, UiKit.Accent);
        // The returned image is the inner part, so the rectangle is set on its parent, which
        // frames it. For row 0 the bar lies from 216 to 224, ending 10 above the next row at 234.
        bar.Object.Transform.Parent!.Object.GetComponent<UiRect>()!.SetRect(ValueLeft + 28, RowTop + index * RowStep + ArrowSize + 4, ValueWidth - 56, 8);
        return bar;
    }

    /// <summary>Over the whole screen while a binding waits for its key: nothing else can be pressed meanwhile.</summary>
    static void Capture(SceneObject root, OptionsPanel panel)
    {
        // Stretched over the root with an image of its own, so it catches clicks meant for the
        // card below.
        var shade = UiRect.Create("KeyCapture", root).Stretch().Object;
        shade.AddComponent<UiImage>().Color = new ColorF(0, 0, 0, 0.55f);
        var box = UiKit.Panel("KeyCaptureBox", shade, UiKit.CardColor, 18f).Object;
        box.GetComponent<UiRect>()!.Center(new Vector2(620, 180));
        box.GetComponent<UiImage>()!.OutlineColor = UiKit.Accent;
        box.GetComponent<UiImage>()!.OutlineWidth = 2f;
        var heading = UiKit.Label("KeyCaptureTitle", box, "", 30f, color: UiKit.Accent, bold: true);
        heading.Object.GetComponent<UiRect>()!.SetRect(20, 34, 580, 44);
        var note = UiKit.Label("KeyCaptureNote", box, "", 20f, color: UiKit.SubtleText);
        note.Object.GetComponent<UiRect>()!.SetRect(20, 96, 580, 50);
        panel.Capture = shade;
        panel.CaptureTitle = heading;
        panel.CaptureNote = note;
        // Switched off by itself, so opening the window does not bring it up too.
        shade.SetActive(false);
    }
}
