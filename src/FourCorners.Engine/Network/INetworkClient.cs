using System.Numerics;

namespace FourCorners.Engine.Network;

/// <summary>
/// The engine's view of a room-based realtime multiplayer service: connection, matchmaking, rooms,
/// network objects, remote calls and per-object state streams. Everything it reports happens on the
/// engine's main loop (it is polled before every frame).
/// </summary>
public interface INetworkClient
{
    ClientState State { get; }
    bool IsConnected { get; }
    bool InRoom { get; }
    bool IsMasterClient { get; }
    /// <summary>Playing without a service: always false for a real client.</summary>
    bool OfflineMode { get; }
    /// <summary>Join the lobby after connecting (there is no lobby browsing; kept for the callers).</summary>
    bool AutoJoinLobby { get; set; }
    /// <summary>Round-trip time to the server in milliseconds.</summary>
    int Ping { get; }
    /// <summary>How often per second queued messages are pushed out.</summary>
    int SendRate { get; set; }
    /// <summary>How often per second the state streams of owned objects are written.</summary>
    int SerializationRate { get; set; }
    /// <summary>This client's number in the current room (0 outside a room).</summary>
    int LocalActorNumber { get; }
    int MasterClientActorNumber { get; }
    RoomInfo? CurrentRoom { get; }
    DisconnectCause LastDisconnectCause { get; }
    /// <summary>The server's own words when it refused or dropped this client ("" when it gave none).</summary>
    string LastDisconnectReason => "";

    /// <summary>The calls this game accepts from the network.</summary>
    RemoteCallRegistry RemoteCalls { get; }

    /// <summary>Tells the server that a call of <paramref name="actor"/> broke the game's rule of who may send it.</summary>
    void ReportRefusedCall(int actor) { }

    /// <summary>Templates the network may create objects from, by name.</summary>
    void RegisterTemplate(Template template);

    /// <summary>Connects to the configured server with this game-version string; false if an attempt is already running.</summary>
    bool ConnectUsingSettings(string gameVersion);
    void Disconnect();

    bool JoinRandomRoom(IReadOnlyDictionary<string, string> expectedCustomRoomProperties, byte expectedMaxPlayers, MatchmakingMode mode = MatchmakingMode.SerialMatching);
    bool CreateRoom(string? roomName, RoomOptions options);

    /// <summary>
    /// Joins the oldest open room with exactly these properties and size, or opens one, in one step on
    /// the server: two players who search at the same moment meet. A client that cannot offers false.
    /// </summary>
    bool JoinOrCreateRoom(IReadOnlyDictionary<string, string> properties, byte maxPlayers) => false;

    /// <summary>
    /// Back into a room after a lost connection, with the room's name and the seat's rejoin token
    /// (<see cref="RoomInfo.RejoinToken"/>): the same actor and seat, and the room's objects and buffered
    /// calls replayed. A refusal arrives as <see cref="INetworkCallbacks.OnRejoinFailed"/>.
    /// </summary>
    bool RejoinRoom(string roomName, string token) => false;

    /// <summary>Milliseconds since anything was heard from the server (0 when not connected): a quiet line shows before the time-out.</summary>
    int MillisecondsSinceHeard => 0;

    /// <summary>Tells the server which seat this client sets up; the server refuses any but the one it gave.</summary>
    bool ClaimSeat(int seat) => false;
    bool LeaveRoom();
    /// <summary>Creates a room found only by the code the server gives it (the room property "RoomCode").</summary>
    bool CreatePrivateRoom(byte maxPlayers, IReadOnlyDictionary<string, string> customRoomProperties) => false;
    /// <summary>Joins the private room of a code; a wrong, expired or full code ends in OnJoinRoomFailed.</summary>
    bool JoinRoomByCode(string code) => false;

    /// <summary>Creates a network object owned by this client; null if not in a room or the template is unknown.</summary>
    GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0);
    /// <summary>Creates a network object owned by the room (master client only).</summary>
    GameObject? InstantiateRoomObject(string templateName, Vector3 position, Quaternion rotation, byte group = 0);
    /// <summary>Removes a network object this client may remove (its own; room objects on the master client).</summary>
    void Destroy(GameObject? networkObject);

    NetworkView? FindView(int viewId);

    /// <summary>Sends a declared remote call through a view; it runs here at once, inside this call.</summary>
    void Rpc(NetworkView view, string methodName, RpcTarget target, params object[] args);
}
