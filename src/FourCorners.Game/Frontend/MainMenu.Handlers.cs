using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Handlers of the menu's buttons. Each clicks after its work unless it starts a video.</summary>
public sealed partial class MainMenu
{
    private static void Click() => SoundManager.Instance?.PlayClickRight();

    public void ShowPanelSetting() { panelSetting?.SetActive(true); Click(); }
    public void ShowPanelMoreGame() { panelMoreGame?.SetActive(true); Click(); }
    public void ShowPanelShop() { panelShop?.SetActive(true); Click(); }
    public void ShowPanelNamePlayer() { panelNamePlayer?.SetActive(true); Click(); }

    /// <summary>Close control shared by the menu's panels.</summary>
    public void ClosePanel(GameObject panel) { panel?.SetActive(false); Click(); }

    public void ButtonOffline()
    {
        store.SetString("TypeConnection", "Offline");
        ShowConnectionLook();
        store.SetInt("ModeGame", 0);
        ShowModeMarks();
        Click();
    }

    public void ButtonOnline()
    {
        if (!engine.Scenes.Exists(SceneOnline))
        {
            // Nothing is stored, so the menu stays on offline play.
            ShowInfo("ONLINE PLAY IS NOT AVAILABLE IN THIS BUILD");
            Click();
            return;
        }
        store.SetString("TypeConnection", "Online");
        ShowConnectionLook();
        store.SetInt("SizeRoom", 2);
        store.SetInt("ModeGame", 2);
        ShowModeMarks();
        Click();
    }

    /// <summary>0, 1 or 2 for 2, 3 or 4 seats.</summary>
    public void ButtonSetNumberOfPlayer(int type)
    {
        store.SetInt("SizeRoom", type + 2);
        if (type >= 0 && type <= 2) ShowSeatMarks(type + 2);
        Click();
    }

    /// <summary>0 for "Vietnam", 1 for "International".</summary>
    public void ButtonSetRule(int type)
    {
        if (type == 0) store.SetString("Rule", "Vietnam");
        else if (type == 1) store.SetString("Rule", "International");
        ShowRuleMarks();
        Click();
    }

    /// <summary>0 for bots, 1 for friends; only while offline play is chosen.</summary>
    public void ButtonSetModeGame(int type)
    {
        if (store.GetString("TypeConnection") == "Offline" && (type == 0 || type == 1))
        {
            store.SetInt("ModeGame", type);
            ShowModeMarks();
        }
        Click();
    }

    public void ButtonPlay()
    {
        if (isLeaving) return;
        int energy = store.GetInt("Energy");
        if (energy < EnergyPerMatch)
        {
            ShowPanelShop();
            return;
        }
        // Play is only enabled for an owned skin or one on trial; the refresh may lag a skin change by 0.2 s.
        if (!SkinPlayable(store.GetInt("IDSkinBody"))) { Click(); return; }
        string scene = store.GetString("TypeConnection") == "Online" ? SceneOnline : SceneOffline;
        if (!engine.Scenes.Exists(scene))
        {
            ShowInfo(scene == SceneOnline ? "ONLINE PLAY IS NOT AVAILABLE IN THIS BUILD" : "MATCHES ARE NOT AVAILABLE IN THIS BUILD");
            Click();
            return;
        }
        isLeaving = true;
        Ads?.ShowInterstitialAd();
        TranstationEndScene(2f, scene);
        store.SetInt("Energy", energy - EnergyPerMatch);
        RefreshEnergyLabel();
        Click();
    }

    public void ButtonBuyGold()
    {
        int gold = store.GetInt("Gold");
        if (gold >= SkinPriceGold)
        {
            store.SetFlag("SkinBody" + store.GetInt("IDSkinBody"), true);
            store.SetInt("Gold", gold - SkinPriceGold);
            if (coinText != null) coinText.text = store.GetInt("Gold").ToString();
            Click();
        }
        else ShowPanelShop();
    }

    public void ButtonBuyDiamond()
    {
        int diamond = store.GetInt("Diamond");
        if (diamond >= SkinPriceDiamond)
        {
            store.SetFlag("SkinBody" + store.GetInt("IDSkinBody"), true);
            store.SetInt("Diamond", diamond - SkinPriceDiamond);
            if (diamondText != null) diamondText.text = store.GetInt("Diamond").ToString();
            Click();
        }
        else ShowPanelShop();
    }

    public void ButtonBuyEnergy()
    {
        int diamond = store.GetInt("Diamond");
        if (diamond >= EnergyExchangeDiamond)
        {
            store.SetInt("Diamond", diamond - EnergyExchangeDiamond);
            if (diamondText != null) diamondText.text = store.GetInt("Diamond").ToString();
            store.SetInt("Energy", store.GetInt("Energy") + EnergyExchangeAmount);
            RefreshEnergyLabel();
            RewardNotice.Instance?.SetName(EnergyExchangeAmount + " ENERGY");
            panelRewardNotice?.SetActive(true);
        }
        Click();
    }

    public void ButtonTry()
    {
        store.SetInt("VideoAdRewarded", 2);
        Ads?.ShowRewardAdNormal();
    }

    public void WatchAdToGetCoin()
    {
        store.SetInt("VideoAdRewarded", 0);
        Ads?.ShowRewardAdNormal();
    }

    public void WatchAdToGetEnergy()
    {
        store.SetInt("VideoAdRewarded", 1);
        Ads?.ShowRewardAdNormal();
    }

    public void NeverRateGame()
    {
        store.SetFlag("RateGame", true);
        panelRateGame?.SetActive(false);
        Click();
    }

    public void LaterRateGame()
    {
        panelRateGame?.SetActive(false);
        Click();
    }

    public void RateGame()
    {
        store.SetFlag("RateGame", true);
        panelRateGame?.SetActive(false);
        engine.UrlOpener.Open(rateGameLink);
        Click();
    }

    /// <summary>Opens the store page of another game; an index without a link opens nothing.</summary>
    public void LinkToGooglePlay(int idGame)
    {
        if (idGame >= 0 && idGame < listLinkGame.Count) engine.UrlOpener.Open(listLinkGame[idGame]);
        Click();
    }

    public void ShowInfo(string message)
    {
        if (infoText != null) infoText.text = message;
        panelInfo?.SetActive(true);
        Log.Info(message);
    }
}
