/*
 * Builds one message for each room operation in the client's shared writer and sends it reliably.
 * A true result means only that the message was handed over for sending; whether the operation
 * worked is known later, when RoomSession reads the server's answer and moves the client's state
 * on. Searches, creating and joining start from ConnectedToMaster and leave the client in
 * JoiningRoom or CreatingRoom, so Ready turns down a second one while the first is pending.
 * Claiming a seat and leaving need the client to be in a room instead. A false result means
 * nothing was sent and the state is unchanged.
 */
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;

namespace FourCorners.Net.Client;

/// <summary>
/// The room operations a client asks of the server: searches, creating, joining by code, coming back,
/// the seat claim and leaving. Each is checked against the protocol's limits before it is sent, and
/// only from the state it belongs to; the answers arrive through <see cref="RoomSession"/>.
/// </summary>
internal sealed class RoomRequests
{
    private readonly IClientLink client;
    private readonly RoomSession session;
    private readonly ServerSet servers;

    public RoomRequests(IClientLink client, RoomSession session, ServerSet servers)
    {
        this.client = client;
        this.session = session;
        this.servers = servers;
    }

    private EngineLog Log => client.Log;
    private PacketWriter Writer => client.Writer;

    /// <summary>Room operations start from the master server's lobby state only.</summary>
    private bool Ready(string what)
    {
        if (client.State == ClientState.ConnectedToMaster) return true;
        Log.Warning($"{what} while {client.State}");
        return false;
    }

    /// <summary>
    /// The state changes before the message goes out, so the answer finds the client already
    /// waiting for it: RoomSession drops a joined-room message in any state but JoiningRoom and
    /// CreatingRoom.
    /// </summary>
    private void Send(PacketWriter w, ClientState next)
    {
        client.State = next;
        client.SendReliable(w);
    }

    public bool JoinRandomRoom(IReadOnlyDictionary<string, string> expectedCustomRoomProperties, byte expectedMaxPlayers, MatchmakingMode mode)
    {
        if (!Ready("Join random room")) return false;
        var w = Writer.Reset().Put(MessageType.JoinRandom).Put(expectedMaxPlayers);
        // Returning here leaves a half-built message in the writer. That does no harm, because the
        // next operation starts with Reset and the state has not moved yet.
        if (!TryPutProperties(w, expectedCustomRoomProperties)) return false;
        w.Put((byte)mode);
        Send(w, ClientState.JoiningRoom);
        return true;
    }

    public bool CreateRoom(string? roomName, RoomOptions options)
    {
        if (!Ready("Create room")) return false;
        options ??= new RoomOptions();
        roomName ??= "";
        // The limit is in UTF-8 bytes, not characters: a name of ten "é" counts as 20.
        if (System.Text.Encoding.UTF8.GetByteCount(roomName) > ProtocolLimits.MaxRoomNameBytes) { Log.Warning("Room name too long"); return false; }
        var keys = options.CustomRoomPropertiesForLobby ?? Array.Empty<string>();
        if (keys.Length > ProtocolLimits.MaxPropertyCount) { Log.Warning("Too many lobby properties"); return false; }
        var w = Writer.Reset().Put(MessageType.CreateRoom).Put(roomName).Put(options.MaxPlayers);
        if (!TryPutProperties(w, options.CustomRoomProperties)) return false;
        w.Put((byte)keys.Length);
        // A null name is written as an empty string, so that as many names follow as the count
        // byte before them says.
        foreach (var k in keys) w.Put(k ?? "");
        Send(w, ClientState.CreatingRoom);
        return true;
    }

    public bool JoinOrCreateRoom(IReadOnlyDictionary<string, string> properties, byte maxPlayers)
    {
        if (!Ready("Join or create a room")) return false;
        var w = Writer.Reset().Put(MessageType.JoinOrCreate).Put(maxPlayers);
        if (!TryPutProperties(w, properties)) return false;
        Send(w, ClientState.JoiningRoom);
        return true;
    }

    public bool RejoinRoom(string roomName, string token)
    {
        if (!Ready("Rejoin a room")) return false;
        // An empty or overlong name or token is turned down without a log entry; the false result
        // is the only sign of it.
        if (string.IsNullOrEmpty(roomName) || string.IsNullOrEmpty(token) ||
            System.Text.Encoding.UTF8.GetByteCount(roomName) > ProtocolLimits.MaxRoomNameBytes ||
            System.Text.Encoding.UTF8.GetByteCount(token) > ProtocolLimits.MaxTokenBytes) return false;
        // Set before sending because RoomSession reads it with the answer: it marks the joined
        // room as rejoined, and it lets a RejoinRefused end the attempt.
        session.Rejoining = true;
        Send(Writer.Reset().Put(MessageType.Rejoin).Put(roomName).Put(token), ClientState.JoiningRoom);
        return true;
    }

    public bool CreatePrivateRoom(byte maxPlayers, IReadOnlyDictionary<string, string> customRoomProperties)
    {
        if (!Ready("Create private room")) return false;
        var w = Writer.Reset().Put(MessageType.CreatePrivateRoom).Put(maxPlayers);
        if (!TryPutProperties(w, customRoomProperties)) return false;
        Send(w, ClientState.CreatingRoom);
        return true;
    }

    public bool ClaimSeat(int seat)
    {
        // The seat travels as one byte, so 0 to 255 can be sent; without this check the cast would
        // turn 256 into seat 0. The client's state stays as it is.
        if (!client.InRoom || seat < 0 || seat > byte.MaxValue) return false;
        client.SendReliable(Writer.Reset().Put(MessageType.ClaimSeat).Put((byte)seat));
        return true;
    }

    public bool JoinRoomByCode(string code)
    {
        if (!Ready("Join by code")) return false;
        var normalised = RoomCode.Normalise(code, out var problem);
        if (normalised == null)
        {
            // A code that cannot be normalised is reported through the same callback as a server's
            // refusal, though nothing was sent. The state is still ConnectedToMaster, so another
            // code can be tried at once.
            client.Raise(t => t.OnJoinRoomFailed(JoinFailure.NoSuchCode, problem));
            return false;
        }
        Send(Writer.Reset().Put(MessageType.JoinByCode).Put(normalised), ClientState.JoiningRoom);
        return true;
    }

    public bool LeaveRoom()
    {
        if (!client.InRoom) return false;
        servers.ForgetHostingServer(); // left on purpose: nothing to come back to
        client.SendReliable(Writer.Reset().Put(MessageType.LeaveRoom));
        session.Clear(destroyObjects: true);
        // RoomSession takes the server's LeftRoom answer only in this state, and then returns the
        // client to ConnectedToMaster.
        client.State = ClientState.Leaving;
        return true;
    }

    private bool TryPutProperties(PacketWriter w, IReadOnlyDictionary<string, string> props)
    {
        props ??= new Dictionary<string, string>();
        // The whole set is checked before any of it is written. Null properties count as an empty
        // set and a null value as an empty string, but a null or empty key fails the set.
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
}
