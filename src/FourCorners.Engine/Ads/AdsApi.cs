namespace FourCorners.Engine;

/// <summary>
/// The ads service as the game sees it, shaped like a mobile ads SDK: ad units are created from their
/// identifiers, loaded with a request, shown and destroyed, and report what happens through events.
/// Every implementation raises its events on the engine's main loop (a service whose SDK calls back on
/// another thread forwards the calls first, as <see cref="LocalAdsService.Post"/> does).
/// </summary>
public interface IAdsService
{
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewarded(string adUnitId);
}

/// <summary>What every ad unit offers.</summary>
public interface IAdUnit
{
    string AdUnitId { get; }
    bool IsLoaded();
    void LoadAd(AdRequest request);
    /// <summary>Releases the unit: no event is raised for it afterwards.</summary>
    void Destroy();
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
}

/// <summary>A banner: once loaded it can be shown and hidden; it stays on screen across scenes.</summary>
public interface IBannerView : IAdUnit
{
    void Show();
    void Hide();
}

/// <summary>A full-window ad shown between screens.</summary>
public interface IInterstitialAd : IAdUnit
{
    /// <summary>Shows the loaded ad; does nothing when none is loaded. A shown ad is used up.</summary>
    void Show();
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
}

/// <summary>A video that grants a reward when watched to its end.</summary>
public interface IRewardedAd : IInterstitialAd
{
    event EventHandler<Reward>? OnUserEarnedReward;
}

public enum AdPosition { Top, Bottom }

/// <summary>Banner size in reference units (1280×720 canvas).</summary>
public readonly struct AdSize
{
    public AdSize(float width, float height) { this.width = width; this.height = height; }
    public readonly float width, height;

    /// <summary>Marks "as wide as the window" for <see cref="AdaptiveFullWidth"/>.</summary>
    public const float FullWidth = -1f;

    /// <summary>
    /// The adaptive banner for the current orientation at the window's full width: its height follows
    /// the width (about an eighth of it, within 50..90 units), as adaptive banners do.
    /// </summary>
    public static AdSize AdaptiveFullWidth => new(FullWidth, 0);

    public float HeightFor(float canvasWidth) => height > 0 ? height : Math.Clamp(canvasWidth / 16f, 50f, 90f);
    public override string ToString() => width == FullWidth ? "adaptive full width" : $"{width}x{height}";
}

/// <summary>A load request: the keywords that target the ad.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> keywords) => Keywords = keywords;
    public IReadOnlyList<string> Keywords { get; }

    public sealed class Builder
    {
        private readonly List<string> keywords = new();
        public Builder AddKeyword(string keyword)
        {
            if (!string.IsNullOrEmpty(keyword) && !keywords.Contains(keyword)) keywords.Add(keyword);
            return this;
        }
        public AdRequest Build() => new(keywords.ToArray());
    }
}

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;
    public string Message { get; }
}

/// <summary>What a rewarded video grants, as configured on its ad unit.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount) { Type = type; Amount = amount; }
    public string Type { get; }
    public double Amount { get; }
}

/// <summary>A house ad: one of our own games, with a cover drawn by code and its store page.</summary>
public sealed class HouseAd
{
    public HouseAd(string name, Texture? cover, string? link, Color accent)
    {
        this.name = name;
        this.cover = cover;
        this.link = link;
        this.accent = accent;
    }

    public string name { get; }
    public Texture? cover { get; }
    public string? link { get; }
    public Color accent { get; }
}
