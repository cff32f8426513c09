/*
 * Covers a client's way from connecting through joining to leaving, with one server or several
 * shards in the test's own process. Connect and JoinOrCreate bring peers into rooms by key. Pump
 * then steps the listed peers until a condition holds, and the tests read client state and
 * recorded callbacks. Peers that must stay alive or receive something have to be in the pumped
 * list, because their messages are handled in their frames.
 */
using FourCorners.Engine.Network;
using static FourCorners.Net.Tests.NetHarness;

namespace FourCorners.Net.Tests;

public class ConnectionTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Two_clients_with_the_same_key_meet_and_exactly_one_is_master(bool threaded, bool nativeSockets)
    {
        using var server = StartServer(tune: o => { o.Threaded = threaded; o.NativeSockets = nativeSockets; });
        using var a = new TestPeer(server.Port);
        using var b = new TestPeer(server.Port);
        Connect(a, b);
        JoinOrCreate(a, KeyVietnam2, 2, b);
        // The first client finds no room with its key and has to create one; the second finds that
        // room with a free place, so its random join must not fail.
        Assert.Contains("joinRandomFailed", a.Callbacks.lines);
        JoinOrCreate(b, KeyVietnam2, 2, a);
        Assert.DoesNotContain("joinRandomFailed", b.Callbacks.lines);
        Assert.Equal(a.Client.CurrentRoom!.Name, b.Client.CurrentRoom!.Name);
        Assert.True(Pump(() => a.Callbacks.Has($"entered {b.Client.LocalActorNumber}"), a, b));
        Assert.True(a.Client.IsMasterClient);
        Assert.False(b.Client.IsMasterClient);
        Assert.Equal(ClientState.Joined, b.Client.State);
        Assert.Equal(2, a.Client.CurrentRoom.PlayerCount);
        Assert.True(a.Client.Ping >= 0);
    }

    [Fact]
    public void A_client_made_long_before_it_connects_is_not_timed_out_by_the_wait()
    {
        using var server = StartServer();
        // The game makes its client at start; a player may stay in the menu far longer than the time-out
        // before pressing Play. That wait must not reach the network library as silence from the server.
        using var a = new TestPeer(server.Port, tune: s => s.DisconnectTimeoutMs = 500);
        a.Client.SendRate = 30;
        // Sixty frames at 20 ms are at least 1.2 s, more than twice the 500 ms time-out.
        for (int i = 0; i < 60; i++) { a.Frame(); Thread.Sleep(20); }
        Assert.True(a.Client.ConnectUsingSettings("1.2"));
        Thread.Sleep(50); // the server's answer is in before the next frame, as in the game
        // Waiting for either outcome ends the wait at once on a failure, and the next line then
        // reports the state reached.
        Assert.True(Pump(() => a.Client.State is ClientState.ConnectedToMaster or ClientState.Disconnected, a));
        Assert.Equal(ClientState.ConnectedToMaster, a.Client.State);
        JoinOrCreate(a, KeyVietnam2, 2);
        // A further 700 ms in the room outlasts the time-out as well, so a live connection must
        // keep itself up.
        PumpFor(700, a);
        Assert.Equal(ClientState.Joined, a.Client.State);
        Assert.DoesNotContain(a.Callbacks.lines, l => l.StartsWith("disconnected"));
    }

    [Fact]
    public void A_wrong_application_id_is_refused_with_its_reason()
    {
        using var server = StartServer();
        using var a = new TestPeer(server.Port, appId: "somebody-else");
        // True only says that the attempt has started; the server's refusal arrives later, while
        // pumping.
        Assert.True(a.Client.ConnectUsingSettings("1.2"));
        Assert.True(Pump(() => a.Client.State == ClientState.Disconnected, a));
        Assert.Equal(DisconnectCause.InvalidApplicationId, a.Client.LastDisconnectCause);
        Assert.Contains("application", a.Client.LastDisconnectReason);
        Assert.Contains($"disconnected {DisconnectCause.InvalidApplicationId}", a.Callbacks.lines);
        Assert.Equal(1, server.Stats.RejectedConnections);
    }

    [Fact]
    public void Nobody_at_the_address_gives_one_failed_attempt()
    {
        int port = FreePort();
        using var a = new TestPeer(port, tune: s => s.ConnectTimeoutMs = 1000);
        Assert.True(a.Client.ConnectUsingSettings("1.2"));
        // The 4 s wait leaves ample room for the 1 s connect time-out to run out.
        Assert.True(Pump(() => a.Client.State == ClientState.Disconnected, 4000, a));
        Assert.Equal(DisconnectCause.ServerUnreachable, a.Client.LastDisconnectCause);
        Assert.Single(a.Callbacks.lines, l => l.StartsWith("disconnected"));
        // Pumping on after the failure would bring out a second attempt or a repeated callback.
        PumpFor(300, a);
        Assert.Single(a.Callbacks.lines, l => l.StartsWith("disconnected"));
    }

    [Fact]
    public void The_master_client_passes_to_the_next_earliest_when_it_leaves()
    {
        using var server = StartServer();
        using var a = new TestPeer(server.Port);
        using var b = new TestPeer(server.Port);
        using var c = new TestPeer(server.Port);
        var key = Key("International", 3);
        Connect(a, b, c);
        // Joining one after another fixes who is earliest: a is actor 1, then b, then c.
        JoinOrCreate(a, key, 3, b, c);
        JoinOrCreate(b, key, 3, a, c);
        JoinOrCreate(c, key, 3, a, b);
        Assert.True(Pump(() => c.Client.CurrentRoom!.PlayerCount == 3, a, b, c));
        a.Client.Disconnect();
        // Both sides are awaited: b must know that it is the master, and c must have been told of
        // the same one.
        Assert.True(Pump(() => b.Client.IsMasterClient && c.Callbacks.Has($"master {b.Client.LocalActorNumber}"), a, b, c));
        Assert.False(c.Client.IsMasterClient);
        Assert.Contains("leftRoom 1", c.Callbacks.lines);
        Assert.Equal(2, c.Client.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void A_sharded_server_spreads_clients_and_rooms_span_its_shards()
    {
        using var server = StartServer(tune: o => o.Shards = 3);
        // Each shard listens on a port of its own, so three distinct ports mean three shards.
        Assert.Equal(3, server.ShardPorts.Distinct().Count());
        var peers = Enumerable.Range(0, 4).Select(_ => new TestPeer(server.Port)).ToArray();
        try
        {
            Connect(peers);
            foreach (var p in peers) JoinOrCreate(p, KeyVietnam2, 4, peers);
            Assert.All(peers, p => Assert.Equal(peers[0].Client.CurrentRoom!.Name, p.Client.CurrentRoom!.Name));
            using (FourCorners.Engine.EngineContext.Enter(peers[3].Engine))
                peers[3].Scene.GetComponent<NetworkView>()!.RPC(nameof(Probe.Note), RpcTarget.All, "across");
            // The sender is left out, since its own call runs locally and would prove nothing
            // about the relay.
            Assert.True(Pump(() => peers.Take(3).All(p => p.ScenePrope.calls.Contains("Note across")), peers));
        }
        finally { foreach (var p in peers) p.Dispose(); }
    }

    [Fact]
    public void Rooms_on_several_shards_relay_side_by_side_each_only_to_its_own_members()
    {
        // Each shard's thread handles its clients' room messages under that room's lock only: calls
        // from every room at once must still reach exactly the caller's room, in order, and a member
        // leaving in the middle of it must hand the room over cleanly.
        using var server = StartServer(tune: o => o.Shards = 3);
        var peers = Enumerable.Range(0, 8).Select(_ => new TestPeer(server.Port)).ToArray();
        try
        {
            Connect(peers);
            // Eight peers with a key for two fill the rooms pair by pair, which gives the four
            // rooms checked below.
            foreach (var p in peers) JoinOrCreate(p, KeyVietnam2, 2, peers);
            var rooms = peers.GroupBy(p => p.Client.CurrentRoom!.Name).ToArray();
            Assert.Equal(4, rooms.Length);
            Assert.All(rooms, r => Assert.Equal(2, r.Count()));
            const int calls = 40;
            for (int i = 0; i < calls; i++)
                foreach (var p in peers)
                    using (FourCorners.Engine.EngineContext.Enter(p.Engine))
                        p.Scene.GetComponent<NetworkView>()!.RPC(nameof(Probe.Note), RpcTarget.All, $"{p.Client.LocalActorNumber}@{p.Client.CurrentRoom!.Name}#{i}");
            // The leaver goes right after the last call, with no pumping in between, so its
            // departure meets the rooms' traffic still under way.
            var leaver = rooms[0].First();
            leaver.Client.Disconnect();
            var stay = peers.Where(p => p != leaver).ToArray();
            // The pairs come from groups already stored in an array, so the leaver is still found
            // although it has left its room. First can pick the other member because each group
            // holds exactly two.
            var partnerOf = rooms.SelectMany(r => r.Select(p => (p, other: r.First(q => q != p)))).ToDictionary(x => x.p, x => x.other);
            // Each peer expects 80 calls, 40 of its own and 40 from its partner. Accepting more
            // here lets the exact count below catch strays.
            Assert.True(Pump(() => stay.Where(p => partnerOf[p] != leaver).All(p => p.ScenePrope.calls.Count >= 2 * calls), stay));
            PumpFor(100, stay);
            foreach (var p in stay.Where(p => partnerOf[p] != leaver))
            {
                // Its own calls ran at once; the partner's came through the server, all of them, in order, and nobody else's.
                var other = partnerOf[p];
                var fromOther = Enumerable.Range(0, calls).Select(i => $"Note {other.Client.LocalActorNumber}@{p.Client.CurrentRoom!.Name}#{i}");
                // Comparing whole sequences catches a lost, doubled or reordered call at once. The
                // text carries sender, room and index, so a call from another room is recognised
                // even if the actor numbers are equal.
                Assert.Equal(fromOther, p.ScenePrope.calls.Where(c => c.StartsWith($"Note {other.Client.LocalActorNumber}@")));
                Assert.Equal(2 * calls, p.ScenePrope.calls.Count);
                Assert.All(p.ScenePrope.calls, c => Assert.Contains($"@{p.Client.CurrentRoom!.Name}#", c));
            }
            var alone = partnerOf[leaver];
            Assert.True(Pump(() => alone.Client.IsMasterClient && alone.Client.CurrentRoom!.PlayerCount == 1, stay));
            // The number of calls is not checked for the peer left alone, because its partner
            // disconnected while calls could still be on their way; only their room is.
            Assert.All(alone.ScenePrope.calls, c => Assert.Contains($"@{alone.Client.CurrentRoom!.Name}#", c));
        }
        finally { foreach (var p in peers) p.Dispose(); }
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused UDP port. The socket is closed on return,
    /// so the caller gets a number where nothing of this process listens and which a server can
    /// then bind.
    /// </summary>
    internal static int FreePort()
    {
        using var s = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)s.Client.LocalEndPoint!).Port;
    }
}
