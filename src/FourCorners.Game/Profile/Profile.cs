using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Every value the game keeps between runs, one typed accessor each, over the key-value store. The key
/// strings are the persisted format and never change. A missing key reads as 0, 0.0, "" or no; values
/// whose first-run value is not zero are written once under their marker (see Profile.FirstRun.cs).
/// Nothing is cached: each read goes to the store, each write reaches it at once.
/// To add a value: add a property here (key, type, meaning), its first-run value in Profile.FirstRun.cs
/// when it is not zero, and never reuse or rename a key.
/// </summary>
public sealed partial class Profile
{
    public const string VietnamRule = "Vietnam";
    public const string InternationalRule = "International";
    public const string OfflineConnection = "Offline";
    public const string OnlineConnection = "Online";

    public const int ModeBots = 0, ModeFriends = 1, ModeOnline = 2;

    public Profile(IKeyValueStore store) => Store = store;

    /// <summary>The store this profile reads and writes.</summary>
    public IKeyValueStore Store { get; }

    // ----- currencies and scores -----

    /// <summary>
    /// The most of a currency or a count a profile holds. A stored amount outside 0 to this, or a rating
    /// outside <see cref="EloLimit"/>, was not written by the game (an edited or damaged file): it reads as
    /// the nearest allowed value, so it is never shown, and a reward or a loss added to it never wraps.
    /// </summary>
    public const int MaxAmount = 1_000_000_000, EloLimit = 1_000_000;

    /// <summary>"Gold": coins.</summary>
    public int Gold { get => Amount("Gold"); set => SetAmount("Gold", value); }

    /// <summary>"Diamond": gems.</summary>
    public int Diamond { get => Amount("Diamond"); set => SetAmount("Diamond", value); }

    /// <summary>"Energy": play energy; starting a match costs some.</summary>
    public int Energy { get => Amount("Energy"); set => SetAmount("Energy", value); }

    /// <summary>"EnergyRefillSince": start of the running free Energy refill, Unix seconds as text; empty when none runs.</summary>
    public string EnergyRefillSince { get => Store.GetString("EnergyRefillSince"); set => Store.SetString("EnergyRefillSince", value); }

    /// <summary>"Elo": the rating shown on the menu; may go below 0.</summary>
    public int Elo { get => Math.Clamp(Store.GetInt("Elo"), -EloLimit, EloLimit); set => Store.SetInt("Elo", Math.Clamp(value, -EloLimit, EloLimit)); }

    /// <summary>"Number1st": matches the local player finished first.</summary>
    public int FirstPlaces { get => Amount("Number1st"); set => SetAmount("Number1st", value); }

    /// <summary>"Number2nd": matches finished second.</summary>
    public int SecondPlaces { get => Amount("Number2nd"); set => SetAmount("Number2nd", value); }

    /// <summary>"Number3rd": matches finished third.</summary>
    public int ThirdPlaces { get => Amount("Number3rd"); set => SetAmount("Number3rd", value); }

    private int Amount(string key) => Math.Clamp(Store.GetInt(key), 0, MaxAmount);
    private void SetAmount(string key, int value) => Store.SetInt(key, Math.Clamp(value, 0, MaxAmount));

    /// <summary>"OnlineRejoinTicket": the online match this game may go back into after a lost connection: room|token|Unix seconds when last seen alive; empty when none.</summary>
    public string OnlineRejoinTicket { get => Store.GetString("OnlineRejoinTicket"); set => Store.SetString("OnlineRejoinTicket", value); }

    // ----- name -----

    /// <summary>"NamePlayer": the player's display name, read as one clean line (a stored line break or control character is dropped).</summary>
    public string PlayerName { get => TextFit.CleanLine(Store.GetString("NamePlayer")); set => Store.SetString("NamePlayer", value); }

    /// <summary>"FirstPlayername": a name was entered or assigned; until then the name panel opens.</summary>
    public bool NameChosen { get => Store.IsOk("FirstPlayername"); set => Store.SetFlag("FirstPlayername", value); }

    // ----- skins -----

    /// <summary>"IDSkinBody": the skin selected in the showroom; the local player's pawns wear it.</summary>
    public int SelectedSkin { get => Store.GetInt("IDSkinBody"); set => Store.SetInt("IDSkinBody", value); }

    /// <summary>"SkinBody" + index: the skin is owned.</summary>
    public bool IsSkinOwned(int skin) => Store.IsOk("SkinBody" + skin);
    public void SetSkinOwned(int skin, bool owned) => Store.SetFlag("SkinBody" + skin, owned);

    /// <summary>"SkinBodyBuyDiamondAndGold" + index: the skin may be bought for Gold as well as for Diamond.</summary>
    public bool IsSkinSoldForGold(int skin) => Store.IsOk("SkinBodyBuyDiamondAndGold" + skin);
    public void SetSkinSoldForGold(int skin, bool sold) => Store.SetFlag("SkinBodyBuyDiamondAndGold" + skin, sold);

    /// <summary>"TimeIDTry" + index: the skin's trial state, as the menu keeps it.</summary>
    public int GetSkinTrial(int skin) => Store.GetInt("TimeIDTry" + skin);
    public void SetSkinTrial(int skin, int value) => Store.SetInt("TimeIDTry" + skin, value);

    // ----- match set-up -----

    /// <summary>"Rule": <see cref="VietnamRule"/> or <see cref="InternationalRule"/>.</summary>
    public string Rule { get => Store.GetString("Rule"); set => Store.SetString("Rule", value); }

    /// <summary>Any rule other than International plays as the Vietnam rule.</summary>
    public bool IsInternationalRule => Rule == InternationalRule;

    /// <summary>"ModeGame": <see cref="ModeBots"/>, <see cref="ModeFriends"/> or <see cref="ModeOnline"/>.</summary>
    public int Mode { get => Store.GetInt("ModeGame"); set => Store.SetInt("ModeGame", value); }

    /// <summary>"TypeConnection": <see cref="OfflineConnection"/> or <see cref="OnlineConnection"/>: which match scene Play opens.</summary>
    public string Connection { get => Store.GetString("TypeConnection"); set => Store.SetString("TypeConnection", value); }

    /// <summary>"SizeRoom": the number of seats, 2 to 4.</summary>
    public int Seats { get => Store.GetInt("SizeRoom"); set => Store.SetInt("SizeRoom", value); }

    /// <summary>"ModeGame2": the matchmaking room-property key and value of the last online search.</summary>
    public string MatchmakingKey { get => Store.GetString("ModeGame2"); set => Store.SetString("ModeGame2", value); }

    // ----- settings -----

    /// <summary>"Sound": sound on.</summary>
    public bool SoundOn { get => Store.IsOk("Sound"); set => Store.SetFlag("Sound", value); }

    /// <summary>"SoundSlider": master volume, 0..1; a stored value outside reads as the nearest end, one that is no number as full volume.</summary>
    public float Volume
    {
        get
        {
            float stored = Store.GetFloat("SoundSlider");
            return float.IsNaN(stored) ? FirstRunVolume : Math.Clamp(stored, 0f, 1f);
        }
        set => Store.SetFloat("SoundSlider", value);
    }

    /// <summary>"Quality": graphics level 0..4.</summary>
    public int Quality { get => Store.GetInt("Quality"); set => Store.SetInt("Quality", value); }

    /// <summary>"ScaleRender": render resolution scale, 0.5..1.</summary>
    public float RenderScale { get => Store.GetFloat("ScaleRender"); set => Store.SetFloat("ScaleRender", value); }

    /// <summary>
    /// "SlowFrameOffer": the player's answer to the one offer to lower the graphics level when frames are slow:
    /// "" not asked yet, "Lowered" or "Kept". Once answered, never asked again.
    /// </summary>
    public string SlowFrameOffer { get => Store.GetString("SlowFrameOffer"); set => Store.SetString("SlowFrameOffer", value); }

    /// <summary>"Deco": board decoration: 0 none, 1 small, 2 small and big.</summary>
    public int Decoration { get => Store.GetInt("Deco"); set => Store.SetInt("Deco", value); }

    /// <summary>"WaterEffect": water: 0 low, 1 high.</summary>
    public int WaterEffect { get => Store.GetInt("WaterEffect"); set => Store.SetInt("WaterEffect", value); }

    /// <summary>"SkipConfirmations": purchases and leaving a match in play happen without asking first.</summary>
    public bool SkipConfirmations { get => Store.IsOk("SkipConfirmations"); set => Store.SetFlag("SkipConfirmations", value); }

    /// <summary>Purchases and leaving a match in play ask once first (the default).</summary>
    public bool AskBeforeSpending { get => !SkipConfirmations; set => SkipConfirmations = !value; }

    /// <summary>"FastMoves": shorter animations and pauses between turns; the decision timers stay.</summary>
    public bool FastMoves { get => Store.IsOk("FastMoves"); set => Store.SetFlag("FastMoves", value); }

    /// <summary>"GuideOffered": the how-to-play guide was offered before a first match (or opened from the menu).</summary>
    public bool GuideOffered { get => Store.IsOk("GuideOffered"); set => Store.SetFlag("GuideOffered", value); }

    // ----- rating prompt and cross-promotion -----

    /// <summary>"CountRateGame": finished matches since the rating prompt was last shown.</summary>
    public int MatchesSinceRatingPrompt { get => Store.GetInt("CountRateGame"); set => Store.SetInt("CountRateGame", value); }

    /// <summary>"RateGame": never show the rating prompt again.</summary>
    public bool RatingPromptDone { get => Store.IsOk("RateGame"); set => Store.SetFlag("RateGame", value); }

    /// <summary>"IDGamePopupAds": index of the game the cross-promotion pop-up shows next.</summary>
    public int PromotedGameIndex { get => Store.GetInt("IDGamePopupAds"); set => Store.SetInt("IDGamePopupAds", value); }
}
