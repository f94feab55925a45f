using Blastline.Engine;

namespace Blastline.Mission;

/// <summary>The story panel's continue control.</summary>
public sealed class story_can_enem_contr : Component
{
    /// <summary>The story has been continued.</summary>
    public static bool continuehogya = false;

    /// <summary>The panel that continue hides.</summary>
    public SceneObject? story_canvas;

    protected override void OnFirstFrame() => continuehogya = false;

    /// <summary>The continue button: the panel goes at once; the typing carries on without ticks.</summary>
    public void story_continue()
    {
        story_canvas?.SetActive(false);
        continuehogya = true;
    }
}
