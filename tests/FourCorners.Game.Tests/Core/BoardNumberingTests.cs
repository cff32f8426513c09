using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Core;

/// <summary>The board numbering of the match core: corners, paths, destinations, targets.</summary>
public class BoardNumberingTests
{
    [Theory]
    [InlineData(0, 0, 55, 56, 61, 56)]
    [InlineData(1, 14, 13, 14, 19, 14)]
    [InlineData(2, 28, 27, 28, 33, 28)]
    [InlineData(3, 42, 41, 42, 47, 42)]
    public void CornerNumbers(int corner, int start, int gate, int firstLane, int lastLane, int laneOffset)
    {
        Assert.Equal(start, BoardGeometry.StartTile(corner));
        Assert.Equal(gate, BoardGeometry.GateTile(corner));
        Assert.Equal(firstLane, BoardGeometry.FirstLaneId(corner));
        Assert.Equal(lastLane, BoardGeometry.LastLaneId(corner));
        Assert.Equal(laneOffset, BoardGeometry.LaneOffset(corner));
        Assert.Equal(0, BoardGeometry.LaneChildIndex(corner, firstLane));
        Assert.Equal(5, BoardGeometry.LaneChildIndex(corner, lastLane));
        Assert.Equal(1, BoardGeometry.LanePosition(corner, firstLane));
        Assert.Equal(6, BoardGeometry.LanePosition(corner, lastLane));
    }

    [Theory]
    [InlineData(2, 0, 2)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 1, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(4, 3, 3)]
    public void SeatsSitAtTheirCorners(int seats, int seat, int corner)
    {
        Assert.Equal(seat == 0 ? 0 : corner, BoardGeometry.CornerOfSeat(seats, seat));
        Assert.Equal(seat, BoardGeometry.SeatAtCorner(seats, BoardGeometry.CornerOfSeat(seats, seat)));
        Assert.Equal(-1, BoardGeometry.SeatAtCorner(2, 1));
        Assert.Equal(-1, BoardGeometry.SeatAtCorner(3, 3));
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(0, 56, 55)]
    [InlineData(0, 57, 56)]
    [InlineData(2, 29, 0)]
    [InlineData(2, 56, 27)]
    [InlineData(3, 62, 47)]
    public void TileAtStep(int corner, int step, int tile) => Assert.Equal(tile, BoardGeometry.TileAtStep(corner, step));

    [Fact]
    public void CornerOutsideTheBoardMapsToLaneChildZero() => Assert.Equal(0, BoardGeometry.LaneChildIndex(7, 30));

    [Theory]
    // corner, current tile, step count, destination asked, steps, final count, id, lane, lane child
    [InlineData(2, 53, 26, 58, 5, 31, 2, false, -1)]   // corner 2 wraps past 55 onto ring tile 2
    [InlineData(0, 54, 55, 58, 4, 59, 58, true, 2)]    // corner 0 never wraps: lane child 2 (position 3)
    [InlineData(1, 13, 56, 14, 1, 57, 14, true, 0)]    // corner 1 steps from its gate onto lane id 14
    [InlineData(1, 52, 39, 58, 6, 45, 2, false, -1)]
    [InlineData(3, 40, 55, 43, 3, 58, 43, true, 1)]
    public void DestinationSplit(int corner, int cur, int cs, int idTile, int steps, int finalCount, int id, bool lane, int child)
    {
        var d = BoardGeometry.SplitDestination(corner, cur, cs, idTile);
        Assert.Equal(new BoardGeometry.Destination(steps, finalCount, id, lane, child), d);
    }

    [Theory]
    [InlineData(10, true, true)]
    [InlineData(11, true, false)]
    [InlineData(0, true, true)]
    [InlineData(24, true, true)]
    [InlineData(52, true, true)]
    [InlineData(53, true, false)]
    [InlineData(10, false, false)]
    [InlineData(14, false, false)]
    public void SafeTiles(int id, bool international, bool safe) => Assert.Equal(safe, RuleSet.For(international ? "International" : "Vietnam").IsSafe(id));

    [Fact]
    public void ExactlyEightSafeTilesUnderInternational() =>
        Assert.Equal(new[] { 0, 10, 14, 24, 28, 38, 42, 52 }, Enumerable.Range(0, 56).Where(t => RuleSet.International.IsSafe(t)));

    [Fact]
    public void RingTilesBetweenWrapAndHomeStartsAtZero()
    {
        Assert.Equal(new[] { 54, 55, 0, 1 }, BoardGeometry.RingTilesBetween(53, 2));
        Assert.Empty(BoardGeometry.RingTilesBetween(5, 6));
        Assert.Equal(new[] { 0, 1, 2 }, BoardGeometry.RingTilesBetween(-1, 3));
        Assert.Empty(BoardGeometry.RingTilesBetween(-1, 0));
    }

    [Theory]
    // corner, cur, cs, value, international, index, isTileGoal
    [InlineData(1, 50, 40, 6, false, 0, false)]   // Vietnam: 56 wraps to ring tile 0
    [InlineData(0, 55, 56, 3, false, 2, true)]    // Vietnam: from the gate, lane child 2
    [InlineData(2, 25, 54, 5, true, 2, true)]     // International: 59 > 56, lane child 30 - 28
    [InlineData(0, 57, 58, 4, false, 2, true)]    // Vietnam in the lane: one step ahead whatever the die says
    [InlineData(3, 50, 9, 6, true, 0, false)]
    public void TargetOfAPawn(int corner, int cur, int cs, int value, bool international, int index, bool goal)
    {
        Assert.Equal((index, goal), RuleSet.For(international ? "International" : "Vietnam").MarkerOf(corner, new PawnPlace(cur, cs, true, cs > 56, false), value));
    }

    [Theory]
    // step count, lane target, international -> the marker index names a lane tile
    [InlineData(40, false, false, false)]
    [InlineData(40, true, true, true)]
    [InlineData(56, false, false, true)]    // Vietnam: from the gate the marker is in the lane
    [InlineData(56, false, true, false)]
    [InlineData(58, false, false, true)]
    public void TheMarkerIsOnTheLane(int step, bool laneTarget, bool international, bool onLane) =>
        Assert.Equal(onLane, RuleSet.For(international ? "International" : "Vietnam").MarkerOnLane(step, laneTarget));

    [Theory]
    [InlineData(10, 11, 5, false, 15)]
    [InlineData(57, 58, 5, false, 58)]   // Vietnam, in the lane: one tile
    [InlineData(57, 58, 3, true, 60)]
    [InlineData(55, 56, 2, false, 57)]
    public void MoveTargets(int cur, int cs, int v, bool international, int target) =>
        Assert.Equal(target, RuleSet.For(international ? "International" : "Vietnam").MoveTarget(new PawnPlace(cur, cs, true, cs > 56, false), v));
}
