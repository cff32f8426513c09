using FourCorners.Net.Protocol;

namespace FourCorners.Net.Server;

/// <summary>One room: its members in join order, spawned objects and the replay log for late joiners.</summary>
internal sealed class Room
{
    public const int MaxActorNumber = 2_000_000;

    public Room(string name, long sequence, string gameVersion, byte maxPlayers,
        Dictionary<string, string> properties, HashSet<string> lobbyKeys)
    {
        Name = name;
        Sequence = sequence;
        GameVersion = gameVersion;
        MaxPlayers = maxPlayers;
        Properties = properties;
        LobbyKeys = lobbyKeys;
    }

    public string Name { get; }
    public long Sequence { get; }
    public string GameVersion { get; }
    public byte MaxPlayers { get; }
    public Dictionary<string, string> Properties { get; }
    public HashSet<string> LobbyKeys { get; }

    /// <summary>Members in the order they joined; the first is the master client.</summary>
    public readonly List<ClientSession> Members = new();
    public readonly Dictionary<int, SpawnInfo> Objects = new();
    /// <summary>Spawns and buffered calls in arrival order, replayed to a client that joins.</summary>
    public readonly List<LogEntry> Log = new();
    public int BufferedCalls;
    private int nextActor = 1;

    public ClientSession Master => Members.Count > 0 ? Members[0] : null;
    public bool IsFull => Members.Count >= MaxPlayers;
    public bool CanAdmit => !IsFull && nextActor <= MaxActorNumber;

    public int TakeActorNumber() => nextActor++;

    /// <summary>Matchmaking: each expected property must be one the room shows to matchmaking, with the same value.</summary>
    public bool Matches(string gameVersion, byte expectedMaxPlayers, Dictionary<string, string> expected)
    {
        if (!string.Equals(GameVersion, gameVersion, StringComparison.Ordinal) || !CanAdmit) return false;
        if (expectedMaxPlayers != 0 && expectedMaxPlayers != MaxPlayers) return false;
        foreach (var kv in expected)
        {
            if (!LobbyKeys.Contains(kv.Key)) return false;
            if (!Properties.TryGetValue(kv.Key, out var v) || !string.Equals(v, kv.Value, StringComparison.Ordinal)) return false;
        }
        return true;
    }
}

internal sealed class LogEntry
{
    public bool isSpawn;
    public int viewId;
    public int senderActor;
    public byte[] packet;
}
