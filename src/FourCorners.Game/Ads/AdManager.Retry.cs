namespace FourCorners.Game;

/// <summary>Where the rewarded video stands, for the buttons that need one and for the shop's line.</summary>
public enum RewardedVideoState
{
    /// <summary>A load is on its way (or the next try is due soon).</summary>
    Loading,
    /// <summary>A video is loaded and can be shown.</summary>
    Ready,
    /// <summary>Several loads in a row failed; the manager keeps trying at a slower pace.</summary>
    Unavailable,
}

// A failed rewarded-video load is tried again after a growing pause (1, 2, 4, ... s, at most 30 s, real
// time, so a paused match or a video on screen does not stop it), and a closed video asks for the next at
// once: a player is never left without a video until the next scene start.
public sealed partial class AdManager
{
    /// <summary>Failed loads in a row after which the video counts as unavailable (the shop says so).</summary>
    public const int FailuresBeforeUnavailable = 3;
    public const float FirstRetryDelay = 1f;
    public const float LongestRetryDelay = 30f;

    /// <summary>Rewarded-video loads that failed since the last one that succeeded.</summary>
    public int failedRewardLoads { get; private set; }

    /// <summary>Real time (unscaled seconds) of the next load try, or a negative value when none is due.</summary>
    private float rewardRetryAt = -1f;

    public RewardedVideoState RewardedState =>
        Session.RewardedVideoLoaded ? RewardedVideoState.Ready
        : failedRewardLoads >= FailuresBeforeUnavailable ? RewardedVideoState.Unavailable
        : RewardedVideoState.Loading;

    /// <summary>The pause before the try that follows <paramref name="failures"/> failed loads in a row.</summary>
    public static float RetryDelay(int failures) =>
        failures <= 0 ? 0f : Math.Min(LongestRetryDelay, FirstRetryDelay * MathF.Pow(2f, Math.Min(failures - 1, 16)));

    private void ScheduleRewardRetry()
    {
        failedRewardLoads++;
        rewardRetryAt = Time.unscaledTime + RetryDelay(failedRewardLoads);
    }

    private void RewardLoadSucceeded()
    {
        failedRewardLoads = 0;
        rewardRetryAt = -1f;
    }

    private int failedBannerLoads;
    private float bannerRetryAt = -1f;

    /// <summary>The banner tries again the same way (its load is its own; a loaded banner resets the count).</summary>
    private void ScheduleBannerRetry()
    {
        failedBannerLoads++;
        bannerRetryAt = Time.unscaledTime + RetryDelay(failedBannerLoads);
    }

    private void RetryBannerWhenDue()
    {
        if (bannerRetryAt < 0f || Time.unscaledTime < bannerRetryAt) return;
        bannerRetryAt = -1f;
        if (m_BannerView == null || m_BannerView.IsLoaded()) return;
        m_BannerView.LoadAd(CreateRequest());
    }

    /// <summary>Runs from the per-frame step: the retry whose time has come.</summary>
    private void RetryRewardWhenDue()
    {
        if (rewardRetryAt < 0f || Time.unscaledTime < rewardRetryAt) return;
        rewardRetryAt = -1f;
        RequestRewardAdNormal();
    }
}
