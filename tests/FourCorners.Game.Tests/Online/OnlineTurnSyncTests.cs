using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Online;

/// <summary>
/// What keeps the two clients on the same turn and the same moves when one of them hears the other late:
/// the hand-over waits for both answers, and the seat's own client plays every move of its seat.
/// </summary>
public class OnlineTurnSyncTests
{
    // The local client is seat 1 (table 2) and the master; seat 0 (table 0) belongs to the other client.
    private static OnlineSceneFixture Started() => OnlineSceneFixture.MatchStarted();

    [Fact]
    public void TheTurnIsHandedOverOnlyOnceTheOtherSeatHasAnswered()
    {
        var f = Started();
        f.Do(() =>
        {
            var g = f.gm;
            g!.Turns.SeatInTurn = 1;
            foreach (var c in g.Turns.CollectControllers()) c.turnState = TurnState.End;
            f.client.sent.Clear();
            g.HandOver.AskEndOfTurn();
        });
        f.Seconds(0.6f);
        // Only our own answer is in: "NextPlayer" would let the other client advance alone.
        Assert.DoesNotContain("NextPlayer()", f.client.sent);
        Assert.Equal(1, f.gm!.Turns.SeatInTurn);
        Assert.True(f.gm.HandOver.CanAskForNextPlayer);

        // The other seat's answer arrives; the repeated question is followed by the hand-over.
        f.Do(() =>
        {
            f.gm.HandOver.NoteAnswer(0, 0);
            f.gm.HandOver.AskEndOfTurn();
        });
        f.Seconds(0.6f);
        Assert.Single(f.client.sent, "NextPlayer()");
        Assert.Equal(0, f.gm.Turns.SeatInTurn);
        Assert.True(f.gm.HandOver.CanAskForNextPlayer);
    }

    [Theory]
    [InlineData(0, false)] // the other client's seat: its own client plays it
    [InlineData(2, true)]  // our seat: played here and sent to both
    public void ASingleOptionIsPlayedOnlyByTheClientThatOwnsTheSeat(int table, bool played)
    {
        var f = Started();
        f.Do(() =>
        {
            var g = f.gm;
            var seat = g!.Seats.Tables[table];
            var pawn = seat.pawns[0];
            int start = BoardGeometry.StartTile(table);
            (pawn.isLaunched, pawn.tileId, pawn.stepsTaken) = (true, start, 1);
            g.Turns.SeatInTurn = seat.seat!.seatNumber;
            g!.dice.value = 3;
            f.client.sent.Clear();
            seat.seat.WorkOutOptions(RuleSet.International);

            Assert.Equal(new[] { pawn }, seat.seat.movablePawns);
            Assert.Equal(played, pawn.isMoving);
            Assert.Equal(played ? new[] { $"MoveToTile({pawn.ViewId},{start + 3})" } : Array.Empty<string>(), f.client.sent.Where(s => s.StartsWith("MoveToTile")));
        });
    }

    [Fact]
    public void AMoveFromTheSeatsOwnClientTakesTheThrowHereAndNoOptionsAreWorkedOutForIt()
    {
        var f = Started();
        SeatController? controller = null;
        Pawn? pawn = null;
        f.Do(() =>
        {
            var g = f.gm;
            g!.statusGame = StatusGame.Playing;
            g.Turns.SeatInTurn = 0;
            controller = g.Seats.Tables[0].seat!;
            pawn = g.Seats.Tables[0].pawns[1];
            (pawn.isLaunched, pawn.tileId, pawn.stepsTaken) = (true, 4, 5);
            controller.turnState = TurnState.Start;
            g.dice.statusDice = StatusDice.End;
            g.dice.value = 6;
            g.dice.isRollDone = false; // this client has not released the value yet

            pawn.MoveToTile(pawn.ViewId, 10);
            Assert.Equal(TurnState.InTurn, controller.turnState);
            Assert.True(controller.isBonusTurn); // a 6
            Assert.True(controller.isThrowPlayedByOwner);
        });
        f.Seconds(0.5f);
        f.Do(() =>
        {
            // Nothing else was played for this throw: the pawns of the seat other than the mover stay put.
            Assert.Empty(controller!.movablePawns);
            Assert.False(controller.isThrowPlayedByOwner);
            Assert.All(f.gm!.Seats.Tables[0].pawns.Take(4).Where(p => p != pawn), p => Assert.False(p.isMoving));
        });
        f.Seconds(3f);
        Assert.Equal((11, 10), (pawn!.stepsTaken, pawn.tileId));
    }

    [Fact]
    public void AThrowAskedForByTheOtherSeatRollsTheDieEvenWhileItStillShowsTheLastRead()
    {
        var f = Started();
        f.Do(() =>
        {
            f.gm!.Turns.SeatInTurn = 0; // the other client's seat throws
            f.gm!.dice.statusDice = StatusDice.End;
            f.gm.dice.RotateDiceOnline();
        });
        f.Seconds(0.6f);
        Assert.Equal(StatusDice.Rolling, f.gm!.dice.statusDice);
        Assert.True(f.gm.dice.hasMovedThisThrow);
    }

    [Fact]
    public void TheReaderAsksAgainWhenARequestedThrowNeverSetsTheDieMoving()
    {
        var f = Started();
        f.Do(() =>
        {
            var die = f.gm!.dice;
            f.gm.Turns.SeatInTurn = 1; // our seat is in turn: this client reads
            die.rigidBody!.isKinematic = true; // the pushes come to nothing: the die stays where it is
            die.statusDice = StatusDice.Start;
            die.RotateDiceOnline();
            f.client.sent.Clear();
        });
        // The match runs at double speed: one second here is two of the match's.
        Assert.Equal(2f, f.engine.Time.timeScale);
        f.Seconds(2f);
        Assert.DoesNotContain("RotateDiceOnline()", f.client.sent);
        f.Seconds(1.5f);
        int die = f.In(() => f.gm!.dice.ViewId);
        Assert.Equal(new[] { $"SetStatusDice({die},0)", "RotateDiceOnline()" }, f.client.sent.Where(s => s.Contains("Dice")).Take(2));
    }

    [Fact]
    public void MovesHeardWhileThePawnIsStillMovingArePlayedOneAfterTheOther()
    {
        var f = Started();
        var lines = new List<string>();
        f.Do(() =>
        {
            MatchRecorder.Current = new MatchRecorder(lines.Add, 1);
            f.gm!.Turns.SeatInTurn = 0;
            var pawn = f.gm.Seats.Tables[0].pawns[1];
            (pawn.isLaunched, pawn.tileId, pawn.stepsTaken) = (true, 4, 5);
            pawn.MoveToTile(pawn.ViewId, 6);
            pawn.MoveToTile(pawn.ViewId, 9);
        });
        f.Seconds(4f);
        var steps = lines.Where(l => l.Contains("\"move\"") || l.Contains("\"land\""))
            .Select(l => (l.Contains("\"move\"") ? "move " : "land ") + System.Text.RegularExpressions.Regex.Match(l, "\"(target|tile)\":(\\d+)").Groups[2].Value);
        Assert.Equal(new[] { "move 6", "land 6", "move 9", "land 9" }, steps);
        Assert.Equal((9, 10), f.In(() => (f.gm!.Seats.Tables[0].pawns[1].tileId, f.gm.Seats.Tables[0].pawns[1].stepsTaken)));
    }
}
