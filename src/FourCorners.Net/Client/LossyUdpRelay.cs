using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using FourCorners.Engine;

namespace FourCorners.Net.Client;

/// <summary>
/// A loopback UDP relay between one client and the server that drops a share of the datagrams and
/// holds the rest for a fixed time, each way: simulated loss and latency for tests and trials.
/// Half of the round-trip latency is added in each direction. It has no thread: its client pumps it
/// from every poll, so the delay is counted on the client's clock (simulated when a test steps it).
/// </summary>
public sealed class LossyUdpRelay : IDisposable
{
    private readonly Socket clientSide;
    private readonly Socket serverSide;
    private readonly IPEndPoint server;
    private readonly double lossChance;
    private readonly long delayTicks;
    private readonly Random random;
    private readonly ISystemClock clock;
    private readonly Queue<(long due, byte[] data)> toServerQueue = new(), toClientQueue = new();
    private readonly byte[] buffer = new byte[2048];
    private EndPoint? client;
    private bool disposed;

    public LossyUdpRelay(IPEndPoint server, int lossPercent, int roundTripMs, ISystemClock? clock = null, int seed = 0)
    {
        this.server = server;
        this.clock = clock ?? new SystemClock();
        lossChance = Math.Clamp(lossPercent, 0, 100) / 100.0;
        delayTicks = Stopwatch.Frequency * Math.Max(0, roundTripMs) / 2000;
        random = seed == 0 ? new Random() : new Random(seed);
        clientSide = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        clientSide.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        serverSide = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        serverSide.Bind(new IPEndPoint(IPAddress.Loopback, 0));
    }

    /// <summary>Where the client should connect.</summary>
    public IPEndPoint EndPoint => (IPEndPoint)clientSide.LocalEndPoint!; // bound in the constructor

    public long Dropped { get; private set; }

    /// <summary>Drops every packet both ways, as a pulled cable or a server killed without a word would.</summary>
    public bool Cut { get; set; }

    /// <summary>Takes in what has arrived on either side and passes on what is due (or everything held, when <paramref name="all"/>).</summary>
    public void Pump(bool all = false)
    {
        if (disposed) return;
        long now = clock.Timestamp;
        try
        {
            while (clientSide.Available > 0)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n = clientSide.ReceiveFrom(buffer, ref from);
                client = from;
                Enqueue(toServerQueue, now, n);
            }
            while (serverSide.Available > 0)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n = serverSide.ReceiveFrom(buffer, ref from);
                if (from is IPEndPoint ep && ep.Equals(server)) Enqueue(toClientQueue, now, n);
            }
        }
        catch (SocketException) { /* a peer went away (port unreachable): keep relaying */ }
        Deliver(toServerQueue, all ? long.MaxValue : now, true);
        Deliver(toClientQueue, all ? long.MaxValue : now, false);
    }

    private void Enqueue(Queue<(long, byte[])> queue, long now, int n)
    {
        if (Cut || random.NextDouble() < lossChance) { Dropped++; return; }
        queue.Enqueue((now + delayTicks, buffer.AsSpan(0, n).ToArray()));
    }

    private void Deliver(Queue<(long due, byte[] data)> queue, long now, bool toServer)
    {
        while (queue.Count > 0 && queue.Peek().due <= now)
        {
            var (_, data) = queue.Dequeue();
            try
            {
                if (toServer) serverSide.SendTo(data, server);
                else if (client != null) clientSide.SendTo(data, client);
            }
            catch (SocketException) { /* the other side went away: the datagram is lost, as on a real line */ }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        clientSide.Dispose();
        serverSide.Dispose();
    }
}
