/*
 * Assembles a red strip for connection trouble and a dimmed card with retry and menu buttons, then
 * hands their parts to the watch component it adds to the host. Both start hidden with empty
 * texts, so nothing shows until something else fills and activates them.
 */
using FourCorners.Engine;
using static FourCorners.Game.UiFactory;

namespace FourCorners.Game;

/// <summary>The online scene's connection banner and its failure / connection-lost panel, watched by <see cref="OnlineConnectionWatch"/>.</summary>
public static class OnlineNoticeBuilder
{
    public static OnlineConnectionWatch Build(GameObject host, Transform canvas)
    {
        var watch = host.AddComponent<OnlineConnectionWatch>();

        // A strip across the top, above the HUD, that leaves the board in view.
        var banner = Rect("ConnectionBanner", canvas, 0.5f, 1f, 0f, -110f, 760f, 56f);
        // Takes no raycasts, so the strip does not catch clicks meant for what lies under it.
        Image(banner, new Color(0.55f, 0.1f, 0.1f, 0.9f), 16f, raycast: false);
        watch.bannerText = Text(Stretch("Text", banner.transform), "", 24, TextLight, bold: true, shadow: true);
        watch.banner = banner;
        banner.SetActive(false);

        var panel = Stretch("OnlineNotice", canvas);
        // Keeps the default raycast, unlike the banner, so the full-size dim layer is a pointer
        // target behind the card.
        Image(Stretch("Dim", panel.transform), new Color(0f, 0f, 0f, 0.55f));
        var card = Rect("Card", panel.transform, 0.5f, 0.5f, 0f, 0f, 620f, 360f);
        Image(card, PanelLight, 26f);
        watch.panelTitle = Label("Title", card.transform, "", 38, TextDark, 0.5f, 1f, 0f, -50f, 560f, 52f, bold: true);
        watch.panelText = Label("Reason", card.transform, "", 22, TextDark, 0.5f, 0.5f, 0f, 20f, 560f, 150f);
        // Centres at -140 and 140 with widths of 220 leave a gap of 60 between the two buttons.
        watch.retryButton = Button("Retry", card.transform, "RETRY", ButtonGreen, 0.5f, 0f, -140f, 60f, 220f, 62f, 28, onClick: watch.ButtonRetry);
        Button("Menu", card.transform, "MENU", ButtonBlue, 0.5f, 0f, 140f, 60f, 220f, 62f, 28, onClick: watch.ButtonMenu);
        watch.panel = panel;
        panel.SetActive(false);
        return watch;
    }
}
