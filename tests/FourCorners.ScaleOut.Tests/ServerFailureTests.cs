/*
 * Breaks servers and Redis under connected players and checks what those players, and the ones who
 * come later, get to see. Start launches a real server process; processes given the same key
 * prefix form one set through the shared Redis. Clients must be pumped for anything to reach them,
 * so the tests alternate between an action and a wait for its result. The last test covers
 * start-up failures, judged by exit code and output alone.
 */
using System.Diagnostics;
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using FourCorners.Net.Tests;

namespace FourCorners.ScaleOut.Tests;

/// <summary>Servers and Redis failing under players: real server processes killed hard, Redis killed under running rooms.</summary>
[Collection(RedisCollection.Name)]
public sealed class ServerFailureTests
{
    private readonly RedisFixture redis;

    public ServerFailureTests(RedisFixture redis) => this.redis = redis;

    /// <summary>
    /// The ticket key has to travel by environment, as the command line has no option for it; all
    /// servers of a set need the same one.
    /// </summary>
    private Dictionary<string, string> Environment() => new() { ["FOURCORNERS_SERVER_ScaleOut__TicketKey"] = ServerSet.TicketKey };

    private ServerProcess Start(string id, string prefix)
    {
        // The same port is listened on and announced as the public address, so a client sent here
        // by another server can reach it.
        int port = ServerSet.FreeUdpPort();
        var p = new ServerProcess(port, Environment(), "--redis", redis.Address, "--public-address", $"127.0.0.1:{port}", "--server-id", id, "--key-prefix", prefix);
        return p;
    }

    [RedisFact]
    public void A_killed_server_drops_its_players_and_new_searches_go_only_to_the_other_two_within_five_seconds()
    {
        string prefix = RedisFixture.NewPrefix();
        using var a = Start("a", prefix);
        using var b = Start("b", prefix);
        using var c = Start("c", prefix);
        Assert.True(new[] { a, b, c }.All(s => s.WaitReady()), string.Join("\n", c.Output));
        // A match on c, and one player waiting there for a partner.
        using var p1 = new TestPeer(c.Port);
        using var p2 = new TestPeer(c.Port);
        using var waiting = new TestPeer(c.Port);
        NetHarness.Connect(p1, p2, waiting);
        // The order fixes who meets whom: p1 must be in its room before p2 searches, and the pair
        // must be complete before the third player does, so that one is left waiting alone on c.
        Assert.True(p1.Client.JoinOrCreateRoom(NetHarness.KeyVietnam2, 2));
        Assert.True(NetHarness.Pump(() => p1.Client.InRoom, p1, p2, waiting));
        Assert.True(p2.Client.JoinOrCreateRoom(NetHarness.KeyVietnam2, 2));
        Assert.True(NetHarness.Pump(() => p2.Client.InRoom && p1.Client.CurrentRoom!.Players.Count == 2, p1, p2, waiting));
        Assert.True(waiting.Client.JoinOrCreateRoom(NetHarness.KeyVietnam2, 2));
        Assert.True(NetHarness.Pump(() => waiting.Client.InRoom, p1, p2, waiting));

        c.Kill();
        var killed = Stopwatch.StartNew();
        // The players of c lose their connection: the client reports it (the game then shows its lost-connection handling).
        Assert.True(NetHarness.Pump(() => new[] { p1, p2, waiting }.All(p => p.Client.State == ClientState.Disconnected), 15000, p1, p2, waiting));
        Assert.All(new[] { p1, p2, waiting }, p => Assert.Contains("disconnected Timeout", p.Callbacks.lines));

        // Within 5 s of the kill, a search through a is no longer sent to the room waiting on c.
        NetHarness.PumpFor((int)Math.Max(0, 5000 - killed.ElapsedMilliseconds));
        var searchers = Enumerable.Range(0, 4).Select(i => new TestPeer(i % 2 == 0 ? a.Port : b.Port)).ToArray();
        try
        {
            NetHarness.Connect(searchers);
            // One search at a time, each waiting for its room, so the four fill rooms in turn. If
            // the room left on c were still offered, the first searcher would be sent to a dead
            // server.
            foreach (var s in searchers)
            {
                Assert.True(s.Client.JoinOrCreateRoom(NetHarness.KeyVietnam2, 2));
                Assert.True(NetHarness.Pump(() => s.Client.InRoom, searchers), string.Join(",", s.Callbacks.lines));
            }
            Assert.True(NetHarness.Pump(() => searchers.All(s => s.Client.CurrentRoom!.Players.Count == 2), searchers));
            // Ending up in a room is not enough: no searcher may have seen a failure on the way,
            // not even one that a retry made good.
            Assert.All(searchers, s => Assert.DoesNotContain(s.Callbacks.lines, l => l.StartsWith("disconnected") || l.StartsWith("joinFailed") || l == "joinRandomFailed" || l.StartsWith("createFailed")));
            // Four players in full rooms of two must share exactly two names.
            Assert.Equal(2, searchers.Select(s => s.Client.CurrentRoom!.Name).Distinct().Count());
        }
        finally { foreach (var s in searchers) s.Dispose(); }
    }

    [RedisFact]
    public void Two_games_on_a_server_of_the_set_that_is_killed_mid_match_show_the_banner_and_end_in_connection_lost()
    {
        string prefix = RedisFixture.NewPrefix();
        using var a = Start("a", prefix);
        using var c = Start("c", prefix);
        Assert.True(a.WaitReady() && c.WaitReady());
        // Both reach c: one through a (handed over), one directly.
        using var first = new Game.Tests.Online.OnlineGame(c.Port, 51);
        // The first game must be seated on c before the second starts, so that there is a waiting
        // room for the second to be sent to.
        Assert.True(Game.Tests.Online.OnlineHarness.Run(() => first.manager!.seatsSetUp == 1, 20, 1, first), first.Turn());
        using var second = new Game.Tests.Online.OnlineGame(a.Port, 52);
        var games = new[] { first, second };
        Assert.True(Game.Tests.Online.OnlineHarness.Run(() => games.All(g => g.gm!.statusGame == Game.StatusGame.Playing), 40, 1, games),
            first.Turn() + " / " + second.Turn());
        // One hand-over shows that the second game really went from a to c, so killing c hits both
        // games.
        Assert.Equal(1, second.client.HandOvers);

        c.Kill();
        var wall = Stopwatch.StartNew();
        // Instance is static while two games run in this process, so it is read inside the game it
        // is asked for.
        Game.OnlineConnectionWatch Watch(Game.Tests.Online.OnlineGame g) => g.In(() => Game.OnlineConnectionWatch.Instance!);
        Assert.True(Game.Tests.Online.OnlineHarness.Run(() => games.All(g => Watch(g).BannerShown), 3, 1, games), first.Turn() + " / " + second.Turn());
        // Measured on the wall clock from the kill, apart from the limits given to the harness.
        Assert.InRange(wall.Elapsed.TotalSeconds, 0, 2.5);
        Assert.True(Game.Tests.Online.OnlineHarness.Run(() => games.All(g => Watch(g).Ended), 25, 1.5, games), first.Turn() + " / " + second.Turn());
        Assert.All(games, g => Assert.Equal("Connection lost", Watch(g).EndTitle));
        // A server failure costs nobody rating.
        Assert.All(games, g => Assert.Equal(1000, g.engine.Store.GetInt("Elo")));
    }

    [RedisFact]
    public void Redis_lost_while_running_running_rooms_go_on_and_new_searches_say_the_service_is_unavailable()
    {
        // A Redis of its own, because this test kills it and the shared one must live on for the
        // other tests.
        using var ownRedis = new RedisFixture();
        using var set = new ServerSet(ownRedis, 2);
        using var host = new TestPeer(set[0].Port);
        using var friend = new TestPeer(set[1].Port);
        using var late = new TestPeer(set[1].Port);
        // The late player connects before the loss, so what fails later is its search and not its
        // connection.
        NetHarness.Connect(host, friend, late);
        Assert.True(host.Client.JoinOrCreateRoom(NetHarness.KeyVietnam2, 2));
        Assert.True(NetHarness.Pump(() => host.Client.InRoom, host, friend));
        Assert.True(friend.Client.JoinOrCreateRoom(NetHarness.KeyVietnam2, 2));
        Assert.True(NetHarness.Pump(() => friend.Client.InRoom && host.Client.CurrentRoom!.Players.Count == 2, host, friend));

        ownRedis.Kill();
        NetHarness.PumpFor(500, host, friend, late);
        // The two players entered through different servers but share a room; a call from one must
        // still reach the other with Redis gone.
        friend.Client.Rpc(friend.Scene.GetComponent<NetworkView>()!, nameof(Probe.Note), RpcTarget.All, "still here");
        Assert.True(NetHarness.Pump(() => host.ScenePrope.calls.Contains("Note still here"), host, friend, late));

        Assert.True(late.Client.JoinOrCreateRoom(NetHarness.KeyVietnam2, 2));
        // The two requests report the same message through different callbacks: a search ends in
        // createFailed, a code in joinFailed.
        Assert.True(NetHarness.Pump(() => late.Callbacks.Has("createFailed " + JoinFailure.ServiceUnavailableMessage), 5000, host, friend, late));
        // The failed search must leave the client connected and ready to ask again, as the next
        // request does.
        Assert.Equal(ClientState.ConnectedToMaster, late.Client.State);
        // A well-formed code, which must not be reported as unknown: without Redis the server
        // cannot tell.
        Assert.True(late.Client.JoinRoomByCode("ACDEFG"));
        Assert.True(NetHarness.Pump(() => late.Callbacks.lines.Contains("joinFailed " + JoinFailure.ServiceUnavailableMessage), 5000, host, friend, late));
        Assert.True(host.Client.InRoom && friend.Client.InRoom);
    }

    [Fact]
    public void Redis_unreachable_at_start_is_one_line_and_a_missing_ticket_key_is_named()
    {
        int port = ServerSet.FreeUdpPort();
        using var unreachable = new ServerProcess(port, Environment(), "--redis", "127.0.0.1:1", "--public-address", $"127.0.0.1:{port}");
        Assert.True(unreachable.WaitExit());
        // Exit code 1 stands for a Redis that cannot be reached, 2 for a faulty configuration as
        // in the next case.
        Assert.Equal(1, unreachable.ExitCode);
        var line = Assert.Single(unreachable.Output, l => l.Contains("Redis"));
        Assert.StartsWith("fourcorners-server: cannot reach Redis at 127.0.0.1:1", line);
        // "   at " begins the lines of a .NET stack trace, which must not reach the operator.
        Assert.DoesNotContain(unreachable.Output, l => l.Contains("   at "));

        // Started without the environment, so the key is missing. Redis is unreachable here too,
        // yet the key is what gets reported: the settings are checked before any connection is
        // tried.
        using var noKey = new ServerProcess(port, "--redis", "127.0.0.1:1", "--public-address", $"127.0.0.1:{port}");
        Assert.True(noKey.WaitExit());
        Assert.Equal(2, noKey.ExitCode);
        Assert.Contains("fourcorners-server: no ticket key is configured (base64 or hex, at least 32 bytes)", noKey.Output);

        // Again the missing setting must be named ahead of the unreachable Redis.
        using var noAddress = new ServerProcess(port, Environment(), "--redis", "127.0.0.1:1");
        Assert.True(noAddress.WaitExit());
        Assert.Contains("fourcorners-server: a public address (HOST:PORT) is needed with Redis", noAddress.Output);
    }
}
