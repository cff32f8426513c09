/*
 * Assembles the main menu in code: a showroom from ShowroomBuilder, three canvases and one
 * MainMenu component whose parts are wired to the widgets. Build is the entry point. It first has
 * Compose create the menu's parts, because the layout methods that follow store labels and buttons
 * in those parts and bind clicks to their methods. The base canvas gets the profile bar, choice
 * column and skin column, the second canvas gets the panels, and the third gets the fade. The
 * online friend button is laid out with the choices but handed on to the friend room builder, and
 * Esc is wired only once the panels exist.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Builds the "MainMenu" scene: showroom, menu interface, panels, settings and the fade cover.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>
    /// Anchors are fractions of the parent, with y counted upwards, so this is the centre and (0.5,
    /// 1) is the middle of the top edge. Offsets below a top anchor are therefore negative.
    /// </summary>
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>Top of the choice and skin columns, below the profile bar (the canvas itself starts below a banner).</summary>
    private const float ColumnsTop = 80f;

    /// <summary>
    /// Call order matters here: the showroom and the composed menu come before the columns that use
    /// them, and the panels come before the Esc wiring that searches them.
    /// </summary>
    public static void Build(GameEngine engine)
    {
        GameBootstrap.InstallSoundManager(engine);
        // The skin column later puts its number label and arrow buttons into this object, so it
        // has to exist before BuildSkinColumn runs.
        var showroom = ShowroomBuilder.Build(engine);

        // The last argument sets the stacking: 0 for the menu, 10 for the panels and 100 for the
        // fade, so panels cover the menu and the fade covers both.
        var canvas = MenuUi.Canvas(engine, "CanvasMainMenu", 0);
        // Every part is created here, before the layout. Click handlers such as
        // menu.Guide.ShowGuide are bound to the part that exists at that moment, so a part still
        // null would break the build.
        var menu = Compose(engine, canvas.AddComponent<MainMenu>());
        menu.Choices.buttonGraySprite = MenuUi.SolidTexture("ButtonGray", MenuUi.GrayColor);
        menu.Choices.buttonGreenSprite = MenuUi.SolidTexture("ButtonGreen", MenuUi.PlayColor);

        BuildProfileBar(canvas.transform, menu);
        // The friend button comes back through the out parameter because the room panel it belongs
        // to is built later, on the other canvas.
        BuildChoices(canvas.transform, menu, out var withFriend);
        BuildSkinColumn(canvas.transform, menu, showroom);

        var fpsObj = MenuUi.Label(canvas.transform, "TextFPS", "", new Vector2(0, 0), new Vector2(70, 18), new Vector2(120, 28), 16,
            TextAlign.MiddleLeft, new Color(1, 1, 1, 0.7f));
        // The label is handed to a component on its own object, which takes over the text that
        // starts empty.
        fpsObj.gameObject.AddComponent<ShowFPS>().fpsText = fpsObj;
        // The choice column ends 80 + 360 = 440 below the top. The centre of this 48-high button
        // is 34 further down, at 474, so its top edge is at 450 and leaves a gap of 10. The 360
        // repeats the height in BuildChoices, so change both together.
        MenuUi.Button(canvas.transform, "ButtonHowToPlay", "HOW TO PLAY", new Vector2(0f, 1f), new Vector2(175, -(ColumnsTop + 360f + 34f)),
            new Vector2(300, 48), MenuUi.ButtonColor, menu.Guide.ShowGuide, fontSize: 20);
        MenuUi.Button(canvas.transform, "ButtonMoreGame", "MORE GAMES", new Vector2(0, 0), new Vector2(110, 60), new Vector2(180, 44),
            MenuUi.GrayColor, menu.ShowPanelMoreGame, fontSize: 18);

        var panels = MenuUi.Canvas(engine, "CanvasPanels", 10);
        // One set of covers serves both the promotion card and the more-games panel.
        var covers = PromotedGames.CreateCovers();
        menu.listLinkGame.AddRange(PromotedGames.Links());
        // The promotion card comes with the ads (a menu opened without the ad manager has none). It is built
        // before the modal panels so they all lie over it, and sits at the foot of the screen between the
        // choices and Play.
        GameObject? promotion = null;
        if (AdManager.Instance != null)
        {
            promotion = AdsSceneParts.BuildPopup(panels.transform, covers).gameObject;
            var popup = promotion.GetComponent<UiRect>();
            // The card is re-anchored to the middle of the bottom edge and raised by 56, so it
            // keeps to the foot of the screen at any canvas size.
            popup!.anchorMin = popup.anchorMax = new Vector2(0.5f, 0f);
            popup.anchoredPosition = new Vector2(0f, 56f);
        }
        menu.panelMoreGame = AdsSceneParts.BuildMoreGamesPanel(panels.transform, menu.LinkToGooglePlay, covers: covers);
        MenuPanelsBuilder.BuildShop(panels.transform, menu);
        MenuPanelsBuilder.BuildNamePanel(panels.transform, menu);
        MenuPanelsBuilder.BuildRatePanel(panels.transform, menu);
        MenuPanelsBuilder.BuildRewardNotice(panels.transform, menu);
        // Receives the button made without a click handler in BuildChoices, together with the play
        // starter.
        FriendRoomMenuBuilder.Build(panels.transform, withFriend, menu.Play);
        MenuPanelsBuilder.BuildInfoPanel(panels.transform, menu);
        menu.panelSetting = SettingsPanelBuilder.Build(panels.transform).panel;
        menu.Guide.guidePanel = GuidePanelBuilder.Build(panels.transform, menu.Play.Play);
        // Last, so that it lies over every other panel.
        menu.Confirmations.confirmPanel = ConfirmPanelBuilder.Build(panels.transform);
        // The search for closing buttons runs once, here. A panel added to this canvas after this
        // call would not answer Esc.
        AttachEscape(panels, promotion);
        SlowFrameOffer.Build(engine);

        var cover = MenuUi.Canvas(engine, "CanvasTransition", 100);
        menu.Fade = cover.AddComponent<SceneFade>();
        menu.Fade.cover = MenuUi.FullImage(cover.transform, "FadeCover", Color.black);
        // The play starter shares the menu's own fade rather than having a second one, so both act
        // on the same black cover.
        menu.Play.fade = menu.Fade;
        ModalCover.Attach(menu.Fade.cover.gameObject);
    }

    /// <summary>The buttons that close a panel or answer NO, which Esc presses on the panel on top.</summary>
    private static readonly HashSet<string> EscapeButtons = new()
    {
        "ButtonConfirmNo", "ButtonClose", "ButtonCloseSetting", "ButtonCloseGuide", "ButtonCloseFriend", "ButtonLaterRateGame",
    };

    /// <summary>Esc closes the panel on top (the question's NO first); the promotion card at the foot stays.</summary>
    private static void AttachEscape(GameObject panels, GameObject? promotion)
    {
        // Without the ad manager there is no promotion card, and the empty list then excludes
        // nothing.
        var card = promotion?.GetComponentsInChildren<UiButton>(includeInactive: true) ?? new List<UiButton>();
        // Hidden panels are searched too, since a panel may be closed at this point. Buttons are
        // matched by object name, so renaming one without updating EscapeButtons drops it from
        // Esc. The sort is stable: NO moves to the front and the others keep the order in which
        // they were found.
        var closers = panels.GetComponentsInChildren<UiButton>(includeInactive: true)
            .Where(b => EscapeButtons.Contains(b.name) && !card.Contains(b))
            .OrderBy(b => b.name == "ButtonConfirmNo" ? 0 : 1)
            .ToArray();
        KeyShortcut.Attach(panels, Key.Escape, closers);
    }

    /// <summary>The menu's parts, each given only what it uses of the others.</summary>
    private static MainMenu Compose(GameEngine engine, MainMenu menu)
    {
        // Parts are created in order of need: Bar before Purchases, Refill and Play, Purchases
        // before Confirmations, Skin before Play, and Play before Guide. Moving one above a part
        // it takes would pass null. Constructors given the menu itself receive it while its later
        // parts are still unset.
        var profile = engine.Profile;
        menu.Bar = new ProfileBar(profile);
        menu.Choices = new MatchChoices(engine, menu);
        menu.Skin = new SkinOffer(engine);
        menu.Purchases = new Purchases(profile, menu.Bar, menu);
        menu.Confirmations = new CostConfirmations(profile, menu.Purchases);
        menu.Videos = new ShopVideos(engine);
        menu.Refill = new EnergyRefillCountdown(engine, menu.Bar);
        menu.Play = new PlayStarter(engine, menu.Skin, menu.Bar, menu);
        menu.Guide = new GuideOffer(profile, menu.Play);
        menu.Rating = new RatingPrompt(engine);
        return menu;
    }

    private static void BuildProfileBar(Transform canvas, MainMenu menu)
    {
        var bar = MenuUi.Image(canvas, "ProfileBar", new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(1260, 64), MenuUi.PanelColor, 16);
        // Across the whole width, however wide the canvas is.
        bar.rect!.anchorMin = new Vector2(0f, 1f);
        bar.rect.anchorMax = new Vector2(1f, 1f);
        // With the anchors on both side edges, the width here is a difference from the parent: -20
        // leaves 10 units free at each end. This replaces the 1260 given above. The bar spans 4 to
        // 68 below the top, clear of the columns that start at 80.
        bar.rect.sizeDelta = new Vector2(-20f, 64f);
        var left = new Vector2(0f, 0.5f);
        MenuUi.Image(bar.transform, "Avatar", left, new Vector2(40, 0), new Vector2(52, 52), MenuUi.ButtonColor, 26);
        menu.Bar.namePlayerText = MenuUi.Label(bar.transform, "TextNamePlayer", "", left, new Vector2(170, 12), new Vector2(200, 32), 24,
            TextAlign.MiddleLeft, bold: true);
        menu.Bar.namePlayerText.ellipsis = true; // a name may be anything: it never leaves its place in the bar
        MenuUi.Label(bar.transform, "LabelElo", "ELO", left, new Vector2(90, -16), new Vector2(40, 24), 16, TextAlign.MiddleLeft,
            MenuUi.MarkColor);
        menu.Bar.eloText = MenuUi.Label(bar.transform, "TextElo", "", left, new Vector2(170, -16), new Vector2(120, 24), 18, TextAlign.MiddleLeft);
        MenuUi.Button(bar.transform, "ButtonRename", "RENAME", left, new Vector2(330, 0), new Vector2(100, 40), MenuUi.GrayColor,
            menu.ShowPanelNamePlayer, fontSize: 16);

        // The caption is also part of the object names, so this call creates "Label1ST" and
        // "Text1ST".
        menu.Bar.count1stText = Counter(bar.transform, "1ST", 430, Color.Hex("#FFD54F"));
        menu.Bar.count2ndText = Counter(bar.transform, "2ND", 520, Color.Hex("#CFD8DC"));
        menu.Bar.count3rdText = Counter(bar.transform, "3RD", 610, Color.Hex("#FFAB91"));

        menu.Bar.coinText = Currency(bar.transform, "Coin", 720, MenuUi.GoldColor);
        menu.Bar.diamondText = Currency(bar.transform, "Diamond", 860, MenuUi.DiamondColor);
        menu.Bar.energyText = Currency(bar.transform, "Energy", 990, MenuUi.PlayColor);
        menu.Refill.energyRefillText = MenuUi.Label(bar.transform, "TextEnergyRefill", "", left, new Vector2(1010, -23), new Vector2(160, 16), 12,
            TextAlign.MiddleLeft, MenuUi.MarkColor, bold: true);
        // SHOP and SET hang from the right end, unlike the rest of the bar, so they follow that
        // edge when the canvas is wider.
        MenuUi.Button(bar.transform, "ButtonShop", "SHOP", new Vector2(1f, 0.5f), new Vector2(-120, 0), new Vector2(80, 44),
            MenuUi.GoldColor, menu.ShowPanelShop, fontSize: 18);
        MenuUi.Button(bar.transform, "ButtonSetting", "SET", new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(60, 44),
            MenuUi.GrayColor, menu.ShowPanelSetting, fontSize: 18);
    }

    /// <summary>
    /// Stacks a fixed caption over a number, both centred on x, and returns only the number's label
    /// for the profile bar to keep.
    /// </summary>
    private static UiText Counter(Transform bar, string caption, float x, Color color)
    {
        var left = new Vector2(0f, 0.5f);
        MenuUi.Label(bar, "Label" + caption, caption, left, new Vector2(x, 14), new Vector2(80, 22), 16, color: color, bold: true);
        return MenuUi.Label(bar, "Text" + caption, "0", left, new Vector2(x, -12), new Vector2(80, 26), 22);
    }

    /// <summary>
    /// The icon lies 44 left of x, while the 110-wide amount is centred 30 right of it. For coins
    /// at 720 that puts the icon at 676 and the amount from 695 to 805.
    /// </summary>
    private static UiText Currency(Transform bar, string name, float x, Color color)
    {
        var left = new Vector2(0f, 0.5f);
        MenuUi.Image(bar, "Icon" + name, left, new Vector2(x - 44, 0), new Vector2(28, 28), color, 14);
        return MenuUi.Label(bar, "Text" + name, "", left, new Vector2(x + 30, 0), new Vector2(110, 32), 22, TextAlign.MiddleLeft, bold: true);
    }

    private static void BuildChoices(Transform canvas, MainMenu menu, out UiButton friends)
    {
        const float top = ColumnsTop, height = 360f;
        // The position is the column's centre: 80 + 360 / 2 = 260 below the top, so the column
        // spans 80 to 440.
        var column = MenuUi.Image(canvas, "ChoiceColumn", new Vector2(0f, 1f), new Vector2(175, -(top + height / 2)), new Vector2(330, height), MenuUi.PanelColor, 16);
        var c = column.transform;
        var up = new Vector2(0.5f, 1f);

        menu.Choices.buttonOffline = MenuUi.Button(c, "ButtonOffline", "OFFLINE", up, new Vector2(-78, -38), new Vector2(148, 50), Color.white, menu.Choices.ButtonOffline);
        menu.Choices.buttonOnline = MenuUi.Button(c, "ButtonOnline", "ONLINE", up, new Vector2(78, -38), new Vector2(148, 50), Color.white, menu.Choices.ButtonOnline);

        // The offline and online holders both fill the whole column, so their children use the
        // same offsets from its top. They overlap, and only one should be active at a time.
        var offline = new GameObject("NopOffline", c);
        offline.AddComponent<UiRect>().Stretch();
        menu.Choices.nopOffline = offline;
        var o = offline.transform;
        MenuUi.Label(o, "LabelOpponents", "OPPONENTS", up, new Vector2(0, -84), new Vector2(300, 26), 18, bold: true);
        menu.Choices.buttonBots = MenuUi.Button(o, "ButtonBots", "BOTS", up, new Vector2(-78, -120), new Vector2(148, 46),
            MenuUi.ButtonColor, () => menu.Choices.ButtonSetModeGame(0), withMark: true);
        menu.Choices.buttonFriends = MenuUi.Button(o, "ButtonFriends", "FRIENDS", up, new Vector2(78, -120), new Vector2(148, 46),
            MenuUi.ButtonColor, () => menu.Choices.ButtonSetModeGame(1), withMark: true);
        MenuUi.Label(o, "LabelSeats", "PLAYERS", up, new Vector2(0, -166), new Vector2(300, 26), 18, bold: true);
        // The argument is an index and not the number of players: 0 stands for 2 seats, 1 for 3
        // and 2 for 4.
        menu.Choices.button2Seats = MenuUi.Button(o, "Button2Player", "2", up, new Vector2(-100, -202), new Vector2(90, 46),
            MenuUi.ButtonColor, () => menu.Choices.ButtonSetSeatCount(0), withMark: true, fontSize: 26);
        menu.Choices.button3Seats = MenuUi.Button(o, "Button3Player", "3", up, new Vector2(0, -202), new Vector2(90, 46),
            MenuUi.ButtonColor, () => menu.Choices.ButtonSetSeatCount(1), withMark: true, fontSize: 26);
        menu.Choices.button4Seats = MenuUi.Button(o, "Button4Player", "4", up, new Vector2(100, -202), new Vector2(90, 46),
            MenuUi.ButtonColor, () => menu.Choices.ButtonSetSeatCount(2), withMark: true, fontSize: 26);

        var online = new GameObject("NopOnline", c);
        online.AddComponent<UiRect>().Stretch();
        menu.Choices.nopOnline = online;
        MenuUi.Label(online.transform, "TextOnline", "ONE OPPONENT ONLINE\nMATCHED BY RULE", up, new Vector2(0, -120), new Vector2(300, 70), 20);
        friends = MenuUi.Button(online.transform, "ButtonWithFriend", "WITH A FRIEND", up, new Vector2(0, -194), new Vector2(240, 50), MenuUi.ButtonColor, null, fontSize: 20);
        // The menu is built with the offline choices showing.
        online.SetActive(false);

        // The rule buttons belong to the column and not to either holder, so they stay visible in
        // both modes.
        MenuUi.Label(c, "LabelRule", "RULE", up, new Vector2(0, -256), new Vector2(300, 26), 18, bold: true);
        menu.Choices.buttonVietnamRule = MenuUi.Button(c, "ButtonVietnamRule", "VIETNAM", up, new Vector2(-78, -294), new Vector2(148, 46),
            MenuUi.ButtonColor, () => menu.Choices.ButtonSetRule(0), withMark: true, fontSize: 18);
        menu.Choices.buttonInternationalRule = MenuUi.Button(c, "ButtonInternationalRule", "INTERNATIONAL", up, new Vector2(78, -294), new Vector2(148, 46),
            MenuUi.ButtonColor, () => menu.Choices.ButtonSetRule(1), withMark: true, fontSize: 16);
    }

    private static void BuildSkinColumn(Transform canvas, MainMenu menu, SkinMainMenu showroom)
    {
        var column = MenuUi.Image(canvas, "SkinColumn", new Vector2(1f, 1f), new Vector2(-165, -(ColumnsTop + 150f)), new Vector2(300, 300), MenuUi.PanelColor, 16);
        var c = column.transform;
        showroom.skinNumberText = MenuUi.Label(c, "LabelSkin", "SKIN", new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(260, 34), 24, bold: true);

        // The buy buttons go to Confirmations, which was given Purchases, rather than calling a
        // purchase directly.
        menu.Skin.buttonBuyGold = MenuUi.Button(c, "ButtonBuyGold", MenuPrices.SkinPriceGold + " GOLD", Mid, new Vector2(0, 60), new Vector2(240, 52),
            MenuUi.GoldColor, menu.Confirmations.RequestBuyGold);
        menu.Skin.buttonBuyDiamond = MenuUi.Button(c, "ButtonBuyDiamond", MenuPrices.SkinPriceDiamond + " DIAMOND", Mid, new Vector2(0, -4), new Vector2(240, 52),
            MenuUi.DiamondColor, menu.Confirmations.RequestBuyDiamond);
        // The plates share the exact positions of the two buy buttons, 60 and -4, so each can
        // stand in for its button. Moving a buy button means moving its plate too.
        menu.Skin.buttonPurchased1 = Plate(c, "ButtonPurchased1", new Vector2(0, 60));
        menu.Skin.buttonPurchased2 = Plate(c, "ButtonPurchased2", new Vector2(0, -4));

        // TRY! sits high enough that the reason under it (no video yet) stays clear of the swipe hint.
        menu.Skin.buttonTry = MenuUi.Button(c, "ButtonTry", null, Mid, new Vector2(0, -84), new Vector2(240, 52), new Color(0.55f, 0.3f, 0.85f), menu.Skin.Try);
        // The button is made without a caption so that this label can be kept in a field of the
        // skin offer.
        menu.Skin.textTryButton = MenuUi.FillLabel(menu.Skin.buttonTry.transform, "TRY!", 22);
        // Starts disabled; the ad check attached next is given SkinCanBeTried as its condition.
        menu.Skin.buttonTry.interactable = false;
        CheckButtonAd.Attach(menu.Skin.buttonTry, new Vector2(0, -36), menu.Skin.SkinCanBeTried);

        // Both parts hold the same button, so a change made through one is seen by the other. The
        // click goes to the guide, which was given the play starter, and not straight to Play.
        menu.Play.buttonPlay = menu.Skin.buttonPlay = MenuUi.Button(canvas, "ButtonPlay", "PLAY", new Vector2(1f, 0f), new Vector2(-165, 80),
            new Vector2(300, 96), MenuUi.PlayColor, menu.Guide.RequestPlay, fontSize: 40);
        // A press on the disabled button is not lost: it asks the play starter to explain.
        menu.Play.buttonPlay.onClickWhileDisabled.AddListener(menu.Play.ExplainDisabledPlay);

        // The arrows flank the model; the foot of the screen is left to the promotion card.
        showroom.buttonPrevious = MenuUi.Button(canvas, "ButtonSkinPrevious", "<", Mid, new Vector2(-230, -40), new Vector2(64, 64), MenuUi.ButtonColor, showroom.Previous, fontSize: 36);
        showroom.buttonNext = MenuUi.Button(canvas, "ButtonSkinNext", ">", Mid, new Vector2(230, -40), new Vector2(64, 64), MenuUi.ButtonColor, showroom.Next, fontSize: 36);
        MenuUi.Label(c, "TextSwipeHint", "SWIPE OR USE THE ARROW KEYS", Mid, new Vector2(0, -141), new Vector2(280, 18), 13,
            color: new Color(1, 1, 1, 0.7f));
    }

    /// <summary>A status plate in place of a buy button; its first child holds the caption.</summary>
    private static UiButton Plate(Transform parent, string name, Vector2 position)
    {
        // Neither caption nor click handler is given, since the plate only shows a state and its
        // text goes into the holder below.
        var plate = MenuUi.Button(parent, name, null, Mid, position, new Vector2(240, 52), new Color(0.2f, 0.25f, 0.32f), null);
        var holder = new GameObject("Caption", plate.transform);
        holder.AddComponent<UiRect>().Stretch();
        MenuUi.FillLabel(holder.transform, "PURCHASED", 22);
        plate.interactable = false;
        // Hidden from the start, so the buy buttons show until a plate is switched on.
        plate.gameObject.SetActive(false);
        return plate;
    }
}
