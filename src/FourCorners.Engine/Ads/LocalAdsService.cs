using System.Collections.Concurrent;

namespace FourCorners.Engine;

/// <summary>Tuning of the local ads service.</summary>
public sealed class LocalAdsOptions
{
    /// <summary>Real seconds a load takes.</summary>
    public float loadSeconds { get; set; } = 1.5f;
    /// <summary>Chance that a load fails (0..1), so the game's "not ready" paths are real.</summary>
    public double failureProbability { get; set; } = 0.15;
    /// <summary>Real seconds before an interstitial's close button appears.</summary>
    public float interstitialCloseDelay { get; set; } = 3f;
    /// <summary>Real seconds a rewarded video runs before it grants its reward.</summary>
    public float rewardedVideoSeconds { get; set; } = 15f;
    /// <summary>Real seconds each house ad stays on the banner before the next one.</summary>
    public float bannerRotateSeconds { get; set; } = 20f;
    /// <summary>
    /// Seeds the service's own random numbers (the game's stay untouched). Unset, each service draws its
    /// seed from the clock, so one launch's failed loads say nothing about the next; tests and tools set it.
    /// </summary>
    public int? seed { get; set; }
    public string rewardType { get; set; } = "Reward";
    public double rewardAmount { get; set; } = 1;
}

/// <summary>
/// An ads service that runs on the player's machine and shows house ads of our own games. Loads take a
/// configurable time and may fail; ads are UI objects on canvases above the game (a banner strip at the
/// top, full-window overlays that take every click), so they work headless too. Time runs on the real
/// (unscaled) clock, since the game may pause its own time while a video plays. Every event is raised on
/// the main loop, at the start of a frame.
/// </summary>
public sealed class LocalAdsService : IAdsService
{
    public const int BannerSortingOrder = 30000;
    public const int OverlaySortingOrder = 32000;

    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<LocalAdUnit> units = new();
    /// <summary>The units ticked this frame: a unit may add or forget units while it ticks.</summary>
    private readonly List<LocalAdUnit> ticking = new();
    private readonly GameRandom random;
    private float lastTick;
    private int nextCreative;

    public LocalAdsService(GameEngine engine, LocalAdsOptions? options = null)
    {
        Engine = engine;
        Options = options ?? new LocalAdsOptions();
        Seed = Options.seed ?? SeedFromClock();
        random = new GameRandom(Seed);
        lastTick = engine.Time.unscaledTime;
        engine.BeforeFrame += Tick;
    }

    public GameEngine Engine { get; }
    public LocalAdsOptions Options { get; }
    /// <summary>The seed the service's random numbers started from.</summary>
    public int Seed { get; }

    /// <summary>A seed from the high-resolution clock and the wall clock, different for every service made.</summary>
    private static int SeedFromClock()
    {
        long ticks = System.Diagnostics.Stopwatch.GetTimestamp() ^ DateTime.UtcNow.Ticks;
        return (int)(ticks ^ (ticks >> 32));
    }

    /// <summary>The house ads to show, in turn. With none, a plain "Four Corners" card is shown.</summary>
    public List<HouseAd> Creatives { get; } = new();

    /// <summary>Fills <see cref="Creatives"/> when the first ad is drawn (covers cost time to draw, most runs show none).</summary>
    public Func<IEnumerable<HouseAd>>? CreativeSource { get; set; }

    /// <summary>Every load request so far: ad unit and keywords (what a network would receive).</summary>
    public List<(string adUnitId, IReadOnlyList<string> keywords)> Requests { get; } = new();

    /// <summary>The interstitial or video on screen, or null.</summary>
    public LocalAdOverlay? Overlay { get; internal set; }

    /// <summary>The banner on screen (shown and loaded), or null.</summary>
    public LocalBannerView? VisibleBanner => units.OfType<LocalBannerView>().FirstOrDefault(b => b.IsVisible);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => Track(new LocalBannerView(this, adUnitId, size, position));
    public IInterstitialAd CreateInterstitial(string adUnitId) => Track(new LocalInterstitialAd(this, adUnitId));
    public IRewardedAd CreateRewarded(string adUnitId) => Track(new LocalRewardedAd(this, adUnitId));

    /// <summary>Runs <paramref name="action"/> on the main loop at the start of the next frame (safe from any thread).</summary>
    public void Post(Action action)
    {
        if (action != null) posted.Enqueue(action);
    }

    private T Track<T>(T unit) where T : LocalAdUnit
    {
        units.Add(unit);
        return unit;
    }

    internal void Forget(LocalAdUnit unit) => units.Remove(unit);

    internal float Now => Engine.Time.unscaledTime;

    internal bool RollFailure()
    {
        double p = Options.failureProbability;
        return p >= 1 || p > 0 && random.NextDouble() < p;
    }

    internal HouseAd NextCreative()
    {
        if (Creatives.Count == 0 && CreativeSource != null)
        {
            Creatives.AddRange(CreativeSource());
            CreativeSource = null;
        }
        if (Creatives.Count == 0) return new HouseAd("Four Corners", null, null, new Color(0.2f, 0.42f, 0.78f));
        var ad = Creatives[nextCreative % Creatives.Count];
        nextCreative = (nextCreative + 1) % Creatives.Count;
        return ad;
    }

    internal void OpenLink(HouseAd ad)
    {
        if (!string.IsNullOrEmpty(ad?.link)) Engine.UrlOpener.Open(ad.link);
    }

    private void Tick()
    {
        float now = Now;
        float dt = Math.Max(0f, now - lastTick);
        lastTick = now;
        // Events posted since the last frame (button presses on the ads, other threads) come first.
        while (posted.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Engine.Log.Error($"Ad event handler failed: {e}"); }
        }
        ticking.Clear();
        ticking.AddRange(units);
        for (int i = 0; i < ticking.Count; i++) ticking[i].Tick(now, dt);
        ticking.Clear();
        Overlay?.Tick(dt);
        // The game behind an interstitial or a video waits for it, as on a phone: a turn's timer must not
        // run out (nor a match's intro pass) while the player cannot see or touch the board.
        Engine.Time.suspended = Overlay != null;
    }
}
