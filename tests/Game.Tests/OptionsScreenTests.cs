/*
 * Plays the options screen in a headless game, opened from the main menu and from the pause panel,
 * and checks that a change reaches the labels, the engine, the static player and camera settings
 * and the options file. A test starts with Menu or Mission, opens the panel with the pointer and
 * then clicks or taps through the controls, using Rebind for keys that should be accepted. Games
 * opened in one test share a temporary folder, so a second game shows what the first one saved.
 * Dispose resets the static state before the next test.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>
/// The options screen on the real scenes, played through the pointer and the keys: where it
/// opens and closes, what each change does at once, and what a rebinding does in a mission.
/// </summary>
public sealed class OptionsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each starts with an empty folder
    /// of its own.
    /// </summary>
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("blastline-options-");

    /// <summary>
    /// The game keeps settings in statics that would outlive the test, so they are reset first. If
    /// something still holds a file, the delete raises an IOException, which is swallowed so that
    /// cleanup does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        ClassWideValues.ResetAll();
        try { folder.Delete(recursive: true); } catch (IOException) { }
    }

    string OptionsPath => Path.Combine(folder.FullName, "options.json");

    /// <summary>
    /// Runs four seconds of the menu before handing it over. A second call in the same test acts as
    /// a restart, because both games use the same data folder.
    /// </summary>
    HeadlessGame Menu()
    {
        var game = new HeadlessGame(SceneNames.MainMenu, seed: 3, input: true, dataDir: folder.FullName);
        game.Run(4f);
        return game;
    }

    /// <summary>
    /// Starts Classic level 2 and gets past the briefing: waits up to five seconds for its Continue
    /// button, presses Enter and checks that time_run is set, so the caller begins in a running
    /// mission.
    /// </summary>
    HeadlessGame Mission()
    {
        var game = new HeadlessGame(SceneNames.Classic, 1, seed: 11, sets: [(StoredKeys.CurrentLevel, 2)], input: true,
            frames: 2, dataDir: folder.FullName);
        Assert.True(game.RunUntil(() => game.Active("Continue"), 5f));
        game.Tap(Key.Enter);
        Assert.True(GameAllFunctions.time_run);
        game.Frames(2);
        return game;
    }

    [Fact]
    public void TheMainMenusOptionsOpenOverTheMenuAndCloseBackToIt()
    {
        var game = Menu();
        Assert.False(game.Active("OptionsPanel"));
        game.ClickWithPointer("OptionsButton");
        Assert.True(game.Active("OptionsPanel"));
        Assert.Equal("Windowed", game.Text("WindowValue"));
        // The menu's own keys wait under it: Enter plays nothing, Esc leaves only the options.
        game.Tap(Key.Enter);
        Assert.Equal(SceneNames.MainMenu, game.Scene);
        game.Tap(Key.Escape);
        Assert.False(game.Active("OptionsPanel"));
        Assert.False(game.Active("RateExitPanel"), "one press, one panel");
        Assert.True(game.Active("PlayButton"));

        // The second way out: the Back button must end in the same state as Esc did.
        game.ClickWithPointer("OptionsButton");
        game.ClickWithPointer("OptionsBack");
        Assert.False(game.Active("OptionsPanel"));
        Assert.Equal(SceneNames.MainMenu, game.Scene);
    }

    [Fact]
    public void ThePausePanelsOptionsKeepTheGamePausedAndCloseBackToThePanel()
    {
        var game = Mission();
        game.Tap(Key.Escape);
        Assert.True(game.Active("PauseMenu"));
        game.ClickWithPointer("OptionsButton");
        Assert.True(game.Active("OptionsPanel"));
        Assert.False(game.CursorLocked, "the pointer is free on the options");
        // The clock's text is kept before the wait. A paused game runs at a scale of 0.0001, not
        // zero, so two seconds of frames add only 0.0002 seconds of game time and the text stays
        // the same.
        var clock = game.Text("Timer");
        game.Run(2);
        Assert.Equal(0.0001f, GameTime.Scale);
        Assert.Equal(clock, game.Text("Timer"));

        // Esc takes off one layer per press: the first returns to the pause panel with the scale
        // still at 0.0001, the second resumes the fight at 1.
        game.Tap(Key.Escape);
        Assert.False(game.Active("OptionsPanel"));
        Assert.True(game.Active("PauseMenu"), "back to the pause panel, not to the fight");
        Assert.Equal(0.0001f, GameTime.Scale);
        game.Tap(Key.Escape);
        Assert.False(game.Active("PauseMenu"));
        Assert.Equal(1f, GameTime.Scale);
    }

    [Fact]
    public void EveryChangeActsAtOnceAndANewGameOnTheFolderStartsWithIt()
    {
        var game = Menu();
        game.ClickWithPointer("OptionsButton");
        // A two-state setting flips whichever arrow is clicked: below, Up takes the shadows from
        // On to Off and Down does the same to the muzzle light.
        game.ClickWithPointer("VSyncUp");
        game.ClickWithPointer("FrameCapDown");       // unlimited, down: 240
        game.ClickWithPointer("FrameCapDown");       // 144
        game.ClickWithPointer("RenderScaleDown");    // 75%
        game.ClickWithPointer("WindowUp");
        Assert.Equal(("On", "On"), (game.Text("ShadowsValue"), game.Text("MuzzleLightValue")));
        game.ClickWithPointer("ShadowsUp");
        game.ClickWithPointer("MuzzleLightDown");
        Assert.Equal(("Off", "144 fps", "75%", "Fullscreen", "Off", "Off"),
            (game.Text("VSyncValue"), game.Text("FrameCapValue"), game.Text("RenderScaleValue"), game.Text("WindowValue"), game.Text("ShadowsValue"), game.Text("MuzzleLightValue")));
        // Labels could change while nothing else did, so the same six values are read from the
        // engine too, where 75% is 0.75 and Fullscreen is true.
        var display = game.Engine.Display;
        Assert.Equal((false, 144, 0.75f, true, false, false), (display.VSync, display.FrameCap, display.RenderScale, display.Fullscreen, display.Shadows, display.PointLights));

        game.ClickWithPointer("SoundTab");
        game.ClickWithPointer("MusicDown");
        game.ClickWithPointer("MusicDown");
        // A click moves a volume ten points down from 100: two clicks leave the music at 80%,
        // seven leave the effects at 30%. The engine holds these as 0.8 and 0.3.
        for (int i = 0; i < 7; i++) game.ClickWithPointer("EffectsDown");
        Assert.Equal(("80%", "30%"), (game.Text("MusicValue"), game.Text("EffectsValue")));
        Assert.Equal((0.8f, 0.3f), (game.Engine.Audio.MusicVolume, game.Engine.Audio.EffectsVolume));

        game.ClickWithPointer("ControlsTab");
        game.ClickWithPointer("SensitivityUp");
        game.ClickWithPointer("SensitivityUp");
        game.ClickWithPointer("InvertUp");
        Assert.Equal("On", game.Text("ShakeValue")); // on until switched off
        game.ClickWithPointer("ShakeDown");
        Assert.Equal(("1.50x", "On", "Off"), (game.Text("SensitivityValue"), game.Text("InvertValue"), game.Text("ShakeValue")));
        Assert.Equal((1.5f, true, false), (PlayerController.LookScale, PlayerController.LookInverted, ThirdPersonCamera.ShakeEnabled));
        game.ClickWithPointer("BindMoveForward");
        game.Tap(Key.I);

        // Read while the panel is still open, so the changes must be saved as they are made and
        // not on closing. Percentages are stored as whole numbers, 80 for the engine's 0.8, while
        // the sensitivity keeps its fraction.
        string written = File.ReadAllText(OptionsPath);
        foreach (var line in new[] { "\"fullscreen\": true", "\"vsync\": false", "\"frameCap\": 144", "\"renderScale\": 75", "\"shadows\": false", "\"muzzleLight\": false",
            "\"musicVolume\": 80", "\"effectsVolume\": 30", "\"lookSensitivity\": 1.5", "\"invertLook\": true", "\"cameraShake\": false", "\"forward\": \"I\"" })
            Assert.Contains(line, written);

        // A restart: a fresh game on the same folder.
        var again = Menu();
        display = again.Engine.Display;
        Assert.Equal((true, false, 144, 0.75f, false, false), (display.Fullscreen, display.VSync, display.FrameCap, display.RenderScale, display.Shadows, display.PointLights));
        Assert.Equal((0.8f, 0.3f), (again.Engine.Audio.MusicVolume, again.Engine.Audio.EffectsVolume));
        Assert.Equal((1.5f, true, false), (PlayerController.LookScale, PlayerController.LookInverted, ThirdPersonCamera.ShakeEnabled));
        Assert.Equal("I", PlayerController.Bindings[PlayerAction.MoveForward].Name);
        again.ClickWithPointer("OptionsButton");
        again.ClickWithPointer("ControlsTab");
        Assert.Equal(("1.50x", "Off", "I"), (again.Text("SensitivityValue"), again.Text("ShakeValue"), again.On<UiButton>("BindMoveForward").Object.GetComponentInChildren<UiText>()!.Text));

        // The progress store never holds an option.
        string settings = Path.Combine(folder.FullName, "settings.json");
        // With no settings.json an empty object is searched instead. The names are looked for with
        // their quotes, so a longer name that merely contains one does not count.
        string stored = File.Exists(settings) ? File.ReadAllText(settings) : "{}";
        foreach (var key in new[] { "fullscreen", "vsync", "frameCap", "renderScale", "shadows", "muzzleLight", "musicVolume", "effectsVolume", "lookSensitivity", "invertLook", "cameraShake", "bindings", "forward" })
            Assert.DoesNotContain("\"" + key + "\"", stored);
    }

    [Fact]
    public void TheVolumesSitUnderTheMenusMuteToggle()
    {
        var game = Menu();
        // The source sounds at 0.6 with the music option at full, and the option multiplies it:
        // five clicks down give 0.5, and 0.6 times 0.5 is 0.3.
        var music = game.On<AudioSource>("BackgroundSound");
        Assert.Equal(0.6f, game.Engine.Audio.VolumeOf(music), 3);
        game.ClickWithPointer("OptionsButton");
        game.ClickWithPointer("SoundTab");
        for (int i = 0; i < 5; i++) game.ClickWithPointer("MusicDown");
        Assert.Equal(0.3f, game.Engine.Audio.VolumeOf(music), 3);
        game.ClickWithPointer("OptionsBack");

        // Muting acts on the listener's volume and leaves the music option at 0.5, so the second
        // click brings the source back to 0.3.
        game.ClickWithPointer("SoundButton");
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(0.5f, game.Engine.Audio.MusicVolume);
        game.ClickWithPointer("SoundButton");
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(0.3f, game.Engine.Audio.VolumeOf(music), 3);
    }

    [Fact]
    public void ARebindingMovesFiresAndHealsThePlayerWithTheNewKeysAndTheChipsFollow()
    {
        var game = Mission();
        Assert.Equal("H", Chip(game, "MedkitRed"));
        Assert.Equal("Esc", Chip(game, "PauseButton"));

        game.Tap(Key.Escape);
        game.ClickWithPointer("OptionsButton");
        game.ClickWithPointer("ControlsTab");
        Rebind(game, "BindMoveForward", Key.I);
        Assert.Equal("Forward is now I.", game.Text("OptionsStatus"));
        Rebind(game, "BindFire", Key.F);
        Rebind(game, "BindMedKit", Key.J);
        Rebind(game, "BindPause", Key.P);
        // Pause is on P by now, yet Esc still leaves the options and then the pause panel. It
        // loses its effect only during play, as the end of the test checks.
        game.Tap(Key.Escape);
        Assert.True(game.Active("PauseMenu"));
        game.Tap(Key.Escape);
        Assert.False(game.Active("PauseMenu"));
        Assert.Equal(("J", "P"), (Chip(game, "MedkitRed"), Chip(game, "PauseButton")));

        var player = game.PlayerController;
        // Aiming, the window reports the held pointer off the window.
        game.Input.MovePointer(new Vector2(-1f, -1f));
        // The old keys do nothing now.
        game.Input.Press(Key.W);
        game.Frames(10);
        Assert.Equal(0f, player.MoveInput.Y);
        game.Input.Release(Key.W);
        // The shot count serves twice: it must stay the same under the old button here, and it is
        // the base the new key has to raise further down.
        int shots = player.Weapon!.ShotsFired;
        game.Input.PressPointer();
        game.Frames(20);
        Assert.False(player.FireHeld);
        Assert.Equal(shots, player.Weapon.ShotsFired);
        game.Input.ReleasePointer();
        int kits = game.Store(StoredKeys.TotalMedkits);
        game.Tap(Key.H);
        Assert.Equal(kits, game.Store(StoredKeys.TotalMedkits));

        // The new ones work.
        var from = game.Player.Transform.Position;
        game.Input.Press(Key.I);
        game.Frames(30);
        Assert.True(player.MoveInput.Y > 0.9f);
        Assert.True(Vector3.Distance(from, game.Player.Transform.Position) > 1f, "the player walked");
        game.Input.Release(Key.I);
        game.Input.Press(Key.F);
        game.Frames(20);
        Assert.True(player.Weapon.ShotsFired > shots);
        game.Input.Release(Key.F);
        game.Tap(Key.J);
        Assert.Equal(kits - 1, game.Store(StoredKeys.TotalMedkits));
        game.Tap(Key.Escape);
        Assert.False(game.Active("PauseMenu"), "Esc no longer pauses");
        game.Tap(Key.P);
        Assert.True(game.Active("PauseMenu"));
        game.Tap(Key.P);
        Assert.False(game.Active("PauseMenu"), "the pause key resumes too");
    }

    [Fact]
    public void AKeyInUseSwapsAKeptKeyIsRefusedAndEscCancels()
    {
        var game = Menu();
        game.ClickWithPointer("OptionsButton");
        game.ClickWithPointer("ControlsTab");

        // Q belongs to Power, so the two actions exchange keys: the med kit gives up its H and
        // Power takes it, which leaves neither without a key.
        Rebind(game, "BindMedKit", Key.Q);
        Assert.Equal("Med kit is now Q; Power takes H.", game.Text("OptionsStatus"));
        Assert.Equal(("Q", "H"), (Label(game, "BindMedKit"), Label(game, "BindPower")));

        // Fire's left mouse cannot go to the med kit in exchange: refused, still waiting.
        game.ClickWithPointer("BindFire");
        game.Tap(Key.Q);
        Assert.True(game.Active("KeyCapture"));
        Assert.Equal("Q is taken by Med kit.  Esc cancels.", game.Text("KeyCaptureNote"));
        // A refusal keeps the wait open, so the next tries go to the same capture: F11 is turned
        // down for a reason of its own, then the right mouse button is accepted.
        game.Tap(Key.F11);
        Assert.Equal("F11 is kept for fullscreen.  Esc cancels.", game.Text("KeyCaptureNote"));
        game.Input.PressPointer(MouseButton.Right);
        game.Frames(1);
        game.Input.ReleasePointer(MouseButton.Right);
        game.Frames(1);
        Assert.False(game.Active("KeyCapture"));
        Assert.Equal("Right mouse", Label(game, "BindFire"));

        // Only fire takes a mouse button; Esc cancels the wait and nothing else.
        game.ClickWithPointer("BindSprint");
        game.Input.PressPointer(MouseButton.Middle);
        game.Frames(1);
        game.Input.ReleasePointer(MouseButton.Middle);
        game.Frames(1);
        Assert.Equal("Only fire takes a mouse button.  Esc cancels.", game.Text("KeyCaptureNote"));
        game.Tap(Key.Escape);
        Assert.False(game.Active("KeyCapture"));
        Assert.True(game.Active("OptionsPanel"), "Esc closed the wait, not the screen");
        Assert.Equal("Sprint stays Shift.", game.Text("OptionsStatus"));
    }

    [Fact]
    public void ResetPutsEveryKeyBackAndTheFileSaysSo()
    {
        var game = Menu();
        game.ClickWithPointer("OptionsButton");
        game.ClickWithPointer("ControlsTab");
        Rebind(game, "BindMoveLeft", Key.J);
        Rebind(game, "BindSprint", Key.Space);
        Rebind(game, "BindPause", Key.P);
        // Shows that the file had changed before the reset, so the defaults found in it afterwards
        // must have been written by the reset.
        Assert.Contains("\"sprint\": \"Space\"", File.ReadAllText(OptionsPath));

        game.ClickWithPointer("ResetKeys");
        // The two arrays run in step, expected[i] being the label of buttons[i]. Labels differ
        // from the names in the file: Shift is LeftShift there, Left mouse is MouseLeft and Esc is
        // Escape.
        string[] expected = ["W", "S", "A", "D", "Shift", "Left mouse", "H", "Q", "Esc"];
        string[] buttons = ["BindMoveForward", "BindMoveBack", "BindMoveLeft", "BindMoveRight", "BindSprint", "BindFire", "BindMedKit", "BindPower", "BindPause"];
        Assert.Equal(expected, buttons.Select(b => Label(game, b)).ToArray());
        Assert.Equal("Keys back to their defaults.", game.Text("OptionsStatus"));
        Assert.Contains("\"bindings\": {\"forward\": \"W\", \"back\": \"S\", \"left\": \"A\", \"right\": \"D\", \"sprint\": \"LeftShift\", "
            + "\"fire\": \"MouseLeft\", \"medkit\": \"H\", \"power\": \"Q\", \"pause\": \"Escape\"}", File.ReadAllText(OptionsPath));
    }

    [Fact]
    public void TheArrowKeysWalkTheScreenAndEnterPicksABinding()
    {
        var game = Menu();
        game.ClickWithPointer("OptionsButton");
        game.ClickWithPointer("ControlsTab");
        // The pointer moves off; the keys take over.
        game.Input.MovePointer(new Vector2(5, 5));
        game.Frames(1);
        game.Tap(Key.Down);
        Assert.Equal("DisplayTab", game.Engine.Ui.Focused?.Object.Name);
        // The limit of 12 presses keeps a broken focus order from looping for ever; the assertion
        // after the loop then reports it.
        for (int i = 0; i < 12 && game.Engine.Ui.Focused?.Object.Name != "BindMoveForward"; i++) game.Tap(Key.Down);
        Assert.Equal("BindMoveForward", game.Engine.Ui.Focused?.Object.Name);
        game.Tap(Key.Enter);
        Assert.True(game.Active("KeyCapture"), "Enter picked the binding");
        // The Enter that opened the wait must not be taken as the new key: forward stays W until U
        // is tapped.
        Assert.Equal("W", PlayerController.Bindings[PlayerAction.MoveForward].Name);
        game.Tap(Key.U);
        Assert.Equal("U", Label(game, "BindMoveForward"));
    }

    /// <summary>
    /// Needs the Controls tab open and a key that will be accepted. A refused key leaves the
    /// capture waiting, as Q does for fire, and would fail the last assertion.
    /// </summary>
    static void Rebind(HeadlessGame game, string button, Key key)
    {
        game.ClickWithPointer(button);
        Assert.True(game.Active("KeyCapture"));
        game.Tap(key);
        Assert.False(game.Active("KeyCapture"));
    }

    static string Label(HeadlessGame game, string button) => game.On<UiButton>(button).Object.GetComponentInChildren<UiText>()!.Text;

    /// <summary>
    /// Reads the hint through a fixed path below the button, so renaming either object breaks the
    /// tests that use it.
    /// </summary>
    static string Chip(HeadlessGame game, string button)
        => game.Find(button).Transform.Find("KeyHint/KeyHintText")!.Object.GetComponent<UiText>()!.Text;
}

file static class Keys
{
    extension(HeadlessGame game)
    {
        // Gives the press and the release a frame each, because a key that went down and up
        // between two frames could go unnoticed. A tap therefore moves the game on by two frames.
        public void Tap(Key key)
        {
            game.Input.Press(key);
            game.Frames(1);
            game.Input.Release(key);
            game.Frames(1);
        }

        public PlayerController PlayerController => game.Player.GetComponent<PlayerController>()!;

        public bool CursorLocked => game.Engine.Platform.CursorLocked;
    }
}
