/*
 * Plays single moves on the small fixture board and checks flight height, stacking, captures,
 * lanes, goals and scores under both rule sets. A move is started either by Track, which samples
 * the pawn every frame, or by the fixture's Move, which only waits for the landing. Targets are
 * tile ids counted on from the pawn's tile, so they can run past 55. Lane ids overlap with ring
 * ids, and it is the pawn's steps taken, above 56 in the lane, that tell the two apart.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Board;

public class MoveSequenceTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>Runs a move, sampling the mover every frame: the highest point it reached and the ids it stood on.</summary>
    private static (float maxY, List<int> ids) Track(MatchFixture f, Pawn p, int target, int die = 3, bool launch = false)
    {
        f.dice.value = die;
        float maxY = p.transform.position.Y;
        var ids = new List<int>();
        // The loop below relies on isMoving being set as soon as the coroutine starts. Otherwise
        // it would end before its first frame and leave the id list empty.
        p.StartCoroutine(p.HandleMoveToTile2(target, launch));
        for (int i = 0; i < 2000 && p.isMoving; i++)
        {
            f.host.RunFrames(1);
            maxY = Math.Max(maxY, p.transform.position.Y);
            // Repeated ids are dropped, so the list shows the tiles in the order they were
            // reached, however many frames each one took.
            if (ids.Count == 0 || ids[^1] != p.tileId) ids.Add(p.tileId);
        }
        // Turns running out of the 2000 frames into a failure, so a stuck move cannot pass with
        // half a path.
        Assert.False(p.isMoving);
        return (maxY, ids);
    }

    [Fact]
    public void LonePawnOverEmptyTilesRisesTwoAndLandsOnTheSpot()
    {
        var f = new MatchFixture(rule: "International");
        var p = f.Place(0, 0, 5, 6);
        float startY = p.transform.position.Y;
        // The die is left at 3 although the target is four tiles away. The path and the step count
        // follow the target, 6 + 4 = 10.
        var (maxY, _) = Track(f, p, 9);
        Assert.Equal(startY + 2f, maxY, 3);
        Near(f.RingSpot(9), p.transform.position);
        Assert.Equal(9, p.tileId);
        Assert.Equal(10, p.stepsTaken);
        Assert.Equal(TurnState.End, f.Controller(0).turnState);
        Assert.All(f.gm.DestinationMarkers, m => Assert.False(m.activeSelf));
    }

    [Fact]
    public void FlightClearsTheHighestStackOnTheWay()
    {
        var f = new MatchFixture(rule: "International");
        var p = f.Place(0, 0, 5, 6);
        f.Place(1, 0, 7, 50); f.Place(1, 1, 7, 50); f.Place(1, 2, 7, 50);   // three ring pawns on tile 7
        f.Place(2, 0, 8, 37);
        float startY = p.transform.position.Y;
        var (maxY, _) = Track(f, p, 10);
        // Three pawns at 2 units each give a rise of 6. The single pawn on tile 8 adds nothing,
        // because only the highest stack on the way counts.
        Assert.Equal(startY + 6f, maxY, 3);
    }

    [Fact]
    public void BottomOfAStackOfTwoLeavesAndThePawnAboveDropsOntoTheTile()
    {
        var f = new MatchFixture(rule: "International");
        var bottom = f.Place(0, 0, 5, 6);
        var top = f.Place(0, 1, 5, 6);
        // Place stacks the second pawn 2 units up, which is the height it has to lose when the
        // lower one leaves.
        Assert.Equal(f.RingSpot(5).Y + 2f, top.transform.position.Y, 3);
        float startY = bottom.transform.position.Y;
        var (maxY, _) = Track(f, bottom, 8);
        Assert.Equal(startY + 2f, maxY, 3);
        Near(f.RingSpot(5), top.transform.position);
        Near(f.RingSpot(8), bottom.transform.position);
    }

    [Fact]
    public void MovingOntoAnOwnPawnStacksTwoAbove()
    {
        var f = new MatchFixture(rule: "International");
        f.Place(0, 1, 9, 10);
        var p = f.Place(0, 0, 5, 6);
        f.Move(p, 9);
        Near(f.RingSpot(9) + new Vector3(0, 2f, 0), p.transform.position);
        Assert.False(f.Controller(0).isBonusTurn);
    }

    [Fact]
    public void InternationalSafeTileCapturesNobodyTheMoverStandsOnTop()
    {
        var f = new MatchFixture(rule: "International");
        // Tile 24 is one of the safe tiles. Corner 1 starts on 14, so an enemy there has taken 24
        // - 14 + 1 = 11 steps.
        var enemy = f.Place(1, 0, 24, 11);
        var p = f.Place(0, 0, 20, 21);
        f.Move(p, 24, dieValue: 4);
        Assert.True(enemy.isLaunched);
        Assert.Equal(24, enemy.tileId);
        Near(f.RingSpot(24) + new Vector3(0, 2f, 0), p.transform.position);
        Assert.False(f.Controller(0).isBonusTurn);
    }

    [Fact]
    public void LandingOnTwoEnemiesOfDifferentCornersSendsBothHomeAndGivesABonus()
    {
        var f = new MatchFixture(rule: "International", recorder: true);
        var a = f.Place(1, 2, 25, 12);
        // Corner 2 starts on 28 and has gone nearly all the way round: 25 - 28 + 56 + 1 = 54
        // steps.
        var b = f.Place(2, 3, 25, 54);
        var p = f.Place(0, 0, 20, 21);
        f.Move(p, 25, dieValue: 5);
        foreach (var (v, corner, i) in new[] { (a, 1, 2), (b, 2, 3) })
        {
            Assert.False(v.isLaunched);
            // A captured pawn is fully reset, with no tile (-1), no steps and its own home spot,
            // so it can be launched again like a fresh one.
            Assert.Equal(-1, v.tileId);
            Assert.Equal(0, v.stepsTaken);
            Near(f.HomeSpot(corner, i), v.transform.position);
        }
        Near(f.RingSpot(25), p.transform.position);
        Assert.True(f.Controller(0).isBonusTurn);
        // The record lists each captured pawn as corner and pawn index.
        Assert.Contains(f.record, l => l.Contains("\"type\":\"land\"") && l.Contains("\"captured\":[[1,2],[2,3]]"));
    }

    [Fact]
    public void VietnamLaunchOntoAStartTileWithAnEnemyCapturesIt()
    {
        var f = new MatchFixture(rule: "Vietnam");
        var enemy = f.Place(3, 0, 14, 29);
        var p = f.Pawn(1, 0);
        // MoveToStartTile is called directly here, so the launched flag has to be set by hand
        // first.
        p.isLaunched = true;
        f.dice.value = 6;
        p.MoveToStartTile(14);
        f.RunUntilStill();
        Assert.Equal(14, p.tileId);
        Assert.Equal(1, p.stepsTaken);
        Assert.False(enemy.isLaunched);
        Near(f.HomeSpot(3, 0), enemy.transform.position);
        Assert.True(f.Controller(1).isBonusTurn);
        Assert.Equal(6, f.Table(1).point);   // a launch scores its die value too
    }

    [Fact]
    public void InternationalDoesNotCaptureOnAStartTileButVietnamCapturesOnOrdinaryTiles()
    {
        var f = new MatchFixture(rule: "International");
        var enemy = f.Place(3, 0, 14, 29);
        var p = f.Pawn(1, 0);
        p.isLaunched = true;
        f.dice.value = 1;
        p.MoveToStartTile(14);
        f.RunUntilStill();
        Assert.True(enemy.isLaunched);
        Near(f.RingSpot(14) + new Vector3(0, 2, 0), p.transform.position);

        // A new fixture replaces the shared GameManager.Instance, so f must not be used from here
        // on.
        var g = new MatchFixture(rule: "Vietnam");
        var e2 = g.Place(1, 0, 9, 52);
        var m = g.Place(0, 0, 5, 6);
        g.Move(m, 9, dieValue: 4);
        Assert.False(e2.isLaunched);
    }

    [Fact]
    public void CornerOnePawnWrapsFrom55To0()
    {
        var f = new MatchFixture(rule: "International");
        var p = f.Place(1, 0, 52, 39);
        // The target is passed unwrapped as 52 + 6 = 58, and the pawn ends on 58 - 56 = 2. Its
        // steps go from 39 to 45, still short of the lane.
        var (_, ids) = Track(f, p, 58, die: 6);
        Assert.Equal(new[] { 52, 53, 54, 55, 0, 1, 2 }, ids);
        Assert.Equal(45, p.stepsTaken);
        Near(f.RingSpot(2), p.transform.position);
    }

    [Fact]
    public void CornerZeroPawnOnItsGateStepsIntoTheLaneWithoutWrapping()
    {
        var f = new MatchFixture(rule: "International");
        var p = f.Place(0, 0, 55, 56);
        // The same target 58 means something else for corner 0. Its gate is 55, so the pawn goes
        // on into lane ids 56, 57 and 58 instead of back to tile 0.
        var (_, ids) = Track(f, p, 58);
        Assert.Equal(new[] { 55, 56, 57, 58 }, ids);
        Assert.True(p.isInLane);
        Assert.Equal(59, p.stepsTaken);
        Near(f.LaneSpot(0, 2), p.transform.position);
    }

    [Fact]
    public void InternationalLaneNeedsTheExactCount()
    {
        var f = new MatchFixture(rule: "International", recorder: true);
        var p = f.Place(2, 0, 31, 60);
        Vector3 before = p.transform.position;
        // Corner 2's lane has ids 28 to 33, so 34 would overshoot by one. The move is refused
        // before any flight: the pawn stays put, nothing is scored and the seat's turn ends.
        p.StartCoroutine(p.HandleMoveToTile2(34, false));
        Assert.False(p.isMoving);
        Near(before, p.transform.position);
        Assert.Equal(TurnState.End, f.Controller(2).turnState);
        Assert.Equal(0, f.Table(2).point);
        Assert.Contains(f.record, l => l.Contains("\"type\":\"refused\"") && l.Contains("\"target\":34"));

        f.Move(p, 33, dieValue: 2);
        Assert.Equal(TurnState.Goal, p.turnState);
        Assert.Equal(1, f.Table(2).countGoal);
        // Reaching the goal scores 1000 on top of the die value 2.
        Assert.Equal(1002, f.Table(2).point);
        Assert.True(f.Controller(2).isBonusTurn);
    }

    /// <summary>
    /// Corner 3's lane ends at 47, which is already taken. Tile 46 is then the innermost free place
    /// and counts as goal, while 45 still leaves a gap and does not.
    /// </summary>
    [Theory]
    [InlineData(46, true)]
    [InlineData(45, false)]
    public void VietnamLaneFillsFromTheInside(int landOn, bool reachesGoal)
    {
        var f = new MatchFixture(rule: "Vietnam");
        var done = f.Place(3, 1, 47, 62);
        // Place only positions a pawn. Being in the goal and the table's count have to be set by
        // hand to match.
        done.turnState = TurnState.Goal;
        f.Table(3).countGoal = 1;
        // The pawn starts one tile short of its landing place. For 46 it stands on 45, lane
        // position 4, which makes 60 steps.
        var p = f.Place(3, 0, landOn - 1, 56 + BoardGeometry.LanePosition(3, landOn - 1));
        f.Move(p, landOn, dieValue: 1);
        Assert.Equal(reachesGoal, p.turnState == TurnState.Goal);
        Assert.Equal(reachesGoal ? 2 : 1, f.Table(3).countGoal);
    }

    [Fact]
    public void FourthPawnInTheGoalEndsTheMatchAfterItsMove()
    {
        var f = new MatchFixture(rule: "International");
        f.gm.statusGame = StatusGame.Start;
        for (int i = 1; i < 4; i++)
        {
            // The three finished pawns take 18, 17 and 16, leaving the innermost tile 19 for the
            // last one.
            var q = f.Place(1, i, 19 - i, 63 - i);
            q.turnState = TurnState.Goal;
        }
        f.Table(1).countGoal = 3;
        var p = f.Place(1, 0, 13, 56);
        // From the gate on 13 a 6 leads straight to 19, past the tiles of the finished pawns,
        // which do not block the way.
        f.Move(p, 19, dieValue: 6);
        Assert.Equal(4, f.Table(1).countGoal);
        Assert.Equal(StatusGame.End, f.gm.statusGame);
        // The other three were placed without scoring, so the total holds just this move: 1000 +
        // 6.
        Assert.Equal(1006, f.Table(1).point);
    }

    [Fact]
    public void AMoveForAPawnAtHomeOrInTheGoalChangesNothing()
    {
        var f = new MatchFixture(rule: "International");
        var home = f.Pawn(0, 0);
        var before = home.transform.position;
        home.StartCoroutine(home.HandleMoveToTile2(5, false));
        Assert.False(home.isMoving);
        Near(before, home.transform.position);
        // The seat's state is untouched. This differs from a refused lane move, which ends the
        // turn.
        Assert.Equal(TurnState.Waiting, f.Controller(0).turnState);
    }
}
