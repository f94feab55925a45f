using Blastline.Engine;

namespace Blastline.Mission;

/// <summary>
/// Starts the story on the level that opens the campaign, as that level's first frame comes.
/// The briefing's continue stays away until the story has opened and been closed, so the story
/// always comes while the mission is held, never over a running fight.
/// </summary>
public sealed class StoryIntro : Component
{
    public Story? Story;
    /// <summary>The briefing's continue button, kept back until the story has been read.</summary>
    public SceneObject? BriefingContinue;

    bool waiting;
    bool opened;

    protected override void OnFirstFrame()
    {
        if (Story == null) return;
        Story.StartRoutine(Story.story_things());
        if (BriefingContinue == null || Story.story_canvas == null) return;
        BriefingContinue.SetActive(false);
        waiting = true;
    }

    // Late in the frame, so a panel the story's routine opened is seen in that very frame.
    protected override void OnLateFrame()
    {
        if (!waiting) return;
        var panel = Story?.story_canvas;
        bool up = panel != null && !panel.IsDestroyed && panel.ActiveSelf;
        if (up)
        {
            opened = true;
            return;
        }
        if (!opened && panel != null && !panel.IsDestroyed) return;
        waiting = false;
        if (BriefingContinue != null && !BriefingContinue.IsDestroyed) BriefingContinue.SetActive(true);
    }
}
