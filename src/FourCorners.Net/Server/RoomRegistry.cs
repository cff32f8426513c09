using System.Security.Cryptography;
using FourCorners.Net.Server.Matchmaking;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

/// <summary>
/// The rooms this server holds, by name and in the order they opened (serial matching walks them
/// oldest first), and the names new rooms get. Used under the server's gate.
/// </summary>
internal sealed class RoomRegistry
{
    private readonly ServerContext server;
    private readonly IMatchmaker matchmaker;
    private readonly Dictionary<string, Room> byName = new(StringComparer.Ordinal);
    private readonly List<Room> inOrder = new();
    /// <summary>Names rooms uniquely across a set of servers: this run's own tag and a sequence.</summary>
    private readonly string instanceTag = Convert.ToHexString(RandomNumberGenerator.GetBytes(5)).ToLowerInvariant();
    private long sequence;

    public RoomRegistry(ServerContext server, IMatchmaker matchmaker)
    {
        this.server = server;
        this.matchmaker = matchmaker;
    }

    /// <summary>Rooms in the order they opened.</summary>
    public IReadOnlyList<Room> InOrder => inOrder;

    /// <summary>The server holds as many rooms as it may.</summary>
    public bool IsFull => inOrder.Count >= server.Options.MaxRooms;

    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out Room room) => byName.TryGetValue(name, out room);

    public bool Contains(string name) => byName.ContainsKey(name);

    /// <summary>A fresh name of this server's own ("room-7").</summary>
    public string NewName()
    {
        long seq = ++sequence;
        var name = $"room-{seq}";
        while (byName.ContainsKey(name)) name = $"room-{seq}-{Random.Shared.Next(1000000)}";
        return name;
    }

    /// <summary>A name a client chose: it counts in the sequence like a fresh one.</summary>
    public string Chosen(string name)
    {
        ++sequence;
        return name;
    }

    /// <summary>A fresh name unique across the set of servers.</summary>
    public string NewSharedName() => $"{instanceTag}-{++sequence}";

    /// <summary>Opens a room of this server's own matchmaking for the client that asked.</summary>
    public Room Open(ClientSession s, string name, byte maxPlayers, Dictionary<string, string> props, HashSet<string> lobbyKeys)
    {
        var room = new Room(name, s.GameVersion, maxPlayers, props, lobbyKeys);
        Register(room);
        server.Log.LogInformation("Room {Room} opened by {Client} for {Max} players", name, s.Peer.Id, maxPlayers);
        return room;
    }

    public void Register(Room room)
    {
        byName[room.Name] = room;
        inOrder.Add(room);
        server.Stats.Rooms = inOrder.Count;
    }

    public void Close(Room room)
    {
        matchmaker.Close(room.Name);
        byName.Remove(room.Name);
        inOrder.Remove(room);
        server.Stats.Rooms = inOrder.Count;
        server.Log.LogInformation("Room {Room} closed", room.Name);
    }
}
