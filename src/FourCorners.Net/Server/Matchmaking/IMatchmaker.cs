namespace FourCorners.Net.Server.Matchmaking;

/// <summary>
/// Where a searching player plays: the matchmaking seam of the room server.
/// <para>
/// The server calls it while it holds its gate, so on one server every call is one atomic step. An
/// implementation shared by several servers (a store they all reach) must make <see cref="Place"/> one
/// atomic step in that store too: two players who ask with the same key at the same moment must end up
/// in the same room, never each in a room of their own.
/// </para>
/// <para>
/// Rooms are known by name. A room is open while it has a free seat and somebody waits in it;
/// <see cref="Place"/> takes seats, <see cref="Release"/> gives one back, <see cref="Close"/> takes a
/// room out of matchmaking for good (emptied, or its waiting occupant went silent).
/// </para>
/// </summary>
public interface IMatchmaker
{
    /// <summary>
    /// Takes a seat for one player: in the oldest open room with the request's key, or, when none is open,
    /// in <paramref name="newRoom"/>, which from now on is open under that key with one seat taken.
    /// Returns the room's name, or null when none is open and <paramref name="newRoom"/> is null
    /// (the caller may open no more rooms). A room whose last seat was taken here is no longer open.
    /// </summary>
    string? Place(MatchRequest request, string? newRoom);

    /// <summary>A player left an open room before its match began: its seat is free again. Unknown or closed rooms are ignored.</summary>
    void Release(string room);

    /// <summary>The room takes no one more (its occupant left before the match began, or it closed). Unknown names are ignored.</summary>
    void Close(string room);

    /// <summary>Names of the rooms still open (for the server's checks and its stats).</summary>
    IReadOnlyCollection<string> OpenRooms { get; }
}

/// <summary>What a room must offer to take the player: same game version, same room size, same properties.</summary>
public readonly record struct MatchRequest(string GameVersion, byte MaxPlayers, string Properties)
{
    /// <summary>One string for the whole request: players meet only when it is equal.</summary>
    public string Key => $"{GameVersion}\n{MaxPlayers}\n{Properties}";

    public static MatchRequest For(string gameVersion, byte maxPlayers, IReadOnlyDictionary<string, string> properties) =>
        new(gameVersion, maxPlayers, string.Join("\n", properties.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)));
}
