/*
 * Checks that remote calls, streams and time-outs behave when the network is bad. The first test
 * shows that the simulated packet loss really takes hold, since the second would prove nothing
 * without it. The second runs two clients with loss and latency in real time against a threaded
 * server. The third steps server and clients on a simulated clock, because it measures how long a
 * time-out takes.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using static FourCorners.Net.Tests.NetHarness;

namespace FourCorners.Net.Tests;

public class FaultTests
{
    [Fact]
    public void Simulated_loss_is_in_effect()
    {
        using var server = StartServer();
        // With every packet dropped no connection can form, so the client must give up by its own
        // limit of 1000 ms, well inside the 4000 ms allowed below.
        using var a = new TestPeer(server.Port, tune: s => { s.SimulatedPacketLossPercent = 100; s.ConnectTimeoutMs = 1000; });
        Assert.True(a.Client.ConnectUsingSettings("1.2"));
        Assert.True(Pump(() => a.Client.State == ClientState.Disconnected, 4000, a));
        Assert.Equal(DisconnectCause.ServerUnreachable, a.Client.LastDisconnectCause);
    }

    [Fact]
    public void Calls_and_streams_survive_ten_percent_loss_and_fifty_ms_latency()
    {
        using var server = StartServer();
        void Lossy(Client.NetworkSettings s) { s.SimulatedPacketLossPercent = 10; s.SimulatedLatencyMs = 50; }
        using var a = new TestPeer(server.Port, tune: Lossy);
        using var b = new TestPeer(server.Port, tune: Lossy);
        Connect(a, b);
        JoinOrCreate(a, KeyVietnam2, 2, b);
        JoinOrCreate(b, KeyVietnam2, 2, a);
        int id;
        // Two engines live in this one process, so work done for a peer is wrapped in that peer's
        // engine context.
        using (EngineContext.Enter(a.Engine)) id = a.Client.Instantiate(TestPeer.Template, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.viewId;
        Assert.True(Pump(() => b.ProbeOf(id) != null, a, b));

        // Forty calls each way, interleaved with a moving stream: all calls arrive, in order.
        var aView = a.Scene.GetComponent<NetworkView>();
        var bView = b.Scene.GetComponent<NetworkView>();
        for (int i = 0; i < 40; i++)
        {
            // The first argument marks the sender, 7 for a and 8 for b, and i numbers the call, so
            // the receiver's log shows both origin and order.
            using (EngineContext.Enter(a.Engine)) aView!.RPC(nameof(Probe.Hit), RpcTarget.All, 7, i);
            using (EngineContext.Enter(b.Engine)) bView!.RPC(nameof(Probe.Hit), RpcTarget.All, 8, i);
            a.ProbeOf(id)!.streamed = new Vector3(i, 0, 0);
            a.Frame(); b.Frame();
            Thread.Sleep(5);
        }
        // A last value outside the loop's range of 0 to 39: seeing 100 at b proves that the stream
        // caught up with the final state and did not stop at an earlier one.
        a.ProbeOf(id)!.streamed = new Vector3(100, 0, 0);
        Assert.True(Pump(() => b.ScenePrope.calls.Count(c => c.StartsWith("Hit 7")) == 40 && a.ScenePrope.calls.Count(c => c.StartsWith("Hit 8")) == 40
                               && b.ProbeOf(id)!.received.X == 100, 8000, a, b));
        var expectA = Enumerable.Range(0, 40).Select(i => $"Hit 7 {i}");
        Assert.Equal(expectA, b.ScenePrope.calls.Where(c => c.StartsWith("Hit 7")));
        Assert.Equal(expectA.Select(s => s.Replace("Hit 7", "Hit 8")), a.ScenePrope.calls.Where(c => c.StartsWith("Hit 8")));
        // Streamed values may be lost or skipped on the way, so only a modest number of reads is
        // required, not one for each of the forty positions.
        Assert.True(b.ProbeOf(id)!.streamReads > 5);
        // The bound sits a little below the 50 ms of added latency to leave room for rounding and
        // timing.
        Assert.True(Pump(() => a.Client.Ping >= 40, 3000, a, b), $"ping {a.Client.Ping} should show the added latency");
    }

    [Fact]
    public void A_client_that_vanishes_is_dropped_by_timeout_and_the_room_is_freed_when_empty()
    {
        // No seat kept for a player who lost its connection: here it is gone as soon as the time-out notices.
        // Server and client on one simulated clock, so a busy machine cannot stretch the time-out being measured.
        using var server = new SteppedServer(tune: o => { o.DisconnectTimeoutMs = 800; o.SeatHoldSeconds = 0; });
        using var a = new TestPeer(server.Port, clock: server.Clock);
        var raw = new RawClient(server.Port);
        Assert.True(a.Client.ConnectUsingSettings("1.2"));
        Assert.True(server.Pump(() => a.Client.State == ClientState.ConnectedToMaster && raw.connected, 5, a, raw));
        // The observer joins first and so stays master when the other one goes.
        Assert.True(a.Client.JoinOrCreateRoom(KeyVietnam2, 2));
        Assert.True(server.Pump(() => a.Client.InRoom, 5, a, raw));
        raw.Send(RawClient.JoinRandom(KeyVietnam2, 2));
        Assert.True(server.Pump(() => a.Client.CurrentRoom!.PlayerCount == 2, 5, raw, a));
        raw.Vanish();
        // Simulated time stands still between pumps, so this is the exact moment of vanishing.
        double goneAt = server.Seconds;
        // Only a is framed from here on.
        Assert.True(server.Pump(() => a.Callbacks.Has($"leftRoom {raw.Actor}"), 3, a));
        // The time-out, not a goodbye: not before it, and soon after it.
        Assert.InRange(server.Seconds - goneAt, 0.75, 1.5);
        Assert.Equal(PlayerLeaveReason.ConnectionLost, a.Client.CurrentRoom!.Departures[raw.Actor]);
        Assert.True(a.Client.IsMasterClient);
        Assert.Equal(1, server.Server.Stats.Rooms);
        // The room outlives the lost player while a is in it, and goes once a leaves too.
        a.Client.Disconnect();
        Assert.True(server.Pump(() => server.Server.Stats.Rooms == 0, 2, a));
    }
}
