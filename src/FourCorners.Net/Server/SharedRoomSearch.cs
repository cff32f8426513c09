using FourCorners.Net.Protocol;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

/// <summary>
/// Matchmaking shared with the other servers of a set: searches and codes are settled in the shared
/// store in one atomic step, off the packet threads; a player whose room lives on another server is
/// handed over there with a signed ticket, and one handed over here joins with it.
/// </summary>
internal sealed class SharedRoomSearch
{
    private readonly ServerContext server;
    private readonly RoomRegistry rooms;
    private readonly RoomMembership membership;
    private readonly ClientDiscipline discipline;
    /// <summary>
    /// Rooms registered in the store whose creator is not seated yet, with the players who already got a
    /// seat in them (the store answers in order, but the answers are finished side by side).
    /// </summary>
    private readonly Dictionary<string, List<ClientSession>> opening = new(StringComparer.Ordinal);

    public SharedRoomSearch(ServerContext server, RoomRegistry rooms, RoomMembership membership, ClientDiscipline discipline)
    {
        this.server = server;
        this.rooms = rooms;
        this.membership = membership;
        this.discipline = discipline;
    }

    private ISharedRooms Store => server.SharedRooms!; // asked only when the server is one of a set
    private ILogger Log => server.Log;

    private static string MatchKey(string gameVersion, byte size, Dictionary<string, string> expected) =>
        string.Join('|', expected.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value).Prepend($"{gameVersion}/{size}"));

    /// <summary>Random search through the shared store: join the oldest waiting room anywhere, or wait in a new one here.</summary>
    public void JoinOrCreate(ClientSession s, byte size, Dictionary<string, string> expected, MessageType failure)
    {
        if (size < 2 || size > server.Options.MaxPlayersPerRoom) { discipline.Violation(s, RefusalCode.Malformed, $"shared search for rooms of {size}"); return; }
        var name = rooms.NewSharedName();
        var key = MatchKey(s.GameVersion, size, expected);
        var store = Store;
        opening[name] = new List<ClientSession>();
        Run(s, name, () => store.JoinOrCreate(key, size, name), p =>
            Placed(s, p, failure, () => new Room(name, s.GameVersion, size, expected, new HashSet<string>(expected.Keys, StringComparer.Ordinal)) { Shared = true }));
    }

    /// <summary>A room for friends registered in the store under a fresh code; <paramref name="make"/> builds it with that code.</summary>
    public void CreatePrivate(ClientSession s, string name, byte size, Func<string, Room> make)
    {
        var store = Store;
        opening[name] = new List<ClientSession>();
        Run(s, name, () => store.CreatePrivate(name, size), p => Placed(s, p, MessageType.CreateRoomFailed, () => make(p.Code)));
    }

    public void JoinByCode(ClientSession s, string code)
    {
        var store = Store;
        Run(s, null, () => store.JoinByCode(code), p =>
        {
            if (p.Kind == PlacementKind.NoSuchCode) s.WrongCodes++;
            Placed(s, p, MessageType.JoinRoomFailed, null);
        });
    }

    public void HandleJoinWithTicket(ClientSession s, ref PacketReader r)
    {
        var roomName = r.String(ProtocolLimits.MaxRoomNameBytes);
        var ticket = r.String(ProtocolLimits.MaxTicketBytes);
        if (!r.Done()) { discipline.Malformed(s, MessageType.JoinWithTicket, r.Error); return; }
        if (!discipline.ReadyForRoom(s, "join")) return;
        var store = server.SharedRooms;
        var problem = store == null ? "this server takes no hand-overs" : store.Tickets.Redeem(ticket, roomName, store.ServerId);
        if (problem != null)
        {
            discipline.Violation(s, RefusalCode.BadTicket, $"{problem} for room {roomName}");
            server.SendFailure(s, MessageType.JoinRoomFailed, JoinFailure.TicketRefused, $"The room server refused the hand-over: {problem}.");
            return;
        }
        JoinHere(s, roomName, MessageType.JoinRoomFailed);
    }

    /// <summary>Runs a step in the shared store off the packet thread, then finishes it under the gate.</summary>
    /// <param name="registering">The name of the room this step may register (it is opening meanwhile).</param>
    private void Run(ClientSession s, string? registering, Func<Task<RoomPlacement>> step, Action<RoomPlacement> done)
    {
        s.Matching = true;
        _ = Task.Run(async () =>
        {
            RoomPlacement placement;
            try { placement = await step().ConfigureAwait(false); }
            catch (Exception e)
            {
                Log.LogWarning("Shared matchmaking failed: {Error}", e.Message);
                placement = RoomPlacement.Unavailable;
            }
            lock (server.Gate)
            {
                s.Matching = false;
                if (registering != null && placement.Kind != PlacementKind.Created) opening.Remove(registering);
                if (s.Kicked || s.Peer.Tag != s)
                {
                    // Nobody to seat: a room made for this player must not wait in the store, nor its early joiners.
                    if (placement.Kind == PlacementKind.Created)
                    {
                        _ = Store.RoomClosed(placement.RoomName);
                        if (opening.Remove(placement.RoomName, out var early))
                            foreach (var joiner in early) server.SendFailure(joiner, MessageType.JoinRoomFailed, JoinFailure.RoomClosed, JoinFailure.RoomClosedMessage);
                    }
                    return;
                }
                try { done(placement); }
                catch (Exception e) { Log.LogError(e, "Error while finishing a shared search of {Client}", s); }
            }
            discipline.DropPending();
        });
    }

    /// <summary>A seat the store gave in a room of this server: join it, or wait for its creator to be seated.</summary>
    private void JoinHere(ClientSession s, string roomName, MessageType failure)
    {
        if (rooms.TryGet(roomName, out var room)) membership.JoinWaiting(s, room);
        else if (opening.TryGetValue(roomName, out var queue)) queue.Add(s);
        else server.SendFailure(s, failure, JoinFailure.RoomClosed, JoinFailure.RoomClosedMessage);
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
                rooms.Register(room);
                Log.LogInformation("{Client} waits in shared room {Room}{Code}", s, room.Name, room.Private ? $" with code {room.Code}" : "");
                membership.Join(s, room);
                foreach (var joiner in early ?? [])
                    if (!joiner.Kicked && joiner.Peer.Tag == joiner && joiner.Room == null) membership.JoinWaiting(joiner, room);
                break;
            case PlacementKind.Join when p.ServerId == Store.ServerId:
                JoinHere(s, p.RoomName, failure);
                break;
            case PlacementKind.Join:
                var ticket = Store.Tickets.Issue(p.RoomName, p.ServerId);
                Log.LogInformation("{Client} is sent to server {Server} ({Address}) for room {Room}", s, p.ServerId, p.Address, p.RoomName);
                server.Send(s, server.Writer.Reset().Put(MessageType.HandOver).Put(p.Address).Put(p.RoomName).Put(ticket).Span);
                break;
            case PlacementKind.NoSuchCode: server.SendFailure(s, failure, JoinFailure.NoSuchCode, JoinFailure.NoSuchCodeMessage(p.Code)); break;
            case PlacementKind.Full: server.SendFailure(s, failure, JoinFailure.RoomFull, JoinFailure.RoomFullMessage); break;
            default: server.SendFailure(s, failure, JoinFailure.ServiceUnavailable, JoinFailure.ServiceUnavailableMessage); break;
        }
    }
}
