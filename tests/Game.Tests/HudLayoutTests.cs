using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>
/// Where the mission HUD's marks go on the real play scene at the window sizes players use,
/// with and without a banner left up by the menus: nothing drawn over the fight covers a control.
/// </summary>
public class HudLayoutTests
{
    static HeadlessGame Start(int width, int height, bool banner, int level = 2)
    {
        var game = new HeadlessGame(SceneNames.Classic, 1, seed: 4, sets: [(StoredKeys.CurrentLevel, level)],
            ads: new DemoAdNetworkOptions { MinLoadSeconds = 0, MaxLoadSeconds = 0, Seed = 9 }, fill: what => banner && what == "banner",
            width: width, height: height, load: false);
        if (banner)
        {
            // The menus put the banner up; it stays over the mission.
            game.Engine.LoadSceneNow(SceneNames.MainMenu);
            game.Frames(3);
            Assert.NotEmpty(game.Ads.VisibleBanners());
        }
        game.Engine.LoadSceneNow(SceneNames.Classic);
        game.Frames(3);
        return game;
    }

    static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    static string Show(RectF r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    public static TheoryData<int, int, bool> Sizes => new()
    {
        { 1280, 720, false }, { 1280, 720, true },
        { 800, 600, false }, { 800, 600, true },
        { 1920, 1080, false }, { 1920, 1080, true },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheEnemyBarHasAPlaceOfItsOwnUnderTheClock(int width, int height, bool banner)
    {
        var game = Start(width, height, banner);
        game.Click("Continue", frames: 2);
        var bar = game.Find("EnemyHealthBar").GetComponent<EnemyHealthBar>()!;
        var frame = bar.Frame!.GetComponent<UiRect>()!.ReferenceRect;
        var clock = game.Rect("ClockPanel");

        Assert.False(Overlap(frame, clock), $"the bar {Show(frame)} covers the clock {Show(clock)}");
        Assert.True(frame.Y >= clock.YMax, "the bar sits under the clock");
        Assert.InRange(frame.Center.X, clock.Center.X - 1, clock.Center.X + 1);
        if (game.Banner() is RectF ad) Assert.False(Overlap(frame, ad), $"the bar {Show(frame)} is under the banner {Show(ad)}");
        foreach (var (name, rect) in game.Controls())
            Assert.False(Overlap(frame, rect), $"the bar {Show(frame)} covers {name} {Show(rect)}");

        // Paused, the clock and the bar keep their places.
        game.Click("PauseButton", frames: 2);
        Assert.Equal(clock, game.Rect("ClockPanel"));
        Assert.Equal(frame, bar.Frame.GetComponent<UiRect>()!.ReferenceRect);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void OffScreenArrowsKeepOffTheHudsControls(int width, int height, bool banner)
    {
        var game = Start(width, height, banner);
        game.Click("Continue", frames: 2);
        var arrows = game.Find("OffscreenArrows").GetComponent<OffscreenArrows>()!;
        arrows.MaxArrows = 80;
        var bar = game.Find("EnemyHealthBar").GetComponent<EnemyHealthBar>()!;
        bar.Enabled = false;
        bar.Frame!.SetActive(true); // held up, as when the crosshair is on someone
        game.Frames(1);

        // A ring of enemies just out of sight in every direction, ahead and behind.
        var camera = Camera.Main!.Transform;
        var enemies = new List<SceneObject>();
        for (int k = 0; k < 72; k++)
        {
            float a = k * MathF.PI * 2f / 72;
            var across = camera.Right * MathF.Cos(a) + camera.Up * MathF.Sin(a);
            var along = k % 2 == 0 ? camera.Forward * 6f : -camera.Forward * 20f;
            var e = new SceneObject("Ring" + k) { Tag = Tags.Enemy };
            e.Transform.Position = camera.Position + along + across * 60f - new Vector3(0, arrows.AimHeight, 0);
            enemies.Add(e);
        }
        game.Frames(1);
        Assert.True(arrows.Shown >= 60, $"only {arrows.Shown} arrows");

        var shown = arrows.Object.GetComponentsInChildren<UiImage>().Where(i => i.Color.A > 0).Select(i => i.Rect.ReferenceRect).ToList();
        var controls = game.Controls();
        controls.Add(("ClockPanel", game.Rect("ClockPanel")));
        controls.Add(("CashPanel", game.Rect("CashPanel")));
        controls.Add(("EnemyHealthBar", bar.Frame.GetComponent<UiRect>()!.ReferenceRect));
        var root = game.Engine.Ui.RootSize;
        foreach (var arrow in shown)
        {
            foreach (var (name, rect) in controls)
                Assert.False(Overlap(arrow, rect), $"an arrow {Show(arrow)} covers {name} {Show(rect)}");
            Assert.True(arrow.X >= 0 && arrow.Y >= 0 && arrow.XMax <= root.X && arrow.YMax <= root.Y, $"an arrow {Show(arrow)} is off the screen");
        }
        // Kept clear, they still ride the edges: some near each side of the screen.
        Assert.Contains(shown, r => r.X < 80);
        Assert.Contains(shown, r => r.XMax > root.X - 80);
        Assert.Contains(shown, r => r.Y < 80);
        Assert.Contains(shown, r => r.YMax > root.Y - 80);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void ThePauseCardsSettingsCardHidesThePauseCard(int width, int height)
    {
        var game = Start(width, height, banner: false);
        game.Click("Continue", frames: 2);
        game.Click("PauseButton", frames: 2);
        game.Engine.RunFrame(1f); // the pause card's reveal is done
        game.Click("TouchSettingsButton", frames: 2);
        AssertHides(game.Find("TouchSetting"), game.Find("PauseMenu"), "PAUSED", "RESUME", "HOME");
    }

    [Fact]
    public void TheStoryHidesTheBriefingBeneathIt()
    {
        var game = Start(1280, 720, banner: false, level: 1);
        Assert.True(RunUntil(game, () => Scenes.FindByName("StoryPanel") != null, 10f), "no story on level 1");
        AssertHides(game.Find("StoryPanel"), game.Find("InstructionPanel"), "MISSION"); // its continue waits for the story
    }

    static bool RunUntil(HeadlessGame game, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++) game.Frames(1);
        return done();
    }

    /// <summary>The upper panel's card is opaque and covers every text and button of the lower one's.</summary>
    static void AssertHides(SceneObject upper, SceneObject lower, params string[] texts)
    {
        var card = upper.Transform.Find("Card")!.Object;
        var image = card.GetComponent<UiImage>()!;
        Assert.Equal(1f, image.Color.A);
        var cover = card.GetComponent<UiRect>()!.ReferenceRect;
        var beneath = lower.GetComponentsInChildren<UiText>().Where(t => t.Object.ActiveInHierarchy && t.Text.Length > 0).ToList();
        foreach (var t in texts) Assert.Contains(beneath, b => b.Text == t);
        foreach (var t in beneath)
        {
            var r = t.Rect.ReferenceRect;
            Assert.True(r.X >= cover.X && r.Y >= cover.Y && r.XMax <= cover.XMax && r.YMax <= cover.YMax,
                $"\"{t.Text}\" {Show(r)} shows past the card {Show(cover)}");
        }
        // Drawn after what it covers.
        Assert.True(upper.Transform.SiblingIndex > lower.Transform.SiblingIndex);
    }
}

file static class HudLayout
{
    extension(HeadlessGame game)
    {
        /// <summary>The banner's rect in the UI's reference pixels, or none.</summary>
        public RectF? Banner()
        {
            foreach (var b in game.Ads.VisibleBanners())
                return game.Engine.Ui.ScreenToReference(DemoAdLayout.Banner(game.Engine.ScreenWidth, game.Engine.ScreenHeight, b.Size, b.Position));
            return null;
        }

        /// <summary>Every control a player can press on the HUD now: its buttons, the stick, the fire button and the minimap.</summary>
        public List<(string Name, RectF Rect)> Controls()
        {
            var canvas = game.Find("HUD Canvas");
            var found = new List<(string, RectF)>();
            foreach (var b in canvas.GetComponentsInChildren<UiButton>())
                if (b.Object.ActiveInHierarchy) found.Add((b.Name, b.Rect.ReferenceRect));
            foreach (var d in canvas.GetComponentsInChildren<UiDragArea>())
                if (d.Object.ActiveInHierarchy && d.Name != "TouchPad") found.Add((d.Name, d.Rect.ReferenceRect)); // the pad is the bare right half
            found.Add(("Minimap", game.Rect("Minimap")));
            return found;
        }
    }
}
