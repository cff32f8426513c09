namespace FourCorners.Game;

/// <summary>Configuration values supplied with the build for the front end.</summary>
public static class FrontendConfig
{
    /// <summary>Store page the rating prompt opens. Replace with the published page before release.</summary>
    public const string RateGameLink = "https://play.google.com/store/apps/details?id=com.fourcorners.game";

    /// <summary>Seconds the splash stays before the main menu opens.</summary>
    public const float SplashSeconds = 3.5f;
}
