using FourCorners.Engine;
using FourCorners.Game.Tests.Frontend;
using FourCorners.Game.Tests.Match;

namespace FourCorners.Game.Tests.Ads;

/// <summary>The menu rig with the ad manager and a quick local ads service (loads 0.5 s, videos 3 s).</summary>
internal static class AdsMenuRig
{
    public static LocalAdsOptions QuickAds(double failure = 0) => new()
    {
        loadSeconds = 0.5f, failureProbability = failure, interstitialCloseDelay = 1f, rewardedVideoSeconds = 3f,
    };

    public static (MenuRig rig, LocalAdsService ads) Create(IKeyValueStore? store = null, DateTime? now = null, double failure = 0)
    {
        var rig = new MenuRig(store, now);
        var ads = new LocalAdsService(rig.Engine, QuickAds(failure));
        rig.Engine.Ads = ads;
        AdsSceneParts.InstallAdManager(rig.Engine);
        return (rig, ads);
    }

    /// <summary>Opens the menu, lets the ads load and closes the promotion pop-up.</summary>
    public static void OpenAndSettle(MenuRig rig)
    {
        rig.OpenMenu();
        rig.Host.RunSeconds(1f);
        var popup = rig.Engine.FindObjectOfType<PopupAds>();
        if (popup != null) Assert.True(rig.Press(rig.Engine.FindObjectsOfType<UiButton>().First(b => b.name == "ButtonClose" && b.GetComponentInParent<PopupAds>() == popup)));
        rig.Refresh();
    }

    /// <summary>The menu settled with its ads, the shop open and the coins video pressed; with the Gold from before it.</summary>
    public static (MenuRig rig, LocalAdsService ads, int gold) CoinsVideoStarted()
    {
        var (rig, ads) = Create();
        OpenAndSettle(rig);
        int gold = rig.Store.GetInt("Gold");
        rig.Menu!.ShowPanelShop();
        rig.Refresh();
        Assert.True(rig.Press(rig.Button("ButtonWatchAdCoin")));
        return (rig, ads, gold);
    }

    public static void WatchToTheEnd(MenuRig rig, LocalAdsService ads)
    {
        var video = ads.Overlay;
        Assert.NotNull(video);
        Assert.True(video.isRewardedVideo);
        rig.Host.RunSeconds(3.2f);
        Assert.True(video.completed);
        Assert.True(rig.Press(video.closeButton));
        rig.Host.RunSeconds(1.2f); // the reward lands one second after it was earned
    }

    /// <summary>
    /// A four-seat match with the person 9000 points ahead and no Gold, the ad manager over the quick ads
    /// service at <paramref name="now"/> with a rewarded video asked for, played until it runs and then ended.
    /// </summary>
    public static (MatchFixture f, LocalAdsService ads) MatchAtItsEnd(DateTime now, double failure = 0)
    {
        var f = MatchFixture.Create(4, 0, new[] { 9000, 1, 2, 3 }, s => s.SetInt("Gold", 0));
        f.engine.Clock = new ManualClock(now);
        var ads = new LocalAdsService(f.engine, QuickAds(failure));
        f.engine.Ads = ads;
        AdsSceneParts.InstallAdManager(f.engine).RequestRewardAdNormal();
        f.UntilPlaying();
        f.gm.statusGame = StatusGame.End;
        return (f, ads);
    }
}
