using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>Shortcuts the online partials share: an object's own view id and sending through its view.</summary>
internal static class NetworkViews
{
    public static int ViewIdOf(Component c) => c.GetComponent<NetworkView>()?.viewId ?? 0;

    /// <summary>True when the call is addressed to this object (its view id is the first argument).</summary>
    public static bool IsFor(Component c, int viewId)
    {
        int own = ViewIdOf(c);
        return own != 0 && own == viewId;
    }

    public static void Send(Component c, string method, RpcTarget target, params object[] args)
    {
        var view = c.GetComponent<NetworkView>();
        if (view == null) { c.engine.Log.Warning($"{c.name} has no network view for {method}"); return; }
        view.RPC(method, target, args);
    }
}
