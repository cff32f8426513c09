namespace FourCorners.Game;

/// <summary>What the next rewarded video grants; set by the screen that offers it.</summary>
public enum RewardedVideoGrant
{
    Coins = 0,
    Energy = 1,
    SkinTrial = 2,
    MatchCoinsAgain = 3,
}

/// <summary>
/// What one engine remembers across scene loads but never writes to the profile: messages from one scene
/// to the next, and which ads the ads service holds loaded (those do not outlive the process, so a stale
/// "loaded" from an earlier run can never survive a start).
/// </summary>
public sealed class SessionMemory
{
    /// <summary>What the next rewarded video grants.</summary>
    public RewardedVideoGrant NextVideoGrant { get; set; }

    /// <summary>An interstitial ad is loaded and may be shown.</summary>
    public bool InterstitialLoaded { get; set; }

    /// <summary>A rewarded video is loaded and may be shown.</summary>
    public bool RewardedVideoLoaded { get; set; }

    /// <summary>From the moment a video's reward is earned until that video closes.</summary>
    public bool VideoRewardEarned { get; set; }

    /// <summary>No offer to lower the graphics this run (a benchmark or a tool forces the level).</summary>
    public bool SlowFrameOfferOff { get; set; }
}
