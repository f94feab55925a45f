/*
 * Builds the canvas of a play scene in code and connects it to the mission controller, which
 * receives the labels, images and panels it will later update or show. Build makes the blood
 * overlay first, then the HUD layer, then the panels, because later children are drawn over
 * earlier ones. Each panel comes from Card as a hidden full-screen shade with a card inside, and
 * CardBody fetches that card to be filled. References that other builders need are returned in
 * Parts, which MissionExtras.Build takes to add the buy panel and the powers.
 */
using System.Numerics;
using Blastline.Engine;
using Blastline.Kit;
using Blastline.Mission;

namespace Blastline;

/// <summary>
/// The play scenes' HUD and panels, wired to the mission controller: clock, cash, target,
/// med kits, pause, touch settings, briefing, won and lost panels, the blood overlay.
/// </summary>
public static class MissionHud
{
    /// <summary>
    /// What other builders need and can't get from the controller. MedkitButton is the red face's
    /// button, and Controls holds the rectangles that marks over the fight must keep clear of.
    /// </summary>
    public sealed record Parts(
        SceneObject Canvas,
        SceneObject Hud,
        SceneObject BloodImage,
        UiSlider TouchSlider,
        UiSlider VolumeSlider,
        UiButton MedkitButton,
        SceneObject PowerAnchor,
        UiSlider LookSlider,
        UiToggle InvertToggle,
        UiRect[] Controls,
        OptionsPanel Options);

    /// <summary>Top edge of the HUD's top row (pause, cash, clock), in reference pixels.</summary>
    public const float TopRow = 18f;

    /// <summary>Where the HUD's top centre is free: under the clock, with a little room.</summary>
    public const float UnderTopRow = TopRow + 62f + 12f;

    /// <summary>
    /// Fills the controller's fields as it goes, so call it before anything that reads them, such
    /// as MissionExtras.Build. The order of creation is also the drawing order on the canvas.
    /// </summary>
    public static Parts Build(GameAllFunctions controller, string modeTitle)
    {
        var canvas = UiKit.Canvas("HUD Canvas", 10).Object;

        // The blood overlay sits under everything else of the HUD.
        var blood = UiRect.Create("BloodImage", canvas).Stretch().Object;
        var bloodImage = blood.AddComponent<UiImage>();
        // Only its edge is drawn: the clear middle would cost a whole screen of blending for nothing.
        bloodImage.Sprite = Sprite.Of(UiArt.Vignette(256, 144, new Color32(170, 0, 0, 255)));
        bloodImage.Sprite.ClearMiddle = UiArt.VignetteClearMiddle;
        bloodImage.RaycastTarget = false;
        blood.SetActive(false);

        // The panels are siblings of this layer and not its children, so hiding the HUD leaves an
        // open panel visible.
        var hud = UiRect.Create("Hud", canvas).Stretch().Object;

        // Top left: pause, cash, med kits.
        var pause = UiKit.Button("PauseButton", hud, "", UiKit.PanelColor);
        // The rectangle is left, top, width, height. Pause ends at 82 and the cash panel starts at
        // 94, a gap of 12.
        pause.Object.GetComponent<UiRect>()!.SetRect(20, TopRow, 62, 62);
        UiArt.PauseGlyph(pause.Object);
        pause.OnClick.AddListener(controller.Pause_Panel);
        KeyHint.Add(pause, PlayerAction.Pause, PadButton.Start, missionOnly: true);

        var cash = UiKit.Panel("CashPanel", hud, radius: 14f);
        cash.Object.GetComponent<UiRect>()!.SetRect(94, TopRow, 170, 62);
        UiKit.Label("CashIcon", cash.Object, "$", 30f, color: UiKit.Accent, bold: true).Object.GetComponent<UiRect>()!.SetRect(10, 0, 34, 62);
        controller.Score = UiKit.Label("Score", cash.Object, "0", 28f, UiTextAlign.Left, bold: true);
        controller.Score.Object.GetComponent<UiRect>()!.SetRect(46, 0, 120, 62);

        // Top centre: the clock and the target counter.
        var clock = UiKit.Panel("ClockPanel", hud, radius: 14f);
        clock.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, TopRow), new Vector2(300, 62));
        clock.Object.AddComponent<BannerSafeArea>();
        controller.Timer = UiKit.Label("Timer", clock.Object, "00:00", 30f, bold: true);
        // The clock panel is split at 150: time on the left, target on the right. The time is
        // raised by 6 to make room for the mode's caption, which starts at 44.
        controller.Timer.Object.GetComponent<UiRect>()!.SetRect(0, -6, 150, 62);
        UiKit.Label("TargetCaption", clock.Object, "TARGET", 15f, color: UiKit.SubtleText).Object.GetComponent<UiRect>()!.SetRect(150, 6, 140, 20);
        controller.TargetText = UiKit.Label("TargetText", clock.Object, "0X", 26f, color: UiKit.Accent, bold: true);
        controller.TargetText.Object.GetComponent<UiRect>()!.SetRect(150, 24, 140, 34);
        UiKit.Label("ModeCaption", clock.Object, modeTitle, 13f, color: UiKit.SubtleText)
            .Object.GetComponent<UiRect>()!.SetRect(0, 44, 150, 16);

        // The player's health under the cash.
        var healthBar = UiKit.Bar("PlayerHealth", hud, UiKit.Good);
        // Bar returns the fill, so its parent, the frame, is what gets placed. It spans 22 to 264,
        // ending level with the cash panel (94 + 170), and its top at 88 is 8 below the top row.
        healthBar.Object.Transform.Parent!.Object.GetComponent<UiRect>()!.SetRect(22, 88, 242, 16);
        hud.AddComponent<PlayerHealthBar>().Fill = healthBar;

        // The crosshair in the middle of the screen, where the camera aims.
        var cross = UiRect.Create("Crosshair", hud).Center(new Vector2(34, 34)).Object.AddComponent<UiImage>();
        cross.Sprite = KitSprites.Crosshair(64);
        cross.Color = new ColorF(1, 1, 1, 0.85f);
        // Lets clicks and touches through, as the crosshair lies in the middle of the play area.
        cross.RaycastTarget = false;
        var hitMarks = UiRect.Create("HitMarker", hud).Center(new Vector2(64, 64)).Object;
        var marker = hitMarks.AddComponent<HitMarker>();
        marker.HitImage = Mark(hitMarks, "HitTicks", KitSprites.HitTicks(), new Vector2(50, 50));
        marker.KillImage = Mark(hitMarks, "KillCross", KitSprites.KillCross(), new Vector2(64, 64));
        // Where the player was hit from, at the screen's edges, under the HUD's panels.
        var directions = UiRect.Create("HitDirections", hud).Stretch().Object;
        directions.AddComponent<DamageDirection>();
        // Index 0 counts within the HUD layer, so the marks go under its panels yet stay above the
        // blood overlay, which is a sibling of that whole layer.
        directions.Transform.SetSiblingIndex(0);

        // Right side, above the fire button: the med-kit button (two faces) and its counter.
        var medkit = UiRect.Create("MedkitButton", hud).Place(new Vector2(1, 1), new Vector2(-200, -250), new Vector2(84, 84)).Object;
        var grey = MedkitFace(medkit, "MedkitGrey", UiKit.Muted);
        var red = MedkitFace(medkit, "MedkitRed", UiKit.Danger);
        var redButton = red.GetComponent<UiButton>()!;
        // Both faces get the same key and pad button, so the shortcut stays the same whichever
        // face is showing.
        KeyHint.Add(grey.GetComponent<UiButton>()!, PlayerAction.MedKit, PadButton.FaceUp, missionOnly: true);
        KeyHint.Add(redButton, PlayerAction.MedKit, PadButton.FaceUp, missionOnly: true);
        controller.MedkitGrey = grey;
        controller.MedkitRed = red;
        controller.Medkits = UiKit.Label("Medkits", medkit, "0X", 20f, bold: true);
        controller.Medkits.Outline = true;
        // Anchored to the holder's bottom edge and moved 22 down, so the counter hangs outside the
        // button's rectangle.
        controller.Medkits.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1), new Vector2(0, 22), new Vector2(90, 26));

        // Where the power buttons go (their own builder adds them).
        var powerAnchor = UiRect.Create("PowerAnchor", hud).Place(new Vector2(1, 1), new Vector2(-300, -150), new Vector2(84, 84)).Object;

        // Panels; the options screen on its own canvas above them.
        var options = OptionsScreen.Build();
        // The options screen has to exist by now, because the pause panel's button is bound to its
        // Open method.
        controller.PauseMenu = PausePanel(canvas, controller, options);
        var (touchPanel, touchSlider, volumeSlider, lookSlider, invert) = TouchSettingsPanel(canvas, controller);
        controller.TouchSetting = touchPanel;
        controller.InstructionPanel = InstructionPanel(canvas, controller);
        controller.MissionComplete = ResultPanel(canvas, controller, won: true);
        controller.MissionFailed = ResultPanel(canvas, controller, won: false);
        // Gets nothing but the controller, so it has to come after both result panels and their
        // value labels have been stored there.
        ResultReveals.Wire(controller);
        // The buy panel is not built here. MissionExtras.Build fills this field afterwards.
        controller.BuyMedkit = null;

        // What HUD marks drawn over the fight (the off-screen arrows) keep off.
        var kept = new[] { pause.Object, cash.Object, clock.Object, healthBar.Object.Transform.Parent!.Object, medkit, controller.Medkits.Object, powerAnchor };
        return new Parts(canvas, hud, blood, touchSlider, volumeSlider, redButton, powerAnchor, lookSlider, invert,
            kept.Select(o => o.GetComponent<UiRect>()!).ToArray(), options);
    }

    /// <summary>
    /// Centred on the parent, so the hit ticks (50) and the kill cross (64) share one middle in
    /// spite of their sizes. Neither takes clicks.
    /// </summary>
    static UiImage Mark(SceneObject parent, string name, Sprite sprite, Vector2 size)
    {
        var image = UiRect.Create(name, parent).Center(size).Object.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Red and grey differ in name and colour alone, so swapping one for the other doesn't move the
    /// button.
    /// </summary>
    static SceneObject MedkitFace(SceneObject parent, string name, ColorF color)
    {
        var face = UiKit.Button(name, parent, "", color);
        var rect = face.Object.GetComponent<UiRect>()!.Stretch();
        face.TargetImage!.CornerRadius = 42f;
        UiArt.Cross(face.Object, ColorF.White);
        _ = rect;
        return face.Object;
    }

    /// <summary>
    /// Returns the shade, which is what the controller shows and hides. Callers reach the card
    /// itself through CardBody.
    /// </summary>
    static SceneObject Card(SceneObject canvas, string name, string title, ColorF titleColor, Vector2 size)
    {
        var shade = UiRect.Create(name, canvas).Stretch().Object;
        var dim = shade.AddComponent<UiImage>();
        dim.Color = new ColorF(0, 0, 0, 0.55f); // also keeps clicks off the game below
        // Must stay the first child of the shade, as CardBody finds it by position.
        var card = UiKit.Panel("Card", shade, UiKit.CardColor, 22f);
        card.Object.GetComponent<UiRect>()!.Center(size);
        var heading = UiKit.Label("Title", card.Object, title, 44f, color: titleColor, bold: true);
        heading.Outline = true;
        heading.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(size.X - 40, 60));
        // Hidden from the start. Callers go on filling the card while it is inactive.
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Works on panels made by Card in this class, where child 0 is the card. Anything inserted
    /// before it would receive the buttons instead.
    /// </summary>
    static SceneObject CardBody(SceneObject panel) => panel.Transform.GetChild(0).Object;

    /// <summary>
    /// The position is the middle of the button's top edge, measured from the card's top centre, so
    /// X 0 centres it whatever the width.
    /// </summary>
    static UiButton CardButton(SceneObject card, string name, string caption, ColorF color, Vector2 at, Action onClick, float width = 200f)
    {
        var b = UiKit.Button(name, card, caption, color, 24f);
        b.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), at, new Vector2(width, 58));
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Rows are 70 apart and 58 high, which leaves gaps of 12. The last one ends at 448 of the
    /// card's 490, so a further row needs a taller card.
    /// </summary>
    static SceneObject PausePanel(SceneObject canvas, GameAllFunctions c, OptionsPanel options)
    {
        var panel = Card(canvas, "PauseMenu", "PAUSED", UiKit.TextColor, new Vector2(460, 490));
        var card = CardBody(panel);
        var resume = CardButton(card, "Resume", "RESUME", UiKit.Good, new Vector2(0, 110), c.Resume, 300);
        // Start also opens this panel from the HUD's pause button, so the second pad button lets
        // the same press close it again.
        KeyHint.Add(resume, Key.Escape, PadButton.FaceRight).AltPad = PadButton.Start;
        // The key the player pauses with resumes too, whichever it is.
        KeyHint.Add(resume, PlayerAction.Pause, chip: false);
        CardButton(card, "Restart", "RESTART", UiKit.Accent, new Vector2(0, 180), c.Restart, 300);
        CardButton(card, "TouchSettingsButton", "SETTINGS", UiKit.Muted, new Vector2(0, 250), c.TouchSettingPanel, 300);
        // Over the pause panel, which stays up (and the game paused) beneath it.
        CardButton(card, "OptionsButton", "OPTIONS", UiKit.Muted, new Vector2(0, 320), options.Open, 300);
        CardButton(card, "Home", "HOME", UiKit.Muted, new Vector2(0, 390), c.Home, 300);
        return panel;
    }

    /// <summary>
    /// Smoothing and volume get no listener here: their sliders are returned for the caller to
    /// connect. Look speed and inversion are written straight to PlayerController's static
    /// settings.
    /// </summary>
    static (SceneObject Panel, UiSlider Touch, UiSlider Volume, UiSlider Look, UiToggle Invert) TouchSettingsPanel(SceneObject canvas, GameAllFunctions c)
    {
        var panel = Card(canvas, "TouchSetting", "SETTINGS", UiKit.TextColor, new Vector2(520, 520));
        var card = CardBody(panel);
        UiKit.Label("TouchLabel", card, "Look smoothing", 22f, UiTextAlign.Left, UiKit.SubtleText).Object.GetComponent<UiRect>()!.SetRect(50, 96, 420, 30);
        var touch = UiKit.Slider("TouchSlider", card, 0f, 0.95f, 0.35f);
        touch.Object.GetComponent<UiRect>()!.SetRect(50, 132, 420, 20);
        UiKit.Label("VolumeLabel", card, "Music volume", 22f, UiTextAlign.Left, UiKit.SubtleText).Object.GetComponent<UiRect>()!.SetRect(50, 170, 420, 30);
        var volume = UiKit.Slider("VolumeSlider", card, 0f, 1f, 0.6f);
        volume.Object.GetComponent<UiRect>()!.SetRect(50, 206, 420, 20);

        // The mouse's own two: kept in the window file, not in the game's store.
        var lookLabel = UiKit.Label("LookLabel", card, "", 22f, UiTextAlign.Left, UiKit.SubtleText);
        lookLabel.Object.GetComponent<UiRect>()!.SetRect(50, 244, 420, 30);
        // Starts from the current static value, so the panel opens on the speed already in use.
        var look = UiKit.Slider("LookSlider", card, GameOptions.MinSensitivity, GameOptions.MaxSensitivity, PlayerController.LookScale);
        look.Object.GetComponent<UiRect>()!.SetRect(50, 280, 420, 20);
        // The label was created empty and the listener is not attached yet, so the first caption
        // is set by hand. A value of 1.5 reads "Mouse sensitivity 1.5x", with a point in every
        // language.
        lookLabel.Text = LookCaption(look.Value);
        look.OnValueChanged.AddListener(v =>
        {
            // Takes effect as the slider moves. There is no apply step, so closing the panel
            // doesn't undo anything.
            PlayerController.LookScale = v;
            lookLabel.Text = LookCaption(v);
        });
        UiKit.Label("InvertLabel", card, "Invert look (up and down)", 22f, UiTextAlign.Left, UiKit.SubtleText).Object.GetComponent<UiRect>()!.SetRect(50, 322, 360, 44);
        // The starting state is set inside Toggle, before the listener below is added, so building
        // the panel doesn't write the setting back.
        var invert = Toggle("InvertToggle", card, PlayerController.LookInverted);
        invert.Object.GetComponent<UiRect>()!.SetRect(426, 322, 44, 44);
        invert.OnValueChanged.AddListener(v => PlayerController.LookInverted = v);

        // Given the same three controls that were wired above, so the slider, the switch and the
        // caption are handled as one set.
        var sync = panel.AddComponent<LookControls>();
        (sync.Slider, sync.Invert, sync.Caption) = (look, invert, lookLabel);

        var close = CardButton(card, "TouchSettingsClose", "CLOSE", UiKit.Accent, new Vector2(0, 420), c.TouchSettinPanelCancel, 240);
        KeyHint.Add(close, Key.Escape, PadButton.FaceRight);
        return (panel, touch, volume, look, invert);
    }

    /// <summary>The sensitivity slider's caption, with the value as a multiple of the default.</summary>
    public static string LookCaption(float value)
        => "Mouse sensitivity " + value.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "x";

    /// <summary>A square switch: a dark box with an accent check that shows while it is on.</summary>
    static UiToggle Toggle(string name, SceneObject parent, bool on)
    {
        var rect = UiRect.Create(name, parent);
        var box = rect.Object.AddComponent<UiImage>();
        box.Color = new ColorF(1, 1, 1, 0.16f);
        box.CornerRadius = 8f;
        box.OutlineWidth = 2f;
        box.OutlineColor = new ColorF(1, 1, 1, 0.3f);
        var toggle = rect.Object.AddComponent<UiToggle>();
        toggle.TargetImage = box;
        // An inset of 9 on each side leaves a 26 square check inside the 44 box the settings panel
        // gives it. It ignores clicks, so a press on the check reaches the box.
        var check = UiRect.Create("Checkmark", rect.Object).Stretch(9f).Object.AddComponent<UiImage>();
        check.Color = UiKit.Accent;
        check.CornerRadius = 5f;
        check.RaycastTarget = false;
        toggle.Checkmark = check.Object;
        // Sets the state without raising OnValueChanged, because this is a starting value and not
        // the player's choice.
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    /// <summary>
    /// The names Briefing and Continue are part of a contract: MissionExtras looks both up by path
    /// under Card to add the typed text and the story.
    /// </summary>
    static SceneObject InstructionPanel(SceneObject canvas, GameAllFunctions c)
    {
        var panel = Card(canvas, "InstructionPanel", "MISSION", UiKit.Accent, new Vector2(640, 520));
        var card = CardBody(panel);
        var frame = UiKit.Panel("PictureFrame", card, new ColorF(0, 0, 0, 0.5f), 10f);
        frame.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(420, 236));
        // The image gets no picture here; it is stored on the controller for that. The inset of 6
        // leaves 408 by 224 of the frame, and the aspect is kept, so a picture of another shape is
        // not stretched.
        c.TargetImage = UiRect.Create("TargetImage", frame.Object).Stretch(6f).Object.AddComponent<UiImage>();
        c.TargetImage.PreserveAspect = true;
        c.TargetImage.RaycastTarget = false;
        var brief = UiKit.Label("Briefing", card, "Eliminate the hostiles in the area.", 22f, UiTextAlign.Top, UiKit.SubtleText);
        brief.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 344), new Vector2(560, 70));
        KeyHint.Add(CardButton(card, "Continue", "CONTINUE", UiKit.Good, new Vector2(0, 430), c.InstructionPanel_continue, 260), Key.Enter, PadButton.FaceDown);
        return panel;
    }

    /// <summary>
    /// One builder for both outcomes. They differ in title, colour, main button and the controller
    /// fields that receive the three values, so a change to the layout reaches both panels.
    /// </summary>
    static SceneObject ResultPanel(SceneObject canvas, GameAllFunctions c, bool won)
    {
        var panel = Card(canvas, won ? "MissionComplete" : "MissionFailed", won ? "MISSION COMPLETE" : "MISSION FAILED",
            won ? UiKit.Good : UiKit.Danger, new Vector2(620, 480));
        var card = CardBody(panel);
        // The order matters: values[0], values[1] and values[2] are handed to the controller below
        // as cash, kills and time.
        string[] captions = { "CASH EARNED", "KILLS", "TIME" };
        var values = new UiText[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives 110, 172 and 234. The last row ends at 284, which leaves 22 above the main
            // button at 306.
            float y = 110 + i * 62;
            UiKit.Label(captions[i] + "Caption", card, captions[i], 22f, UiTextAlign.Left, UiKit.SubtleText).Object.GetComponent<UiRect>()!.SetRect(90, y, 260, 50);
            values[i] = UiKit.Label(captions[i] + "Value", card, "0", 30f, UiTextAlign.Right, bold: true);
            values[i].Object.GetComponent<UiRect>()!.SetRect(330, y, 200, 50);
        }
        if (won)
        {
            (c.complete_score, c.CompleteEnemiesKilled, c.TimeComplete) = (values[0], values[1], values[2]);
            // Next level and try again sit in the same place and share Enter and the pad's lower
            // button, so the main choice is reached the same way after a win or a loss.
            KeyHint.Add(CardButton(card, "NextLevel", "NEXT LEVEL", UiKit.Good, new Vector2(0, 306), c.NextLevel, 300), Key.Enter, PadButton.FaceDown);
        }
        else
        {
            (c.fail_score, c.FailEnemiesKilled, c.Timefail) = (values[0], values[1], values[2]);
            KeyHint.Add(CardButton(card, "Restart", "TRY AGAIN", UiKit.Accent, new Vector2(0, 306), c.Restart, 300), Key.Enter, PadButton.FaceDown);
        }
        // Offsets of -105 and 105 with a width of 190 span -200 to -10 and 10 to 200, so the pair
        // keeps a gap of 20 about the card's middle.
        CardButton(card, "Home", "HOME", UiKit.Muted, new Vector2(-105, 386), c.Home, 190);
        CardButton(card, "RateUs", "RATE US", UiKit.Muted, new Vector2(105, 386), c.RateUs, 190);
        return panel;
    }
}
