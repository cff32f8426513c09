using FourCorners.Engine;
using FourCorners.Game.Tests.Frontend;

namespace FourCorners.Game.Tests.Ads;

public class StoreNoticeTests
{
    [Fact]
    public void TheProfileNoticeIsShownOnTheFirstMenuOnly()
    {
        var rig = new MenuRig();
        rig.Engine.StoreNotice = ProfileStore.NoticeMovedAside;
        rig.OpenMenu();
        Assert.True(rig.Menu.panelInfo.activeSelf);
        Assert.Equal(ProfileStore.NoticeMovedAside, rig.Menu.infoText.text);
        Assert.Null(rig.Engine.StoreNotice);

        rig.Engine.Scenes.LoadNow(MainMenuScene.Name);
        rig.Host.RunFrames(2);
        Assert.False(rig.Menu.panelInfo.activeSelf);
    }
}
