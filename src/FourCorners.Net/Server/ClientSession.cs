using LiteNetLib;

namespace FourCorners.Net.Server;

/// <summary>What the server knows about one connected client.</summary>
internal sealed class ClientSession
{
    public ClientSession(LiteNetPeer peer, string gameVersion, long nowTicks, double burst)
    {
        Peer = peer;
        GameVersion = gameVersion;
        lastRefill = nowTicks;
        tokens = burst;
    }

    public LiteNetPeer Peer { get; }
    public string GameVersion { get; }
    public volatile Room? Room;
    public int Actor;
    /// <summary>The seat the server gave this client in its room (-1 outside a room).</summary>
    public int Seat = -1;
    public int ObjectCount;
    public int Violations; // counted with Interlocked: handlers of different rooms run side by side
    /// <summary>Calls of this client that the others in its room refused (their game's rules; counted like violations).</summary>
    public int RefusedByOthers;
    public volatile bool Kicked;
    /// <summary>A search in the shared matchmaking is on its way: no second room operation until it ends.</summary>
    public volatile bool Matching;
    /// <summary>Room codes this client tried that found no room.</summary>
    public int WrongCodes;
    /// <summary>Set by its first message; until then the connection holds no client slot and is dropped after a short wait.</summary>
    public volatile bool Established;
    public long AcceptedAtTicks;
    public System.Net.IPAddress Address = System.Net.IPAddress.None; // set when the connection is accepted

    private double tokens;
    private long lastRefill;

    /// <summary>Token bucket: false when the client sends faster than it may.</summary>
    public bool TakeToken(long nowTicks, double perSecond, double burst, long ticksPerSecond)
    {
        double elapsed = (nowTicks - lastRefill) / (double)ticksPerSecond;
        lastRefill = nowTicks;
        tokens = Math.Min(burst, tokens + elapsed * perSecond);
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }

    public override string ToString() => Room != null ? $"client {Peer.Id} (actor {Actor} in {Room.Name})" : $"client {Peer.Id}";
}
