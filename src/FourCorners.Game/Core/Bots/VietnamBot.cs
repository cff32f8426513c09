using static FourCorners.Game.Core.BoardGeometry;
using static FourCorners.Game.Core.BotLadder;

namespace FourCorners.Game.Core;

/// <summary>The Vietnam ladder: goal lane, capture, launch, chase, advance the leader.</summary>
public static class VietnamBot
{
    public static BotChoice Choose(BoardState board, int seat, int v)
    {
        var rules = RuleSet.Vietnam;
        int launched = board.LaunchedCount(seat);
        int corner = board.Corner(seat);

        // No pawn out: only a launch can be played.
        if (launched == 0) return v is 1 or 6 ? BotChoice.Launch() : BotChoice.GiveUp;

        var movable = new List<int>(PawnsPerSeat);
        for (int i = 0; i < PawnsPerSeat; i++)
            if (rules.CanMove(board, seat, i, v)) movable.Add(i);

        // Step 0: into or up the goal lane.
        int pick = -1;
        if (movable.Count == 1 && board.Pawn(seat, movable[0]).Step == GateStep) pick = movable[0];
        else if (movable.Count >= 2)
        {
            for (int i = 0; i < movable.Count && pick < 0; i++)
            {
                if (board.Pawn(seat, movable[i]).Step != GateStep) continue;
                if (v >= 3 || IsGateThreatened(board, corner)) pick = movable[i];
            }
        }
        if (pick < 0)
            for (int i = 0; i < movable.Count && pick < 0; i++)
                if (board.Pawn(seat, movable[i]).Step > GateStep) pick = movable[i];
        if (pick >= 0)
        {
            var p = board.Pawn(seat, pick);
            return BotChoice.Move(pick, p.Tile + (p.Step == GateStep ? v : 1), rung: 0);
        }

        // Step 1: capture. A gate pawn's landing tile is taken as a ring move too.
        foreach (int i in movable)
        {
            var p = board.Pawn(seat, i);
            if (p.Step <= GateStep && AnyOpponentRingPawnOn(board, RingLanding(p.Tile, v), seat))
                return BotChoice.Move(i, p.Tile + v, rung: 1);
        }

        // Step 2: launch.
        bool canLaunch = rules.CanLaunch(board, seat, v);
        if (canLaunch) return BotChoice.Launch(rung: 2);

        // Step 4: a pawn far enough along skips the chase.
        bool farEnough = false;
        for (int i = 0; i < movable.Count && !farEnough; i++)
        {
            var p = board.Pawn(seat, movable[i]);
            farEnough = p.InPlay && (v == 6 ? p.Step > 14 : p.Step > 42);
        }
        int rung = -1;
        if (farEnough) rung = 4;
        else
        {
            // Step 5: chase the nearest opponent ahead, least advanced pawn first.
            SortByStep(board, seat, movable, descending: false);
            foreach (int i in movable)
            {
                var p = board.Pawn(seat, i);
                if (p.Step > GateStep) continue;
                var chased = FindChased(board, RingLanding(p.Tile, v), seat, out int distance);
                if (chased == null) continue;
                return BotChoice.Move(i, p.Tile + v, rung: 5, chased, distance);
            }
        }

        // Step 6: advance the most advanced pawn still on the ring before its gate.
        SortByStep(board, seat, movable, descending: true);
        foreach (int i in movable)
        {
            var p = board.Pawn(seat, i);
            if (p.InPlay && p.Step <= GateStep - 1 && !Overshoots(board, seat, p, v)) return BotChoice.Move(i, p.Tile + v, rung);
        }
        return canLaunch ? BotChoice.Launch(rung) : BotChoice.GiveUp with { Rung = rung };
    }

    /// <summary>Some ring pawn (any seat) stands on one of the six tiles right behind the corner's gate.</summary>
    private static bool IsGateThreatened(BoardState board, int corner)
    {
        int gate = GateTile(corner);
        for (int back = 1; back <= 6; back++)
        {
            int t = (gate - back + RingTiles) % RingTiles;
            for (int i = 0; i < board.PawnCount; i++)
            {
                var q = board.PawnAt(i);
                if (q.Tile == t && q.IsRingPawn) return true;
            }
        }
        return false;
    }
}
