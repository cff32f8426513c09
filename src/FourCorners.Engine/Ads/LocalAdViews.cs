/*
 * Turns a house ad into a tree of UI objects and hands back the pieces its caller must keep.
 * LocalBannerView asks for a banner each time its creative changes; LocalAdOverlay asks for the
 * overlay, then adds a close button and, for a video, a progress bar to the returned card. Both
 * kinds start from a root canvas and are filled through small helpers that stack up: a rect, then
 * an image or text on it, then a button from both. Nothing is remembered here between calls, so
 * whoever receives a root must later pass it to Remove.
 */
using System.Numerics;

namespace FourCorners.Engine;

/// <summary>Builds the house ads out of UI objects: canvases above the game that survive scene loads.</summary>
internal static class LocalAdViews
{
    /// <summary>
    /// Dark base that the ad's accent is blended into: 35% accent for the banner strip, 45% for the
    /// overlay card, so white text keeps a dark ground.
    /// </summary>
    private static readonly Color Ink = new(0.04f, 0.05f, 0.09f);
    private static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.94f);
    private static readonly Color ButtonGreen = new(0.16f, 0.68f, 0.32f);
    private static readonly Color ButtonGray = new(0.32f, 0.35f, 0.4f);

    /// <summary>
    /// Deactivates before destroying, so the ad is hidden at once whenever the destruction itself
    /// takes effect; a banner being replaced relies on this. A null or already destroyed root is
    /// ignored, so repeated calls do no harm.
    /// </summary>
    public static void Remove(GameObject root)
    {
        if (root == null || root.isDestroyed) return;
        root.SetActive(false);
        Behaviour.Destroy(root);
    }

    /// <summary>
    /// Makes a root that outlives scene changes, so loading a scene does not clean it up. It
    /// ignores the reserved top because the banner itself causes that reservation and would
    /// otherwise be pushed down by its own height.
    /// </summary>
    public static GameObject Canvas(GameEngine engine, string name, int order)
    {
        var obj = new GameObject(engine, name);
        var canvas = obj.AddComponent<UiCanvas>();
        canvas.sortingOrder = order;
        canvas.ignoreReservedTop = true;
        obj.AddComponent<UiRect>().Stretch();
        Behaviour.DontDestroyOnLoad(obj);
        return obj;
    }

    /// <summary>
    /// Window width in canvas units, using the same scale as LocalBannerView.Reserve; change both
    /// together or the reserved space stops matching the strip. A 2400×1080 window gives k =
    /// min(1.5, 1.875) = 1.5, hence 1600 units. The 0.01 floor avoids dividing by zero when the
    /// window has no size.
    /// </summary>
    public static float CanvasWidth(GameEngine engine)
    {
        var s = engine.Screen;
        float k = Math.Max(0.01f, Math.Min(s.height / 720f, s.width / 1280f));
        return s.width / k;
    }

    public static UiRect Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(parent.engine, name, parent.transform);
        var rect = obj.AddComponent<UiRect>();
        rect.Anchor(anchor.X, anchor.Y);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    public static UiImage Image(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner = 0f)
    {
        var image = Rect(parent, name, anchor, position, size).gameObject.AddComponent<UiImage>();
        image.color = color;
        image.cornerRadius = corner;
        return image;
    }

    public static UiText Text(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, bool bold = false, TextAlign align = TextAlign.MiddleCenter)
    {
        var label = Rect(parent, name, anchor, position, size).gameObject.AddComponent<UiText>();
        label.text = text;
        label.fontSize = fontSize;
        label.bold = bold;
        label.alignment = align;
        label.color = Color.white;
        // Labels lie over buttons and must not take the click meant for the image beneath.
        label.raycastTarget = false;
        return label;
    }

    public static (UiButton button, UiText label) Button(GameObject parent, string name, string caption, Vector2 anchor,
        Vector2 position, Vector2 size, Color color, Action onClick)
    {
        var image = Image(parent, name, anchor, position, size, color, 10f);
        var button = image.gameObject.AddComponent<UiButton>();
        button.targetGraphic = image;
        button.normalColor = color;
        button.onClick.AddPersistentListener(onClick);
        var label = Text(image.gameObject, "Label", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, size, size.Y * 0.45f, bold: true);
        return (button, label);
    }

    /// <summary>The cover of a house ad, or a plain tile of its colour when it has none.</summary>
    public static UiImage Cover(GameObject parent, HouseAd ad, Vector2 anchor, Vector2 position, float side)
    {
        // White leaves the picture's own colours untinted; without a picture the accent colours
        // the bare tile.
        var image = Image(parent, "Cover", anchor, position, new Vector2(side, side), ad.cover != null ? Color.white : ad.accent, 8f);
        image.sprite = ad.cover;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    public static (GameObject root, UiButton action) BuildBanner(LocalAdsService service, HouseAd ad, AdSize size, AdPosition position)
    {
        var engine = service.Engine;
        var root = Canvas(engine, "AdBanner", LocalAdsService.BannerSortingOrder);
        // The real width is needed even for a stretched strip, since the adaptive height comes
        // from it: 1280 / 16 = 80 units.
        float width = size.width == AdSize.FullWidth ? CanvasWidth(engine) : size.width;
        float height = size.HeightFor(width);
        bool top = position == AdPosition.Top;

        var stripRect = new GameObject(engine, "Strip", root.transform).AddComponent<UiRect>();
        // A full-width strip spans anchors 0 to 1 and adds no width of its own; a fixed one is
        // centred on 0.5 with its width in sizeDelta. The pivot sits on the same window edge as
        // the anchors, so the strip extends inwards.
        stripRect.anchorMin = new Vector2(size.width == AdSize.FullWidth ? 0f : 0.5f, top ? 1f : 0f);
        stripRect.anchorMax = new Vector2(size.width == AdSize.FullWidth ? 1f : 0.5f, top ? 1f : 0f);
        stripRect.pivot = new Vector2(0.5f, top ? 1f : 0f);
        stripRect.sizeDelta = new Vector2(size.width == AdSize.FullWidth ? 0f : width, height);
        var strip = stripRect.gameObject;
        strip.AddComponent<UiImage>().color = Color.Lerp(Ink, ad.accent, 0.35f);

        var left = new Vector2(0f, 0.5f);
        Cover(strip, ad, left, new Vector2(height / 2 + 6, 0), height - 10);
        // The 200 is half the label's width, so the text starts 16 units past a square as wide as
        // the strip is high, clear of the cover. At height 80 the centre is 296 and the left edge
        // 96.
        Text(strip, "Name", ad.name, left, new Vector2(height + 16 + 200, height * 0.14f), new Vector2(400, height * 0.5f), height * 0.36f, bold: true, TextAlign.MiddleLeft);
        Text(strip, "Tagline", "Free to play. A game by the Four Corners team.", left, new Vector2(height + 16 + 200, -height * 0.24f),
            new Vector2(400, height * 0.35f), height * 0.24f, align: TextAlign.MiddleLeft);
        Text(strip, "AdTag", "Ad", new Vector2(1f, 1f), new Vector2(-14, -10), new Vector2(24, 16), 12);
        // The handler captures this ad, so a click opens the link of the creative on display even
        // after the service has moved on to the next.
        var (action, _) = Button(strip, "ButtonPlay", "PLAY", new Vector2(1f, 0.5f), new Vector2(-80, 0), new Vector2(120, height * 0.62f),
            ButtonGreen, () => service.OpenLink(ad));
        return (root, action);
    }

    /// <summary>The full-window part shared by interstitials and videos: a backdrop that takes every click, and the card.</summary>
    public static (GameObject root, GameObject card, UiButton action) BuildOverlay(LocalAdsService service, HouseAd ad, string title)
    {
        var engine = service.Engine;
        // Sorted at 32000 against the banner's 30000, so an overlay also covers a visible banner.
        var root = Canvas(engine, title, LocalAdsService.OverlaySortingOrder);
        var backdrop = new GameObject(engine, "Backdrop", root.transform);
        backdrop.AddComponent<UiRect>().Stretch();
        backdrop.AddComponent<UiImage>().color = Dim; // a raycast target over the whole window: the game gets no clicks

        var centre = new Vector2(0.5f, 0.5f);
        var card = Image(root, "Card", centre, Vector2.Zero, new Vector2(820, 560), Color.Lerp(Ink, ad.accent, 0.45f), 18f).gameObject;
        // Cover and text share the card without touching: the cover spans -360 to -40 across, the
        // text column -30 to 370, inside a half-width of 410.
        Cover(card, ad, centre, new Vector2(-200, 40), 320);
        Text(card, "Name", ad.name, centre, new Vector2(170, 130), new Vector2(400, 60), 40, bold: true);
        Text(card, "Tagline", "Free to play. From the makers of Four Corners.", centre, new Vector2(170, 70), new Vector2(400, 40), 20);
        var (action, _) = Button(card, "ButtonInstall", "PLAY NOW", centre, new Vector2(170, -20), new Vector2(260, 64), ButtonGreen,
            () => service.OpenLink(ad));
        Text(card, "AdTag", "Ad", new Vector2(0f, 1f), new Vector2(30, -22), new Vector2(40, 24), 16);
        return (root, card, action);
    }

    /// <summary>
    /// The caption starts empty because LocalAdOverlay.Refresh writes it, along with whether the
    /// button can be pressed, before the overlay's constructor ends and on later ticks.
    /// </summary>
    public static (UiButton button, UiText label) CloseButton(GameObject card, Action onClick) =>
        Button(card, "ButtonClose", "", new Vector2(1f, 1f), new Vector2(-80, -34), new Vector2(140, 44), ButtonGray, onClick);

    /// <summary>
    /// Returns the fill's rect, not its image, because progress is shown by changing its width; the
    /// caller must use the same full width it passed here.
    /// </summary>
    public static (UiRect fill, UiText status) ProgressBar(GameObject card, float width)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var track = Image(card, "ProgressTrack", centre, new Vector2(0, -190), new Vector2(width, 18), new Color(1, 1, 1, 0.18f), 9f);
        track.raycastTarget = false;
        var fill = Image(track.gameObject, "ProgressFill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0, 18), new Color(1f, 0.82f, 0.2f), 9f);
        fill.raycastTarget = false;
        var fillRect = fill.rect!; // Image() gives every picture its rect
        // Pinned by its left edge, the fill grows rightwards only: at half progress a 640-unit bar
        // is 320 wide and covers the track's left half.
        fillRect.pivot = new Vector2(0f, 0.5f);
        var status = Text(card, "Countdown", "", centre, new Vector2(0, -230), new Vector2(width, 36), 22, bold: true);
        return (fillRect, status);
    }
}
