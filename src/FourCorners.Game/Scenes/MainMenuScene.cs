using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Builds the "MainMenu" scene: showroom, menu interface, panels, settings and the fade cover.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>Top of the choice and skin columns, below the profile bar (the canvas itself starts below a banner).</summary>
    private const float ColumnsTop = 80f;

    public static void Build(GameEngine engine)
    {
        GameBootstrap.InstallSoundManager(engine);
        var showroom = ShowroomBuilder.Build(engine);

        var canvas = MenuUi.Canvas(engine, "CanvasMainMenu", 0);
        var menu = canvas.AddComponent<MainMenu>();
        menu.buttonGraySprite = MenuUi.SolidTexture("ButtonGray", MenuUi.GrayColor);
        menu.buttonGreenSprite = MenuUi.SolidTexture("ButtonGreen", MenuUi.PlayColor);

        BuildProfileBar(canvas.transform, menu);
        BuildChoices(canvas.transform, menu, out var withFriend);
        BuildSkinColumn(canvas.transform, menu, showroom);

        var fpsObj = MenuUi.Label(canvas.transform, "TextFPS", "", new Vector2(0, 0), new Vector2(70, 18), new Vector2(120, 28), 16,
            TextAlign.MiddleLeft, new Color(1, 1, 1, 0.7f));
        fpsObj.gameObject.AddComponent<ShowFPS>().fpsText = fpsObj;
        MenuUi.Button(canvas.transform, "ButtonHowToPlay", "HOW TO PLAY", new Vector2(0f, 1f), new Vector2(175, -(ColumnsTop + 360f + 34f)),
            new Vector2(300, 48), MenuUi.ButtonColor, menu.ShowGuide, fontSize: 20);
        MenuUi.Button(canvas.transform, "ButtonMoreGame", "MORE GAMES", new Vector2(0, 0), new Vector2(110, 60), new Vector2(180, 44),
            MenuUi.GrayColor, menu.ShowPanelMoreGame, fontSize: 18);

        var panels = MenuUi.Canvas(engine, "CanvasPanels", 10);
        var covers = PromotedGames.CreateCovers();
        menu.listLinkGame.AddRange(PromotedGames.Links());
        // The promotion card comes with the ads (a menu opened without the ad manager has none). It is built
        // before the modal panels so they all lie over it, and sits at the foot of the screen between the
        // choices and Play.
        if (AdManager.Instance != null)
        {
            var popup = AdsSceneParts.BuildPopup(panels.transform, covers).GetComponent<UiRect>();
            popup!.anchorMin = popup.anchorMax = new Vector2(0.5f, 0f);
            popup.anchoredPosition = new Vector2(0f, 56f);
        }
        menu.panelMoreGame = AdsSceneParts.BuildMoreGamesPanel(panels.transform, menu.LinkToGooglePlay, covers: covers);
        BuildShop(panels.transform, menu);
        BuildNamePanel(panels.transform, menu);
        BuildRatePanel(panels.transform, menu);
        BuildRewardNotice(panels.transform, menu);
        FriendRoomMenuBuilder.Build(panels.transform, withFriend);
        BuildInfoPanel(panels.transform, menu);
        menu.panelSetting = SettingsPanelBuilder.Build(panels.transform).panel;
        menu.guidePanel = GuidePanelBuilder.Build(panels.transform, menu.ButtonPlay);
        // Last, so that it lies over every other panel.
        menu.confirmPanel = ConfirmPanelBuilder.Build(panels.transform);
        SlowFrameOffer.Build(engine);

        var cover = MenuUi.Canvas(engine, "CanvasTranstation", 100);
        menu.bgTranstation = MenuUi.FullImage(cover.transform, "BgTranstation", Color.black);
        ModalCover.Attach(menu.bgTranstation.gameObject);
    }

    private static void BuildProfileBar(Transform canvas, MainMenu menu)
    {
        var bar = MenuUi.Image(canvas, "ProfileBar", new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(1260, 64), MenuUi.PanelColor, 16);
        // Across the whole width, however wide the canvas is.
        bar.rect!.anchorMin = new Vector2(0f, 1f);
        bar.rect.anchorMax = new Vector2(1f, 1f);
        bar.rect.sizeDelta = new Vector2(-20f, 64f);
        var left = new Vector2(0f, 0.5f);
        MenuUi.Image(bar.transform, "Avatar", left, new Vector2(40, 0), new Vector2(52, 52), MenuUi.ButtonColor, 26);
        menu.namePlayerText = MenuUi.Label(bar.transform, "TextNamePlayer", "", left, new Vector2(170, 12), new Vector2(200, 32), 24,
            TextAlign.MiddleLeft, bold: true);
        menu.namePlayerText.ellipsis = true; // a name may be anything: it never leaves its place in the bar
        MenuUi.Label(bar.transform, "LabelElo", "ELO", left, new Vector2(90, -16), new Vector2(40, 24), 16, TextAlign.MiddleLeft,
            MenuUi.MarkColor);
        menu.eloText = MenuUi.Label(bar.transform, "TextElo", "", left, new Vector2(170, -16), new Vector2(120, 24), 18, TextAlign.MiddleLeft);
        MenuUi.Button(bar.transform, "ButtonRename", "RENAME", left, new Vector2(330, 0), new Vector2(100, 40), MenuUi.GrayColor,
            menu.ShowPanelNamePlayer, fontSize: 16);

        menu.count1stText = Counter(bar.transform, "1ST", 430, Color.Hex("#FFD54F"));
        menu.count2ndText = Counter(bar.transform, "2ND", 520, Color.Hex("#CFD8DC"));
        menu.count3rdText = Counter(bar.transform, "3RD", 610, Color.Hex("#FFAB91"));

        menu.coinText = Currency(bar.transform, "Coin", 720, MenuUi.GoldColor);
        menu.diamondText = Currency(bar.transform, "Diamond", 860, MenuUi.DiamondColor);
        menu.energyText = Currency(bar.transform, "Energy", 990, MenuUi.PlayColor);
        menu.energyRefillText = MenuUi.Label(bar.transform, "TextEnergyRefill", "", left, new Vector2(1010, -23), new Vector2(160, 16), 12,
            TextAlign.MiddleLeft, MenuUi.MarkColor, bold: true);
        MenuUi.Button(bar.transform, "ButtonShop", "SHOP", new Vector2(1f, 0.5f), new Vector2(-120, 0), new Vector2(80, 44),
            MenuUi.GoldColor, menu.ShowPanelShop, fontSize: 18);
        MenuUi.Button(bar.transform, "ButtonSetting", "SET", new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(60, 44),
            MenuUi.GrayColor, menu.ShowPanelSetting, fontSize: 18);
    }

    private static UiText Counter(Transform bar, string caption, float x, Color color)
    {
        var left = new Vector2(0f, 0.5f);
        MenuUi.Label(bar, "Label" + caption, caption, left, new Vector2(x, 14), new Vector2(80, 22), 16, color: color, bold: true);
        return MenuUi.Label(bar, "Text" + caption, "0", left, new Vector2(x, -12), new Vector2(80, 26), 22);
    }

    private static UiText Currency(Transform bar, string name, float x, Color color)
    {
        var left = new Vector2(0f, 0.5f);
        MenuUi.Image(bar, "Icon" + name, left, new Vector2(x - 44, 0), new Vector2(28, 28), color, 14);
        return MenuUi.Label(bar, "Text" + name, "", left, new Vector2(x + 30, 0), new Vector2(110, 32), 22, TextAlign.MiddleLeft, bold: true);
    }

    private static void BuildChoices(Transform canvas, MainMenu menu, out UiButton friends)
    {
        const float top = ColumnsTop, height = 360f;
        var column = MenuUi.Image(canvas, "ChoiceColumn", new Vector2(0f, 1f), new Vector2(175, -(top + height / 2)), new Vector2(330, height), MenuUi.PanelColor, 16);
        var c = column.transform;
        var up = new Vector2(0.5f, 1f);

        menu.buttonOffline = MenuUi.Button(c, "ButtonOffline", "OFFLINE", up, new Vector2(-78, -38), new Vector2(148, 50), Color.white, menu.ButtonOffline);
        menu.buttonOnline = MenuUi.Button(c, "ButtonOnline", "ONLINE", up, new Vector2(78, -38), new Vector2(148, 50), Color.white, menu.ButtonOnline);

        var offline = new GameObject("NopOffline", c);
        offline.AddComponent<UiRect>().Stretch();
        menu.nopOffline = offline;
        var o = offline.transform;
        MenuUi.Label(o, "LabelOpponents", "OPPONENTS", up, new Vector2(0, -84), new Vector2(300, 26), 18, bold: true);
        menu.buttonBots = MenuUi.Button(o, "ButtonBots", "BOTS", up, new Vector2(-78, -120), new Vector2(148, 46),
            MenuUi.ButtonColor, () => menu.ButtonSetModeGame(0), withMark: true);
        menu.buttonFriends = MenuUi.Button(o, "ButtonFriends", "FRIENDS", up, new Vector2(78, -120), new Vector2(148, 46),
            MenuUi.ButtonColor, () => menu.ButtonSetModeGame(1), withMark: true);
        MenuUi.Label(o, "LabelSeats", "PLAYERS", up, new Vector2(0, -166), new Vector2(300, 26), 18, bold: true);
        menu.button2Player = MenuUi.Button(o, "Button2Player", "2", up, new Vector2(-100, -202), new Vector2(90, 46),
            MenuUi.ButtonColor, () => menu.ButtonSetNumberOfPlayer(0), withMark: true, fontSize: 26);
        menu.button3Player = MenuUi.Button(o, "Button3Player", "3", up, new Vector2(0, -202), new Vector2(90, 46),
            MenuUi.ButtonColor, () => menu.ButtonSetNumberOfPlayer(1), withMark: true, fontSize: 26);
        menu.button4Player = MenuUi.Button(o, "Button4Player", "4", up, new Vector2(100, -202), new Vector2(90, 46),
            MenuUi.ButtonColor, () => menu.ButtonSetNumberOfPlayer(2), withMark: true, fontSize: 26);

        var online = new GameObject("NopOnline", c);
        online.AddComponent<UiRect>().Stretch();
        menu.nopOnline = online;
        MenuUi.Label(online.transform, "TextOnline", "ONE OPPONENT ONLINE\nMATCHED BY RULE", up, new Vector2(0, -120), new Vector2(300, 70), 20);
        friends = MenuUi.Button(online.transform, "ButtonWithFriend", "WITH A FRIEND", up, new Vector2(0, -194), new Vector2(240, 50), MenuUi.ButtonColor, null, fontSize: 20);
        online.SetActive(false);

        MenuUi.Label(c, "LabelRule", "RULE", up, new Vector2(0, -256), new Vector2(300, 26), 18, bold: true);
        menu.buttonVietnamRule = MenuUi.Button(c, "ButtonVietnamRule", "VIETNAM", up, new Vector2(-78, -294), new Vector2(148, 46),
            MenuUi.ButtonColor, () => menu.ButtonSetRule(0), withMark: true, fontSize: 18);
        menu.buttonInternationalRule = MenuUi.Button(c, "ButtonInternationalRule", "INTERNATIONAL", up, new Vector2(78, -294), new Vector2(148, 46),
            MenuUi.ButtonColor, () => menu.ButtonSetRule(1), withMark: true, fontSize: 16);
    }

    private static void BuildSkinColumn(Transform canvas, MainMenu menu, SkinMainMenu showroom)
    {
        var column = MenuUi.Image(canvas, "SkinColumn", new Vector2(1f, 1f), new Vector2(-165, -(ColumnsTop + 150f)), new Vector2(300, 300), MenuUi.PanelColor, 16);
        var c = column.transform;
        showroom.skinNumberText = MenuUi.Label(c, "LabelSkin", "SKIN", new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(260, 34), 24, bold: true);

        menu.buttonBuyGold = MenuUi.Button(c, "ButtonBuyGold", MainMenu.SkinPriceGold + " GOLD", Mid, new Vector2(0, 60), new Vector2(240, 52),
            MenuUi.GoldColor, menu.RequestBuyGold);
        menu.buttonBuyDiamond = MenuUi.Button(c, "ButtonBuyDiamond", MainMenu.SkinPriceDiamond + " DIAMOND", Mid, new Vector2(0, -4), new Vector2(240, 52),
            MenuUi.DiamondColor, menu.RequestBuyDiamond);
        menu.buttonPurchased1 = Plate(c, "ButtonPurchased1", new Vector2(0, 60));
        menu.buttonPurchased2 = Plate(c, "ButtonPurchased2", new Vector2(0, -4));

        menu.buttonTry = MenuUi.Button(c, "ButtonTry", null, Mid, new Vector2(0, -90), new Vector2(240, 52), new Color(0.55f, 0.3f, 0.85f), menu.ButtonTry);
        menu.textTryButton = MenuUi.FillLabel(menu.buttonTry.transform, "TRY!", 22);
        menu.buttonTry.interactable = false;
        CheckButtonAd.Attach(menu.buttonTry, new Vector2(0, -36), menu.SkinCanBeTried);

        menu.buttonPlay = MenuUi.Button(canvas, "ButtonPlay", "PLAY", new Vector2(1f, 0f), new Vector2(-165, 80), new Vector2(300, 96),
            MenuUi.PlayColor, menu.RequestPlay, fontSize: 40);

        // The arrows flank the model; the foot of the screen is left to the promotion card.
        showroom.buttonPrevious = MenuUi.Button(canvas, "ButtonSkinPrevious", "<", Mid, new Vector2(-230, -40), new Vector2(64, 64), MenuUi.ButtonColor, showroom.Previous, fontSize: 36);
        showroom.buttonNext = MenuUi.Button(canvas, "ButtonSkinNext", ">", Mid, new Vector2(230, -40), new Vector2(64, 64), MenuUi.ButtonColor, showroom.Next, fontSize: 36);
        MenuUi.Label(c, "TextSwipeHint", "SWIPE OR USE THE ARROW KEYS", Mid, new Vector2(0, -138), new Vector2(280, 20), 13,
            color: new Color(1, 1, 1, 0.7f));
    }

    /// <summary>A status plate in place of a buy button; its first child holds the caption.</summary>
    private static UiButton Plate(Transform parent, string name, Vector2 position)
    {
        var plate = MenuUi.Button(parent, name, null, Mid, position, new Vector2(240, 52), new Color(0.2f, 0.25f, 0.32f), null);
        var holder = new GameObject("Caption", plate.transform);
        holder.AddComponent<UiRect>().Stretch();
        MenuUi.FillLabel(holder.transform, "PURCHASED", 22);
        plate.interactable = false;
        plate.gameObject.SetActive(false);
        return plate;
    }

    private static UiButton Close(Transform box, Vector2 size, Action onClick, string caption = "CLOSE") =>
        MenuUi.Button(box, "ButtonClose", caption, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(200, 52), MenuUi.ButtonColor, onClick);

    private static void BuildShop(Transform parent, MainMenu menu)
    {
        var (panel, box) = MenuUi.ModalPanel(parent, "PanelShop", new Vector2(640, 560), "SHOP");
        menu.panelShop = panel;
        MenuUi.Label(box, "TextShop", "NOT ENOUGH? EXCHANGE DIAMONDS OR WATCH A VIDEO.", Mid, new Vector2(0, 180), new Vector2(600, 36), 18);
        MenuUi.Button(box, "ButtonBuyEnergy", MainMenu.EnergyExchangeDiamond + " DIAMOND  >  " + MainMenu.EnergyExchangeAmount + " ENERGY",
            Mid, new Vector2(0, 116), new Vector2(460, 56), MenuUi.DiamondColor, menu.RequestBuyEnergy);
        var coin = VideoButton(box, "ButtonWatchAdCoin", "WATCH A VIDEO  >  1000 COINS", new Vector2(0, 36), MenuUi.GoldColor, menu.WatchAdToGetCoin);
        var energy = VideoButton(box, "ButtonWatchAdEnergy", "WATCH A VIDEO  >  6 ENERGY", new Vector2(0, -48), MenuUi.PlayColor, menu.WatchAdToGetEnergy);
        menu.listButtonWatchAd.Add(coin);
        menu.listButtonWatchAd.Add(energy);
        menu.shopVideoText = MenuUi.Label(box, "TextShopVideo", "", Mid, new Vector2(0, -116), new Vector2(600, 28), 18, color: MenuUi.MarkColor, bold: true);
        menu.shopRefillText = MenuUi.Label(box, "TextShopRefill", "", Mid, new Vector2(0, -150), new Vector2(600, 28), 18, color: MenuUi.PlayColor, bold: true);
        Close(box, new Vector2(640, 560), () => menu.ClosePanel(panel));
        panel.SetActive(false);
    }

    /// <summary>A button that needs a rewarded video: off, with the reason under it, while none is ready.</summary>
    private static UiButton VideoButton(Transform box, string name, string caption, Vector2 position, Color color, Action onClick)
    {
        var button = MenuUi.Button(box, name, caption, Mid, position, new Vector2(460, 56), color, onClick);
        button.interactable = false;
        CheckButtonAd.Attach(button, new Vector2(0, -40));
        return button;
    }

    private static void BuildNamePanel(Transform parent, MainMenu menu)
    {
        var (panel, box) = MenuUi.ModalPanel(parent, "PanelNamePlayer", new Vector2(600, 360), "YOUR NAME");
        menu.panelNamePlayer = panel;
        var creator = panel.AddComponent<CreatorPlayername>();

        // The field takes no more than a name may have.
        creator.inputField = MenuUi.InputField(box, "InputName", new Vector2(0, 30), new Vector2(420, 60), "TYPE YOUR NAME", 28, 24,
            CreatorPlayername.MaxLength, TextAlign.MiddleLeft, bold: false);

        creator.hintText = MenuUi.Label(box, "TextNameHint", CreatorPlayername.HintCaption, Mid,
            new Vector2(0, -24), new Vector2(520, 30), 16, color: CreatorPlayername.HintColor);
        MenuUi.Button(box, "ButtonSubmitName", "OK", new Vector2(0.5f, 0f), new Vector2(110, 50), new Vector2(180, 52), MenuUi.PlayColor, creator.OnSubmit);
        MenuUi.Button(box, "ButtonCancelName", "CANCEL", new Vector2(0.5f, 0f), new Vector2(-110, 50), new Vector2(180, 52), MenuUi.GrayColor, creator.OnCancel);
    }

    private static void BuildRatePanel(Transform parent, MainMenu menu)
    {
        var (panel, box) = MenuUi.ModalPanel(parent, "PanelRateGame", new Vector2(640, 340), "ENJOYING FOUR CORNERS?");
        menu.panelRateGame = panel;
        MenuUi.Label(box, "TextRate", "A RATING IN THE STORE HELPS US A LOT.", Mid, new Vector2(0, 30), new Vector2(600, 40), 20);
        var bottom = new Vector2(0.5f, 0f);
        MenuUi.Button(box, "ButtonNeverRateGame", "NEVER", bottom, new Vector2(-200, 50), new Vector2(180, 52), MenuUi.GrayColor, menu.NeverRateGame);
        MenuUi.Button(box, "ButtonLaterRateGame", "LATER", bottom, new Vector2(0, 50), new Vector2(180, 52), MenuUi.ButtonColor, menu.LaterRateGame);
        MenuUi.Button(box, "ButtonRateGame", "RATE NOW", bottom, new Vector2(200, 50), new Vector2(180, 52), MenuUi.PlayColor, menu.RateGame);
        panel.SetActive(false);
    }

    private static void BuildRewardNotice(Transform parent, MainMenu menu)
    {
        var (panel, box) = MenuUi.ModalPanel(parent, "PanelRewardNotice", new Vector2(460, 280), "YOU GOT");
        menu.panelRewardNotice = panel;
        var notice = panel.AddComponent<RewardNotice>();
        notice.nameText = MenuUi.Label(box, "TextReward", "", Mid, new Vector2(0, 10), new Vector2(420, 60), 34, bold: true, color: MenuUi.MarkColor);
        Close(box, new Vector2(460, 280), notice.Close, "OK");
        panel.SetActive(false);
    }

    private static void BuildInfoPanel(Transform parent, MainMenu menu)
    {
        var (panel, box) = MenuUi.ModalPanel(parent, "PanelInfo", new Vector2(560, 260), null);
        menu.panelInfo = panel;
        menu.infoText = MenuUi.Label(box, "TextInfo", "", Mid, new Vector2(0, 40), new Vector2(520, 90), 22);
        Close(box, new Vector2(560, 260), () => menu.ClosePanel(panel), "OK");
        panel.SetActive(false);
    }

}
