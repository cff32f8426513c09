using System.Collections;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Drives the ads service: a banner at the top, interstitials between screens (at most one a minute of
/// wall-clock time) and rewarded videos whose reward the offering screen names. One object that
/// survives scene loads; which ads are loaded is kept in the engine's session memory, never in the profile.
/// </summary>
public sealed partial class AdManager : Behaviour, IMenuAdService
{
    public static AdManager? Instance
    {
        get => Singleton<AdManager>.Instance;
        set => Singleton<AdManager>.Instance = value;
    }

    public string bannerAdUnitId = AdsConfig.BannerAdUnitId;
    public string interstitialAdUnitId = AdsConfig.InterstitialAdUnitId;
    public string rewardedAdUnitId = AdsConfig.RewardedAdUnitId;

    // One of each per engine: the manager is a singleton, so these play the part of shared fields.
    public IBannerView? m_BannerView;
    public IInterstitialAd? m_InterstitialAd;
    public IRewardedAd? m_RewardBasedVideoAd;

    /// <summary>True while a rewarded video is on screen or the application is paused.</summary>
    public bool isPaused;
    /// <summary>Minimum wall-clock minutes between two interstitials (and from the manager's start to the first).</summary>
    public int maxTime = 1;
    /// <summary>Wall-clock time (UTC) of the last interstitial, or of the manager's start.</summary>
    public DateTime lastInterstitialUtc;

    private bool isDuplicate;

    private IAdsService Ads => engine.Ads;
    private SessionMemory Session => engine.Session;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            isDuplicate = true;
            Destroy(gameObject);
            return;
        }
        Instance = this;
        Singleton<IMenuAdService>.Instance = this;
        // Loaded ads belong to this service instance: nothing from before it may count as loaded.
        Session.InterstitialLoaded = false;
        Session.RewardedVideoLoaded = false;
        DontDestroyOnLoad(gameObject);
        // Our local service shows house ads of the games we promote.
        if (Ads is LocalAdsService local && local.Creatives.Count == 0 && local.CreativeSource == null)
            local.CreativeSource = () => PromotedGames.HouseAds(PromotedGames.CreateCovers());
    }

    protected override void Start()
    {
        if (isDuplicate) return;
        lastInterstitialUtc = engine.Clock.UtcNow;
    }

    protected override void Update()
    {
        if (isDuplicate) return;
        RetryRewardWhenDue();
        RetryBannerWhenDue();
    }

    private static AdRequest CreateRequest() => new AdRequest.Builder().AddKeyword(AdsConfig.RequestKeyword).Build();

    // ----- banner -----

    public void RequestBannerAd()
    {
        if (m_BannerView != null)
        {
            m_BannerView.OnAdLoaded -= HandleOnAdLoadedBanner;
            m_BannerView.OnAdFailedToLoad -= HandleOnAdFailedToLoadBanner;
            m_BannerView.Destroy();
        }
        m_BannerView = Ads.CreateBanner(bannerAdUnitId, AdSize.AdaptiveFullWidth, AdPosition.Top);
        m_BannerView.OnAdLoaded += HandleOnAdLoadedBanner;
        m_BannerView.OnAdFailedToLoad += HandleOnAdFailedToLoadBanner;
        m_BannerView.LoadAd(CreateRequest());
    }

    private void HandleOnAdLoadedBanner(object? sender, EventArgs e)
    {
        failedBannerLoads = 0;
        m_BannerView?.Show();
    }
    private void HandleOnAdFailedToLoadBanner(object? sender, AdFailedToLoadEventArgs e)
    {
        Log.Debug("Banner failed to load: " + e.Message);
        ScheduleBannerRetry();
    }

    public void ShowBannerAdObject() => m_BannerView?.Show();
    public void HideBannerAdObject() => m_BannerView?.Hide();

    // ----- interstitial -----

    public void RequestInterstitialAd()
    {
        if (Session.InterstitialLoaded) return;
        if (m_InterstitialAd != null)
        {
            m_InterstitialAd.OnAdLoaded -= HandleOnAdLoadedInterstitial;
            m_InterstitialAd.OnAdOpening -= HandleOnAdOpeningInterstitial;
            m_InterstitialAd.OnAdFailedToLoad -= HandleOnAdFailedToLoadInterstitial;
            m_InterstitialAd.OnAdClosed -= HandleOnAdClosedInterstitial;
            m_InterstitialAd.Destroy();
        }
        m_InterstitialAd = Ads.CreateInterstitial(interstitialAdUnitId);
        m_InterstitialAd.OnAdLoaded += HandleOnAdLoadedInterstitial;
        m_InterstitialAd.OnAdOpening += HandleOnAdOpeningInterstitial;
        m_InterstitialAd.OnAdFailedToLoad += HandleOnAdFailedToLoadInterstitial;
        m_InterstitialAd.OnAdClosed += HandleOnAdClosedInterstitial;
        m_InterstitialAd.LoadAd(CreateRequest());
    }

    private void HandleOnAdLoadedInterstitial(object? sender, EventArgs e) => Session.InterstitialLoaded = true;
    private void HandleOnAdOpeningInterstitial(object? sender, EventArgs e) { }
    private void HandleOnAdFailedToLoadInterstitial(object? sender, AdFailedToLoadEventArgs e) => Session.InterstitialLoaded = false;
    private void HandleOnAdClosedInterstitial(object? sender, EventArgs e) => isPaused = false;

    /// <summary>
    /// Shows the loaded interstitial when at least <see cref="maxTime"/> minutes of wall-clock time have
    /// passed since the last one (elapsed time, so midnight, the hour and day changes make no difference).
    /// </summary>
    public void ShowInterstitialAd()
    {
        if (!Session.InterstitialLoaded || m_InterstitialAd == null) return;
        var now = engine.Clock.UtcNow;
        var since = now - lastInterstitialUtc;
        if (since < TimeSpan.Zero) lastInterstitialUtc = now; // the clock was set back: count from now
        if (since < TimeSpan.FromMinutes(maxTime)) return;
        m_InterstitialAd.Show();
        Session.InterstitialLoaded = false;
        lastInterstitialUtc = now;
    }

    // ----- rewarded video -----

    public void RequestRewardAdNormal()
    {
        if (Session.RewardedVideoLoaded) return;
        if (m_RewardBasedVideoAd != null)
        {
            m_RewardBasedVideoAd.OnAdLoaded -= HandleRewardBasedVideoLoaded;
            m_RewardBasedVideoAd.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
            m_RewardBasedVideoAd.OnAdOpening -= HandleRewardBasedVideoOpened;
            m_RewardBasedVideoAd.OnAdClosed -= HandleRewardBasedVideoClosed;
            m_RewardBasedVideoAd.OnUserEarnedReward -= HandleRewardBasedVideoRewarded;
            m_RewardBasedVideoAd.Destroy();
        }
        m_RewardBasedVideoAd = Ads.CreateRewarded(rewardedAdUnitId);
        m_RewardBasedVideoAd.OnAdLoaded += HandleRewardBasedVideoLoaded;
        m_RewardBasedVideoAd.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        m_RewardBasedVideoAd.OnAdOpening += HandleRewardBasedVideoOpened;
        m_RewardBasedVideoAd.OnAdClosed += HandleRewardBasedVideoClosed;
        m_RewardBasedVideoAd.OnUserEarnedReward += HandleRewardBasedVideoRewarded;
        m_RewardBasedVideoAd.LoadAd(CreateRequest());
    }

    /// <summary>Shows the loaded rewarded video; does nothing when none is ready.</summary>
    public void ShowRewardAdNormal()
    {
        if (!Session.RewardedVideoLoaded || m_RewardBasedVideoAd == null) return;
        m_RewardBasedVideoAd.Show();
        Session.RewardedVideoLoaded = false;
    }

    private void HandleRewardBasedVideoLoaded(object? sender, EventArgs e)
    {
        Session.RewardedVideoLoaded = true;
        isPaused = false;
        RewardLoadSucceeded();
    }

    private void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs e)
    {
        isPaused = false;
        Session.RewardedVideoLoaded = false;
        Log.Debug("Rewarded video failed to load: " + e.Message);
        ScheduleRewardRetry();
    }

    private void HandleRewardBasedVideoOpened(object? sender, EventArgs e) => isPaused = true;

    private void HandleRewardBasedVideoClosed(object? sender, EventArgs e)
    {
        isPaused = false;
        Session.VideoRewardEarned = false;
        // The next video is asked for at once, however this one ended (a reward asks for it too).
        RequestRewardAdNormal();
    }

    private void HandleRewardBasedVideoRewarded(object? sender, Reward reward)
    {
        isPaused = false;
        Session.VideoRewardEarned = true;
        GrantReward();
    }

    // ----- application -----

    protected override void OnApplicationPause(bool paused)
    {
        if (isDuplicate) return;
        isPaused = paused;
    }

    protected override void OnApplicationQuit()
    {
        if (isDuplicate) return;
        Session.InterstitialLoaded = false;
        Session.RewardedVideoLoaded = false;
    }

    /// <summary>Holds game time while a video is up, until <see cref="isPaused"/> clears; the chosen speed comes back.</summary>
    public void StartPause() => StartCoroutine(HandleStartPause());

    private IEnumerator HandleStartPause()
    {
        Log.Debug("Inside PauseGame()");
        var clock = engine.MatchClock;
        clock.Hold(ClockHold.Video);
        while (isPaused) yield return null;
        clock.Release(ClockHold.Video);
        Log.Debug("Done with my pause");
    }
}
