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
    private Timer timer;
    private long lastRelayed, lastAllocated;
    private int lastCollections;
    private TimeSpan lastPaused;

    public RoomServerService(Server.RoomServerOptions options, ILoggerFactory loggers, int statsSeconds)
    {
        logger = loggers.CreateLogger("RoomServer");
        // What the network library says on its own threads goes to this log too, not the bare console.
        FourCorners.Net.NetworkLibraryLog.Unattributed ??= loggers.CreateLogger("NetworkLibrary");
        server = new Server.RoomServer(options, logger);
        this.statsSeconds = statsSeconds;
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        server.Start();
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
        logger.LogInformation("{Clients} clients in {Rooms} rooms; {Rate:F0} messages relayed per second; {Refused} refused, {Malformed} malformed, {Kicked} disconnected; {Alloc:F1} MB/s allocated, {Gcs} collections ({Paused:F0} ms paused)",
            s.Clients, s.Rooms, (relayed - lastRelayed) / (double)statsSeconds, s.Refusals, s.MalformedPackets, s.KickedClients,
            (allocated - lastAllocated) / 1048576.0 / statsSeconds, collections - lastCollections, (paused - lastPaused).TotalMilliseconds);
        lastRelayed = relayed;
        lastAllocated = allocated;
        lastCollections = collections;
        lastPaused = paused;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        timer?.Dispose();
        server.Stop();
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        timer?.Dispose();
        server.Dispose();
    }
}
