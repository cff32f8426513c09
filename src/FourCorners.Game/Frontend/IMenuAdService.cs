namespace FourCorners.Game;

/// <summary>
/// What the main menu asks of the ad manager. The ad manager registers itself as
/// <c>Singleton&lt;IMenuAdService&gt;.Instance</c>; while none is registered the menu's requests do nothing
/// and the watch-a-video buttons stay disabled (no video is ever ready).
/// </summary>
public interface IMenuAdService
{
    void RequestBannerAd();
    void RequestInterstitialAd();
    void RequestRewardAdNormal();
    void ShowInterstitialAd();
    void ShowRewardAdNormal();
}
