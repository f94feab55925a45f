/*
 * Steps result panels through time and compares which parts are switched on at given moments.
 * Panel builds a one-scene engine with either the short reveal (canvas_setting) or the long one
 * (canvas_setting1), switches the panel on, and from then on At moves the clock and On lists the
 * active parts. The step tables sample shortly before and after many of the switches, so a delay
 * that drifts fails a row. The last test runs the same long reveal inside a real play scene.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The timed reveals of the result panels, on a small panel and on the real play scenes.</summary>
public class ResultRevealTests
{
    sealed class Panel
    {
        public readonly GameEngine Engine;
        public readonly Dictionary<string, SceneObject> Parts = new();
        public SceneObject Root = null!;
        /// <summary>
        /// Seconds of frame time handed to the engine since the panel came up. It ignores
        /// GameTime.Scale, which matters in the pause test.
        /// </summary>
        float elapsed;

        public Panel(bool big, bool fetched, bool promoStartsOn)
        {
            ClassWideValues.ResetAll();
            // Static, so each panel sets it explicitly instead of inheriting what an earlier test
            // left there.
            CallForData.Fetched = fetched;
            string[] names = big
                ? new[] { "Result_Big", "Result_Small", "BG", "score", "kill", "Time", "B1", "B2", "B3", "CPromo" }
                : new[] { "BG", "score", "B1", "B2", "B3", "CPromo" };
            // LoadSceneNow runs this builder before it returns, which is why Root and Parts can be
            // used straight after it.
            Engine = new GameEngine(new SceneCatalog().Add("Result", () =>
            {
                Root = new SceneObject("Panel");
                foreach (var n in names)
                {
                    var part = new SceneObject(n, Root);
                    // Every part but the promotion starts off, so whatever else On lists was
                    // brought in by the reveal.
                    part.SetActive(n == "CPromo" && promoStartsOn);
                    Parts[n] = part;
                }
                if (big)
                {
                    var r = Root.AddComponent<canvas_setting1>();
                    (r.Result_Big, r.Result_Small, r.BG, r.score, r.kill, r.Time) = (Parts["Result_Big"], Parts["Result_Small"], Parts["BG"], Parts["score"], Parts["kill"], Parts["Time"]);
                    (r.B1, r.B2, r.B3, r.CPromo) = (Parts["B1"], Parts["B2"], Parts["B3"], Parts["CPromo"]);
                }
                else
                {
                    var r = Root.AddComponent<canvas_setting>();
                    (r.BG, r.score, r.B1, r.B2, r.B3, r.CPromo) = (Parts["BG"], Parts["score"], Parts["B1"], Parts["B2"], Parts["B3"], Parts["CPromo"]);
                }
                // The panel stays off through the load and one frame. Switching it on afterwards
                // marks second 0 of the reveal.
                Root.SetActive(false);
            }));
            Engine.LoadSceneNow("Result");
            Engine.RunFrame(1f / 60f);
            Root.SetActive(true);
        }

        /// <summary>Runs to this many seconds after the panel came up.</summary>
        public void At(float seconds)
        {
            // Times are absolute, not added: At(5.25) after At(0.05) runs only the 5.2 s between,
            // and an earlier time runs nothing. The small margin keeps the summed rounding of 1/60
            // from adding a frame.
            while (elapsed < seconds - 1e-4f)
            {
                Engine.RunFrame(1f / 60f);
                elapsed += 1f / 60f;
            }
        }

        /// <summary>
        /// Names come out in the order they were added to Parts, so the expected strings must
        /// follow the names array and not the order of appearance. ActiveSelf reads each part's own
        /// switch.
        /// </summary>
        public string On() => string.Join(" ", Parts.Where(p => p.Value.ActiveSelf).Select(p => p.Key));
    }

    /// <summary>
    /// Rows 0.05 s either side of a step pin it closely: the background comes between 2.25 and
    /// 2.35, the score between 4.45 and 4.55, the third button between 7.75 and 7.85.
    /// </summary>
    public static TheoryData<float, string> LostSteps => new()
    {
        { 0.05f, "" },
        { 2.25f, "" },
        { 2.35f, "BG" },
        { 4.45f, "BG" },
        { 4.55f, "BG score" },
        { 5.65f, "BG score B1" },
        { 6.75f, "BG score B1 B2" },
        { 7.75f, "BG score B1 B2" },
        { 7.85f, "BG score B1 B2 B3" },
    };

    /// <summary>
    /// The promotion starts on here, so the empty first rows also prove that it is taken off when
    /// nothing was fetched.
    /// </summary>
    [Theory]
    [MemberData(nameof(LostSteps))]
    public void TheShortRevealBringsItsPartsInOnTime(float at, string on)
    {
        var panel = new Panel(big: false, fetched: false, promoStartsOn: true);
        panel.At(at);
        Assert.Equal(on, panel.On());
    }

    /// <summary>
    /// The big banner is the one part that leaves again: it is on by 0.55 and gives way to the
    /// background between 2.95 and 3.05. The others stay once shown.
    /// </summary>
    public static TheoryData<float, string> WonSteps => new()
    {
        { 0.45f, "" },
        { 0.55f, "Result_Big" },
        { 2.95f, "Result_Big" },
        { 3.05f, "BG" },
        { 5.35f, "Result_Small BG" },
        { 7.85f, "Result_Small BG score" },
        { 8.85f, "Result_Small BG score kill" },
        { 9.85f, "Result_Small BG score kill Time" },
        { 11.35f, "Result_Small BG score kill Time B1" },
        { 12.85f, "Result_Small BG score kill Time B1 B2" },
        { 14.25f, "Result_Small BG score kill Time B1 B2" },
        { 14.35f, "Result_Small BG score kill Time B1 B2 B3" },
    };

    [Theory]
    [MemberData(nameof(WonSteps))]
    public void TheLongRevealBringsItsPartsInOnTime(float at, string on)
    {
        var panel = new Panel(big: true, fetched: false, promoStartsOn: false);
        panel.At(at);
        Assert.Equal(on, panel.On());
    }

    [Theory]
    [InlineData(false, false, true, false)]  // short reveal, no catalogue: promo off at once
    [InlineData(false, true, false, true)]   // short reveal, catalogue: promo on at once
    [InlineData(true, false, true, true)]    // long reveal, no catalogue: promo kept as the scene has it
    [InlineData(true, true, false, true)]    // long reveal, catalogue: promo on with the small banner
    public void ThePromotionShowsOnlyWithAFetchedCatalogue(bool big, bool fetched, bool promoStartsOn, bool promoAtEnd)
    {
        var panel = new Panel(big, fetched, promoStartsOn);
        panel.At(0.05f);
        if (!big) Assert.Equal(fetched, panel.Parts["CPromo"].ActiveSelf);
        else
        {
            Assert.Equal(promoStartsOn, panel.Parts["CPromo"].ActiveSelf);
            // Just before the small banner, which the long reveal's table expects by 5.35, so the
            // promotion must still be as it began.
            panel.At(5.25f);
            Assert.Equal(promoStartsOn, panel.Parts["CPromo"].ActiveSelf);
        }
        panel.At(15f);
        Assert.Equal(promoAtEnd, panel.Parts["CPromo"].ActiveSelf);
    }

    /// <summary>
    /// At a scale of 0.0001 the first 20 s amount to 0.002 s of game time, too little for any step.
    /// The later 7.9 s at full speed then pass the last step near 7.8 s, showing that the reveal
    /// resumes and was not lost.
    /// </summary>
    [Fact]
    public void ARevealStallsWhileTheGameIsPaused()
    {
        var panel = new Panel(big: false, fetched: false, promoStartsOn: false);
        GameTime.Scale = 0.0001f;
        try
        {
            panel.At(20f);
            Assert.Equal("", panel.On());
        }
        finally
        {
            // The scale is static and would slow later tests if a failed assert left it changed.
            GameTime.Scale = 1f;
        }
        panel.At(20f + 7.9f);
        Assert.Equal("BG score B1 B2 B3", panel.On());
    }

    [Fact]
    public void ThePlaySceneResultPanelsRevealTheirCardsLinesAndButtons()
    {
        var game = HeadlessGame.Menu(SceneNames.Zombie, 2, (StoredKeys.SecondCurrentLevel, 1), (StoredKeys.Medikit_Start, 1));
        var won = game.Find("GameManager").GetComponent<GameAllFunctions>()!.MissionComplete!;
        Assert.NotNull(won.GetComponent<canvas_setting1>());
        level_setting.missiontime = 1f; // the Zombie clock runs out at once
        Assert.True(game.RunUntil(() => won.ActiveSelf, 5f));
        Assert.False(game.Active("NextLevel"));
        // Each limit counts from the previous hit. The big banner is due after about 0.5 s, so one
        // second is enough.
        Assert.True(game.RunUntil(() => game.Active("Result_Big"), 1f));
        Assert.True(game.RunUntil(() => game.Active("KILLSValue"), 10f));
        // The last wait of the chain. Once it is met, the other two buttons must be on and the big
        // banner gone.
        Assert.True(game.RunUntil(() => game.Active("RateUs"), 7f));
        Assert.True(game.Active("NextLevel") && game.Active("Home"));
        Assert.False(game.Active("Result_Big"));
        Assert.False(game.Active("CPromo"));
    }
}
