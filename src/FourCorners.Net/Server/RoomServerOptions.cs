namespace FourCorners.Net.Server;

/// <summary>Settings of a room server (bound from the "RoomServer" configuration section).</summary>
public sealed class RoomServerOptions
{
    /// <summary>UDP port; 0 picks a free one (tests).</summary>
    public int Port { get; set; } = 5055;
    /// <summary>Address to listen on; "loopback" for this machine only, "any" for all interfaces.</summary>
    public string BindAddress { get; set; } = "any";
    /// <summary>The application identifier clients must present.</summary>
    public string ApplicationId { get; set; } = "";
    public int MaxClients { get; set; } = 10000;
    public int MaxRooms { get; set; } = 5000;
    public int MaxPlayersPerRoom { get; set; } = 8;
    public int MaxObjectsPerClient { get; set; } = 64;
    public int MaxBufferedCallsPerRoom { get; set; } = 512;
    /// <summary>Sustained messages per second a client may send.</summary>
    public int MessagesPerSecond { get; set; } = 400;
    /// <summary>Messages a client may send in a burst above the sustained rate.</summary>
    public int MessageBurst { get; set; } = 800;
    /// <summary>Refused or malformed messages after which a client is disconnected.</summary>
    public int MaxViolations { get; set; } = 50;
    /// <summary>A client that sends nothing for this long is dropped.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;
    /// <summary>Seconds a player's seat, objects and buffered calls are kept after its connection is lost in a match (0: not kept).</summary>
    public int SeatHoldSeconds { get; set; } = 20;
    /// <summary>Refusals logged in full per client; later ones are only counted.</summary>
    public int LoggedViolationsPerClient { get; set; } = 10;
    /// <summary>Handle packets on the library's receive thread and send from its logic thread (two cores) instead of one polling thread.</summary>
    public bool Threaded { get; set; } = true;
    /// <summary>Sockets (each with its own library threads) clients are spread over; needs <see cref="Threaded"/>.</summary>
    public int Shards { get; set; } = 1;
    /// <summary>Threaded mode: how often queued packets go out (and peers are checked), in milliseconds.</summary>
    public int SendIntervalMs { get; set; } = 1;
    /// <summary>Let the library call the socket functions of Linux and Windows directly (less CPU per packet); elsewhere it is ignored.</summary>
    public bool NativeSockets { get; set; }
    /// <summary>How long a private room's code finds it at most (a room waits for friends up to 10 minutes).</summary>
    public int RoomCodeSeconds { get; set; } = 600;

    /// <summary>Connection requests a source address may make per second (sustained; 0: no limit).</summary>
    public int ConnectionsPerSecondPerAddress { get; set; } = 20;
    /// <summary>Connection requests a source address may make at once above the sustained rate.</summary>
    public int ConnectionBurstPerAddress { get; set; } = 100;
    /// <summary>A connection that has sent no message this long after it was accepted is dropped; until then it holds no client slot.</summary>
    public int PendingTimeoutMs { get; set; } = 3000;
    /// <summary>Connections one address may hold that have not sent a first message.</summary>
    public int MaxPendingPerAddress { get; set; } = 64;
    /// <summary>Connections (all addresses) that have not sent a first message; more are refused until some speak or time out.</summary>
    public int MaxPendingConnections { get; set; } = 2048;
    /// <summary>Seconds between two log lines about the same source's bad datagrams or refused requests (the rest are counted).</summary>
    public int SourceLogIntervalSeconds { get; set; } = 60;

    public string? Validate()
    {
        if (ConnectionsPerSecondPerAddress < 0 || ConnectionBurstPerAddress < 1) return "bad connection rate limit per address";
        if (PendingTimeoutMs < 200 || MaxPendingPerAddress < 1 || MaxPendingConnections < 1) return "bad limit on connections that have not spoken";
        if (SourceLogIntervalSeconds < 1) return "the source log interval must be at least 1 second";
        if (Port < 0 || Port > 65535) return $"port {Port} is out of range";
        if (string.IsNullOrWhiteSpace(ApplicationId)) return "no application identifier is configured";
        if (ApplicationId.Length > 64) return "the application identifier is longer than 64 characters";
        if (MaxClients < 1 || MaxRooms < 1) return "client and room limits must be at least 1";
        if (MaxPlayersPerRoom < 1 || MaxPlayersPerRoom > 255) return "players per room must be 1 to 255";
        if (MessagesPerSecond < 1 || MessageBurst < 1) return "message rate limits must be at least 1";
        if (MaxObjectsPerClient < 1 || MaxObjectsPerClient > 999) return "objects per client must be 1 to 999";
        if (MaxBufferedCallsPerRoom < 0 || MaxViolations < 1) return "bad buffered-call or violation limit";
        if (SendIntervalMs < 1 || SendIntervalMs > 50) return "send interval must be 1 to 50 ms";
        if (Shards < 1 || Shards > 16) return "shards must be 1 to 16";
        if (Shards > 1 && !Threaded) return "several shards need the threaded mode";
        if (Port != 0 && Port + Shards - 1 > 65535) return "the shard ports run past 65535";
        if (RoomCodeSeconds < 1 || RoomCodeSeconds > 600) return "room codes live 1 to 600 seconds";
        if (DisconnectTimeoutMs < 500) return "disconnect timeout must be at least 500 ms";
        if (SeatHoldSeconds < 0 || SeatHoldSeconds > 600) return "seat hold must be 0 to 600 seconds";
        var b = BindAddress?.ToLowerInvariant();
        if (b != "any" && b != "loopback" && !System.Net.IPAddress.TryParse(BindAddress, out _)) return $"bad bind address '{BindAddress}'";
        return null;
    }
}

/// <summary>Counters of a running server (read from any thread).</summary>
public sealed class RoomServerStats
{
    internal long relayedMessages, receivedMessages, refusals, malformed, rejectedConnections, kickedClients, badDatagrams, silentDropped;
    /// <summary>Datagrams the network library could not read (noise, forgeries).</summary>
    public long BadDatagrams => Interlocked.Read(ref badDatagrams);
    /// <summary>Connections dropped because they sent nothing after they were accepted.</summary>
    public long SilentConnectionsDropped => Interlocked.Read(ref silentDropped);
    public long RelayedMessages => Interlocked.Read(ref relayedMessages);
    public long ReceivedMessages => Interlocked.Read(ref receivedMessages);
    public long Refusals => Interlocked.Read(ref refusals);
    public long MalformedPackets => Interlocked.Read(ref malformed);
    public long RejectedConnections => Interlocked.Read(ref rejectedConnections);
    public long KickedClients => Interlocked.Read(ref kickedClients);
    public volatile int Rooms;
    public volatile int Clients;
}
