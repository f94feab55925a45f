using Blastline.Engine;

namespace Blastline;

/// <summary>
/// What a desktop mission does for the mouse and the window: while the player aims (the clock
/// runs, nothing has ended, no panel is up and time is at full speed) the cursor is held in
/// the window and the arrows belong to the player, not to the menus; otherwise the cursor is
/// free and the keys walk the panel's buttons. Losing the window's focus mid-fight opens the
/// pause panel, as the pause button does.
/// </summary>
public sealed class DesktopPlay : Component
{
    public GameAllFunctions? Controller;
    /// <summary>Panels beside the controller's own that stop the fight while up (the story).</summary>
    public SceneObject[] OtherPanels = Array.Empty<SceneObject>();

    bool wasFocused = true;

    /// <summary>The player is fighting: the mouse aims and the cursor is held.</summary>
    public bool Aiming { get; private set; }

    protected override void OnFrame()
    {
        bool fighting = Fighting();
        bool focused = Input.WindowFocused;
        if (wasFocused && !focused && fighting && Controller != null)
        {
            Log.Info("window lost focus: pausing the mission");
            Controller.Pause_Panel();
            fighting = false;
        }
        wasFocused = focused;
        Aiming = fighting && focused;
        Application.CursorLocked = Aiming;
        GameEngine.Current!.Ui.KeyNavigation = !Aiming;
    }

    bool Fighting()
    {
        var c = Controller;
        if (c == null || !GameAllFunctions.time_run || GameAllFunctions.result || GameTime.Scale < 1f) return false;
        if (Up(c.PauseMenu) || Up(c.TouchSetting) || Up(c.BuyMedkit) || Up(c.InstructionPanel)
            || Up(c.MissionComplete) || Up(c.MissionFailed)) return false;
        for (int i = 0; i < OtherPanels.Length; i++)
            if (Up(OtherPanels[i])) return false;
        return true;
    }

    static bool Up(SceneObject? panel) => panel != null && !panel.IsDestroyed && panel.ActiveInHierarchy;

    protected override void OnDisabled() => Release();

    protected override void OnDestroyed() => Release();

    void Release()
    {
        Aiming = false;
        var engine = GameEngine.Current;
        if (engine == null) return;
        if (engine.Platform.CursorLocked) engine.Platform.CursorLocked = false;
        engine.Ui.KeyNavigation = true;
    }
}
