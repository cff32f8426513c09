namespace FourCorners.Game;

/// <summary>
/// The match's calls into the ad manager: both ads preloaded at scene start, the interstitial at the end
/// or when leaving, the double-coins video on the result screen. Without an ad manager they do nothing.
/// </summary>
public sealed class MatchAds
{
    public void Preload()
    {
        AdManager.Instance?.RequestInterstitialAd();
        AdManager.Instance?.RequestRewardAdNormal();
    }

    public void ShowInterstitial() => AdManager.Instance?.ShowInterstitialAd();

    public void ShowRewardedVideo() => AdManager.Instance?.ShowRewardAdNormal();
}
