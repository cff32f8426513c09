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

    /// <summary>The owner's view of all eight pawns (table 0, then table 2), each with its goal status.</summary>
    public static void BroadcastPawnState(GameManager gm)
    {
        foreach (int t in new[] { 0, 2 })
        {
            if (t >= gm.listTable.Count || gm.listTable[t] == null) continue;
            var list = gm.listTable[t].listPlayer;
            for (int i = 0; i < 4 && i < list.Count; i++) list[i]?.SendStatus();
        }
    }
}
