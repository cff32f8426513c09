using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>Small helpers the online branches of the match share.</summary>
public static class OnlineMatch
{
    /// <summary>True in the online match scene.</summary>
    public static bool IsOnline => GameManager.Instance != null && GameManager.Instance.statusNetwork == StatusNetwork.Online;

    /// <summary>The local seat is the seat in turn (this client plays a seat).</summary>
    public static bool LocalSeatInTurn(GameManager gm) =>
        gm != null && gm.Seats.Local != null && gm.Turns.SeatInTurn == gm.Seats.Local.seatNumber;

    /// <summary>The view id of an object's network view, 0 when it has none.</summary>
    public static int ViewIdOf(Component c)
    {
        var v = c?.GetComponent<NetworkView>();
        return v != null ? v.viewId : 0;
    }

    /// <summary>Sends a call through the object's network view; without one (a misbuilt scene) it is logged and dropped.</summary>
    public static void Send(Component c, string name, RpcTarget target, params object[] args)
    {
        var v = c?.GetComponent<NetworkView>();
        if (v == null) { c?.gameObject.engine.Log.Warning($"{name}: {c?.name} has no network view"); return; }
        v.RPC(name, target, args);
    }
}
