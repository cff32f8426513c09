using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>The hand-over's broadcast: the owner's view of its own four pawns (in table order), each with its goal status.</summary>
public static class PawnStateBroadcast
{
    public static void Send(GameManager gm)
    {
        gm.HandOver.IsSendingPawnState = true;
        try { SendNow(gm); }
        finally { gm.HandOver.IsSendingPawnState = false; }
    }

    private static void SendNow(GameManager gm)
    {
        foreach (int t in new[] { 0, 2 })
        {
            if (t >= gm.Seats.Tables.Count || gm.Seats.Tables[t] == null) continue;
            var list = gm.Seats.Tables[t].pawns;
            // A client speaks only for its own pawns: the other seat's state comes from that seat's owner.
            for (int i = 0; i < 4 && i < list.Count; i++)
                if (list[i] != null && list[i].GetComponent<NetworkView>() is { IsOwnedByLocalClient: true }) list[i].SendStatus();
        }
    }
}
