/*
 * Checks matching across several servers that share one Redis, without starting room servers: each
 * server is a ServerDirectory entry plus a RedisRooms object, made together by Server. Searches,
 * codes and closings go through RedisRooms, and the returned RoomPlacement says whether to open a
 * room, go to another one or give up. All servers of a test share one connection, key prefix and
 * ticket key, which is what lets them find each other's rooms. RedisLossTests runs a Redis of its
 * own, because it kills and restarts it.
 */
using FourCorners.Engine.Network;
using System.Security.Cryptography;
using FourCorners.Net.ScaleOut;
using FourCorners.Net.Server;
using StackExchange.Redis;

namespace FourCorners.ScaleOut.Tests;

/// <summary>
/// Classes in this collection share one redis-server and xUnit runs them one after another. The
/// skip set by RedisFact also keeps the constructor from running where there is no server to
/// connect to.
/// </summary>
[Collection(RedisCollection.Name)]
public sealed class RedisRoomsTests : IDisposable
{
    private static readonly string Key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
    private readonly RedisFixture redis;
    private readonly IConnectionMultiplexer connection;
    private readonly string prefix = RedisFixture.NewPrefix();
    /// <summary>
    /// Kept in the order of the Server calls; tests pick a server's directory by that index, so
    /// directories[0] is the first one made.
    /// </summary>
    private readonly List<ServerDirectory> directories = new();

    public RedisRoomsTests(RedisFixture redis)
    {
        this.redis = redis;
        connection = redis.Connect();
    }

    private ScaleOutOptions Options(string id) => new()
    {
        Redis = redis.Address, PublicAddress = $"127.0.0.1:{5000 + id.Length}", ServerId = id, KeyPrefix = prefix, TicketKey = Key,
        HeartbeatMs = 100, ServerTimeoutMs = 400,
    };

    /// <summary>A server of the set: in the directory (heartbeating) and matching through Redis.</summary>
    private RedisRooms Server(string id)
    {
        var options = Options(id);
        // The directory entry is needed as well as the rooms object: rooms of a server without a
        // live entry are not offered to searchers.
        directories.Add(new ServerDirectory(connection, options, () => new ServerLoad(0, 0, 0)));
        return new RedisRooms(connection, options);
    }

    [RedisFact]
    public async Task Join_or_create_sends_the_next_searcher_to_the_waiting_room_on_any_server()
    {
        var a = Server("a");
        var b = Server("b");
        // With nobody waiting, the searcher's own proposed name becomes the room, so the caller
        // must open "a-1" itself.
        Assert.Equal(new RoomPlacement(PlacementKind.Created, "a-1", "a"), await a.JoinOrCreate("Vietnam2", 2, "a-1"));
        Assert.Equal(new RoomPlacement(PlacementKind.Created, "b-1", "b"), await b.JoinOrCreate("Vietnam4", 2 * 2, "b-1"));
        // The second player, through another server, is sent to the waiting room; a third waits anew.
        Assert.Equal(new RoomPlacement(PlacementKind.Join, "a-1", "a", Options("a").PublicAddress), await b.JoinOrCreate("Vietnam2", 2, "b-2"));
        // Room a-1 became full with b-2, so b-3 has to start a new one; the next search then goes
        // the other way, from a to b.
        Assert.Equal(PlacementKind.Created, (await b.JoinOrCreate("Vietnam2", 2, "b-3")).Kind);
        Assert.Equal(new RoomPlacement(PlacementKind.Join, "b-3", "b", Options("b").PublicAddress), await a.JoinOrCreate("Vietnam2", 2, "a-4"));
        // Another rule or size never meets these.
        Assert.Equal(PlacementKind.Created, (await a.JoinOrCreate("International2", 2, "a-7")).Kind);
    }

    [RedisFact]
    public async Task Rooms_of_four_take_three_joiners_then_leave_the_waiting_list()
    {
        var a = Server("a");
        var b = Server("b");
        Assert.Equal(PlacementKind.Created, (await a.JoinOrCreate("Vietnam4", 4, "a-1")).Kind);
        // The creator holds the first seat, so three joins make 1 + 3 = 4 and fill the room. The
        // names b-0 to b-2 go unused, since a joiner gets the name of the waiting room.
        for (int i = 0; i < 3; i++) Assert.Equal("a-1", (await b.JoinOrCreate("Vietnam4", 4, $"b-{i}")).RoomName);
        Assert.Equal(new RoomPlacement(PlacementKind.Created, "b-9", "b"), (await b.JoinOrCreate("Vietnam4", 4, "b-9")));
    }

    [RedisFact]
    public async Task Simultaneous_searches_through_three_servers_all_meet_in_pairs()
    {
        var servers = new[] { Server("a"), Server("b"), Server("c") };
        // 200 searches are spread over the servers by i % 3, and the index in each name keeps the
        // rooms distinct. The even number matters: nobody may be left without a partner.
        var placements = await Task.WhenAll(Enumerable.Range(0, 200).Select(i =>
            Task.Run(() => servers[i % 3].JoinOrCreate("Vietnam2", 2, $"{servers[i % 3].ServerId}-{i}"))));
        Assert.All(placements, p => Assert.NotEqual(PlacementKind.Unavailable, p.Kind));
        var created = placements.Where(p => p.Kind == PlacementKind.Created).Select(p => p.RoomName).ToList();
        var joined = placements.Where(p => p.Kind == PlacementKind.Join).Select(p => p.RoomName).ToList();
        Assert.Equal(100, created.Count);
        // Equal sorted lists mean each created room was joined exactly once. A seat given out
        // twice would show as a repeated name here, even if both counts were right.
        Assert.Equal(created.OrderBy(n => n), joined.OrderBy(n => n));
    }

    [RedisFact]
    public async Task A_room_whose_server_stopped_heartbeating_is_never_joined()
    {
        var a = Server("a");
        var b = Server("b");
        Assert.Equal(PlacementKind.Created, (await a.JoinOrCreate("Vietnam2", 2, "a-1")).Kind);
        directories[0].StopHeartbeat();
        // Longer than the 400 ms timeout, so the entry of a has lapsed although its room was never
        // closed.
        await Task.Delay(600);
        var next = (await b.JoinOrCreate("Vietnam2", 2, "b-1"));
        Assert.Equal(new RoomPlacement(PlacementKind.Created, "b-1", "b"), next);
        // After the search the dead room's key must be gone as well, so later searches do not come
        // across it again.
        Assert.False(connection.GetDatabase().KeyExists(prefix + "room:a-1"));
    }

    [RedisFact]
    public async Task A_closed_room_is_no_longer_found()
    {
        var a = Server("a");
        var b = Server("b");
        await a.JoinOrCreate("Vietnam2", 2, "a-1");
        // The same call has to withdraw both kinds of room: here one waiting for random players,
        // below a private one together with its code.
        await a.RoomClosed("a-1");
        Assert.Equal(PlacementKind.Created, (await b.JoinOrCreate("Vietnam2", 2, "b-1")).Kind);
        var code = (await a.CreatePrivate("a-2", 2)).Code;
        await a.RoomClosed("a-2");
        Assert.Equal(PlacementKind.NoSuchCode, (await b.JoinByCode(code)).Kind);
    }

    [RedisFact]
    public async Task A_private_code_joins_its_room_from_any_server_until_it_is_full()
    {
        var a = Server("a");
        var c = Server("c");
        var room = (await a.CreatePrivate("a-1", 2));
        Assert.Equal(PlacementKind.Created, room.Kind);
        Assert.True(RoomCode.IsCanonical(room.Code));
        // Never found by random search.
        Assert.Equal(PlacementKind.Created, (await c.JoinOrCreate("Vietnam2", 2, "c-1")).Kind);
        // A placement reached by code carries the code as its last value, unlike one from a random
        // search. This join takes the second and last seat.
        Assert.Equal(new RoomPlacement(PlacementKind.Join, "a-1", "a", Options("a").PublicAddress, room.Code), (await c.JoinByCode(room.Code)));
        // Full: the code says so until the room closes, then it is gone.
        Assert.Equal(PlacementKind.Full, (await c.JoinByCode(room.Code)).Kind);
        await a.RoomClosed("a-1");
        Assert.Equal(PlacementKind.NoSuchCode, (await c.JoinByCode(room.Code)).Kind);
        Assert.Equal(PlacementKind.NoSuchCode, (await c.JoinByCode("ACDEFG")).Kind);
        // Text that is not a code at all gets the same answer as an unknown code, not an
        // exception.
        Assert.Equal(PlacementKind.NoSuchCode, (await c.JoinByCode("acd'--")).Kind);
    }

    [RedisFact]
    public async Task A_code_of_a_room_for_four_says_full_after_three_joiners_and_lives_ten_minutes_at_most()
    {
        var a = Server("a");
        var room = (await a.CreatePrivate("a-1", 4));
        var ttl = connection.GetDatabase().KeyTimeToLive(prefix + "code:" + room.Code);
        // The options set no lifetime, so the default of 600 s applies; the lower bound allows ten
        // seconds between creation and reading. A key without expiry would give null and fail the
        // test too.
        Assert.InRange(ttl!.Value.TotalSeconds, 590, 600);
        for (int i = 0; i < 3; i++) Assert.Equal(PlacementKind.Join, (await a.JoinByCode(room.Code)).Kind);
        Assert.Equal(PlacementKind.Full, (await a.JoinByCode(room.Code)).Kind);
        // A room of a server gone from the directory: its code is refused and cleared.
        var other = (await a.CreatePrivate("a-2", 2));
        // Index 0 is server a, which owns both rooms. Server b is only made after the timeout and
        // still has to refuse the code.
        directories[0].StopHeartbeat();
        await Task.Delay(600);
        Assert.Equal(PlacementKind.NoSuchCode, (await Server("b").JoinByCode(other.Code)).Kind);
    }

    [RedisFact]
    public async Task The_directory_lists_live_servers_and_drops_a_silent_one_within_the_timeout()
    {
        Server("a");
        Server("b");
        // The directory of a does the reading and keeps beating, so only b, at index 1, may vanish
        // from its list.
        var dir = directories[0];
        Assert.Equal(["a", "b"], dir.LiveServers().Select(s => s.Id).Order());
        directories[1].StopHeartbeat();
        var start = DateTime.UtcNow;
        while (dir.LiveServers().Count > 1 && DateTime.UtcNow - start < TimeSpan.FromSeconds(3)) await Task.Delay(50);
        Assert.Equal(["a"], dir.LiveServers().Select(s => s.Id));
        // The timeout is 400 ms; the wider bound leaves room for the 50 ms polling and a slow
        // machine.
        Assert.InRange((DateTime.UtcNow - start).TotalMilliseconds, 0, 1500);
        // A clean stop leaves at once.
        dir.Dispose();
        // Another directory has to read the list, as dir is disposed. There is no delay before it,
        // so a must have removed its entry itself and not just timed out.
        Assert.DoesNotContain(new ServerDirectory(connection, Options("x"), () => default).LiveServers(), s => s.Id == "a");
    }

    public void Dispose()
    {
        // Directories go before the connection they work through. The directory test has already
        // disposed the first one, so a second Dispose must do no harm.
        foreach (var d in directories) d.Dispose();
        connection.Dispose();
    }
}

/// <summary>
/// Stays out of the shared collection, since killing the common Redis would break the tests that
/// use it.
/// </summary>
public sealed class RedisLossTests
{
    [RedisFact]
    public async Task Redis_lost_says_unavailable_and_matching_comes_back_with_it()
    {
        using var redis = new RedisFixture();
        var options = new ScaleOutOptions
        {
            Redis = redis.Address, PublicAddress = "127.0.0.1:5001", ServerId = "a", KeyPrefix = "x:",
            TicketKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)), HeartbeatMs = 100, ServerTimeoutMs = 400, RedisTimeoutMs = 500,
        };
        using var connection = RedisConnection.Open(redis.Address, 500);
        using var directory = new ServerDirectory(connection, options, () => default);
        var rooms = new RedisRooms(connection, options);
        Assert.Equal(PlacementKind.Created, (await rooms.JoinOrCreate("Vietnam2", 2, "a-1")).Kind);
        redis.Kill();
        await Task.Delay(300);
        // A lost Redis must come back as a placement the caller can act on, not as an exception.
        Assert.Equal(PlacementKind.Unavailable, (await rooms.JoinOrCreate("Vietnam2", 2, "a-2")).Kind);
        Assert.Equal(PlacementKind.Unavailable, (await rooms.CreatePrivate("a-3", 2)).Kind);
        // The server returns on the same port, and the connection and rooms objects made before
        // the loss must recover by themselves.
        redis.Start();
        var until = DateTime.UtcNow.AddSeconds(10);
        RoomPlacement p = default;
        while (DateTime.UtcNow < until && (p = (await rooms.JoinOrCreate("Vietnam2", 2, "a-4"))).Kind == PlacementKind.Unavailable) await Task.Delay(100);
        // Created, not Join: the fixture's Redis saves nothing, so the waiting room a-1 did not
        // survive the restart. If matching never returned within ten seconds, the kind is still
        // Unavailable and fails here.
        Assert.Equal(PlacementKind.Created, p.Kind);
    }

    [Fact]
    public void Redis_unreachable_at_start_is_one_clear_line()
    {
        // Needs no installed Redis, hence a plain Fact: the test relies on nothing answering at
        // this port.
        var e = Assert.Throws<ScaleOutUnavailableException>(() => RedisConnection.Open("127.0.0.1:1", 300));
        Assert.StartsWith("cannot reach Redis at 127.0.0.1:1", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
