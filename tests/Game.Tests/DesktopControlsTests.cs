/*
 * Plays the desktop controls on headless scenes: tests write keys, pad buttons, stick axes,
 * pointer movement and window flags into the input state, step frames, then check panels, stored
 * counts, the mission clock and the cursor lock. A test builds its game through Start or Classic,
 * and most go through StartMission to get past the briefing. Tap and TapPad step their own frames;
 * a test that writes the input state directly has to step frames before it asserts. The mission
 * flags, the time scale and the look settings are static members, reached without going through
 * the game instance.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>
/// The desktop's keys, gamepad, window focus and cursor on the real play scenes and menus,
/// driven headless through the engine's input layer.
/// </summary>
public class DesktopControlsTests
{
    /// <summary>
    /// The seed is the same for every game built here, and sets passes stored values, such as the
    /// level to play, in with the construction.
    /// </summary>
    static HeadlessGame Start(int mode, string scene, params (string Key, int Value)[] sets)
        => new(scene, mode, seed: 11, sets: sets, input: true, frames: 2);

    /// <summary>
    /// Level 2 suits the tests below: its briefing can be continued with one press, where level 1
    /// puts a story panel first, and it offers Power1.
    /// </summary>
    static HeadlessGame Classic(int level = 2) => Start(1, SceneNames.Classic, (StoredKeys.CurrentLevel, level));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachKeyAndPadButtonWorksItsHudButton(bool pad)
    {
        var game = Classic(level: 2); // an even level: the slam
        // Continue need not be up after the two starting frames, so the test waits for it; a press
        // before that would prove nothing.
        Assert.True(game.RunUntil(() => game.Active("Continue"), 5f));
        Assert.False(GameAllFunctions.time_run);

        // Enter / A: the briefing's continue.
        game.Press(pad, Key.Enter, PadButton.FaceDown);
        Assert.True(GameAllFunctions.time_run);
        Assert.False(game.Active("InstructionPanel"));
        game.Frames(2);

        // H / Y: a med kit.
        int kits = game.Store(StoredKeys.TotalMedkits);
        // Guards the next check: from an empty stock the count could not fall by one.
        Assert.True(kits > 0);
        game.Press(pad, Key.H, PadButton.FaceUp);
        Assert.Equal(kits - 1, game.Store(StoredKeys.TotalMedkits));

        // Q / X: the level's power, once.
        Assert.True(game.Active("Power1"));
        game.Press(pad, Key.Q, PadButton.FaceLeft);
        // The button disappearing is what shows that the power was spent and cannot be used again.
        Assert.False(game.Active("Power1"));

        // Esc / Start: pause; Esc / B: resume.
        game.Press(pad, Key.Escape, PadButton.Start);
        Assert.True(game.Active("PauseMenu"));
        // Pausing slows time to 0.0001 and does not stop it: ten seconds on the clock pass as one
        // millisecond of game time. A check for a scale of exactly zero would miss the pause.
        Assert.Equal(0.0001f, GameTime.Scale);
        game.Press(pad, Key.Escape, PadButton.FaceRight);
        Assert.False(game.Active("PauseMenu"));
        Assert.Equal(1f, GameTime.Scale);
    }

    [Fact]
    public void KeysDoNothingForButtonsAPanelCovers()
    {
        var game = Classic();
        // Read before any key goes in, so both later comparisons are against the untouched stock.
        int kits = game.Store(StoredKeys.TotalMedkits);
        // The briefing covers the HUD: no med kit, no pause.
        game.Tap(Key.H);
        game.Tap(Key.Escape);
        Assert.Equal(kits, game.Store(StoredKeys.TotalMedkits));
        Assert.False(game.Active("PauseMenu"));

        game.StartMission();
        game.Tap(Key.Escape);
        Assert.True(game.Active("PauseMenu"));
        game.Tap(Key.H);
        game.Tap(Key.Q);
        Assert.Equal(kits, game.Store(StoredKeys.TotalMedkits));
        // Using the power hides its button, so Power1 still being active means Q spent nothing
        // behind the pause panel.
        Assert.True(game.Active("Power1"));
    }

    /// <summary>
    /// Settings open on top of pause, so Escape has to unwind them in reverse order. Of the three
    /// presses, the first opens pause, the second closes settings and the third closes pause.
    /// </summary>
    [Fact]
    public void EscClosesTheSettingsPanelBeforeThePausePanel()
    {
        var game = Classic();
        game.StartMission();
        game.Tap(Key.Escape);
        // The click goes straight to the component, so no pointer position is involved.
        Scenes.FindByName("TouchSettingsButton")!.GetComponent<UiButton>()!.Click();
        game.Frames(1);
        Assert.True(game.Active("TouchSetting"));
        game.Tap(Key.Escape);
        Assert.False(game.Active("TouchSetting"));
        Assert.True(game.Active("PauseMenu"), "one press, one panel");
        game.Tap(Key.Escape);
        Assert.False(game.Active("PauseMenu"));
    }

    [Fact]
    public void TheSticksMoveAndTurnTheTriggerFiresAndUnpluggingLetsGo()
    {
        var game = Classic();
        game.StartMission();
        var player = game.PlayerController;
        float yaw = player.Yaw;
        int shots = player.Weapon!.ShotsFired;

        game.Pad();
        // This is the array the game reads, and it is written just once. The values stay in it
        // through the unplugging and replugging below, and both of those checks depend on that.
        var axes = game.Input.State.PadAxes;
        axes[(int)PadAxis.LeftY] = -1f;     // stick up: forward
        axes[(int)PadAxis.RightX] = 1f;     // turn right
        axes[(int)PadAxis.RightTrigger] = 1f;
        // Twenty frames give the gun time to fire and the yaw time to move away from its starting
        // value.
        game.Frames(20);
        Assert.True(player.MoveInput.Y > 0.9f);
        Assert.True(player.FireHeld);
        Assert.True(player.Weapon.ShotsFired > shots);
        Assert.NotEqual(yaw, player.Yaw);

        // Pulled out mid-fight: the same stale values count for nothing, with no restart.
        game.Pad(connected: false);
        game.Frames(2);
        // Sampled two frames after the unplugging, once the loss has taken effect. RightX still
        // holds 1, so any further reading of the stick would break the exact comparison five
        // frames later.
        yaw = player.Yaw;
        game.Frames(5);
        Assert.Equal(Vector2.Zero, player.MoveInput);
        Assert.False(player.FireHeld);
        Assert.Equal(yaw, player.Yaw);

        // And plugged in again.
        game.Pad();
        game.Frames(2);
        // LeftY still holds -1 from the start of the test, so reconnecting alone has to bring the
        // movement back.
        Assert.True(player.MoveInput.Y > 0.9f);
    }

    /// <summary>
    /// The three cases fix the shape of the response. A push of (0.12, -0.1), about 0.16 long,
    /// reads as exactly zero, a full push still reaches 1, and 0.6 comes out near 0.5. Values past
    /// the rest zone are therefore stretched towards 1, not passed through unchanged.
    /// </summary>
    [Fact]
    public void AStickAtRestIsStill()
    {
        Assert.Equal(Vector2.Zero, PlayerController.Stick(0.12f, -0.1f));
        Assert.Equal(1f, PlayerController.Stick(0f, 1f).Length(), 3);
        Assert.InRange(PlayerController.Stick(0.6f, 0f).X, 0.45f, 0.55f);
    }

    /// <summary>
    /// expectedY is the factor on the vertical movement, sign included. In the third case a
    /// movement of (10, 10) at scale 0.5, inverted, becomes (5, -5): inverting flips the vertical
    /// part and leaves the horizontal one alone.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(2f, false, 2f)]
    [InlineData(0.5f, true, -0.5f)]
    public void TheLookScaleAndInvertShapeTheMouseTurn(float scale, bool inverted, float expectedY)
    {
        var game = Classic();
        game.StartMission();
        PlayerController.LookScale = scale;
        PlayerController.LookInverted = inverted;
        game.Input.State.PointerDelta = new Vector2(10f, 10f);
        game.Frames(1);
        Assert.Equal(new Vector2(10f * scale, 10f * expectedY), game.PlayerController.LookInput);
    }

    /// <summary>The window reports a held cursor off the window: a click there is a shot, and the mouse still turns.</summary>
    [Fact]
    public void AHeldCursorFiresAndTurnsWithoutTouchingTheUi()
    {
        var game = Classic();
        game.StartMission();
        Assert.True(game.CursorLocked);
        int shots = game.PlayerController.Weapon!.ShotsFired;
        // Negative coordinates lie outside the screen, where no HUD button can take the press. The
        // frame that follows lets the move register before the button goes down.
        game.Input.MovePointer(new Vector2(-1f, -1f));
        game.Frames(1);
        game.Input.PressPointer();
        for (int i = 0; i < 10; i++)
        {
            // Written again before each frame, so that every pass has its own movement to read.
            game.Input.State.PointerDelta = new Vector2(6f, 0f);
            game.Frames(1);
            // Six in and six out holds for a look scale of 1; any other scale would multiply it.
            Assert.Equal(6f, game.PlayerController.LookInput.X);
        }
        Assert.True(game.PlayerController.FireHeld);
        Assert.True(game.PlayerController.Weapon!.ShotsFired > shots);
        Assert.False(game.Active("PauseMenu"));
    }

    [Fact]
    public void TheSettingsPanelSetsTheLookScaleAndInvert()
    {
        var game = Classic();
        game.StartMission();
        game.Tap(Key.Escape);
        Scenes.FindByName("TouchSettingsButton")!.GetComponent<UiButton>()!.Click();
        game.Frames(1);
        // The null-conditional calls let a missing object arrive as null, so the asserts below
        // report it instead of a null reference exception.
        var slider = Scenes.FindByName("LookSlider")?.GetComponent<UiSlider>();
        var toggle = Scenes.FindByName("InvertToggle")?.GetComponent<UiToggle>();
        Assert.NotNull(slider);
        Assert.NotNull(toggle);
        // No frame runs between these two assignments and the asserts, so the controls must pass
        // their values on, and the label must be rewritten, as soon as they are set.
        slider!.Value = 2.5f;
        toggle!.IsOn = true;
        Assert.Equal(2.5f, PlayerController.LookScale);
        Assert.True(PlayerController.LookInverted);
        Assert.Equal("Mouse sensitivity 2.5x", Scenes.FindByName("LookLabel")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void LosingFocusMidFightOpensThePausePanelOnce()
    {
        // Opened before the game is built, so the log covers both losses of focus in this test.
        using var log = MemoryLog.ForThisThread();
        var game = Classic();
        // During the briefing a lost focus pauses nothing.
        game.Input.State.WindowFocused = false;
        game.Frames(3);
        Assert.False(game.Active("PauseMenu"));
        // Focus is given back first, so that the next loss is a fresh change that happens during
        // the mission.
        game.Input.State.WindowFocused = true;
        game.Frames(1);

        game.StartMission();
        Assert.True(game.CursorLocked, "the cursor is held while aiming");
        Assert.False(game.Engine.Ui.KeyNavigation, "the arrows steer the player");
        game.Input.State.WindowFocused = false;
        game.Frames(3);
        Assert.True(game.Active("PauseMenu"));
        Assert.Equal(0.0001f, GameTime.Scale);
        Assert.False(game.CursorLocked, "the panel frees the cursor");
        Assert.True(game.Engine.Ui.KeyNavigation);
        // One line for the whole test: neither the loss during the briefing nor the repeated
        // unfocused frames of this one may add another.
        Assert.Single(log.Lines, l => l.Contains("window lost focus"));

        // Back in focus the game stays paused until the player resumes.
        game.Input.State.WindowFocused = true;
        game.Frames(3);
        Assert.True(game.Active("PauseMenu"));
        game.Tap(Key.Escape);
        Assert.True(game.CursorLocked);
    }

    [Fact]
    public void TheCursorIsFreeOnEveryPanelAndInTheMenus()
    {
        var game = Classic();
        Assert.False(game.CursorLocked); // the briefing
        game.StartMission();
        Assert.True(game.CursorLocked);
        // Setting the flag wins the mission without a fight. The panel comes up after a delay and
        // its NextLevel button later still, hence the two separate waits.
        GameAllFunctions.MissionCompleteBool = true;
        Assert.True(game.RunUntil(() => game.Active("MissionComplete"), 5f));
        Assert.False(game.CursorLocked);
        Assert.True(game.RunUntil(() => game.Active("NextLevel"), 16f));
        game.Tap(Key.Enter);
        Assert.True(game.RunUntil(() => game.Engine.ActiveSceneName == SceneNames.LevelManager, 3f));
        Assert.False(game.CursorLocked);
        Assert.True(game.Engine.Ui.KeyNavigation);
    }

    [Fact]
    public void TheMusicPausesWhileTheWindowIsMinimised()
    {
        var game = Classic();
        game.StartMission();
        var music = Scenes.FindByName(ObjectNames.BackgroundSound)!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        // Both flags change together, because a minimised window has lost the focus as well.
        game.Input.State.WindowMinimized = true;
        game.Input.State.WindowFocused = false;
        game.Frames(2);
        // Paused, not stopped: the source has to be able to play on when the window returns.
        Assert.True(music.IsPaused);
        game.Input.State.WindowMinimized = false;
        game.Input.State.WindowFocused = true;
        game.Frames(2);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void EscOnTheMainMenuAsksBeforeLeavingAndBacksOut()
    {
        var game = Start(0, SceneNames.MainMenu);
        // Escape is sent only when both loading covers have gone.
        Assert.True(game.RunUntil(() => !game.Active("LoadingPannel2") && !game.Active("BackgroundImage"), 10f));
        game.Tap(Key.Escape);
        Assert.True(game.Active("RateExitPanel"));
        game.Tap(Key.Escape);
        Assert.True(game.Active("ExitPanel"));
        game.Tap(Key.Escape);
        Assert.False(game.Active("ExitPanel"));
        // Three presses opened the first panel, moved on to the exit question and backed out of
        // it; none of them may count as a decision to quit.
        Assert.False(game.Engine.QuitRequested);
    }

    /// <summary>A new player's whole road with the keyboard alone; the fight itself is the bot's, through the same input.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWholeRoadFromTheMainMenuToAWonMissionWithoutTheMouse(bool pad)
    {
        var game = Start(0, SceneNames.MainMenu);
        Assert.True(game.RunUntil(() => !game.Active("LoadingPannel2") && !game.Active("BackgroundImage"), 10f));
        game.Press(pad, Key.Enter, PadButton.FaceDown);            // Play
        Assert.True(game.RunUntil(() => game.Engine.ActiveSceneName == SceneNames.InappScene, 3f));
        // Half a second at 60 frames a second for the new scene to settle before the next press.
        game.Frames(30);
        game.Press(pad, Key.Enter, PadButton.FaceDown);            // the shop's Play
        Assert.True(game.RunUntil(() => game.Engine.ActiveSceneName == SceneNames.LevelManager, 3f));
        game.Frames(30);
        game.Press(pad, Key.Right, PadButton.DpadRight);           // focus: the first mode card
        // Checking the focused object by name shows where the next confirming press will land, so
        // a wrong layout fails here and not in a later wait.
        Assert.Equal("ClassicMode", game.Engine.Ui.Focused?.Object.Name);
        game.Press(pad, Key.Enter, PadButton.FaceDown);
        Assert.True(game.RunUntil(() => game.Active("Level1") && !game.Active("BGLevelLoad"), 6f));
        game.Press(pad, Key.Down, PadButton.DpadDown);
        Assert.Equal("Level1", game.Engine.Ui.Focused?.Object.Name);
        game.Press(pad, Key.Enter, PadButton.FaceDown);
        Assert.True(game.RunUntil(() => game.Active("SkipButton"), 6f));
        game.Press(pad, Key.Enter, PadButton.FaceDown);            // the how-to-play window
        // The campaign's first level tells the story over the briefing: Enter closes one, then the other.
        Assert.True(game.RunUntil(() => game.Active("StoryPanel"), 10f));
        Assert.True(game.Active("InstructionPanel"));
        game.Press(pad, Key.Enter, PadButton.FaceDown);
        Assert.False(game.Active("StoryPanel"));
        Assert.False(GameAllFunctions.time_run, "one press closes one panel");
        game.Press(pad, Key.Enter, PadButton.FaceDown);
        Assert.True(GameAllFunctions.time_run);
        Assert.True(game.CursorLocked);

        game.Bot = AutoplayBot.Attach(game.Engine);
        // With an empty list the bot has no buttons to press, so getting through the menus remains
        // the test's own work.
        game.Bot.PressButtons = Array.Empty<string>();
        Assert.True(game.RunUntil(() => game.Active("MissionComplete"), 240f), "the bot did not win in four minutes");
        // The bot is taken off before the won panel is answered, so the last press comes from the
        // test.
        game.Bot.Detach();
        // The win must already be stored under level 1 while the panel is up, before NextLevel is
        // pressed.
        Assert.Equal(1, game.Store(StoredKeys.Level(1)));
        Assert.True(game.RunUntil(() => game.Active("NextLevel"), 20f));
        game.Frames(30);
        game.Press(pad, Key.Enter, PadButton.FaceDown);
        Assert.True(game.RunUntil(() => game.Engine.ActiveSceneName == SceneNames.LevelManager, 3f));
    }
}

/// <summary>
/// File-scoped, so these extensions are visible to the tests above and cannot clash with same-named
/// helpers elsewhere.
/// </summary>
file static class DesktopPlay
{
    extension(HeadlessGame game)
    {
        // The key is down for one frame and up for the next. Without the second frame, two taps of
        // the same key in a row could look like one long press.
        public void Tap(Key key)
        {
            game.Input.Press(key);
            game.Frames(1);
            game.Input.Release(key);
            game.Frames(1);
        }

        // Changes the connected flag alone: axes and buttons keep their values and no frame runs,
        // so callers step the game themselves.
        public void Pad(bool connected = true) => game.Input.State.PadConnected = connected;

        // Connects the pad first and leaves it connected afterwards; a test that needs it
        // unplugged has to say so.
        public void TapPad(PadButton button)
        {
            game.Pad();
            game.Input.State.PadButtons[(int)button] = true;
            game.Frames(1);
            game.Input.State.PadButtons[(int)button] = false;
            game.Frames(1);
        }

        /// <summary>A key or its pad button, as the case asks.</summary>
        public void Press(bool pad, Key key, PadButton button)
        {
            if (pad) game.TapPad(button);
            else game.Tap(key);
        }

        public PlayerController PlayerController => game.Player.GetComponent<PlayerController>()!;

        public bool CursorLocked => game.Engine.Platform.CursorLocked;

        /// <summary>Past the briefing, the mission clock running.</summary>
        public void StartMission()
        {
            // Works only while a briefing is waiting that a single Enter can close. On a level
            // with a story panel that Enter would close the story, and the clock check below would
            // fail.
            Assert.True(game.RunUntil(() => game.Active("Continue"), 5f));
            game.Tap(Key.Enter);
            Assert.True(GameAllFunctions.time_run);
            game.Frames(2);
        }
    }
}
