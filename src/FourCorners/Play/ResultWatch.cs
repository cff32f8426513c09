using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Play;

/// <summary>
/// Tells when a match's result screen is on show: up for a moment (its rows have slid in) and not covered
/// by a full-window ad (the interstitial offered with the result waits for someone to close it). Used for
/// --screenshot result:FILE and --quit-after result.
/// </summary>
public sealed class ResultWatch
{
    /// <summary>Seconds of the game's unscaled clock the result screen stays up, uncovered, before it counts as shown.</summary>
    public float settleSeconds = 1.5f;
    private float since = -1f;

    /// <summary>
    /// For unattended runs (--autoplay): closes a full-window interstitial once its close button can be
    /// pressed, as a person would. Rewarded videos are left alone (closing one early forfeits its reward).
    /// </summary>
    public static void CloseInterstitial(GameEngine engine)
    {
        var ad = (engine.Ads as LocalAdsService)?.Overlay;
        if (ad != null && !ad.isClosed && !ad.isRewardedVideo && ad.closeButton.interactable) engine.Ui.Press(ad.closeButton);
    }

    /// <summary>Call once a frame with the engine current; true from the moment the result screen is shown.</summary>
    public bool Shown(GameEngine engine)
    {
        var gm = GameManager.Instance;
        bool up = gm != null && gm.statusGame == StatusGame.End && gm.Result.IsShown;
        var ad = (engine.Ads as LocalAdsService)?.Overlay;
        bool covered = ad != null && !ad.isClosed;
        if (!up || covered) { since = -1f; return false; }
        float now = engine.Time.unscaledTime;
        if (since < 0f) since = now;
        return now - since >= settleSeconds;
    }
}
