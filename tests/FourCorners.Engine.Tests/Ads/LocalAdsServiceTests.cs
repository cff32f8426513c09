/*
 * Tests the house-ads service through a real engine on a headless host, so loads, countdowns and
 * events advance only when a test runs frames or seconds. Each test builds a Fixture, which holds
 * a one-button game scene and a list of event names. Watch makes an ad unit write its events into
 * that list, and the tests compare the list to check both which events came and in what order.
 * Presses on the game button show whether an ad lets input through to the game.
 */
using System.Numerics;

namespace FourCorners.Engine.Tests.Ads;

public class LocalAdsServiceTests
{
    /// <summary>
    /// Gives each test its own engine, service and event list, so nothing carries over between
    /// tests. The defaults are a load of 1 second that does not fail, a close delay of 3 seconds
    /// and a video of 10 seconds; the running times in the tests are chosen around these.
    /// </summary>
    private sealed class Fixture
    {
        public readonly GameEngine engine = new();
        public readonly HeadlessHost host;
        public readonly LocalAdsService ads;
        public readonly List<string> events = new();
        public UiButton gameButton = null!; // made by the constructor

        public Fixture(double failure = 0, float load = 1f)
        {
            host = new HeadlessHost(engine, 0.05f);
            ads = new LocalAdsService(engine, new LocalAdsOptions
            {
                loadSeconds = load, failureProbability = failure, interstitialCloseDelay = 3f, rewardedVideoSeconds = 10f,
            });
            engine.Ads = ads;
            // Registering only stores the builder. LoadNow below runs it, which is why gameButton
            // is set by the time the constructor returns.
            engine.Scenes.Register("Game", e =>
            {
                // A button of the game filling the window: any click that reaches the game lands on it.
                var canvas = new GameObject("Hud");
                canvas.AddComponent<UiCanvas>();
                canvas.AddComponent<UiRect>().Stretch();
                var b = new GameObject("Big", canvas.transform);
                b.AddComponent<UiRect>().Stretch();
                b.AddComponent<UiImage>();
                gameButton = b.AddComponent<UiButton>();
            });
            engine.Scenes.LoadNow("Game");
        }

        /// <summary>
        /// Returns the unit it was given, so a call can wrap the creation. A rewarded unit also
        /// counts as an interstitial, so it gets the opening and closed handlers as well as the
        /// reward one. Subscribe before LoadAd, or early events are missed.
        /// </summary>
        public T Watch<T>(T unit) where T : IAdUnit
        {
            unit.OnAdLoaded += (_, _) => events.Add("loaded");
            unit.OnAdFailedToLoad += (_, e) => events.Add("failed: " + e.Message);
            if (unit is IInterstitialAd i)
            {
                i.OnAdOpening += (_, _) => events.Add("opening");
                i.OnAdClosed += (_, _) => events.Add("closed");
            }
            if (unit is IRewardedAd r) r.OnUserEarnedReward += (_, rw) => events.Add("reward " + rw.Type);
            return unit;
        }

        public static AdRequest Request() => new AdRequest.Builder().AddKeyword("Game").Build();
    }

    /// <summary>
    /// The load time is 1 second: after 0.9 the unit is still empty, after 0.9 + 0.3 = 1.2 it is
    /// loaded. The empty list straight after LoadAd shows that the call itself raises no event.
    /// </summary>
    [Fact]
    public void LoadingTakesTheConfiguredRealTimeAndReportsOnTheMainLoop()
    {
        var f = new Fixture(load: 1f);
        var ad = f.Watch(f.ads.CreateInterstitial("inter"));
        f.engine.Time.timeScale = 0f; // the game's pause does not hold up the network
        ad.LoadAd(Fixture.Request());
        Assert.Empty(f.events);
        f.host.RunSeconds(0.9f);
        Assert.False(ad.IsLoaded());
        f.host.RunSeconds(0.3f);
        Assert.True(ad.IsLoaded());
        Assert.Equal(new[] { "loaded" }, f.events);
        Assert.Equal("inter", f.ads.Requests[0].adUnitId);
        Assert.Equal(new[] { "Game" }, f.ads.Requests[0].keywords);
    }

    /// <summary>
    /// The first case fails through its probability of 1. The second has probability 0, so only the
    /// unit id can be the cause. Two seconds is well past the 1 second load, and Show on the empty
    /// unit must open no overlay.
    /// </summary>
    [Theory]
    [InlineData("banner-id", 1.0, "failed: No fill")]
    [InlineData("", 0.0, "failed: Invalid ad unit id")]
    public void AFailedLoadLeavesNothingLoaded(string id, double failure, string expected)
    {
        var f = new Fixture(failure);
        var ad = f.Watch(f.ads.CreateRewarded(id));
        ad.LoadAd(Fixture.Request());
        f.host.RunSeconds(2f);
        Assert.False(ad.IsLoaded());
        Assert.Equal(new[] { expected }, f.events);
        ad.Show();
        Assert.Null(f.ads.Overlay);
    }

    /// <summary>
    /// With 400 loads at 0.3 about 120 should fail. The standard deviation is about 9, so the
    /// bounds of 80 and 160 lie more than four deviations away and leave room for any reasonable
    /// random sequence.
    /// </summary>
    [Fact]
    public void TheFailureRateFollowsTheConfiguredProbability()
    {
        var f = new Fixture(failure: 0.3, load: 0f);
        int failed = 0;
        for (int i = 0; i < 400; i++)
        {
            var ad = f.ads.CreateInterstitial("inter");
            ad.OnAdFailedToLoad += (_, _) => failed++;
            ad.LoadAd(Fixture.Request());
            // The load time is 0, so one frame is enough to deliver the result. It has to run
            // before Destroy, because a destroyed unit raises no more events.
            f.host.RunFrames(1);
            ad.Destroy();
        }
        Assert.InRange(failed, 80, 160);
    }

    [Fact]
    public void AnInterstitialCoversTheGameAndClosesOnlyAfterItsDelay()
    {
        var f = new Fixture();
        var ad = f.Watch(f.ads.CreateInterstitial("inter"));
        ad.LoadAd(Fixture.Request());
        f.host.RunSeconds(1.2f);
        // Brings clickCount to 1, the baseline for the check below that neither blocked click got
        // through.
        Assert.True(f.engine.Ui.Press(f.gameButton));

        ad.Show();
        var overlay = f.ads.Overlay;
        Assert.NotNull(overlay);
        Assert.False(ad.IsLoaded()); // used up
        f.host.RunFrames(1);
        Assert.Equal(new[] { "loaded", "opening" }, f.events);
        Assert.False(f.engine.Ui.Press(f.gameButton));
        Assert.Null(f.engine.Ui.Click(new Vector2(5, 700))); // a corner of the window outside the card
        Assert.Equal(1, f.gameButton.clickCount);

        // Refused because the 3 second delay has barely begun; the caption still counts from 3.
        // After another 3.1 seconds the same press succeeds.
        Assert.False(f.engine.Ui.Press(overlay.closeButton));
        Assert.Equal("3", overlay.closeCaption);
        f.host.RunSeconds(3.1f);
        Assert.Equal("CLOSE", overlay.closeCaption);
        Assert.True(f.engine.Ui.Press(overlay.closeButton));
        f.host.RunFrames(2);
        Assert.Null(f.ads.Overlay);
        Assert.Equal(new[] { "loaded", "opening", "closed" }, f.events);
        Assert.True(f.engine.Ui.Press(f.gameButton));
        // The single load was spent by the first Show, so without a new LoadAd nothing opens.
        ad.Show();
        Assert.Null(f.ads.Overlay);
    }

    /// <summary>
    /// The interstitial runs at normal speed and the video at triple speed, so the test also shows
    /// that the ad stops game time without writing to timeScale.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 3f)]
    public void GameTimeStandsStillWhileAFullWindowAdIsUpAndGoesOnAfterItCloses(bool video, float timeScale)
    {
        var f = new Fixture();
        f.engine.Time.timeScale = timeScale;
        IInterstitialAd ad = video ? f.ads.CreateRewarded("video") : f.ads.CreateInterstitial("inter");
        ad.LoadAd(Fixture.Request());
        f.host.RunSeconds(1.2f);
        ad.Show();
        f.host.RunFrames(1);
        // Both baselines are read with the ad already up for a frame. The comparisons after the
        // wait are exact, so even one game step under the ad would fail the test.
        float gameTime = f.engine.Time.time;
        long fixedSteps = f.engine.Time.fixedStepCount;
        // Each wait is half a second longer than the ad needs, 10 seconds for the video and 3 for
        // the interstitial, so the close button accepts the press below.
        f.host.RunSeconds(video ? 10.5f : 3.5f);
        Assert.Equal(gameTime, f.engine.Time.time);
        Assert.Equal(fixedSteps, f.engine.Time.fixedStepCount);
        Assert.Equal(timeScale, f.engine.Time.timeScale); // the game's own speed is left alone

        Assert.True(f.engine.Ui.Press(f.ads.Overlay!.closeButton));
        f.host.RunSeconds(1f);
        // One real second should add timeScale seconds of game time, give or take a tenth: 2.7 to
        // 3.3 at triple speed.
        Assert.InRange(f.engine.Time.time - gameTime, 0.9f * timeScale, 1.1f * timeScale);
        Assert.True(f.engine.Time.fixedStepCount > fixedSteps);
    }

    [Fact]
    public void AVideoClosedEarlyGrantsNothingAndOneRunToItsEndGrantsOnce()
    {
        var f = new Fixture();
        var ad = f.Watch(f.ads.CreateRewarded("video"));
        ad.LoadAd(Fixture.Request());
        f.host.RunSeconds(1.2f);
        ad.Show();
        // Nine of the ten seconds puts progress near 0.9, still short of the reward.
        f.host.RunSeconds(9f);
        var early = f.ads.Overlay;
        Assert.Equal("SKIP", early!.closeCaption);
        Assert.InRange(early.progress, 0.85f, 0.95f);
        Assert.True(f.engine.Ui.Press(early.closeButton));
        // Runs far past the point where the video would have ended, to show that no late reward
        // follows an early close.
        f.host.RunSeconds(20f);
        Assert.Equal(new[] { "loaded", "opening", "closed" }, f.events);

        f.events.Clear();
        ad.LoadAd(Fixture.Request());
        f.host.RunSeconds(1.2f);
        ad.Show();
        f.engine.Time.timeScale = 0f; // the video runs on the real clock while the game pauses
        f.host.RunSeconds(10.2f);
        var full = f.ads.Overlay;
        Assert.True(full!.completed);
        Assert.Equal("Reward earned!", full.countdownText);
        // The finished video stays open until it is closed. These extra seconds show that the
        // reward is not granted again while it waits.
        f.host.RunSeconds(5f);
        Assert.Equal(new[] { "loaded", "opening", "reward Reward" }, f.events);
        Assert.True(f.engine.Ui.Press(full.closeButton));
        f.host.RunFrames(1);
        Assert.Equal(new[] { "loaded", "opening", "reward Reward", "closed" }, f.events);
    }

    /// <summary>
    /// Destroys the unit halfway through its 1 second load, then runs past the moment the load
    /// would have finished.
    /// </summary>
    [Fact]
    public void ADestroyedUnitRaisesNothingMore()
    {
        var f = new Fixture();
        var ad = f.Watch(f.ads.CreateRewarded("video"));
        ad.LoadAd(Fixture.Request());
        f.host.RunSeconds(0.5f);
        ad.Destroy();
        f.host.RunSeconds(2f);
        Assert.Empty(f.events);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void TheBannerIsAStripAtTheTopThatSurvivesSceneLoadsAndHides()
    {
        var f = new Fixture();
        f.engine.Scenes.Register("Other", e => { });
        var banner = f.Watch(f.ads.CreateBanner("banner", AdSize.AdaptiveFullWidth, AdPosition.Top));
        banner.OnAdLoaded += (_, _) => banner.Show();
        banner.LoadAd(Fixture.Request());
        f.host.RunSeconds(1.2f);
        var view = f.ads.VisibleBanner;
        Assert.NotNull(view);
        var strip = view.root!.transform.GetChild(0).GetComponent<UiRect>()!.GetScreenRect();
        Assert.Equal((0f, 1280f), (strip.x, strip.width));
        Assert.Equal(0f, strip.y, 2); // window pixels, origin at the top
        Assert.InRange(strip.height, 50f, 90f);
        // The strip is at least 50 pixels high, so a click at y 20 lands on it, while one at y 400
        // is clear of it and reaches the game.
        Assert.False(f.engine.Ui.Click(new Vector2(640, 20)) == f.gameButton); // the strip is on top
        Assert.True(f.engine.Ui.Click(new Vector2(640, 400)) == f.gameButton);

        f.engine.Scenes.LoadScene("Other");
        f.host.RunFrames(2);
        Assert.True(f.ads.VisibleBanner?.root!.activeInHierarchy);
        banner.Hide();
        Assert.Null(f.ads.VisibleBanner);
        // Showing again after Hide needs no second load, unlike an interstitial, whose load is
        // used up by one Show.
        banner.Show();
        Assert.NotNull(f.ads.VisibleBanner);
        banner.Destroy();
        f.host.RunFrames(1);
        Assert.Null(f.ads.VisibleBanner);
        // Checks the engine's own object list, since a null VisibleBanner alone would not reveal a
        // banner object left alive.
        Assert.DoesNotContain(f.engine.Objects, o => o.name == "AdBanner" && !o.isDestroyed);
    }

    [Fact]
    public void GameUiLaysOutBelowAShowingBannerAndTakesTheWholeWindowWithoutIt()
    {
        var f = new Fixture();
        var hud = f.engine.FindObjectOfType<UiCanvas>()!.gameObject;
        var topBar = new GameObject("TopBar", hud.transform).AddComponent<UiRect>().Anchor(0.5f, 1f);
        // With the pivot on the top edge and the anchor at the top of the canvas, the bar's y is
        // the top of the area left to the game: 0 without a banner, the strip's lower edge with
        // one.
        topBar.pivot = new Vector2(0.5f, 1f);
        topBar.sizeDelta = new Vector2(300, 60);
        Assert.Equal(0f, topBar.GetScreenRect().y, 2);

        var banner = f.ads.CreateBanner("banner", AdSize.AdaptiveFullWidth, AdPosition.Top);
        banner.OnAdLoaded += (_, _) => banner.Show();
        banner.LoadAd(Fixture.Request());
        f.host.RunSeconds(1.2f);
        var strip = f.ads.VisibleBanner!.root!.transform.GetChild(0).GetComponent<UiRect>()!.GetScreenRect();
        var bar = topBar.GetScreenRect();
        Assert.Equal(strip.yMax, bar.y, 1); // right under the strip, not under it
        Assert.Equal(720f, f.engine.FindObjectOfType<UiCanvas>()!.CanvasRect.height, 1); // the layout keeps its reference height

        banner.Hide();
        // No frame is run after Hide, so the layout must give the space back at once.
        Assert.Equal(0f, topBar.GetScreenRect().y, 2);
    }

    [Fact]
    public void TheAdsButtonOpensTheAdvertisedGamesLink()
    {
        var f = new Fixture();
        // With LaunchPrograms off the link is only recorded in Opened, so the test starts no
        // browser.
        var opener = new DesktopUrlOpener(f.engine.Log) { LaunchPrograms = false };
        f.engine.UrlOpener = opener;
        f.ads.Creatives.Add(new HouseAd("Tile Tumble", null, "https://games.fourcorners.example/tile-tumble", Color.red));
        var ad = f.ads.CreateInterstitial("inter");
        ad.LoadAd(Fixture.Request());
        f.host.RunSeconds(1.2f);
        ad.Show();
        Assert.Equal("Tile Tumble", f.ads.Overlay!.creative.name);
        Assert.True(f.engine.Ui.Press(f.ads.Overlay.actionButton));
        Assert.Equal(new[] { "https://games.fourcorners.example/tile-tumble" }, opener.Opened);
    }

    [Fact]
    public void EventsPostedFromAnotherThreadRunOnTheMainLoop()
    {
        var f = new Fixture();
        int mainThread = Environment.CurrentManagedThreadId, ranOn = -1;
        var worker = new Thread(() => f.ads.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Join makes sure Post has returned before the check. The value -1 is no thread's id, so
        // finding it still there proves the action was queued and not run on the worker; the next
        // frame then runs it on this thread.
        worker.Join();
        Assert.Equal(-1, ranOn);
        f.host.RunFrames(1);
        Assert.Equal(mainThread, ranOn);
    }
}
