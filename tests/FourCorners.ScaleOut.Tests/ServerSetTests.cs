/*
 * Checks that room servers sharing one Redis behave to their players like a single service:
 * matchmaking, room codes, rejoining and connecting. Each test builds its own ServerSet, whose
 * servers have the ids a, b and c in index order, and connects TestPeers to chosen members of it.
 * NetHarness.Pump then runs with the peers involved until a condition holds, and the assertions
 * read client state, recorded callbacks and server statistics. A client that came in on one server
 * and must play on another is handed over, which HandOvers counts.
 */
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using FourCorners.Net.Server;
using FourCorners.Net.Tests;

namespace FourCorners.ScaleOut.Tests;

/// <summary>Three room servers and one Redis over loopback: players meet whichever server they reach.</summary>
[Collection(RedisCollection.Name)]
public sealed class ServerSetTests
{
    private readonly RedisFixture redis;

    public ServerSetTests(RedisFixture redis) => this.redis = redis;

    /// <summary>
    /// The index picks the server the player first reaches, which need not be the one it ends up
    /// playing on.
    /// </summary>
    private static TestPeer Peer(ServerSet set, int server) => new(set[server].Port);

    [RedisFact]
    public void Two_hundred_players_searching_through_three_servers_at_once_all_meet_in_pairs()
    {
        using var set = new ServerSet(redis, 3);
        // The remainder spreads the players over the servers: 67 on a, 67 on b and 66 on c.
        var peers = Enumerable.Range(0, 200).Select(i => Peer(set, i % 3)).ToArray();
        try
        {
            NetHarness.Connect(peers);
            foreach (var p in peers) Assert.True(p.Client.JoinOrCreateRoom(NetHarness.KeyVietnam2, 2));
            // The message is built even when the wait succeeds, so it touches CurrentRoom only for
            // peers that are in a room. On a timeout it gives the counts, the callbacks of up to
            // three stranded players and up to five log lines that aren't routine.
            Assert.True(NetHarness.Pump(() => peers.All(p => p.Client.InRoom && p.Client.CurrentRoom.Players.Count == 2), 20000, peers),
                $"{peers.Count(p => !p.Client.InRoom)} players not in a room, {peers.Count(p => p.Client.InRoom && p.Client.CurrentRoom.Players.Count < 2)} alone; " +
                string.Join("; ", peers.Where(p => !p.Client.InRoom).Take(3).Select(p => string.Join(",", p.Callbacks.lines))) + " / " +
                string.Join("; ", set.Servers.SelectMany(s => s.Log.Lines).Where(l => !l.Contains("joins room") && !l.Contains("waits in") && !l.Contains("is sent to")).Take(5)));
            // Room names serve as the key across servers: 200 players in pairs must give exactly
            // 100 different names.
            var rooms = peers.GroupBy(p => p.Client.CurrentRoom!.Name).ToList();
            Assert.Equal(100, rooms.Count);
            Assert.All(rooms, r => Assert.Equal(2, r.Count()));
            // Every pair plays on one server: the room's creator's. Half the joiners were sent there.
            Assert.Contains(peers, p => p.Client.HandOvers == 1);
            // A hand-over changes the server under the client, but the game must not hear of it as
            // a failure or a disconnect.
            Assert.All(peers, p => Assert.DoesNotContain(p.Callbacks.lines, l => l.StartsWith("joinRandomFailed") || l.StartsWith("createFailed") || l.StartsWith("disconnected")));
            // A player who was handed over must be counted on its new server and no longer on the
            // old one, or the sum would exceed 200.
            Assert.Equal(200, set.Servers.Sum(s => s.Server.Stats.Clients));
        }
        finally { foreach (var p in peers) p.Dispose(); }
    }

    [RedisFact]
    public void A_code_created_on_one_server_is_joined_through_another_and_the_room_relays_calls()
    {
        using var set = new ServerSet(redis, 3);
        using var host = Peer(set, 0);
        using var friend = Peer(set, 2);
        NetHarness.Connect(host, friend);
        Assert.True(host.Client.CreatePrivateRoom(2, new Dictionary<string, string> { ["Rule"] = "Vietnam" }));
        Assert.True(NetHarness.Pump(() => host.Client.InRoom, host, friend));
        // The host's room carries its code as a custom property, which is how a player could read
        // it out to a friend.
        var code = host.Client.CurrentRoom!.CustomProperties[RoomCode.Property];
        Assert.True(RoomCode.IsCanonical(code));
        // Typed by hand: lower case, with a space.
        Assert.True(friend.Client.JoinRoomByCode(code[..3].ToLowerInvariant() + " " + code[3..]));
        Assert.True(NetHarness.Pump(() => friend.Client.InRoom && host.Client.CurrentRoom.Players.Count == 2, host, friend));
        // Equal names and the host's own Rule property show that the friend is in the very same
        // room, not in a new one made on server c.
        Assert.Equal(host.Client.CurrentRoom.Name, friend.Client.CurrentRoom!.Name);
        Assert.Equal("Vietnam", friend.Client.CurrentRoom.CustomProperties["Rule"]);
        Assert.Equal(1, friend.Client.HandOvers);
        // Both players now count on server a, although the friend came in through c.
        Assert.Equal(2, set[0].Server.Stats.Clients);
        // The room works: a call from the joiner reaches the host through server a.
        friend.Client.Rpc(friend.Scene.GetComponent<NetworkView>()!, nameof(Probe.Note), RpcTarget.All, "hello");
        Assert.True(NetHarness.Pump(() => host.ScenePrope.calls.Contains("Note hello"), host, friend));
        // Full now: a third player with the code is told so.
        using var third = Peer(set, 1);
        NetHarness.Connect(third);
        Assert.True(third.Client.JoinRoomByCode(code));
        // Waits for either outcome, so a third player wrongly let in fails the next assertion at
        // once instead of running into the timeout.
        Assert.True(NetHarness.Pump(() => third.Callbacks.lines.Any(l => l.StartsWith("joinFailed")) || third.Client.InRoom, third, host, friend));
        Assert.False(third.Client.InRoom);
        Assert.Contains("joinFailed " + JoinFailure.RoomFullMessage, third.Callbacks.lines);
    }

    [RedisFact]
    public void A_player_handed_over_comes_back_to_the_server_hosting_its_room_after_a_drop()
    {
        // Both ends give up on a silent line after one second, which keeps the drop well inside
        // the eight seconds allowed for it below.
        using var set = new ServerSet(redis, 3, tune: o => o.DisconnectTimeoutMs = 1000);
        using var host = Peer(set, 0);
        using var friend = new TestPeer(set[2].Port, tune: s => { s.DisconnectTimeoutMs = 1000; s.SimulatedLatencyMs = 2; });
        NetHarness.Connect(host, friend);
        Assert.True(host.Client.CreatePrivateRoom(2, new Dictionary<string, string>()));
        Assert.True(NetHarness.Pump(() => host.Client.InRoom, host, friend));
        Assert.True(friend.Client.JoinRoomByCode(host.Client.CurrentRoom!.CustomProperties[RoomCode.Property]));
        Assert.True(NetHarness.Pump(() => friend.Client.InRoom && host.Client.CurrentRoom.Players.Count == 2, host, friend));
        // Name and token are kept while the friend is still in the room, because RejoinRoom needs
        // both after the connection is gone.
        var (room, token) = (friend.Client.CurrentRoom!.Name, friend.Client.CurrentRoom.RejoinToken);
        Assert.NotEqual("", token);

        // The friend's line drops; it connects again: to server a, which holds the room, not c where it came in.
        friend.Client.SimulatedLineCut = true;
        Assert.True(NetHarness.Pump(() => friend.Client.State == ClientState.Disconnected, 8000, host, friend));
        friend.Client.SimulatedLineCut = false;
        Assert.True(friend.Client.ConnectUsingSettings("1.2"));
        Assert.True(NetHarness.Pump(() => friend.Client.State == ClientState.ConnectedToMaster, host, friend));
        // Nobody on c after the reconnect shows that the client went back to the server it was
        // handed to, not to the address it was set up with.
        Assert.Equal(0, set[2].Server.Stats.Clients);
        Assert.True(friend.Client.RejoinRoom(room, token));
        Assert.True(NetHarness.Pump(() => friend.Client.InRoom, host, friend), string.Join(",", friend.Client.Refusals));
        Assert.Equal(room, friend.Client.CurrentRoom.Name);
        Assert.True(friend.Client.CurrentRoom.Rejoined);
    }

    [RedisFact]
    public void A_client_with_a_list_of_servers_gets_past_one_that_is_down()
    {
        using var set = new ServerSet(redis, 1);
        // The port was bound for a moment and released again, so it is a valid address where no
        // server of this test listens.
        int dead = ServerSet.FreeUdpPort();
        var peers = Enumerable.Range(0, 6).Select(_ => new TestPeer(set[0].Port, tune: s =>
        {
            s.Servers = [$"127.0.0.1:{dead}", $"127.0.0.1:{set[0].Port}"];
            // A short connect timeout leaves time for the second address within the ten seconds of
            // the wait below.
            s.ConnectTimeoutMs = 1000;
        })).ToArray();
        try
        {
            foreach (var p in peers) Assert.True(p.Client.ConnectUsingSettings("1.2"));
            Assert.True(NetHarness.Pump(() => peers.All(p => p.Client.State == ClientState.ConnectedToMaster), 10000, peers));
            Assert.Equal(6, set[0].Server.Stats.Clients);
            // Moving on from the dead address must stay silent: the game hears of no disconnect on
            // the way.
            Assert.All(peers, p => Assert.DoesNotContain(p.Callbacks.lines, l => l.StartsWith("disconnected")));
        }
        finally { foreach (var p in peers) p.Dispose(); }
    }

    [RedisFact]
    public void Wrong_codes_get_a_message_the_player_can_read()
    {
        using var set = new ServerSet(redis, 2);
        using var p = Peer(set, 1);
        var messages = new List<string>();
        p.Client.AddCallbackTarget(new FailureLog(messages));
        NetHarness.Connect(p);
        // Well formed but belonging to no room, so the call returns true and the refusal comes
        // back later, while pumping.
        Assert.True(p.Client.JoinRoomByCode("ACDEFG"));
        Assert.True(NetHarness.Pump(() => messages.Count == 1, p));
        Assert.Equal(JoinFailure.NoSuchCodeMessage("ACDEFG"), messages[0]);
        // Not a code at all: refused on the client with the reason, nothing sent.
        Assert.False(p.Client.JoinRoomByCode("AB0"));
        // Nothing is pumped between the call and this check, so the callback must have run inside
        // JoinRoomByCode itself. AB0 has three characters, and the expected reason is the length.
        Assert.Equal("A room code has 6 characters.", messages[1]);
        Assert.Equal(ClientState.ConnectedToMaster, p.Client.State);
    }

    /// <summary>
    /// Gathers the text of all three kinds of failure in the caller's list, in order of arrival, so
    /// a test can tell messages apart by index; the other callbacks do nothing.
    /// </summary>
    private sealed class FailureLog(List<string> messages) : INetworkCallbacks
    {
        public void OnJoinRoomFailed(short returnCode, string message) => messages.Add(message);
        public void OnConnectedToMaster() { }
        public void OnJoinedLobby() { }
        public void OnJoinRandomFailed(short returnCode, string message) => messages.Add(message);
        public void OnCreateRoomFailed(short returnCode, string message) => messages.Add(message);
        public void OnJoinedRoom() { }
        public void OnLeftRoom() { }
        public void OnPlayerEnteredRoom(int actorNumber) { }
        public void OnPlayerLeftRoom(int actorNumber) { }
        public void OnMasterClientSwitched(int newMasterActorNumber) { }
        public void OnDisconnected(DisconnectCause cause) { }
    }
}
