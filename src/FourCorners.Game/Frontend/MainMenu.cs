using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Controller of the "MainMenu" scene: profile labels, match choices, Play gated on Energy and on the
/// selected skin, skin purchases, the Energy exchange, skin trials, the rating prompt and the fades.
/// Every choice goes to the store at once; nothing is kept in memory but the refresh timer.
/// </summary>
public sealed partial class MainMenu : Behaviour
{
    public static MainMenu? Instance
    {
        get => Singleton<MainMenu>.Instance;
        set => Singleton<MainMenu>.Instance = value;
    }

    public const string SceneOffline = "GameplayOffline";
    public const string SceneOnline = "GameplayOnline";
    public const int EnergyPerMatch = 3;
    public const int SkinPriceGold = 20000;
    public const int SkinPriceDiamond = 100;
    public const int EnergyExchangeDiamond = 50;
    public const int EnergyExchangeAmount = 30;
    public const int TrialSeconds = SkinTrial.Seconds;
    public static readonly IReadOnlyList<int> SkinsForGold = new[] { 0, 2, 4, 6, 7, 9, 11, 14 };

    public GameObject? panelSetting, panelNamePlayer, panelShop, panelMoreGame, panelRateGame, panelRewardNotice;
    public UiText? eloText, namePlayerText, count1stText, count2ndText, count3rdText, energyText, coinText, diamondText;
    public UiButton button2Player = null!, button3Player = null!, button4Player = null!; // filled when the object is built, before any use
    public UiButton buttonBots = null!, buttonFriends = null!; // filled when the object is built, before any use
    public Texture buttonGraySprite = null!, buttonGreenSprite = null!; // filled when the object is built, before any use
    public UiButton buttonOnline = null!, buttonOffline = null!; // filled when the object is built, before any use
    public UiButton buttonVietnamRule = null!, buttonInternationalRule = null!; // filled when the object is built, before any use
    public GameObject? nopOnline, nopOffline;
    public UiButton buttonPlay = null!; // filled when the object is built, before any use
    public UiButton buttonTry = null!; // filled when the object is built, before any use
    public UiText? textTryButton;
    public UiButton? buttonBuyDiamond, buttonBuyGold;
    public UiButton buttonPurchased1 = null!, buttonPurchased2 = null!; // filled when the object is built, before any use
    public UiImage? bgTranstation;
    public float time;

    /// <summary>Panel with one label for short messages, such as a match kind that cannot be played yet.</summary>
    public GameObject? panelInfo;
    public UiText? infoText;

    /// <summary>The watch-a-video buttons: enabled only while a rewarded video is ready.</summary>
    public List<UiButton> listButtonWatchAd = new();

    /// <summary>The store page the rating prompt opens (a configuration value).</summary>
    public string rateGameLink = FrontendConfig.RateGameLink;

    /// <summary>Store pages of the games in the more-games panel, by index.</summary>
    public List<string> listLinkGame = new();

    /// <summary>Set once Play has started the change of scene, so a second press cannot pay again.</summary>
    public bool isLeaving;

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
        foreach (var i in SkinsForGold) profile.SetSkinSoldForGold(i, true);

        if (profile.MatchesSinceRatingPrompt > 5 && !profile.RatingPromptDone)
        {
            panelRateGame?.SetActive(true);
            profile.MatchesSinceRatingPrompt = 0;
        }

        profile.WriteMenuFirstRunValues();
        RepairStoredChoices();
        EnergyRefill.Apply(profile, engine.Clock.UtcNow);

        ShowConnectionLook();
        ShowModeMarks();
        ShowSeatMarks(profile.Seats);
        ShowRuleMarks();
        panelNamePlayer?.SetActive(!profile.NameChosen);
        RefreshLabels();
        TranstationStartScene(2f);

        // A profile set aside or not being saved is told once in the menu, at once or when a save fails.
        ProfileNoticeWatch.ForMenu(gameObject, ShowInfo);

        var ads = Ads;
        ads?.RequestBannerAd();
        ads?.RequestInterstitialAd();
        ads?.RequestRewardAdNormal();
    }

    /// <summary>
    /// A connection, seat count, rule or mode the menu could never have written (a damaged or hand-edited
    /// profile) goes back to its first-run value, so the marks show what Play will use instead of no mark
    /// at all and a connection choice with neither look.
    /// </summary>
    private void RepairStoredChoices()
    {
        string connection = profile.Connection;
        if (connection != "Offline" && connection != "Online")
        {
            Log.Warning($"Stored connection '{connection}' is unknown; using Offline.");
            profile.Connection = Profile.OfflineConnection;
        }
        MatchSettings.ReadAndRepair(profile, Log);
    }

    private static IMenuAdService? Ads => Singleton<IMenuAdService>.Instance;

    protected override void Update()
    {
        time += Time.deltaTime;
        if (time > 0.2f)
        {
            RefreshSkinLook();
            RefreshEnergyRefill();
            time = 0f;
        }
    }

    public void RefreshLabels()
    {
        if (namePlayerText != null) namePlayerText.text = profile.PlayerName;
        if (eloText != null) eloText.text = profile.Elo.ToString();
        if (count1stText != null) count1stText.text = profile.FirstPlaces.ToString();
        if (count2ndText != null) count2ndText.text = profile.SecondPlaces.ToString();
        if (count3rdText != null) count3rdText.text = profile.ThirdPlaces.ToString();
        if (coinText != null) coinText.text = profile.Gold.ToString();
        if (diamondText != null) diamondText.text = profile.Diamond.ToString();
        RefreshEnergyLabel();
    }

    public void RefreshEnergyLabel()
    {
        if (energyText != null) energyText.text = EnergyLabel(profile.Energy);
    }

    public static string EnergyLabel(int energy) => energy + " / 60";
}
