using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The shop's rewarded videos: the watch-a-video buttons, enabled only while a video is ready, and the
/// shop's line on the video (loading, none to be had). Refreshed every 0.2 s by the menu.
/// </summary>
public sealed class ShopVideos
{
    public const string ShopVideoLoading = "LOADING A VIDEO...";
    public const string ShopVideoUnavailable = "NO VIDEO AVAILABLE RIGHT NOW. TRYING AGAIN...";

    private readonly GameEngine engine;

    /// <summary>The watch-a-video buttons.</summary>
    public List<UiButton> listButtonWatchAd = new();
    public UiText? shopVideoText;

    public ShopVideos(GameEngine engine) => this.engine = engine;

    public void RefreshButtons()
    {
        bool videoReady = engine.Session.RewardedVideoLoaded;
        foreach (var b in listButtonWatchAd)
            if (b != null) b.interactable = videoReady;
    }

    public void RefreshLine()
    {
        if (shopVideoText != null) shopVideoText.text = VideoLine();
    }

    public void WatchAdToGetCoin() => Watch(RewardedVideoGrant.Coins);

    public void WatchAdToGetEnergy() => Watch(RewardedVideoGrant.Energy);

    private void Watch(RewardedVideoGrant grant)
    {
        engine.Session.NextVideoGrant = grant;
        Singleton<IMenuAdService>.Instance?.ShowRewardAdNormal();
    }

    private static string VideoLine() => AdManager.Instance?.RewardedState switch
    {
        RewardedVideoState.Ready => "",
        RewardedVideoState.Loading => ShopVideoLoading,
        _ => ShopVideoUnavailable,
    };
}
