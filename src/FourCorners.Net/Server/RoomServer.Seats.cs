using System.Diagnostics;
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

// Seats kept for players whose connection is lost during a match, and their way back in.
public sealed partial class RoomServer
{
    private long lastSweepTicks;

    private long HoldTicks => options.SeatHoldSeconds * Stopwatch.Frequency;

    /// <summary>A member of a room whose match has begun lost its connection: keep its seat, objects and calls for a while.</summary>
    private bool ShouldHold(ClientSession s, PlayerLeaveReason reason) =>
        reason == PlayerLeaveReason.ConnectionLost && options.SeatHoldSeconds > 0 && s.Room is { Began: true };

    /// <summary>Takes the member out of the room but keeps its seat for <see cref="RoomServerOptions.SeatHoldSeconds"/>; the others hear it is away.</summary>
    private void HoldSeat(ClientSession s)
    {
        var room = s.Room!;
        lock (room)
        {
            bool wasMaster = room.Master == s;
            int actor = s.Actor;
            room.Members.Remove(s);
            s.Room = null;
            // The countdown began when the member was first heard to be silent.
            long since = room.AnnouncedAway.Remove(actor) ? clock.ElapsedTicks - (long)(s.Peer.TimeSinceLastPacket * (Stopwatch.Frequency / 1000.0)) : clock.ElapsedTicks;
            room.HeldUntil[actor] = since + HoldTicks;
            log.LogInformation("Room {Room}: actor {Actor} in seat {Seat} lost its connection; the seat is held for {Seconds} s",
                room.Name, actor, s.Seat, options.SeatHoldSeconds);
            s.Actor = 0;
            s.Seat = -1;
            s.ObjectCount = 0;
            if (room.Members.Count == 0) return;
            if (wasMaster) SendToAll(room, writer.Reset().Put(MessageType.MasterSwitched).Put(room.Master!.Actor).Span); // members remain
            SendToAll(room, writer.Reset().Put(MessageType.PlayerAway).Put(actor).Put(options.SeatHoldSeconds).Span);
        }
    }

    /// <summary>Every quarter second: members gone silent are announced as away, held seats whose time is up are given up.</summary>
    private void SweepSeats()
    {
        long now = clock.ElapsedTicks;
        if (now - lastSweepTicks < Stopwatch.Frequency / 4) return;
        lastSweepTicks = now;
        lock (gate)
        {
            List<Room>? deserted = null;
            foreach (var room in roomsInOrder)
            {
                lock (room)
                {
                    if (!room.Began) continue;
                    foreach (var m in room.Members)
                    {
                        bool silent = m.Peer.TimeSinceLastPacket > SilentOccupantMs;
                        if (silent && room.AnnouncedAway.Add(m.Actor))
                        {
                            log.LogInformation("Room {Room}: actor {Actor} in seat {Seat} has gone silent", room.Name, m.Actor, m.Seat);
                            SendToOthers(room, m, writer.Reset().Put(MessageType.PlayerAway).Put(m.Actor).Put(options.SeatHoldSeconds).Span);
                        }
                        else if (!silent && room.AnnouncedAway.Remove(m.Actor))
                            SendToOthers(room, m, writer.Reset().Put(MessageType.PlayerBack).Put(m.Actor).Span);
                    }
                    foreach (var (actor, until) in room.HeldUntil.ToArray())
                        if (now >= until) GiveUpSeatLocked(room, actor);
                    if (room.Deserted) (deserted ??= new()).Add(room);
                }
            }
            if (deserted != null) foreach (var room in deserted) CloseRoom(room);
        }
    }

    /// <summary>The held seat's player did not come back: its objects and calls go, and the others hear it left for good.</summary>
    private void GiveUpSeatLocked(Room room, int actor)
    {
        room.HeldUntil.Remove(actor);
        int seat = room.SeatOf(actor);
        room.FreeSeat(actor);
        var gone = RemoveObjectsOfLocked(room, actor);
        log.LogInformation("Room {Room}: actor {Actor} in seat {Seat} left: {Reason} (not back within {Seconds} s)",
            room.Name, actor, seat, PlayerLeaveReason.ConnectionLost, options.SeatHoldSeconds);
        if (room.Members.Count == 0) return;
        foreach (var id in gone) SendToAll(room, writer.Reset().Put(MessageType.Destroyed).Put(id).Span);
        SendToAll(room, writer.Reset().Put(MessageType.PlayerLeftBecause).Put(actor).Put((byte)PlayerLeaveReason.ConnectionLost).Span);
        SendToAll(room, writer.Reset().Put(MessageType.PlayerLeft).Put(actor).Span);
    }

    /// <summary>Removes the actor's objects with every buffered call it sent or that addressed them; returns their view ids.</summary>
    private static HashSet<int> RemoveObjectsOfLocked(Room room, int actor)
    {
        var gone = new HashSet<int>();
        foreach (var kv in room.Objects)
            if (kv.Value.ownerActor == actor) gone.Add(kv.Key);
        foreach (var id in gone) room.Objects.Remove(id);
        room.Log.RemoveAll(e => (e.isSpawn && gone.Contains(e.viewId)) || (!e.isSpawn && (e.senderActor == actor || gone.Contains(e.viewId))));
        room.BufferedCalls = room.Log.Count(e => !e.isSpawn);
        return gone;
    }

    private void CloseRoom(Room room)
    {
        matchmaker.Close(room.Name);
        roomsByName.Remove(room.Name);
        roomsInOrder.Remove(room);
        Stats.Rooms = roomsInOrder.Count;
        log.LogInformation("Room {Room} closed", room.Name);
    }

    /// <summary>
    /// A player whose connection was lost comes back with its room's name and its seat's token: it gets its
    /// actor number and seat again and the room's objects and buffered calls, as a joining client does.
    /// Anything else is refused with the reason.
    /// </summary>
    private void HandleRejoin(ClientSession s, ref PacketReader r)
    {
        var roomName = r.String(ProtocolLimits.MaxRoomNameBytes);
        var token = r.String(ProtocolLimits.MaxTokenBytes);
        if (!r.Done()) { Malformed(s, MessageType.Rejoin, r.Error); return; }
        if (s.Room != null) { Violation(s, RefusalCode.AlreadyInRoom, "rejoin while in a room"); return; }
        if (!roomsByName.TryGetValue(roomName, out var room))
        {
            Violation(s, RefusalCode.RejoinRefused, $"room {Truncate(roomName, 40)} has closed");
            return;
        }
        lock (room)
        {
            int seat = -1;
            for (int i = 0; i < room.SeatTokens.Length; i++)
                if (room.SeatTokens[i] is string held && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                        System.Text.Encoding.UTF8.GetBytes(held), System.Text.Encoding.UTF8.GetBytes(token)))
                    seat = i;
            if (seat < 0)
            {
                Violation(s, RefusalCode.RejoinRefused, $"no seat of yours in room {room.Name}");
                return;
            }
            if (!string.Equals(room.GameVersion, s.GameVersion, StringComparison.Ordinal))
            {
                Violation(s, RefusalCode.RejoinRefused, $"room {room.Name} plays game version {room.GameVersion}");
                return;
            }
            int actor = room.SeatActors[seat];
            // The player's old connection may not have timed out yet (a game killed and started again): it is replaced.
            var old = room.Members.FirstOrDefault(m => m.Actor == actor);
            bool masterMoved = false;
            if (old != null)
            {
                masterMoved = room.Master == old && room.Members.Count > 1;
                room.Members.Remove(old);
                old.Room = null;
                old.Kicked = true;
                pendingDisconnects.Enqueue((old.Peer, Wire.Reason(RejectCode.Replaced, "you came back on a new connection")));
            }
            if (masterMoved) SendToAll(room, writer.Reset().Put(MessageType.MasterSwitched).Put(room.Master!.Actor).Span); // members remain
            room.HeldUntil.Remove(actor);
            room.AnnouncedAway.Remove(actor);
            s.Room = room;
            s.Actor = actor;
            s.Seat = seat;
            s.ObjectCount = room.Objects.Values.Count(o => o.ownerActor == actor || (o.IsRoomObject && o.creatorActor == actor));
            room.Members.Add(s);
            log.LogInformation("Room {Room}: {Client} came back as actor {Actor} in seat {Seat}", room.Name, s.Peer.Id, actor, seat);
            Send(s, writer.Reset().Put(MessageType.SeatAssigned).Put((byte)seat).Put(room.SeatTokens[seat]!).Span); // the seat taken back has its token
            var w = writer.Reset().Put(MessageType.JoinedRoom).Put(room.Name).Put(actor).Put(room.Master!.Actor).Put(room.MaxPlayers);
            Wire.PutProperties(w, room.Properties);
            w.Put((byte)room.Members.Count);
            foreach (var m in room.Members) w.Put(m.Actor);
            Send(s, w.Span);
            foreach (var entry in room.Log) Send(s, entry.packet);
            SendToOthers(room, s, writer.Reset().Put(MessageType.PlayerBack).Put(actor).Span);
        }
    }
}
