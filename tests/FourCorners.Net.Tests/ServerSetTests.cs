/*
 * Checks how ServerSet picks an address and writes it into the shared NetworkSettings, without
 * opening any connection. Choose starts a connection attempt, TryNext moves to another candidate
 * until none is left, and HandOver redirects to the server hosting a room while holding its ticket
 * for TakeHandOver. Choose has to come first in each test, as it also resets the hand-over count.
 */
using System.Net;
using FourCorners.Net.Client;

namespace FourCorners.Net.Tests;

/// <summary>Which server a client reaches: a list tried once each from a random start, the server hosting its room first, hand-overs bounded.</summary>
public class ServerSetTests
{
    /// <summary>
    /// Host and port both differ between entries, so a result mixing one entry's host with
    /// another's port matches none of them.
    /// </summary>
    private static readonly string[] List = ["127.0.0.11:5001", "127.0.0.12:5002", "127.0.0.13:5003"];

    private static (ServerSet set, NetworkSettings settings) Make(params string[] servers)
    {
        // The fallback address is not in List, so a test can tell the configured server from a
        // listed one. Without arguments, servers is an empty array and not null.
        var settings = new NetworkSettings { ServerHost = "127.0.0.1", ServerPort = 5055, Servers = servers };
        return (new ServerSet(settings), settings);
    }

    private static string Chosen(NetworkSettings s) => $"{s.ServerHost}:{s.ServerPort}";

    [Fact]
    public void Each_server_of_the_list_is_tried_once_then_the_connection_fails()
    {
        var (set, settings) = Make(List);
        set.Choose();
        var tried = new List<string> { Chosen(settings) };
        while (set.TryNext(out var next))
        {
            Assert.Equal(Chosen(settings), next.ToString());
            tried.Add(Chosen(settings));
        }
        // Both sides are sorted because the starting point is random. Equality still demands three
        // tries for three entries, with no repeat.
        Assert.Equal(List.Order(), tried.Order());
        // A new connection starts over from the server reached last (the one that answered, when one did).
        set.Choose();
        Assert.Equal(tried[^1], Chosen(settings));
        Assert.True(set.TryNext(out _));
    }

    [Fact]
    public void Without_a_list_the_configured_server_is_the_only_one()
    {
        var (set, settings) = Make();
        set.Choose();
        Assert.Equal("127.0.0.1:5055", Chosen(settings));
        Assert.Equal(new IPEndPoint(IPAddress.Loopback, 5055), set.Resolve(out var failure));
        Assert.Equal("", failure);
        Assert.False(set.TryNext(out _));
    }

    [Fact]
    public void After_a_hand_over_the_hosting_server_comes_first_and_back_to_the_list_when_it_cannot_be_reached()
    {
        var (set, settings) = Make(List);
        set.Choose();
        var endPoint = set.HandOver("127.0.0.99:6000", "room-1", "ticket", out var problem);
        Assert.Equal("", problem);
        Assert.Equal(new IPEndPoint(IPAddress.Parse("127.0.0.99"), 6000), endPoint);
        Assert.Equal(("room-1", "ticket"), set.TakeHandOver());
        Assert.Null(set.TakeHandOver()); // the ticket is presented once

        set.Choose(); // a connection made again, to come back after a drop
        Assert.Equal("127.0.0.99:6000", Chosen(settings));
        Assert.True(set.TryNext(out _)); // the hosting server is gone: the list again
        Assert.Contains(Chosen(settings), List);

        set.HandOver("127.0.0.99:6000", "room-2", "ticket", out _);
        set.ForgetHostingServer(); // left the room on purpose
        set.Choose();
        Assert.Contains(Chosen(settings), List);
    }

    /// <summary>
    /// The cases are a missing port, port 0, a port above 65535 and a space in the host name.
    /// </summary>
    [Theory]
    [InlineData("no-port", "bad address")]
    [InlineData("127.0.0.1:0", "bad address")]
    [InlineData("127.0.0.1:70000", "bad address")]
    [InlineData("bad host:5055", "bad address")]
    public void A_hand_over_to_a_bad_address_is_refused(string address, string expected)
    {
        var (set, _) = Make(List);
        set.Choose();
        Assert.Null(set.HandOver(address, "room-1", "ticket", out var problem));
        Assert.Equal(expected, problem);
        // A refused hand-over must leave no ticket behind for a later connection to present.
        Assert.Null(set.TakeHandOver());
    }

    [Fact]
    public void A_client_is_handed_over_three_times_at_most_per_connection()
    {
        var (set, _) = Make(List);
        set.Choose();
        for (int i = 0; i < 3; i++) Assert.NotNull(set.HandOver("127.0.0.99:6000", "room-1", "ticket", out _));
        Assert.Null(set.HandOver("127.0.0.99:6000", "room-1", "ticket", out var problem));
        Assert.Equal("too many", problem);
        // The refused fourth attempt is counted too, hence 4 and not 3; the next Choose sets the
        // count back to 0.
        Assert.Equal(4, set.HandOvers);
        set.Choose();
        Assert.Equal(0, set.HandOvers);
    }
}
