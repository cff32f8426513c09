using FourCorners.Net.Protocol;

namespace FourCorners.Net.Server;

/// <summary>One room: its members in join order, spawned objects and the replay log for late joiners.</summary>
internal sealed class Room
{
    public const int MaxActorNumber = 2_000_000;

    public Room(string name, string gameVersion, byte maxPlayers,
        Dictionary<string, string> properties, HashSet<string> lobbyKeys)
    {
        Name = name;
        GameVersion = gameVersion;
        MaxPlayers = maxPlayers;
        Properties = properties;
        LobbyKeys = lobbyKeys;
        SeatActors = new int[maxPlayers];
        SeatTokens = new string?[maxPlayers];
    }

    public string Name { get; }
    public string GameVersion { get; }
    public byte MaxPlayers { get; }
    public Dictionary<string, string> Properties { get; }
    public HashSet<string> LobbyKeys { get; }

    /// <summary>Members in the order they joined; the first is the master client.</summary>
    public readonly List<ClientSession> Members = new();
    public readonly Dictionary<int, SpawnInfo> Objects = new();
    /// <summary>Spawns and buffered calls in arrival order, replayed to a client that joins.</summary>
    public readonly RoomLog Log = new();
    /// <summary>Found only by its code (shown to its players as the "RoomCode" property).</summary>
    public bool Private;
    public string Code = "";
    /// <summary>Registered in the shared matchmaking of a set of servers.</summary>
    public bool Shared;
    private int nextActor = 1;

    /// <summary>The actor in each seat (0: free). The server gives seats in join order; clients never choose.</summary>
    public readonly int[] SeatActors;
    /// <summary>The secret a seat's player presents to come back after a lost connection.</summary>
    public readonly string?[] SeatTokens;
    /// <summary>Every seat has been taken once: the match may have begun.</summary>
    public bool Began;
    /// <summary>Seats whose player's connection is lost, by actor: the server tick until which the seat is kept.</summary>
    public readonly Dictionary<int, long> HeldUntil = new();
    /// <summary>Members that have gone silent and were announced as away (their connection has not timed out yet).</summary>
    public readonly HashSet<int> AnnouncedAway = new();
    /// <summary>Nobody is in the room and no seat is held for anybody.</summary>
    public bool Deserted => Members.Count == 0 && HeldUntil.Count == 0;

    /// <summary>Matchmaking may still place players here: cleared once a member left before the match began.</summary>
    public bool Open = true;

    public ClientSession? Master => Members.Count > 0 ? Members[0] : null;
    public bool IsFull => Members.Count >= MaxPlayers;
    public bool CanAdmit => Open && !IsFull && !Began && nextActor <= MaxActorNumber;

    /// <summary>The first free seat goes to the actor; -1 when every seat is taken.</summary>
    public int TakeSeat(int actor)
    {
        for (int i = 0; i < SeatActors.Length; i++)
        {
            if (SeatActors[i] != 0) continue;
            SeatActors[i] = actor;
            SeatTokens[i] = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
            if (Array.TrueForAll(SeatActors, a => a != 0)) Began = true;
            return i;
        }
        return -1;
    }

    public int SeatOf(int actor) => actor == 0 ? -1 : Array.IndexOf(SeatActors, actor);

    public void FreeSeat(int actor)
    {
        int seat = SeatOf(actor);
        if (seat < 0) return;
        SeatActors[seat] = 0;
        SeatTokens[seat] = null;
    }

    public int TakeActorNumber() => nextActor++;

    /// <summary>A member nothing has been heard from for <paramref name="silentMs"/> (the library pings every second), if any.</summary>
    public ClientSession? SilentMember(int silentMs) => Members.FirstOrDefault(m => m.Peer.TimeSinceLastPacket > silentMs);

    /// <summary>Removes the actor's objects with every buffered call it sent or that addressed them; returns their view ids.</summary>
    public HashSet<int> RemoveObjectsOf(int actor)
    {
        var gone = new HashSet<int>();
        foreach (var kv in Objects)
            if (kv.Value.ownerActor == actor) gone.Add(kv.Key);
        foreach (var id in gone) Objects.Remove(id);
        Log.RemoveActor(actor, gone);
        return gone;
    }

    /// <summary>Matchmaking: each expected property must be one the room shows to matchmaking, with the same value.</summary>
    public bool Matches(string gameVersion, byte expectedMaxPlayers, Dictionary<string, string> expected)
    {
        if (Private || !string.Equals(GameVersion, gameVersion, StringComparison.Ordinal) || !CanAdmit) return false;
        if (expectedMaxPlayers != 0 && expectedMaxPlayers != MaxPlayers) return false;
        foreach (var kv in expected)
        {
            if (!LobbyKeys.Contains(kv.Key)) return false;
            if (!Properties.TryGetValue(kv.Key, out var v) || !string.Equals(v, kv.Value, StringComparison.Ordinal)) return false;
        }
        return true;
    }
}
