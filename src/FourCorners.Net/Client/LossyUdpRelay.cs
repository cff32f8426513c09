using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace FourCorners.Net.Client;

/// <summary>
/// A loopback UDP relay between one client and the server that drops a share of the datagrams and
/// holds the rest for a fixed time, each way: simulated loss and latency for tests and trials.
/// Half of the round-trip latency is added in each direction.
/// </summary>
public sealed class LossyUdpRelay : IDisposable
{
    private readonly Socket clientSide;
    private readonly Socket serverSide;
    private readonly IPEndPoint server;
    private readonly double lossChance;
    private readonly long delayTicks;
    private readonly Random random;
    private readonly Queue<(long due, byte[] data, bool toServer)> toServerQueue = new(), toClientQueue = new();
    private readonly Thread thread;
    private volatile bool stopping;
    private EndPoint? client;

    public LossyUdpRelay(IPEndPoint server, int lossPercent, int roundTripMs, int seed = 0)
    {
        this.server = server;
        lossChance = Math.Clamp(lossPercent, 0, 100) / 100.0;
        delayTicks = Stopwatch.Frequency * Math.Max(0, roundTripMs) / 2000;
        random = seed == 0 ? new Random() : new Random(seed);
        clientSide = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        clientSide.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        serverSide = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        serverSide.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        thread = new Thread(Run) { IsBackground = true, Name = "lossy-relay" };
        thread.Start();
    }

    /// <summary>Where the client should connect.</summary>
    public IPEndPoint EndPoint => (IPEndPoint)clientSide.LocalEndPoint!; // bound in the constructor

    public long Dropped { get; private set; }

    /// <summary>Drops every packet both ways, as a pulled cable or a server killed without a word would.</summary>
    public volatile bool Cut;

    private void Run()
    {
        var buffer = new byte[2048];
        var sockets = new List<Socket>(2);
        var clock = Stopwatch.StartNew();
        while (!stopping)
        {
            try
            {
                sockets.Clear();
                sockets.Add(clientSide);
                sockets.Add(serverSide);
                Socket.Select(sockets, null, null, 1000);
                long now = clock.ElapsedTicks;
                while (clientSide.Available > 0)
                {
                    EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                    int n = clientSide.ReceiveFrom(buffer, ref from);
                    client = from;
                    Enqueue(toServerQueue, now, buffer, n, true);
                }
                while (serverSide.Available > 0)
                {
                    EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                    int n = serverSide.ReceiveFrom(buffer, ref from);
                    if (from is IPEndPoint ep && ep.Equals(server)) Enqueue(toClientQueue, now, buffer, n, false);
                }
                Deliver(toServerQueue, now);
                Deliver(toClientQueue, now);
            }
            catch (SocketException) { /* a peer went away (port unreachable): keep relaying */ }
            catch (ObjectDisposedException) { return; }
        }
    }

    private void Enqueue(Queue<(long, byte[], bool)> queue, long now, byte[] buffer, int n, bool toServer)
    {
        if (Cut || random.NextDouble() < lossChance) { Dropped++; return; }
        queue.Enqueue((now + delayTicks, buffer.AsSpan(0, n).ToArray(), toServer));
    }

    private void Deliver(Queue<(long due, byte[] data, bool toServer)> queue, long now)
    {
        while (queue.Count > 0 && queue.Peek().due <= now)
        {
            var (_, data, toServer) = queue.Dequeue();
            if (toServer) serverSide.SendTo(data, server);
            else if (client != null) clientSide.SendTo(data, client);
        }
    }

    public void Dispose()
    {
        stopping = true;
        thread.Join();
        clientSide.Dispose();
        serverSide.Dispose();
    }
}
