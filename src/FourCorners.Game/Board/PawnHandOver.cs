using System.Numerics;

namespace FourCorners.Game;

/// <summary>
/// A pawn's side of the end-of-turn hand-over: the owner's state for it is compared with this client's
/// (<see cref="HandOverCheck"/>) and taken; one that arrives while moves heard before it still run here waits
/// for them to land; an old one (a repeated hand-over after this client's own turn began) is dropped.
/// </summary>
internal sealed class PawnHandOver
{
    private readonly Pawn pawn;
    private (int step, bool launched, bool lane, int tile, Vector3 position, Quaternion rotation)? pendingState;
    /// <summary>The owner's goal status for this pawn, held back while moves heard before it were still on their way.</summary>
    private bool pendingGoal;

    public PawnHandOver(Pawn pawn) => this.pawn = pawn;

    /// <summary>The owner's place, position and rotation of the pawn.</summary>
    public void Receive(int step, bool launched, bool lane, int tile, Vector3 position, Quaternion rotation)
    {
        if (IsStale()) return;
        if (!BoardMotion.Settled(pawn.engine))
        {
            // A move still on its way here (the owner's is over): its steps would run on from the new
            // state. The owner's state is applied when it lands.
            pendingState = (step, launched, lane, tile, position, rotation);
            return;
        }
        HandOverCheck.Compare(pawn, pawn.Place with { Tile = tile, Step = step, Launched = launched, InLane = lane }, pawn.AllPawns());
        Take(step, launched, lane, tile, position);
        float len = rotation.Length();
        // A rotation that is not a unit quaternion would corrupt the pawn's transform: keep the old one.
        if (len > 0.5f && len < 1.5f) pawn.transform.rotation = Quaternion.Normalize(rotation);
    }

    /// <summary>The owner has the pawn at the goal.</summary>
    public void ReceiveGoal()
    {
        if (IsStale()) return;
        // Set now, it would stop this pawn's goal move if that is still waiting here.
        if (!BoardMotion.Settled(pawn.engine)) { pendingGoal = true; return; }
        HandOverCheck.Compare(pawn, pawn.Place with { AtGoal = true }, pawn.AllPawns());
        pawn.turnState = TurnState.Goal;
    }

    /// <summary>Applies an owner's state that arrived while moves heard before it were still running or waiting.</summary>
    public void ApplyPending()
    {
        if (pendingState is { } sent)
            HandOverCheck.Compare(pawn, pawn.Place with { Tile = sent.tile, Step = sent.step, Launched = sent.launched, InLane = sent.lane, AtGoal = pawn.Place.AtGoal || pendingGoal }, pawn.AllPawns());
        else if (pendingGoal) HandOverCheck.Compare(pawn, pawn.Place with { AtGoal = true }, pawn.AllPawns());
        if (pendingGoal) { pendingGoal = false; pawn.turnState = TurnState.Goal; }
        if (pendingState is not { } s) return;
        pendingState = null;
        Take(s.step, s.launched, s.lane, s.tile, s.position);
        if (s.rotation.Length() > 0.5f) pawn.transform.rotation = Quaternion.Normalize(s.rotation);
    }

    private void Take(int step, bool launched, bool lane, int tile, Vector3 position)
    {
        pawn.stepsTaken = step;
        pawn.isLaunched = launched;
        pawn.isInLane = lane;
        pawn.tileId = tile;
        pawn.transform.position = position;
    }

    /// <summary>
    /// The broadcast comes from the client of the seat in turn. A repeated hand-over can arrive after this
    /// client has already taken its own turn; that state is old and would undo the new turn's moves.
    /// </summary>
    private static bool IsStale()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.statusNetwork != StatusNetwork.Online || gm.Seats.Local == null) return false;
        // Set on the sending client while it broadcasts the pawn state.
        return (gm.Turns.SeatInTurn == gm.Seats.Local.seatNumber) != gm.HandOver.IsSendingPawnState;
    }
}
