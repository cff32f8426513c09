using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

/// <summary>
/// Seats in a room: the claim a client makes for the seat it sets up, the seat kept for a player whose
/// connection is lost during a match, members gone silent, and the way back in with the seat's token.
/// </summary>
internal sealed class SeatKeeper
{
    private readonly ServerContext server;
    private readonly RoomRegistry rooms;
    private readonly RoomMembership membership;
    private readonly ClientDiscipline discipline;
    private long lastSweepTicks;

    public SeatKeeper(ServerContext server, RoomRegistry rooms, RoomMembership membership, ClientDiscipline discipline)
    {
        this.server = server;
        this.rooms = rooms;
        this.membership = membership;
        this.discipline = discipline;
    }

    private RoomServerOptions Options => server.Options;
    private ILogger Log => server.Log;
    private long HoldTicks => Options.SeatHoldSeconds * Stopwatch.Frequency;

    /// <summary>A member of a room whose match has begun lost its connection: keep its seat, objects and calls for a while.</summary>
    public bool ShouldHold(ClientSession s, PlayerLeaveReason reason) =>
        reason == PlayerLeaveReason.ConnectionLost && Options.SeatHoldSeconds > 0 && s.Room is { Began: true };

    /// <summary>Takes the member out of the room but keeps its seat for <see cref="RoomServerOptions.SeatHoldSeconds"/>; the others hear it is away.</summary>
    public void Hold(ClientSession s)
    {
        var room = s.Room!;
        lock (room)
        {
            bool wasMaster = room.Master == s;
            int actor = s.Actor;
            room.Members.Remove(s);
            s.Room = null;
            // The countdown began when the member was first heard to be silent.
            long now = server.Now;
            long since = room.AnnouncedAway.Remove(actor) ? now - (long)(s.Peer.TimeSinceLastPacket * (Stopwatch.Frequency / 1000.0)) : now;
            room.HeldUntil[actor] = since + HoldTicks;
            Log.LogInformation("Room {Room}: actor {Actor} in seat {Seat} lost its connection; the seat is held for {Seconds} s",
                room.Name, actor, s.Seat, Options.SeatHoldSeconds);
            s.Actor = 0;
            s.Seat = -1;
            s.ObjectCount = 0;
            if (room.Members.Count == 0) return;
            if (wasMaster) membership.SendMasterSwitched(room);
            server.SendToAll(room, AwayMessage(actor));
        }
    }

    private ReadOnlySpan<byte> AwayMessage(int actor) => server.Writer.Reset().Put(MessageType.PlayerAway).Put(actor).Put(Options.SeatHoldSeconds).Span;

    /// <summary>Every quarter second: members gone silent are announced as away, held seats whose time is up are given up.</summary>
    public void Sweep()
    {
        long now = server.Now;
        if (now - lastSweepTicks < Stopwatch.Frequency / 4) return;
        lastSweepTicks = now;
        lock (server.Gate)
        {
            List<Room>? deserted = null;
            foreach (var room in rooms.InOrder)
            {
                lock (room)
                {
                    if (!room.Began) continue;
                    foreach (var m in room.Members)
                    {
                        bool silent = m.Peer.TimeSinceLastPacket > RoomMembership.SilentOccupantMs;
                        if (silent && room.AnnouncedAway.Add(m.Actor))
                        {
                            Log.LogInformation("Room {Room}: actor {Actor} in seat {Seat} has gone silent", room.Name, m.Actor, m.Seat);
                            server.SendToOthers(room, m, AwayMessage(m.Actor));
                        }
                        else if (!silent && room.AnnouncedAway.Remove(m.Actor))
                            server.SendToOthers(room, m, server.Writer.Reset().Put(MessageType.PlayerBack).Put(m.Actor).Span);
                    }
                    foreach (var (actor, until) in room.HeldUntil.ToArray())
                        if (now >= until) GiveUpLocked(room, actor);
                    if (room.Deserted) (deserted ??= new()).Add(room);
                }
            }
            if (deserted != null) foreach (var room in deserted) rooms.Close(room);
        }
    }

    /// <summary>The held seat's player did not come back: its objects and calls go, and the others hear it left for good.</summary>
    private void GiveUpLocked(Room room, int actor)
    {
        room.HeldUntil.Remove(actor);
        int seat = room.SeatOf(actor);
        room.FreeSeat(actor);
        var gone = room.RemoveObjectsOf(actor);
        Log.LogInformation("Room {Room}: actor {Actor} in seat {Seat} left: {Reason} (not back within {Seconds} s)",
            room.Name, actor, seat, PlayerLeaveReason.ConnectionLost, Options.SeatHoldSeconds);
        if (room.Members.Count == 0) return;
        membership.SendDestroyed(room, gone);
        membership.SendLeft(room, actor, PlayerLeaveReason.ConnectionLost);
    }

    /// <summary>The client names the seat it sets up; anything but the seat the server gave it is refused.</summary>
    public void HandleClaim(ClientSession s, ref PacketReader r)
    {
        int seat = r.Byte();
        if (!r.Done()) { discipline.Malformed(s, MessageType.ClaimSeat, r.Error); return; }
        var room = s.Room;
        if (room == null) { discipline.Violation(s, RefusalCode.NotInRoom, "seat claim outside a room"); return; }
        if (seat == s.Seat)
        {
            Log.LogInformation("Room {Room}: actor {Actor} set up seat {Seat}", room.Name, s.Actor, seat);
            return;
        }
        string why = seat >= room.SeatActors.Length ? $"the room has no seat {seat}"
            : room.SeatActors[seat] != 0 ? $"seat {seat} is taken by actor {room.SeatActors[seat]}"
            : $"seat {seat} is not yours";
        discipline.Violation(s, RefusalCode.SeatTaken, $"{why}; your seat is {s.Seat}");
    }

    /// <summary>
    /// A player whose connection was lost comes back with its room's name and its seat's token: it gets its
    /// actor number and seat again and the room's objects and buffered calls, as a joining client does.
    /// Anything else is refused with the reason.
    /// </summary>
    public void HandleRejoin(ClientSession s, ref PacketReader r)
    {
        var roomName = r.String(ProtocolLimits.MaxRoomNameBytes);
        var token = r.String(ProtocolLimits.MaxTokenBytes);
        if (!r.Done()) { discipline.Malformed(s, MessageType.Rejoin, r.Error); return; }
        if (s.Room != null) { discipline.Violation(s, RefusalCode.AlreadyInRoom, "rejoin while in a room"); return; }
        if (!rooms.TryGet(roomName, out var room))
        {
            discipline.Violation(s, RefusalCode.RejoinRefused, $"room {ServerContext.Truncate(roomName, 40)} has closed");
            return;
        }
        lock (room)
        {
            int seat = SeatOfToken(room, token);
            if (seat < 0)
            {
                discipline.Violation(s, RefusalCode.RejoinRefused, $"no seat of yours in room {room.Name}");
                return;
            }
            if (!string.Equals(room.GameVersion, s.GameVersion, StringComparison.Ordinal))
            {
                discipline.Violation(s, RefusalCode.RejoinRefused, $"room {room.Name} plays game version {room.GameVersion}");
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
                discipline.Disconnect(old.Peer, Wire.Reason(RejectCode.Replaced, "you came back on a new connection"));
            }
            if (masterMoved) membership.SendMasterSwitched(room);
            room.HeldUntil.Remove(actor);
            room.AnnouncedAway.Remove(actor);
            s.Room = room;
            s.Actor = actor;
            s.Seat = seat;
            s.ObjectCount = room.Objects.Values.Count(o => o.ownerActor == actor || (o.IsRoomObject && o.creatorActor == actor));
            room.Members.Add(s);
            Log.LogInformation("Room {Room}: {Client} came back as actor {Actor} in seat {Seat}", room.Name, s.Peer.Id, actor, seat);
            membership.SendJoined(s, room);
            server.SendToOthers(room, s, server.Writer.Reset().Put(MessageType.PlayerBack).Put(actor).Span);
        }
    }

    /// <summary>The seat whose token this is, or -1; every seat is compared in constant time.</summary>
    private static int SeatOfToken(Room room, string token)
    {
        int seat = -1;
        var presented = Encoding.UTF8.GetBytes(token);
        for (int i = 0; i < room.SeatTokens.Length; i++)
            if (room.SeatTokens[i] is string held && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(held), presented))
                seat = i;
        return seat;
    }
}
