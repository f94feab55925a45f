using Blastline.Engine;

namespace Blastline.Mission;

/// <summary>Types the current level's briefing onto its panel, a character and a tick at a time.</summary>
public sealed class MissonStatements : Component
{
    /// <summary>The level whose briefing is shown, from 1.</summary>
    public int currentLevel;
    /// <summary>The briefing of level n is element n - 1.</summary>
    public string[] missionStatements = Array.Empty<string>();
    /// <summary>Seconds of game time after each character.</summary>
    public float letterPause = 0.1f;
    public UiText? textcomp;
    public AudioSource? tik;

    protected override void OnFirstFrame()
    {
        currentLevel = SettingsStore.Get(StoredKeys.CurrentLevel, 1);
        textcomp = GetComponentInChildren<UiText>();
        StartRoutine(TypeText());
    }

    public IEnumerator<Wait?> TypeText()
    {
        string message = missionStatements[currentLevel - 1];
        foreach (char letter in message)
        {
            // Whatever the text showed stays in front of the briefing.
            textcomp!.Text += letter;
            tik?.Play();
            yield return Wait.Seconds(letterPause);
        }
    }
}
