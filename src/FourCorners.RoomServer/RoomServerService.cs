/*
 * Runs a room server for as long as the host runs and, at a fixed interval, logs what it has been
 * doing. The constructor only builds the server; StartAsync starts it, enters it in the shared
 * directory when a scale-out setup was given, and then starts the timer that calls LogStats.
 * StopAsync goes the other way: timer, directory, server. LogStats keeps the totals of its last
 * report in fields, so that the next one can print differences.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Server = FourCorners.Net.Server;

namespace FourCorners.RoomServerHost;

/// <summary>Runs the room server for the generic host; stopping the host disconnects every client first.</summary>
public sealed class RoomServerService : IHostedService, IDisposable
{
    private readonly Server.RoomServer server;
    private readonly ILogger logger;
    private readonly int statsSeconds;
    private readonly ScaleOutSetup? shared;
    private readonly ILoggerFactory loggers;
    private Timer? timer;
    /// <summary>
    /// Totals at the previous report. They begin at zero while the GC figures count from process
    /// start, so the first report also includes what was allocated during startup.
    /// </summary>
    private long lastRelayed, lastAllocated;
    private int lastCollections;
    private TimeSpan lastPaused;

    public RoomServerService(Server.RoomServerOptions options, ILoggerFactory loggers, int statsSeconds, ScaleOutSetup? shared = null)
    {
        this.shared = shared;
        this.loggers = loggers;
        logger = loggers.CreateLogger("RoomServer");
        // What the network library says on its own threads goes to this log too, not the bare console.
        FourCorners.Net.NetworkLibraryLog.Unattributed ??= loggers.CreateLogger("NetworkLibrary");
        server = new Server.RoomServer(options, logger) { SharedRooms = shared?.Rooms };
        this.statsSeconds = statsSeconds;
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        server.Start();
        if (shared != null)
        {
            // Must follow Start: once listed, this server can be sent players by the others.
            // Register also creates the Directory that LogStats and StopAsync use.
            shared.Register(server, loggers);
            logger.LogInformation("Server {Id} shares matchmaking through Redis at {Redis}; clients handed over reach it at {Address}",
                shared.Options.EffectiveServerId, shared.Options.Redis, shared.Options.PublicAddress);
        }
        // Zero or less means no reports, which also keeps LogStats from dividing by zero.
        if (statsSeconds > 0)
            timer = new Timer(_ => LogStats(), null, TimeSpan.FromSeconds(statsSeconds), TimeSpan.FromSeconds(statsSeconds));
        return Task.CompletedTask;
    }

    private void LogStats()
    {
        var s = server.Stats;
        long relayed = s.RelayedMessages;
        long allocated = GC.GetTotalAllocatedBytes();
        int collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        // Rates assume exactly statsSeconds between reports: with 10, a rise from 5000 to 8000
        // relayed messages prints 300 per second. Refused, malformed and disconnected are running
        // totals.
        logger.LogInformation("{Clients} clients in {Rooms} rooms; {Rate:F0} messages relayed per second; {Refused} refused, {Malformed} malformed, {Kicked} disconnected; {Alloc:F1} MB/s allocated, {Gcs} collections ({Paused:F0} ms paused)",
            s.Clients, s.Rooms, (relayed - lastRelayed) / (double)statsSeconds, s.Refusals, s.MalformedPackets, s.KickedClients,
            (allocated - lastAllocated) / 1048576.0 / statsSeconds, collections - lastCollections, (paused - lastPaused).TotalMilliseconds);
        if (shared?.Directory is { } directory)
        {
            try
            {
                // The whole set, as the directory has it: rooms, players and messages relayed per server.
                foreach (var e in directory.LiveServers().OrderBy(e => e.Id, StringComparer.Ordinal))
                    logger.LogInformation("server {Id} at {Address}: {Rooms} rooms, {Players} players, {Messages} messages relayed{Self}",
                        e.Id, e.Address, e.Rooms, e.Players, e.Messages, e.Id == directory.ServerId ? " (this one)" : "");
            }
            catch (StackExchange.Redis.RedisException ex)
            {
                // Caught so that an unreachable Redis costs only the list of servers: the totals
                // below still move on, and the exception does not escape the timer callback, which
                // would end the process.
                logger.LogWarning("The directory of servers cannot be read: {Error}", ex.Message);
            }
        }
        lastRelayed = relayed;
        lastAllocated = allocated;
        lastCollections = collections;
        lastPaused = paused;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        timer?.Dispose();
        // Out of the directory first, so no new player is sent here while the clients are let go.
        shared?.Directory?.Dispose();
        server.Stop();
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        // Repeats the timer's disposal for a host that is disposed without StopAsync; a second
        // Dispose on a timer does nothing.
        timer?.Dispose();
        server.Dispose();
    }
}
