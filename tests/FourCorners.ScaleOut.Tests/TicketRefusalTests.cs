/*
 * Plays a client that speaks the protocol by hand and shows hand-over tickets to a room server. A
 * TestPeer hosts a real room on server a, a RawClient sends a join packet with a ticket made by
 * the test, and the answer is read back from the raw packets. Tickets are signed with
 * ServerSet.TicketKey, the key the set itself uses, so each case can be wrong in one chosen
 * respect. The last test asks the same of a server that runs outside any set.
 */
using System.Security.Cryptography;
using FourCorners.Net.Protocol;
using FourCorners.Net.Server;
using FourCorners.Net.Tests;

namespace FourCorners.ScaleOut.Tests;

/// <summary>What a server does with hand-over tickets a client crafted or kept: only a fresh ticket for its room, signed by the set, seats it.</summary>
[Collection(RedisCollection.Name)]
public sealed class TicketRefusalTests
{
    private readonly RedisFixture redis;

    public TicketRefusalTests(RedisFixture redis) => this.redis = redis;

    /// <summary>
    /// The order of the fields is the wire format: message type, room name, then ticket.
    /// </summary>
    private static PacketWriter JoinWithTicket(string room, string ticket) =>
        new PacketWriter().Put(MessageType.JoinWithTicket).Put(room).Put(ticket);

    /// <summary>
    /// Returns null until a JoinRoomFailed packet has arrived, which lets Pump wait on it. The
    /// first byte is the message type, so reading starts at 1, with the code before the message.
    /// </summary>
    private static (short code, string message)? JoinFailed(RawClient c)
    {
        var p = c.Of(MessageType.JoinRoomFailed).FirstOrDefault();
        if (p == null) return null;
        var r = new PacketReader(p.AsSpan(1));
        return (r.Short(), r.String(ProtocolLimits.MaxReasonBytes));
    }

    [RedisTheory]
    [InlineData("forged", "forged ticket")]
    [InlineData("other room", "ticket for another room")]
    [InlineData("other server", "ticket for another server")]
    [InlineData("expired", "expired ticket")]
    [InlineData("garbage", "malformed ticket")]
    public void A_bad_ticket_is_refused_with_a_reason_and_seats_nobody(string kind, string reason)
    {
        using var set = new ServerSet(redis, 2);
        using var host = new TestPeer(set[0].Port);
        NetHarness.Connect(host);
        Assert.True(host.Client.CreatePrivateRoom(2, new Dictionary<string, string>()));
        Assert.True(NetHarness.Pump(() => host.Client.InRoom, host));
        var room = host.Client.CurrentRoom!.Name;
        var key = HandOverTickets.ParseKey(ServerSet.TicketKey);
        var setTickets = new HandOverTickets(key, TimeSpan.FromSeconds(15));
        // The first four tickets differ from a good one in a single point: key, room, server or
        // age. The expired one is issued by a clock 16 seconds behind with a life of 15, so it ran
        // out a second ago. Server a is set[0], the one the intruder talks to.
        var ticket = kind switch
        {
            "forged" => new HandOverTickets(RandomNumberGenerator.GetBytes(32), TimeSpan.FromSeconds(15)).Issue(room, "a"),
            "other room" => setTickets.Issue("elsewhere-1", "a"),
            "other server" => setTickets.Issue(room, "b"),
            "expired" => new HandOverTickets(key, TimeSpan.FromSeconds(15), () => DateTimeOffset.UtcNow.AddSeconds(-16)).Issue(room, "a"),
            _ => "not-a-ticket",
        };
        using var intruder = new RawClient(set[0].Port);
        Assert.True(NetHarness.Pump(() => intruder.connected, intruder, host));
        intruder.Send(JoinWithTicket(room, ticket));
        Assert.True(NetHarness.Pump(() => JoinFailed(intruder) != null, intruder, host));
        Assert.Equal((JoinFailure.TicketRefused, $"The room server refused the hand-over: {reason}."), JoinFailed(intruder));
        Assert.Single(intruder.Of(MessageType.Refused));
        // The refusal must leave no trace in the room: no JoinedRoom for the intruder, and the
        // host still alone.
        Assert.Empty(intruder.Of(MessageType.JoinedRoom));
        Assert.Single(host.Client.CurrentRoom.Players);
        // The operator's log names the same reason as the player's message.
        Assert.Contains(set[0].Log.Lines, l => l.Contains("BadTicket") && l.Contains(reason));
    }

    [RedisFact]
    public void A_good_ticket_seats_once_and_is_refused_when_shown_again()
    {
        using var set = new ServerSet(redis, 2);
        using var host = new TestPeer(set[0].Port);
        NetHarness.Connect(host);
        // Three seats, so that with the host and the first client inside one stays free, and the
        // copy can't be refused merely because the room is full.
        Assert.True(host.Client.CreatePrivateRoom(3, new Dictionary<string, string>()));
        Assert.True(NetHarness.Pump(() => host.Client.InRoom, host));
        var room = host.Client.CurrentRoom!.Name;
        var ticket = new HandOverTickets(HandOverTickets.ParseKey(ServerSet.TicketKey), TimeSpan.FromSeconds(15)).Issue(room, "a");
        using var first = new RawClient(set[0].Port);
        using var copy = new RawClient(set[0].Port);
        Assert.True(NetHarness.Pump(() => first.connected && copy.connected, first, copy, host));
        first.Send(JoinWithTicket(room, ticket));
        // The first client must be seated before the copy is sent, or it would be open which of
        // the two used up the ticket.
        Assert.True(NetHarness.Pump(() => first.Of(MessageType.JoinedRoom).Any(), first, copy, host));
        copy.Send(JoinWithTicket(room, ticket));
        Assert.True(NetHarness.Pump(() => JoinFailed(copy) != null, first, copy, host));
        Assert.Equal("The room server refused the hand-over: ticket already used.", JoinFailed(copy)!.Value.message);
    }

    [Fact]
    public void A_single_server_takes_no_hand_overs()
    {
        using var server = NetHarness.StartServer();
        using var c = new RawClient(server.Port);
        Assert.True(NetHarness.Pump(() => c.connected, c));
        // The ticket is no real one either, but the expected answer is that this server takes no
        // hand-overs at all.
        c.Send(JoinWithTicket("room-1", "abc.def"));
        Assert.True(NetHarness.Pump(() => JoinFailed(c) != null, c));
        Assert.Contains("takes no hand-overs", JoinFailed(c)!.Value.message);
    }
}
