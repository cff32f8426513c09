using System.Net;
using System.Net.Sockets;
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using LiteNetLib;
using static FourCorners.Net.Tests.NetHarness;

namespace FourCorners.Net.Tests;

/// <summary>
/// The server under abuse from other addresses of this machine (127.0.0.2, 127.0.0.3: loopback, but not
/// the real client's 127.0.0.1): replayed connection requests, floods of requests, and noise.
/// </summary>
public class AbuseTests
{
    private static readonly IPAddress Attacker = IPAddress.Parse("127.0.0.2"), Noisy = IPAddress.Parse("127.0.0.3");

    /// <summary>A genuine connection request of the game's client, caught on the wire, for replaying.</summary>
    private static byte[] CaptureConnectRequest()
    {
        using var catcher = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        catcher.Client.ReceiveTimeout = 3000;
        using var client = new RawClient(((IPEndPoint)catcher.Client.LocalEndPoint!).Port);
        client.Frame();
        IPEndPoint? from = null;
        return catcher.Receive(ref from);
    }

    private static List<UdpClient> Sockets(IPAddress from, int count) =>
        Enumerable.Range(0, count).Select(_ => new UdpClient(new IPEndPoint(from, 0))).ToList();

    [Fact]
    public void Replayed_connection_requests_from_many_sockets_do_not_lock_out_a_real_client()
    {
        var log = new ListLogger();
        using var server = StartServer(log, o => o.MaxClients = 1000);
        var request = CaptureConnectRequest();
        var target = new IPEndPoint(IPAddress.Loopback, server.Port);
        var replayers = Sockets(Attacker, 1050);
        using var stop = new CancellationTokenSource();
        var replay = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                foreach (var s in replayers) s.Send(request, request.Length, target);
                Thread.Sleep(100);
            }
        });
        try
        {
            Thread.Sleep(600);
            // A real client connects, four times in a row, while the replay goes on.
            for (int attempt = 0; attempt < 4; attempt++)
            {
                using var real = new TestPeer(server.Port);
                Assert.True(real.Client.ConnectUsingSettings("1.2"));
                Assert.True(Pump(() => real.Client.State == ClientState.ConnectedToMaster, 4000, real),
                    $"attempt {attempt}: {real.Client.State} ({real.Client.LastDisconnectCause})");
                real.Client.Disconnect();
                Pump(() => real.Client.State == ClientState.Disconnected, 1000, real);
            }
        }
        finally
        {
            stop.Cancel();
            replay.Wait();
            foreach (var s in replayers) s.Dispose();
        }
        // The flood is limited at the door and told once, not once per request.
        Assert.True(server.Stats.RejectedConnections > 1000, $"only {server.Stats.RejectedConnections} requests refused");
        Assert.True(log.Lines.Count(l => l.Contains("refused") && l.Contains("127.0.0.2")) <= 2,
            string.Join("\n", log.Lines.Where(l => l.Contains("127.0.0.2")).Take(5)));
    }

    [Fact]
    public void A_connection_that_never_speaks_holds_no_slot_and_is_dropped_soon()
    {
        using var server = StartServer(tune: o => { o.MaxClients = 1; o.PendingTimeoutMs = 400; });
        var request = CaptureConnectRequest();
        using var silent = new UdpClient(new IPEndPoint(Attacker, 0));
        silent.Send(request, request.Length, new IPEndPoint(IPAddress.Loopback, server.Port));
        Thread.Sleep(100);

        // The only slot is not taken by the silent connection: a real client gets in and plays.
        using var real = new TestPeer(server.Port);
        Connect(real);
        JoinOrCreate(real, KeyVietnam2, 2);
        Assert.True(Pump(() => server.Stats.SilentConnectionsDropped == 1, 2000, real));
        Assert.Equal(ClientState.Joined, real.Client.State);
    }

    [Fact]
    public void Bad_datagrams_are_counted_and_told_once_per_source_per_interval_with_the_count()
    {
        var log = new ListLogger();
        // On a simulated clock: the report interval is the server's, whatever the machine's load.
        using var stepped = new SteppedServer(log, o => o.SourceLogIntervalSeconds = 1);
        var server = stepped.Server;
        var target = new IPEndPoint(IPAddress.Loopback, server.Port);
        using var a = new UdpClient(new IPEndPoint(Attacker, 0));
        using var b = new UdpClient(new IPEndPoint(Noisy, 0));
        var random = new Random(5);
        // Property bytes the library does not know: every one is a bad datagram to it.
        byte[] Junk() { var d = new byte[random.Next(2, 40)]; random.NextBytes(d); d[0] = 0x1F; return d; }
        // Sent in bursts the socket's receive buffer surely holds, each read before the next: a burst larger
        // than the buffer loses datagrams in the kernel before the server sees them.
        int sent = 0;
        void Send(UdpClient from, int count)
        {
            for (int i = 0; i < count; i++)
            {
                var d = Junk();
                from.Send(d, d.Length, target);
                if (++sent % 50 == 0 || i == count - 1)
                    Assert.True(stepped.Pump(() => server.Stats.BadDatagrams >= sent, 0.1), $"{server.Stats.BadDatagrams} of {sent} counted");
            }
        }
        Send(a, 400);
        Send(b, 50);
        Assert.Equal(450, server.Stats.BadDatagrams);
        Assert.True(stepped.Seconds < 1, $"the datagrams took {stepped.Seconds:0.00} simulated s");

        var fromA = log.Lines.Where(l => l.Contains("127.0.0.2")).ToList();
        Assert.Single(fromA, l => l.Contains("Bad datagram from 127.0.0.2"));
        Assert.Single(log.Lines, l => l.Contains("Bad datagram from 127.0.0.3"));
        // After the interval the rest are told as one count per source.
        bool Told(string what) => log.Lines.Any(l => l.Contains(what));
        Assert.True(stepped.Pump(() => Told("399 more bad datagrams from 127.0.0.2") && Told("49 more bad datagrams from 127.0.0.3"), 1.5),
            string.Join("\n", log.Lines.TakeLast(6)));
        Assert.True(stepped.Seconds < 2.5, $"told after {stepped.Seconds:0.00} simulated s");
    }
}
