using Blastline.Engine;

namespace Blastline;

/// <summary>Starts the story on the level that opens the campaign, as that level's first frame comes.</summary>
public sealed class StoryIntro : Component
{
    public Story? Story;

    protected override void OnFirstFrame()
    {
        if (Story != null) Story.StartRoutine(Story.story_things());
    }
}
