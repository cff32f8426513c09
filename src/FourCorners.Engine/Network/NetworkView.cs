namespace FourCorners.Engine.Network;

/// <summary>
/// Marks an object as networked: its view id is the same on every client. Scene objects get a
/// fixed id below <see cref="FirstSpawnedViewId"/> from the scene; spawned objects get theirs from the
/// client that creates them. The components that implement <see cref="INetworkObservable"/> write
/// and read the object's state stream, in their order on the object.
/// </summary>
public sealed class NetworkView : Behaviour
{
    /// <summary>View ids at or above this belong to spawned objects; below are the scene's own.</summary>
    public const int FirstSpawnedViewId = ViewIdsPerActor;
    public const int ViewIdsPerActor = 1000;

    public int viewId;
    /// <summary>Actor number of the owning client; 0 for room and scene objects.</summary>
    public int ownerActorNumber;
    /// <summary>Owned by the room: the master client writes its stream.</summary>
    public bool isRoomObject;
    /// <summary>Template the object was spawned from (empty for scene objects).</summary>
    public string templateName = "";

    public INetworkClient? client => NetworkClientLocator.Get(engine);

    public bool isSceneView => viewId > 0 && viewId < FirstSpawnedViewId;

    /// <summary>True when this client writes the object's stream: its owner, or the master client for room objects.</summary>
    public bool IsMine
    {
        get
        {
            var c = client;
            if (c == null || !c.InRoom) return false;
            if (isRoomObject || isSceneView) return c.IsMasterClient;
            return ownerActorNumber == c.LocalActorNumber;
        }
    }

    /// <summary>Owned by this client itself (not through being the master client).</summary>
    public bool IsOwnedByLocalClient
    {
        get
        {
            var c = client;
            return c != null && c.InRoom && !isRoomObject && !isSceneView && ownerActorNumber == c.LocalActorNumber;
        }
    }

    public List<INetworkObservable> ObservedComponents()
    {
        var list = new List<INetworkObservable>();
        foreach (var comp in gameObject.Components)
            if (comp is INetworkObservable o && !comp.isDestroyed) list.Add(o);
        return list;
    }

    /// <summary>Sends a declared remote call through this view.</summary>
    public void RPC(string methodName, RpcTarget target, params object[] args)
    {
        var c = client;
        if (c == null) { Log.Warning($"Remote call {methodName} without a network client"); return; }
        c.Rpc(this, methodName, target, args);
    }
}

/// <summary>A component that writes its state into the object's stream on the writer and reads it elsewhere.</summary>
public interface INetworkObservable
{
    void OnSerializeNetworkView(NetworkStream stream);
}
