namespace FourCorners.Game;

/// <summary>
/// A seat's orders to its pawns: offline they are played here at once; online they go out as the pawns'
/// remote calls, which play them on both clients in the same order.
/// </summary>
public static class SeatOrders
{
    /// <summary>The match is played online.</summary>
    public static bool Online => GameManager.Instance is { statusNetwork: StatusNetwork.Online };

    /// <summary>Moves <paramref name="pawn"/> to <paramref name="target"/> (its place along the track).</summary>
    public static void Move(Pawn pawn, int target)
    {
        if (Online) pawn.MoveToTile_RPC(target);
        else pawn.StartCoroutine(pawn.HandleMoveToTile2(target, false));
    }

    /// <summary>Brings <paramref name="pawn"/> from home onto its start tile.</summary>
    public static void Launch(Pawn pawn, int startTile)
    {
        if (Online) { pawn.MoveToStartTile_RPC(startTile); return; }
        pawn.isLaunched = true;
        pawn.MoveToStartTile(startTile);
    }

    /// <summary>Plays a state of the pawn's turn highlight.</summary>
    public static void Highlight(Pawn pawn, string state)
    {
        if (Online) pawn.PlayAnimation_RPC(state);
        else pawn.animatorYourTurn?.Play(state);
    }

    /// <summary>Shows the choice's destination marker for <paramref name="chosen"/>: ring tile or lane tile <paramref name="target"/>.</summary>
    public static void Marker(Pawn chosen, int target, bool lane)
    {
        if (Online) chosen.ShowPointMove2Online_RPC(target, lane);
        else MoveMarker.Show(GameManager.Instance, chosen.table, target, lane);
    }
}
