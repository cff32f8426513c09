using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

public sealed partial class RoomServer
{
    private void Handle(ClientSession s, ReadOnlySpan<byte> packet, DeliveryMethod method)
    {
        if (packet.Length == 0 || packet.Length > ProtocolLimits.MaxPacketSize)
        {
            Violation(s, RefusalCode.Malformed, $"packet of {packet.Length} bytes", sendRefusal: false);
            return;
        }
        var type = (MessageType)packet[0];
        // Room operations, spawns and calls must keep their order: only the reliable ordered channel.
        if (type != MessageType.Stream && method != DeliveryMethod.ReliableOrdered)
        {
            Violation(s, RefusalCode.Malformed, $"{type} on an unordered channel", sendRefusal: false);
            return;
        }
        var r = new PacketReader(packet[1..]);
        switch (type)
        {
            case MessageType.JoinRandom: HandleJoinRandom(s, ref r); break;
            case MessageType.CreateRoom: HandleCreateRoom(s, ref r); break;
            case MessageType.JoinOrCreate: HandleJoinOrCreate(s, ref r); break;
            case MessageType.ClaimSeat: HandleClaimSeat(s, ref r); break;
            case MessageType.Rejoin: HandleRejoin(s, ref r); break;
            case MessageType.CreatePrivateRoom: HandleCreatePrivateRoom(s, ref r); break;
            case MessageType.JoinByCode: HandleJoinByCode(s, ref r); break;
            case MessageType.JoinWithTicket: HandleJoinWithTicket(s, ref r); break;
            case MessageType.LeaveRoom:
                if (!r.Done()) { Malformed(s, type, r.Error); return; }
                if (s.Room == null) { Violation(s, RefusalCode.NotInRoom, "leave outside a room"); return; }
                LeaveRoom(s, notifyLeaver: true, PlayerLeaveReason.Left);
                break;
            case MessageType.Instantiate: HandleInstantiate(s, ref r); break;
            case MessageType.Destroy: HandleDestroy(s, ref r); break;
            case MessageType.Rpc: HandleRpc(s, ref r); break;
            case MessageType.Stream: HandleStream(s, ref r); break;
            case MessageType.ReportRefusedCall: HandleReportRefusedCall(s, ref r); break;
            case MessageType.Hello:
                // Its arrival has made the connection a client (see Receive); it carries nothing.
                if (!r.Done()) Malformed(s, type, r.Error);
                break;
            default: Violation(s, RefusalCode.Malformed, $"unknown message type {(byte)type}", sendRefusal: false); break;
        }
    }

    private void Malformed(ClientSession s, MessageType type, string error) =>
        Violation(s, RefusalCode.Malformed, $"malformed {type}: {error}", sendRefusal: false);

    // ----- matchmaking -----
    private void HandleJoinRandom(ClientSession s, ref PacketReader r)
    {
        byte expectedMax = r.Byte();
        var expected = Wire.Properties(ref r);
        byte mode = r.Byte();
        if (!r.Done()) { Malformed(s, MessageType.JoinRandom, r.Error); return; }
        if (mode != 0) { Violation(s, RefusalCode.Malformed, $"matchmaking mode {mode}"); return; }
        if (s.Room != null) { Violation(s, RefusalCode.AlreadyInRoom, "join while in a room"); return; }
        if (SharedRooms != null)
        {
            if (ReadyForRoom(s, "search")) JoinOrCreateShared(s, expectedMax, expected, MessageType.JoinRandomFailed);
            return;
        }
        foreach (var room in roomsInOrder)
        {
            if (!room.Matches(s.GameVersion, expectedMax, expected)) continue;
            JoinRoom(s, room);
            return;
        }
        Send(s, writer.Reset().Put(MessageType.JoinRandomFailed).Put((short)32760).Put("no match found").Span);
    }

    private void HandleCreateRoom(ClientSession s, ref PacketReader r)
    {
        var name = r.String(ProtocolLimits.MaxRoomNameBytes);
        byte maxPlayers = r.Byte();
        var props = Wire.Properties(ref r);
        int keyCount = r.Byte();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        if (keyCount > ProtocolLimits.MaxPropertyCount) r.Fail($"{keyCount} lobby keys");
        for (int i = 0; i < keyCount && r.Ok; i++) keys.Add(r.Name(ProtocolLimits.MaxPropertyBytes));
        if (!r.Done()) { Malformed(s, MessageType.CreateRoom, r.Error); return; }
        if (s.Room != null) { Violation(s, RefusalCode.AlreadyInRoom, "create while in a room"); return; }
        if (SharedRooms != null)
        {
            // One of a set of servers: a room for random matching waits in the shared store, so a new
            // room is created only where nobody waits (join-or-create, as a search).
            if (ReadyForRoom(s, "create")) JoinOrCreateShared(s, maxPlayers, props.Where(kv => keys.Contains(kv.Key)).ToDictionary(StringComparer.Ordinal), MessageType.CreateRoomFailed);
            return;
        }
        foreach (var ch in name)
            if (char.IsControl(ch)) { Violation(s, RefusalCode.Malformed, "control character in room name"); return; }
        if (maxPlayers == 0) maxPlayers = (byte)options.MaxPlayersPerRoom;
        string? failure = null;
        if (maxPlayers > options.MaxPlayersPerRoom) failure = $"at most {options.MaxPlayersPerRoom} players per room";
        else if (roomsInOrder.Count >= options.MaxRooms) failure = "no more rooms on this server";
        else if (name.Length > 0 && roomsByName.ContainsKey(name)) failure = "a room of that name exists";
        if (failure != null)
        {
            Send(s, writer.Reset().Put(MessageType.CreateRoomFailed).Put((short)32766).Put(failure).Span);
            return;
        }
        if (name.Length == 0) name = NewRoomName();
        else ++roomSequence;
        var room = OpenRoom(s, name, maxPlayers, props, keys);
        JoinRoom(s, room);
    }

    private void JoinRoom(ClientSession s, Room room)
    {
        lock (room) JoinRoomLocked(s, room);
    }

    private void JoinRoomLocked(ClientSession s, Room room)
    {
        s.Room = room;
        s.Actor = room.TakeActorNumber();
        s.Seat = room.TakeSeat(s.Actor);
        s.ObjectCount = 0;
        room.Members.Add(s);
        // A full room takes nobody more, whoever filled it.
        if (room.Began) matchmaker.Close(room.Name);
        log.LogInformation("Room {Room}: {Client} joined as actor {Actor} in seat {Seat} ({Count}/{Max})",
            room.Name, s.Peer.Id, s.Actor, s.Seat, room.Members.Count, room.MaxPlayers);
        // The seat comes first, so the client knows it when it hears that it joined.
        Send(s, writer.Reset().Put(MessageType.SeatAssigned).Put((byte)s.Seat).Put(room.SeatTokens[s.Seat]!).Span); // the seat just taken has its token
        var w = writer.Reset().Put(MessageType.JoinedRoom).Put(room.Name).Put(s.Actor).Put(room.Master!.Actor).Put(room.MaxPlayers); // s is a member now
        Wire.PutProperties(w, room.Properties);
        w.Put((byte)room.Members.Count);
        foreach (var m in room.Members) w.Put(m.Actor);
        Send(s, w.Span);
        // Replay what the room has kept, in the order it happened.
        foreach (var entry in room.Log) Send(s, entry.packet);
        SendToOthers(room, s, writer.Reset().Put(MessageType.PlayerEntered).Put(s.Actor).Span);
    }

    private void LeaveRoom(ClientSession s, bool notifyLeaver, PlayerLeaveReason reason)
    {
        var room = s.Room;
        if (room == null) return;
        bool deserted;
        lock (room) deserted = LeaveRoomLocked(s, room, notifyLeaver, reason) && room.Deserted;
        AfterLeave(room);
        if (deserted) CloseRoom(room);
    }

    /// <summary>Takes the client out of the room and tells the others why; true when nobody is left.</summary>
    private bool LeaveRoomLocked(ClientSession s, Room room, bool notifyLeaver, PlayerLeaveReason reason)
    {
        bool wasMaster = room.Master == s;
        int actor = s.Actor;
        room.Members.Remove(s);
        room.FreeSeat(actor);
        s.Room = null;
        log.LogInformation("Room {Room}: {Client}, actor {Actor} in seat {Seat}, left: {Reason}{Phase}",
            room.Name, s.Peer.Id, actor, s.Seat, reason, room.Began ? "" : " before the match began");
        s.Seat = -1;
        // Before the match began a seat that is left is free again, for as long as somebody still waits
        // there; a room nobody waits in closes below, so nobody joins a room its occupant has left.
        if (!room.Began && room.Open && room.Members.Count > 0) matchmaker.Release(room.Name);

        room.AnnouncedAway.Remove(actor);
        // The leaver's own objects go, with every buffered call it sent or that addressed them.
        var gone = RemoveObjectsOfLocked(room, actor);

        if (notifyLeaver) Send(s, writer.Reset().Put(MessageType.LeftRoom).Span);
        s.Actor = 0;
        s.ObjectCount = 0;

        if (room.Members.Count == 0) return true;
        foreach (var id in gone) SendToAll(room, writer.Reset().Put(MessageType.Destroyed).Put(id).Span);
        if (wasMaster) SendToAll(room, writer.Reset().Put(MessageType.MasterSwitched).Put(room.Master!.Actor).Span); // members remain
        SendToAll(room, writer.Reset().Put(MessageType.PlayerLeftBecause).Put(actor).Put((byte)reason).Span);
        SendToAll(room, writer.Reset().Put(MessageType.PlayerLeft).Put(actor).Span);
        return false;
    }
}
