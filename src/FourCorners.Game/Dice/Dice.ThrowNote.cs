namespace FourCorners.Game;

// The record of the client that watches the seat in turn. That client takes the seat's throw in its own
// turn steps, which may still be in the turn's intro, or at the end of the last throw, when the owner has
// already played on. The value heard is then noted when the owner's move, next throw or hand-over comes,
// so both clients' records list the same throws.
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
    /// The owner played on past a read this client has not taken: the throw is noted now, with this
    /// client's board, when no move runs or waits here. Otherwise it is handed back for the caller to note
    /// once the moves before it have landed (or dropped: a board in motion would not be the owner's).
    /// </summary>
    internal (int turn, int seat, int value)? NoteUnnotedThrow(GameManager gm)
    {
        if (unnotedThrow is not { } t) return null;
        unnotedThrow = null;
        if (!BoardMotion.Settled(engine)) return t;
        Note(gm, t);
        return null;
    }

    /// <summary>Writes a throw heard from the seat's owner, if the turn it belongs to is still the turn here.</summary>
    internal static void Note(GameManager gm, (int turn, int seat, int value) t)
    {
        if (gm.Turns.TurnNumber != t.turn || gm.Turns.SeatInTurn != t.seat) return;
        MatchRecorder.Current?.Throw(t.turn, t.seat, t.value, SceneBoard.OfSeats(gm.Seats.TablesBySeat()).State);
    }
}
