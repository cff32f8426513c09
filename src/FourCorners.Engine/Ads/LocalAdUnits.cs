namespace FourCorners.Engine;

/// <summary>Load state shared by the local ad units: none, loading until a due time, loaded, destroyed.</summary>
public abstract class LocalAdUnit : IAdUnit
{
    protected readonly LocalAdsService service;
    private float loadDue = -1f;
    private bool loaded;

    protected LocalAdUnit(LocalAdsService service, string adUnitId)
    {
        this.service = service;
        AdUnitId = adUnitId ?? "";
    }

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsLoading => loadDue >= 0f;
    public bool IsLoaded() => loaded && !IsDestroyed;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        service.Requests.Add((AdUnitId, request?.Keywords ?? Array.Empty<string>()));
        loaded = false;
        loadDue = service.Now + Math.Max(0f, service.Options.loadSeconds);
    }

    public virtual void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        loaded = false;
        loadDue = -1f;
        service.Forget(this);
    }

    /// <summary>A loaded ad that has been shown is used up.</summary>
    protected void Consume() => loaded = false;

    internal virtual void Tick(float now, float dt)
    {
        if (loadDue < 0f || now < loadDue) return;
        loadDue = -1f;
        if (string.IsNullOrWhiteSpace(AdUnitId)) Raise(OnAdFailedToLoad, new AdFailedToLoadEventArgs("Invalid ad unit id"));
        else if (service.RollFailure()) Raise(OnAdFailedToLoad, new AdFailedToLoadEventArgs("No fill"));
        else
        {
            loaded = true;
            Loaded();
            Raise(OnAdLoaded, EventArgs.Empty);
        }
    }

    protected virtual void Loaded() { }

    protected void Raise<T>(EventHandler<T>? handler, T args)
    {
        if (IsDestroyed) return;
        handler?.Invoke(this, args);
    }
}

/// <summary>The banner: a strip of house ads across the top (or bottom) of the window.</summary>
public sealed class LocalBannerView : LocalAdUnit, IBannerView
{
    private readonly AdSize size;
    private readonly AdPosition position;
    private bool hidden;
    private float shownFor;

    internal LocalBannerView(LocalAdsService service, string adUnitId, AdSize size, AdPosition position) : base(service, adUnitId)
    {
        this.size = size;
        this.position = position;
    }

    /// <summary>The banner's canvas while it is built, or null.</summary>
    public GameObject? root { get; private set; }
    public HouseAd creative { get; private set; } = null!; // chosen when the banner is made, before it is shown
    public UiButton? actionButton { get; private set; }
    public bool IsVisible => root != null && root.activeSelf && !IsDestroyed;

    public void Show()
    {
        hidden = false;
        if (IsLoaded()) Build();
        if (root != null) root.SetActive(true);
        Reserve();
    }

    public void Hide()
    {
        hidden = true;
        if (root != null) root.SetActive(false);
        Reserve();
    }

    /// <summary>Keeps the game's UI below the strip while it shows (the window may have been resized).</summary>
    private void Reserve()
    {
        var screen = service.Engine.Screen;
        if (root == null || !root.activeSelf || IsDestroyed || position != AdPosition.Top) { if (ownsReservation) screen.reservedTop = 0f; ownsReservation = false; return; }
        float k = Math.Max(0.01f, Math.Min(screen.height / 720f, screen.width / 1280f));
        float width = size.width == AdSize.FullWidth ? screen.width / k : size.width;
        screen.reservedTop = size.HeightFor(width) * k;
        ownsReservation = true;
    }

    private bool ownsReservation;

    protected override void Loaded()
    {
        if (!hidden) Build();
        Reserve();
    }

    internal override void Tick(float now, float dt)
    {
        base.Tick(now, dt);
        if (root == null || !root.activeSelf) return;
        shownFor += dt;
        if (shownFor >= service.Options.bannerRotateSeconds) Build();
        Reserve();
    }

    private void Build()
    {
        if (root != null) LocalAdViews.Remove(root);
        shownFor = 0f;
        creative = service.NextCreative();
        (root, actionButton) = LocalAdViews.BuildBanner(service, creative, size, position);
    }

    public override void Destroy()
    {
        if (root != null) LocalAdViews.Remove(root);
        root = null;
        base.Destroy();
        Reserve();
    }
}

/// <summary>An interstitial: a full-window house ad whose close button appears after a few seconds.</summary>
public class LocalInterstitialAd : LocalAdUnit, IInterstitialAd
{
    internal LocalInterstitialAd(LocalAdsService service, string adUnitId) : base(service, adUnitId) { }

    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    protected virtual bool IsVideo => false;

    public void Show()
    {
        if (!IsLoaded()) return; // nothing to show: a silent no-op, as SDKs do
        if (service.Overlay != null)
        {
            service.Engine.Log.Warning($"Ad {AdUnitId} not shown: another ad is on screen.");
            return;
        }
        Consume();
        service.Overlay = new LocalAdOverlay(service, this, service.NextCreative(), IsVideo);
        service.Post(() => Raise(OnAdOpening, EventArgs.Empty));
    }

    internal void OverlayClosed() => service.Post(() => Raise(OnAdClosed, EventArgs.Empty));
    internal virtual void VideoCompleted() { }
}

/// <summary>A rewarded video: the reward is earned only when the video runs to its end.</summary>
public sealed class LocalRewardedAd : LocalInterstitialAd, IRewardedAd
{
    internal LocalRewardedAd(LocalAdsService service, string adUnitId) : base(service, adUnitId) { }

    public event EventHandler<Reward>? OnUserEarnedReward;
    protected override bool IsVideo => true;

    internal override void VideoCompleted()
    {
        var reward = new Reward(service.Options.rewardType, service.Options.rewardAmount);
        service.Post(() => Raise(OnUserEarnedReward, reward));
    }
}
