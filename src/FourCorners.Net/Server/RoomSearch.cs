using FourCorners.Net.Protocol;
using FourCorners.Net.Server.Matchmaking;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

/// <summary>
/// A player looking for a room: a random join, a create, or join-or-create in one step. On a lone
/// server they are settled here through the matchmaking seam, under the gate, so two searches always
/// meet; a server of a set hands them to <see cref="SharedRoomSearch"/>.
/// </summary>
internal sealed class RoomSearch
{
    private readonly ServerContext server;
    private readonly RoomRegistry rooms;
    private readonly RoomMembership membership;
    private readonly IMatchmaker matchmaker;
    private readonly ClientDiscipline discipline;
    private readonly SharedRoomSearch shared;

    public RoomSearch(ServerContext server, RoomRegistry rooms, RoomMembership membership, IMatchmaker matchmaker,
        ClientDiscipline discipline, SharedRoomSearch shared)
    {
        this.server = server;
        this.rooms = rooms;
        this.membership = membership;
        this.matchmaker = matchmaker;
        this.discipline = discipline;
        this.shared = shared;
    }

    private RoomServerOptions Options => server.Options;

    public void HandleJoinRandom(ClientSession s, ref PacketReader r)
    {
        byte expectedMax = r.Byte();
        var expected = Wire.Properties(ref r);
        byte mode = r.Byte();
        if (!r.Done()) { discipline.Malformed(s, MessageType.JoinRandom, r.Error); return; }
        if (mode != 0) { discipline.Violation(s, RefusalCode.Malformed, $"matchmaking mode {mode}"); return; }
        if (s.Room != null) { discipline.Violation(s, RefusalCode.AlreadyInRoom, "join while in a room"); return; }
        if (server.SharedRooms != null)
        {
            if (discipline.ReadyForRoom(s, "search")) shared.JoinOrCreate(s, expectedMax, expected, MessageType.JoinRandomFailed);
            return;
        }
        foreach (var room in rooms.InOrder)
        {
            if (!room.Matches(s.GameVersion, expectedMax, expected)) continue;
            membership.Join(s, room);
            return;
        }
        server.SendFailure(s, MessageType.JoinRandomFailed, 32760, "no match found");
    }

    public void HandleCreateRoom(ClientSession s, ref PacketReader r)
    {
        var name = r.String(ProtocolLimits.MaxRoomNameBytes);
        byte maxPlayers = r.Byte();
        var props = Wire.Properties(ref r);
        int keyCount = r.Byte();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        if (keyCount > ProtocolLimits.MaxPropertyCount) r.Fail($"{keyCount} lobby keys");
        for (int i = 0; i < keyCount && r.Ok; i++) keys.Add(r.Name(ProtocolLimits.MaxPropertyBytes));
        if (!r.Done()) { discipline.Malformed(s, MessageType.CreateRoom, r.Error); return; }
        if (s.Room != null) { discipline.Violation(s, RefusalCode.AlreadyInRoom, "create while in a room"); return; }
        if (server.SharedRooms != null)
        {
            // One of a set of servers: a room for random matching waits in the shared store, so a new
            // room is created only where nobody waits (join-or-create, as a search).
            if (discipline.ReadyForRoom(s, "create")) shared.JoinOrCreate(s, maxPlayers, props.Where(kv => keys.Contains(kv.Key)).ToDictionary(StringComparer.Ordinal), MessageType.CreateRoomFailed);
            return;
        }
        foreach (var ch in name)
            if (char.IsControl(ch)) { discipline.Violation(s, RefusalCode.Malformed, "control character in room name"); return; }
        if (maxPlayers == 0) maxPlayers = (byte)Options.MaxPlayersPerRoom;
        string? failure = null;
        if (maxPlayers > Options.MaxPlayersPerRoom) failure = $"at most {Options.MaxPlayersPerRoom} players per room";
        else if (rooms.IsFull) failure = "no more rooms on this server";
        else if (name.Length > 0 && rooms.Contains(name)) failure = "a room of that name exists";
        if (failure != null)
        {
            server.SendFailure(s, MessageType.CreateRoomFailed, 32766, failure);
            return;
        }
        name = name.Length == 0 ? rooms.NewName() : rooms.Chosen(name);
        membership.Join(s, rooms.Open(s, name, maxPlayers, props, keys));
    }

    /// <summary>Joins the oldest open room with these properties and size, or opens one; under the gate, so two searches always meet.</summary>
    public void HandleJoinOrCreate(ClientSession s, ref PacketReader r)
    {
        byte maxPlayers = r.Byte();
        var props = Wire.Properties(ref r);
        if (!r.Done()) { discipline.Malformed(s, MessageType.JoinOrCreate, r.Error); return; }
        if (s.Room != null) { discipline.Violation(s, RefusalCode.AlreadyInRoom, "join while in a room"); return; }
        if (server.SharedRooms != null)
        {
            // One of a set of servers: the step is taken in the shared store, and may send the player to another server.
            if (discipline.ReadyForRoom(s, "search")) shared.JoinOrCreate(s, maxPlayers, props, MessageType.CreateRoomFailed);
            return;
        }
        if (maxPlayers == 0 || maxPlayers > Options.MaxPlayersPerRoom)
        {
            server.SendFailure(s, MessageType.CreateRoomFailed, 32766, $"rooms have 1 to {Options.MaxPlayersPerRoom} players");
            return;
        }
        membership.CloseRoomsOfSilentOccupants();
        var request = MatchRequest.For(s.GameVersion, maxPlayers, props);
        // A room the matchmaker names may have been filled by a plain random join meanwhile: ask again.
        for (int attempt = 0; attempt < 64; attempt++)
        {
            string? fresh = rooms.IsFull ? null : rooms.NewName();
            var placed = matchmaker.Place(request, fresh);
            if (placed == null) break;
            if (placed == fresh)
            {
                membership.Join(s, rooms.Open(s, fresh, maxPlayers, props, new HashSet<string>(props.Keys, StringComparer.Ordinal)));
                return;
            }
            if (rooms.TryGet(placed, out var existing) && existing.CanAdmit && existing.Matches(s.GameVersion, maxPlayers, props))
            {
                membership.Join(s, existing);
                return;
            }
            // Not ours, or no longer open: it takes nobody (a matchmaker shared by several servers places on its own server only).
            matchmaker.Close(placed);
        }
        server.Log.LogWarning("{Client} could not be placed: no open room and no more rooms on this server", s);
        server.SendFailure(s, MessageType.CreateRoomFailed, 32766, "no more rooms on this server");
    }
}
