using Blastline.Engine;
using Blastline.Promo;

namespace Blastline.Ads;

/// <summary>
/// The house ad at the end of the ad chain, on "Interstitial": a full-screen panel for one of
/// the makers' other games from the catalogue, each call the next game in turn. Two seconds
/// after it opens the game all but stops under it and its close button shows; install or
/// close brings the game back to speed.
/// </summary>
public sealed class Varno_Ads : Component
{
    /// <summary>Index of the catalogue game shown next.</summary>
    public int count = 0;

    /// <summary>The game's full-screen picture.</summary>
    public UiImage? MainImage;

    /// <summary>The game's name.</summary>
    public new UiText? Name;

    public SceneObject? interstitialPanel;

    /// <summary>The close button, hidden for the first two seconds.</summary>
    public SceneObject? CrossButton;

    /// <summary>The store link of the game on show.</summary>
    public string GameLink = "";

    /// <summary>The panel is up, covering the whole screen.</summary>
    public bool IsShowing => interstitialPanel is { ActiveInHierarchy: true };

    /// <summary>Whether the house ad of the engine's current scene is up.</summary>
    public static bool IsUp(GameEngine? engine)
        => engine?.FindByName(ObjectNames.Interstitial)?.GetComponent<Varno_Ads>() is { IsShowing: true };

    public void ShowInterstitial()
    {
        if (!CallForData.InterstitialAdsCP) return;
        var pictures = CallForData.parseJSON.InterStitialImage;
        var names = CallForData.parseJSON.GameName;
        var links = CallForData.parseJSON.link;
        if (pictures == null || pictures.Count == 0) return;
        StartRoutine(delay());
        // Past the last picture the rotation starts again at the first.
        if (count >= pictures.Count) count = 0;
        if (MainImage != null) MainImage.Sprite = pictures[count];
        interstitialPanel?.SetActive(true);
        GameLink = Entry(links, count);
        if (Name != null) Name.Text = Entry(names, count);
        StartRoutine(ShowCross());
        count++;
    }

    // The catalogue fills the lists side by side; an entry missing from one shows as empty
    // rather than taking the whole ad down.
    static string Entry(List<string>? list, int index) => list != null && index < list.Count ? list[index] ?? "" : "";

    public void InstallNow()
    {
        Application.OpenUrl(GameLink);
        GameTime.Scale = 1f;
        interstitialPanel?.SetActive(false);
        CrossButton?.SetActive(false);
    }

    public void Cross()
    {
        GameTime.Scale = 1f;
        interstitialPanel?.SetActive(false);
        CrossButton?.SetActive(false);
    }

    public IEnumerator<Wait?> delay()
    {
        yield return Wait.Seconds(2);
        if (interstitialPanel != null && interstitialPanel.ActiveSelf) GameTime.Scale = 0.0001f;
    }

    public IEnumerator<Wait?> ShowCross()
    {
        yield return Wait.Seconds(2);
        CrossButton?.SetActive(true);
    }
}
