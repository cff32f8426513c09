using System.Collections;
using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

// The seat online: whether this client plays it, a throw its own client played before this client
// worked out the options, and the seat's moves heard late, played one after the other.
public sealed partial class SeatController
{
    /// <summary>Online, the seat is the local player's when this client owns its network view.</summary>
    private void StartOnline()
    {
        var view = GetComponent<NetworkView>();
        isLocalSeat = view != null && view.IsOwnedByLocalClient;
        if (isLocalSeat && GameManager.Instance != null) GameManager.Instance.Seats.Local = this;
    }

    /// <summary>
    /// On the client that only watches the seat: the seat's own client has launched or moved a pawn for
    /// the current throw before this client worked out the throw's options.
    /// </summary>
    public bool isThrowPlayedByOwner;

    /// <summary>
    /// A launch or a move of one of this seat's pawns arrived from the client that owns the seat. Both
    /// clients work out a throw's options on their own, but this client does so a little later (it hears the
    /// value later): if the owner's choice comes first, the options worked out here would see the pawn
    /// already on its way and could find a different single option to play. The owner's choice stands
    /// instead; a throw this client has not taken yet is taken now (its value is already here: it was sent
    /// before the choice).
    /// </summary>
    internal void OwnerPlayedThisThrow()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.statusNetwork != StatusNetwork.Online || isLocalSeat) return;
        if (seatNumber != gm.Turns.SeatInTurn) return;
        if (turnState == TurnState.Start && gm.dice != null && gm.dice.statusDice == StatusDice.End && !BoardMotion.AnyPawnMoving(engine))
            TakeThrow(gm, gm.dice);
        if (turnState == TurnState.InTurn && turn.DecisionPending) isThrowPlayedByOwner = true;
        if (gm.dice == null) return;
        // Taken now or missed here (this client was still in the turn's intro): either way it is played,
        // and the record notes it (before this move, which queues behind the note).
        gm.dice.isThrowPlayed = true;
        gm.dice.NoteUnnotedThrow(gm);
    }

    /// <summary>The seat's moves heard from its own client that wait for the one still running here.</summary>
    internal SeatMoveQueue HeardMoves => heardMoves ??= new SeatMoveQueue(this);
    private SeatMoveQueue? heardMoves;

    /// <summary>Moves of this seat wait here for the one still running.</summary>
    internal bool HasQueuedMoves => heardMoves is { HasMoves: true };
}
