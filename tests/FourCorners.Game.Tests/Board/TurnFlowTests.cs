/*
 * Follows seat 0 from its throw to the hand-over, with the real turn machine running under the
 * fixture's host. Playing sets up the match state, RunTo advances frames until a controller
 * reaches a given state, and Throw supplies the die's result. The tests then check two things that
 * decide the hand-over: whether a bonus was earned and when the last move landed. Recorded lines,
 * tallied by Count, show how many bonuses, passes, moves and turn changes took place.
 */
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Board;

/// <summary>The seat's turn as a whole: bonus turns, the choice's expiry, the hand-over to the next seat.</summary>
public class TurnFlowTests
{
    private static MatchFixture Playing(string rule, int seats = 4)
    {
        var f = new MatchFixture(rule: rule, seats: seats, recorder: true);
        // The seat and turn number are set before the status becomes Playing, so the first frames
        // already run for seat 0 in turn 1.
        f.gm.Turns.SeatInTurn = 0;
        f.gm.Turns.TurnNumber = 1;
        f.gm.statusGame = StatusGame.Playing;
        return f;
    }

    /// <summary>
    /// Matches the beginning of the line, so it relies on type being the first property of each
    /// record.
    /// </summary>
    private static int Count(MatchFixture f, string type) => f.record.Count(l => l.StartsWith("{\"type\":\"" + type + "\""));

    /// <summary>Runs until seat 0's controller reaches <paramref name="status"/>.</summary>
    private static void RunTo(MatchFixture f, TurnState status, int seat = 0, int frames = 3000) =>
        Assert.True(f.host.RunUntil(() => f.Controller(seat).turnState == status, frames), $"seat {seat} never reached {status}");

    [Fact]
    public void AThrownSixAndACaptureGiveOneBonusTurnNotTwo()
    {
        var f = Playing("Vietnam");
        f.Place(0, 0, 5, 6);
        // The other three pawns are put in the goal at 61/62, 60/61 and 59/60, and countGoal is
        // raised to match. With no pawn left at home, a six has a single option, 5 to 11, which
        // captures the enemy there.
        for (int i = 1; i < 4; i++) { var q = f.Place(0, i, 62 - i, 63 - i); q.turnState = TurnState.Goal; }
        f.Table(0).countGoal = 3;
        var enemy = f.Place(1, 0, 11, 54);
        RunTo(f, TurnState.Start);
        f.Throw(6);
        RunTo(f, TurnState.End);
        Assert.False(enemy.isLaunched);
        RunTo(f, TurnState.Start);                       // the same seat throws again
        Assert.Equal(1, Count(f, "bonus"));
        Assert.Equal(0, f.gm.Turns.SeatInTurn);
        Assert.Equal(1, f.gm.Turns.TurnNumber);                    // a bonus turn does not advance the counter
        Assert.False(f.Controller(0).isBonusTurn);
        // A 2 takes the pawn from 11 to 13 without a six or a capture, so the turn now passes and
        // the counter rises to 2.
        f.Throw(2);
        Assert.True(f.host.RunUntil(() => f.gm.Turns.SeatInTurn == 1, 2000));
        Assert.Equal(1, Count(f, "bonus"));
        Assert.Equal(2, f.gm.Turns.TurnNumber);
        Assert.Equal(13, f.Pawn(0, 0).tileId);
    }

    [Fact]
    public void ANothingToPlaySixReturnsTheSameSeatToWaitingAtTheNextTick()
    {
        // Every option for a six is blocked. The seat's own pawn on tile 0 prevents a launch and
        // is itself stopped by the pawn on tile 1, while its pawn on tile 2 is stopped by the one
        // on tile 4.
        var f = Playing("Vietnam");
        f.Place(0, 0, 0, 1);
        f.Place(1, 0, 1, 44);
        f.Place(0, 1, 2, 3);
        f.Place(2, 0, 4, 33);
        RunTo(f, TurnState.Start);
        f.Throw(6);
        RunTo(f, TurnState.End);
        Assert.Equal(1, Count(f, "pass"));
        float endAt = f.engine.Time.time;
        RunTo(f, TurnState.Waiting);
        // The bonus for the six survives the pass, so the seat is back in Waiting after about 0.1
        // s and not after the 2.5 s of a hand-over.
        Assert.InRange(f.engine.Time.time - endAt, 0.1f, 0.15f);
        Assert.Equal(0, f.gm.Turns.SeatInTurn);
        Assert.Equal(0, Count(f, "turn"));
    }

    [Fact]
    public void WithoutABonusTheTurnPassesTwoAndAHalfSecondsAfterEnd()
    {
        var f = Playing("International");
        // All pawns are at home, so the 3 ends the turn with no move and the delay can be measured
        // from End alone.
        RunTo(f, TurnState.Start);
        f.Throw(3);
        RunTo(f, TurnState.End);
        float endAt = f.engine.Time.time;
        Assert.True(f.host.RunUntil(() => f.gm.Turns.SeatInTurn == 1, 1000));
        Assert.InRange(f.engine.Time.time - endAt, 2.45f, 2.6f);
        Assert.Equal(TurnState.Waiting, f.Controller(0).turnState);
        Assert.True(f.Controller(0).turn.FreshTurn);      // the next turn of seat 0 starts with the announcements
    }

    /// <summary>Seat 0 has two pawns to choose from after a 5; its choice panel is open.</summary>
    private static MatchFixture ChoiceOpen(string rule, params (int pawn, int tile, int cs)[] pawns)
    {
        var f = Playing(rule);
        foreach (var (pawn, tile, cs) in pawns) f.Place(0, pawn, tile, cs);
        RunTo(f, TurnState.Start);
        f.Throw(5);
        RunTo(f, TurnState.Extra);
        // One more frame lets the HUD follow the change to Extra before the panel is checked.
        f.host.RunFrames(1);
        Assert.True(f.gm.Hud.ChoicePanel!.activeSelf);
        return f;
    }

    [Fact]
    public void ExpiryPlaysTheFirstPawnAndTheSeatIsInEndBeforeTheMoveArrives()
    {
        var f = ChoiceOpen("International", (0, 5, 6), (1, 20, 21));
        var c = f.Controller(0);
        // Nobody presses a button, so the choice runs out after 15 s and pawn 0, the first one,
        // moves from 5 to 10 while pawn 1 stays on 20.
        Assert.True(f.host.RunUntil(() => f.Pawn(0, 0).isMoving, 2000));
        Assert.Equal(TurnState.End, c.turnState);
        Assert.False(f.gm.Hud.ChoicePanel!.activeSelf);
        Assert.InRange(c.turn.ChoiceTimer, 15f, 15.05f);
        f.RunUntilStill();
        Assert.Equal(10, f.Pawn(0, 0).tileId);
        Assert.Equal(20, f.Pawn(0, 1).tileId);
        Assert.Equal(1, Count(f, "move"));
    }

    [Fact]
    public void ALateBonusFromTheExpiryMoveLetsTheSeatPlayAgain()
    {
        var f = ChoiceOpen("Vietnam", (0, 5, 6), (1, 20, 21));
        // The enemy is placed on tile 10 after the options were worked out, just where the expiry
        // move will land. Its capture earns the bonus only when the seat is already in End, and
        // that late bonus must still keep the turn.
        var enemy = f.Place(2, 0, 10, 39);
        Assert.True(f.host.RunUntil(() => f.Pawn(0, 0).isMoving, 2000));
        Assert.Equal(TurnState.End, f.Controller(0).turnState);
        f.RunUntilStill();
        Assert.False(enemy.isLaunched);
        RunTo(f, TurnState.Start);
        Assert.Equal(0, f.gm.Turns.SeatInTurn);
        Assert.Equal(1, Count(f, "bonus"));
        Assert.Equal(0, Count(f, "turn"));
    }

    [Fact]
    public void TheTurnDoesNotPassWhileTheExpiryMoveIsFlying()
    {
        var f = ChoiceOpen("International", (0, 5, 6), (1, 20, 21));
        Assert.True(f.host.RunUntil(() => f.Pawn(0, 0).isMoving, 2000));
        f.RunUntilStill();
        // The 2.5 s count from the landing, not from End, which the seat entered as the move
        // began.
        float landedAt = f.engine.Time.time;
        Assert.True(f.host.RunUntil(() => f.gm.Turns.SeatInTurn == 1, 1000));
        Assert.InRange(f.engine.Time.time - landedAt, 2.45f, 2.65f);
        Assert.Equal(0, Count(f, "bonus"));
    }
}
