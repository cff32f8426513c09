using System.Numerics;
using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Online;

/// <summary>
/// The end-of-turn hand-over as a check: the pawn states the seat in turn sends are compared with this
/// client's own, and the seat's score and goals with what its pawns tell; a difference is logged with both
/// boards, the sent state is kept, the score and goals follow it, and the record notes it.
/// </summary>
public class HandOverCheckTests
{
    // The local client is seat 1 (table 2); seat 0 (table 0) is the other client's and is in turn.
    private static (OnlineSceneFixture f, List<string> record, Pawn pawn) Started()
    {
        var f = OnlineSceneFixture.MatchStarted();
        var record = new List<string>();
        Pawn pawn = null!;
        f.Do(() =>
        {
            f.engine.Log.Keep();
            MatchRecorder.Current = new MatchRecorder(record.Add, 0);
            f.gm!.Turns.SeatInTurn = 0;
            pawn = f.gm.Seats.Tables[0].pawns[1];
            (pawn.isLaunched, pawn.tileId, pawn.stepsTaken) = (true, 5, 6);
            f.gm.Seats.Tables[0].point = 6; // a launch on a 1 and a 5
        });
        return (f, record, pawn);
    }

    private static void HandOver(Pawn pawn, int step, bool launched, bool lane, int tile) =>
        pawn.SetupStatusPlayer(pawn.ViewId, step, launched, lane, tile, 1f, 0.5f, 2f, 0f, 0f, 0f, 1f);

    private static List<string> Warnings(OnlineSceneFixture f) => f.engine.Log.Kept!.Where(l => l.StartsWith("Hand-over")).ToList();

    [Fact]
    public void TheSameStateIsNoDifference()
    {
        var (f, record, pawn) = Started();
        f.Do(() => HandOver(pawn, 6, true, false, 5));
        Assert.Empty(Warnings(f));
        Assert.Empty(record);
    }

    [Fact]
    public void APlantedDifferenceIsFoundLoggedWithBothBoardsAndRepairedFromTheSeatInTurn()
    {
        var (f, record, pawn) = Started();
        // Planted: this client has played a 2 with the pawn that the seat in turn never played.
        f.Do(() => (pawn.tileId, pawn.stepsTaken, f.gm!.Seats.Tables[0].point) = (7, 8, 8));
        f.Do(() => HandOver(pawn, 6, true, false, 5));

        Assert.Equal((5, 6, true), (pawn.tileId, pawn.stepsTaken, pawn.isLaunched));
        // The score follows the pawn: the 2 it scored here goes with it.
        Assert.Equal(6, f.gm!.Seats.Tables[0].point);
        var warning = Assert.Single(Warnings(f));
        Assert.Contains("seat 0 pawn 1 is at [step 8 tile 7 launched True lane False goal False] here", warning);
        Assert.Contains("the seat in turn has it at [step 6 tile 5 launched True lane False goal False]", warning);
        Assert.Contains("the seat's score goes from 8 to 6, its goals from 0 to 0", warning);
        Assert.Contains("Board here: seat 0 (corner 0) 8 points, 0 at goal: [step 0 tile -1 launched False lane False goal False] [step 8 tile 7", warning);
        Assert.Contains("Board sent: seat 0 (corner 0) 6 points, 0 at goal: [step 0 tile -1 launched False lane False goal False] [step 6 tile 5", warning);
        var line = Assert.Single(record);
        Assert.Equal("{\"type\":\"resync\",\"match\":0,\"seat\":0,\"pawn\":1,"
            + "\"here\":{\"step\":8,\"tile\":7,\"launched\":true,\"lane\":false,\"goal\":false},"
            + "\"sent\":{\"step\":6,\"tile\":5,\"launched\":true,\"lane\":false,\"goal\":false},"
            + "\"points\":{\"here\":8,\"sent\":6}}", line);

        // Repaired: the next hand-over of the same state finds nothing.
        f.Do(() => HandOver(pawn, 6, true, false, 5));
        Assert.Single(Warnings(f));
    }

    [Fact]
    public void AGoalThisClientDidNotSeeIsADifferenceToo()
    {
        var (f, record, pawn) = Started();
        f.Do(() =>
        {
            HandOver(pawn, 62, true, true, 61);
            pawn.SetGoalForPlayer(pawn.ViewId);
        });
        Assert.Equal(TurnState.Goal, pawn.turnState);
        Assert.Equal(2, Warnings(f).Count);
        Assert.Contains("\"sent\":{\"step\":62,\"tile\":61,\"launched\":true,\"lane\":true,\"goal\":true}", record[1]);
        // The goal counts on this client too: the seat's goals, and the score of the 56 steps and the goal.
        Assert.Equal((1, 1062), (f.gm!.Seats.Tables[0].countGoal, f.gm.Seats.Tables[0].point));
        Assert.EndsWith("\"points\":{\"here\":62,\"sent\":1062}}", record[1]);
    }

    [Theory]
    // planted score and goals of the seat in turn -> what the hand-over of its unchanged pawns leaves
    [InlineData(2, 0, 6, 0)]   // fewer points than the pawn's six steps scored at least
    [InlineData(6, 1, 6, 0)]   // a goal no pawn of the seat has reached
    [InlineData(40, 0, 40, 0)] // more than the pawns stand for is no difference: more throws may have scored it
    public void APlantedScoreOrGoalCountIsCheckedAgainstThePawnsAndRepaired(int plantedPoints, int plantedGoals, int points, int goals)
    {
        var (f, record, pawn) = Started();
        var table = f.In(() => f.gm!.Seats.Tables[0]);
        f.Do(() => (table.point, table.countGoal) = (plantedPoints, plantedGoals));
        f.Do(() => HandOver(pawn, 6, true, false, 5));
        Assert.Equal((points, goals), (table.point, table.countGoal));
        bool differs = (points, goals) != (plantedPoints, plantedGoals);
        Assert.Equal(differs ? 1 : 0, Warnings(f).Count);
        if (differs)
        {
            Assert.Contains($"seat 0 has {plantedPoints} points and {plantedGoals} at the goal here, its pawns stand for at least {points} points and {goals} at the goal", Warnings(f)[0]);
            Assert.Equal($"{{\"type\":\"resync\",\"match\":0,\"seat\":0,\"points\":{{\"here\":{plantedPoints},\"sent\":{points}}}}}", Assert.Single(record));
        }
        else Assert.Empty(record);
        // The next hand-over finds nothing more.
        f.Do(() => HandOver(pawn, 6, true, false, 5));
        Assert.Equal(differs ? 1 : 0, Warnings(f).Count);
    }

    [Fact]
    public void AStateArrivingWhileAMoveStillRunsIsComparedWhenItLands()
    {
        var (f, record, pawn) = Started();
        Pawn mover = null!;
        f.Do(() =>
        {
            mover = f.gm!.Seats.Tables[0].pawns[0];
            (mover.isLaunched, mover.tileId, mover.stepsTaken) = (true, 20, 21);
            f.gm.Seats.Tables[0].point = 6 + 21; // the two pawns' steps
            f.gm!.dice.value = 2;
            mover.StartCoroutine(mover.HandleMoveToTile2(22, false));
            // The owner's state for the mover arrives before the move has landed here.
            HandOver(mover, 23, true, false, 22);
        });
        Assert.Empty(Warnings(f));
        f.Seconds(3f);
        Assert.False(mover.isMoving);
        Assert.Empty(Warnings(f));
        Assert.Equal((22, 23), (mover.tileId, mover.stepsTaken));
        Assert.DoesNotContain(record, l => l.Contains("resync"));
    }

    [Fact]
    public void TheCheckerTakesTheSentStateOfAnOnlineRecordAndRefusesARepairOffline()
    {
        string Pawn(int step, int tile, bool l) => $"{{\"step\":{step},\"tile\":{tile},\"launched\":{(l ? "true" : "false")},\"lane\":false,\"goal\":false}}";
        string home = Pawn(0, -1, false);
        string Board(string p00) => $"[{{\"table\":0,\"point\":0,\"countGoal\":0,\"pawns\":[{p00},{home},{home},{home}]}},{{\"table\":2,\"point\":0,\"countGoal\":0,\"pawns\":[{home},{home},{home},{home}]}}]";
        List<string> Lines(string mode) => new()
        {
            $"{{\"type\":\"match\",\"match\":0,\"rule\":\"Vietnam\",\"seats\":2,\"mode\":\"{mode}\",\"seed\":5,\"bots\":[false,false]}}",
            $"{{\"type\":\"resync\",\"match\":0,\"seat\":0,\"pawn\":0,\"here\":{home},\"sent\":{Pawn(3, 2, true)}}}",
            $"{{\"type\":\"throw\",\"match\":0,\"turn\":1,\"seat\":0,\"value\":3,\"board\":{Board(Pawn(3, 2, true))}}}",
        };
        Assert.Equal(new[] { "line 3, match 0: the match has no end" }, RecordChecker.CheckLines(Lines("online")).errors);
        Assert.Contains(RecordChecker.CheckLines(Lines("friends")).errors, e => e.Contains("a hand-over repair in an offline match"));
    }

    [Theory]
    // the score a repair takes for seat 0 with its pawn at step 3 -> the checker's complaints (besides the missing end)
    [InlineData(3, "")]
    [InlineData(5, "")]
    [InlineData(2, "a hand-over repair gives seat 0 2 points, fewer than its pawns stand for")]
    public void TheCheckerTakesTheScoreOfARepairWhenThePawnsAllowIt(int taken, string complaint)
    {
        string Pawn(int step, int tile, bool l) => $"{{\"step\":{step},\"tile\":{tile},\"launched\":{(l ? "true" : "false")},\"lane\":false,\"goal\":false}}";
        string home = Pawn(0, -1, false);
        var lines = new List<string>
        {
            "{\"type\":\"match\",\"match\":0,\"rule\":\"Vietnam\",\"seats\":2,\"mode\":\"online\",\"seed\":5,\"bots\":[false,false]}",
            $"{{\"type\":\"resync\",\"match\":0,\"seat\":0,\"pawn\":0,\"here\":{home},\"sent\":{Pawn(3, 2, true)},\"points\":{{\"here\":0,\"sent\":{taken}}}}}",
            $"{{\"type\":\"throw\",\"match\":0,\"turn\":1,\"seat\":0,\"value\":3,\"board\":[{{\"table\":0,\"point\":{taken},\"countGoal\":0,\"pawns\":[{Pawn(3, 2, true)},{home},{home},{home}]}},{{\"table\":2,\"point\":0,\"countGoal\":0,\"pawns\":[{home},{home},{home},{home}]}}]}}",
        };
        var errors = RecordChecker.CheckLines(lines).errors.Where(e => !e.Contains("the match has no end")).ToList();
        Assert.Equal(complaint == "" ? Array.Empty<string>() : new[] { "line 2, match 0: " + complaint }, errors);
    }
}
