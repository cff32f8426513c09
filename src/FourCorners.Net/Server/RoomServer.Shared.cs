using FourCorners.Engine.Network;
using System.Security.Cryptography;
using FourCorners.Net.Protocol;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

/// <summary>
/// Rooms for friends (found by a code) and, when the server is one of a set, matchmaking shared with
/// the others: searches and codes are settled in the shared store in one atomic step, and a player
/// whose room lives on another server is handed over there with a signed ticket.
/// </summary>
public sealed partial class RoomServer
{

    /// <summary>Matchmaking shared with other servers; null: this server matches on its own.</summary>
    public ISharedRooms? SharedRooms { get; init; }

    /// <summary>Names rooms uniquely across the set: this run's own tag and a sequence.</summary>
    private readonly string instanceTag = Convert.ToHexString(RandomNumberGenerator.GetBytes(5)).ToLowerInvariant();
    /// <summary>Codes of this server's private rooms when it matches on its own, with when each lapses.</summary>
    private readonly Dictionary<string, (Room room, long expires)> localCodes = new(StringComparer.Ordinal);

    /// <summary>
    /// Rooms registered in the store whose creator is not seated yet, with the players who already got a
    /// seat in them (the store answers in order, but the answers are finished side by side).
    /// </summary>
    private readonly Dictionary<string, List<ClientSession>> opening = new(StringComparer.Ordinal);

    private string SharedRoomName() => $"{instanceTag}-{++roomSequence}";

    private static string MatchKey(string gameVersion, byte size, Dictionary<string, string> expected) =>
        string.Join('|', expected.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value).Prepend($"{gameVersion}/{size}"));

    /// <summary>Random search through the shared store: join the oldest waiting room anywhere, or wait in a new one here.</summary>
    private void JoinOrCreateShared(ClientSession s, byte size, Dictionary<string, string> expected, MessageType failure)
    {
        if (size < 2 || size > options.MaxPlayersPerRoom) { Violation(s, RefusalCode.Malformed, $"shared search for rooms of {size}"); return; }
        var name = SharedRoomName();
        var key = MatchKey(s.GameVersion, size, expected);
        var shared = SharedRooms!;
        opening[name] = new List<ClientSession>();
        RunShared(s, name, () => shared.JoinOrCreate(key, size, name), p =>
            Placed(s, p, failure, () => new Room(name, roomSequence, s.GameVersion, size, expected, new HashSet<string>(expected.Keys, StringComparer.Ordinal)) { Shared = true }));
    }

    private void HandleCreatePrivateRoom(ClientSession s, ref PacketReader r)
    {
        byte size = r.Byte();
        var props = Wire.Properties(ref r);
        if (!r.Done()) { Malformed(s, MessageType.CreatePrivateRoom, r.Error); return; }
        if (!ReadyForRoom(s, "create")) return;
        if (size < 2 || size > options.MaxPlayersPerRoom) { Violation(s, RefusalCode.Malformed, $"private room of {size}"); return; }
        if (props.Count >= ProtocolLimits.MaxPropertyCount || props.ContainsKey(RoomCode.Property)) { Violation(s, RefusalCode.Malformed, "private room properties"); return; }
        var name = SharedRoomName();
        Room Make(string code)
        {
            var withCode = new Dictionary<string, string>(props, StringComparer.Ordinal) { [RoomCode.Property] = code };
            return new Room(name, roomSequence, s.GameVersion, size, withCode, new HashSet<string>(StringComparer.Ordinal)) { Private = true, Code = code, Shared = SharedRooms != null };
        }
        if (SharedRooms is { } shared)
        {
            opening[name] = new List<ClientSession>();
            RunShared(s, name, () => shared.CreatePrivate(name, size), p => Placed(s, p, MessageType.CreateRoomFailed, () => Make(p.Code)));
            return;
        }
        if (roomsInOrder.Count >= options.MaxRooms) { Fail(s, MessageType.CreateRoomFailed, JoinFailure.ServiceUnavailable, "no more rooms on this server"); return; }
        SweepLocalCodes();
        string code;
        do code = RoomCode.Generate(); while (localCodes.ContainsKey(code));
        var room = Make(code);
        localCodes[code] = (room, clock.ElapsedTicks + System.Diagnostics.Stopwatch.Frequency * options.RoomCodeSeconds);
        RegisterRoom(room);
        log.LogInformation("{Client} created private room {Room} with code {Code}", s, name, code);
        JoinRoom(s, room);
    }

    /// <summary>Wrong codes one connection may try: enough for typing mistakes, far too few to guess a friend's room.</summary>
    public const int MaxWrongCodes = 10;

    private void HandleJoinByCode(ClientSession s, ref PacketReader r)
    {
        var typed = r.String(ProtocolLimits.MaxPropertyBytes);
        if (!r.Done()) { Malformed(s, MessageType.JoinByCode, r.Error); return; }
        if (!ReadyForRoom(s, "join")) return;
        if (s.WrongCodes >= MaxWrongCodes)
        {
            // Codes are the only lock on a room for friends: a client that keeps guessing is stopped.
            Violation(s, RefusalCode.Limit, $"{s.WrongCodes} wrong room codes");
            Fail(s, MessageType.JoinRoomFailed, JoinFailure.NoSuchCode, "Too many wrong room codes. Check the code with your friend.");
            return;
        }
        var code = RoomCode.Normalise(typed, out _);
        if (code == null) { WrongCode(s, Truncate(typed, 16)); return; }
        if (SharedRooms is { } shared)
        {
            RunShared(s, null, () => shared.JoinByCode(code), p =>
            {
                if (p.Kind == PlacementKind.NoSuchCode) s.WrongCodes++;
                Placed(s, p, MessageType.JoinRoomFailed, null);
            });
            return;
        }
        SweepLocalCodes();
        if (!localCodes.TryGetValue(code, out var entry)) { WrongCode(s, code); return; }
        JoinWaitingRoom(s, entry.room);
    }

    private void WrongCode(ClientSession s, string code)
    {
        s.WrongCodes++;
        Fail(s, MessageType.JoinRoomFailed, JoinFailure.NoSuchCode, JoinFailure.NoSuchCodeMessage(code));
    }

    private void HandleJoinWithTicket(ClientSession s, ref PacketReader r)
    {
        var roomName = r.String(ProtocolLimits.MaxRoomNameBytes);
        var ticket = r.String(ProtocolLimits.MaxTicketBytes);
        if (!r.Done()) { Malformed(s, MessageType.JoinWithTicket, r.Error); return; }
        if (!ReadyForRoom(s, "join")) return;
        var problem = SharedRooms == null ? "this server takes no hand-overs" : SharedRooms.Tickets.Redeem(ticket, roomName, SharedRooms.ServerId);
        if (problem != null)
        {
            Violation(s, RefusalCode.BadTicket, $"{problem} for room {roomName}");
            Fail(s, MessageType.JoinRoomFailed, JoinFailure.TicketRefused, $"The room server refused the hand-over: {problem}.");
            return;
        }
        JoinSharedRoom(s, roomName, MessageType.JoinRoomFailed);
    }

    private bool ReadyForRoom(ClientSession s, string what)
    {
        if (s.Room != null) { Violation(s, RefusalCode.AlreadyInRoom, $"{what} while in a room"); return false; }
        if (s.Matching) { Violation(s, RefusalCode.AlreadyInRoom, $"{what} while a search runs"); return false; }
        return true;
    }

    /// <summary>Joins a room that waits for players (by code or hand-over), or says why not.</summary>
    private void JoinWaitingRoom(ClientSession s, Room room)
    {
        ClientSession? silent;
        lock (room) silent = room.Members.FirstOrDefault(m => m.Peer.TimeSinceLastPacket > SilentOccupantMs);
        if (silent != null && !room.Began && room.Open)
        {
            // Its occupant is gone (killed, cut off) but not yet timed out: nobody may "win" against nobody.
            log.LogInformation("Room {Room}: takes nobody more, its occupant {Client} has been silent for {Ms} ms", room.Name, silent.Peer.Id, silent.Peer.TimeSinceLastPacket);
            StopWaiting(room);
        }
        if (!room.Open || room.Members.Count == 0) Fail(s, MessageType.JoinRoomFailed, JoinFailure.RoomClosed, JoinFailure.RoomClosedMessage);
        else if (!room.CanAdmit) Fail(s, MessageType.JoinRoomFailed, JoinFailure.RoomFull, JoinFailure.RoomFullMessage);
        else if (!string.Equals(room.GameVersion, s.GameVersion, StringComparison.Ordinal))
            Fail(s, MessageType.JoinRoomFailed, JoinFailure.RoomClosed, "That room plays another version of the game.");
        else
        {
            log.LogInformation("{Client} joins room {Room}{How}", s, room.Name, room.Private ? " by its code" : " after a hand-over");
            JoinRoom(s, room);
        }
    }

    /// <summary>Runs a step in the shared store off the packet thread, then finishes it under the gate.</summary>
    /// <param name="registering">The name of the room this step may register (it is opening meanwhile).</param>
    private void RunShared(ClientSession s, string? registering, Func<Task<RoomPlacement>> step, Action<RoomPlacement> done)
    {
        s.Matching = true;
        _ = Task.Run(async () =>
        {
            RoomPlacement placement;
            try { placement = await step().ConfigureAwait(false); }
            catch (Exception e)
            {
                log.LogWarning("Shared matchmaking failed: {Error}", e.Message);
                placement = RoomPlacement.Unavailable;
            }
            lock (gate)
            {
                s.Matching = false;
                if (registering != null && placement.Kind != PlacementKind.Created) opening.Remove(registering);
                if (s.Kicked || s.Peer.Tag != s)
                {
                    // Nobody to seat: a room made for this player must not wait in the store, nor its early joiners.
                    if (placement.Kind == PlacementKind.Created)
                    {
                        _ = SharedRooms!.RoomClosed(placement.RoomName);
                        if (opening.Remove(placement.RoomName, out var early))
                            foreach (var joiner in early) Fail(joiner, MessageType.JoinRoomFailed, JoinFailure.RoomClosed, JoinFailure.RoomClosedMessage);
                    }
                    return;
                }
                try { done(placement); }
                catch (Exception e) { log.LogError(e, "Error while finishing a shared search of {Client}", s); }
            }
            DropPending();
        });
    }

    /// <summary>A seat the store gave in a room of this server: join it, or wait for its creator to be seated.</summary>
    private void JoinSharedRoom(ClientSession s, string roomName, MessageType failure)
    {
        if (roomsByName.TryGetValue(roomName, out var room)) JoinWaitingRoom(s, room);
        else if (opening.TryGetValue(roomName, out var queue)) queue.Add(s);
        else Fail(s, failure, JoinFailure.RoomClosed, JoinFailure.RoomClosedMessage);
    }

    private void Placed(ClientSession s, RoomPlacement p, MessageType failure, Func<Room>? create)
    {
        // The room this search registered, if any, is no longer opening: seated now, or never to be.
        List<ClientSession>? early = null;
        if (p.Kind == PlacementKind.Created) opening.Remove(p.RoomName, out early);
        switch (p.Kind)
        {
            case PlacementKind.Created when create != null:
                var room = create();
                RegisterRoom(room);
                log.LogInformation("{Client} waits in shared room {Room}{Code}", s, room.Name, room.Private ? $" with code {room.Code}" : "");
                JoinRoom(s, room);
                foreach (var joiner in early ?? [])
                    if (!joiner.Kicked && joiner.Peer.Tag == joiner && joiner.Room == null) JoinWaitingRoom(joiner, room);
                break;
            case PlacementKind.Join when p.ServerId == SharedRooms!.ServerId:
                JoinSharedRoom(s, p.RoomName, failure);
                break;
            case PlacementKind.Join:
                var ticket = SharedRooms.Tickets.Issue(p.RoomName, p.ServerId);
                log.LogInformation("{Client} is sent to server {Server} ({Address}) for room {Room}", s, p.ServerId, p.Address, p.RoomName);
                Send(s, writer.Reset().Put(MessageType.HandOver).Put(p.Address).Put(p.RoomName).Put(ticket).Span);
                break;
            case PlacementKind.NoSuchCode: Fail(s, failure, JoinFailure.NoSuchCode, JoinFailure.NoSuchCodeMessage(p.Code)); break;
            case PlacementKind.Full: Fail(s, failure, JoinFailure.RoomFull, JoinFailure.RoomFullMessage); break;
            default: Fail(s, failure, JoinFailure.ServiceUnavailable, JoinFailure.ServiceUnavailableMessage); break;
        }
    }

    private void Fail(ClientSession s, MessageType type, short code, string message) =>
        Send(s, writer.Reset().Put(type).Put(code).Put(Truncate(message, ProtocolLimits.MaxReasonBytes)).Span);

    private void RegisterRoom(Room room)
    {
        roomsByName[room.Name] = room;
        roomsInOrder.Add(room);
        Stats.Rooms = roomsInOrder.Count;
    }

    /// <summary>
    /// After a leave: a private or shared room that had not filled stops waiting (nobody may join a
    /// half-left room), and a room's code goes when the room stops waiting or empties.
    /// </summary>
    private void AfterLeave(Room room)
    {
        if (!(room.Private || room.Shared) || !room.Open) return;
        if (room.Began && room.Members.Count > 0) return;
        StopWaiting(room);
    }

    /// <summary>A private or shared room takes nobody more: its code goes, and the shared store forgets it.</summary>
    private void StopWaiting(Room room)
    {
        room.Open = false;
        if (room.Private && !room.Shared) localCodes.Remove(room.Code);
        if (room.Shared) _ = SharedRooms!.RoomClosed(room.Name);
    }

    private void SweepLocalCodes()
    {
        long now = clock.ElapsedTicks;
        foreach (var kv in localCodes.Where(kv => kv.Value.expires <= now).ToList()) localCodes.Remove(kv.Key);
    }
}
