/*
 * Checks what a press of the med-kit button does to health, stock, button and pause. Kit fits a
 * MissionFixture with the button, its face, an animator and a buy panel, and the tests then click
 * or call the controller directly. The stock lives in the stored settings, while the pause
 * (GameTime.Scale) and the mission clock (GameAllFunctions.time_run) are static. A press writes
 * health at once and the next frame trims it, so it matters whether a check comes before or after
 * a frame.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The med-kit button, its cool-down and its buy panel on a small mission scene.</summary>
public class MedkitTests
{
    sealed class Kit
    {
        public readonly MissionFixture M;
        public readonly UiButton Button;
        public readonly UiImage Face;
        public readonly Animator Animator;
        public readonly SceneObject Panel;
        public readonly CharacterHealth Health;

        /// <summary>
        /// The parts are attached before the first short run, so the mission starts with them in
        /// place. Health is written after that run, so start-up cannot overwrite it.
        /// </summary>
        public Kit(int stock, float maxHealth = 800f)
        {
            M = new MissionFixture(3, ModeTexts.Free, store: s => s.SetInt(StoredKeys.TotalMedkits, stock));
            // The mission start grants its three once per installation; this one has had them.
            M.Engine.Settings.SetInt(StoredKeys.Medikit_Start, 1);
            var red = M.Controller.MedkitRed!;
            Face = red.AddComponent<UiImage>();
            Button = red.AddComponent<UiButton>();
            Button.OnClick.AddListener(M.Controller.Health);
            // Starts disabled, so an enabled animator later on shows that a press turned it on.
            Animator = red.AddComponent<Animator>();
            Animator.Enabled = false;
            Panel = UiRect.Create("BuyMedkit", M.Controller.Controls!.Transform.Parent!.Object).Object;
            Panel.SetActive(false);
            M.Controller.BuyMedkit = Panel;
            M.Run(0.05f);
            Health = M.Player.GetComponent<CharacterHealth>()!;
            Health.MaxHealth = maxHealth;
            Health.Health = 200f;
        }

        /// <summary>
        /// Read from the store each time, so it shows what a press saved and not a copy held by the
        /// fixture.
        /// </summary>
        public int Stock => M.Store(StoredKeys.TotalMedkits);
    }

    /// <summary>
    /// Follows the last kit through: stock 1 becomes 0, health jumps to 1000 and is cut to 800 a
    /// frame later, when the grey face and the 0X text appear. With nothing left, a press opens the
    /// panel, hides the controls and all but stops time.
    /// </summary>
    [Fact]
    public void TheLastMedkitFillsTheHealthGreysTheButtonAndTheNextPressOffersTheBuyPanel()
    {
        var k = new Kit(stock: 1);
        k.Button.Click();
        Assert.Equal(1000f, k.Health.Health); // written as it is ...
        Assert.Equal(0, k.Stock);
        k.M.Run(1f / 60f);
        Assert.Equal(800f, k.Health.Health); // ... and cut to the maximum by the kit
        Assert.True(k.M.Controller.MedkitGrey!.ActiveSelf);
        Assert.False(k.M.Controller.MedkitRed!.ActiveSelf);
        Assert.Equal("0X", k.M.Medkits.Text);

        // Lowered first, so that any healing by the empty kit would show against 300.
        k.Health.Health = 300f;
        k.M.Controller.Health(); // the grey face's press
        Assert.True(k.Panel.ActiveSelf);
        Assert.Equal(0.0001f, GameTime.Scale);
        Assert.False(k.M.Controls.ActiveSelf);
        Assert.Equal(300f, k.Health.Health);
        Assert.Equal(0, k.Stock);
    }

    /// <summary>
    /// The cool-down is visible in three ways, from press to end: the button goes from blocked to
    /// usable, the fill from 0 to 1 and the animator from on to off. Checks at 1.4 s and 1.55 s
    /// bracket the moment it ends.
    /// </summary>
    [Fact]
    public void APressDuringTheCooldownDoesNothingAndTheButtonComesBackAfterOneAndAHalfSeconds()
    {
        var k = new Kit(stock: 3);
        k.Button.Click();
        Assert.False(k.Button.Interactable);
        Assert.Equal(0f, k.Face.FillAmount);
        Assert.True(k.Animator.Enabled);

        k.M.Run(0.5f);
        k.Health.Health = 100f;
        k.Button.Click();
        Assert.Equal(2, k.Stock);
        Assert.Equal(100f, k.Health.Health);

        k.M.Run(0.9f); // 1.4 s in
        Assert.False(k.Button.Interactable);
        k.M.Run(0.15f);
        Assert.True(k.Button.Interactable);
        Assert.Equal(1f, k.Face.FillAmount);
        Assert.False(k.Animator.Enabled);

        // No frame follows this press before the check, so health still reads 1000 although the
        // maximum is 800.
        k.Button.Click();
        Assert.Equal(1, k.Stock);
        Assert.Equal(1000f, k.Health.Health);
    }

    public static TheoryData<string> PanelButtons => new() { "video", "cancel", "continue" };

    [Theory]
    [MemberData(nameof(PanelButtons))]
    public void EveryButtonOfTheBuyPanelReturnsToTheRunningMission(string button)
    {
        using var log = MemoryLog.ForThisThread();
        var k = new Kit(stock: 0);
        // Stopped beforehand, so a running clock afterwards can only come from the button pressed.
        GameAllFunctions.time_run = false;
        k.M.Controller.Health();
        Assert.True(k.Panel.ActiveSelf);

        switch (button)
        {
            case "video": k.M.Controller.buy_videoMedkit(); break;
            case "cancel": k.M.Controller.Medkit_cancel(); break;
            default: k.M.Controller.MedKit_continue(); break;
        }
        Assert.False(k.Panel.ActiveSelf);
        Assert.Equal(1f, GameTime.Scale);
        Assert.True(k.M.Controls.ActiveSelf);
        // Only continue restarts the clock; the other two leave it as they found it.
        Assert.Equal(button == "continue", GameAllFunctions.time_run);
        // Works in both directions: the video must log its start and its end, and the other two
        // buttons must not log the pair.
        Assert.Equal(button == "video", log.Contains("Other Start") && log.Contains("Other End"));
        if (button == "video")
        {
            // The red face comes back within the call although the stock is still 0; the next
            // frame reads the stock and greys it.
            Assert.True(k.M.Controller.MedkitRed!.ActiveSelf);
            k.M.Run(1f / 60f);
            Assert.True(k.M.Controller.MedkitGrey!.ActiveSelf); // grey again until the video's kit arrives
        }
    }

    /// <summary>
    /// At a maximum of 1000, health of 500 is noted and 501 is not, so the limit itself counts as
    /// low. Nothing is logged by 4.8 s, the note is there by 5.2 s, and health is unchanged in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(500f, true)]
    [InlineData(501f, false)]
    public void TheWatcherNotesLowHealthFiveSecondsLaterAndHealsNothing(float health, bool logged)
    {
        using var log = MemoryLog.ForThisThread();
        var k = new Kit(stock: 3);
        // The watcher joins before the health is set but sees no frame until the run below, so its
        // five seconds start with the values under test.
        new SceneObject("MedkitWatcher").AddComponent<MedKit>();
        k.Health.MaxHealth = 1000f;
        k.Health.Health = health;
        k.M.Run(4.8f);
        Assert.False(log.Contains("Haeth working"));
        k.M.Run(0.4f);
        Assert.Equal(logged, log.Contains("Haeth working"));
        Assert.Equal(health, k.Health.Health);
    }
}
