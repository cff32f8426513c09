/*
 * Checks how host names, host-and-port text and command-line ports are accepted or refused, and
 * where a client's embedded server listens. Most cases call the static checks directly. Two go
 * through TestPeer, to show that a bad host already fails while the client is being made and that
 * a loopback host leads to a working connection.
 */
using FourCorners.Net.Client;
using FourCorners.RoomServerHost;
using static FourCorners.Net.Tests.NetHarness;

namespace FourCorners.Net.Tests;

/// <summary>Server addresses and settings are checked before they are used.</summary>
public class AddressTests
{
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("::1", true)]
    [InlineData("game.example", true)]
    [InlineData("a-b.c", true)]
    [InlineData("bad host", false)]
    [InlineData("under_score.example", false)]
    [InlineData("-leading.example", false)]
    [InlineData("dots..example", false)]
    [InlineData("", false)]
    public void Host_names_and_addresses_are_checked(string host, bool ok)
    {
        // CheckHost returns null for an acceptable host and otherwise a message giving the reason,
        // so null stands for ok here.
        Assert.Equal(ok, NetworkSettings.CheckHost(host) == null);
    }

    [Fact]
    public void A_host_name_longer_than_the_name_system_allows_is_refused_and_a_client_given_one_fails_cleanly()
    {
        // Five labels of 63 make 315, and four dots bring it to 319. Each label is at the DNS
        // limit of 63, so only the total length is wrong.
        var host = string.Join(".", Enumerable.Repeat(new string('x', 63), 5)); // 319 characters
        Assert.Contains("319 characters", NetworkSettings.CheckHost(host));
        Assert.False(NetworkSettings.TryParseAddress(host + ":5055", out _, out _, out _));
        Assert.Contains("319 characters", new NetworkSettings { ServerHost = host, ApplicationId = AppId }.Validate());

        // A client is never made with one: its settings are checked before any use.
        var e = Assert.Throws<ArgumentException>(() => new TestPeer(5055, tune: s => s.ServerHost = host));
        Assert.Contains("319 characters", e.Message);
    }

    [Fact]
    public void A_second_loopback_address_gets_its_embedded_server_there_and_connects()
    {
        // No server is started here: the connection can only succeed if the client brings up its
        // own on this port.
        int port = ConnectionTests.FreePort();
        using var peer = new TestPeer(port, tune: s => { s.ServerHost = "127.0.0.2"; s.EmbeddedServerWhenLocal = true; });
        Connect(peer);
        Assert.NotNull(peer.Client.EmbeddedServer);
        Assert.Equal("127.0.0.2", NetworkSettings.EmbeddedBindAddress("127.0.0.2"));
        Assert.Equal("loopback", NetworkSettings.EmbeddedBindAddress("localhost"));
        // Null means that no embedded server belongs to this host, because it is not an address of
        // the loopback range.
        Assert.Null(NetworkSettings.EmbeddedBindAddress("192.0.2.10"));
    }

    [Theory]
    [InlineData("0x10")]
    [InlineData("1e3")]
    [InlineData(" 5055")]
    [InlineData("5055.0")]
    public void The_server_takes_whole_numbers_only_in_plain_decimal(string port)
    {
        var e = Assert.Throws<ArgumentException>(() => ServerCommandLine.Options(ServerCommandLine.Build(new[] { "--port", port, "--app-id", "x" },
            new Dictionary<string, string>())));
        Assert.Contains("decimal", e.Message);
        // The same path accepts a plain number, so the refusal above comes from the port's form
        // and not from the other arguments.
        Assert.Equal(5100, ServerCommandLine.Options(ServerCommandLine.Build(new[] { "--port", "5100", "--app-id", "x" }, new Dictionary<string, string>())).Port);
    }
}
