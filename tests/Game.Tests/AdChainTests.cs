/*
 * Plays headless games against a demo ad network whose fill, timing and failures the tests choose,
 * and checks which ad a request ends in, what a watched video pays, and how banners, the house ad
 * and the held game behave. A test makes its game with Start, reaches the scene's ad components
 * through the AdChain extension members at the end, and then steps frames by hand, because loads,
 * closes and payments each land on a frame. The catalogue, the banner and the time scale are
 * static, so HouseCatalogue is called after Start and before the request that needs it.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The ad chain on the real scenes, with the demo network's outcomes set by the test.</summary>
public class AdChainTests
{
    /// <summary>The game from a scene, on a network whose loads come back on the next frame; the first frames ask for the ads.</summary>
    static HeadlessGame Start(string scene, int mode = 0, Func<string, bool>? fill = null, params (string Key, int Value)[] sets)
        => new(scene, mode, seed: 3, sets: sets, input: true, ads: Instant, fill: fill ?? (_ => true), frames: 3);

    /// <summary>
    /// Loads take no time, but the play lengths leave a before and an after to test: a rewarded
    /// video can be closed from 1 second and has earned its reward at 5, and a plain video can be
    /// skipped from 2. Tests run 0.1 or more past a value to be clear of its edge.
    /// </summary>
    static readonly DemoAdNetworkOptions Instant = new()
    {
        MinLoadSeconds = 0,
        MaxLoadSeconds = 0,
        VideoSeconds = 4,
        SkipAfterSeconds = 2,
        RewardedSeconds = 5,
        CloseAfterSeconds = 1,
        Seed = 9,
    };

    /// <summary>Three catalogue games with their full-screen pictures made.</summary>
    static void HouseCatalogue(int games = 3)
    {
        // The three lists run in parallel: index i is the same game in names, links and pictures,
        // so they are made to one length. Zero games gives empty lists, not null ones.
        CallForData.parseJSON.GameName = Enumerable.Range(0, games).Select(i => "Game " + i).ToList();
        CallForData.parseJSON.link = Enumerable.Range(0, games).Select(i => "http://127.0.0.1:5180/store/apps/details?id=game" + i).ToList();
        CallForData.parseJSON.InterStitialImage = Enumerable.Range(0, games)
            .Select(i => Sprite.Of(new Texture(4, 4), "full" + i)).ToList();
        // Full lists are not enough for a house ad; this flag must be set as well.
        CallForData.InterstitialAdsCP = true;
    }

    /// <summary>
    /// The three ways into the chain. ShowAd starts at the plain video, ShowRewardedVideo at the
    /// mobile rewarded video and ShowInterstitial at the mobile interstitial; from there a request
    /// only moves down.
    /// </summary>
    public enum Entry { ShowAd, ShowRewardedVideo, ShowInterstitial }

    // What each link has ready: the plain video, the mobile rewarded video, the mobile
    // interstitial, the house ad; and what the request ends in.
    public static TheoryData<Entry, bool, bool, bool, bool, string> Chain => new()
    {
        { Entry.ShowAd, true, true, true, true, "video ads Video" },
        { Entry.ShowAd, false, true, true, true, "mobile ads RewardedVideo" },
        { Entry.ShowAd, false, false, true, true, "mobile ads Interstitial" },
        { Entry.ShowAd, false, false, false, true, "house" },
        { Entry.ShowAd, false, false, false, false, "nothing" },
        { Entry.ShowRewardedVideo, true, true, true, true, "mobile ads RewardedVideo" },
        { Entry.ShowRewardedVideo, true, false, true, true, "mobile ads Interstitial" },
        { Entry.ShowRewardedVideo, true, false, false, true, "house" },
        { Entry.ShowInterstitial, true, true, true, true, "mobile ads Interstitial" },
        { Entry.ShowInterstitial, true, true, false, true, "house" },
        { Entry.ShowInterstitial, true, true, false, false, "nothing" },
    };

    /// <summary>
    /// Sets what each link has ready, enters the chain at one point and names what came up. The row
    /// ShowRewardedVideo with video ready and rewarded not ready must give the mobile interstitial:
    /// the plain video sits above the entry point and is passed over although it could play.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chain))]
    public void ARequestFallsDownTheChainToTheFirstSourceWithAnAdAndNeverUp(Entry entry, bool video, bool rewarded, bool interstitial, bool house, string shown)
    {
        // Placements not named here fill, so a row differs from the next only in the links it
        // lists.
        var game = Start(SceneNames.Classic, 1, what => what switch
        {
            VideoAds.DefaultPlacement => video,
            "rewarded" => rewarded,
            "interstitial" => interstitial,
            _ => true,
        });
        if (house) HouseCatalogue();
        // Taken before the request, because showing the interstitial puts a new object in this
        // field at once. Comparing references later proves the swap, and the load count proves
        // that one load, not two, was started.
        var firstInterstitial = game.Interstitial.interstitial;
        int loads = game.Ads.LoadsStarted;

        switch (entry)
        {
            case Entry.ShowAd: game.Video.ShowAd(); break;
            case Entry.ShowRewardedVideo: game.Rewarded.ShowRewardedVideo(); break;
            case Entry.ShowInterstitial: game.Interstitial.ShowInterstitial(); break;
        }

        // A network ad takes precedence in the name, so a house panel open at the same time would
        // go unseen here; the separate check for both is what catches it.
        var ad = game.Ads.Showing;
        bool houseOpen = game.Active("InterstitialPanel");
        string what = ad != null ? ad.Source + " " + ad.Kind : houseOpen ? "house" : "nothing";
        Assert.Equal(shown, what);
        Assert.False(ad != null && houseOpen, "one ad at a time");
        if (shown == "mobile ads Interstitial")
        {
            // A fresh interstitial starts loading while this one is up.
            Assert.NotSame(firstInterstitial, game.Interstitial.interstitial);
            Assert.Equal(loads + 1, game.Ads.LoadsStarted);
        }
        // No frame has run since the request, and the house ad slows the game only after its wait,
        // so the scale is still 1 in every row.
        Assert.Equal(1f, GameTime.Scale);
    }

    /// <summary>
    /// A stored value of -1 means the key is absent, and the payment then counts from zero:
    /// finishing gives 1. With 4 stored, finishing gives 5, while a skip or a failure leaves 4.
    /// </summary>
    [Theory]
    [InlineData(-1, "finish", 1)]
    [InlineData(4, "finish", 5)]
    [InlineData(4, "skip", 4)]
    [InlineData(4, "fail", 4)]
    public void TheBuyPanelsVideoPaysOneMedKitOnlyWhenWatchedToItsEnd(int stored, string outcome, int expected)
    {
        var sets = new List<(string, int)> { (StoredKeys.Medikit_Start, 1) };
        if (stored >= 0) sets.Add((StoredKeys.TotalMedkits, stored));
        var game = Start(SceneNames.Classic, 1, sets: sets.ToArray());
        // Removed once the game is up, so that the payment itself meets a missing key.
        if (stored < 0) game.Engine.Settings.DeleteKey(StoredKeys.TotalMedkits);
        using var log = MemoryLog.ForThisThread();
        // This fails the showing and not the load, so the failure has to reach the result
        // handling. No ad is there to watch or close, which is why the block below is passed over
        // for this outcome.
        game.Ads.FailNextShow = outcome == "fail";

        game.Controller.BuyMedkit!.SetActive(true);
        game.On<UiButton>("WatchVideo").Click();
        game.Frames(1);
        if (outcome != "fail")
        {
            var ad = Assert.IsType<DemoAd>(game.Ads.Showing);
            Assert.Equal(DemoAdKind.RewardedVideo, ad.Kind);
            // 5.1 seconds is past the point where the reward is earned. 1.1 seconds is only past
            // the point where the close button appears, so closing then counts as a skip.
            game.Run(outcome == "finish" ? Instant.RewardedSeconds + 0.1 : Instant.CloseAfterSeconds + 0.1);
            game.ClickClose();
            Assert.Null(game.Ads.Showing);
        }
        // The result is delivered after the game goes on, not while the ad closes, so the store is
        // read some frames later.
        game.Frames(2);

        Assert.Equal(expected, game.Store(StoredKeys.TotalMedkits, missing: -1));
        string line = outcome switch
        {
            "finish" => "The ad was successfully shown.",
            "skip" => "The ad was skipped before reaching the end.",
            _ => "The ad failed to be shown.",
        };
        // Exactly one line must match, so a result handled twice fails here even if the count came
        // out right.
        Assert.Single(log.Lines, line);
        // Only a failed show is logged as an error; a skip is an ordinary line.
        Assert.Equal(outcome == "fail" ? 1 : 0, log.Errors.Count);
    }

    /// <summary>
    /// Steps the closing click by hand instead of using ClickClose, so the store can be read on
    /// both sides of the payment: still 2 on the frame that closes the ad, 3 on the frame after.
    /// </summary>
    [Fact]
    public void ARewardedVideoPaysOnTheFrameAfterTheGameGoesOnNotWhileItIsUp()
    {
        var game = Start(SceneNames.Classic, 1, sets: new[] { (StoredKeys.Medikit_Start, 1), (StoredKeys.TotalMedkits, 2) });
        game.Video.ShowRewardedAd_Medkit();
        // The video has run its length but is still up. The game stays held and unpaid until the
        // player closes the ad.
        game.Run(Instant.RewardedSeconds + 0.5);
        Assert.True(game.Engine.Held);
        Assert.Equal(2, game.Store(StoredKeys.TotalMedkits, missing: -1));

        // The button's place depends on the screen size, so 1280 by 720 has to match the headless
        // screen for the click to land.
        var close = new DemoAdLayout(1280, 720).Close;
        game.Input.MovePointer(close.Center);
        game.Input.PressPointer();
        game.Frames(1);
        // Press and release get a frame each; it is the release that closes the ad.
        game.Input.ReleasePointer();
        game.Frames(1); // the ad closes and the game has its frame
        Assert.False(game.Engine.Held);
        Assert.Equal(2, game.Store(StoredKeys.TotalMedkits, missing: -1));
        game.Frames(1);
        Assert.Equal(3, game.Store(StoredKeys.TotalMedkits, missing: -1));
    }

    /// <summary>
    /// Refuses the rewarded placement alone. The plain video still reports ready, which shows that
    /// the reward calls do not fall back on it or go down the chain: no ad, no house panel, no
    /// payment and no log line.
    /// </summary>
    [Fact]
    public void NoRewardedVideoReadyMeansNothingHappensAtAll()
    {
        var game = Start(SceneNames.Classic, 1, what => what != VideoAds.RewardedPlacement, (StoredKeys.Medikit_Start, 1), (StoredKeys.TotalMedkits, 4));
        using var log = MemoryLog.ForThisThread();
        Assert.False(game.Video.CheckVidraRewardedVideo());
        Assert.True(game.Video.CheckVidraVideo());

        game.Video.ShowRewardedAd_Medkit();
        game.Video.ShowRewardedAd();
        game.Frames(3);

        Assert.Null(game.Ads.Showing);
        Assert.False(game.Active("InterstitialPanel"));
        Assert.Equal(4, game.Store(StoredKeys.TotalMedkits, missing: -1));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The reward is 150, so 2147483600 would become 2147483750, which is 103 above the largest
    /// int. A wrapped sum would store -2147483546; the store must hold 2147483647 instead.
    /// </summary>
    [Fact]
    public void TheShopsVideoStopsAtTheLargestCashInsteadOfWrapping()
    {
        var game = Start(SceneNames.InappScene, sets: (StoredKeys.TotalScore, 2147483600));
        game.Video.ShowRewardedAd();
        game.Run(Instant.RewardedSeconds + 0.1);
        game.ClickClose();
        game.Frames(1);
        Assert.Equal(2147483647, game.Store(StoredKeys.TotalScore, missing: -1));
    }

    [Fact]
    public void TheShopsVideoPaysItsCashIntoTheTotalScore()
    {
        var game = Start(SceneNames.InappScene, sets: (StoredKeys.TotalScore, 20));
        // The component names the key its reward is added to, which is what lets the later steps
        // redirect the payment to another key.
        Assert.Equal(StoredKeys.TotalScore, game.Video.RewardPlayerPreference);
        game.Video.ShowRewardedAd();
        game.Run(Instant.RewardedSeconds + 0.1);
        game.ClickClose();
        game.Frames(1);
        Assert.Equal(170, game.Store(StoredKeys.TotalScore, missing: -1)); // 150 cash a watched video

        // Nothing to add still writes the key.
        game.Video.AmountOfReward = 0;
        game.Video.RewardPlayerPreference = "Bonus";
        // Calling the handler directly tests a result without playing an ad. A missing key plus a
        // reward of 0 must leave the key present with 0, not absent.
        game.Video.HandleShowResult(ShowResult.Finished);
        Assert.True(game.Engine.Settings.HasKey("Bonus"));
        Assert.Equal(0, game.Store("Bonus", missing: -1));
        // A result value of 7 and a skip must both pass through quietly and leave the key at 0.
        game.Video.HandleShowResult((ShowResult)7);
        game.Video.HandleShowResult(ShowResult.Skipped);
        Assert.Equal(0, game.Store("Bonus", missing: -1));
    }

    [Fact]
    public void TheRewardedVideoTellsItsSevenEventsAndLoadsAnotherWhenItCloses()
    {
        // Opened before the game starts, because the first load comes back during the frames that
        // Start runs.
        using var log = MemoryLog.ForThisThread();
        var game = Start(SceneNames.Classic, 1, what => what != VideoAds.DefaultPlacement);
        Assert.Contains("HandleRewardBasedVideoLoaded event received", log.Lines);

        game.Video.ShowAd(); // no plain video: the mobile rewarded video plays
        game.Frames(1);
        var ad = Assert.IsType<DemoAd>(game.Ads.Showing);
        // Pressing the ad's action button is what raises the LeftApplication event checked in the
        // second showing.
        ad.Press(DemoAdButton.Action);
        game.Run(Instant.RewardedSeconds + 0.1);
        // Counted and cleared after the video has played out, so what remains in the log and the
        // count comes from the close: one Closed, then one Loaded for the replacement.
        int loads = game.Ads.LoadsStarted;
        log.Clear();
        game.ClickClose();
        game.Frames(3);

        Assert.Equal(new[]
        {
            "HandleRewardBasedVideoClosed event received",
            "HandleRewardBasedVideoLoaded event received",
        }, log.Lines.Where(l => l.StartsWith("HandleRewardBasedVideo", StringComparison.Ordinal)));
        Assert.Equal(loads + 1, game.Ads.LoadsStarted);
        // The replacement is ready to play, which the second showing below depends on.
        Assert.True(game.Rewarded.rewardBasedVideo!.IsLoaded());

        // The whole story of a second showing, in order.
        log.Clear();
        game.Rewarded.ShowRewardedVideo();
        game.Frames(1);
        game.Ads.Showing!.Press(DemoAdButton.Action);
        game.Run(Instant.RewardedSeconds + 0.1);
        game.ClickClose();
        game.Frames(2);
        // The order is part of the check. LeftApplication falls between Started and Rewarded
        // because the button is pressed early in the video, and the reward comes before Closed.
        // The amount is formatted by the current culture on this side too, so the text does not
        // hang on the machine's settings.
        Assert.Equal(new[]
        {
            "HandleRewardBasedVideoOpened event received",
            "HandleRewardBasedVideoStarted event received",
            "HandleRewardBasedVideoLeftApplication event received",
            "HandleRewardBasedVideoRewarded event received for " + 10.0.ToString() + " coins",
            "HandleRewardBasedVideoClosed event received",
            "HandleRewardBasedVideoLoaded event received",
        }, log.Lines.Where(l => l.StartsWith("HandleRewardBasedVideo", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Only the mobile rewarded placement is refused. Loads take no time here, so a retry would
    /// have shown itself in the count well within the five seconds; the count must not move after
    /// the opening frames.
    /// </summary>
    [Fact]
    public void AFailedLoadIsLoggedWithItsMessageAndNotRetried()
    {
        using var log = MemoryLog.ForThisThread();
        var game = Start(SceneNames.Classic, 1, what => what != "rewarded");
        int loads = game.Ads.LoadsStarted;
        game.Run(5);
        Assert.Single(log.Lines, "HandleRewardBasedVideoFailedToLoad event received with message: No fill");
        Assert.Equal(loads, game.Ads.LoadsStarted);
    }

    /// <summary>
    /// The scene is started four times in all, once by Start and three times in the loop. If a
    /// handler of an earlier scene were still attached, one close would log several Closed lines
    /// and start several loads, so both are held to one.
    /// </summary>
    [Fact]
    public void AfterReloadsAClosedVideoIsHeardOnceAndStartsOneLoad()
    {
        using var log = MemoryLog.ForThisThread();
        var game = Start(SceneNames.Classic, 1, what => what == "rewarded");
        for (int i = 0; i < 3; i++)
        {
            game.Engine.LoadSceneNow(SceneNames.Classic);
            game.Frames(3);
        }
        int loads = game.Ads.LoadsStarted;
        log.Clear();
        game.Rewarded.ShowRewardedVideo();
        game.Run(Instant.RewardedSeconds + 0.1);
        game.ClickClose();
        game.Frames(2);
        Assert.Single(log.Lines, "HandleRewardBasedVideoClosed event received");
        Assert.Equal(loads + 1, game.Ads.LoadsStarted);
    }

    /// <summary>
    /// The catalogue value must be exactly 1: both 0 and 2 refuse the banner even when the run
    /// allows it, and a run that does not allow it overrules a catalogue that does.
    /// </summary>
    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(false, 1, false)]
    [InlineData(true, 0, false)]
    [InlineData(true, 2, false)]
    public void TheMenusBannerNeedsBothTheRunAndTheCatalogueToAllowIt(bool showBanner, int catalogue, bool requested)
    {
        // Builds the engine by hand instead of with Start, because the network and both switches
        // must be in place before the menu loads and decides on its banner. The reset comes first
        // so that it cannot undo the switches.
        ClassWideValues.ResetAll();
        var options = new LaunchOptions { Scene = SceneNames.MainMenu, Seed = 3 };
        var engine = GameRunner.CreateEngine(options, null, out int index);
        var ads = DemoAdNetwork.Attach(engine, Instant);
        BannerAd.showBanner = showBanner;
        CallForData.Banner = catalogue;
        engine.LoadSceneNow(SceneNames.MainMenu);
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);

        // The mobile ads are initialised with the configured id in every row, whether or not a
        // banner follows.
        Assert.True(ads.MobileInitialized);
        Assert.Equal(GameConfig.Current.Appid, ads.MobileAppId);
        Assert.Equal(requested, BannerAd.bannerView != null);
        Assert.Equal(requested ? 1 : 0, ads.VisibleBanners().Count());
        if (requested)
        {
            Assert.Equal(AdPosition.Top, BannerAd.bannerView!.Position);
            Assert.Same(AdSize.Banner, BannerAd.bannerView.Size);
        }
    }

    [Fact]
    public void GoingHomeEndsTheBannersOfTheRunButLeavesTheOneUp()
    {
        var game = Start(SceneNames.Classic, 1, what => what == "banner");
        // The mission asks for no banner itself, so the one found later was requested by the menu.
        Assert.Empty(game.Ads.Banners);
        game.Engine.LoadSceneNow(SceneNames.MainMenu);
        game.Frames(3);
        var first = BannerAd.bannerView;
        Assert.NotNull(first);

        game.Engine.LoadSceneNow(SceneNames.Classic);
        game.Frames(3);
        game.Controller.Home();
        game.Frames(3);
        Assert.Equal(SceneNames.MainMenu, game.Engine.ActiveSceneName);
        // The same object must come through the mission and back. A new reference would mean the
        // menu had replaced its banner, and a second visible one that it had stacked another on
        // top.
        Assert.Same(first, BannerAd.bannerView);
        Assert.Single(game.Ads.VisibleBanners());
    }

    /// <summary>
    /// Measures the clock in a mission without a banner, goes through the menu to pick one up, and
    /// measures again in a second mission.
    /// </summary>
    [Fact]
    public void TheMissionClockStepsDownOutOfTheWayOfABannerLeftUpByTheMenus()
    {
        var game = Start(SceneNames.Classic, 1, what => what == "banner");
        var clock = Scenes.FindByName("ClockPanel")!.GetComponent<UiRect>()!;
        float top = clock.AnchoredPosition.Y;
        game.Engine.LoadSceneNow(SceneNames.MainMenu);
        game.Frames(3);
        game.Engine.LoadSceneNow(SceneNames.Classic);
        game.Frames(2);
        // Looked up again because the reload built a new clock; the first one belongs to the scene
        // that was left.
        clock = Scenes.FindByName("ClockPanel")!.GetComponent<UiRect>()!;
        float bannerBottom = DemoAdLayout.BannerHeight(AdSize.Banner);
        Assert.True(clock.AnchoredPosition.Y > bannerBottom, $"the clock at {clock.AnchoredPosition.Y} is under the banner");
        // Y grows downwards. The usual place lies within the banner's height, so the clock really
        // had to move, and the check above is not met by its normal layout.
        Assert.True(top < bannerBottom);
    }

    [Fact]
    public void TheHouseAdTurnsThroughTheCatalogueAndSlowsTheGameAfterTwoSeconds()
    {
        var game = Start(SceneNames.Classic, 1, _ => false);
        HouseCatalogue(3);
        var house = game.House;
        var shown = new List<string>();
        // Five showings of three games go 0, 1, 2, 0, 1: each showing moves the turn on by one,
        // and it wraps at the end of the list.
        for (int i = 0; i < 5; i++)
        {
            house.ShowInterstitial();
            // Takes the last five characters of the link, "game0" from "id=game0", so name and
            // link are seen to come from the same entry. This holds while the index is a single
            // digit.
            shown.Add(house.Name!.Text + " " + house.GameLink[^5..]);
            Assert.Same(CallForData.parseJSON.InterStitialImage![i % 3], house.MainImage!.Sprite);
            house.Cross();
        }
        Assert.Equal(new[] { "Game 0 game0", "Game 1 game1", "Game 2 game2", "Game 0 game0", "Game 1 game1" }, shown);

        // Open: the game runs at speed for two seconds, then all but stops; the cross shows.
        game.Run(3); // the crosses above end their waits and show the button...
        house.Cross(); // ...which a close hides again
        house.ShowInterstitial();
        Assert.True(game.Active("InterstitialPanel"));
        Assert.False(game.Active("CrossButton"));
        // 1.9 and then 0.2 seconds bracket the two-second wait: nothing has changed at 1.9, and at
        // 2.1 the game is slowed to 0.0001 and the cross is there.
        game.Run(1.9);
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(game.Active("CrossButton"));
        game.Run(0.2);
        Assert.Equal(0.0001f, GameTime.Scale);
        Assert.True(game.Active("CrossButton"));
        // Closing has to undo all three effects: speed, panel and button. A scale left at 0.0001
        // would all but freeze the game.
        game.On<UiButton>("CrossButton").Click();
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(game.Active("InterstitialPanel"));
        Assert.False(game.Active("CrossButton"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OverABanneredScreenTheHouseAdHidesTheBannerAndEscOrBClosesItOnceItsCloseButtonShows(bool pad)
    {
        // Only the banner fills, so the interstitial request further down finds no network ad and
        // falls through to the house ad.
        var game = Start(SceneNames.LevelManager, fill: what => what == "banner");
        game.Input.State.PadConnected = pad;
        Assert.True(game.RunUntil(() => game.Ads.Banners.Any(b => b.OnScreen), 2));
        Assert.True(DemoAdRenderer.DrawsBanners(game.Engine));
        HouseCatalogue(3);
        game.Interstitial.ShowInterstitial();
        game.Frames(1);
        Assert.True(game.Active("InterstitialPanel"));
        Assert.False(DemoAdRenderer.DrawsBanners(game.Engine), "the banner is drawn over the house ad");

        // One frame down and one frame up make a complete press, by pad or by key, so the next Tap
        // is seen as a new one.
        void Tap(Key key, PadButton button)
        {
            if (pad) game.Input.State.PadButtons[(int)button] = true;
            else game.Input.Press(key);
            game.Frames(1);
            if (pad) game.Input.State.PadButtons[(int)button] = false;
            else game.Input.Release(key);
            game.Frames(1);
        }

        // Before the close button shows: the keys start on nothing (never INSTALL), and the
        // way out waits for its button.
        Tap(Key.Down, PadButton.DpadDown);
        Assert.Null(game.Engine.Ui.Focused);
        Tap(Key.Escape, PadButton.FaceRight);
        Assert.True(game.Active("InterstitialPanel"));

        // Past the two-second wait, so the way out now works and its hint names the button of the
        // device in use.
        game.Run(2.1);
        Assert.True(game.Active("CrossButton"));
        Assert.Equal(pad ? "B" : "Esc", game.Find("CrossButton").Transform.Find("KeyHint/KeyHintText")!.Object.GetComponent<UiText>()!.Text);
        Tap(Key.Down, PadButton.DpadDown);
        Assert.Equal("CrossButton", game.Engine.Ui.Focused?.Object.Name);
        // Clears the focus that the direction key has just set, so that the close below is the
        // work of Esc or B and not of a press on the focused button.
        game.Engine.Ui.Focused = null;

        Tap(Key.Escape, PadButton.FaceRight);
        Assert.False(game.Active("InterstitialPanel"));
        Assert.Equal(1f, GameTime.Scale);
        // No address was opened, so none of the presses reached the install button.
        Assert.Empty(game.Platform.OpenedUrls);
        Assert.Equal(SceneNames.LevelManager, game.Engine.ActiveSceneName); // the grid's BACK beneath took nothing
        Assert.True(game.Active("Back"));
        Assert.True(DemoAdRenderer.DrawsBanners(game.Engine));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscOrBClosesTheNetworksAdOnceItMayAndTheFightBeneathDoesNotTakeItToo(bool pad)
    {
        var game = Start(SceneNames.Classic, 1, sets: (StoredKeys.CurrentLevel, 2));
        game.Input.State.PadConnected = pad;
        Assert.True(game.RunUntil(() => game.Active("Continue"), 5f));
        // Past the briefing the mission clock runs, so Esc or B would now pause the fight. That
        // makes the pause check at the end meaningful.
        game.Click("Continue", 2);
        Assert.True(GameAllFunctions.time_run);

        void Tap()
        {
            if (pad) game.Input.State.PadButtons[(int)PadButton.FaceRight] = true;
            else game.Input.Press(Key.Escape);
            game.Frames(1);
            if (pad) game.Input.State.PadButtons[(int)PadButton.FaceRight] = false;
            else game.Input.Release(Key.Escape);
            game.Frames(1);
        }

        game.Interstitial.ShowInterstitial();
        game.Frames(1);
        Assert.NotNull(game.Ads.Showing);
        Tap(); // before its close button shows
        Assert.NotNull(game.Ads.Showing);

        // Three frames of the ad have already passed, one after the request and two in Tap, so one
        // more second is enough to get beyond the point where it may be closed.
        game.Run(Instant.CloseAfterSeconds);
        Tap();
        Assert.Null(game.Ads.Showing);
        // The closing press must be used up by the ad: the game is released, no pause menu opens
        // and the speed is normal.
        Assert.False(game.Engine.Held);
        Assert.False(game.Active("PauseMenu"), "the key that closed the ad paused the fight too");
        Assert.Equal(1f, GameTime.Scale);
    }

    /// <summary>
    /// Installs at 1 second, inside the two-second wait, then runs to 3 seconds. A wait that
    /// outlived the panel would slow the game and show the cross by then.
    /// </summary>
    [Fact]
    public void InstallingEarlyOpensTheGamesPageAndNoSlowDownFollows()
    {
        var game = Start(SceneNames.Classic, 1, _ => false);
        HouseCatalogue(2);
        game.Interstitial.ShowInterstitial();
        game.Run(1);
        game.On<UiButton>("InstallNow").Click();
        Assert.Equal(new[] { "http://127.0.0.1:5180/store/apps/details?id=game0" }, game.Platform.OpenedUrls);
        Assert.False(game.Active("InterstitialPanel"));
        game.Run(2);
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(game.Active("CrossButton"));
    }

    /// <summary>
    /// Two separate gates are tried: a set flag with no games, then three games with the flag
    /// cleared. Either one must be enough to keep the panel shut.
    /// </summary>
    [Fact]
    public void AnEmptyOrUnfinishedCatalogueShowsNoHouseAd()
    {
        var game = Start(SceneNames.Classic, 1, _ => false);
        HouseCatalogue(0);
        game.Interstitial.ShowInterstitial();
        // Longer than the two-second wait, so a slow-down started without a panel would be
        // noticed.
        game.Run(2.5);
        Assert.False(game.Active("InterstitialPanel"));
        Assert.Equal(1f, GameTime.Scale);

        HouseCatalogue(3);
        CallForData.InterstitialAdsCP = false;
        game.House.ShowInterstitial();
        Assert.False(game.Active("InterstitialPanel"));
        // A refused showing does not use up a turn, so the first game is still next.
        Assert.Equal(0, game.House.count);
    }

    /// <summary>
    /// The restart puts up the ad and reloads the mission at once; the new mission then stands
    /// still beneath the ad until it is closed.
    /// </summary>
    [Fact]
    public void RestartFromThePauseMenuShowsAnAdTheMissionReloadsBeneathAndGoesOnWhenItCloses()
    {
        var game = Start(SceneNames.Classic, 1, sets: (StoredKeys.CurrentLevel, 2));
        Assert.True(game.RunUntil(() => game.Active("InstructionPanel"), 5));
        game.On<UiButton>("Continue").Click();
        game.Run(1);
        // Kept so that the reload can be proved: after it, this object must be destroyed, even
        // though the active scene has the same name as before.
        var oldController = Scenes.FindByName("GameManager");
        game.On<UiButton>("PauseButton").Click();
        game.Frames(1);
        Assert.True(game.Active("PauseMenu"));

        // Locked by hand, so that the ad has a lock to release.
        game.Platform.CursorLocked = true;
        game.On<UiButton>("Restart").Click();
        game.Frames(2);
        var ad = Assert.IsType<DemoAd>(game.Ads.Showing);
        Assert.False(game.Platform.CursorLocked, "the ad gives the pointer back for its buttons");
        Assert.Equal(DemoAdKind.Video, ad.Kind);
        Assert.Equal(SceneNames.Classic, game.Engine.ActiveSceneName);
        Assert.True(oldController == null || oldController.IsDestroyed, "the mission was reloaded beneath the ad");
        // While the game is held its time does not advance at all, so the two readings are
        // compared exactly, without a tolerance.
        double time = GameTime.Time;
        game.Run(1);
        Assert.Equal(time, GameTime.Time);
        Assert.True(game.Engine.Held);
        Assert.False(game.Active("PauseMenu"));

        // With the second already run this makes about 3, past the 2 after which the plain video
        // can be skipped.
        game.Run(Instant.SkipAfterSeconds);
        game.ClickClose();
        Assert.Null(game.Ads.Showing);
        game.Run(1);
        // Asks for 0.9 of the second just run, which leaves room for frame rounding.
        Assert.True(GameTime.Time > time + 0.9, "the new mission runs");
        Assert.Equal(1f, GameTime.Scale);
        Assert.True(game.Active("InstructionPanel"), "the reloaded mission starts with its briefing");
    }
}

/// <summary>
/// Gives the tests short names for the scene's components. Each property looks its component up on
/// every use and keeps nothing, so after a reload it gives the one in the new scene.
/// </summary>
file static class AdChain
{
    extension(HeadlessGame game)
    {
        public vidraAdManager Video => game.On<vidraAdManager>(ObjectNames.AdsManager);
        public RewardedVideo Rewarded => game.On<RewardedVideo>(ObjectNames.AdsManager);
        public InterstitialAds Interstitial => game.On<InterstitialAds>(ObjectNames.AdsManager);
        // The house ad sits on an object of its own; the three network components share the ads
        // manager.
        public Varno_Ads House => game.On<Varno_Ads>(ObjectNames.Interstitial);

        public GameAllFunctions Controller => game.On<GameAllFunctions>("GameManager");

        /// <summary>A left click where the ad draws its close button, as the player gives it.</summary>
        public void ClickClose()
        {
            // Uses the live screen size, so the click follows the layout. The click takes three
            // frames, for move, press and release. On return the ad is closed, but a reward is not
            // yet paid; that needs one more frame.
            var close = new DemoAdLayout(game.Engine.ScreenWidth, game.Engine.ScreenHeight).Close;
            game.Input.MovePointer(close.Center);
            game.Frames(1);
            game.Input.PressPointer();
            game.Frames(1);
            game.Input.ReleasePointer();
            game.Frames(1);
        }
    }
}
