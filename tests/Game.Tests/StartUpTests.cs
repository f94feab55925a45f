using Blastline.Engine;
using Blastline.Engine.Raylib;

namespace Blastline.Game.Tests;

/// <summary>
/// The start as the window's run does it: the engine made and the main menu built on a thread
/// of their own, then handed back to the game's thread.
/// </summary>
public class StartUpTests
{
    static readonly LaunchOptions Seeded = new() { Seed = 5 };

    /// <summary>Every object of the scene, depth first: its path, whether it is active, its components' classes.</summary>
    static List<string> Tree(GameEngine engine)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var obj = t.Object;
            var types = string.Join(",", obj.GetComponents<Component>().Select(c => c.GetType().Name));
            lines.Add(path + obj.Name + (obj.ActiveSelf ? "" : " (off)") + " [" + types + "]");
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + obj.Name + "/");
        }
        foreach (var root in engine.Roots) Walk(root.Transform, "");
        return lines;
    }

    static (GameEngine Engine, int Draw) BuiltHere()
    {
        var engine = GameRunner.CreateEngine(Seeded, null, out _);
        engine.LoadSceneNow(SceneNames.MainMenu);
        return (engine, GameRandom.Range(0, 1_000_000));
    }

    [Fact]
    public void AMenuBuiltOnTheBuildThreadComesBackWholeWithTheSameRandomNumbers()
    {
        var (here, drawHere) = BuiltHere();
        var expected = Tree(here);
        here.RunFrame(1f / 60f);
        var expectedAfterFrame = Tree(here);

        using var log = new MemoryLog();
        int builder = -1;
        var building = EngineHandOver.Start(() => GameRunner.CreateEngine(Seeded, null, out _), () =>
        {
            builder = Environment.CurrentManagedThreadId;
            GameEngine.Required.LoadSceneNow(SceneNames.MainMenu);
        });
        building.Finish();
        var there = building.Engine!;

        Assert.NotEqual(Environment.CurrentManagedThreadId, builder);
        Assert.Same(there, GameEngine.Current);
        Assert.Equal(SceneNames.MainMenu, there.ActiveSceneName);
        Assert.Equal(expected, Tree(there));
        Assert.Contains("Scene loaded: MainMenu", log.Lines);
        // The seeded numbers came back with the engine: the next draw is the one a menu built
        // on this thread gives.
        Assert.Equal(drawHere, GameRandom.Range(0, 1_000_000));
        // And it runs on this thread as one built here does.
        there.RunFrame(1f / 60f);
        Assert.Equal(expectedAfterFrame, Tree(there));
        Assert.True(there.FindByName("LoadingPannel2")!.ActiveSelf);
    }

    [Fact]
    public void WhileTheBuildThreadHasTheEngineThisThreadHasNone()
    {
        var engine = new GameEngine();
        using var go = new ManualResetEventSlim();
        GameEngine? seenThere = null;
        var building = EngineHandOver.Start(engine, () =>
        {
            seenThere = GameEngine.Current;
            go.Wait();
        });
        try
        {
            Assert.Null(GameEngine.Current);
            Assert.Throws<InvalidOperationException>(() => GameEngine.Required);
        }
        finally
        {
            go.Set();
            building.Finish();
        }
        Assert.Same(engine, seenThere);
        Assert.Same(engine, GameEngine.Current);
        building.Finish(); // a second time changes nothing
        Assert.Same(engine, GameEngine.Current);
    }

    [Fact]
    public void WhatTheBuildThrowsIsThrownWhereItIsHandedBack()
    {
        var engine = new GameEngine();
        var building = EngineHandOver.Start(engine, () => throw new FileNotFoundException("gone.json"));
        var e = Assert.Throws<FileNotFoundException>(building.Finish);
        Assert.Equal("gone.json", e.Message);
        Assert.Same(engine, GameEngine.Current);

        var failedMaking = EngineHandOver.Start(() => throw new InvalidDataException("broken"), () => Assert.Fail("no engine, no work"));
        Assert.Throws<InvalidDataException>(failedMaking.Finish);
        Assert.Null(failedMaking.Engine);
    }

    static UiImage Plate(UiCanvas canvas, ColorF color)
    {
        var image = UiRect.Create("Plate", canvas.Object).Stretch().Object.AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// The first frame leaves out what lies under a cover of the whole window: only a square,
    /// unclipped, fully opaque plain colour that reaches every edge counts as one.
    /// </summary>
    [Theory]
    [InlineData("opaque", true)]
    [InlineData("nearly opaque", false)]
    [InlineData("rounded", false)]
    [InlineData("a pixel short", false)]
    [InlineData("part filled", false)]
    [InlineData("a picture", false)]
    [InlineData("on the overlay", false)]
    public void OnlyAnOpaquePlainCoverOfTheWholeWindowHidesWhatIsBeneath(string kind, bool covers)
    {
        var engine = new GameEngine { ScreenWidth = 1280, ScreenHeight = 720 };
        var canvas = UiCanvas.Create();
        UiKit.Label("Beneath", canvas.Object, "under the cover", 30f);
        var plate = Plate(canvas, ColorF.Hex("#101626"));
        switch (kind)
        {
            case "nearly opaque": plate.Color = plate.Color.WithAlpha(0.99f); break;
            case "rounded": plate.CornerRadius = 4f; break;
            case "a pixel short": plate.Object.GetComponent<UiRect>()!.Stretch(0.5f); break;
            case "part filled": plate.FillAmount = 0.999f; break;
            case "a picture": plate.Sprite = Sprite.Of(Texture.White()); break;
            case "on the overlay": canvas.Overlay = true; break;
        }
        UiKit.Label("Above", plate.Object, "on the cover", 30f);
        engine.RunFrame(1f / 60f);
        var ui = new UiRenderer(new TextureCache());
        int cover = ui.TopCover(engine, 1280, 720);
        if (!covers)
        {
            Assert.Equal(-1, cover);
            return;
        }
        var list = engine.Ui.DrawList;
        Assert.Same(plate.Object.GetComponent<UiRect>(), list[cover].Rect);
        // What is drawn from the cover on: the cover and the text on it, not the one beneath.
        var drawn = Enumerable.Range(cover, list.Count - cover).Select(i => list[i].Rect.Object.Name).ToList();
        Assert.Contains("Above", drawn);
        Assert.DoesNotContain("Beneath", drawn);
    }

    [Fact]
    public void TheMenusFirstFrameIsTheLoadingScreenOverEverythingElse()
    {
        var game = HeadlessGame.Menu(SceneNames.MainMenu);
        var ui = new UiRenderer(new TextureCache());
        int cover = ui.TopCover(game.Engine, 1280, 720);
        Assert.True(cover >= 0);
        Assert.Equal("BackgroundImage", game.Engine.Ui.DrawList[cover].Rect.Object.Name);

        // Once the bar has filled the menu shows with the world behind it: nothing covers it.
        Assert.True(game.RunUntil(() => !game.Active("BackgroundImage"), 5f));
        Assert.Equal(-1, ui.TopCover(game.Engine, 1280, 720));
    }
}
