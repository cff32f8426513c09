/*
 * Checks where client and server settings come from and how bad ones are reported: address
 * parsing, the client's JSON file, the server's layered configuration and its command line. Two
 * further tests start things for real, one on a port that is already taken and one where two local
 * clients share an embedded server. Tests that need a settings file write it to a temporary
 * directory and delete it in a finally block, so a failed assertion leaves nothing behind.
 */
using FourCorners.Engine.Network;
using FourCorners.Net.Client;
using FourCorners.Net.Server;
using FourCorners.RoomServerHost;
using static FourCorners.Net.Tests.NetHarness;

namespace FourCorners.Net.Tests;

public class SettingsTests
{
    /// <summary>
    /// An IPv6 host is written in brackets, which the result drops: "[::1]:7000" gives "::1" and
    /// 7000. Port 0, ports above 65535, a missing port and an empty host are refused.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:5055", "127.0.0.1", 5055, true)]
    [InlineData("game.example:6000", "game.example", 6000, true)]
    [InlineData("[::1]:7000", "::1", 7000, true)]
    [InlineData("localhost", null, 0, false)]
    [InlineData("host:0", null, 0, false)]
    [InlineData("host:70000", null, 0, false)]
    [InlineData(":5055", null, 0, false)]
    public void Server_addresses_parse_as_host_and_port(string text, string? host, int port, bool ok)
    {
        Assert.Equal(ok, NetworkSettings.TryParseAddress(text, out var h, out var p, out var error));
        // On failure only the error text is checked; the host and port outputs are left
        // unspecified.
        if (ok) { Assert.Equal(host, h); Assert.Equal(port, p); }
        else Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_broken_settings_file_gives_a_message_and_the_defaults()
    {
        var dir = Directory.CreateTempSubdirectory("fc-net-");
        try
        {
            var path = Path.Combine(dir.FullName, "network.json");
            // The JSON stops after the colon, so parsing fails. Load must then report an error and
            // still return usable settings with the default port.
            File.WriteAllText(path, "{ \"ServerPort\": ");
            var s = NetworkSettings.Load(path, out var error);
            Assert.NotNull(error);
            Assert.Equal(5055, s.ServerPort);
            // Rewrites the same path with complete JSON; the second Load must also set error back
            // to null.
            File.WriteAllText(path, "{ \"ServerHost\": \"10.0.0.2\", \"ServerPort\": 6001, \"ApplicationId\": \"x\" }");
            s = NetworkSettings.Load(path, out error);
            Assert.Null(error);
            Assert.Equal(("10.0.0.2", 6001, "x"), (s.ServerHost, s.ServerPort, s.ApplicationId));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_taken_port_is_a_debug_line_in_the_servers_log_not_a_stack_trace_on_the_console()
    {
        // Port 0 lets the system pick a free port. The holder keeps it bound until the test ends,
        // so the server's own bind has to fail.
        using var holder = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int port = ((System.Net.IPEndPoint)holder.Client.LocalEndPoint!).Port;
        var log = new ListLogger(Microsoft.Extensions.Logging.LogLevel.Trace);
        var server = new RoomServer(new RoomServerOptions { Port = port, BindAddress = "loopback", ApplicationId = AppId }, log);
        // Start must still throw to its caller; the log lines checked below come in addition to
        // the exception.
        Assert.Throws<System.Net.Sockets.SocketException>(server.Start);
        // The library's own words about the failed bind reach the server's log, one line, at debug level;
        // the library no longer writes to the console itself.
        var library = log.Lines.Where(l => l.Contains("Network library:")).ToArray();
        Assert.NotEmpty(library);
        Assert.All(library, l => Assert.StartsWith("Debug: ", l));
        Assert.All(library, l => Assert.DoesNotContain("\n", l));
        // Stack trace frames in .NET text begin with "   at ", so no logged line may contain that.
        Assert.DoesNotContain(log.Lines, l => l.Contains("   at "));
    }

    [Fact]
    public void Two_copies_on_one_machine_share_the_embedded_server_of_the_first()
    {
        int port = ConnectionTests.FreePort();
        void Local(NetworkSettings s) => s.EmbeddedServerWhenLocal = true;
        using var a = new TestPeer(port, tune: Local);
        using var b = new TestPeer(port, tune: Local);
        // The order matters: a connects while nobody listens on the port and so starts the
        // embedded server, which b then finds and uses without starting its own.
        Connect(a);
        Assert.NotNull(a.Client.EmbeddedServer);
        Assert.Equal(port, a.Client.EmbeddedServer.Port);
        Connect(b);
        Assert.Null(b.Client.EmbeddedServer);
        JoinOrCreate(a, KeyVietnam2, 2, b);
        JoinOrCreate(b, KeyVietnam2, 2, a);
        Assert.Equal(a.Client.CurrentRoom!.Name, b.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void Server_settings_come_from_file_environment_and_command_line_in_that_order()
    {
        var dir = Directory.CreateTempSubdirectory("fc-srv-");
        try
        {
            var path = Path.Combine(dir.FullName, "server.json");
            // Each layer decides one value: the port goes from 6000 to 6100 by the flag, the
            // application id from "from-file" to "from-env" by the environment, and MaxRooms stays
            // 10 from the file.
            File.WriteAllText(path, "{ \"RoomServer\": { \"Port\": 6000, \"ApplicationId\": \"from-file\", \"MaxRooms\": 10 } }");
            var env = new Dictionary<string, string> { ["FOURCORNERS_SERVER_RoomServer__ApplicationId"] = "from-env", ["OTHER"] = "x" };
            var o = ServerCommandLine.Options(ServerCommandLine.Build(new[] { "--config", path, "--port", "6100" }, env));
            Assert.Equal((6100, "from-env", 10), (o.Port, o.ApplicationId, o.MaxRooms));
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    [InlineData("--bogus", "1")]
    [InlineData("--port", "abc")]
    [InlineData("--port", "70000")]
    [InlineData("--port")]
    [InlineData("stray")]
    [InlineData("--config", "/nonexistent/server.json")]
    public void Bad_server_flags_are_refused_with_a_message(params string[] args)
    {
        // A valid application id is supplied, so that the flags, and not a missing id, are left as
        // the cause of the exception.
        var env = new Dictionary<string, string> { ["FOURCORNERS_SERVER_RoomServer__ApplicationId"] = "id" };
        var e = Assert.Throws<ArgumentException>(() => ServerCommandLine.Options(ServerCommandLine.Build(args, env)));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
