using static FourCorners.Game.Core.BoardGeometry;

namespace FourCorners.Game.Core;

/// <summary>The bot ladders of both rules, as functions of (board, seat, die value) to a choice.</summary>
public static class BotLadder
{
    public static BotChoice Choose(RuleSet rules, BoardState board, int seat, int die) =>
        rules.IsInternational ? InternationalBot.Choose(board, seat, die) : VietnamBot.Choose(board, seat, die);

    /// <summary>
    /// A chase target for a pawn whose move lands on <paramref name="landing"/>: the first opponent pawn (in
    /// scan order) out on the ring at most six tiles ahead of the landing tile, with its distance.
    /// </summary>
    internal static PawnRef? FindChased(BoardState board, int landing, int seat, out int distance)
    {
        int corner = board.Corner(seat);
        for (int i = 0; i < board.PawnCount; i++)
        {
            var q = board.PawnAt(i);
            var r = BoardState.RefOf(i);
            if (!q.InPlay || q.Step > GateStep || board.Corner(r.Seat) == corner || q.Tile == -1) continue;
            int d = ForwardDistance(landing, q.Tile);
            if (d <= 6) { distance = d; return r; }
        }
        distance = -1;
        return null;
    }

    /// <summary>Some opponent ring pawn (another corner's) on that ring tile.</summary>
    internal static bool AnyOpponentRingPawnOn(BoardState board, int tile, int seat)
    {
        int corner = board.Corner(seat);
        for (int i = 0; i < board.PawnCount; i++)
        {
            var q = board.PawnAt(i);
            if (q.Tile == tile && q.IsRingPawn && board.Corner(i / PawnsPerSeat) != corner) return true;
        }
        return false;
    }

    /// <summary>A lane pawn's move of <paramref name="die"/> would go past its corner's last lane id.</summary>
    internal static bool Overshoots(BoardState board, int seat, PawnPlace p, int die) =>
        p.InLane && p.Tile + die > LastLaneId(board.Corner(seat));

    /// <summary>Stable sort of pawn numbers by step count.</summary>
    internal static void SortByStep(BoardState board, int seat, List<int> pawns, bool descending)
    {
        for (int i = 1; i < pawns.Count; i++)
        {
            int x = pawns[i], sx = board.Pawn(seat, x).Step, j = i - 1;
            while (j >= 0 && (descending ? board.Pawn(seat, pawns[j]).Step < sx : board.Pawn(seat, pawns[j]).Step > sx))
            {
                pawns[j + 1] = pawns[j];
                j--;
            }
            pawns[j + 1] = x;
        }
    }
}
