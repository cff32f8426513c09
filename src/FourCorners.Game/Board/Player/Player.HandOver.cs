namespace FourCorners.Game;

// The pawn's side of the end-of-turn hand-over: a state from the seat's owner that arrives while moves
// heard before it still run here waits for them to land, and an old one is dropped.
public sealed partial class Player
{
    /// <summary>Set on the sending client while it broadcasts the pawn state.</summary>
    private static bool IsSendingPawnState(GameManager gm) => gm != null && gm.isSendingPawnState;

    private (int step, bool launched, bool lane, int tile, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)? pendingState;

    /// <summary>
    /// The broadcast comes from the client of the seat in turn. A repeated hand-over can arrive after this
    /// client has already taken its own turn; that state is old and would undo the new turn's moves.
    /// </summary>
    private bool IsStalePawnState()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.statusNetwork != StatusNetwork.Online || gm.mainPlayer == null) return false;
        return (gm.idTurnPlayer == gm.mainPlayer.idTurnPlayer) != IsSendingPawnState(gm);
    }

    /// <summary>The owner's goal status for this pawn, held back while moves heard before it were still on their way.</summary>
    private bool pendingGoal;

    /// <summary>Applies an owner's state that arrived while moves heard before it were still running or waiting.</summary>
    internal void ApplyPendingState()
    {
        if (pendingState is { } sent)
            HandOverCheck.Compare(this, Place with { Tile = sent.tile, Step = sent.step, Launched = sent.launched, InLane = sent.lane, AtGoal = Place.AtGoal || pendingGoal }, AllPawns());
        else if (pendingGoal) HandOverCheck.Compare(this, Place with { AtGoal = true }, AllPawns());
        if (pendingGoal) { pendingGoal = false; statusPlayer = StatusPlayer.Goal; }
        if (pendingState is not { } s) return;
        pendingState = null;
        countStepGame = s.step;
        isLaunched = s.launched;
        isInTileGoal = s.lane;
        currentIdTile = s.tile;
        transform.position = s.position;
        if (s.rotation.Length() > 0.5f) transform.rotation = System.Numerics.Quaternion.Normalize(s.rotation);
    }
}
