using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;

namespace FourCorners.Net.Client;

/// <summary>
/// A client's network objects: the templates they are made from, the objects spawned in its room (its
/// own and the others'), the scene's views, the remote calls through them and their state streams.
/// </summary>
internal sealed class NetworkObjects
{
    private readonly IClientLink client;
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<int, NetworkView> spawnedViews = new();
    private readonly Dictionary<int, NetworkView> sceneViews = new();
    private readonly List<NetworkView> streamViews = new();
    private int nextViewIndex = 1;

    public NetworkObjects(IClientLink client) => this.client = client;

    private EngineLog Log => client.Log;
    private GameEngine engine => client.Engine;

    /// <summary>The calls this game accepts from the network.</summary>
    public RemoteCallRegistry RemoteCalls { get; } = new();

    /// <summary>
    /// Out of the room: every spawned object goes, scene objects stay. After a lost connection the
    /// objects stay too (and stay known, so a rejoin's replay finds them instead of making copies).
    /// </summary>
    public void LeftRoom(bool destroyObjects)
    {
        if (destroyObjects) DestroySpawned();
        sceneViews.Clear();
        nextViewIndex = 1;
    }

    /// <summary>In a room: objects kept from a room whose connection was lost belong to that room, unless this is a rejoin of it.</summary>
    public void JoinedRoom(bool rejoined)
    {
        if (!rejoined) DestroySpawned();
        nextViewIndex = 1;
    }

    private void DestroySpawned()
    {
        foreach (var view in spawnedViews.Values)
            if (!view.isDestroyed) Engine.Behaviour.Destroy(view.gameObject);
        spawnedViews.Clear();
    }

    /// <summary>Messages from the server about objects: spawns, removals, calls and streams.</summary>
    public static bool IsObjectMessage(MessageType type) =>
        type is MessageType.Instantiated or MessageType.Destroyed or MessageType.RpcRelay or MessageType.StreamRelay;

    public void Receive(MessageType type, ref PacketReader r)
    {
        switch (type)
        {
            case MessageType.Instantiated: ReceiveInstantiated(ref r); break;
            case MessageType.Destroyed: ReceiveDestroyed(ref r); break;
            case MessageType.RpcRelay: ReceiveRpc(ref r); break;
            case MessageType.StreamRelay: ReceiveStream(ref r); break;
        }
    }

    public void RegisterTemplate(Template template)
    {
        if (template == null || string.IsNullOrEmpty(template.name)) throw new ArgumentException("A network template needs a name.");
        if (System.Text.Encoding.UTF8.GetByteCount(template.name) > ProtocolLimits.MaxTemplateNameBytes)
            throw new ArgumentException($"Template name {template.name} is too long for the network.");
        templates[template.name] = template;
    }

    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0) =>
        Spawn(templateName, position, rotation, group, roomObject: false);

    public GameObject? InstantiateRoomObject(string templateName, Vector3 position, Quaternion rotation, byte group = 0)
    {
        if (!client.IsMasterClient) { Log.Warning($"Only the master client spawns room objects ({templateName})"); return null; }
        return Spawn(templateName, position, rotation, group, roomObject: true);
    }

    private GameObject? Spawn(string templateName, Vector3 position, Quaternion rotation, byte group, bool roomObject)
    {
        if (!client.InRoom) { Log.Warning($"Spawn of {templateName} outside a room"); return null; }
        if (templateName == null || !templates.TryGetValue(templateName, out var template)) { Log.Warning($"No network template named {templateName}"); return null; }
        if (!IsFinite(position) || !IsFinite(rotation)) { Log.Warning($"Spawn of {templateName} at a non-finite place"); return null; }
        rotation = rotation.Length() < 0.5f ? Quaternion.Identity : Quaternion.Normalize(rotation);
        int viewId = AllocateViewId();
        if (viewId == 0) { Log.Error("No view ids left for this client"); return null; }
        var obj = Materialize(template, viewId, roomObject ? 0 : client.LocalActorNumber, position, rotation);
        var w = client.Writer.Reset().Put(MessageType.Instantiate).Put(viewId).Put(roomObject).Put(group).Put(templateName).Put(position).Put(rotation);
        client.SendReliable(w);
        return obj;
    }

    private int AllocateViewId()
    {
        for (int tries = 0; tries < NetworkView.ViewIdsPerActor - 1; tries++)
        {
            int index = nextViewIndex;
            nextViewIndex = nextViewIndex % (NetworkView.ViewIdsPerActor - 1) + 1;
            int id = client.LocalActorNumber * NetworkView.ViewIdsPerActor + index;
            if (!spawnedViews.TryGetValue(id, out var v) || v.isDestroyed) return id;
        }
        return 0;
    }

    private GameObject Materialize(Template template, int viewId, int ownerActor, Vector3 position, Quaternion rotation)
    {
        using var _ = EngineContext.Enter(engine);
        var obj = template.Instantiate(position, rotation);
        var view = obj.GetComponent<NetworkView>() ?? obj.AddComponent<NetworkView>();
        view.viewId = viewId;
        view.ownerActorNumber = ownerActor;
        view.isRoomObject = ownerActor == 0;
        view.templateName = template.name;
        spawnedViews[viewId] = view;
        return obj;
    }

    public void Destroy(GameObject? networkObject)
    {
        var view = networkObject?.GetComponent<NetworkView>();
        if (view == null || !spawnedViews.TryGetValue(view.viewId, out var known) || known != view)
        {
            Log.Warning($"Destroy of {networkObject?.name} which is not a spawned network object");
            return;
        }
        bool allowed = view.isRoomObject ? client.IsMasterClient : view.IsOwnedByLocalClient;
        if (!allowed) { Log.Warning($"Destroy of {networkObject?.name} which this client does not own"); return; }
        client.SendReliable(client.Writer.Reset().Put(MessageType.Destroy).Put(view.viewId));
        spawnedViews.Remove(view.viewId);
        Engine.Behaviour.Destroy(networkObject);
    }

    public NetworkView? FindView(int viewId)
    {
        if (spawnedViews.TryGetValue(viewId, out var v) && !v.isDestroyed) return v;
        if (viewId <= 0 || viewId >= NetworkView.FirstSpawnedViewId) return null;
        if (sceneViews.TryGetValue(viewId, out v) && !v.isDestroyed) return v;
        sceneViews.Clear();
        using var _ = EngineContext.Enter(engine);
        foreach (var view in engine.FindObjectsOfType<NetworkView>())
            if (view.isSceneView) sceneViews.TryAdd(view.viewId, view);
        return sceneViews.TryGetValue(viewId, out v) ? v : null;
    }

    // ----- remote calls -----
    public void Rpc(NetworkView view, string methodName, RpcTarget target, params object[] args)
    {
        args ??= Array.Empty<object>();
        var problem = RemoteCalls.Check(methodName, args) ?? Wire.CheckArgs(args);
        if (problem != null) { Log.Warning($"Remote call not sent: {problem}"); return; }
        if (view == null || view.isDestroyed || view.viewId <= 0) { Log.Warning($"Remote call {methodName} without a live network view"); return; }
        if (target is not (RpcTarget.All or RpcTarget.AllBuffered)) { Log.Warning($"Remote call {methodName} to an unknown target"); return; }
        // Queue it before running it here, so calls made by the receiver go out after this one.
        if (client.InRoom)
        {
            var w = client.Writer.Reset().Put(MessageType.Rpc).Put(view.viewId).Put((byte)target).Put(methodName);
            Wire.PutArgs(w, args);
            client.SendReliable(w);
        }
        using var _ = EngineContext.Enter(engine);
        RemoteCalls.Dispatch(view, methodName, args, Log, RemoteSender.Local(client.LocalActorNumber));
    }

    /// <summary>
    /// Sends a call to the others without running it here and without the checks of <see cref="Rpc"/>
    /// beyond what the wire can carry: for tools and tests that play a client which does not follow the
    /// rules (a forged call must be refused by the server or by the receivers).
    /// </summary>
    public void SendUncheckedRpc(int viewId, string methodName, bool buffered, params object[] args)
    {
        if (!client.InRoom || Wire.CheckArgs(args ?? Array.Empty<object>()) != null) return;
        var w = client.Writer.Reset().Put(MessageType.Rpc).Put(viewId).Put((byte)(buffered ? RpcTarget.AllBuffered : RpcTarget.All)).Put(methodName);
        Wire.PutArgs(w, args ?? Array.Empty<object>());
        client.SendReliable(w);
    }

    public void ReportRefusedCall(int actor)
    {
        if (client.InRoom && actor != client.LocalActorNumber) client.SendReliable(client.Writer.Reset().Put(MessageType.ReportRefusedCall).Put(actor));
    }

    private void ReceiveRpc(ref PacketReader r)
    {
        int sender = r.Int();
        int viewId = r.Int();
        var method = r.Name(ProtocolLimits.MaxMethodNameBytes);
        var args = Wire.Args(ref r);
        if (!ServerMessage.Complete(ref r, MessageType.RpcRelay, Log) || !client.InRoom) return;
        var view = FindView(viewId);
        if (view == null) { Log.Warning($"Remote call {RemoteCallRegistry.Printable(method)} from actor {sender} for unknown view {viewId} dropped"); return; }
        using var _ = EngineContext.Enter(engine);
        RemoteCalls.Dispatch(view, method, args, Log, RemoteSender.Remote(sender));
    }

    // ----- spawned objects from others -----
    private void ReceiveInstantiated(ref PacketReader r)
    {
        int viewId = r.Int();
        int owner = r.Int();
        int creator = r.Int();
        byte group = r.Byte();
        var templateName = r.Name(ProtocolLimits.MaxTemplateNameBytes);
        var position = r.Vector3();
        var rotation = r.Quaternion();
        if (!ServerMessage.Complete(ref r, MessageType.Instantiated, Log) || !client.InRoom) return;
        _ = group; _ = creator;
        if (viewId < NetworkView.FirstSpawnedViewId) { Log.Warning($"Spawn with scene view id {viewId} dropped"); return; }
        if (spawnedViews.TryGetValue(viewId, out var existing) && !existing.isDestroyed)
        {
            // A rejoin replays the room's objects; those kept through the lost connection are the same ones.
            if (client.CurrentRoom!.Rejoined && existing.templateName == templateName) { existing.ownerActorNumber = owner; existing.isRoomObject = owner == 0; return; }
            Log.Warning($"Second spawn of view {viewId} dropped");
            return;
        }
        if (!templates.TryGetValue(templateName, out var template)) { Log.Warning($"Spawn of unknown template {RemoteCallRegistry.Printable(templateName)} dropped"); return; }
        Materialize(template, viewId, owner, position, rotation);
    }

    private void ReceiveDestroyed(ref PacketReader r)
    {
        int viewId = r.Int();
        if (!ServerMessage.Complete(ref r, MessageType.Destroyed, Log)) return;
        if (!spawnedViews.Remove(viewId, out var view) || view.isDestroyed) return;
        Engine.Behaviour.Destroy(view.gameObject);
    }

    // ----- state streams -----
    /// <summary>Writes the state streams of the views this client owns (at the serialization rate).</summary>
    public void WriteStreams()
    {
        using var _ = EngineContext.Enter(engine);
        engine.FindObjectsOfType(streamViews);
        foreach (var view in streamViews)
        {
            if (view.viewId <= 0 || !view.isActiveAndEnabled || !view.IsMine) continue;
            if (!view.isSceneView && (!spawnedViews.TryGetValue(view.viewId, out var known) || known != view)) continue;
            var observed = view.ObservedComponents();
            if (observed.Count == 0) continue;
            var stream = NetworkStream.ForWriting();
            foreach (var o in observed)
            {
                try { o.OnSerializeNetworkView(stream); }
                catch (Exception e) { Log.Error($"Stream writer of {view.name} failed: {e.Message}"); }
            }
            if (stream.Failed) { Log.Warning($"Stream of {view.name} is over {NetworkStream.MaxSize} bytes; not sent"); continue; }
            if (stream.Length == 0) continue;
            var w = client.Writer.Reset().Put(MessageType.Stream).Put(view.viewId).PutBytes(stream.Written);
            client.SendSequenced(w);
        }
    }

    private void ReceiveStream(ref PacketReader r)
    {
        int viewId = r.Int();
        var payload = r.Rest(ProtocolLimits.MaxStreamPayload);
        if (!ServerMessage.Complete(ref r, MessageType.StreamRelay, Log) || !client.InRoom) return;
        var view = FindView(viewId);
        if (view == null || view.IsMine || !view.isActiveAndEnabled) return;
        var stream = NetworkStream.ForReading(payload);
        using var _ = EngineContext.Enter(engine);
        foreach (var o in view.ObservedComponents())
        {
            try { o.OnSerializeNetworkView(stream); }
            catch (Exception e) { Log.Error($"Stream reader of {view.name} failed: {e.Message}"); }
            if (stream.Failed) break;
        }
        if (stream.Failed || stream.Remaining != 0)
            Log.Warning($"Stream for {view.name} did not fit its readers ({payload.Length} bytes)");
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
