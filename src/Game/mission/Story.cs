using Blastline.Engine;

namespace Blastline.Mission;

/// <summary>
/// The story intro: two seconds after <see cref="story_things"/> is started it opens the story
/// panel and types the story onto it, ticking until the player continues.
/// </summary>
public sealed class Story : Component
{
    public const float OpenDelay = 2f;

    public SceneObject? story_canvas;
    public UiText? story_statement_text;
    public AudioSource? tik;
    /// <summary>The whole story text.</summary>
    public string missionStatements = "";
    public float letterPause = 0.1f;

    /// <summary>Started by the scene, never by code of the story itself.</summary>
    public IEnumerator<Wait?> story_things()
    {
        yield return Wait.Seconds(OpenDelay);
        story_canvas?.SetActive(true);
        StartRoutine(TypeText());
    }

    /// <summary>Goes on after the panel is closed, silently, so the panel always ends up holding the whole story.</summary>
    public IEnumerator<Wait?> TypeText()
    {
        foreach (char letter in missionStatements)
        {
            story_statement_text!.Text += letter;
            if (!story_can_enem_contr.continuehogya) tik?.Play();
            yield return Wait.Seconds(letterPause);
        }
    }
}
