namespace FourCorners.Game;

// The record of the client that watches the seat in turn. That client takes the seat's throw in its own
// turn steps, which may still be in the turn's intro, or at the end of the last throw, when the owner has
// already played on. The value heard is then noted when the owner's move, next throw or hand-over comes,
// so both clients' records list the same throws; while the seat's earlier moves still run here, the note
// waits behind them, so it carries the board the throw was made on.
public sealed partial class Dice
{
    /// <summary>Watching client: the seat in turn read this throw and this client has not noted it yet.</summary>
    private (int turn, int seat, int value)? unnotedThrow;

    /// <summary>The client of the seat in turn announced its read (its value came first).</summary>
    private void RemoteReadHeard()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.statusNetwork != StatusNetwork.Online || OnlineMatch.LocalSeatInTurn(gm)) return;
        unnotedThrow = value is >= 1 and <= 6 ? (gm.Turns.TurnNumber, gm.Turns.SeatInTurn, value) : null;
    }

    /// <summary>This client took the throw in its turn steps, which noted it.</summary>
    internal void ThrowNoted() => unnotedThrow = null;

    /// <summary>
    /// The owner played on past a read this client has not taken: the throw is noted after the seat's
    /// moves heard before it have landed here (at once when none runs or waits).
    /// </summary>
    internal void NoteUnnotedThrow(GameManager gm)
    {
        if (unnotedThrow is not { } t) return;
        unnotedThrow = null;
        // The turn was set without a hand-over (a returning player's board): the read is no longer this turn's.
        if (gm.Turns.TurnNumber != t.turn || gm.Turns.SeatInTurn != t.seat) return;
        var seat = gm.Turns.ControllerOf(t.seat) ?? gm.Turns.CollectControllers().Find(c => c.seatNumber == t.seat);
        if (seat == null) return;
        seat.HeardMoves.AfterMoves(() =>
            MatchRecorder.Current?.Throw(t.turn, t.seat, t.value, SceneBoard.OfSeats(gm.Seats.TablesBySeat()).State));
    }

    /// <summary>Counts the hand-overs (online): a throw begun before one is over.</summary>
    private int turnReadsEnded;

    /// <summary>
    /// The turn is handed over: its read is used up on this client too, taken here or not. Nothing of it
    /// may be taken in the next turn, whose seat throws the die again; a late acknowledgement of it must
    /// not release it either.
    /// </summary>
    internal void EndTurnRead()
    {
        turnReadsEnded++;
        if (statusDice == StatusDice.End) statusDice = StatusDice.Start;
        isRollDone = false;
        isThrowPlayed = true;
    }
}
