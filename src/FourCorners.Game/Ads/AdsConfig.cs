namespace FourCorners.Game;

/// <summary>Configuration values supplied with the build for the ads: one ad unit per kind.</summary>
public static class AdsConfig
{
    public const string BannerAdUnitId = "fourcorners-banner-top";
    public const string InterstitialAdUnitId = "fourcorners-interstitial";
    public const string RewardedAdUnitId = "fourcorners-rewarded-video";

    /// <summary>The single keyword every load request carries.</summary>
    public const string RequestKeyword = "Game";
}
