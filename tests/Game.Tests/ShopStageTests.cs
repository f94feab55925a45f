/*
 * Opens the shop scene at several window sizes, steps through the characters with the next arrow,
 * and measures how each one stands. One test projects the figure's boxes to a screen rectangle and
 * requires it to miss the labels and arrows; the other compares hip and spine joints for a bent
 * waist. Projected, in the extension class below, converts its result to the UI's reference
 * pixels, because the label rectangles it is compared with use them.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The shop's turntable as a player sees it: each fighter in its own pose, framed clear of the labels.</summary>
public class ShopStageTests
{
    static HeadlessGame Start(int width, int height, bool banner)
    {
        // Load times of zero let a banner be up within the three frames run here, and the fill
        // rule grants only banners, and only when asked for.
        var shop = new HeadlessGame(SceneNames.InappScene, seed: 4,
            ads: new DemoAdNetworkOptions { MinLoadSeconds = 0, MaxLoadSeconds = 0, Seed = 9 }, fill: what => banner && what == "banner",
            width: width, height: height, frames: 3);
        // Guards the setup: without it a banner that failed to show would make the banner cases
        // repeat the plain ones unnoticed.
        Assert.Equal(banner, shop.Ads.VisibleBanners().Any());
        return shop;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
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
    public void EachFighterStandsClearOfTheLabelsInItsOwnPose(int width, int height, bool banner)
    {
        var shop = Start(width, height, banner);
        var labels = new[] { "ShopTitle", "CharacterName", "DragHint", "DealPanel", "MenuButton", "CashPanel", "SkinsPanel" };
        for (int i = 0; i < CharacterCatalog.Count; i++)
        {
            // The shop opens on character 0, so one click per further round keeps the shown
            // character in step with i.
            if (i > 0) shop.Find("NextButton").GetComponent<UiButton>()!.Click();
            var model = shop.Component.items[i];
            // Through the whole move and on into the pose it holds.
            for (int step = 0; step < 30; step++)
            {
                // Thirty rounds of 6 frames sample 180 frames of animation, so a limb that crosses
                // a label only in mid-move is caught too.
                shop.Frames(6);
                var figure = shop.Projected(model);
                foreach (var name in labels)
                {
                    // A label that is not found in the scene is skipped, not failed.
                    if (Scenes.FindByName(name) == null) continue;
                    var label = shop.Rect(name);
                    Assert.False(Overlap(figure, label), $"{model.Name} {Show(figure)} at {step * 0.1f:0.0} s cuts through {name} {Show(label)}");
                }
                foreach (var arrow in new[] { "PreviousButton", "NextButton" })
                    if (Scenes.FindByName(arrow) != null)
                        Assert.False(Overlap(figure, shop.Rect(arrow)), $"{model.Name} {Show(figure)} covers {arrow}");
            }
        }
    }

    [Fact]
    public void NoFighterStandsBentAtTheWaist()
    {
        var shop = Start(1280, 720, banner: false);
        for (int i = 0; i < CharacterCatalog.Count; i++)
        {
            if (i > 0) shop.Find("NextButton").GetComponent<UiButton>()!.Click();
            var model = shop.Component.items[i];
            shop.Frames(150); // any one-off move is over
            var figure = model.GetComponent<Figure>()!;
            var hips = figure.Joint(FigureJoint.Hips)!;
            var spine = figure.Joint(FigureJoint.Spine)!;
            // The chest's up against the hips' up: how far the waist bends.
            float bend = MathF.Acos(Math.Clamp(Vector3.Dot(spine.Up, hips.Up), -1f, 1f)) * 180f / MathF.PI;
            // The dot product is clamped because rounding can take it just past 1, where Acos
            // gives NaN and this comparison would fail for an upright figure.
            Assert.True(bend < 8f, $"{model.Name} stands bent {bend:0} degrees at the waist");
        }
    }
}

file static class ShopStage
{
    extension(HeadlessGame shop)
    {
        public inapppurchase Component => shop.On<inapppurchase>("Shop");

        /// <summary>Where the figure's shapes (gun and gear too) fall on the screen, in the UI's reference pixels.</summary>
        public RectF Projected(SceneObject model)
        {
            var camera = Camera.Main!;
            int w = shop.Engine.ScreenWidth, h = shop.Engine.ScreenHeight;
            // The extremes start swapped, so the first corner projected replaces both.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            void Box(Matrix4x4 world)
            {
                for (int c = 0; c < 8; c++)
                {
                    // The three bits of c choose the corner of a unit cube centred on the origin:
                    // c = 5 is binary 101, giving (0.5, -0.5, 0.5).
                    var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                    var s = camera.WorldToScreen(Vector3.Transform(corner, world), w, h);
                    var p = shop.Engine.Ui.ScreenToReference(new Vector2(s.X, s.Y));
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
            {
                // Hidden renderers take up no room on the screen and would only widen the
                // rectangle.
                if (!r.Visible || !r.Object.ActiveInHierarchy) continue;
                var world = r.Transform.LocalToWorld;
                if (r.DrawPrimitive) Box(world);
                foreach (var part in r.Parts)
                {
                    // A bone index that is negative or past the array means the part hangs on the
                    // renderer itself, so its own world matrix is used.
                    var bone = part.Bone >= 0 && part.Bone < r.Bones.Length ? r.Bones[part.Bone] : null;
                    // System.Numerics multiplies row vectors from the left: the part's local
                    // matrix applies first, then the bone's. Swapping the two would misplace the
                    // box.
                    Box(part.LocalMatrix * (bone?.LocalToWorld ?? world));
                }
            }
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }
}
