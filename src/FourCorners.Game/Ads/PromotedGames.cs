using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The other games we promote (pop-up, more-games panel, house ads): name, store link and the colours of
/// the cover our code draws. Index i of every list here is the same game.
/// </summary>
public static class PromotedGames
{
    public sealed record Entry(string name, string slug, string colorA, string colorB, int motif)
    {
        public string link => "https://games.fourcorners.example/" + slug;
    }

    public static readonly IReadOnlyList<Entry> All = new Entry[]
    {
        new("Tile Tumble", "tile-tumble", "#F2994A", "#EB5757", 0),
        new("Harbour Dash", "harbour-dash", "#2D9CDB", "#1B4F72", 1),
        new("Lantern Lane", "lantern-lane", "#F2C94C", "#9B51E0", 2),
        new("Pebble Path", "pebble-path", "#6FCF97", "#219653", 3),
        new("Sky Ferry", "sky-ferry", "#56CCF2", "#2F80ED", 4),
        new("Rice Field Run", "rice-field-run", "#A3D977", "#4F7F2A", 5),
        new("Kite Clash", "kite-clash", "#FF8A65", "#C2185B", 0),
        new("Dragon Boat Race", "dragon-boat-race", "#E53935", "#FFB300", 1),
        new("Mahjong Garden", "mahjong-garden", "#81C784", "#2E7D32", 2),
        new("Temple Steps", "temple-steps", "#D7A86E", "#7B4A12", 3),
        new("Bamboo Bounce", "bamboo-bounce", "#AED581", "#558B2F", 4),
        new("Moon Cake Match", "moon-cake-match", "#FFD54F", "#8D6E63", 5),
        new("River Crossing", "river-crossing", "#4FC3F7", "#01579B", 0),
        new("Coral Quest", "coral-quest", "#FF80AB", "#00838F", 1),
        new("Market Rush", "market-rush", "#FFB74D", "#E65100", 2),
        new("Paper Lanterns", "paper-lanterns", "#FF7043", "#6A1B9A", 3),
        new("Domino Drift", "domino-drift", "#ECEFF1", "#37474F", 4),
        new("Checker Chase", "checker-chase", "#EF5350", "#212121", 5),
        new("Goat Mountain", "goat-mountain", "#BCAAA4", "#4E342E", 0),
        new("Star Fisher", "star-fisher", "#7986CB", "#1A237E", 1),
        new("Noodle Stack", "noodle-stack", "#FFE082", "#F57F17", 2),
        new("Lotus Pond", "lotus-pond", "#F48FB1", "#2E7D32", 3),
        new("Ferris Wheel Tycoon", "ferris-wheel-tycoon", "#9575CD", "#F06292", 4),
        new("Cloud Hopper", "cloud-hopper", "#E1F5FE", "#0288D1", 5),
        new("Snake and Ladder Deluxe", "snake-and-ladder-deluxe", "#C5E1A5", "#33691E", 0),
        new("Tiger Tails", "tiger-tails", "#FFA726", "#3E2723", 1),
        new("Jade Puzzle", "jade-puzzle", "#80CBC4", "#004D40", 2),
        new("Rocket Garden", "rocket-garden", "#B39DDB", "#311B92", 3),
        new("Castle Cards", "castle-cards", "#90A4AE", "#B71C1C", 4),
        new("Bubble Harbour", "bubble-harbour", "#B3E5FC", "#0277BD", 5),
        new("Firefly Night", "firefly-night", "#FFF59D", "#1A237E", 0),
        new("Sushi Spin", "sushi-spin", "#FFCCBC", "#BF360C", 1),
        new("Four Corners Classic", "four-corners-classic", "#FFC233", "#2F80ED", 2),
    };

    public static int Count => All.Count;

    public static List<string> Names() => All.Select(e => e.name).ToList();

    /// <summary>The store-link table, index by index with the names and covers.</summary>
    public static List<string> Links() => All.Select(e => e.link).ToList();

    /// <summary>Fresh cover pictures for every game (an engine's renderer owns what it uploads, so each caller gets its own).</summary>
    public static List<Texture> CreateCovers(int size = 96) => All.Select((e, i) => DrawCover(e, size)).ToList();

    /// <summary>The house ads the local ads service shows: our games with their covers and links.</summary>
    public static List<HouseAd> HouseAds(IReadOnlyList<Texture> covers) =>
        All.Select((e, i) => new HouseAd(e.name, i < covers.Count ? covers[i] : null, e.link, Color.Hex(e.colorA))).ToList();

    /// <summary>A diagonal blend of the two colours with a simple motif and a light frame.</summary>
    public static Texture DrawCover(Entry e, int size)
    {
        var tex = new Texture("Cover " + e.slug, size, size);
        var a = Color.Hex(e.colorA);
        var b = Color.Hex(e.colorB);
        var light = new Color(1f, 1f, 1f, 0.55f);
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var px = Color.Lerp(a, b, (x + y) / (2f * (size - 1)));
            float dx = (x - c) / size, dy = (y - c) / size, r = MathF.Sqrt(dx * dx + dy * dy);
            bool mark = e.motif switch
            {
                0 => r < 0.28f,                                                   // a sun
                1 => ((x + y) / Math.Max(1, size / 8)) % 2 == 0 && r < 0.42f,      // stripes in a disc
                2 => MathF.Abs(dx) + MathF.Abs(dy) < 0.3f,                        // a diamond
                3 => (x / Math.Max(1, size / 6) + y / Math.Max(1, size / 6)) % 2 == 0, // a board of squares
                4 => r > 0.2f && r < 0.32f,                                       // a ring
                _ => dy > -0.25f && dy < 0.25f && MathF.Abs(dx) < (dy + 0.25f) * 0.8f, // a peak
            };
            if (mark) px = Color.Lerp(px, Color.white, e.motif == 3 ? 0.18f : 0.55f);
            bool frame = x < 3 || y < 3 || x >= size - 3 || y >= size - 3;
            tex.SetPixel(x, y, frame ? Color.Lerp(px, light, 0.6f).WithAlpha(1f) : px.WithAlpha(1f));
        }
        tex.MarkChanged();
        return tex;
    }
}
