/*
 * Maps view ids to live objects and keeps that map in step with the server. A local spawn passes
 * the checks in Spawn, takes an id, builds the object at once through Materialize and then tells
 * the server; a spawn by another client arrives through Receive and ends in the same Materialize.
 * Templates must be registered before either kind of spawn can find them. FindView looks among
 * spawned objects first, then in a cache of scene views that it fills on demand. Entries can
 * outlive their objects, so lookups also test isDestroyed.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;

namespace FourCorners.Net.Client;

/// <summary>
/// A client's network objects: the templates they are made from, the objects spawned in its room (its
/// own and the others') and the scene's views. The calls and streams through them are <see cref="ViewTraffic"/>'s.
/// </summary>
internal sealed class NetworkObjects
{
    private readonly IClientLink client;
    /// <summary>
    /// Filled by RegisterTemplate and kept across rooms: neither LeftRoom nor JoinedRoom clears it.
    /// </summary>
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<int, NetworkView> spawnedViews = new();
    /// <summary>
    /// A cache only: FindView rebuilds it from the engine whenever a lookup misses.
    /// </summary>
    private readonly Dictionary<int, NetworkView> sceneViews = new();
    /// <summary>
    /// Runs from 1 to ViewIdsPerActor - 1 and wraps. Index 0 is never handed out.
    /// </summary>
    private int nextViewIndex = 1;

    public NetworkObjects(IClientLink client) => this.client = client;

    private EngineLog Log => client.Log;
    private GameEngine engine => client.Engine;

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
        // After a rejoin the kept views must stay in the map, because ReceiveInstantiated matches
        // the server's replay against them by id.
        if (!rejoined) DestroySpawned();
        nextViewIndex = 1;
    }

    private void DestroySpawned()
    {
        foreach (var view in spawnedViews.Values)
            if (!view.isDestroyed) Engine.Behaviour.Destroy(view.gameObject);
        spawnedViews.Clear();
    }

    /// <summary>A spawn or a removal from the server.</summary>
    public void Receive(MessageType type, ref PacketReader r)
    {
        if (type == MessageType.Instantiated) ReceiveInstantiated(ref r);
        else if (type == MessageType.Destroyed) ReceiveDestroyed(ref r);
    }

    /// <summary>The view is one of the scene's or the very object spawned under its id (not a stale copy).</summary>
    public bool IsKnown(NetworkView view) =>
        view.isSceneView || (spawnedViews.TryGetValue(view.viewId, out var known) && known == view);

    /// <summary>
    /// Throws on a missing or overlong name, so the mistake shows at registration and not at the
    /// first spawn. Registering a name again replaces the earlier template.
    /// </summary>
    public void RegisterTemplate(Template template)
    {
        if (template == null || string.IsNullOrEmpty(template.name)) throw new ArgumentException("A network template needs a name.");
        // The limit counts UTF-8 bytes, not characters: an accented letter can take two.
        // ReceiveInstantiated reads names with the same limit.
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

    /// <summary>
    /// Every check comes before the object is made, so a refused spawn returns null with nothing
    /// created and nothing sent. On success the caller has its object at once, without waiting for
    /// the server.
    /// </summary>
    private GameObject? Spawn(string templateName, Vector3 position, Quaternion rotation, byte group, bool roomObject)
    {
        if (!client.InRoom) { Log.Warning($"Spawn of {templateName} outside a room"); return null; }
        if (templateName == null || !templates.TryGetValue(templateName, out var template)) { Log.Warning($"No network template named {templateName}"); return null; }
        if (!IsFinite(position) || !IsFinite(rotation)) { Log.Warning($"Spawn of {templateName} at a non-finite place"); return null; }
        // An all-zero quaternion has no direction and would normalise to NaN, so anything shorter
        // than 0.5 becomes the identity. Longer ones are scaled to length 1: one of length 2 has
        // its components halved.
        rotation = rotation.Length() < 0.5f ? Quaternion.Identity : Quaternion.Normalize(rotation);
        int viewId = AllocateViewId();
        if (viewId == 0) { Log.Error("No view ids left for this client"); return null; }
        // A room object gets owner 0, yet its id still comes from this client's own range.
        var obj = Materialize(template, viewId, roomObject ? 0 : client.LocalActorNumber, position, rotation);
        var w = client.Writer.Reset().Put(MessageType.Instantiate).Put(viewId).Put(roomObject).Put(group).Put(templateName).Put(position).Put(rotation);
        client.SendReliable(w);
        return obj;
    }

    /// <summary>
    /// Each actor draws ids from its own block, so clients can number objects without asking the
    /// server. If ViewIdsPerActor were 1000, actor 3 would use 3001 to 3999. The search resumes
    /// after the last index used and gives up with 0 after trying each index once.
    /// </summary>
    private int AllocateViewId()
    {
        for (int tries = 0; tries < NetworkView.ViewIdsPerActor - 1; tries++)
        {
            int index = nextViewIndex;
            // Wraps past the last index to 1, not 0: with blocks of 1000, 999 % 999 + 1 is 1,
            // while 5 becomes 6.
            nextViewIndex = nextViewIndex % (NetworkView.ViewIdsPerActor - 1) + 1;
            int id = client.LocalActorNumber * NetworkView.ViewIdsPerActor + index;
            // An id whose object has been destroyed is free again; Materialize then overwrites the
            // old entry.
            if (!spawnedViews.TryGetValue(id, out var v) || v.isDestroyed) return id;
        }
        return 0;
    }

    /// <summary>
    /// Builds the object inside this engine's context and enters its view in the map. It sends
    /// nothing, so it serves local and remote spawns alike.
    /// </summary>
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

    /// <summary>
    /// A null object, a scene object or a stale copy ends in the warning. Room objects may be
    /// destroyed only by the master client, others only by their owner.
    /// </summary>
    public void Destroy(GameObject? networkObject)
    {
        var view = networkObject?.GetComponent<NetworkView>();
        // Comparing the instance as well as the id keeps an old object from removing a newer one
        // that has taken over its id.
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
        // Scene ids lie between 1 and FirstSpawnedViewId - 1, so for other ids a search of the
        // scene is pointless.
        if (viewId <= 0 || viewId >= NetworkView.FirstSpawnedViewId) return null;
        if (sceneViews.TryGetValue(viewId, out v) && !v.isDestroyed) return v;
        // The cache is rebuilt whole, which also picks up scene views that appeared since the last
        // search. If two share an id, TryAdd keeps the first one found.
        sceneViews.Clear();
        using var _ = EngineContext.Enter(engine);
        foreach (var view in engine.FindObjectsOfType<NetworkView>())
            if (view.isSceneView) sceneViews.TryAdd(view.viewId, view);
        return sceneViews.TryGetValue(viewId, out v) ? v : null;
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
        // Both are read only to move the reader on to the fields behind them.
        _ = group; _ = creator;
        if (viewId < NetworkView.FirstSpawnedViewId) { Log.Warning($"Spawn with scene view id {viewId} dropped"); return; }
        // Only a live object blocks the id; an entry left by a destroyed one is replaced.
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
        // The entry goes even if its object is already destroyed. A removal this client asked for
        // itself finds no entry, since Destroy took it out before.
        if (!spawnedViews.Remove(viewId, out var view) || view.isDestroyed) return;
        Engine.Behaviour.Destroy(view.gameObject);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
