using Blastline.Engine;

namespace Blastline.Menus;

/// <summary>
/// The main menu: a cover while the scene settles, the loading bar once a run, the cash, and
/// the menu's buttons (play, rate-then-exit, more games, sound, the cross-promotion close).
/// </summary>
public sealed class Handling : Component
{
    /// <summary>The loading bar still has to run in this process run.</summary>
    public static bool NeedBar = true;

    /// <summary>Seconds the start-up cover stays up.</summary>
    public const float CoverSeconds = 3f;

    public UiText Score = null!;
    public SceneObject RateExitPanel = null!;
    public SceneObject ExitPanel = null!;
    /// <summary>True: the next press of the sound button mutes.</summary>
    public bool vloume = true;
    public SceneObject VolumeOn = null!;
    public SceneObject VolumeOff = null!;
    public SceneObject BackgroundImage = null!;
    /// <summary>The bar: the scene animates its image's fill amount; the menu only waits for 1.</summary>
    public SceneObject LoadingImage = null!;
    public SceneObject CPPanel = null!;
    public SceneObject MainButtons = null!;
    public SceneObject LoadingPannel2 = null!;

    int shownCash = int.MinValue;

    protected override void OnFirstFrame()
    {
        Application.SleepTimeout = Application.NeverSleep;
        LoadingPannel2.SetActive(true);
        StartRoutine(Dothis());
    }

    public IEnumerator<Wait?> Dothis()
    {
        yield return Wait.Seconds(CoverSeconds);
        LoadingPannel2.SetActive(false);
        MainButtons.SetActive(false);
        MainButtons.SetActive(true);
    }

    protected override void OnFrame()
    {
        var bar = LoadingImage.GetComponent<UiImage>()!;
        if (bar.FillAmount == 1.0f && NeedBar)
        {
            BackgroundImage.SetActive(false);
            LoadingImage.SetActive(false);
            NeedBar = false;
            MainButtons.SetActive(true);
        }
        else if (!NeedBar)
        {
            BackgroundImage.SetActive(false);
            LoadingImage.SetActive(false);
        }
    }

    protected override void OnLateFrame()
    {
        int cash = SettingsStore.Get(StoredKeys.TotalScore, 0);
        if (cash == shownCash) return; // no new string every frame
        shownCash = cash;
        Score.Text = cash.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void play() => Scenes.Load(SceneNames.InappScene);

    public void rate_exit() => RateExitPanel.SetActive(true);

    public void rate_yes()
    {
        RateExitPanel.SetActive(false);
        SettingsStore.Set(StoredKeys.rated, 1);
        Application.OpenUrl(StoreLinks.GamePage());
    }

    public void rate_no_exit()
    {
        RateExitPanel.SetActive(false);
        ExitPanel.SetActive(true);
    }

    public void exit_yes() => Application.Quit();

    public void exit_no() => ExitPanel.SetActive(false);

    public void moreapps() => Application.OpenUrl(StoreLinks.DeveloperPage());

    /// <summary>The listener volume outlives the menu; the toggle and its icons start afresh each visit.</summary>
    public void VolumeHandler()
    {
        if (vloume)
        {
            VolumeOff.SetActive(true);
            VolumeOn.SetActive(false);
            AudioListener.Volume = 0f;
        }
        else
        {
            VolumeOn.SetActive(true);
            VolumeOff.SetActive(false);
            AudioListener.Volume = 1f;
        }
        vloume = !vloume;
    }

    public void CP_Pannel_Hide()
    {
        CPPanel.SetActive(false);
        MainButtons.SetActive(false);
        MainButtons.SetActive(true);
    }
}
