using System.Security.Cryptography;
using FourCorners.Net.ScaleOut;
using FourCorners.Net.Server;
using FourCorners.Net.Tests;
using StackExchange.Redis;

namespace FourCorners.ScaleOut.Tests;

/// <summary>Room servers on loopback sharing one Redis, as a set of servers runs in production (each in-process here).</summary>
public sealed class ServerSet : IDisposable
{
    public static readonly string TicketKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
    private readonly IConnectionMultiplexer redis;
    public readonly List<Member> Servers = new();

    public sealed record Member(RoomServer Server, ServerDirectory Directory, RedisRooms Rooms, ListLogger Log, ScaleOutOptions Options)
    {
        public int Port => Server.Port;
        public string Id => Options.EffectiveServerId;
    }

    public ServerSet(RedisFixture fixture, int count, string? prefix = null, Action<RoomServerOptions>? tune = null)
    {
        redis = fixture.Connect();
        prefix ??= RedisFixture.NewPrefix();
        for (int i = 0; i < count; i++)
        {
            var log = new ListLogger();
            // The public address needs the port, known only once the server listens: bind it first.
            int port = FreeUdpPort();
            var options = new ScaleOutOptions
            {
                Redis = fixture.Address, PublicAddress = $"127.0.0.1:{port}", ServerId = ((char)('a' + i)).ToString(),
                KeyPrefix = prefix, TicketKey = TicketKey, HeartbeatMs = 250, ServerTimeoutMs = 1500,
            };
            Assert.Null(options.Validate());
            var rooms = new RedisRooms(redis, options);
            // Hundreds of players come from this one address at once: the per-address door limits are for strangers.
            var serverOptions = new RoomServerOptions
            {
                Port = port, BindAddress = "loopback", ApplicationId = NetHarness.AppId,
                ConnectionsPerSecondPerAddress = 0, MaxPendingPerAddress = 10_000,
            };
            tune?.Invoke(serverOptions);
            var server = new RoomServer(serverOptions, log) { SharedRooms = rooms };
            server.Start();
            var stats = server.Stats;
            var directory = new ServerDirectory(redis, options, () => new ServerLoad(stats.Rooms, stats.Clients, stats.RelayedMessages));
            Servers.Add(new Member(server, directory, rooms, log, options));
        }
    }

    public Member this[int i] => Servers[i];

    /// <summary>Stops a server the way a crash does: no goodbye to the directory (its entry expires), clients cut off.</summary>
    public void Crash(int i)
    {
        Servers[i].Directory.StopHeartbeat();
        Servers[i].Server.Stop();
    }

    public static int FreeUdpPort()
    {
        using var s = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)s.Client.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        foreach (var m in Servers)
        {
            m.Directory.Dispose();
            m.Server.Stop();
        }
        redis.Dispose();
    }
}
