using Blastline.Engine;
using Blastline.Kit;

namespace Blastline;

/// <summary>
/// What a desktop mission does for the mouse and the window: while the player aims (the fight
/// runs, no panel is up and time is at full speed) the cursor is held in the window and the
/// arrows belong to the player, not to the menus; otherwise the cursor is free and the keys
/// walk the panel's buttons. Losing the window's focus mid-fight calls <see cref="Pause"/>, as
/// the pause button does.
/// </summary>
public sealed class DesktopPlay : Component
{
    /// <summary>The panels that stop the fight while up (pause, settings, briefing, story, results ...).</summary>
    public SceneObject?[] Panels = Array.Empty<SceneObject?>();
    /// <summary>What the pause button does.</summary>
    public Action? Pause;

    bool wasFocused = true;

    /// <summary>The player is fighting: the mouse aims and the cursor is held.</summary>
    public bool Aiming { get; private set; }

    protected override void OnFrame()
    {
        bool fighting = Fighting();
        bool focused = Input.WindowFocused;
        if (wasFocused && !focused && fighting && Pause != null)
        {
            Log.Info("window lost focus: pausing the mission");
            Pause();
            fighting = false;
        }
        wasFocused = focused;
        Aiming = fighting && focused;
        Application.CursorLocked = Aiming;
        GameEngine.Required.Ui.KeyNavigation = !Aiming;
    }

    bool Fighting()
    {
        if (!KitFight.Running || GameTime.Scale < 1f) return false;
        for (int i = 0; i < Panels.Length; i++)
            if (Up(Panels[i])) return false;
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
