using static FourCorners.Game.Core.BoardGeometry;

namespace FourCorners.Game.Core;

/// <summary>
/// Vietnam: no jumping over any pawn, a seat's pawns never share a tile, ring moves stop at the gate, the
/// lane is climbed one tile per throw and fills from the innermost tile outwards.
/// </summary>
public sealed class VietnamRules : RuleSet
{
    public override string Name => "Vietnam";
    public override bool IsInternational => false;

    public override bool IsSafe(int tile) => false;

    /// <summary>A 1 or a 6, a pawn at home, and the start tile free of the seat's own ring pawns.</summary>
    public override bool CanLaunch(BoardState board, int seat, int die) =>
        (die == 6 || die == 1) && board.LaunchedCount(seat) <= 3
        && !board.AnyLaunchedOn(StartTile(board.Corner(seat)), TileSide.Ring, seat);

    public override bool CanMove(BoardState board, int seat, int pawn, int die)
    {
        var p = board.Pawn(seat, pawn);
        if (!p.InPlay) return false;
        int corner = board.Corner(seat);
        if (p.Step <= GateStep - 1)
        {
            // A ring move may end on the gate at the latest, over free tiles, and not on an own pawn.
            if (p.Step + die > GateStep) return false;
            int t = RingLanding(p.Tile, die);
            for (int between = NextRingTile(p.Tile); between != t; between = NextRingTile(between))
                if (board.AnyLaunchedOn(between, TileSide.Ring)) return false;
            return !board.AnyLaunchedOn(t, TileSide.Ring, seat);
        }
        if (p.Step == GateStep)
        {
            // Into the lane: every lane id up to the target must be free.
            int t = p.Tile + die;
            for (int id = p.Tile + 1; id <= t; id++)
                if (board.AnyLaunchedOn(id, TileSide.Lane)) return false;
            return true;
        }
        // Up the lane: one tile, with a 1 or with the next lane position's number.
        int position = LanePosition(corner, p.Tile);
        return (die == 1 || die == position + 1) && !board.AnyLaunchedOn(p.Tile + 1, TileSide.Lane);
    }

    public override int MoveTarget(PawnPlace pawn, int die) => pawn.Step <= GateStep ? pawn.Tile + die : pawn.Tile + 1;

    public override (int index, bool lane) MarkerOf(int corner, PawnPlace pawn, int die)
    {
        if (pawn.Step <= GateStep - 1) return (RingAdjust(corner, pawn.Tile + die), false);
        if (pawn.Step == GateStep) return (RingAdjust(corner, pawn.Tile + die) - LaneOffset(corner), true);
        return (RingAdjust(corner, pawn.Tile + 1) - LaneOffset(corner), true);
    }

    protected override bool ReachesGoal(int corner, int tile, int goalsBefore) => tile >= LastLaneId(corner) - goalsBefore;
}
