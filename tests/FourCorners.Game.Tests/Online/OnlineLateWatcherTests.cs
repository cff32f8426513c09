using System.Text.Json;
using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Online;

/// <summary>
/// The client that watches the seat in turn hears it late: a slow picture (a loaded machine, a fast game
/// clock) lets the other client throw, pass, throw again or hand the turn over before this client's own
/// turn steps have run or its pawns have landed. Its record must still list every throw, in order, each
/// with the board it was thrown on, and its own next turn must start from a throw of its own.
/// </summary>
public class OnlineLateWatcherTests
{
    // The local client is seat 1 (table 2) and the master; seat 0 (table 0) belongs to the other client.
    private static (OnlineSceneFixture f, List<string> lines) Started()
    {
        var f = OnlineSceneFixture.MatchStarted();
        var lines = new List<string>();
        f.Do(() => MatchRecorder.Current = new MatchRecorder(lines.Add, 1));
        return (f, lines);
    }

    /// <summary>The other seat's read, as this client hears it: the value first, then the status.</summary>
    private static void ReadHeard(Dice die, int value)
    {
        die.SetDiceValue(die.ViewId, value);
        die.SetStatusDice(die.ViewId, (int)StatusDice.End);
    }

    /// <summary>The other client hands the turn over: both answers are in, then its advance arrives.</summary>
    private static void AdvanceHeard(GameManager g)
    {
        g.HandOver.NoteAnswer(0, (int)HandOverQuestion.EndOfTurn);
        g.HandOver.NoteAnswer(1, (int)HandOverQuestion.EndOfTurn);
        g.HandOver.AdvanceWhenAnswered();
    }

    [Fact]
    public void AReadTheOtherSeatPassedBeforeThisClientTookItIsUsedUpAndThisSeatThrowsItsOwnDie()
    {
        var (f, lines) = Started();
        f.Do(() =>
        {
            var g = f.gm!;
            g.statusGame = StatusGame.Playing;
            g.Turns.SeatInTurn = 0;
            g.Turns.TurnNumber = 1;
            var die = g.dice!;
            // All in one go, before this client's turn steps ran: the other seat throws a 3, both
            // screens acknowledge it, it has nothing to play and hands the turn over.
            die.RotateDiceOnline();
            ReadHeard(die, 3);
            g.HandOver.NoteAnswer(0, (int)HandOverQuestion.DieRead);
            g.HandOver.NoteAnswer(1, (int)HandOverQuestion.DieRead);
            AdvanceHeard(g);
            Assert.Equal((1, 2), (g.Turns.SeatInTurn, g.Turns.TurnNumber));
            f.client.sent.Clear();
        });
        // Our turn: the intro, then the roll panel, and nothing is taken until our own throw is read.
        f.Seconds(3f);
        Assert.Equal(new[] { "1,0,3" }, Throws(lines));
        Assert.True(f.In(() => f.gm!.Hud.RollPanel!.activeSelf), "the roll panel should be open for our throw");
        Assert.Equal(StatusDice.Start, f.In(() => f.gm!.dice!.statusDice));
        Assert.DoesNotContain(f.client.sent, s => s.StartsWith("ShowPointMove2Online") || s.StartsWith("MoveToStartTile") || s.StartsWith("MoveToTile"));

        // The roll button throws the die for real.
        f.Do(() => f.gm!.dice!.RotateDice());
        Assert.Contains("RotateDiceOnline()", f.client.sent);
        f.Seconds(0.6f);
        Assert.Equal(StatusDice.Rolling, f.In(() => f.gm!.dice!.statusDice));
    }

    /// <summary>
    /// The other seat throws a 6 and moves; its bonus throw is a 6 with nothing to play; then it throws
    /// again, or hands the turn over, while the first move still runs here.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AThrowPassedWhileAnEarlierMoveStillRunsHereIsNotedOnceThatMoveHasLanded(bool turnEnds)
    {
        var (f, lines) = Started();
        Pawn? pawn = null;
        f.Do(() =>
        {
            var g = f.gm!;
            g.Turns.SeatInTurn = 0;
            g.Turns.TurnNumber = 7;
            var die = g.dice!;
            pawn = g.Seats.Tables[0].pawns[1];
            (pawn.isLaunched, pawn.tileId, pawn.stepsTaken) = (true, 4, 5);

            die.RotateDiceOnline();
            ReadHeard(die, 6);
            pawn.MoveToTile(pawn.ViewId, 10);
            Assert.True(pawn.isMoving);

            die.RotateDiceOnline();
            ReadHeard(die, 6);
            if (turnEnds) AdvanceHeard(g);
            else
            {
                die.RotateDiceOnline();
                ReadHeard(die, 4);
                pawn.MoveToTile(pawn.ViewId, 14);
            }
        });
        f.Seconds(5f);

        var seen = Kinds(lines);
        Assert.Equal(turnEnds
            ? new[] { "throw 7,0,6 at 5", "move", "land", "throw 7,0,6 at 11", "turn 1,8" }
            : new[] { "throw 7,0,6 at 5", "move", "land", "throw 7,0,6 at 11", "throw 7,0,4 at 11", "move", "land" }, seen);
        Assert.Equal(turnEnds ? (10, 11) : (14, 15), (pawn!.tileId, pawn.stepsTaken));
    }

    private static List<string> Throws(List<string> lines) => lines
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("type").GetString() == "throw")
        .Select(e => $"{e.GetProperty("turn")},{e.GetProperty("seat")},{e.GetProperty("value")}")
        .ToList();

    // Throws (with the steps of seat 0's pawn 1 on the board they were noted with), moves, landings and turns, in order.
    private static List<string> Kinds(List<string> lines) => lines
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Select(e => e.GetProperty("type").GetString() switch
        {
            "throw" => $"throw {e.GetProperty("turn")},{e.GetProperty("seat")},{e.GetProperty("value")} at {e.GetProperty("board")[0].GetProperty("pawns")[1].GetProperty("step")}",
            "turn" => $"turn {e.GetProperty("seat")},{e.GetProperty("countTurn")}",
            "move" or "land" => e.GetProperty("type").GetString()!,
            _ => "",
        })
        .Where(s => s.Length > 0)
        .ToList();
}
