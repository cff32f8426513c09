/*
 * Drives the room server with real client peers and one raw packet sender, to pin down how private
 * rooms are made, joined by code and refused. xUnit builds a new instance per test, so each test
 * has its own server and peer list. Connected adds a peer, CreateRoom opens a room and hands back
 * its code, and JoinFails tries a code and hands back the refusal text. Waiting is done through
 * NetHarness, which is given the peers so that host and joiners move on together.
 */
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using FourCorners.Net.Server;
using FourCorners.Net.Tests;

namespace FourCorners.ScaleOut.Tests;

/// <summary>Rooms for friends on a server that works alone (no Redis): the code lives in the server.</summary>
public sealed class PrivateRoomTests : IDisposable
{
    /// <summary>
    /// Two seconds let the expiry test run quickly, but they bind the other tests too: a code that
    /// should still work must be used within two seconds of CreateRoom.
    /// </summary>
    private readonly RoomServer server = NetHarness.StartServer(tune: o => o.RoomCodeSeconds = 2);
    private readonly List<TestPeer> peers = new();

    private TestPeer Connected()
    {
        var p = new TestPeer(server.Port);
        // Registered before connecting, so that Dispose also reaches a peer whose connection
        // fails.
        peers.Add(p);
        NetHarness.Connect(p);
        return p;
    }

    /// <summary>
    /// Built afresh at each use, so a peer connected just before a wait is already part of it.
    /// </summary>
    private IPumpable[] All => peers.ToArray();

    private string CreateRoom(TestPeer host, byte size = 2)
    {
        Assert.True(host.Client.CreatePrivateRoom(size, new Dictionary<string, string> { ["Rule"] = "International" }));
        // CurrentRoom is read on the next line, so the wait for InRoom has to come first.
        Assert.True(NetHarness.Pump(() => host.Client.InRoom, All));
        return host.Client.CurrentRoom!.CustomProperties[RoomCode.Property];
    }

    private string JoinFails(TestPeer p, string code)
    {
        // A peer may fail several times, as the guesser does, so only lines added after this count
        // belong to the present try.
        int before = p.Callbacks.lines.Count;
        Assert.True(p.Client.JoinRoomByCode(code));
        // A "joined" line ends the wait as well, so an unexpected success fails at once on the
        // InRoom check instead of running into the time limit.
        Assert.True(NetHarness.Pump(() => p.Callbacks.lines.Skip(before).Any(l => l.StartsWith("joinFailed") || l == "joined"), All));
        Assert.False(p.Client.InRoom);
        return p.Callbacks.lines.Skip(before).First(l => l.StartsWith("joinFailed"))["joinFailed ".Length..];
    }

    [Fact]
    public void A_friend_joins_by_the_code_and_a_random_search_never_finds_the_room()
    {
        var host = Connected();
        var code = CreateRoom(host);
        var stranger = Connected();
        NetHarness.JoinOrCreate(stranger, NetHarness.KeyVietnam2, 2, All);
        Assert.NotEqual(host.Client.CurrentRoom!.Name, stranger.Client.CurrentRoom!.Name);
        var friend = Connected();
        // The leading space and lower case check that a code typed carelessly still finds the
        // room.
        Assert.True(friend.Client.JoinRoomByCode(" " + code.ToLowerInvariant()));
        Assert.True(NetHarness.Pump(() => friend.Client.InRoom && host.Client.CurrentRoom.Players.Count == 2, All));
        Assert.Equal(host.Client.CurrentRoom.Name, friend.Client.CurrentRoom!.Name);
        Assert.Equal("International", friend.Client.CurrentRoom.CustomProperties["Rule"]);
        Assert.Equal(JoinFailure.RoomFullMessage, JoinFails(Connected(), code));
        // Once the friends have left, the code is gone.
        Assert.True(host.Client.LeaveRoom() && friend.Client.LeaveRoom());
        Assert.True(NetHarness.Pump(() => host.Callbacks.Has("left") && friend.Callbacks.Has("left"), All));
        // The code is sent in lower case, yet the message must quote it in its canonical
        // upper-case form.
        Assert.Equal(JoinFailure.NoSuchCodeMessage(code), JoinFails(Connected(), code.ToLowerInvariant()));
    }

    [Fact]
    public void Wrong_closed_and_expired_codes_get_the_no_such_code_message()
    {
        var host = Connected();
        var code = CreateRoom(host, size: 3);
        var other = Connected();
        Assert.Equal(JoinFailure.NoSuchCodeMessage("ACDEFG"), JoinFails(other, "ACDEFG"));
        // The host leaves before anyone came: the room stops waiting and its code goes.
        Assert.True(host.Client.LeaveRoom());
        Assert.True(NetHarness.Pump(() => host.Callbacks.Has("left"), All));
        Assert.Equal(JoinFailure.NoSuchCodeMessage(code), JoinFails(other, code));
        // A code lives its time at most (2 s here, 10 minutes by default), even while its room waits.
        var late = CreateRoom(host);
        // 2200 ms is just past the two-second lifetime; the host stays in its room and is pumped
        // too, so only the age of the code can end it.
        NetHarness.PumpFor(2200, All);
        Assert.Equal(JoinFailure.NoSuchCodeMessage(late), JoinFails(other, late));
    }

    [Fact]
    public void A_client_that_keeps_guessing_codes_is_stopped_before_it_can_find_a_room()
    {
        var host = Connected();
        var code = CreateRoom(host);
        var guesser = Connected();
        // Spends exactly the allowed number of wrong tries, half of them in loose spelling, each
        // still answered with the ordinary message. The limit must show on the next try, not
        // earlier.
        for (int i = 0; i < RoomServer.MaxWrongCodes; i++)
            Assert.StartsWith("No room has the code", JoinFails(guesser, i % 2 == 0 ? "ACDEFG" : "acd efh"));
        // Even the right code is refused now; another player's first try goes through.
        Assert.Equal("Too many wrong room codes. Check the code with your friend.", JoinFails(guesser, code));
        Assert.Contains(guesser.Client.Refusals, r => r.StartsWith("Limit"));
        var friend = Connected();
        Assert.True(friend.Client.JoinRoomByCode(code));
        Assert.True(NetHarness.Pump(() => friend.Client.InRoom, All));
    }

    [Fact]
    public void A_bad_code_on_the_wire_is_answered_not_thrown()
    {
        using var raw = new RawClient(server.Port);
        Assert.True(NetHarness.Pump(() => raw.connected, raw));
        // Neither a code nor a sensible room: text with control characters, a create request that
        // ends after size 200, and one of size 1. The server must answer them and keep the
        // connection open.
        raw.Send(new PacketWriter().Put(MessageType.JoinByCode).Put("\u0001\u0002zz' OR 1=1"));
        raw.Send(new PacketWriter().Put(MessageType.CreatePrivateRoom).Put((byte)200));
        raw.Send(new PacketWriter().Put(MessageType.CreatePrivateRoom).Put((byte)1).Put((byte)0));
        Assert.True(NetHarness.Pump(() => raw.Of(MessageType.JoinRoomFailed).Any() && raw.Of(MessageType.Refused).Any(), raw));
        Assert.True(raw.connected);
        Assert.Empty(raw.Of(MessageType.JoinedRoom));
    }

    public void Dispose()
    {
        // Peers go first, while the server they are connected to is still running.
        foreach (var p in peers) p.Dispose();
        server.Stop();
    }
}
