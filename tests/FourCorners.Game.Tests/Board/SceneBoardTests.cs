using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Board;

/// <summary>The match core's board as read off the scene's pawns: seats, places, scores and stack levels.</summary>
public class SceneBoardTests
{
    private static SceneBoard Capture(MatchFixture f) => SceneBoard.Capture(f.engine.FindObjectsOfType<Pawn>());

    [Fact]
    public void SeatsPlacesScoresAndGoalsComeFromThePawnsAndTheirBases()
    {
        var f = new MatchFixture(seats: 2);
        f.Place(2, 1, 40, 13);
        f.Table(2).point = 1013;
        f.Table(2).countGoal = 1;
        f.Pawn(2, 3).turnState = TurnState.Goal;
        var b = Capture(f);
        Assert.Equal(2, b.State.SeatCount);
        Assert.Equal(new[] { 0, 2 }, new[] { b.State.Corner(0), b.State.Corner(1) });
        Assert.Equal(1, b.SeatOf(f.Table(2)));
        Assert.Equal(new PawnPlace(40, 13, true, false, false), b.State.Pawn(1, 1));
        Assert.True(b.State.Pawn(1, 3).AtGoal);
        Assert.Equal((1013, 1), (b.State.Points(1), b.State.Goals(1)));
        Assert.Same(f.Pawn(2, 1), b.PawnOf(new PawnRef(1, 1)));
        Assert.True(b.State.SameAs(SceneBoard.OfSeats(f.gm.Seats.TablesBySeat()).State));
    }

    [Fact]
    public void StackLevelsFollowTheHeightsOnATileAndPawnsAtOneHeightKeepSceneOrder()
    {
        var f = new MatchFixture(seats: 4);
        // Placed in this order, each on top of the last: corner 3's pawn lowest.
        f.Place(3, 0, 20, 35);
        f.Place(1, 2, 20, 7);
        f.Place(0, 1, 20, 21);
        var b = Capture(f);
        Assert.Equal(0, b.State.Pawn(3, 0).Level);
        Assert.Equal(1, b.State.Pawn(1, 2).Level);
        Assert.Equal(2, b.State.Pawn(0, 1).Level);
        // The same height: the pawn earlier in the scene (corner 0) counts as lower.
        f.Pawn(0, 1).transform.position = f.Pawn(1, 2).transform.position;
        b = Capture(f);
        Assert.Equal(1, b.State.Pawn(0, 1).Level);
        Assert.Equal(2, b.State.Pawn(1, 2).Level);
        // A lone pawn is at level 0 wherever it stands.
        f.Place(2, 0, 30, 3).transform.position += new Vector3(0, 6f, 0);
        Assert.Equal(0, Capture(f).State.Pawn(2, 0).Level);
    }

    [Fact]
    public void TheMoveSequenceShowsWhatTheCoreDecided()
    {
        // Corner 0 lands on tile 25 holding pawns of corners 2 and 3 (International, not safe): both go home.
        var f = new MatchFixture(seats: 4, rule: "International", recorder: true);
        var mover = f.Place(0, 0, 20, 21);
        var low = f.Place(2, 0, 25, 54);
        var high = f.Place(3, 1, 25, 40);
        var expected = RuleSet.International.Preview(Capture(f).State, new Move(0, 0, 25, false), 5);
        f.Move(mover, 25, dieValue: 5);
        f.RunUntilStill();
        Assert.Equal(new[] { new PawnRef(2, 0), new PawnRef(3, 1) }, expected.Victims);
        Assert.Equal((expected.To.Tile, expected.To.Step), (mover.tileId, mover.stepsTaken));
        Assert.All(new[] { low, high }, v => Assert.Equal((-1, 0, false), (v.tileId, v.stepsTaken, v.isLaunched)));
        Assert.Equal(expected.Points, f.Table(0).point);
        Assert.Equal(f.RingSpot(25).Y, mover.transform.position.Y, 3);
        Assert.Contains(f.record, l => l.Contains("\"type\":\"land\"") && l.Contains("\"captured\":[[2,0],[3,1]]"));
    }
}
