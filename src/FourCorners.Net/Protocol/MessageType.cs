namespace FourCorners.Net.Protocol;

/// <summary>First byte of every application packet.</summary>
public enum MessageType : byte
{
    // client to server
    JoinRandom = 1,
    CreateRoom = 2,
    LeaveRoom = 3,
    Instantiate = 4,
    Destroy = 5,
    Rpc = 6,
    Stream = 7,
    /// <summary>Join the oldest open room with these properties and size, or open one: one step on the server.</summary>
    JoinOrCreate = 8,
    /// <summary>The seat the client is about to set up; refused unless it is the one the server gave it.</summary>
    ClaimSeat = 9,
    /// <summary>Back into a room after a lost connection: room name and the seat's rejoin token.</summary>
    Rejoin = 10,
    /// <summary>A room for friends: found only by its code, never by random search.</summary>
    CreatePrivateRoom = 20,
    JoinByCode = 21,
    /// <summary>Join a room of this server with the ticket another server of the set gave.</summary>
    JoinWithTicket = 22,
    /// <summary>A call from this actor broke the game's rule of who may send it (the receiver refused it).</summary>
    ReportRefusedCall = 11,
    /// <summary>First message of a fresh connection: from it on the connection holds a client slot.</summary>
    Hello = 12,

    // server to client
    JoinRandomFailed = 64,
    CreateRoomFailed = 65,
    JoinedRoom = 66,
    PlayerEntered = 67,
    PlayerLeft = 68,
    MasterSwitched = 69,
    Instantiated = 70,
    Destroyed = 71,
    RpcRelay = 72,
    StreamRelay = 73,
    Refused = 74,
    LeftRoom = 75,
    /// <summary>Sent just before <see cref="JoinedRoom"/>: the seat the server gave this client (join order) and its rejoin token.</summary>
    SeatAssigned = 76,
    /// <summary>A member's connection is lost; its seat is held for the seconds given.</summary>
    PlayerAway = 77,
    /// <summary>A member whose connection was lost is back in its seat.</summary>
    PlayerBack = 78,
    /// <summary>Sent just before <see cref="PlayerLeft"/>: why the member left.</summary>
    PlayerLeftBecause = 79,
    /// <summary>The room is on another server: connect there (address) and present the ticket.</summary>
    HandOver = 100,
    /// <summary>A join by code or ticket failed (code and a message for the player).</summary>
    JoinRoomFailed = 101,
}

/// <summary>Why the server refused an operation (sent back to the client, and logged).</summary>
public enum RefusalCode : byte
{
    Malformed = 1,
    NotInRoom = 2,
    AlreadyInRoom = 3,
    NotOwner = 4,
    UnknownView = 5,
    ViewIdTaken = 6,
    Limit = 7,
    NotMaster = 8,
    /// <summary>A seat claim for a seat that is not the one the server gave.</summary>
    SeatTaken = 9,
    /// <summary>A rejoin for a room, seat or token that is not the client's, or for a room that has closed.</summary>
    RejoinRefused = 10,
    /// <summary>Matchmaking could not place the client (no room may be opened).</summary>
    NoRoom = 11,
    /// <summary>A hand-over ticket that is forged, expired, used or for another room or server.</summary>
    BadTicket = 20,
}

/// <summary>Return codes of a failed join or create, with the message the player reads.</summary>
public static class JoinFailure
{
    public const short NoMatchFound = 32760;
    public const short RoomFull = 32765;
    public const short RoomClosed = 32764;
    public const short NoSuchCode = 32758;
    public const short ServiceUnavailable = 32750;
    public const short TicketRefused = 32751;

    public const string ServiceUnavailableMessage = "The matchmaking service is unavailable. Try again in a moment.";
    public const string RoomFullMessage = "That room is full.";
    public const string RoomClosedMessage = "That room has closed.";
    public static string NoSuchCodeMessage(string code) => $"No room has the code {code}: it may be mistyped, or it expired.";
}


/// <summary>First byte of the reason the server gives when it refuses or drops a connection.</summary>
public enum RejectCode : byte
{
    InvalidApplicationId = 1,
    ProtocolVersion = 2,
    ServerFull = 3,
    BadRequest = 4,
    Violations = 5,
    MessageRate = 6,
    ShuttingDown = 7,
    /// <summary>Connect again at the port given as the reason text (another shard of the same server).</summary>
    Redirect = 8,
    /// <summary>The same player came back on a new connection and took its seat.</summary>
    Replaced = 9,
}

/// <summary>Sizes and counts the protocol accepts; anything beyond is malformed.</summary>
public static class ProtocolLimits
{
    public const byte ProtocolVersion = 1;
    public const int MaxIdentifierBytes = 64;
    public const int MaxVersionBytes = 32;
    public const int MaxPropertyCount = 8;
    public const int MaxPropertyBytes = 64;
    public const int MaxTemplateNameBytes = 64;
    public const int MaxMethodNameBytes = 64;
    public const int MaxArguments = 16;
    public const int MaxStringArgumentBytes = 128;
    public const int MaxStreamPayload = 256;
    public const int MaxPacketSize = 1024;
    public const int MaxRoomNameBytes = 32;
    public const int MaxReasonBytes = 128;
    public const int MaxTokenBytes = 64;
    public const int MaxAddressBytes = 64;
    public const int MaxTicketBytes = 240;
}

/// <summary>Type tags of remote-call arguments on the wire.</summary>
public enum ArgTag : byte
{
    Int = 1,
    Bool = 2,
    Float = 3,
    String = 4,
}
