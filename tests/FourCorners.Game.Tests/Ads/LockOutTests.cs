/*
 * Checks that a player short of energy or of a video gets going again: failed ad loads are retried
 * after growing delays, energy refills with wall-clock time, and rewards are paid when a video
 * ends. Tests that need a menu or a match build it through AdsMenuRig, while those on seeds,
 * delays and refill arithmetic call the classes directly. Two times run side by side: host seconds
 * drive loads, retries and videos, and the manual clock, which a test sets or advances itself,
 * drives the refill. Starting amounts go into the store before the menu opens.
 */
using FourCorners.Engine;
using FourCorners.Game.Tests.Frontend;
using FourCorners.Game.Tests.Match;

namespace FourCorners.Game.Tests.Ads;

/// <summary>A player is never left without a way back to a match: the ads service as shipped, retries, the free refill.</summary>
public class LockOutTests
{
    private static readonly DateTime Noon = new(2026, 5, 4, 12, 0, 0);

    /// <summary>Real seconds until the first rewarded video is ready with the shipped ads service and this seed.</summary>
    private static float SecondsUntilVideo(int? seed, float limit)
    {
        // The manual clock stays at Noon for the whole run, so the wait has to be measured with
        // the engine's unscaled time, which the host moves by 0.05 s a frame.
        var engine = new GameEngine(new EngineOptions { Clock = new ManualClock(Noon) });
        engine.Ads = new LocalAdsService(engine, new LocalAdsOptions { seed = seed });
        var host = new HeadlessHost(engine, 0.05f);
        var manager = AdsSceneParts.InstallAdManager(engine);
        // What the first menu asks for, in its order: each draws from the service's random numbers.
        manager.RequestBannerAd();
        manager.RequestInterstitialAd();
        manager.RequestRewardAdNormal();
        float start = engine.Time.unscaledTime;
        // The limit becomes a number of frames, 40 s giving about 800, so a launch whose video
        // never loads still ends the run.
        host.RunUntil(() => engine.Session.RewardedVideoLoaded, (int)(limit / 0.05f));
        // Infinity marks a launch that ran out of frames; returning the limit instead would look
        // like a real waiting time.
        return engine.Session.RewardedVideoLoaded ? engine.Time.unscaledTime - start : float.PositiveInfinity;
    }

    [Fact]
    public void WithTheShippedFailureRateAVideoIsReadyWithinSecondsOnEveryLaunch()
    {
        Assert.Equal(0.15, new LocalAdsOptions().failureProbability); // the defaults under test
        // The seed every launch used to start from first, then a spread of others.
        var seeds = new[] { 0x0AD5 }.Concat(Enumerable.Range(1, 150)).ToList();
        // The 40 s limit lies above the 30 s bound asserted next, so a launch that is slightly
        // late reports its true wait in the failure message.
        var times = seeds.Select(s => SecondsUntilVideo(s, 40f)).ToList();
        Assert.All(times, t => Assert.True(t <= 30f, $"a launch waited {t} s for a video"));
        Assert.True(times[0] <= 10f, $"the old first seed waited {times[0]} s");
        // Sorting goes into a second list because times[0] must stay the wait of the first seed.
        // With 151 seeds, index 75 is the exact middle.
        var sorted = times.OrderBy(t => t).ToList();
        Assert.True(sorted[sorted.Count / 2] <= 2f, $"median wait {sorted[sorted.Count / 2]} s");
        Assert.Contains(times, t => t > 2f); // some launches did meet a failed load and came through it
    }

    [Fact]
    public void ABannerThatFailedToLoadIsTriedAgainToo()
    {
        var (rig, ads) = AdsMenuRig.Create(failure: 1);
        AdsMenuRig.OpenAndSettle(rig);
        rig.Host.RunSeconds(5f);
        Assert.Null(ads.VisibleBanner);
        // The running service gets the new rate through its options, so the banner has to come
        // from a retry and not from a new request by the test.
        ads.Options.failureProbability = 0;
        // Retry delays stop growing at 30 s and a quick load takes 0.5 s, so 35 s is enough for
        // one more attempt wherever the current delay stands.
        rig.Host.RunSeconds(35f);
        Assert.NotNull(ads.VisibleBanner);
    }

    [Fact]
    public void UnsetSeedsComeFromTheClockSoLaunchesDiffer()
    {
        var seeds = Enumerable.Range(0, 8).Select(_ =>
        {
            var engine = new GameEngine();
            return new LocalAdsService(engine).Seed;
        }).ToList();
        // Clock-made seeds may coincide when engines are created close together, so two different
        // values among the eight are enough.
        Assert.True(seeds.Distinct().Count() > 1);
        var fixedSeed = new LocalAdsService(new GameEngine(), new LocalAdsOptions { seed = 42 });
        Assert.Equal(42, fixedSeed.Seed);
    }

    /// <summary>
    /// The delay doubles from one second: the fifth failure gives 1 × 2 × 2 × 2 × 2 = 16 s. The
    /// sixth would give 32 s and is cut to 30 s; the row with 40 failures checks that the cap still
    /// holds when plain doubling would be huge.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(3, 4f)]
    [InlineData(5, 16f)]
    [InlineData(6, 30f)]
    [InlineData(40, 30f)]
    public void RetriesWaitLongerAfterEachFailureUpToHalfAMinute(int failures, float delay) =>
        Assert.Equal(delay, AdManager.RetryDelay(failures));

    [Fact]
    public void WithNoVideoToBeHadAPlayerShortOfEnergyAndDiamondsGetsBackToAMatchOverTime()
    {
        var (rig, ads) = AdsMenuRig.Create(now: Noon, failure: 1);
        rig.Store.SetString("FirstEnergy", "OK");
        rig.Store.SetString("FirstDiamond", "OK");
        rig.Store.SetInt("Energy", 2);
        rig.Store.SetInt("Diamond", 0);
        AdsMenuRig.OpenAndSettle(rig);

        // Two energy is one short of the three a match costs, so Play opens the shop instead of
        // starting a match.
        Assert.True(rig.Press(rig.Menu!.Play.buttonPlay));
        Assert.True(rig.Menu.panelShop!.activeSelf);
        Assert.Equal(ShopVideos.ShopVideoLoading, rig.Menu.Videos.shopVideoText!.text);
        rig.Host.RunSeconds(10f); // three loads in a row fail
        rig.Refresh();
        var coin = rig.Button("ButtonWatchAdCoin");
        Assert.False(rig.Engine.Ui.CanPress(coin));
        Assert.Equal(CheckButtonAd.ReasonUnavailable, coin.GetComponent<CheckButtonAd>()!.reasonText!.text);
        Assert.Equal(ShopVideos.ShopVideoUnavailable, rig.Menu.Videos.shopVideoText.text);
        Assert.Equal("FREE: +1 ENERGY IN 5:00 (UP TO 3)", rig.Menu.Refill.shopRefillText!.text); // the wall clock has stood still
        Assert.Equal("+1 ENERGY IN 5:00", rig.Menu.Refill.energyRefillText!.text);

        // Only the wall clock moves here, by exactly one refill interval; the refresh then lets
        // the menu pick up the grant, 2 + 1 = 3.
        rig.Clock.Advance(TimeSpan.FromMinutes(5));
        rig.Refresh();
        Assert.Equal(3, rig.Store.GetInt("Energy"));
        Assert.Equal("3 / 60", rig.Menu.Bar.energyText!.text);
        Assert.Equal("", rig.Menu.Refill.shopRefillText.text); // the refill stops at the cost of a match
        rig.Menu.ClosePanel(rig.Menu.panelShop);
        Assert.True(rig.Press(rig.Menu.Play.buttonPlay));
        rig.Host.RunSeconds(2.5f);
        Assert.Equal(MainMenu.SceneOffline, rig.Scene);
        // The match took the three energy that had just been reached, which also shows that the
        // refill gave no more than the cost.
        Assert.Equal(0, rig.Store.GetInt("Energy"));
    }

    [Fact]
    public void TimeWithTheGameClosedCountsForTheRefill()
    {
        var store = new InMemoryKeyValueStore();
        var (first, _) = AdsMenuRig.Create(store, Noon, failure: 1);
        store.SetString("FirstEnergy", "OK");
        store.SetInt("Energy", 0);
        // Opening the menu at zero energy has to record when the refill began; without a stored
        // start the later launch would begin a fresh five minutes and grant nothing.
        AdsMenuRig.OpenAndSettle(first);
        Assert.Equal(0, store.GetInt("Energy"));

        // A second rig over the same store plays the next launch. Eleven minutes hold two full
        // intervals, hence two energy, and the minute left over counts towards the third, leaving
        // 4:00.
        var (later, _) = AdsMenuRig.Create(store, Noon.AddMinutes(11), failure: 1);
        later.OpenMenu();
        Assert.Equal(2, store.GetInt("Energy"));
        Assert.Equal("+1 ENERGY IN 4:00", later.Menu!.Refill.energyRefillText!.text);
    }

    /// <summary>
    /// Worked row: 700 s from zero energy grants two for 600 s and carries 100 s over, so 200 s
    /// remain. An hour from one energy stops at three with no wait left, and five energy is kept
    /// although it exceeds the cost. A damaged or future start grants nothing and begins a full 300
    /// s.
    /// </summary>
    public static TheoryData<int, string, int, int, int?> Refills => new()
    {
        // energy, stored start (seconds before now; "" none, "x" damaged, "-60" in the future), then energy and seconds left
        { 3, "", 0, 3, null },
        { 5, "600", 0, 5, null },
        { 0, "", 0, 0, 300 },
        { 0, "100", 0, 0, 200 },
        { 0, "700", 0, 2, 200 },
        { 1, "3600", 0, 3, null },
        { 2, "x", 0, 2, 300 },
        { 2, "-60", 0, 2, 300 },
    };

    [Theory, MemberData(nameof(Refills))]
    public void TheRefillGrantsOneEnergyPerFiveMinutesUpToTheCostOfAMatch(int energy, string startedAgo, int unused, int expectedEnergy, int? left)
    {
        _ = unused;
        var store = new InMemoryKeyValueStore();
        store.SetInt("Energy", energy);
        // Noon is read as UTC so that the stored start does not shift with the time zone of the
        // machine running the test.
        long now = new DateTimeOffset(DateTime.SpecifyKind(Noon, DateTimeKind.Utc)).ToUnixTimeSeconds();
        // A number is turned into a Unix time that many seconds before Noon, so "-60" lands a
        // minute after it. Text that does not parse is stored as it stands, to reach the refill as
        // damaged data.
        if (long.TryParse(startedAgo, out long ago)) store.SetString("EnergyRefillSince", (now - ago).ToString());
        else store.SetString("EnergyRefillSince", startedAgo);
        Assert.Equal(left, EnergyRefill.Apply(new Profile(store), Noon));
        Assert.Equal(expectedEnergy, store.GetInt("Energy"));
        // A start stays stored exactly while a wait is running, so a full player does not collect
        // time for later.
        Assert.Equal(left == null, store.GetString("EnergyRefillSince") == "");
    }

    [Fact]
    public void TheCoinsRewardIsGrantedWhenTheVideoEndsNotWhenItIsClosed()
    {
        var (rig, ads, gold) = AdsMenuRig.CoinsVideoStarted();
        // The video lasts 3 s and its close button is not pressed in this test, so the Gold below
        // cannot come from closing it.
        rig.Host.RunSeconds(3.2f);
        Assert.True(ads.Overlay!.completed);
        Assert.Equal(gold + 1000, rig.Store.GetInt("Gold"));
        Assert.Equal((gold + 1000).ToString(), rig.Menu!.Bar.coinText!.text);
        Assert.True(rig.Menu.panelRewardNotice!.activeSelf); // waiting under the video, seen the moment it closes
    }

    [Fact]
    public void DoubleCoinsIsOffWithItsReasonWhileNoVideoIsReadyAndPaysWhenTheVideoEnds()
    {
        var (f, ads) = AdsMenuRig.MatchAtItsEnd(Noon, failure: 1);
        f.Seconds(1.5f);
        var check = f.gm.Result.DoubleCoinsButton!.GetComponent<CheckButtonAd>()!;
        Assert.False(f.gm.Result.DoubleCoinsButton.interactable);
        // The refused press must also have no effect, which the missing overlay confirms.
        Assert.False(f.engine.Ui.Press(f.gm.Result.DoubleCoinsButton));
        Assert.NotEqual("", check!.reasonText!.text);
        Assert.Null(ads.Overlay);

        ads.Options.failureProbability = 0;
        // Longer than the 30 s retry cap plus a load, so a retry succeeds while the result is
        // still on screen.
        f.Seconds(40f);
        Assert.True(f.gm.Result.DoubleCoinsButton.interactable);
        Assert.Equal("", check.reasonText.text);
        Assert.True(f.engine.Ui.Press(f.gm.Result.DoubleCoinsButton));
        f.Seconds(3.2f);
        Assert.True(ads.Overlay!.completed);
        // The match began with no Gold, so 2000 is everything paid since, the video's share
        // included.
        Assert.Equal(2000, f.Store.GetInt("Gold")); // paid before the video is closed
    }
}
