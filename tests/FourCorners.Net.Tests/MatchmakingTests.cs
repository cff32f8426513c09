/*
 * Checks which clients end up in the same room when they go through the server's random join. Each
 * test connects real clients to a server on a free local port, places them one after another, and
 * compares room names and player counts. The order of the joins matters, because the server fills
 * older rooms first and a search that finds nothing makes the client open its own room.
 */
using FourCorners.Engine.Network;
using static FourCorners.Net.Tests.NetHarness;

namespace FourCorners.Net.Tests;

public class MatchmakingTests
{
    public static TheoryData<string, int, string, string, int, string, bool> Pairs => new()
    {
        // rule, seats, version of the first; rule, seats, version of the second; do they meet
        { "Vietnam", 2, "1.2", "Vietnam", 2, "1.2", true },
        { "International", 2, "1.2", "International", 2, "1.2", true },
        { "International", 2, "1.2", "Vietnam", 2, "1.2", false },
        { "Vietnam", 2, "1.2", "Vietnam", 3, "1.2", false },
        { "Vietnam", 2, "1.2", "Vietnam", 2, "1.3", false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Clients_meet_only_with_the_same_rule_seat_count_and_version(string rule1, int seats1, string v1, string rule2, int seats2, string v2, bool meet)
    {
        using var server = StartServer();
        using var a = new TestPeer(server.Port);
        using var b = new TestPeer(server.Port);
        // Connects by hand because the harness's Connect uses version 1.2 for all its peers, while
        // the versions may differ here.
        Assert.True(a.Client.ConnectUsingSettings(v1));
        Assert.True(b.Client.ConnectUsingSettings(v2));
        Assert.True(Pump(() => a.Client.IsConnected && b.Client.IsConnected, a, b));
        JoinOrCreate(a, Key(rule1, seats1), (byte)seats1, b);
        JoinOrCreate(b, Key(rule2, seats2), (byte)seats2, a);
        Assert.Equal(meet, a.Client.CurrentRoom!.Name == b.Client.CurrentRoom!.Name);
        // Without a match b's search fails and it sits alone in a room it created, hence 1.
        Assert.Equal(meet ? 2 : 1, b.Client.CurrentRoom.PlayerCount);
    }

    [Fact]
    public void A_full_room_is_not_joined_and_the_oldest_open_room_is_filled_first()
    {
        using var server = StartServer();
        var peers = Enumerable.Range(0, 5).Select(_ => new TestPeer(server.Port)).ToArray();
        try
        {
            Connect(peers);
            // Two rooms with the same key: the first full after two clients, the second holds one.
            JoinOrCreate(peers[0], KeyVietnam2, 2, peers);
            // The second client takes the last seat of the first room, so the third finds no open
            // one and must create its own.
            JoinOrCreate(peers[1], KeyVietnam2, 2, peers);
            JoinOrCreate(peers[2], KeyVietnam2, 2, peers);
            Assert.Equal(peers[0].Client.CurrentRoom!.Name, peers[1].Client.CurrentRoom!.Name);
            Assert.NotEqual(peers[0].Client.CurrentRoom!.Name, peers[2].Client.CurrentRoom!.Name);
            // Shows that the third client really searched and was turned down before it created a
            // room.
            Assert.Contains("joinRandomFailed", peers[2].Callbacks.lines);

            // A third room, made on purpose; the next random join still goes to the older open one.
            Assert.True(peers[3].Client.CreateRoom(null, new RoomOptions { MaxPlayers = 2, CustomRoomProperties = KeyVietnam2, CustomRoomPropertiesForLobby = KeyVietnam2.Keys.ToArray() }));
            Assert.True(Pump(() => peers[3].Client.InRoom, peers));
            // Two rooms with a free seat now exist, those of peers 2 and 3; the older one must
            // win.
            JoinOrCreate(peers[4], KeyVietnam2, 2, peers);
            Assert.Equal(peers[2].Client.CurrentRoom!.Name, peers[4].Client.CurrentRoom!.Name);
        }
        finally
        {
            foreach (var p in peers) p.Dispose();
        }
    }

    [Fact]
    public void The_server_enforces_the_player_limit_and_properties_outside_the_lobby_list_do_not_match()
    {
        using var server = StartServer(tune: o => o.MaxPlayersPerRoom = 4);
        using var a = new TestPeer(server.Port);
        using var b = new TestPeer(server.Port);
        Connect(a, b);
        // More seats than the server allows: refused.
        Assert.True(a.Client.CreateRoom(null, new RoomOptions { MaxPlayers = 9 }));
        // CreateRoom returns true because the request was sent; the server's refusal of 9 seats
        // over its limit of 4 arrives later as a callback.
        Assert.True(Pump(() => a.Callbacks.lines.Any(l => l.StartsWith("createFailed")), a, b));
        // A refused creation leaves the client on the master server, so it can try again straight
        // away.
        Assert.Equal(ClientState.ConnectedToMaster, a.Client.State);
        // A room whose key is not shown to matchmaking is never found by it.
        Assert.True(a.Client.CreateRoom(null, new RoomOptions { MaxPlayers = 2, CustomRoomProperties = KeyVietnam2 }));
        Assert.True(Pump(() => a.Client.InRoom, a, b));
        // Key and seat count fit the room that a has just opened. The search fails only because
        // that room was created without naming the key in its lobby list.
        Assert.True(b.Client.JoinRandomRoom(KeyVietnam2, 2));
        Assert.True(Pump(() => b.Callbacks.Has("joinRandomFailed"), a, b));
    }
}
