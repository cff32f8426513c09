using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

// Online the players' names travel with the seat set-up: the client that owns a seat sends its player's
// name once, buffered, so the other client (also one that joins later) can show it in the HUD and results.
public sealed partial class Table
{
    /// <summary>The name the seat's own client sent (online); empty until it arrives.</summary>
    public string seatName = "";

    public void SetSeatName_RPC(string name)
    {
        var view = View;
        view?.RPC(nameof(HandleSetSeatName), RpcTarget.AllBuffered, view.viewId, SeatNames.Clean(name) ?? "");
    }

    /// <summary>
    /// Receiver of "HandleSetSeatName". The online authority lets it through only from the client that
    /// holds this table's pawns, so nobody can rename the other seat; the name is cleaned again here.
    /// </summary>
    public void HandleSetSeatName(int viewId, string name)
    {
        var own = View;
        if (own == null || viewId != own.viewId) return;
        seatName = SeatNames.Clean(name) ?? "";
    }
}
