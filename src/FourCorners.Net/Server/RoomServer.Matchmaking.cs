using FourCorners.Net.Protocol;
using FourCorners.Net.Server.Matchmaking;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

// Join-or-create through the matchmaking seam, seat claims, and rooms whose waiting occupant went silent.
public sealed partial class RoomServer
{
    /// <summary>A waiting occupant silent this long (the library pings every second) is taken for gone: its room takes nobody.</summary>
    internal const int SilentOccupantMs = 2500;

    /// <summary>Joins the oldest open room with these properties and size, or opens one; under the gate, so two searches always meet.</summary>
    private void HandleJoinOrCreate(ClientSession s, ref PacketReader r)
    {
        byte maxPlayers = r.Byte();
        var props = Wire.Properties(ref r);
        if (!r.Done()) { Malformed(s, MessageType.JoinOrCreate, r.Error); return; }
        if (s.Room != null) { Violation(s, RefusalCode.AlreadyInRoom, "join while in a room"); return; }
        if (SharedRooms != null)
        {
            // One of a set of servers: the step is taken in the shared store, and may send the player to another server.
            if (ReadyForRoom(s, "search")) JoinOrCreateShared(s, maxPlayers, props, MessageType.CreateRoomFailed);
            return;
        }
        if (maxPlayers == 0 || maxPlayers > options.MaxPlayersPerRoom)
        {
            Send(s, writer.Reset().Put(MessageType.CreateRoomFailed).Put((short)32766).Put($"rooms have 1 to {options.MaxPlayersPerRoom} players").Span);
            return;
        }
        CloseRoomsOfSilentOccupants();
        var request = MatchRequest.For(s.GameVersion, maxPlayers, props);
        // A room the matchmaker names may have been filled by a plain random join meanwhile: ask again.
        for (int attempt = 0; attempt < 64; attempt++)
        {
            string? fresh = roomsInOrder.Count < options.MaxRooms ? NewRoomName() : null;
            var placed = matchmaker.Place(request, fresh);
            if (placed == null) break;
            if (placed == fresh)
            {
                var room = OpenRoom(s, fresh, maxPlayers, props, new HashSet<string>(props.Keys, StringComparer.Ordinal));
                JoinRoom(s, room);
                return;
            }
            if (roomsByName.TryGetValue(placed, out var existing) && existing.CanAdmit && existing.Matches(s.GameVersion, maxPlayers, props))
            {
                JoinRoom(s, existing);
                return;
            }
            // Not ours, or no longer open: it takes nobody (a matchmaker shared by several servers places on its own server only).
            matchmaker.Close(placed);
        }
        log.LogWarning("{Client} could not be placed: no open room and no more rooms on this server", s);
        Send(s, writer.Reset().Put(MessageType.CreateRoomFailed).Put((short)32766).Put("no more rooms on this server").Span);
    }

    private string NewRoomName()
    {
        long seq = ++roomSequence;
        var name = $"room-{seq}";
        while (roomsByName.ContainsKey(name)) name = $"room-{seq}-{Random.Shared.Next(1000000)}";
        return name;
    }

    private Room OpenRoom(ClientSession s, string name, byte maxPlayers, Dictionary<string, string> props, HashSet<string> lobbyKeys)
    {
        var room = new Room(name, roomSequence, s.GameVersion, maxPlayers, props, lobbyKeys);
        roomsByName[name] = room;
        roomsInOrder.Add(room);
        Stats.Rooms = roomsInOrder.Count;
        log.LogInformation("Room {Room} opened by {Client} for {Max} players", name, s.Peer.Id, maxPlayers);
        return room;
    }

    /// <summary>
    /// An occupant who waits for an opponent but has gone silent (killed, cut off) will be dropped at the
    /// disconnect time-out; until then nobody may join its room, or the newcomer would "win" against nobody.
    /// </summary>
    private void CloseRoomsOfSilentOccupants()
    {
        foreach (var name in matchmaker.OpenRooms)
        {
            if (!roomsByName.TryGetValue(name, out var room)) continue;
            ClientSession? silent;
            lock (room) silent = room.Members.FirstOrDefault(m => m.Peer.TimeSinceLastPacket > SilentOccupantMs);
            if (silent == null) continue;
            room.Open = false;
            matchmaker.Close(name);
            log.LogInformation("Room {Room}: takes nobody more, its occupant {Client} has been silent for {Ms} ms", name, silent.Peer.Id, silent.Peer.TimeSinceLastPacket);
        }
    }

    /// <summary>The client names the seat it sets up; anything but the seat the server gave it is refused.</summary>
    private void HandleClaimSeat(ClientSession s, ref PacketReader r)
    {
        int seat = r.Byte();
        if (!r.Done()) { Malformed(s, MessageType.ClaimSeat, r.Error); return; }
        var room = s.Room;
        if (room == null) { Violation(s, RefusalCode.NotInRoom, "seat claim outside a room"); return; }
        if (seat == s.Seat)
        {
            log.LogInformation("Room {Room}: actor {Actor} set up seat {Seat}", room.Name, s.Actor, seat);
            return;
        }
        string why = seat >= room.SeatActors.Length ? $"the room has no seat {seat}"
            : room.SeatActors[seat] != 0 ? $"seat {seat} is taken by actor {room.SeatActors[seat]}"
            : $"seat {seat} is not yours";
        Violation(s, RefusalCode.SeatTaken, $"{why}; your seat is {s.Seat}");
    }
}
