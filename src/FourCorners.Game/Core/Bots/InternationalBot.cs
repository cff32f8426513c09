using static FourCorners.Game.Core.BoardGeometry;
using static FourCorners.Game.Core.BotLadder;

namespace FourCorners.Game.Core;

/// <summary>
/// The "International" ladder: capture, launch, safe landing, chase, advance the leader. Pawns pass over
/// others here, so nothing blocks a move; each step applies its own conditions.
/// </summary>
public static class InternationalBot
{
    public static BotChoice Choose(BoardState board, int seat, int v)
    {
        var rules = RuleSet.International;
        int launched = board.LaunchedCount(seat);
        if (launched == 0) return v is 1 or 6 ? BotChoice.Launch() : BotChoice.GiveUp;

        // Step 1: capture (safe tiles not considered: such a move just lands).
        for (int i = 0; i < PawnsPerSeat; i++)
        {
            var p = board.Pawn(seat, i);
            if (p.InPlay && p.Step <= GateStep && AnyOpponentRingPawnOn(board, RingLanding(p.Tile, v), seat))
                return BotChoice.Move(i, p.Tile + v);
        }

        // Step 2: a 6 launches while at most one pawn is out, a 1 while any pawn is at home.
        if ((v == 6 && launched <= 1) || (v == 1 && launched <= 3)) return BotChoice.Launch();

        // Step 3: land on a safe tile.
        for (int i = 0; i < PawnsPerSeat; i++)
        {
            var p = board.Pawn(seat, i);
            if (p.InPlay && p.Step <= GateStep && rules.IsSafe(RingLanding(p.Tile, v))) return BotChoice.Move(i, p.Tile + v);
        }

        var candidates = new List<int> { 0, 1, 2, 3 };

        // Step 4: a pawn far enough along skips the chase.
        bool farEnough = false;
        for (int i = 0; i < candidates.Count && !farEnough; i++)
        {
            var p = board.Pawn(seat, candidates[i]);
            farEnough = p.InPlay && (v == 6 ? p.Step > 28 : p.Step > 42);
        }
        if (!farEnough)
        {
            // Step 5: chase.
            SortByStep(board, seat, candidates, descending: false);
            foreach (int i in candidates)
            {
                var p = board.Pawn(seat, i);
                if (!p.InPlay || p.Step > GateStep) continue;
                var chased = FindChased(board, RingLanding(p.Tile, v), seat, out int distance);
                if (chased == null) continue;
                return BotChoice.Move(i, p.Tile + v, -1, chased, distance);
            }
        }

        // Step 6: advance the most advanced pawn that can move without overshooting, lane pawns included.
        SortByStep(board, seat, candidates, descending: true);
        foreach (int i in candidates)
        {
            var p = board.Pawn(seat, i);
            if (p.InPlay && !Overshoots(board, seat, p, v)) return BotChoice.Move(i, p.Tile + v);
        }
        return v is 1 or 6 && launched <= 3 ? BotChoice.Launch() : BotChoice.GiveUp;
    }
}
