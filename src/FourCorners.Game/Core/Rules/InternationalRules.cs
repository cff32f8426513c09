using static FourCorners.Game.Core.BoardGeometry;

namespace FourCorners.Game.Core;

/// <summary>"International": pawns pass and share tiles, eight ring tiles are safe, the goal needs the exact count.</summary>
public sealed class InternationalRules : RuleSet
{
    public override string Name => "International";
    public override bool IsInternational => true;

    public override bool IsSafe(int tile) => IsStartOrFourBefore(tile);

    public override bool CanLaunch(BoardState board, int seat, int die) =>
        (die == 6 || die == 1) && board.LaunchedCount(seat) <= 3;

    /// <summary>Any pawn out may move, except a lane pawn that would pass its last lane tile.</summary>
    public override bool CanMove(BoardState board, int seat, int pawn, int die)
    {
        var p = board.Pawn(seat, pawn);
        if (!p.InPlay) return false;
        return !(p.InLane && p.Tile + die > LastLaneId(board.Corner(seat)));
    }

    public override int MoveTarget(PawnPlace pawn, int die) => pawn.Tile + die;

    public override (int index, bool lane) MarkerOf(int corner, PawnPlace pawn, int die) =>
        pawn.Step + die <= GateStep
            ? (RingAdjust(corner, pawn.Tile + die), false)
            : (RingAdjust(corner, pawn.Tile + die) - LaneOffset(corner), true);

    protected override bool ReachesGoal(int corner, int tile, int goalsBefore) => tile >= LastLaneId(corner);
}
