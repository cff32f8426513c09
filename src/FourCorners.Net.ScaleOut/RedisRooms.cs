using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using FourCorners.Net.Server;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;

namespace FourCorners.Net.ScaleOut;

/// <summary>
/// Matchmaking and private room codes in Redis, shared by every server of the set. Each operation is
/// one Lua script, so the read of a waiting room and the taking of its seat are one step for Redis:
/// two servers that search at the same moment can never both take the last seat, nor both create a
/// room while the other's waits.
/// </summary>
public sealed class RedisRooms : ISharedRooms
{
    private const int CodeAttempts = 8;
    private readonly IConnectionMultiplexer redis;
    private readonly IDatabase db;
    private readonly RedisKeys keys;
    private readonly string serverId;
    private readonly long waitMs;
    private readonly ILogger log;

    public RedisRooms(IConnectionMultiplexer redis, ScaleOutOptions options, ILogger? logger = null)
    {
        this.redis = redis;
        db = redis.GetDatabase();
        keys = new RedisKeys(options.KeyPrefix);
        serverId = options.EffectiveServerId;
        waitMs = options.RoomWaitSeconds * 1000L;
        log = logger ?? NullLogger.Instance;
        Tickets = new HandOverTickets(HandOverTickets.ParseKey(options.TicketKey), TimeSpan.FromSeconds(options.TicketSeconds));
    }

    public string ServerId => serverId;
    public bool IsAvailable => redis.IsConnected;
    public HandOverTickets Tickets { get; }

    public Task<RoomPlacement> JoinOrCreate(string matchKey, int roomSize, string newRoomName) =>
        Run(RoomScripts.JoinOrCreate, keys.Waiting(matchKey), keys.Prefix, serverId, newRoomName, roomSize, waitMs);

    public async Task<RoomPlacement> CreatePrivate(string newRoomName, int roomSize)
    {
        for (int attempt = 0; attempt < CodeAttempts; attempt++)
        {
            var code = RoomCode.Generate();
            var placement = await Run(RoomScripts.CreatePrivate, keys.Code(code), keys.Prefix, serverId, newRoomName, roomSize, waitMs);
            if (placement.Kind == PlacementKind.Created) return placement with { Code = code };
            if (placement.Kind == PlacementKind.Unavailable) return placement;
        }
        log.LogWarning("No free room code after {Attempts} draws", CodeAttempts);
        return RoomPlacement.Unavailable;
    }

    public async Task<RoomPlacement> JoinByCode(string code)
    {
        if (!RoomCode.IsCanonical(code)) return new RoomPlacement(PlacementKind.NoSuchCode);
        return await Run(RoomScripts.JoinByCode, keys.Code(code), keys.Prefix) with { Code = code };
    }

    public async Task RoomClosed(string roomName)
    {
        try
        {
            await db.ScriptEvaluateAsync(RoomScripts.Close, [keys.Room(roomName)], [roomName]);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // The room's entry expires by itself; until then its server answers joiners that it is gone.
            log.LogWarning("Room {Room} could not be taken out of Redis: {Error}", roomName, RedisConnection.FirstLine(e.Message));
        }
    }

    private async Task<RoomPlacement> Run(string script, RedisKey key, params RedisValue[] args)
    {
        if (!redis.IsConnected) return RoomPlacement.Unavailable;
        RedisResult result;
        try
        {
            result = await db.ScriptEvaluateAsync(script, [key], args);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            log.LogWarning("Matchmaking in Redis failed: {Error}", RedisConnection.FirstLine(e.Message));
            return RoomPlacement.Unavailable;
        }
        var parts = (string?[]?)result ?? [];
        string At(int i) => i < parts.Length ? parts[i] ?? "" : "";
        return At(0) switch
        {
            "created" => new RoomPlacement(PlacementKind.Created, At(1), At(2)),
            "join" => new RoomPlacement(PlacementKind.Join, At(1), At(2), At(3)),
            "nocode" => new RoomPlacement(PlacementKind.NoSuchCode),
            "full" => new RoomPlacement(PlacementKind.Full),
            "taken" => new RoomPlacement(PlacementKind.Full),
            _ => RoomPlacement.Unavailable,
        };
    }
}
