using System.Globalization;
using Blastline.Ads;
using Blastline.Engine;
using Blastline.Kit;
using Blastline.Menus;

namespace Blastline.Mission;

/// <summary>
/// The mission controller of a play scene: starts the mission, runs the clock and the HUD
/// counters, watches for the end each physics step and serves the mission's buttons.
/// </summary>
public sealed partial class GameAllFunctions : Component
{
    /// <summary>The mission clock runs.</summary>
    public static bool time_run = false;
    /// <summary>A win is pending.</summary>
    public static bool MissionCompleteBool = false;
    /// <summary>A loss is pending.</summary>
    public static bool MissionFailedBool = false;
    /// <summary>The mission has ended.</summary>
    public static bool result = false;

    public const float PauseTimeScale = 0.0001f;
    public const int CashPerKill = 30;

    // ---- scene data ----------------------------------------------------------------------
    public SceneObject[] Players = Array.Empty<SceneObject>();
    public SceneObject? PauseMenu;
    public SceneObject? MissionComplete;
    public SceneObject? MissionFailed;
    public SceneObject? InstructionPanel;
    public SceneObject? Controls;
    public SceneObject? TouchSetting;
    public UiText? Timer;
    public UiText? Score;
    public UiText? TargetText;
    public UiImage? TargetImage;
    public Sprite[] LevelImages = Array.Empty<Sprite>();
    public UiText? complete_score, CompleteEnemiesKilled, TimeComplete;
    public UiText? fail_score, FailEnemiesKilled, Timefail;
    /// <summary>1 where wins count for the Classic campaign; anything else counts them for Zombie.</summary>
    public int MyLevelNumber = 1;
    public UiText? Medkits;
    public SceneObject? BuyMedkit;
    public SceneObject? MedkitGrey;
    public SceneObject? MedkitRed;
    /// <summary>Played as a med kit heals the player.</summary>
    public AudioSource? MedkitSound;
    /// <summary>The story panel, on the scenes that tell one: the fight is held while it is up.</summary>
    public SceneObject? StoryPanel;

    // ---- own state -----------------------------------------------------------------------
    public SceneObject? Player;
    public float StartTime = 0f;
    public bool time_zero = false;
    bool storyHolds;

    static int ModeNumber => LevelManager.LevelManagerSceneNumber;

    static string ModeText => LevelManagerFunctions.SceneChecker;

    // ---- 1. mission start ------------------------------------------------------------------

    protected override void OnFirstFrame()
    {
        result = false;
        if (ModeNumber == 1)
        {
            int level = SettingsStore.Get(StoredKeys.CurrentLevel, 0);
            if (TargetImage != null) TargetImage.Sprite = LevelImages[level - 1];
            InstructionPanel?.SetActive(true);
            Controls?.SetActive(false);
            time_run = false;
            KitFight.State = FightState.Held;
            BackgroundSound()?.Pause();
        }
        else
        {
            time_run = true;
            KitFight.State = FightState.Running;
        }
        Player = Players[SettingsStore.Get(StoredKeys.CurrentItemInPlay, 0)];
        Player.SetActive(true);
        GameTime.Scale = 1f;
        MissionFailedBool = false;
        if (SettingsStore.Get(StoredKeys.Medikit_Start, 0) == 0)
        {
            SettingsStore.Add(StoredKeys.TotalMedkits, 3);
            SettingsStore.Set(StoredKeys.Medikit_Start, 1);
        }
    }

    // ---- 2. the instruction panel's continue -----------------------------------------------

    public void InstructionPanel_continue()
    {
        time_run = true;
        HoldOrRunFight();
        InstructionPanel?.SetActive(false);
        Controls?.SetActive(true);
        // Picks the music up where the briefing paused it.
        var music = BackgroundSound();
        if (music is { IsPaused: true }) music.UnPause();
        else music?.Play();
    }

    // ---- the kit's fight --------------------------------------------------------------------

    // Each frame before the kit's characters act (this controller is made first), so a story
    // panel holds the fight from the frame after it opened, however it came up.
    protected override void OnFrame()
    {
        bool up = StoryPanel != null && !StoryPanel.IsDestroyed && StoryPanel.ActiveInHierarchy;
        if (up == storyHolds) return;
        storyHolds = up;
        HoldOrRunFight();
    }

    /// <summary>The fight runs with the clock, unless a story holds it; an ended fight stays over.</summary>
    void HoldOrRunFight()
    {
        if (KitFight.Over) return;
        KitFight.State = time_run && !storyHolds ? FightState.Running : FightState.Held;
    }

    // ---- 3. end-of-mission watch -----------------------------------------------------------

    protected override void OnPhysicsStep()
    {
        // Both flags at once means the player died as the quota was reached: the dead player
        // loses, and neither flag is left to end a later mission unplayed.
        if (MissionCompleteBool && MissionFailedBool)
        {
            result = true;
            KitFight.State = FightState.Over;
            MissionCompleteBool = false;
            MissionFailedBool = false;
            MissionfailedFunc();
        }
        if (MissionCompleteBool && !MissionFailedBool)
        {
            result = true;
            KitFight.State = FightState.Over;
            StartRoutine(MissionCompleted());
            MissionCompleteBool = false;
        }
        if (MissionFailedBool && !MissionCompleteBool)
        {
            result = true;
            KitFight.State = FightState.Over;
            MissionfailedFunc();
            MissionFailedBool = false;
        }
        if (level_setting.missiontime <= 0 && !time_zero)
        {
            if (ModeNumber == 2)
            {
                time_zero = true;
                Log.Info("misssion complete");
                MissionCompleteBool = true;
            }
            else
            {
                MissionfailedFunc();
            }
            time_zero = true;
        }
    }

    // ---- 4. the won ending -----------------------------------------------------------------

    public IEnumerator<Wait?> MissionCompleted()
    {
        Controls?.SetActive(false);
        AdsManager<InterstitialAds>()?.ShowInterstitial();
        PlayerAnimator()?.Play("Victory11");
        yield return Wait.Seconds(2f);
        if (MyLevelNumber == 1) LevelManager.LevelCompleted();
        else LevelManager.SecondLevelCompleted();
        MissionComplete?.SetActive(true);
        time_run = false;
        Player?.SetActive(false);
        int kills = GameHandler.NumberOfEnemiesKilled;
        SetText(complete_score, Num(kills * CashPerKill));
        SetText(CompleteEnemiesKilled, Num(kills));
        SetText(TimeComplete, Timer?.Text ?? "");
        GameHandler.NumberOfEnemiesKilled = 0;
    }

    // ---- 5. the lost ending ----------------------------------------------------------------

    public void MissionfailedFunc()
    {
        AdsManager<InterstitialAds>()?.ShowInterstitial();
        Controls?.SetActive(false);
        time_run = false;
        KitFight.State = FightState.Over; // the time-up loss too, which leaves result alone
        MissionFailed?.SetActive(true);
        Player?.SetActive(false);
        int kills = GameHandler.NumberOfEnemiesKilled;
        SetText(fail_score, Num(kills * CashPerKill));
        SetText(FailEnemiesKilled, Num(kills));
        SetText(Timefail, Timer?.Text ?? "");
        GameHandler.AddScore(kills);
        GameHandler.NumberOfEnemiesKilled = 0;
    }

    // ---- 6. counters -----------------------------------------------------------------------

    protected override void OnLateFrame()
    {
        int medkits = SettingsStore.Get(StoredKeys.TotalMedkits, 0);
        medkitText.Show(Medkits, medkits, "X");
        // What convertToHHMMSS(StartTime) gives, written into the text without a string made for it.
        float shown = StartTime;
        AdvanceClock();
        clockShown.Show(Timer, shown);
        scoreText.Show(Score, SettingsStore.Get(StoredKeys.TotalScore, 0), "");
        if (ModeNumber == 1) targetText.Show(TargetText, level_setting.enemies_count - GameHandler.NumberOfEnemiesKilled, "X");
        if (ModeNumber == 2) targetText.Show(TargetText, GameHandler.NumberOfEnemiesKilled, "X");
        // Free plays under mode number 3, so its kills are shown by the mode text on its own.
        if (ModeText == ModeTexts.Free) targetText.Show(TargetText, GameHandler.NumberOfEnemiesKilled, "X");
        if (medkits != 0)
        {
            MedkitGrey?.SetActive(false);
            MedkitRed?.SetActive(true);
        }
        else
        {
            MedkitGrey?.SetActive(true);
            MedkitRed?.SetActive(false);
        }
    }

    // Counter texts are written only when their number changes, and then into the text's own
    // characters, so neither a steady HUD nor a ticking clock or a kill allocates anything.
    NumberText medkitText, scoreText, targetText;
    ClockText clockShown;
    int clockKey = int.MinValue;
    string clockText = "";

    // ---- 7. the clock ----------------------------------------------------------------------

    /// <summary>Advances the clock by this frame, then formats the given seconds as [HH:]MM:SS.</summary>
    public string convertToHHMMSS(float seconds)
    {
        AdvanceClock();
        int key = ClockKey(seconds);
        if (key != clockKey || clockText.Length == 0)
        {
            clockKey = key;
            clockText = FormatClock(seconds);
        }
        return clockText;
    }

    void AdvanceClock()
    {
        if (time_run)
        {
            float d = GameTime.Delta;
            if (ModeNumber == 1) StartTime += d;
            if (ModeText == ModeTexts.Free) StartTime += d;
            if (ModeText == ModeTexts.Zombie)
            {
                StartTime = level_setting.missiontime;
                level_setting.missiontime -= d;
            }
        }
    }

    /// <summary>The clock's text depends only on the whole seconds shown, so it is made once a second.</summary>
    static int ClockKey(float seconds) => seconds < 1f ? 0 : seconds >= int.MaxValue ? int.MaxValue : (int)MathF.Floor(seconds);

    /// <summary>The longest clock: ten digits of hours and the rest.</summary>
    const int ClockRoom = 24;

    /// <summary>The clock's text for a number of seconds: 3725 is "01:02:05", anything below one second "00:00".</summary>
    public static string FormatClock(float seconds)
    {
        Span<char> chars = stackalloc char[ClockRoom];
        return new string(chars[..FormatClock(seconds, chars)]);
    }

    /// <summary>The same into characters (at least 24 of them); returns how many it wrote.</summary>
    public static int FormatClock(float seconds, Span<char> into)
    {
        float h = MathF.Floor(seconds / 3600f);
        float m = MathF.Floor(seconds % 3600f / 60f);
        float s = seconds % 60f;
        int n = 0;
        if (h > 0)
        {
            n += DoubleDigits((uint)h, into);
            into[n++] = ':';
        }
        n += m > 0 ? DoubleDigits((uint)m, into[n..]) : DoubleDigits(0, into[n..]);
        into[n++] = ':';
        n += s > 0 ? DoubleDigits((uint)MathF.Truncate(s), into[n..]) : DoubleDigits(0, into[n..]);
        return n;
    }

    /// <summary>What <see cref="doubleDigitFormat"/> gives, into characters.</summary>
    static int DoubleDigits(uint value, Span<char> into)
    {
        if (value <= 9)
        {
            into[0] = '0';
            into[1] = (char)('0' + value);
            return 2;
        }
        value.TryFormat(into, out int written, default, CultureInfo.InvariantCulture);
        return written;
    }

    public static string doubleDigitFormat(uint value)
    {
        string text = value.ToString(CultureInfo.InvariantCulture);
        return value <= 9 ? "0" + text : text;
    }

    // ---- the mission's buttons ---------------------------------------------------------------

    public void Pause_Panel()
    {
        PauseMenu?.SetActive(true);
        GameTime.Scale = PauseTimeScale;
    }

    public void Resume()
    {
        GameTime.Scale = 1f;
        AdsManager<InterstitialAds>()?.ShowInterstitial();
        PauseMenu?.SetActive(false);
    }

    public void TouchSettingPanel()
    {
        // Opened from the pause panel the game was already paused, and closing must leave it so.
        scaleBeforeSettings = GameTime.Scale;
        GameTime.Scale = PauseTimeScale;
        TouchSetting?.SetActive(true);
    }

    public void TouchSettinPanelCancel()
    {
        GameTime.Scale = scaleBeforeSettings;
        scaleBeforeSettings = 1f;
        TouchSetting?.SetActive(false);
    }

    float scaleBeforeSettings = 1f;

    // ---- 8. leaving --------------------------------------------------------------------------

    public void Restart()
    {
        GameTime.Scale = 1f;
        AdsManager<vidraAdManager>()?.ShowAd();
        if (ModeNumber == 1)
        {
            BankKills();
            Scenes.Load(SceneNames.Classic);
        }
        if (ModeNumber == 2)
        {
            BankKills();
            Scenes.Load(SceneNames.Zombie);
        }
        if (ModeText == ModeTexts.Free)
        {
            BankKills();
            Scenes.Load(SceneNames.Free);
        }
        GameHandler.NumberOfEnemiesKilled = 0;
    }

    public void Home()
    {
        BankKills();
        GameTime.Scale = 1f;
        GameHandler.NumberOfEnemiesKilled = 0;
        AdsManager<vidraAdManager>()?.ShowAd();
        BannerAd.showBanner = false;
        LevelManagerFunctions.SceneChecker = "";
        Scenes.Load(SceneNames.MainMenu);
    }

    public void NextLevel()
    {
        GameTime.Scale = 1f;
        if (ModeNumber == 2) LevelManagerFunctions.SceneChecker = ModeTexts.Zombie;
        if (ModeNumber == 1) LevelManagerFunctions.SceneChecker = ModeTexts.Classic;
        AdsManager<vidraAdManager>()?.ShowAd();
        Scenes.Load(SceneNames.LevelManager);
    }

    public void RateUs()
    {
        GameTime.Scale = 1f;
        Application.OpenUrl(StoreLinks.GamePage());
        BannerAd.showBanner = false;
        Scenes.Load(SceneNames.MainMenu);
    }

    // ---- helpers -----------------------------------------------------------------------------

    // Restart and home bank the kills exactly as the lost ending does.
    static void BankKills() => GameHandler.AddScore(GameHandler.NumberOfEnemiesKilled);

    static AudioSource? BackgroundSound() => Scenes.FindByName(ObjectNames.BackgroundSound)?.GetComponent<AudioSource>();

    static T? AdsManager<T>() where T : class => Scenes.FindByName(ObjectNames.AdsManager)?.GetComponent<T>();

    Animator? PlayerAnimator() => Player == null ? null : Player.GetComponent<Animator>() ?? Player.GetComponentInChildren<Animator>();

    static void SetText(UiText? text, string value)
    {
        if (text != null && text.Text != value) text.Text = value;
    }

    static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A counter's text: the number in decimal and a suffix, written again only when the number changes.</summary>
    struct NumberText
    {
        int last;
        bool shown;
        UiText? target;

        public void Show(UiText? text, int value, string suffix)
        {
            if (text == null) return;
            if (shown && last == value && target == text && text.TextLength > 0) return;
            last = value;
            shown = true;
            target = text;
            Span<char> chars = stackalloc char[32];
            value.TryFormat(chars, out int n, default, CultureInfo.InvariantCulture);
            n += suffix.AsSpan().TryCopyTo(chars[n..]) ? suffix.Length : 0;
            text.SetText(chars[..n]);
        }
    }

    /// <summary>The clock's text, written again only when the whole seconds shown change.</summary>
    struct ClockText
    {
        int last;
        bool shown;
        UiText? target;

        public void Show(UiText? text, float seconds)
        {
            if (text == null) return;
            int key = ClockKey(seconds);
            if (shown && last == key && target == text && text.TextLength > 0) return;
            last = key;
            shown = true;
            target = text;
            Span<char> chars = stackalloc char[ClockRoom];
            text.SetText(chars[..FormatClock(seconds, chars)]);
        }
    }
}
