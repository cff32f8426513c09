using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

// Online seat set-up: the local seat's pawns are spawned as network objects and attached to this table
// on every client by two buffered calls.
public sealed partial class Table
{
    private NetworkView? View => GetComponent<NetworkView>();
    private INetworkClient? Client => NetworkClientLocator.Get(engine);

    /// <summary>Spawns the local seat on this table: four pawns on the home spots, the controller pawn parked.</summary>
    public void SpawnPlayerInTableOnlineFor2Players(int idTableValue, int idSkin)
    {
        listPlayer = new List<Player>();
        if (idTableValue != idTable) return;
        var gm = GameManager.Instance;
        var client = Client;
        if (gm == null || client == null || idSkin < 0 || idSkin >= gm.listPlayerSpawn.Count) return;
        string templateName = gm.listPlayerSpawn[idSkin].name;
        for (int i = 0; i < listPositionPlayer.Count; i++)
        {
            var spot = listPositionPlayer[i];
            var pawn = client.Instantiate(templateName, spot.position, spot.rotation, 0);
            var view = pawn?.GetComponent<NetworkView>();
            if (view != null) HandleSetupPlayer_RPC(view.viewId, i, idTableValue);
        }
        var controller = client.Instantiate(templateName, ControllerParking, Quaternion.Identity, 0);
        var controllerView = controller?.GetComponent<NetworkView>();
        if (controllerView != null) HandleSetupMainPlayer_RPC(controllerView.viewId, idTableValue, idSkin);
        // The player's name goes with the seat, after the controller pawn it is checked against.
        if (controllerView != null) SetSeatName_RPC(engine.Profile.PlayerName);
    }

    public void HandleSetupPlayer_RPC(int playerViewId, int idPlayerValue, int idTableValue)
    {
        var view = View;
        view?.RPC(nameof(HandleSetupPlayer), RpcTarget.AllBuffered, view.viewId, playerViewId, idPlayerValue, idTableValue);
    }

    public void HandleSetupMainPlayer_RPC(int playerViewId, int idTableValue, int idSkin)
    {
        var view = View;
        view?.RPC(nameof(HandleSetupMainPlayer), RpcTarget.AllBuffered, view.viewId, playerViewId, idTableValue, idSkin);
    }

    /// <summary>Attaches the pawn with view id <paramref name="playerViewId"/> to this table as pawn <paramref name="idPlayerValue"/>.</summary>
    public void HandleSetupPlayer(int viewId, int playerViewId, int idPlayerValue, int idTableValue)
    {
        var pawn = SetUpPawn(viewId, playerViewId, idTableValue, out _);
        if (pawn == null) return;
        pawn.idPlayer = idPlayerValue;
    }

    /// <summary>Attaches the controller pawn; on the client that owns it, it becomes the local main player.</summary>
    public void HandleSetupMainPlayer(int viewId, int playerViewId, int idTableValue, int idSkinValue)
    {
        var pawn = SetUpPawn(viewId, playerViewId, idTableValue, out var pawnView);
        if (pawn == null) return;
        pawn.idPlayer = 4;
        pawn.statusPlayer = StatusPlayer.Waiting;
        if (pawnView!.IsOwnedByLocalClient)
        {
            pawn.isMainPlayer = true;
            var gm = GameManager.Instance;
            if (gm != null) gm.mainPlayer = pawn;
            idSkin = idSkinValue;
        }
    }

    private Player? SetUpPawn(int viewId, int playerViewId, int idTableValue, out NetworkView? pawnView)
    {
        pawnView = null;
        var own = View;
        if (own == null || viewId != own.viewId) return null;
        pawnView = Client?.FindView(playerViewId);
        var pawn = pawnView?.GetComponent<Player>();
        if (pawn == null) return null;
        // The room replays the set-up to a client that comes back: what it kept is set up already.
        if (listPlayer.Contains(pawn)) return null;
        // One client holds a table: a set-up from another for a table already taken is a forged or stale claim.
        int owner = pawnView!.ownerActorNumber;
        if (listPlayer.Any(p => p != null && p.GetComponent<NetworkView>() is { } v && v.ownerActorNumber != owner))
        {
            Log.Warning($"Set-up of table {idTable} by actor {owner} refused: the table is another player's");
            return null;
        }
        listPlayer.Add(pawn);
        pawn.table = this;
        pawn.idTurnPlayer = idTableValue == 2 ? 1 : idTable;
        return pawn;
    }
}
