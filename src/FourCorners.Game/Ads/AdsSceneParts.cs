using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The ads' pieces of the scenes: the ad manager that lives across scenes, the promotion pop-up and the
/// more-games panel (both filled from <see cref="PromotedGames"/>).
/// </summary>
public static class AdsSceneParts
{
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>The ad manager; a second install keeps the first.</summary>
    public static AdManager InstallAdManager(GameEngine engine)
    {
        using var _ = EngineContext.Enter(engine);
        if (AdManager.Instance != null) return AdManager.Instance;
        return new GameObject(engine, "AdManager").AddComponent<AdManager>();
    }

    /// <summary>
    /// The promotion pop-up: a card under the menu's top bar with the cover, the name, a button to the store
    /// page and a close button. It leaves the rest of the menu usable (first-run name entry, Play), so it
    /// never stands between the player and the game. Its <see cref="PopupAds"/> holds every promoted game.
    /// </summary>
    public static PopupAds BuildPopup(Transform parent, IReadOnlyList<Texture>? covers = null)
    {
        covers ??= PromotedGames.CreateCovers();
        var root = UiFactory.Rect("PopupAds", parent, 0.5f, 1f, 0, -130, 600, 84);
        UiFactory.Image(root, UiFactory.PanelDark.WithAlpha(0.96f), 16f);
        var cover = UiFactory.Image(UiFactory.Rect("Cover", root.transform, 0f, 0.5f, 46, 0, 68, 68), Color.white, 10f, raycast: false);
        UiFactory.Text(UiFactory.Rect("Title", root.transform, 0f, 0.5f, 0f, 0.5f, 90, 16, 260, 24), "TRY OUR OTHER GAME", 15,
            UiFactory.Accent, TextAlign.MiddleLeft, bold: true);
        var name = UiFactory.Text(UiFactory.Rect("NameGame", root.transform, 0f, 0.5f, 0f, 0.5f, 90, -12, 270, 34), "", 24,
            UiFactory.TextLight, TextAlign.MiddleLeft, bold: true);

        var popup = root.AddComponent<PopupAds>();
        popup.listCover.AddRange(covers);
        popup.listNameGame.AddRange(PromotedGames.Names());
        popup.listLinkGame.AddRange(PromotedGames.Links());
        popup.coverImage = cover;
        popup.nameGameText = name;
        popup.buttonLinkToGooglePlay = Button(root.transform, "ButtonLinkToGooglePlay", "PLAY FREE", 150, 0, 150, 50, UiFactory.ButtonGreen, null);
        Button(root.transform, "ButtonClose", "X", 263, 0, 50, 50, UiFactory.ButtonBlue, popup.Close);
        return popup;
    }

    /// <summary>
    /// The menu's more-games panel: every promoted game as a cover button that calls
    /// <paramref name="linkToGooglePlay"/> with its index, and a close button. Starts hidden.
    /// </summary>
    public static GameObject BuildMoreGamesPanel(Transform parent, Action<int> linkToGooglePlay, Action? close = null,
        IReadOnlyList<Texture>? covers = null)
    {
        covers ??= PromotedGames.CreateCovers();
        var panel = UiFactory.Stretch("PanelMoreGame", parent);
        UiFactory.Image(panel, UiFactory.Shadow);
        ModalCover.Attach(panel);
        var box = UiFactory.Rect("Box", panel.transform, 0.5f, 0.5f, 0, 0, 1180, 600);
        UiFactory.Image(box, UiFactory.PanelDark.WithAlpha(0.97f), 18f);
        UiFactory.Text(UiFactory.Rect("Title", box.transform, 0.5f, 1f, 0, -34, 600, 40), "MORE GAMES", 30, UiFactory.Accent, bold: true);

        const int columns = 11;
        const float cell = 104f, coverSide = 86f;
        var games = PromotedGames.All;
        for (int i = 0; i < games.Count; i++)
        {
            int index = i;
            float x = (i % columns - (columns - 1) / 2f) * cell;
            float y = 150 - i / columns * 150;
            var tile = UiFactory.Rect("ButtonGame" + i, box.transform, 0.5f, 0.5f, x, y, coverSide, coverSide);
            var image = UiFactory.Image(tile, Color.white, 10f, sprite: i < covers.Count ? covers[i] : null);
            var button = tile.AddComponent<UiButton>();
            button.targetGraphic = image;
            button.onClick.AddPersistentListener(() => linkToGooglePlay?.Invoke(index));
            UiFactory.Text(UiFactory.Rect("Name", tile.transform, 0.5f, 0f, 0, -26, cell - 4, 40), games[i].name, 13, UiFactory.TextLight);
        }
        Button(box.transform, "ButtonClose", "CLOSE", 0, -258, 180, UiFactory.ButtonBlue, close ?? (() =>
        {
            panel.SetActive(false);
            SoundManager.Instance?.PlayClickRight();
        }));
        panel.SetActive(false);
        return panel;
    }

    private static UiButton Button(Transform parent, string name, string caption, float x, float y, float width, Color color, Action onClick) =>
        Button(parent, name, caption, x, y, width, 58, color, onClick);

    private static UiButton Button(Transform parent, string name, string caption, float x, float y, float width, float height, Color color, Action? onClick)
    {
        var go = UiFactory.Rect(name, parent, 0.5f, 0.5f, x, y, width, height);
        var image = UiFactory.Image(go, color, 12f);
        var button = go.AddComponent<UiButton>();
        button.targetGraphic = image;
        button.normalColor = color;
        if (onClick != null) button.onClick.AddPersistentListener(onClick);
        UiFactory.Text(UiFactory.Stretch("Label", go.transform), caption, Math.Min(24, height * 0.42f), UiFactory.TextLight, bold: true);
        return button;
    }
}
