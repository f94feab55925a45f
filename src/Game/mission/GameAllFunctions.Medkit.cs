using Blastline.Engine;
using Blastline.Kit;

namespace Blastline.Mission;

// The med-kit button and its buy panel.
public sealed partial class GameAllFunctions
{
    /// <summary>A med kit's health, written straight in; the kit's own step cuts it to the character's maximum.</summary>
    public const float MedkitHealth = 1000f;
    /// <summary>Seconds the med-kit button stays unusable after a use.</summary>
    public const float MedkitCooldown = 1.5f;

    /// <summary>The med-kit button: refill the player's health, or offer the buy panel when the stock is empty.</summary>
    public void Health()
    {
        int stock = SettingsStore.Get(StoredKeys.TotalMedkits, 0);
        if (stock < 1)
        {
            BuyMedkit?.SetActive(true);
            GameTime.Scale = PauseTimeScale;
            Controls?.SetActive(false);
            return;
        }
        var health = Player?.GetComponent<CharacterHealth>();
        if (health != null) health.Health = MedkitHealth;
        MedkitSound?.Play();
        SettingsStore.Set(StoredKeys.TotalMedkits, stock - 1);
        SetMedkitReady(false);
        StartRoutine(MadkitDelay());
    }

    /// <summary>The cool-down: the button comes back after 1.5 seconds of game time.</summary>
    public IEnumerator<Wait?> MadkitDelay()
    {
        yield return Wait.Seconds(MedkitCooldown);
        SetMedkitReady(true);
    }

    /// <summary>The buy panel's video button: back to the game; the video's med kit arrives on its own.</summary>
    public void buy_videoMedkit()
    {
        Log.Info("Other Start");
        MedkitRed?.SetActive(true);
        MedkitGrey?.SetActive(false);
        BuyMedkit?.SetActive(false);
        GameTime.Scale = 1f;
        Controls?.SetActive(true);
        Log.Info("Other End");
    }

    public void Medkit_cancel()
    {
        GameTime.Scale = 1f;
        BuyMedkit?.SetActive(false);
        Controls?.SetActive(true);
    }

    /// <summary>
    /// The buy panel's continue button. It once left the game crawling at a thousandth of its
    /// speed with the controls hidden; continuing means back to the running mission.
    /// </summary>
    public void MedKit_continue()
    {
        time_run = true;
        HoldOrRunFight();
        BuyMedkit?.SetActive(false);
        GameTime.Scale = 1f;
        Controls?.SetActive(true);
    }

    /// <summary>Usable: interactable, full face, animator still. Cooling down: the opposite.</summary>
    void SetMedkitReady(bool ready)
    {
        if (MedkitRed == null) return;
        var button = MedkitRed.GetComponent<UiButton>();
        if (button != null) button.Interactable = ready;
        var image = MedkitRed.GetComponent<UiImage>();
        if (image != null) image.FillAmount = ready ? 1f : 0f;
        var animator = MedkitRed.GetComponent<Animator>();
        if (animator != null) animator.Enabled = !ready;
    }
}
