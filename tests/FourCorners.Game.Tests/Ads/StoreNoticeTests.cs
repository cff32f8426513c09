/*
 * Checks how messages held by the engine's ProfileHealth reach the player: on the info panel of
 * the main menu, and on a timed banner during a match. The menu tests drive a MenuRig, while the
 * match test installs the game into its own engine and reads the ProfileNoticeWatch found there.
 * In each case a notice is raised, frames are run so the scene can react, and a scene is loaded
 * again to see that nothing is repeated.
 */
using FourCorners.Engine;
using FourCorners.Game.Tests.Frontend;

namespace FourCorners.Game.Tests.Ads;

public class StoreNoticeTests
{
    [Fact]
    public void TheProfileNoticeIsShownOnTheFirstMenuOnly()
    {
        var rig = new MenuRig();
        rig.Engine.ProfileHealth.Tell(ProfileStore.NoticeMovedAside);
        rig.OpenMenu();
        Assert.True(rig.Menu!.panelInfo!.activeSelf);
        Assert.Equal(ProfileStore.NoticeMovedAside, rig.Menu.infoText!.text);

        // Opening the menu a second time must find the notice already used up.
        rig.Engine.Scenes.LoadNow(MainMenuScene.Name);
        rig.Host.RunFrames(2);
        Assert.False(rig.Menu.panelInfo.activeSelf);
    }

    [Fact]
    public void ASaveThatFailsInTheMenuIsToldThereAtOnceAndOnlyOnce()
    {
        var rig = new MenuRig().OpenMenu();
        Assert.False(rig.Menu!.panelInfo!.activeSelf);

        var line = string.Format(ProfileHealth.NoticeSaveFailed, "the disk is full");
        // Here the menu is already open, so the notice has to appear without any scene load.
        rig.Engine.ProfileHealth.ReportNotSaving(line);
        rig.Host.RunFrames(2);
        Assert.True(rig.Menu.panelInfo.activeSelf);
        Assert.Equal(line, rig.Menu.infoText!.text);

        // Every later failed save says the same: no second notice.
        rig.Menu.panelInfo.SetActive(false);
        rig.Engine.ProfileHealth.ReportNotSaving(line);
        rig.Engine.Scenes.LoadNow(MainMenuScene.Name);
        rig.Host.RunFrames(3);
        Assert.False(rig.Menu.panelInfo.activeSelf);
    }

    [Fact]
    public void AMatchTellsOnceThatProgressIsNotSavedButNotThatTheProfileWasSetAside()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 4 });
        GameBootstrap.Install(engine);
        var host = new HeadlessHost(engine);
        // This notice is waiting when the match starts, yet the banner has to stay hidden: a match
        // reports failed saves only.
        engine.ProfileHealth.Tell(ProfileStore.NoticeMovedAside);
        engine.Scenes.LoadNow(GameplayOfflineScene.Name);
        host.RunFrames(3);
        var watch = engine.FindObjectOfType<ProfileNoticeWatch>();
        Assert.False(watch!.banner!.activeSelf);

        var line = string.Format(ProfileHealth.NoticeSaveFailed, "the disk is full");
        engine.ProfileHealth.ReportNotSaving(line);
        host.RunFrames(2);
        Assert.True(watch.banner.activeSelf);
        Assert.Equal(line, watch.bannerText!.text);
        // One second past the banner's own duration, so it must have closed by itself.
        host.RunSeconds(ProfileNoticeWatch.BannerSeconds + 1);
        Assert.False(watch.banner.activeSelf);

        // The next match does not repeat it.
        engine.Scenes.LoadNow(GameplayOfflineScene.Name);
        host.RunFrames(3);
        Assert.False(engine.FindObjectOfType<ProfileNoticeWatch>()!.banner!.activeSelf);
    }
}
