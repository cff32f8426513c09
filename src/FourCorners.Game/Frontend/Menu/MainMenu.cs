using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Controller of the "MainMenu" scene: starts it (stored choices repaired, first-run values, labels, the fade
/// in, the ads asked for), refreshes its live parts every 0.2 s and owns the shared panels. The rest is
/// done by its parts: the profile bar, the match choices, PLAY and the guide offer, the skin offer, the
/// purchases and their confirmations, the shop's videos, the free Energy refill and the rating prompt.
/// Every choice goes to the store at once; nothing is kept in memory but the refresh timer.
/// </summary>
public sealed class MainMenu : Behaviour, IMenuPanels
{
    public static MainMenu? Instance
    {
        get => Singleton<MainMenu>.Instance;
        set => Singleton<MainMenu>.Instance = value;
    }

    public const string SceneOffline = "GameplayOffline";
    public const string SceneOnline = "GameplayOnline";

    // The parts, filled when the menu is built, before any use.
    public ProfileBar Bar { get; set; } = null!;
    public MatchChoices Choices { get; set; } = null!;
    public SkinOffer Skin { get; set; } = null!;
    public Purchases Purchases { get; set; } = null!;
    public CostConfirmations Confirmations { get; set; } = null!;
    public ShopVideos Videos { get; set; } = null!;
    public EnergyRefillCountdown Refill { get; set; } = null!;
    public PlayStarter Play { get; set; } = null!;
    public GuideOffer Guide { get; set; } = null!;
    public RatingPrompt Rating { get; set; } = null!;
    public SceneFade Fade { get; set; } = null!;

    public GameObject? panelSetting, panelNamePlayer, panelShop, panelMoreGame, panelRewardNotice;

    /// <summary>Panel with one label for short messages, such as a match kind that cannot be played yet.</summary>
    public GameObject? panelInfo;
    public UiText? infoText;

    /// <summary>Store pages of the games in the more-games panel, by index.</summary>
    public List<string> listLinkGame = new();

    public float time;

    private Profile profile = null!; // filled when the object is built, before any use

    protected override void Awake()
    {
        Instance = this;
        profile = engine.Profile;
    }

    protected override void Start()
    {
        Time.targetFrameRate = 60;
        var network = FourCorners.Engine.Network.NetworkClientLocator.Get(engine);
        if (network != null && network.IsConnected) network.Disconnect();
        engine.MatchClock.Reset();
        if (panelRewardNotice != null) panelRewardNotice.SetActive(true);

        profile.SetSkinOwned(0, true);
        foreach (var i in MenuPrices.SkinsForGold) profile.SetSkinSoldForGold(i, true);

        Rating.OfferIfDue();
        profile.WriteMenuFirstRunValues();
        Choices.RepairStored();
        Refill.ApplyDue();

        Choices.ShowAll();
        panelNamePlayer?.SetActive(!profile.NameChosen);
        Bar.ShowAll();
        Fade.FadeIn(2f);

        // A profile set aside or not being saved is told once in the menu, at once or when a save fails.
        ProfileNoticeWatch.ForMenu(gameObject, ShowInfo);

        var ads = Singleton<IMenuAdService>.Instance;
        ads?.RequestBannerAd();
        ads?.RequestInterstitialAd();
        ads?.RequestRewardAdNormal();
    }

    protected override void Update()
    {
        time += Time.deltaTime;
        if (time > 0.2f)
        {
            Videos.RefreshButtons();
            Skin.Refresh();
            Refill.Refresh();
            Videos.RefreshLine();
            time = 0f;
        }
    }

    public void ShowPanelSetting() => Open(panelSetting);
    public void ShowPanelMoreGame() => Open(panelMoreGame);
    public void ShowPanelShop() => ShowShopWith(ShopCaption);

    /// <summary>The shop's first line when it is opened from its own button.</summary>
    public const string ShopCaption = "NOT ENOUGH? EXCHANGE DIAMONDS OR WATCH A VIDEO.";

    /// <summary>The shop's first line: what it offers, or what a purchase or a match was short of.</summary>
    public UiText? shopText;
    public void ShowPanelNamePlayer() => Open(panelNamePlayer);

    void IMenuPanels.ShowShop(string? shortfall) => ShowShopWith(shortfall ?? ShopCaption);

    private void ShowShopWith(string line)
    {
        if (shopText != null) shopText.text = line;
        Open(panelShop);
    }

    private static void Open(GameObject? panel)
    {
        panel?.SetActive(true);
        SoundManager.Click();
    }

    /// <summary>Close control shared by the menu's panels.</summary>
    public void ClosePanel(GameObject panel)
    {
        panel?.SetActive(false);
        SoundManager.Click();
    }

    public void ShowInfo(string message)
    {
        if (infoText != null) infoText.text = message;
        panelInfo?.SetActive(true);
        Log.Info(message);
    }

    public void ShowRewardNotice(string reward)
    {
        RewardNotice.Instance?.SetName(reward);
        panelRewardNotice?.SetActive(true);
    }

    /// <summary>Opens the store page of another game; an index without a link opens nothing.</summary>
    public void LinkToGooglePlay(int idGame)
    {
        if (idGame >= 0 && idGame < listLinkGame.Count) engine.UrlOpener.Open(listLinkGame[idGame]);
        SoundManager.Click();
    }
}
