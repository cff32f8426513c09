using System.Globalization;
using System.Text;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// What the HUD, the turn messages and the result screen call a seat: the person's profile name for the
/// local seat (against bots, and online), a bot's name taken from its skin ("LEMON"), the opponent's name
/// online as its client sent it with the seat set-up; "PLAYER n" wherever no name is known (friends
/// sharing the device, an empty or unreadable name).
/// </summary>
public static class SeatNames
{
    /// <summary>As many letters as the name panel allows.</summary>
    public const int MaxLength = 12;

    public static string Fallback(int seat) => "PLAYER " + (seat + 1);

    public static string Of(GameManager gm, int seat)
    {
        var controller = ControllerOf(gm, seat);
        if (gm.statusNetwork == StatusNetwork.Online)
        {
            if (controller != null && controller.isLocalSeat) return Clean(gm.engine.Profile.PlayerName) ?? Fallback(seat);
            return Clean(controller?.table?.seatName) ?? Fallback(seat);
        }
        if (controller == null || gm.engine.Profile.Mode == Profile.ModeFriends) return Fallback(seat);
        if (controller.isBot) return BotName(controller.idSkin);
        if (controller.isLocalSeat) return Clean(gm.engine.Profile.PlayerName) ?? Fallback(seat);
        return Fallback(seat);
    }

    /// <summary>A bot is called after the skin it wears.</summary>
    public static string BotName(int skin) => PawnLooks.Design(skin).name.ToUpperInvariant();

    /// <summary>
    /// A name fit to show: control and format characters and line breaks removed, spaces collapsed, at most
    /// <see cref="MaxLength"/> letters (whole characters, never half of one), upper case; null when nothing is left.
    /// </summary>
    public static string? Clean(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return null;
        var sb = new StringBuilder();
        int letters = 0;
        bool space = false;
        var e = StringInfo.GetTextElementEnumerator(raw);
        while (e.MoveNext() && letters < MaxLength)
        {
            string element = e.GetTextElement();
            var category = CharUnicodeInfo.GetUnicodeCategory(element, 0);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned) continue;
            if (char.IsWhiteSpace(element, 0)) { space = sb.Length > 0; continue; }
            if (space) { sb.Append(' '); letters++; space = false; if (letters >= MaxLength) break; }
            sb.Append(element);
            letters++;
        }
        return sb.Length == 0 ? null : sb.ToString().ToUpperInvariant();
    }

    private static SeatController? ControllerOf(GameManager gm, int seat)
    {
        var turns = gm.Turns;
        if (turns.Controllers.Count == 0) turns.CollectControllers();
        return turns.ControllerOf(seat);
    }

    /// <summary>Seat colour names by table (corner), as the board paints them.</summary>
    public static readonly string[] TableColourNames = { "RED", "BLUE", "YELLOW", "GREEN" };

    /// <summary>
    /// "RED PAWN 2": the pawn's seat colour and its number (1 to 4). The choice panel names a pawn so, not
    /// "PLAYER n" (what the HUD calls a seat), so that it never reads as if another seat were chosen.
    /// </summary>
    public static string PawnName(Pawn pawn)
    {
        int table = pawn.table != null ? pawn.table.idTable : -1;
        string colour = table >= 0 && table < TableColourNames.Length ? TableColourNames[table] + " " : "";
        return colour + "PAWN " + (pawn.pawnNumber + 1);
    }
}

/// <summary>Keeps the seat rows' name labels on the seats' names (they change as seats are set up, online when the opponent's name arrives).</summary>
public sealed class SeatNameLabels : Behaviour
{
    public GameManager? gm;
    public List<UiText> labels = new();
    private float wait;

    protected override void LateUpdate()
    {
        wait -= Time.unscaledDeltaTime;
        if (wait > 0f || gm == null || gm.isDestroyed) return;
        wait = 0.25f;
        for (int seat = 0; seat < labels.Count; seat++)
        {
            string name = SeatNames.Of(gm, seat);
            if (labels[seat] == null) continue;
            labels[seat].ellipsis = true; // a name never leaves its row
            if (labels[seat].text != name) labels[seat].text = name;
        }
    }
}
