namespace FourCorners.Game;

// The choice panel names the highlighted pawn as a pawn of its seat ("RED PAWN 2") in the seat's colour:
// "PLAYER n" is what the HUD calls a seat, and the panel must not read as if another seat were chosen.
public sealed partial class GameManager
{
    /// <summary>Seat colour names by table (corner), as the board paints them.</summary>
    public static readonly string[] TableColourNames = { "RED", "BLUE", "YELLOW", "GREEN" };

    /// <summary>"RED PAWN 2": the pawn's seat colour and its number (1 to 4).</summary>
    public static string PawnName(Player pawn)
    {
        int table = pawn.table != null ? pawn.table.idTable : -1;
        string colour = table >= 0 && table < TableColourNames.Length ? TableColourNames[table] + " " : "";
        return colour + "PAWN " + (pawn.idPlayer + 1);
    }

    /// <summary>Names the highlighted pawn on the choice panel, in its seat's colour.</summary>
    public void ShowChoicePawnName(Player pawn)
    {
        if (controlPlayerText == null) return;
        controlPlayerText.text = PawnName(pawn);
        int seat = pawn.idTurnPlayer;
        if (seat >= 0 && seat < seatColors.Count) controlPlayerText.color = SeatLooks.OnDark(seatColors[seat]);
    }
}
