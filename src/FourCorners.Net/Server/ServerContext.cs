using System.Diagnostics;
using FourCorners.Net.Protocol;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

/// <summary>
/// What every part of a room server shares: its settings, log, clock, counters and gate, the shared
/// store when it is one of a set, and the ways to send. It holds no room's or client's state.
/// </summary>
internal sealed class ServerContext
{
    /// <summary>One writer per thread: the shards' threads handle rooms side by side.</summary>
    private readonly ThreadLocal<PacketWriter> writers;
    /// <summary>The wall clock, or the simulated one a test steps the server on.</summary>
    private readonly ElapsedClock clock;

    /// <param name="writers">The server's writers, one per thread; they live as long as the server's threads and tasks.</param>
    public ServerContext(RoomServerOptions options, ILogger log, RoomServerStats stats, ThreadLocal<PacketWriter> writers, ElapsedClock clock)
    {
        this.clock = clock;
        this.writers = writers;
        Options = options;
        Log = log;
        Stats = stats;
    }

    public RoomServerOptions Options { get; }
    public ILogger Log { get; }
    public RoomServerStats Stats { get; }

    /// <summary>
    /// Held for connections, matchmaking and a room's opening and closing. Messages inside a room
    /// (streams, calls, spawns, removals) hold only that room's lock, so the shards' threads relay for
    /// different rooms side by side and one thread held up by the machine stalls one room, not all.
    /// Order: the gate, then a room.
    /// </summary>
    public object Gate { get; } = new();

    /// <summary>Matchmaking shared with other servers; null: this server matches on its own.</summary>
    public ISharedRooms? SharedRooms { get; set; }

    /// <summary>The server's clock, in <see cref="Stopwatch"/> ticks.</summary>
    public long Now => clock.ElapsedTicks;

    /// <summary>Readies a connection just accepted for the server's clock.</summary>
    public void Prepare(LiteNetPeer peer) => clock.Prepare(peer);

    /// <summary>This thread's writer, for one message at a time.</summary>
    public PacketWriter Writer => writers.Value!; // the factory always makes one

    public void Send(ClientSession to, ReadOnlySpan<byte> packet, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (to.Kicked) return;
        to.Peer.Send(packet, method);
    }

    public void SendToOthers(Room room, ClientSession? except, ReadOnlySpan<byte> packet, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        foreach (var m in room.Members)
        {
            if (m == except || m.Kicked) continue;
            m.Peer.Send(packet, method);
            Interlocked.Increment(ref Stats.relayedMessages);
        }
    }

    public void SendToAll(Room room, ReadOnlySpan<byte> packet) => SendToOthers(room, null, packet);

    /// <summary>Answers a room operation with its failure message (code and reason).</summary>
    public void SendFailure(ClientSession s, MessageType type, short code, string message) =>
        Send(s, Writer.Reset().Put(type).Put(code).Put(Truncate(message, ProtocolLimits.MaxReasonBytes)).Span);

    public static string Truncate(string s, int maxBytes)
    {
        while (System.Text.Encoding.UTF8.GetByteCount(s) > maxBytes) s = s[..(s.Length * 3 / 4)];
        return s;
    }
}
