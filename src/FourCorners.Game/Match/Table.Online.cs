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

    /// <summary>Spawns the local seat on this table: four pawns on the home spots, then the seat's controller.</summary>
    public void SpawnLocalSeatOnline(int idTableValue, int idSkin)
    {
        pawns = new List<Pawn>();
        if (idTableValue != idTable) return;
        var gm = GameManager.Instance;
        var client = Client;
        if (gm == null || client == null || idSkin < 0 || idSkin >= gm.Seats.PawnTemplates.Count) return;
        string templateName = gm.Seats.PawnTemplates[idSkin].name;
        for (int i = 0; i < homeSpots.Count; i++)
        {
            var spot = homeSpots[i];
            var pawn = client.Instantiate(templateName, spot.position, spot.rotation, 0);
            var view = pawn?.GetComponent<NetworkView>();
            if (view != null) HandleSetupPlayer_RPC(view.viewId, i, idTableValue);
        }
        var controller = client.Instantiate(SeatController.TemplateName, transform.position, Quaternion.Identity, 0);
        var controllerView = controller?.GetComponent<NetworkView>();
        if (controllerView != null) HandleSetupMainPlayer_RPC(controllerView.viewId, idTableValue, idSkin);
        // The player's name goes with the seat, after the seat's controller it is checked against.
        if (controllerView != null) SetSeatName_RPC(engine.Profile.PlayerName);
    }

    public void HandleSetupPlayer_RPC(int objectViewId, int pawnNumberValue, int idTableValue)
    {
        var view = View;
        view?.RPC(nameof(HandleSetupPlayer), RpcTarget.AllBuffered, view.viewId, objectViewId, pawnNumberValue, idTableValue);
    }

    public void HandleSetupMainPlayer_RPC(int objectViewId, int idTableValue, int idSkin)
    {
        var view = View;
        view?.RPC(nameof(HandleSetupMainPlayer), RpcTarget.AllBuffered, view.viewId, objectViewId, idTableValue, idSkin);
    }

    /// <summary>Attaches the pawn with view id <paramref name="objectViewId"/> to this table as pawn <paramref name="pawnNumberValue"/>.</summary>
    public void HandleSetupPlayer(int viewId, int objectViewId, int pawnNumberValue, int idTableValue)
    {
        var pawnView = SetUpView(viewId, objectViewId);
        var pawn = pawnView?.GetComponent<Pawn>();
        // The room replays the set-up to a client that comes back: what it kept is set up already.
        if (pawn == null || pawns.Contains(pawn)) return;
        pawns.Add(pawn);
        pawn.table = this;
        pawn.seatNumber = SeatOf(idTableValue);
        pawn.pawnNumber = pawnNumberValue;
    }

    /// <summary>Attaches the seat's controller; on the client that owns it, it becomes the local main player.</summary>
    public void HandleSetupMainPlayer(int viewId, int objectViewId, int idTableValue, int idSkinValue)
    {
        var controllerView = SetUpView(viewId, objectViewId);
        var controller = controllerView?.GetComponent<SeatController>();
        if (controller == null || controller == seat) return;
        seat = controller;
        controller.table = this;
        controller.seatNumber = SeatOf(idTableValue);
        controller.idSkin = idSkinValue;
        controller.turnState = TurnState.Waiting;
        if (controllerView!.IsOwnedByLocalClient)
        {
            controller.isLocalSeat = true;
            var gm = GameManager.Instance;
            if (gm != null) gm.Seats.Local = controller;
            idSkin = idSkinValue;
        }
    }

    private int SeatOf(int idTableValue) => idTableValue == 2 ? 1 : idTable;

    /// <summary>The view of an object set up on this table, or null when the call is not this table's or the claim is refused.</summary>
    private NetworkView? SetUpView(int viewId, int objectViewId)
    {
        var own = View;
        if (own == null || viewId != own.viewId) return null;
        var view = Client?.FindView(objectViewId);
        if (view == null) return null;
        // One client holds a table: a set-up from another for a table already taken is a forged or stale claim.
        int owner = view.ownerActorNumber;
        if (pawns.Any(p => p != null && OwnerOf(p) is { } o && o != owner) || (seat != null && OwnerOf(seat) is { } s && s != owner))
        {
            Log.Warning($"Set-up of table {idTable} by actor {owner} refused: the table is another player's");
            return null;
        }
        return view;
    }

    private static int? OwnerOf(Component c) => c.GetComponent<NetworkView>()?.ownerActorNumber;
}
