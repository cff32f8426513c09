namespace FourCorners.Net.Server;

/// <summary>
/// Matchmaking and private room codes shared by several room servers (a store all of them reach).
/// Every operation is one atomic step in the store, so two servers never hand out the same seat.
/// Calls take a network round trip: the server awaits them off its packet threads.
/// </summary>
public interface ISharedRooms
{
    /// <summary>This server's name in the shared directory.</summary>
    string ServerId { get; }
    /// <summary>False while the store cannot be reached: new searches are refused, running rooms go on.</summary>
    bool IsAvailable { get; }
    /// <summary>Signs and checks the tickets that send a player to the server hosting its room.</summary>
    HandOverTickets Tickets { get; }

    /// <summary>Takes a seat in the oldest waiting room of this match key on a live server, or registers <paramref name="newRoomName"/> on this server as waiting.</summary>
    Task<RoomPlacement> JoinOrCreate(string matchKey, int roomSize, string newRoomName);
    /// <summary>Registers a private room on this server under a fresh code (never found by random search).</summary>
    Task<RoomPlacement> CreatePrivate(string newRoomName, int roomSize);
    /// <summary>Takes a seat in the private room of this code.</summary>
    Task<RoomPlacement> JoinByCode(string code);
    /// <summary>A room of this server stopped waiting for players (it closed, or its creator left before it filled).</summary>
    Task RoomClosed(string roomName);
}

public enum PlacementKind
{
    /// <summary>The room was registered on this server: create it here and wait.</summary>
    Created,
    /// <summary>A seat is held in the room on the server named.</summary>
    Join,
    NoSuchCode,
    Full,
    Unavailable,
}

public readonly record struct RoomPlacement(PlacementKind Kind, string RoomName = "", string ServerId = "", string Address = "", string Code = "")
{
    public static RoomPlacement Unavailable => new(PlacementKind.Unavailable);
}
