using FourCorners.Net.ScaleOut;
using FourCorners.Net.Server;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace FourCorners.RoomServerHost;

/// <summary>
/// Joins this server to a set that shares matchmaking through Redis, when the "ScaleOut" settings name
/// one. Without them the server matches on its own, as a single server always did.
/// </summary>
public sealed class ScaleOutSetup : IDisposable
{
    public const string Section = "ScaleOut";

    private ScaleOutSetup(ScaleOutOptions options, IConnectionMultiplexer redis, RedisRooms rooms)
    {
        Options = options;
        Redis = redis;
        Rooms = rooms;
    }

    public ScaleOutOptions Options { get; }
    public IConnectionMultiplexer Redis { get; }
    public RedisRooms Rooms { get; }
    public ServerDirectory? Directory { get; private set; }

    /// <summary>The settings; throws <see cref="ArgumentException"/> with a clear message when one is bad.</summary>
    public static ScaleOutOptions ReadOptions(IConfiguration config) => ServerCommandLine.Bind<ScaleOutOptions>(config, Section, o => o.Validate()!);

    /// <summary>Connects to Redis; throws <see cref="ScaleOutUnavailableException"/> (one line) when it cannot be reached.</summary>
    public static ScaleOutSetup Connect(ScaleOutOptions options, ILoggerFactory loggers)
    {
        var redis = RedisConnection.Open(options.Redis, options.RedisTimeoutMs);
        return new ScaleOutSetup(options, redis, new RedisRooms(redis, options, loggers.CreateLogger("Matchmaking")));
    }

    /// <summary>Enters the directory once the server listens, reporting its rooms, players and messages with every heartbeat.</summary>
    public void Register(RoomServer server, ILoggerFactory loggers)
    {
        var stats = server.Stats;
        Directory = new ServerDirectory(Redis, Options, () => new ServerLoad(stats.Rooms, stats.Clients, stats.RelayedMessages), loggers.CreateLogger("Directory"));
    }

    public void Dispose()
    {
        Directory?.Dispose();
        Redis.Dispose();
    }
}
