using FourCorners.Net.Protocol;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

/// <summary>
/// Messages inside a room: spawns, removals, remote calls and state streams, each checked against
/// the sender's rights (its own block of view ids, its own objects, the master client's room and
/// scene objects) and relayed to the others stamped with the sender. Runs under the room's lock.
/// </summary>
internal sealed class RoomRelay
{
    private readonly ServerContext server;
    private readonly ClientDiscipline discipline;

    public RoomRelay(ServerContext server, ClientDiscipline discipline)
    {
        this.server = server;
        this.discipline = discipline;
    }

    private RoomServerOptions Options => server.Options;

    /// <summary>View ids of spawned objects: each actor allocates from its own block of a thousand.</summary>
    internal static bool InActorBlock(int viewId, int actor) =>
        viewId > actor * 1000L && viewId < (actor + 1) * 1000L;

    internal static bool IsSceneView(int viewId) => viewId > 0 && viewId < 1000;

    public void HandleInstantiate(ClientSession s, ref PacketReader r)
    {
        int viewId = r.Int();
        bool roomObject = r.Bool();
        byte group = r.Byte();
        var template = r.Name(ProtocolLimits.MaxTemplateNameBytes);
        var position = r.Vector3();
        var rotation = r.Quaternion();
        if (!r.Done()) { discipline.Malformed(s, MessageType.Instantiate, r.Error); return; }
        var room = s.Room;
        string? problem = null;
        RefusalCode code = RefusalCode.NotOwner;
        if (room == null) { problem = "spawn outside a room"; code = RefusalCode.NotInRoom; }
        else if (!InActorBlock(viewId, s.Actor)) problem = $"view id {viewId} is not in actor {s.Actor}'s range";
        else if (room.Objects.ContainsKey(viewId)) { problem = $"view id {viewId} is taken"; code = RefusalCode.ViewIdTaken; }
        else if (roomObject && room.Master != s) { problem = "only the master client spawns room objects"; code = RefusalCode.NotMaster; }
        else if (s.ObjectCount >= Options.MaxObjectsPerClient) { problem = "too many objects"; code = RefusalCode.Limit; }
        if (problem != null)
        {
            discipline.Violation(s, code, problem);
            // Take back the copy the client made for itself.
            if (room != null && !room.Objects.ContainsKey(viewId)) server.Send(s, server.Writer.Reset().Put(MessageType.Destroyed).Put(viewId).Span);
            return;
        }
        var info = new SpawnInfo
        {
            viewId = viewId, ownerActor = roomObject ? 0 : s.Actor, creatorActor = s.Actor, group = group,
            templateName = template, position = position, rotation = rotation,
        };
        room!.Objects[viewId] = info; // a null room was refused above
        s.ObjectCount++;
        var packet = server.Writer.Reset().Put(MessageType.Instantiated).Put(viewId).Put(info.ownerActor).Put(s.Actor).Put(group)
            .Put(template).Put(position).Put(rotation).ToArray();
        room.Log.AddSpawn(viewId, s.Actor, packet);
        server.SendToOthers(room, s, packet);
    }

    public void HandleDestroy(ClientSession s, ref PacketReader r)
    {
        int viewId = r.Int();
        if (!r.Done()) { discipline.Malformed(s, MessageType.Destroy, r.Error); return; }
        var room = s.Room;
        if (room == null) { discipline.Violation(s, RefusalCode.NotInRoom, "destroy outside a room"); return; }
        if (!room.Objects.TryGetValue(viewId, out var info)) { discipline.Violation(s, RefusalCode.UnknownView, $"no object {viewId}"); return; }
        bool allowed = info.IsRoomObject ? room.Master == s : info.ownerActor == s.Actor;
        if (!allowed) { discipline.Violation(s, RefusalCode.NotOwner, $"object {viewId} is not yours"); return; }
        room.Objects.Remove(viewId);
        if (!info.IsRoomObject) s.ObjectCount--;
        else foreach (var m in room.Members) if (m.Actor == info.creatorActor) { m.ObjectCount--; break; }
        room.Log.RemoveView(viewId);
        server.SendToOthers(room, s, server.Writer.Reset().Put(MessageType.Destroyed).Put(viewId).Span);
    }

    public void HandleRpc(ClientSession s, ref PacketReader r)
    {
        int viewId = r.Int();
        byte target = r.Byte();
        var method = r.Name(ProtocolLimits.MaxMethodNameBytes);
        var args = Wire.Args(ref r);
        if (!r.Done()) { discipline.Malformed(s, MessageType.Rpc, r.Error); return; }
        var room = s.Room;
        if (room == null) { discipline.Violation(s, RefusalCode.NotInRoom, "call outside a room"); return; }
        if (target > 1) { discipline.Violation(s, RefusalCode.Malformed, $"call target {target}"); return; }
        SpawnInfo? addressed = null;
        if (!IsSceneView(viewId) && !room.Objects.TryGetValue(viewId, out addressed)) { discipline.Violation(s, RefusalCode.UnknownView, $"call {method} to unknown view {viewId}"); return; }
        // A client's own objects (its pawns) act only on its own calls: nobody plays for another.
        if (addressed != null && !addressed.IsRoomObject && addressed.ownerActor != s.Actor)
        {
            discipline.Violation(s, RefusalCode.NotOwner, $"call {method} to object {viewId} of actor {addressed.ownerActor}");
            return;
        }
        bool buffered = target == 1;
        if (buffered && room.Log.BufferedCalls >= Options.MaxBufferedCallsPerRoom) { discipline.Violation(s, RefusalCode.Limit, "room keeps no more buffered calls"); return; }
        var w = server.Writer.Reset().Put(MessageType.RpcRelay).Put(s.Actor).Put(viewId).Put(method);
        Wire.PutArgs(w, args);
        if (buffered)
        {
            var packet = w.ToArray();
            room.Log.AddCall(viewId, s.Actor, packet);
            server.SendToOthers(room, s, packet);
        }
        else server.SendToOthers(room, s, w.Span);
    }

    /// <summary>
    /// A client says that calls of another actor in its room broke the game's rules. The server cannot
    /// judge them itself; it counts them against that actor and disconnects one that keeps at it.
    /// </summary>
    public void HandleReportRefusedCall(ClientSession s, ref PacketReader r)
    {
        int accused = r.Int();
        if (!r.Done()) { discipline.Malformed(s, MessageType.ReportRefusedCall, r.Error); return; }
        var room = s.Room;
        if (room == null) { discipline.Violation(s, RefusalCode.NotInRoom, "report outside a room"); return; }
        ClientSession? target = null;
        foreach (var m in room.Members) if (m.Actor == accused) { target = m; break; }
        if (target == null || target == s) return; // gone already, or nonsense: nothing to act on
        int count = Interlocked.Increment(ref target.RefusedByOthers);
        if (count == 1) server.Log.LogWarning("{Reporter} refused a call of {Client}", s, target);
        if (count >= Options.MaxViolations) discipline.Kick(target, RejectCode.Violations, "the other players refused too many of its calls");
    }

    public void HandleStream(ClientSession s, ref PacketReader r)
    {
        int viewId = r.Int();
        var payload = r.Rest(ProtocolLimits.MaxStreamPayload);
        if (!r.Done()) { discipline.Malformed(s, MessageType.Stream, r.Error); return; }
        var room = s.Room;
        if (room == null) { discipline.Violation(s, RefusalCode.NotInRoom, "stream outside a room"); return; }
        bool allowed;
        if (IsSceneView(viewId)) allowed = room.Master == s;
        else if (room.Objects.TryGetValue(viewId, out var info)) allowed = info.IsRoomObject ? room.Master == s : info.ownerActor == s.Actor;
        // A stream may overtake its object's spawn, or trail its removal: dropped, not held against the sender.
        else return;
        if (!allowed) { discipline.Violation(s, RefusalCode.NotOwner, $"stream for view {viewId} that is not yours"); return; }
        server.SendToOthers(room, s, server.Writer.Reset().Put(MessageType.StreamRelay).Put(viewId).PutBytes(payload).Span, DeliveryMethod.Sequenced);
    }
}
