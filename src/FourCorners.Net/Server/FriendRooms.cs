using System.Diagnostics;
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

/// <summary>
/// Rooms for friends, found only by a code: on a lone server the codes are kept here, on a server of a
/// set in the shared store. The code is the only lock on such a room, so wrong codes are counted.
/// </summary>
internal sealed class FriendRooms
{
    /// <summary>Wrong codes one connection may try: enough for typing mistakes, far too few to guess a friend's room.</summary>
    public const int MaxWrongCodes = 10;

    private readonly ServerContext server;
    private readonly RoomRegistry rooms;
    private readonly RoomMembership membership;
    private readonly ClientDiscipline discipline;
    private readonly SharedRoomSearch shared;
    private readonly LocalRoomCodes codes;

    public FriendRooms(ServerContext server, RoomRegistry rooms, RoomMembership membership, ClientDiscipline discipline,
        SharedRoomSearch shared, LocalRoomCodes codes)
    {
        this.server = server;
        this.rooms = rooms;
        this.membership = membership;
        this.discipline = discipline;
        this.shared = shared;
        this.codes = codes;
    }

    public void HandleCreatePrivateRoom(ClientSession s, ref PacketReader r)
    {
        byte size = r.Byte();
        var props = Wire.Properties(ref r);
        if (!r.Done()) { discipline.Malformed(s, MessageType.CreatePrivateRoom, r.Error); return; }
        if (!discipline.ReadyForRoom(s, "create")) return;
        if (size < 2 || size > server.Options.MaxPlayersPerRoom) { discipline.Violation(s, RefusalCode.Malformed, $"private room of {size}"); return; }
        if (props.Count >= ProtocolLimits.MaxPropertyCount || props.ContainsKey(RoomCode.Property)) { discipline.Violation(s, RefusalCode.Malformed, "private room properties"); return; }
        var name = rooms.NewSharedName();
        bool inSet = server.SharedRooms != null;
        Room Make(string code)
        {
            var withCode = new Dictionary<string, string>(props, StringComparer.Ordinal) { [RoomCode.Property] = code };
            return new Room(name, s.GameVersion, size, withCode, new HashSet<string>(StringComparer.Ordinal)) { Private = true, Code = code, Shared = inSet };
        }
        if (inSet)
        {
            shared.CreatePrivate(s, name, size, Make);
            return;
        }
        if (rooms.IsFull) { server.SendFailure(s, MessageType.CreateRoomFailed, JoinFailure.ServiceUnavailable, "no more rooms on this server"); return; }
        long now = server.Now;
        var code = codes.Issue(Make, now, now + Stopwatch.Frequency * server.Options.RoomCodeSeconds, out var room);
        rooms.Register(room);
        server.Log.LogInformation("{Client} created private room {Room} with code {Code}", s, name, code);
        membership.Join(s, room);
    }

    public void HandleJoinByCode(ClientSession s, ref PacketReader r)
    {
        var typed = r.String(ProtocolLimits.MaxPropertyBytes);
        if (!r.Done()) { discipline.Malformed(s, MessageType.JoinByCode, r.Error); return; }
        if (!discipline.ReadyForRoom(s, "join")) return;
        if (s.WrongCodes >= MaxWrongCodes)
        {
            // Codes are the only lock on a room for friends: a client that keeps guessing is stopped.
            discipline.Violation(s, RefusalCode.Limit, $"{s.WrongCodes} wrong room codes");
            server.SendFailure(s, MessageType.JoinRoomFailed, JoinFailure.NoSuchCode, "Too many wrong room codes. Check the code with your friend.");
            return;
        }
        var code = RoomCode.Normalise(typed, out _);
        if (code == null) { WrongCode(s, ServerContext.Truncate(typed, 16)); return; }
        if (server.SharedRooms != null)
        {
            shared.JoinByCode(s, code);
            return;
        }
        var room = codes.Find(code, server.Now);
        if (room == null) { WrongCode(s, code); return; }
        membership.JoinWaiting(s, room);
    }

    private void WrongCode(ClientSession s, string code)
    {
        s.WrongCodes++;
        server.SendFailure(s, MessageType.JoinRoomFailed, JoinFailure.NoSuchCode, JoinFailure.NoSuchCodeMessage(code));
    }
}
