using System.Numerics;
using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Online;

/// <summary>
/// The end-of-turn hand-over as a check: the pawn states the seat in turn sends are compared with this
/// client's own; a difference is logged with both boards, the sent state is kept, and the record notes it.
/// </summary>
public class HandOverCheckTests
{
    // The local client is seat 1 (table 2); seat 0 (table 0) is the other client's and is in turn.
    private static (OnlineSceneFixture f, List<string> record, Player pawn) Started()
    {
        var f = OnlineSceneFixture.MatchStarted();
        var record = new List<string>();
        Player pawn = null!;
        f.Do(() =>
        {
            f.engine.Log.Keep();
            MatchRecorder.Current = new MatchRecorder(record.Add, 0);
            f.gm!.idTurnPlayer = 0;
            pawn = f.gm.listTable[0].listPlayer[1];
            (pawn.isLaunched, pawn.currentIdTile, pawn.countStepGame) = (true, 5, 6);
        });
        return (f, record, pawn);
    }

    private static void HandOver(Player pawn, int step, bool launched, bool lane, int tile) =>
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
        // Planted: this client has the pawn two tiles further on than the seat in turn has.
        f.Do(() => (pawn.currentIdTile, pawn.countStepGame) = (7, 8));
        f.Do(() => HandOver(pawn, 6, true, false, 5));

        Assert.Equal((5, 6, true), (pawn.currentIdTile, pawn.countStepGame, pawn.isLaunched));
        var warning = Assert.Single(Warnings(f));
        Assert.Contains("seat 0 pawn 1 is at [step 8 tile 7 launched True lane False goal False] here", warning);
        Assert.Contains("the seat in turn has it at [step 6 tile 5 launched True lane False goal False]", warning);
        Assert.Contains("Board here: seat 0 (corner 0) 0 points, 0 at goal: [step 0 tile -1 launched False lane False goal False] [step 8 tile 7", warning);
        Assert.Contains("Board sent: seat 0 (corner 0) 0 points, 0 at goal: [step 0 tile -1 launched False lane False goal False] [step 6 tile 5", warning);
        var line = Assert.Single(record);
        Assert.Equal("{\"type\":\"resync\",\"match\":0,\"seat\":0,\"pawn\":1,"
            + "\"here\":{\"step\":8,\"tile\":7,\"launched\":true,\"lane\":false,\"goal\":false},"
            + "\"sent\":{\"step\":6,\"tile\":5,\"launched\":true,\"lane\":false,\"goal\":false}}", line);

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
        Assert.Equal(StatusPlayer.Goal, pawn.statusPlayer);
        Assert.Equal(2, Warnings(f).Count);
        Assert.Contains("\"sent\":{\"step\":62,\"tile\":61,\"launched\":true,\"lane\":true,\"goal\":true}", record[1]);
    }

    [Fact]
    public void AStateArrivingWhileAMoveStillRunsIsComparedWhenItLands()
    {
        var (f, record, pawn) = Started();
        Player mover = null!;
        f.Do(() =>
        {
            mover = f.gm!.listTable[0].listPlayer[0];
            (mover.isLaunched, mover.currentIdTile, mover.countStepGame) = (true, 20, 21);
            f.gm.dice.value = 2;
            mover.StartCoroutine(mover.HandleMoveToTile2(22, false));
            // The owner's state for the mover arrives before the move has landed here.
            HandOver(mover, 23, true, false, 22);
        });
        Assert.Empty(Warnings(f));
        f.Seconds(3f);
        Assert.False(mover.isMoving);
        Assert.Empty(Warnings(f));
        Assert.Equal((22, 23), (mover.currentIdTile, mover.countStepGame));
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
}
