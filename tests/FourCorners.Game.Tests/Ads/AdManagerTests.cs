/*
 * Checks when ads are requested, when they may be shown, what a finished video pays and what
 * stands still while one is on screen. Some tests drive the real menu or a match through
 * AdsMenuRig and MatchFixture; others join a bare GameEngine, a LocalAdsService and a manager from
 * AdsSceneParts. The common path is to set the service, install the manager, request, let the host
 * run until the load is done, and then show. Readiness is kept in flags on engine.Session, which a
 * finished load sets and showing the ad clears.
 */
using FourCorners.Engine;
using FourCorners.Game.Tests.Frontend;
using FourCorners.Game.Tests.Match;

namespace FourCorners.Game.Tests.Ads;

public class AdManagerTests
{
    /// <summary>
    /// A fixed start time for the tests whose result depends on the clock, so the minute gate and
    /// the trial's start do not vary with the moment of the run.
    /// </summary>
    private static readonly DateTime TenOClock = new(2026, 5, 4, 10, 0, 30);

    [Fact]
    public void TheMenuRequestsABannerAtTheTopAnInterstitialAndAVideoWithTheGameKeyword()
    {
        var (rig, ads) = AdsMenuRig.Create();
        AdsMenuRig.OpenAndSettle(rig);
        // The whole list is compared, so this fixes the order of the three requests as well as
        // their number.
        Assert.Equal(new[] { AdsConfig.BannerAdUnitId, AdsConfig.InterstitialAdUnitId, AdsConfig.RewardedAdUnitId },
            ads.Requests.Select(r => r.adUnitId));
        Assert.All(ads.Requests, r => Assert.Equal(new[] { "Game" }, r.keywords));
        Assert.NotNull(ads.VisibleBanner);
        // The banner's first child is measured on screen: y = 0 is the top edge.
        Assert.Equal(0f, ads.VisibleBanner.root!.transform.GetChild(0).GetComponent<UiRect>()!.GetScreenRect().y, 2);
        Assert.True(rig.Engine.Session.InterstitialLoaded);
        Assert.True(rig.Engine.Session.RewardedVideoLoaded);
        rig.Menu!.ShowPanelShop();
        rig.Refresh();
        Assert.True(rig.Engine.Ui.CanPress(rig.Button("ButtonWatchAdCoin")));
        rig.Menu.ClosePanel(rig.Menu.panelShop!);

        // The next menu start keeps what is loaded and replaces only the banner.
        rig.Engine.Scenes.LoadNow(MainMenuScene.Name);
        rig.Host.RunSeconds(1f);
        // Three requests from the first start plus one: the interstitial and the video are still
        // loaded, so asking for them again would make this 6.
        Assert.Equal(4, ads.Requests.Count);
        Assert.Equal(AdsConfig.BannerAdUnitId, ads.Requests[3].adUnitId);
        // The old banner object has to be gone or inactive when the new one appears, or two would
        // match here.
        Assert.Single(rig.Engine.Objects, o => o.name == "AdBanner" && !o.isDestroyed && o.activeSelf);
        Assert.Single(rig.Engine.FindObjectsOfType<AdManager>());
    }

    [Fact]
    public void AVideoClosedBeforeItsEndGrantsNothingAndTheNextVideoIsAskedForAtOnce()
    {
        var (rig, ads) = AdsMenuRig.Create();
        AdsMenuRig.OpenAndSettle(rig);
        int gold = rig.Store.GetInt("Gold"), energy = rig.Store.GetInt("Energy");
        rig.Menu!.ShowPanelShop();
        rig.Refresh();
        Assert.True(rig.Press(rig.Button("ButtonWatchAdCoin")));
        // Starting the video uses up the loaded flag at once, before anyone knows whether it will
        // be watched to the end.
        Assert.False(rig.Engine.Session.RewardedVideoLoaded);
        rig.Host.RunSeconds(2f);
        Assert.True(AdManager.Instance!.isPaused); // the video is on screen
        Assert.True(rig.Press(ads.Overlay!.closeButton));
        // Long enough both for a late reward to show up, which must not happen, and for the next
        // video to load.
        rig.Host.RunSeconds(5f);

        Assert.Equal((gold, energy), (rig.Store.GetInt("Gold"), rig.Store.GetInt("Energy")));
        Assert.False(rig.Engine.Session.VideoRewardEarned);
        Assert.False(AdManager.Instance.isPaused);
        // The closed video asked for the next one at once: the buttons come back without a new scene.
        Assert.Equal(4, ads.Requests.Count);
        Assert.Equal(AdsConfig.RewardedAdUnitId, ads.Requests[3].adUnitId);
        Assert.True(rig.Engine.Session.RewardedVideoLoaded);
        Assert.True(rig.Engine.Ui.CanPress(rig.Button("ButtonWatchAdCoin")));
    }

    [Fact]
    public void CoinsRewardLandsOnceWithItsNoticeAndLabelAndAsksForTheNextVideo()
    {
        // The helper returns with the video already running and hands back the gold held before
        // it, so the checks below are relative to that amount.
        var (rig, ads, gold) = AdsMenuRig.CoinsVideoStarted();
        Assert.False(rig.Press(rig.Button("ButtonWatchAdCoin"))); // the video covers the menu: no second video
        AdsMenuRig.WatchToTheEnd(rig, ads);

        Assert.Equal(gold + 1000, rig.Store.GetInt("Gold"));
        Assert.Equal((gold + 1000).ToString(), rig.Menu!.Bar.coinText!.text);
        Assert.True(rig.Menu.panelRewardNotice!.activeSelf);
        Assert.Equal("\"1000 COINS\"", RewardNotice.Instance!.nameText!.text);
        Assert.False(rig.Engine.Session.VideoRewardEarned);
        Assert.Equal(AdsConfig.RewardedAdUnitId, ads.Requests.Last().adUnitId);
        // Ten more seconds give a repeated payout the chance to happen; the gold has to stay at
        // the first sum, since the earned flag was cleared.
        rig.Host.RunSeconds(10f);
        Assert.Equal(gold + 1000, rig.Store.GetInt("Gold"));
        Assert.True(rig.Engine.Session.RewardedVideoLoaded);
    }

    [Fact]
    public void EnergyRewardAddsSixAndShowsItOnTheEnergyLabel()
    {
        var (rig, ads) = AdsMenuRig.Create();
        AdsMenuRig.OpenAndSettle(rig);
        rig.Menu!.ShowPanelShop();
        rig.Refresh();
        Assert.True(rig.Press(rig.Button("ButtonWatchAdEnergy")));
        AdsMenuRig.WatchToTheEnd(rig, ads);
        // The energy was 15 before the video, so six more make 21, and the label must show the
        // same number without a new scene.
        Assert.Equal(21, rig.Store.GetInt("Energy"));
        Assert.Equal("21 / 60", rig.Menu.Bar.energyText!.text);
        Assert.Equal("\"6 ENERGY\"", RewardNotice.Instance!.nameText!.text);
    }

    [Fact]
    public void TrialRewardStartsTheSelectedSkinsTrialAtTheWallClockTime()
    {
        var (rig, ads) = AdsMenuRig.Create(now: TenOClock);
        // Chosen before the menu opens, so the menu starts with skin 5 selected; the id then ends
        // the key under which the trial's start is stored.
        rig.Store.SetInt("IDSkinBody", 5);
        AdsMenuRig.OpenAndSettle(rig);
        Assert.True(rig.Press(rig.Menu!.Skin.buttonTry));
        AdsMenuRig.WatchToTheEnd(rig, ads);
        // Seconds since 2020-01-01 UTC: the rig's clock is UTC, and the video took a few seconds of real time.
        int expected = (int)(TenOClock - new DateTime(2020, 1, 1)).TotalSeconds;
        // From 2020-01-01 to the start time there are 2315 days and 36,030 seconds, which makes
        // 200,052,030. The ten seconds of slack cover the time spent watching.
        Assert.InRange(rig.Store.GetInt("TimeIDTry5"), expected, expected + 10);
        rig.Refresh();
        Assert.Equal("3:00", rig.Menu.Skin.textTryButton!.text);
        Assert.Equal(15000, rig.Store.GetInt("Gold")); // no coins were granted
    }

    [Fact]
    public void DoubleCoinsVideoOnTheResultScreenPaysTheMatchCoinsOnceMore()
    {
        var (f, ads) = AdsMenuRig.MatchAtItsEnd(TenOClock);
        f.Seconds(1.2f);
        Assert.Equal(1000, f.Store.GetInt("Gold"));
        Assert.Null(ads.Overlay); // the interstitial waits for the clock's minute to change

        Assert.True(f.engine.Ui.Press(f.gm.Result.DoubleCoinsButton!));
        Assert.NotNull(ads.Overlay);
        Assert.False(f.engine.Ui.CanPress(f.gm.Result.DoubleCoinsButton!)); // covered by the video
        // The video runs to its end before it is closed, because closing it early would pay
        // nothing.
        f.Seconds(3.2f);
        Assert.True(f.engine.Ui.Press(ads.Overlay.closeButton));
        f.Seconds(1.2f);
        // The match paid 1000 and the video adds the same sum again: 1000 + 1000 = 2000.
        Assert.Equal(2000, f.Store.GetInt("Gold"));
        Assert.Equal("1000", f.gm.Result.BonusCoinsText!.text);
        Assert.False(f.gm.Result.DoubleCoinsButton!.interactable);
        f.Seconds(2f); // the next video loads, but the bonus is paid once: the button stays off
        Assert.True(f.engine.Session.RewardedVideoLoaded);
        Assert.False(f.gm.Result.DoubleCoinsButton.interactable);
        // An empty reason shows that the button is off because the bonus was paid; a missing video
        // would have put a text here.
        Assert.Equal("", f.gm.Result.DoubleCoinsButton.GetComponent<CheckButtonAd>()!.reasonText!.text);
    }

    /// <summary>
    /// The rows surround a single rule: at least 60 seconds must have passed. 59 s is refused and
    /// 60 s passes, even across midnight, while a clock set back gives a negative span and is
    /// refused. Comparing only the minute numbers would fail the first, fourth and fifth rows.
    /// </summary>
    public static TheoryData<string, string, bool> MinuteGates => new()
    {
        // last interstitial (or manager start) at, Play pressed at, shown?
        { "2026-05-04 10:05:59", "2026-05-04 10:06:00", false }, // a new minute of the hour, but one second
        { "2026-05-04 10:05:00", "2026-05-04 10:05:59", false },
        { "2026-05-04 10:05:00", "2026-05-04 10:06:00", true },
        { "2026-05-04 10:05:30", "2026-05-04 11:05:10", true },  // the same minute of the next hour
        { "2026-05-04 23:59:30", "2026-05-05 00:00:10", false }, // across midnight: 40 s
        { "2026-05-04 23:59:30", "2026-05-05 00:00:30", true },
        { "2026-05-04 10:05:00", "2026-05-04 09:00:00", false }, // the clock was set back
    };

    [Theory, MemberData(nameof(MinuteGates))]
    public void InterstitialsWaitForAMinuteOfWallClockTime(string last, string now, bool shown)
    {
        // The clock is set before the manager is installed, because with no earlier interstitial
        // the wait counts from the manager's start.
        var clock = new ManualClock(DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture));
        var engine = new GameEngine(new EngineOptions { Clock = clock });
        var ads = new LocalAdsService(engine, AdsMenuRig.QuickAds());
        engine.Ads = ads;
        var host = new HeadlessHost(engine);
        var manager = AdsSceneParts.InstallAdManager(engine);
        manager.RequestInterstitialAd();
        host.RunSeconds(0.6f);
        Assert.True(engine.Session.InterstitialLoaded);
        clock.Now = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        host.RunFrames(1);
        manager.ShowInterstitialAd();
        Assert.Equal(shown, ads.Overlay != null);
        // A refused interstitial must stay loaded for a later chance, and a shown one is used up,
        // so the flag is the opposite of the expected result.
        Assert.Equal(!shown, engine.Session.InterstitialLoaded);
    }

    [Fact]
    public void TwoPlayPressesInOneMinuteShowOneInterstitial()
    {
        var (rig, ads) = AdsMenuRig.Create(now: TenOClock);
        AdsMenuRig.OpenAndSettle(rig);
        rig.Clock.Now = TenOClock.AddSeconds(70); // 10:01:40, over a minute after the manager started
        rig.Host.RunFrames(1);
        Assert.True(rig.Press(rig.Menu!.Play.buttonPlay));
        Assert.NotNull(ads.Overlay);
        rig.Host.RunSeconds(1.2f);
        Assert.True(rig.Press(ads.Overlay.closeButton));
        rig.Host.RunSeconds(2.2f); // the 2 s fade runs once the ad is closed
        Assert.Equal(MainMenu.SceneOffline, rig.Scene);

        rig.Clock.Now = TenOClock.AddSeconds(110); // 10:02:20: 40 s after the first, though a new minute
        // Energy is put back to a known amount before the second Play press, so that what the
        // first match took cannot decide the outcome.
        rig.Store.SetInt("Energy", 15);
        AdsMenuRig.OpenAndSettle(rig);
        // Checked before the press: with an ad ready, the missing overlay can only mean that the
        // wait refused it.
        Assert.True(rig.Engine.Session.InterstitialLoaded);
        Assert.True(rig.Press(rig.Menu.Play.buttonPlay));
        Assert.Null(ads.Overlay);
        Assert.True(rig.Engine.Session.InterstitialLoaded);
    }

    [Fact]
    public void LoadedAdsAreKnownOnlyToThisRunNeverFromAnOldProfileAndNotAfterQuit()
    {
        // A profile from an older build may still hold "OK" under the old flags: it must not count as loaded.
        var store = new InMemoryKeyValueStore();
        store.SetString("RequestAds", "OK");
        store.SetString("RequestRewardAds", "OK");
        var engine = new GameEngine(new EngineOptions { Store = store });
        var ads = new LocalAdsService(engine, AdsMenuRig.QuickAds());
        engine.Ads = ads;
        var manager = AdsSceneParts.InstallAdManager(engine);
        Assert.Equal((false, false), (engine.Session.InterstitialLoaded, engine.Session.RewardedVideoLoaded));
        // With nothing loaded, asking for the video must do nothing, so no overlay appears.
        manager.ShowRewardAdNormal();
        Assert.Null(ads.Overlay);

        manager.RequestInterstitialAd();
        manager.RequestRewardAdNormal();
        new HeadlessHost(engine).RunSeconds(1f);
        Assert.Equal((true, true), (engine.Session.InterstitialLoaded, engine.Session.RewardedVideoLoaded));
        // Quitting clears both flags, so readiness from this run is not left standing.
        engine.NotifyApplicationQuit();
        Assert.Equal((false, false), (engine.Session.InterstitialLoaded, engine.Session.RewardedVideoLoaded));
    }

    [Fact]
    public void TwoEnginesSideBySideKeepTheirOwnLoadedAds()
    {
        var first = new GameEngine(new EngineOptions());
        first.Ads = new LocalAdsService(first, AdsMenuRig.QuickAds());
        var second = new GameEngine(new EngineOptions());
        second.Ads = new LocalAdsService(second, AdsMenuRig.QuickAds());
        var manager = AdsSceneParts.InstallAdManager(first);
        AdsSceneParts.InstallAdManager(second);
        // The second engine was set up last, so the first is entered explicitly for the duration
        // of the call.
        using (EngineContext.Enter(first)) manager.RequestInterstitialAd();
        new HeadlessHost(first).RunSeconds(1f);
        // The second engine runs just as long as the first; its flag therefore stays false because
        // nothing was requested there, and not for want of time to load.
        new HeadlessHost(second).RunSeconds(1f);
        Assert.True(first.Session.InterstitialLoaded);
        Assert.False(second.Session.InterstitialLoaded);
    }

    [Fact]
    public void FailedLoadsLeaveTheVideoButtonsDisabledWithTheirReasonUntilARetryLoadsOne()
    {
        // A failure probability of 1 makes each load fail until the option is changed further
        // down.
        var (rig, ads) = AdsMenuRig.Create(failure: 1);
        AdsMenuRig.OpenAndSettle(rig);
        rig.Menu!.ShowPanelShop();
        rig.Refresh();
        Assert.False(rig.Engine.Session.RewardedVideoLoaded);
        Assert.False(rig.Engine.Ui.CanPress(rig.Button("ButtonWatchAdCoin")));
        // This holds if the button is either out of reach or switched off; it fails only when a
        // press would get through to an enabled button.
        Assert.False(rig.Engine.Ui.CanPress(rig.Menu.Skin.buttonTry) && rig.Menu.Skin.buttonTry.interactable);
        Assert.Null(ads.VisibleBanner);

        Assert.NotEqual("", rig.Button("ButtonWatchAdCoin").GetComponent<CheckButtonAd>()!.reasonText!.text);

        // The service reads its options as it goes, so changing them here affects the retries of
        // the same manager.
        ads.Options.failureProbability = 0;
        rig.Host.RunSeconds(40f); // the manager tries again by itself, however long the pause has grown
        rig.Refresh();
        Assert.True(rig.Engine.Ui.CanPress(rig.Button("ButtonWatchAdCoin")));
        Assert.Equal("", rig.Button("ButtonWatchAdCoin").GetComponent<CheckButtonAd>()!.reasonText!.text);
        // A successful load resets the count of failures, after all the failed attempts before it.
        Assert.Equal(0, AdManager.Instance!.failedRewardLoads);
    }

    [Fact]
    public void ADuplicateManagerRemovesItselfAndTheFirstSurvivesSceneLoads()
    {
        var (rig, _) = AdsMenuRig.Create();
        // Taken before the menu opens: the rig already has its manager, and each later check
        // compares with this same object.
        var first = AdManager.Instance;
        rig.OpenMenu();
        var duplicate = new GameObject(rig.Engine, "AdManager2").AddComponent<AdManager>();
        // The duplicate gets two frames to notice the existing manager and be destroyed.
        rig.Host.RunFrames(2);
        Assert.Same(first, AdManager.Instance);
        Assert.True(duplicate.gameObject.isDestroyed);
        rig.Engine.Scenes.LoadNow(MainMenuScene.Name);
        rig.Host.RunFrames(1);
        Assert.Same(first, AdManager.Instance);
        Assert.False(first!.gameObject.isDestroyed);
    }

    [Fact]
    public void AnInterstitialAsTheMatchOpensHoldsItsIntroSoThePlayerCanStillLeaveForTheEnergy()
    {
        var f = MatchFixture.Create(2, prepare: s => s.SetInt("Energy", 12));
        var ads = new LocalAdsService(f.engine, AdsMenuRig.QuickAds());
        f.engine.Ads = ads;
        // The ad is created straight from the service, so this test depends on the match reacting
        // to an ad on screen and not on the manager's rules for showing one.
        var ad = ads.CreateInterstitial("inter");
        ad.LoadAd(new AdRequest.Builder().AddKeyword("Game").Build());
        f.Frames(1);
        f.Seconds(0.6f);
        ad.Show();
        f.Seconds(30f); // the player looks away from an ad for a while
        // Thirty seconds would be more than enough for the intro to end, so not having reached
        // Playing proves that the intro was held.
        Assert.NotEqual(StatusGame.Playing, f.gm.statusGame);

        Assert.True(f.engine.Ui.Press(ads.Overlay!.closeButton));
        f.Seconds(2.5f); // the scene's fade-in, as without an ad
        Assert.True(f.engine.Ui.Press(f.gm.Hud.ExitButton!.GetComponent<UiButton>()!));
        // Leaving before play begins gives back 3 energy: 12 + 3 = 15.
        Assert.Equal(15, f.Store.GetInt("Energy"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void PauseForAVideoStopsGameTimeUntilTheVideoClosesThenTheChosenSpeedComesBack(int speedStep)
    {
        var engine = new GameEngine();
        engine.MatchClock.SpeedStep = speedStep;
        var ads = new LocalAdsService(engine, AdsMenuRig.QuickAds());
        engine.Ads = ads;
        var host = new HeadlessHost(engine);
        // Keeping the log has to begin before the pause, or the messages checked at the end would
        // not be recorded.
        engine.Log.Keep();
        var manager = AdsSceneParts.InstallAdManager(engine);
        manager.RequestRewardAdNormal();
        host.RunSeconds(0.6f);
        manager.ShowRewardAdNormal();
        host.RunFrames(1);
        Assert.True(manager.isPaused);
        // Called while the manager is already paused, so a second start must not upset the resume
        // that follows.
        manager.StartPause();
        Assert.Equal(0f, engine.Time.timeScale);
        float gameTime = engine.Time.time;
        // The host goes on running frames for a second while game time must not move at all, hence
        // the exact comparison. The close button still has to work in this state.
        host.RunSeconds(1f);
        Assert.Equal(gameTime, engine.Time.time);
        Assert.True(engine.Ui.Press(ads.Overlay!.closeButton));
        host.RunFrames(3);
        Assert.False(manager.isPaused);
        // Steps 0, 1 and 2 stand for speeds 1, 2 and 3. Resuming has to bring back the chosen
        // speed, where a plain reset to 1 would fail two of the three cases.
        Assert.Equal(speedStep + 1f, engine.Time.timeScale);
        Assert.Contains("Inside PauseGame()", engine.Log.Kept!);
        Assert.Contains("Done with my pause", engine.Log.Kept!);

        // An application pause drives the same isPaused flag as a video does, and its end clears
        // it.
        engine.NotifyApplicationPause(true);
        Assert.True(manager.isPaused);
        engine.NotifyApplicationPause(false);
        Assert.False(manager.isPaused);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CheckButtonAdFollowsReadinessWithOrWithoutItsStatusImage(bool withImage)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 0.05f); // a frame rate whose steps never land between 0.18 and 0.2 s
        var go = new GameObject(engine, "ButtonVideo");
        go.AddComponent<UiRect>();
        go.AddComponent<UiImage>();
        var button = go.AddComponent<UiButton>();
        var check = go.AddComponent<CheckButtonAd>();
        // In the other case the image stays null, and the component must still switch the button.
        if (withImage) check.statusRewardAd = new GameObject(engine, "Status").AddComponent<UiImage>();
        host.RunSeconds(0.5f);
        Assert.False(button.interactable);
        if (withImage) Assert.Equal(check.redColor, check.statusRewardAd!.color);
        // The flag is set by hand with no ads service involved: the component has to notice the
        // change by itself as frames run.
        engine.Session.RewardedVideoLoaded = true;
        host.RunSeconds(0.5f);
        Assert.True(button.interactable);
        if (withImage) Assert.Equal(check.greenColor, check.statusRewardAd!.color);
    }
}
