using FourCorners.Engine.Network;

namespace FourCorners.Game;

// The pawn's part in the online turn: which controller pawn is the local player's, and the pawn-state
// broadcast the seat in turn sends at its hand-over.
public sealed partial class Player
{
    /// <summary>Online, a controller pawn is the local player's when this client owns its network view.</summary>
    private void StartOnline()
    {
        if (!IsController) return;
        var view = GetComponent<NetworkView>();
        isMainPlayer = view != null && view.IsOwnedByLocalClient;
        if (isMainPlayer && GameManager.Instance != null) GameManager.Instance.mainPlayer = this;
    }

    /// <summary>
    /// Controller pawn, on the client that only watches the seat: the seat's own client has launched or
    /// moved a pawn for the current throw before this client worked out the throw's options.
    /// </summary>
    public bool isThrowPlayedByOwner;

    /// <summary>
    /// A launch or a move of this pawn arrived from the client that owns its seat. Both clients work out a
    /// throw's options on their own, but this client does so a little later (it hears the value later): if
    /// the owner's choice comes first, the options worked out here would see the pawn already on its way and
    /// could find a different single option to play. The owner's choice stands instead; a throw this client
    /// has not taken yet is taken now (its value is already here: it was sent before the choice).
    /// </summary>
    /// <returns>The throw, when this client has not noted it and moves before it still run here: it is noted as this move starts.</returns>
    private (int turn, int seat, int value)? OwnerPlayedThisThrow()
    {
        var gm = GameManager.Instance;
        var controller = Controller;
        if (gm == null || controller == null || gm.statusNetwork != StatusNetwork.Online || controller.isMainPlayer) return null;
        if (controller.idTurnPlayer != gm.idTurnPlayer) return null;
        if (controller.statusPlayer == StatusPlayer.Start && gm.dice != null && gm.dice.statusDice == StatusDice.End && !AnyPawnMoving())
            controller.TakeThrow(gm, gm.dice);
        if (controller.statusPlayer == StatusPlayer.InTurn && controller.onceTime2) controller.isThrowPlayedByOwner = true;
        if (gm.dice == null) return null;
        // Taken now or missed here (this client was still in the turn's intro): either way it is played,
        // and the record notes it.
        gm.dice.isThrowPlayed = true;
        return gm.dice.NoteUnnotedThrow(gm);
    }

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

    /// <summary>The owner's view of its own four pawns (in table order), each with its goal status.</summary>
    public static void BroadcastPawnState(GameManager gm)
    {
        gm.isSendingPawnState = true;
        try { BroadcastPawnStateNow(gm); }
        finally { gm.isSendingPawnState = false; }
    }

    private static void BroadcastPawnStateNow(GameManager gm)
    {
        foreach (int t in new[] { 0, 2 })
        {
            if (t >= gm.listTable.Count || gm.listTable[t] == null) continue;
            var list = gm.listTable[t].listPlayer;
            // A client speaks only for its own pawns: the other seat's state comes from that seat's owner.
            for (int i = 0; i < 4 && i < list.Count; i++)
                if (list[i] != null && list[i].GetComponent<NetworkView>() is { IsOwnedByLocalClient: true }) list[i].SendStatus();
        }
    }
}
