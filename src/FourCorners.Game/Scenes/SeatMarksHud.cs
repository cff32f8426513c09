using FourCorners.Engine;
using static FourCorners.Game.UiFactory;

namespace FourCorners.Game;

/// <summary>
/// Puts each seat's shape icon beside its colour in the HUD: on the seat rows' portrait badges, on the
/// choice panel's portrait and on the result rows. The choice panel and result rows change seat during a
/// match, so their icon follows the seat background the match shows there.
/// </summary>
public static class SeatMarksHud
{
    public static void Add(GameManager gm, SeatPortraits portraits, IReadOnlyList<int> seatTables)
    {
        var icons = seatTables.Select(t => SeatLooks.Icon(t)).ToList();
        if (gm.Hud.SeatRows != null)
        {
            var rows = gm.Hud.SeatRows.transform;
            for (int i = 0; i < rows.childCount && i < icons.Count; i++)
            {
                var badge = rows.GetChild(i).Find("Slide")?.Find("PortraitBack");
                if (badge != null) Icon(badge, 24f, 24f, 24f).sprite = icons[i];
            }
            var names = gm.Hud.SeatRows.AddComponent<SeatNameLabels>();
            names.gm = gm;
            for (int i = 0; i < rows.childCount; i++)
            {
                var label = rows.GetChild(i).Find("Slide")?.Find("Name")?.gameObject.GetComponent<UiText>();
                if (label != null) names.labels.Add(label);
            }
        }
        var choiceBack = gm.Hud.ChoicePanel?.transform.Find("PortraitBack");
        if (choiceBack != null)
        {
            var image = choiceBack.gameObject.GetComponent<UiImage>();
            Follow(Icon(choiceBack, 32f, 32f, 30f), image, portraits.portraitBackgroundsBySeat, icons);
        }
        foreach (var row in gm.Result.Rows)
        {
            var pill = row.transform.Find("Background");
            if (pill == null) continue;
            var image = pill.gameObject.GetComponent<UiImage>();
            // At the pill's left end, where the centred name leaves room.
            var icon = Icon(pill, 0f, 0f, 34f);
            var rect = icon.GetComponent<UiRect>();
            rect!.anchorMin = rect.anchorMax = new System.Numerics.Vector2(0f, 0.5f);
            rect.anchoredPosition = new System.Numerics.Vector2(24f, 0f);
            Follow(icon, image, gm.Result.SeatBackgrounds, icons);
        }
    }

    // An icon at the lower right of a round badge.
    private static UiImage Icon(Transform parent, float x, float y, float size)
    {
        var go = Rect("SeatMark", parent, 0.5f, 0.5f, x, -y, size, size);
        return Image(go, Color.white, 0f, raycast: false);
    }

    private static void Follow(UiImage icon, UiImage? source, List<Texture> backgrounds, List<Texture> icons)
    {
        var follower = icon.gameObject.AddComponent<SeatIconFollower>();
        follower.source = source;
        follower.backgrounds = backgrounds;
        follower.icons = icons;
    }
}

/// <summary>Shows the icon of the seat whose background the watched image wears, and nothing for any other picture.</summary>
public sealed class SeatIconFollower : Behaviour
{
    public UiImage? source;
    public List<Texture> backgrounds = new();
    public List<Texture> icons = new();
    private UiImage? image;

    protected override void Awake() => image = GetComponent<UiImage>();

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        image ??= GetComponent<UiImage>();
        if (image == null) return;
        int seat = source?.sprite == null ? -1 : backgrounds.IndexOf(source.sprite);
        bool known = seat >= 0 && seat < icons.Count;
        image.enabled = known;
        if (known) image.sprite = icons[seat];
    }
}
