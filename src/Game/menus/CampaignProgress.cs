using System.Globalization;
using Blastline.Engine;

namespace Blastline.Menus;

/// <summary>A mode card's count of cleared levels, read from the done flags when the card comes up.</summary>
public sealed class CampaignProgress : Component
{
    public UiText? Label;
    /// <summary>"Level" or "secondLevel".</summary>
    public string KeyPrefix = StoredKeys.LevelPrefix;
    public int Levels = 20;

    protected override void OnFirstFrame()
    {
        int done = 0;
        for (int i = 1; i <= Levels; i++)
            if (SettingsStore.Get(KeyPrefix + i.ToString(CultureInfo.InvariantCulture), 0) == 1) done++;
        if (Label != null)
            Label.Text = done.ToString(CultureInfo.InvariantCulture) + " / " + Levels.ToString(CultureInfo.InvariantCulture) + " CLEARED";
    }
}
