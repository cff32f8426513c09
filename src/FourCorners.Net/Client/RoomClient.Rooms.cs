/*
 * Sends the client's room requests and applies the server's answers. A request needs the
 * ConnectedToMaster state, builds one message in the shared writer, moves State to JoiningRoom or
 * CreatingRoom and returns; true means it was handed on for sending, not that a room was joined.
 * The answer comes later through Receive, which picks a case by the first byte: ReceiveJoined
 * completes the entry, while a failure puts State back and raises a callback. A seat message must
 * come before the joined-room message to be used. Leaving clears the room at once but stays in
 * Leaving until the server confirms.
 */
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using LiteNetLib;

namespace FourCorners.Net.Client;

public sealed partial class RoomClient
{
    /// <summary>The seat and rejoin token heard just before the joined-room message.</summary>
    private (int seat, string token)? pendingSeat;

    /// <summary>
    /// The outcome arrives as a callback such as OnJoinedRoom or OnJoinRandomFailed. False means
    /// nothing was sent and State is unchanged, so the caller may try again at once.
    /// </summary>
    public bool JoinRandomRoom(IReadOnlyDictionary<string, string> expectedCustomRoomProperties, byte expectedMaxPlayers, MatchmakingMode mode = MatchmakingMode.SerialMatching)
    {
        if (State != ClientState.ConnectedToMaster) { Log.Warning($"Join random room while {State}"); return false; }
        var w = writer.Reset().Put(MessageType.JoinRandom).Put(expectedMaxPlayers);
        if (!TryPutProperties(w, expectedCustomRoomProperties)) return false;
        // The mode goes after the properties; the order of the Put calls is the message layout.
        w.Put((byte)mode);
        State = ClientState.JoiningRoom;
        SendReliable(w);
        return true;
    }

    /// <summary>
    /// Null options mean a default RoomOptions, and a null name is sent as an empty one. All checks
    /// come before State changes, so a refused call leaves the client ready for another request.
    /// </summary>
    public bool CreateRoom(string? roomName, RoomOptions options)
    {
        if (State != ClientState.ConnectedToMaster) { Log.Warning($"Create room while {State}"); return false; }
        options ??= new RoomOptions();
        roomName ??= "";
        // Measured in UTF-8 bytes, as the text travels, so a name with accented letters reaches
        // the limit with fewer characters.
        if (System.Text.Encoding.UTF8.GetByteCount(roomName) > ProtocolLimits.MaxRoomNameBytes) { Log.Warning("Room name too long"); return false; }
        var keys = options.CustomRoomPropertiesForLobby ?? Array.Empty<string>();
        if (keys.Length > ProtocolLimits.MaxPropertyCount) { Log.Warning("Too many lobby properties"); return false; }
        var w = writer.Reset().Put(MessageType.CreateRoom).Put(roomName).Put(options.MaxPlayers);
        if (!TryPutProperties(w, options.CustomRoomProperties)) return false;
        // The count goes first, in one byte, so the reader knows how many keys follow.
        w.Put((byte)keys.Length);
        foreach (var k in keys) w.Put(k ?? "");
        State = ClientState.CreatingRoom;
        SendReliable(w);
        return true;
    }

    /// <summary>
    /// One request covers both outcomes, so State is JoiningRoom even if the server ends up
    /// creating the room.
    /// </summary>
    public bool JoinOrCreateRoom(IReadOnlyDictionary<string, string> properties, byte maxPlayers)
    {
        if (State != ClientState.ConnectedToMaster) { Log.Warning($"Join or create a room while {State}"); return false; }
        var w = writer.Reset().Put(MessageType.JoinOrCreate).Put(maxPlayers);
        if (!TryPutProperties(w, properties)) return false;
        State = ClientState.JoiningRoom;
        SendReliable(w);
        return true;
    }

    /// <summary>
    /// The token is the one ReceiveJoined stored in the earlier room's RejoinToken. An empty or
    /// overlong name or token returns false without a log line or a callback.
    /// </summary>
    public bool RejoinRoom(string roomName, string token)
    {
        if (State != ClientState.ConnectedToMaster) { Log.Warning($"Rejoin a room while {State}"); return false; }
        if (string.IsNullOrEmpty(roomName) || string.IsNullOrEmpty(token) ||
            System.Text.Encoding.UTF8.GetByteCount(roomName) > ProtocolLimits.MaxRoomNameBytes ||
            System.Text.Encoding.UTF8.GetByteCount(token) > ProtocolLimits.MaxTokenBytes) return false;
        // Set before sending, because ReceiveJoined uses it to decide whether the objects kept
        // from the lost connection survive.
        rejoining = true;
        State = ClientState.JoiningRoom;
        SendReliable(writer.Reset().Put(MessageType.Rejoin).Put(roomName).Put(token));
        return true;
    }

    /// <summary>A rejoin is under way: the joined-room message that answers it marks the room as rejoined.</summary>
    private bool rejoining;

    /// <summary>
    /// Works like CreateRoom, but the request carries no room name and no lobby keys.
    /// </summary>
    public bool CreatePrivateRoom(byte maxPlayers, IReadOnlyDictionary<string, string> customRoomProperties)
    {
        if (State != ClientState.ConnectedToMaster) { Log.Warning($"Create private room while {State}"); return false; }
        var w = writer.Reset().Put(MessageType.CreatePrivateRoom).Put(maxPlayers);
        if (!TryPutProperties(w, customRoomProperties)) return false;
        State = ClientState.CreatingRoom;
        SendReliable(w);
        return true;
    }

    /// <summary>
    /// Only asks: LocalSeat is not changed here. The seat travels as one byte, so the range check
    /// matters: 256 would be cast to 0 and claim the wrong seat.
    /// </summary>
    public bool ClaimSeat(int seat)
    {
        if (!InRoom || seat < 0 || seat > byte.MaxValue) return false;
        SendReliable(writer.Reset().Put(MessageType.ClaimSeat).Put((byte)seat));
        return true;
    }

    /// <summary>
    /// The code is normalised before sending. One that cannot be is answered here through
    /// OnJoinRoomFailed, the callback a server failure also uses, with no message sent and State
    /// left as it was.
    /// </summary>
    public bool JoinRoomByCode(string code)
    {
        if (State != ClientState.ConnectedToMaster) { Log.Warning($"Join by code while {State}"); return false; }
        var normalised = RoomCode.Normalise(code, out var problem);
        if (normalised == null)
        {
            Raise(t => t.OnJoinRoomFailed(JoinFailure.NoSuchCode, problem));
            return false;
        }
        State = ClientState.JoiningRoom;
        SendReliable(writer.Reset().Put(MessageType.JoinByCode).Put(normalised));
        return true;
    }

    /// <summary>
    /// The room is gone locally when this returns, but OnLeftRoom is raised only when the server's
    /// LeftRoom message arrives. Until then State is Leaving, which makes the join and create calls
    /// refuse.
    /// </summary>
    public bool LeaveRoom()
    {
        if (!InRoom) return false;
        hostingServer = null; // left on purpose: nothing to come back to
        SendReliable(writer.Reset().Put(MessageType.LeaveRoom));
        ClearRoom();
        State = ClientState.Leaving;
        return true;
    }

    /// <summary>
    /// Checks the whole set before writing any of it; null counts as an empty set and a null value
    /// as an empty text. On false the writer already holds the start of a message, so the caller
    /// must give it up; the next Reset begins afresh.
    /// </summary>
    private bool TryPutProperties(PacketWriter w, IReadOnlyDictionary<string, string> props)
    {
        props ??= new Dictionary<string, string>();
        if (props.Count > ProtocolLimits.MaxPropertyCount ||
            props.Any(kv => string.IsNullOrEmpty(kv.Key) || System.Text.Encoding.UTF8.GetByteCount(kv.Key) > ProtocolLimits.MaxPropertyBytes ||
                            System.Text.Encoding.UTF8.GetByteCount(kv.Value ?? "") > ProtocolLimits.MaxPropertyBytes))
        {
            Log.Warning("Room properties are over the protocol's limits");
            return false;
        }
        Wire.PutProperties(w, props);
        return true;
    }

    /// <summary>
    /// Without a peer the message is dropped silently. Ordered delivery lets the server see
    /// requests in the order they were made.
    /// </summary>
    private void SendReliable(PacketWriter w)
    {
        if (peer == null) return;
        peer.Send(w.Span, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Leaves the room locally: every spawned object goes, scene objects stay. After a lost connection the
    /// objects stay too (and stay known, so a rejoin's replay finds them instead of making copies).
    /// </summary>
    private void ClearRoom(bool destroyObjects = true)
    {
        // False keeps both the objects and their map entries, and the next ReceiveJoined decides
        // their fate: a rejoin keeps them, any other room destroys them.
        if (destroyObjects)
        {
            foreach (var view in spawnedViews.Values)
                if (!view.isDestroyed) Engine.Behaviour.Destroy(view.gameObject);
            spawnedViews.Clear();
        }
        rejoining = false;
        sceneViews.Clear();
        CurrentRoom = null;
        LocalActorNumber = 0;
        MasterClientActorNumber = 0;
        nextViewIndex = 1;
    }

    // ----- messages from the server -----
    private void Receive(ReadOnlySpan<byte> packet)
    {
        // Each case reads its fields in wire order and calls Check before acting on them, so a
        // malformed message changes no state. Reading a field and then ignoring it is still
        // needed, as Check wants the message read to its end.
        if (packet.Length == 0) { Log.Warning("Empty message from the server dropped"); return; }
        var type = (MessageType)packet[0];
        // The first byte was the type, so the reader starts at the second.
        var r = new PacketReader(packet[1..]);
        switch (type)
        {
            case MessageType.JoinRandomFailed:
            case MessageType.CreateRoomFailed:
            {
                short code = r.Short();
                var message = r.String(ProtocolLimits.MaxReasonBytes);
                if (!Check(ref r, type)) return;
                // Only a waiting client steps back; a failure that arrives in another state, such
                // as Joined, leaves it alone. State changes before the callback so that a handler
                // can send its next request straight away, for instance creating a room when no
                // random one was found.
                if (State is ClientState.JoiningRoom or ClientState.CreatingRoom) State = ClientState.ConnectedToMaster;
                if (type == MessageType.JoinRandomFailed) Raise(t => t.OnJoinRandomFailed(code, message));
                else Raise(t => t.OnCreateRoomFailed(code, message));
                break;
            }
            case MessageType.SeatAssigned:
            {
                int seat = r.Byte();
                var token = r.String(ProtocolLimits.MaxTokenBytes);
                if (!Check(ref r, type)) return;
                // It comes just before the joined-room message, which takes it.
                pendingSeat = (seat, token);
                break;
            }
            // Laid out like the two failures above, but with its own callback.
            case MessageType.JoinRoomFailed:
            {
                short code = r.Short();
                var message = r.String(ProtocolLimits.MaxReasonBytes);
                if (!Check(ref r, type)) return;
                if (State is ClientState.JoiningRoom or ClientState.CreatingRoom) State = ClientState.ConnectedToMaster;
                Raise(t => t.OnJoinRoomFailed(code, message));
                break;
            }
            case MessageType.HandOver:
            {
                var address = r.String(ProtocolLimits.MaxAddressBytes);
                var room = r.String(ProtocolLimits.MaxRoomNameBytes);
                var ticket = r.String(ProtocolLimits.MaxTicketBytes);
                if (!Check(ref r, type)) return;
                HandOverTo(address, room, ticket);
                break;
            }
            case MessageType.JoinedRoom: ReceiveJoined(ref r); break;
            // An away player stays in Players; Away only marks it until PlayerBack or PlayerLeft
            // removes the mark.
            case MessageType.PlayerAway:
            {
                int actor = r.Int();
                int seconds = r.Int();
                if (!Check(ref r, type) || !InRoom) return;
                _ = seconds;
                CurrentRoom.Away.Add(actor);
                Log.Info($"Actor {actor} lost its connection; the server holds its seat");
                break;
            }
            case MessageType.PlayerBack:
            {
                int actor = r.Int();
                if (!Check(ref r, type) || !InRoom) return;
                CurrentRoom.Away.Remove(actor);
                // The check keeps an actor from being listed twice, as Remove takes out only one
                // entry.
                if (!CurrentRoom.Players.Contains(actor)) CurrentRoom.Players.Add(actor);
                Log.Info($"Actor {actor} is back");
                break;
            }
            // Only notes the reason. The actor stays in Players until PlayerLeft, and the note is
            // not removed then, so an OnPlayerLeftRoom handler can look it up if it came first.
            case MessageType.PlayerLeftBecause:
            {
                int actor = r.Int();
                var why = (PlayerLeaveReason)r.Byte();
                if (!Check(ref r, type) || !InRoom) return;
                // A reason byte this client does not know counts as an ordinary leave.
                if (!Enum.IsDefined(why)) why = PlayerLeaveReason.Left;
                CurrentRoom.Departures[actor] = why;
                break;
            }
            case MessageType.PlayerEntered:
            {
                int actor = r.Int();
                if (!Check(ref r, type) || !InRoom) return;
                // A repeated message does not list the actor twice, though the callback is raised
                // again.
                if (!CurrentRoom.Players.Contains(actor)) CurrentRoom.Players.Add(actor);
                Raise(t => t.OnPlayerEnteredRoom(actor));
                break;
            }
            case MessageType.PlayerLeft:
            {
                int actor = r.Int();
                if (!Check(ref r, type) || !InRoom) return;
                // Both lists are updated before the callback, so handlers see the room without the
                // player who left.
                CurrentRoom.Players.Remove(actor);
                CurrentRoom.Away.Remove(actor);
                Raise(t => t.OnPlayerLeftRoom(actor));
                break;
            }
            case MessageType.MasterSwitched:
            {
                int actor = r.Int();
                if (!Check(ref r, type) || !InRoom) return;
                MasterClientActorNumber = actor;
                Raise(t => t.OnMasterClientSwitched(actor));
                break;
            }
            case MessageType.LeftRoom:
                if (!Check(ref r, type)) return;
                // Accepted only as the answer to LeaveRoom; in any other state it is ignored.
                if (State == ClientState.Leaving)
                {
                    State = ClientState.ConnectedToMaster;
                    Raise(t => t.OnLeftRoom());
                }
                break;
            case MessageType.Refused:
            {
                var code = (RefusalCode)r.Byte();
                var detail = r.String(ProtocolLimits.MaxReasonBytes);
                if (!Check(ref r, type)) return;
                // Every refusal is recorded and logged, but only a refused rejoin that is still
                // waiting changes State. Other refusals leave a pending request pending.
                Refusals.Add($"{code}: {detail}");
                Log.Warning($"The room server refused a message: {code}: {RemoteCallRegistry.Printable(detail)}");
                if (code == RefusalCode.RejoinRefused && rejoining && State == ClientState.JoiningRoom)
                {
                    // Both are reset before the callback, so an OnRejoinFailed handler can join
                    // another room at once without it being taken for a rejoin.
                    rejoining = false;
                    State = ClientState.ConnectedToMaster;
                    Raise(t => t.OnRejoinFailed(detail));
                }
                break;
            }
            // These four handlers get the reader just past the type byte and read the fields
            // themselves.
            case MessageType.Instantiated: ReceiveInstantiated(ref r); break;
            case MessageType.Destroyed: ReceiveDestroyed(ref r); break;
            case MessageType.RpcRelay: ReceiveRpc(ref r); break;
            case MessageType.StreamRelay: ReceiveStream(ref r); break;
            default: Log.Warning($"Unknown message type {(byte)type} from the server dropped"); break;
        }
    }

    /// <summary>
    /// Call it after the last field and before using any of them: true means the message was read
    /// to its end. On false it has already logged the error, and the caller just returns.
    /// </summary>
    private bool Check(ref PacketReader r, MessageType type)
    {
        if (r.Done()) return true;
        Log.Warning($"Malformed {type} from the server dropped: {r.Error}");
        return false;
    }

    /// <summary>
    /// Turns the server's answer into CurrentRoom. Everything is read and checked before the old
    /// objects, the pending seat or State are touched, so a rejected message leaves them as they
    /// were.
    /// </summary>
    private void ReceiveJoined(ref PacketReader r)
    {
        var name = r.String(ProtocolLimits.MaxRoomNameBytes);
        int actor = r.Int();
        int master = r.Int();
        byte maxPlayers = r.Byte();
        var props = Wire.Properties(ref r);
        int count = r.Byte();
        var players = new List<int>();
        // The count is one byte, at most 255. Stopping when the reader fails keeps a cut-off
        // message from filling the list with values that were never sent.
        for (int i = 0; i < count && r.Ok; i++) players.Add(r.Int());
        if (!Check(ref r, MessageType.JoinedRoom)) return;
        // Drops a joined-room message nobody is waiting for, for example one that arrives while
        // the client is Leaving.
        if (State is not (ClientState.JoiningRoom or ClientState.CreatingRoom))
        {
            Log.Warning($"Joined-room message while {State} dropped");
            return;
        }
        // Valid actor numbers run from 1 to MaxActorNumber inclusive. LocalActorNumber is 0
        // outside a room, so 0 cannot be a player.
        if (actor <= 0 || actor >= Server.Room.MaxActorNumber + 1) { Log.Warning($"Bad actor number {actor} dropped"); return; }
        var room = new RoomInfo { Name = name, MaxPlayers = maxPlayers, CustomProperties = props };
        room.Players.AddRange(players);
        // Copied into the room before the flag is cleared below, since the room keeps the answer
        // for its whole life.
        room.Rejoined = rejoining;
        // Objects kept from a room whose connection was lost belong to that room, not to this new one.
        if (!rejoining)
        {
            foreach (var view in spawnedViews.Values)
                if (!view.isDestroyed) Engine.Behaviour.Destroy(view.gameObject);
            spawnedViews.Clear();
        }
        rejoining = false;
        // Seats count from 0, so a room for 4 takes seats 0 to 3. A seat outside that range is
        // ignored together with its token.
        if (pendingSeat is { } seat && seat.seat < maxPlayers)
        {
            room.LocalSeat = seat.seat;
            room.RejoinToken = seat.token;
        }
        // Cleared whether used or not, so it cannot be attached to a later room.
        pendingSeat = null;
        CurrentRoom = room;
        LocalActorNumber = actor;
        MasterClientActorNumber = master;
        nextViewIndex = 1;
        // Set after the room and actor numbers, so code that sees Joined finds them filled in.
        State = ClientState.Joined;
        Log.Debug($"Joined room {name} as actor {actor}");
        // Raised last: a handler may use the room, its seat and its players right away.
        Raise(t => t.OnJoinedRoom());
    }
}
