/*
 * Turns button presses into immediate profile writes, each followed by a redraw of the marks or
 * labels that depend on them. ButtonPlay is the one handler that leaves the scene: it passes a
 * chain of checks, then starts the fade from the other half of this class and takes the Energy.
 * The purchase handlers compare the balance with the price themselves, so they can be called with
 * too little money. The video handlers store the wanted reward in the session before asking the ad
 * service for a video.
 */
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
        profile.Connection = Profile.OfflineConnection;
        ShowConnectionLook();
        // Drops the online mode, but a press while already offline also turns a choice of friends
        // back to bots.
        profile.Mode = Profile.ModeBots;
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
        profile.Connection = Profile.OnlineConnection;
        ShowConnectionLook();
        // Online play overwrites the stored seat count and mode; ButtonOffline later resets the
        // mode but leaves the seats at 2.
        profile.Seats = 2;
        profile.Mode = Profile.ModeOnline;
        ShowModeMarks();
        Click();
    }

    /// <summary>0, 1 or 2 for 2, 3 or 4 seats.</summary>
    public void ButtonSetNumberOfPlayer(int type)
    {
        profile.Seats = type + 2;
        if (type >= 0 && type <= 2) ShowSeatMarks(type + 2);
        Click();
    }

    /// <summary>0 for "Vietnam", 1 for "International".</summary>
    public void ButtonSetRule(int type)
    {
        // Any other value leaves the stored rule alone, and the marks are redrawn from the
        // profile.
        if (type == 0) profile.Rule = Profile.VietnamRule;
        else if (type == 1) profile.Rule = Profile.InternationalRule;
        ShowRuleMarks();
        Click();
    }

    /// <summary>0 for bots, 1 for friends; only while offline play is chosen.</summary>
    public void ButtonSetModeGame(int type)
    {
        if (profile.Connection == Profile.OfflineConnection && (type == 0 || type == 1))
        {
            profile.Mode = type;
            ShowModeMarks();
        }
        Click();
    }

    /// <summary>
    /// The checks run from cheapest answer to last: already leaving, Energy, skin, then scene.
    /// Energy is taken only after all of them pass, so a refused press costs nothing. With 7 Energy
    /// a match leaves 4; with 2 the shop opens instead.
    /// </summary>
    public void ButtonPlay()
    {
        if (isLeaving) return;
        int energy = profile.Energy;
        if (energy < EnergyPerMatch)
        {
            ShowPanelShop();
            return;
        }
        // Play is only enabled for an owned skin or one on trial; the refresh may lag a skin change by 0.2 s.
        if (!SkinPlayable(profile.SelectedSkin)) { Click(); return; }
        string scene = profile.Connection == Profile.OnlineConnection ? SceneOnline : SceneOffline;
        if (!engine.Scenes.Exists(scene))
        {
            ShowInfo(scene == SceneOnline ? "ONLINE PLAY IS NOT AVAILABLE IN THIS BUILD" : "MATCHES ARE NOT AVAILABLE IN THIS BUILD");
            Click();
            return;
        }
        // Must be set before the fade, because the scene changes only about two seconds later and
        // a second call in that time would charge another 3 Energy and start another fade. Nothing
        // in this class sets it back.
        isLeaving = true;
        Ads?.ShowInterstitialAd();
        TranstationEndScene(2f, scene);
        profile.Energy = energy - EnergyPerMatch;
        RefreshEnergyLabel();
        Click();
    }

    public void ButtonBuyGold()
    {
        int gold = profile.Gold;
        // The exact price is enough: 20000 Gold leaves 0, and 25000 leaves 5000. Only the coin
        // label is updated here; the skin's plates and buttons follow at the next RefreshSkinLook,
        // within about 0.2 s.
        if (gold >= SkinPriceGold)
        {
            profile.SetSkinOwned(profile.SelectedSkin, true);
            profile.Gold = gold - SkinPriceGold;
            if (coinText != null) coinText.text = profile.Gold.ToString();
            Click();
        }
        else ShowPanelShop();
    }

    public void ButtonBuyDiamond()
    {
        int diamond = profile.Diamond;
        if (diamond >= SkinPriceDiamond)
        {
            profile.SetSkinOwned(profile.SelectedSkin, true);
            profile.Diamond = diamond - SkinPriceDiamond;
            if (diamondText != null) diamondText.text = profile.Diamond.ToString();
            Click();
        }
        else ShowPanelShop();
    }

    public void ButtonBuyEnergy()
    {
        int diamond = profile.Diamond;
        // With 60 Diamond this leaves 10 and adds 30 Energy. Unlike the skin purchases, a short
        // balance does not open the shop; the press only clicks.
        if (diamond >= EnergyExchangeDiamond)
        {
            profile.Diamond = diamond - EnergyExchangeDiamond;
            if (diamondText != null) diamondText.text = profile.Diamond.ToString();
            profile.Energy += EnergyExchangeAmount;
            RefreshEnergyLabel();
            RewardNotice.Instance?.SetName(EnergyExchangeAmount + " ENERGY");
            panelRewardNotice?.SetActive(true);
        }
        Click();
    }

    public void ButtonTry()
    {
        // ShowRewardAdNormal takes no argument, so the session carries which reward this video is
        // for and has to be set first. The two handlers below differ only in this value.
        engine.Session.NextVideoGrant = RewardedVideoGrant.SkinTrial;
        Ads?.ShowRewardAdNormal();
    }

    public void WatchAdToGetCoin()
    {
        engine.Session.NextVideoGrant = RewardedVideoGrant.Coins;
        Ads?.ShowRewardAdNormal();
    }

    public void WatchAdToGetEnergy()
    {
        engine.Session.NextVideoGrant = RewardedVideoGrant.Energy;
        Ads?.ShowRewardAdNormal();
    }

    public void NeverRateGame()
    {
        // This flag keeps Start from opening the prompt again, however many matches follow.
        profile.RatingPromptDone = true;
        panelRateGame?.SetActive(false);
        Click();
    }

    /// <summary>
    /// Leaves RatingPromptDone unset. Start already put the match count back to 0 when it showed
    /// the prompt, so it returns on a later menu start once the count is above 5 again.
    /// </summary>
    public void LaterRateGame()
    {
        panelRateGame?.SetActive(false);
        Click();
    }

    public void RateGame()
    {
        profile.RatingPromptDone = true;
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

    /// <summary>
    /// Also handed to ProfileNoticeWatch as its way to show notices. There is one label, so a newer
    /// message replaces the one before; the log line keeps the text even when no panel is set.
    /// </summary>
    public void ShowInfo(string message)
    {
        if (infoText != null) infoText.text = message;
        panelInfo?.SetActive(true);
        Log.Info(message);
    }
}
