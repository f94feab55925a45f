using System.Numerics;

namespace Blastline.Engine;

/// <summary>The running engine's UI pointer state, for components to ask.</summary>
public static class UiEvents
{
    static UiSystem S => GameEngine.Required.Ui;

    /// <summary>The object last clicked or pressed (a button, toggle or slider); null after a press elsewhere.</summary>
    public static SceneObject? Selected
    {
        get => S.Selected;
        set => S.Selected = value;
    }

    /// <summary>The pointer is over an element that takes it (gameplay leaves such presses alone).</summary>
    public static bool PointerOverUi => S.PointerOverUi;

    /// <summary>A press that began on the UI is being held.</summary>
    public static bool PointerCaptured => S.PointerCaptured;

    /// <summary>The pointer in reference pixels.</summary>
    public static Vector2 PointerPosition => S.PointerPosition;
}
