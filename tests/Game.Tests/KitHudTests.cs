/*
 * Checks the two HUD aids for fights: the health bar of the enemy under the crosshair and the
 * arrows at the screen edge for enemies out of view. Each test builds a KitScene first, adds both
 * widgets to one canvas through Hud, and runs a few frames so that they find the player and their
 * targets. Enemies have their AI disabled where they must stay in place, since what is shown
 * depends on where they stand against the camera.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

[Collection("GameState")]
public class KitHudTests
{
    static (EnemyHealthBar Bar, OffscreenArrows Arrows) Hud()
    {
        var canvas = UiCanvas.Create("HUD");
        return (EnemyHealthBar.Create(canvas.Object), OffscreenArrows.Create(canvas.Object));
    }

    [Fact]
    public void TheBarShowsTheEnemyUnderTheCrosshair()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        pc.InputEnabled = false;
        var cam = scene.CameraFor(pc);
        // Straight ahead of the camera, a little below its eye line.
        var enemy = scene.Enemy(new Vector3(-cam.ShoulderRight, 0, 12), name: "Raider");
        pc.Pitch = 3f;
        enemy.Enabled = false;
        enemy.DisplayName = "Raider Captain";
        var (bar, _) = Hud();
        scene.Frames(3);
        Assert.Same(KitScene.Health(enemy), bar.Target);
        Assert.True(bar.Frame!.ActiveSelf);
        Assert.Equal("Raider Captain", bar.NameText!.Text);
        KitScene.Health(enemy).Damage(40);
        scene.Frames(1);
        // 40 points of damage leave 0.6 of the bar, as the character starts with 100 health: (100
        // - 40) / 100.
        Assert.Equal(0.6f, bar.Fill!.FillAmount, 3);

        // Looking away, the bar goes after a moment.
        pc.Yaw = 90;
        // The bar keeps its last target for HoldTime after the crosshair leaves it, so the wait
        // must be a little longer than that.
        scene.Seconds(bar.HoldTime + 0.2f);
        Assert.Null(bar.Target);
        Assert.False(bar.Frame.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutATargetTheBarLooksThePlayerUpAgainOnlyWhileTheMissionIsOn(bool missionOver, bool looksUp)
    {
        using var scene = new KitScene();
        var first = scene.Player(Vector3.Zero);
        var (bar, _) = Hud();
        scene.Frames(2);
        Assert.Same(first.Object, bar.Player);

        // Another character is played now.
        first.Object.SetActive(false);
        var second = scene.Player(new Vector3(3, 0, 0));
        KitFight.State = missionOver ? FightState.Over : FightState.Running;
        scene.Frames(2);
        Assert.Same(looksUp ? second.Object : first.Object, bar.Player);
    }

    [Fact]
    public void ArrowsPointAtLiveEnemiesOffScreen()
    {
        using var scene = new KitScene();
        var pc = scene.Player(Vector3.Zero);
        pc.InputEnabled = false;
        scene.CameraFor(pc);
        var ahead = scene.Enemy(new Vector3(0, 0, 15));
        var behind = scene.Enemy(new Vector3(0, 0, -15));
        var left = scene.Enemy(new Vector3(25, 0, 2));
        foreach (var e in new[] { ahead, behind, left }) e.Enabled = false;
        var (_, arrows) = Hud();
        scene.Frames(3);
        // The enemy ahead is in view and gets no arrow, which leaves the ones behind and to the
        // left.
        Assert.Equal(2, arrows.Shown);

        var images = arrows.Object.GetComponentsInChildren<UiImage>();
        // Alpha tells shown arrows from hidden ones, so an image that is still in the tree but
        // fully transparent is not counted.
        var shown = images.Where(i => i.Color.A > 0).Select(i => i.Rect.ReferenceRect).ToList();
        Assert.Equal(2, shown.Count);
        // One at the left edge (the enemy at +X is on the player's left), one at the bottom.
        Assert.Contains(shown, r => r.X < 100);
        // Y grows downwards on a screen 720 high, so anything past 600 is near the bottom edge.
        Assert.Contains(shown, r => r.Y > 720 - 120);

        KitScene.Health(left).Damage(1000);
        scene.Frames(1);
        Assert.Equal(1, arrows.Shown);
        scene.Frames(1);
        // Counted once the arrows have settled; 30 more frames must not add images, so the arrows
        // are reused and not made anew each frame.
        int made = arrows.Object.GetComponentsInChildren<UiImage>().Length;
        scene.Frames(30);
        Assert.Equal(made, arrows.Object.GetComponentsInChildren<UiImage>().Length);
    }
}
