namespace FourCorners.Game;

// The match controller's calls into the ad manager (preload at scene start, interstitial at the end or
// when leaving, the double-coins video). Without an ad manager they do nothing.
public sealed partial class GameManager
{
    partial void OnPreloadAds()
    {
        AdManager.Instance?.RequestInterstitialAd();
        AdManager.Instance?.RequestRewardAdNormal();
    }

    partial void OnShowInterstitialAd() => AdManager.Instance?.ShowInterstitialAd();
    partial void OnShowRewardAdNormal() => AdManager.Instance?.ShowRewardAdNormal();
}
