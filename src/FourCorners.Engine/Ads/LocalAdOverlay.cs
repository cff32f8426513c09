using System.Globalization;
using System.Numerics;

namespace FourCorners.Engine;

/// <summary>
/// A full-window ad on screen. An interstitial offers its close button after a few seconds; a video
/// counts down with a progress bar and earns its reward only when it runs to the end: closing it early
/// ("SKIP") grants nothing.
/// </summary>
public sealed class LocalAdOverlay
{
    private readonly LocalAdsService service;
    private readonly LocalInterstitialAd unit;
    private readonly UiRect? progressFill;
    private readonly UiText? countdown;
    private readonly UiText closeLabel;
    private readonly float length;
    private const float BarWidth = 640f;

    internal LocalAdOverlay(LocalAdsService service, LocalInterstitialAd unit, HouseAd creative, bool video)
    {
        this.service = service;
        this.unit = unit;
        this.creative = creative;
        isRewardedVideo = video;
        length = video ? Math.Max(0.1f, service.Options.rewardedVideoSeconds) : Math.Max(0f, service.Options.interstitialCloseDelay);
        GameObject card;
        (root, card, actionButton) = LocalAdViews.BuildOverlay(service, creative, video ? "AdRewardedVideo" : "AdInterstitial");
        (closeButton, closeLabel) = LocalAdViews.CloseButton(card, Close);
        if (video) (progressFill, countdown) = LocalAdViews.ProgressBar(card, BarWidth);
        Refresh();
    }

    public GameObject root { get; }
    public HouseAd creative { get; }
    public bool isRewardedVideo { get; }
    public UiButton closeButton { get; }
    public UiButton actionButton { get; }
    public float elapsed { get; private set; }
    public bool completed { get; private set; }
    public bool isClosed { get; private set; }
    public string closeCaption => closeLabel.text;
    public string? countdownText => countdown?.text;
    /// <summary>How much of the video has run, 0..1 (1 for an interstitial).</summary>
    public float progress => isRewardedVideo ? Math.Clamp(elapsed / length, 0f, 1f) : 1f;
    public float remainingSeconds => Math.Max(0f, length - elapsed);

    internal void Tick(float dt)
    {
        if (isClosed) return;
        elapsed += dt;
        if (isRewardedVideo && !completed && elapsed >= length)
        {
            completed = true;
            unit.VideoCompleted();
        }
        Refresh();
    }

    private void Refresh()
    {
        int seconds = (int)MathF.Ceiling(remainingSeconds);
        if (isRewardedVideo)
        {
            progressFill!.sizeDelta = new Vector2(BarWidth * progress, progressFill.sizeDelta.Y); // a video overlay has its bar
            countdown!.text = completed ? "Reward earned!" : $"Reward in {seconds.ToString(CultureInfo.InvariantCulture)} s";
            closeLabel.text = completed ? "CLOSE" : "SKIP";
            closeButton.interactable = true;
        }
        else
        {
            bool ready = elapsed >= length;
            closeButton.interactable = ready;
            closeLabel.text = ready ? "CLOSE" : seconds.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Handler of the close button (and what a host's back key may call).</summary>
    public void Close()
    {
        if (isClosed || !closeButton.interactable) return;
        isClosed = true;
        LocalAdViews.Remove(root);
        if (service.Overlay == this) service.Overlay = null;
        unit.OverlayClosed();
    }
}
