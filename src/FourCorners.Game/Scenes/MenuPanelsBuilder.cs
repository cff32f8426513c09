/*
 * Builds the menu's dialogs in code out of MenuUi pieces and wires them to MainMenu and its helper
 * objects. Each build method asks MenuUi.ModalPanel for a cover and a box, puts its controls in
 * the box and stores the cover where the menu can reach it. The shop, rating, reward and info
 * covers are switched off as the last step, so they start hidden. Helpers such as menu.Videos and
 * menu.Rating must exist before these calls, because their members are read and bound to buttons
 * during the build.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The menu's modal panels: the shop, the name entry, the rating prompt, the reward notice and the info box.</summary>
public static class MenuPanelsBuilder
{
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>
    /// Anchored to the middle of the box's bottom edge, so the 50 unit offset fits a box of any
    /// height.
    /// </summary>
    private static UiButton Close(Transform box, Action onClick, string caption = "CLOSE") =>
        MenuUi.Button(box, "ButtonClose", caption, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(200, 52), MenuUi.ButtonColor, onClick);

    public static void BuildShop(Transform parent, MainMenu menu)
    {
        var (panel, box) = MenuUi.ModalPanel(parent, "PanelShop", new Vector2(640, 560), "SHOP");
        menu.panelShop = panel;
        menu.shopText = MenuUi.Label(box, "TextShop", MainMenu.ShopCaption, Mid, new Vector2(0, 180), new Vector2(600, 36), 18);
        // Price and amount are read from MenuPrices, so the caption follows a change there. The
        // handler is bound to the object menu.Confirmations returns now; a replacement set later
        // would not be called.
        MenuUi.Button(box, "ButtonBuyEnergy", MenuPrices.EnergyExchangeDiamond + " DIAMOND  >  " + MenuPrices.EnergyExchangeAmount + " ENERGY",
            Mid, new Vector2(0, 116), new Vector2(460, 56), MenuUi.DiamondColor, menu.Confirmations.RequestBuyEnergy);
        // The reward amounts are plain caption text, so a changed reward must be changed here too.
        // The two video buttons are 84 apart and 56 tall, which leaves 28 units under the first
        // for its reason line.
        var coin = VideoButton(box, "ButtonWatchAdCoin", "WATCH A VIDEO  >  1000 COINS", new Vector2(0, 36), MenuUi.GoldColor, menu.Videos.WatchAdToGetCoin);
        var energy = VideoButton(box, "ButtonWatchAdEnergy", "WATCH A VIDEO  >  6 ENERGY", new Vector2(0, -48), MenuUi.PlayColor, menu.Videos.WatchAdToGetEnergy);
        // The list is only added to, so a second BuildShop for the same menu would keep the first
        // pair in it.
        menu.Videos.listButtonWatchAd.Add(coin);
        menu.Videos.listButtonWatchAd.Add(energy);
        menu.Videos.shopVideoText = MenuUi.Label(box, "TextShopVideo", "", Mid, new Vector2(0, -116), new Vector2(600, 28), 18, color: MenuUi.MarkColor, bold: true);
        menu.Refill.shopRefillText = MenuUi.Label(box, "TextShopRefill", "", Mid, new Vector2(0, -150), new Vector2(600, 28), 18, color: MenuUi.PlayColor, bold: true);
        Close(box, () => menu.ClosePanel(panel));
        panel.SetActive(false);
    }

    /// <summary>A button that needs a rewarded video: off, with the reason under it, while none is ready.</summary>
    private static UiButton VideoButton(Transform box, string name, string caption, Vector2 position, Color color, Action onClick)
    {
        var button = MenuUi.Button(box, name, caption, Mid, position, new Vector2(460, 56), color, onClick);
        // No click gets through until other code sets interactable; nothing in this class turns it
        // back on.
        button.interactable = false;
        CheckButtonAd.Attach(button, new Vector2(0, -40));
        return button;
    }

    public static void BuildNamePanel(Transform parent, MainMenu menu)
    {
        var (panel, box) = MenuUi.ModalPanel(parent, "PanelNamePlayer", new Vector2(600, 360), "YOUR NAME");
        menu.panelNamePlayer = panel;
        var creator = panel.AddComponent<NameEntryPanel>();
        // The reference is taken once, so menu.Bar must be set before this panel is built.
        creator.bar = menu.Bar;

        // The field takes no more than a name may have.
        creator.inputField = MenuUi.InputField(box, "InputName", new Vector2(0, 30), new Vector2(420, 60), "TYPE YOUR NAME", 28, 24,
            NameEntryPanel.MaxLength, TextAlign.MiddleLeft, bold: false);

        creator.hintText = MenuUi.Label(box, "TextNameHint", NameEntryPanel.HintCaption, Mid,
            new Vector2(0, -24), new Vector2(520, 30), 16, color: NameEntryPanel.HintColor);
        MenuUi.Button(box, "ButtonSubmitName", "OK", new Vector2(0.5f, 0f), new Vector2(110, 50), new Vector2(180, 52), MenuUi.PlayColor, creator.OnSubmit);
        MenuUi.Button(box, "ButtonCancelName", "CANCEL", new Vector2(0.5f, 0f), new Vector2(-110, 50), new Vector2(180, 52), MenuUi.GrayColor, creator.OnCancel);
    }

    public static void BuildRatePanel(Transform parent, MainMenu menu)
    {
        var (panel, box) = MenuUi.ModalPanel(parent, "PanelRateGame", new Vector2(640, 340), "ENJOYING FOUR CORNERS?");
        menu.Rating.panelRateGame = panel;
        MenuUi.Label(box, "TextRate", "A RATING IN THE STORE HELPS US A LOT.", Mid, new Vector2(0, 30), new Vector2(600, 40), 20);
        // Three buttons 180 wide at a 200 step leave gaps of 20 and make a row of 580, which fits
        // the 640 box.
        var bottom = new Vector2(0.5f, 0f);
        MenuUi.Button(box, "ButtonNeverRateGame", "NEVER", bottom, new Vector2(-200, 50), new Vector2(180, 52), MenuUi.GrayColor, menu.Rating.NeverRateGame);
        MenuUi.Button(box, "ButtonLaterRateGame", "LATER", bottom, new Vector2(0, 50), new Vector2(180, 52), MenuUi.ButtonColor, menu.Rating.LaterRateGame);
        MenuUi.Button(box, "ButtonRateGame", "RATE NOW", bottom, new Vector2(200, 50), new Vector2(180, 52), MenuUi.PlayColor, menu.Rating.RateGame);
        panel.SetActive(false);
    }

    public static void BuildRewardNotice(Transform parent, MainMenu menu)
    {
        var (panel, box) = MenuUi.ModalPanel(parent, "PanelRewardNotice", new Vector2(460, 280), "YOU GOT");
        menu.panelRewardNotice = panel;
        var notice = panel.AddComponent<RewardNotice>();
        notice.nameText = MenuUi.Label(box, "TextReward", "", Mid, new Vector2(0, 10), new Vector2(420, 60), 34, bold: true, color: MenuUi.MarkColor);
        // Closing goes through the RewardNotice component, not through menu.ClosePanel as in the
        // shop and info panels.
        Close(box, notice.Close, "OK");
        panel.SetActive(false);
    }

    public static void BuildInfoPanel(Transform parent, MainMenu menu)
    {
        // A null title makes ModalPanel leave out the heading, so the box holds just the message
        // and the OK button.
        var (panel, box) = MenuUi.ModalPanel(parent, "PanelInfo", new Vector2(560, 260), null);
        menu.panelInfo = panel;
        menu.infoText = MenuUi.Label(box, "TextInfo", "", Mid, new Vector2(0, 40), new Vector2(520, 90), 22);
        Close(box, () => menu.ClosePanel(panel), "OK");
        panel.SetActive(false);
    }
}
