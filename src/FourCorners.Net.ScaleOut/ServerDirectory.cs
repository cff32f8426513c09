using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;

namespace FourCorners.Net.ScaleOut;

/// <summary>What one server reports of itself with its heartbeat.</summary>
public readonly record struct ServerLoad(int Rooms, int Players, long Messages);

/// <summary>A live server of the set, as the directory holds it.</summary>
public readonly record struct ServerEntry(string Id, string Address, int Rooms, int Players, long Messages);

/// <summary>
/// Keeps this server in the shared directory: its entry expires unless renewed, so a server that
/// stops (killed, hung, cut off) drops out after the timeout and no new room goes to it.
/// </summary>
public sealed class ServerDirectory : IDisposable
{
    private readonly IDatabase db;
    private readonly RedisKeys keys;
    private readonly string id;
    private readonly string address;
    private readonly TimeSpan timeout;
    private readonly Func<ServerLoad> load;
    private readonly ILogger log;
    private readonly Timer timer;
    private int beating;
    private bool lostLogged;
    private volatile bool disposed;

    public ServerDirectory(IConnectionMultiplexer redis, ScaleOutOptions options, Func<ServerLoad> load, ILogger? logger = null)
    {
        db = redis.GetDatabase();
        keys = new RedisKeys(options.KeyPrefix);
        id = options.EffectiveServerId;
        address = options.PublicAddress;
        timeout = TimeSpan.FromMilliseconds(options.ServerTimeoutMs);
        this.load = load;
        log = logger ?? NullLogger.Instance;
        Heartbeat();
        timer = new Timer(_ => Heartbeat(), null, options.HeartbeatMs, options.HeartbeatMs);
    }

    public string ServerId => id;

    /// <summary>Renews this server's entry; a failure is logged once and retried on the next beat.</summary>
    public void Heartbeat()
    {
        if (disposed || Interlocked.Exchange(ref beating, 1) == 1) return;
        try
        {
            var l = load();
            var batch = db.CreateBatch();
            var key = keys.Server(id);
            var a = batch.HashSetAsync(key, [new("address", address), new("rooms", l.Rooms), new("players", l.Players), new("messages", l.Messages)]);
            var b = batch.KeyExpireAsync(key, timeout);
            var c = batch.SetAddAsync(keys.Servers, id);
            batch.Execute();
            Task.WaitAll(a, b, c);
            if (lostLogged) log.LogInformation("Redis reached again; server {Id} is back in the directory", id);
            lostLogged = false;
        }
        catch (Exception e) when (e is RedisException or AggregateException or TimeoutException)
        {
            if (!lostLogged) log.LogWarning("Heartbeat to Redis failed ({Error}); running rooms go on, new searches are refused until it is back", RedisConnection.FirstLine((e.InnerException ?? e).Message));
            lostLogged = true;
        }
        finally { Volatile.Write(ref beating, 0); }
    }

    /// <summary>The servers alive now; entries of servers that stopped heartbeating are dropped from the set.</summary>
    public IReadOnlyList<ServerEntry> LiveServers()
    {
        var result = new List<ServerEntry>();
        foreach (var member in db.SetMembers(keys.Servers))
        {
            string sid = member.ToString();
            var fields = db.HashGetAll(keys.Server(sid)).ToDictionary(e => e.Name.ToString(), e => e.Value);
            if (fields.Count == 0)
            {
                db.SetRemove(keys.Servers, member);
                continue;
            }
            result.Add(new ServerEntry(sid, fields.GetValueOrDefault("address").ToString(),
                (int)fields.GetValueOrDefault("rooms"), (int)fields.GetValueOrDefault("players"), (long)fields.GetValueOrDefault("messages")));
        }
        return result;
    }

    /// <summary>Stops heartbeating without leaving, as a killed or hung server does (its entry then expires).</summary>
    internal void StopHeartbeat()
    {
        disposed = true;
        timer.Dispose();
    }

    /// <summary>Leaves the directory at once (a clean stop), instead of after the timeout.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        timer.Dispose();
        try
        {
            db.KeyDelete(keys.Server(id));
            db.SetRemove(keys.Servers, id);
        }
        catch (RedisException) { }
    }
}
