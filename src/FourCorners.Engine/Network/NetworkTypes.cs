namespace FourCorners.Engine.Network;

/// <summary>
/// The detailed connection state of the multiplayer client. The names are shown to the player
/// (a space is put before every capital), so they read as words in camel case.
/// </summary>
public enum ClientState
{
    PeerCreated = 0,
    ConnectingToServer,
    ConnectedToMaster,
    JoiningRoom,
    CreatingRoom,
    Joined,
    Leaving,
    Disconnecting,
    Disconnected,
}

/// <summary>Why the client lost (or never got) its connection.</summary>
public enum DisconnectCause
{
    None = 0,
    /// <summary>No server answered at the address.</summary>
    ServerUnreachable,
    /// <summary>The server stopped answering.</summary>
    Timeout,
    /// <summary>The server refused the application identifier.</summary>
    InvalidApplicationId,
    /// <summary>The server refused the connection for another reason (full, bad request).</summary>
    ConnectionRefused,
    /// <summary>The server closed the connection (shut down, or this client broke its rules).</summary>
    DisconnectByServer,
    /// <summary>This client asked to disconnect.</summary>
    DisconnectByClient,
    /// <summary>A socket error on this machine.</summary>
    NetworkError,
}

/// <summary>Why another player left the room (told by the server).</summary>
public enum PlayerLeaveReason : byte
{
    /// <summary>It asked to leave, or closed its connection.</summary>
    Left = 1,
    /// <summary>Its connection was lost and it did not come back while its seat was held.</summary>
    ConnectionLost = 2,
    /// <summary>The server dropped it for breaking the rules.</summary>
    Kicked = 3,
}

/// <summary>Who receives a remote call.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every client in the room; runs at once on the sender.</summary>
    All = 0,
    /// <summary>As <see cref="All"/>, and the room keeps the call for clients that join later.</summary>
    AllBuffered = 1,
}

/// <summary>How a random join picks among matching rooms.</summary>
public enum MatchmakingMode : byte
{
    /// <summary>Fill the oldest matching room first.</summary>
    SerialMatching = 0,
}

/// <summary>Options of a room created by a client.</summary>
public sealed class RoomOptions
{
    /// <summary>Largest number of players; 0 lets the server pick its own limit.</summary>
    public byte MaxPlayers;
    public Dictionary<string, string> CustomRoomProperties = new();
    /// <summary>Names of the custom properties that matchmaking may look at.</summary>
    public string[] CustomRoomPropertiesForLobby = Array.Empty<string>();
}

/// <summary>The room the client is in, as far as the client knows.</summary>
public sealed class RoomInfo
{
    public string Name = "";
    public byte MaxPlayers;
    public IReadOnlyDictionary<string, string> CustomProperties = new Dictionary<string, string>();
    public readonly List<int> Players = new();
    public int PlayerCount => Players.Count;
    /// <summary>The seat the server gave this client, in join order (-1: the server gave none).</summary>
    public int LocalSeat = -1;
    /// <summary>The secret that brings this client back into its seat after a lost connection.</summary>
    public string RejoinToken = "";
    /// <summary>This client came back into the room after a lost connection (its seat was set up before).</summary>
    public bool Rejoined;
    /// <summary>Players whose connection is lost while the server holds their seat, by actor number.</summary>
    public readonly HashSet<int> Away = new();
    /// <summary>Why each player that left went, by actor number.</summary>
    public readonly Dictionary<int, PlayerLeaveReason> Departures = new();
}
