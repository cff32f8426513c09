using FourCorners.Engine.Network;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using FourCorners.Net.Protocol;
using FourCorners.Net.Server.Matchmaking;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace FourCorners.Net.Server;

/// <summary>
/// The room server: accepts clients of one application, matches them into rooms, relays remote calls
/// and state streams, and checks every message against the sender's rights. It runs on a thread of
/// its own; every packet is decoded strictly and a bad one is dropped and logged, never thrown.
/// Hostable in-process (tests, the game's embedded server) or by the server executable.
/// </summary>
public sealed partial class RoomServer : ILiteNetEventListener, IDisposable
{
    private readonly RoomServerOptions options;
    private readonly ILogger log;
    private readonly IMatchmaker matchmaker;
    private readonly LiteNetManager manager;
    /// <summary>One socket and pair of library threads per shard; rooms are shared, so members may sit on different shards.</summary>
    private readonly LiteNetManager[] managers;
    private int nextShard;
    /// <summary>Clients to drop once no lock is held: the library takes its own locks to disconnect.</summary>
    private readonly ConcurrentQueue<(LiteNetPeer peer, byte[] reason)> pendingDisconnects = new();
    /// <summary>Clients kicked while only their room's lock was held: they leave the room under the gate right after.</summary>
    private readonly ConcurrentQueue<(ClientSession session, byte[] reason)> pendingKicks = new();
    private readonly Dictionary<string, Room> roomsByName = new(StringComparer.Ordinal);
    /// <summary>Rooms in creation order, for serial matching.</summary>
    private readonly List<Room> roomsInOrder = new();
    /// <summary>One writer per thread: the shards' threads handle rooms side by side.</summary>
    private readonly ThreadLocal<PacketWriter> writers = new(() => new PacketWriter(256));
    private PacketWriter writer => writers.Value!; // the factory always makes one
    /// <summary>The wall clock, or the simulated one a test steps the server on (<see cref="StartStepped"/>).</summary>
    private readonly ElapsedClock clock;
    private bool stepped;
    private long lastStepTicks, lastHousekeepingTicks;
    private readonly ManualResetEventSlim started = new();
    private readonly ManualResetEventSlim stopSignal = new();
    /// <summary>
    /// Held for connections, matchmaking and a room's opening and closing. Messages inside a room
    /// (streams, calls, spawns, removals) hold only that room's lock, so the shards' threads relay for
    /// different rooms side by side and one thread held up by the machine stalls one room, not all.
    /// Order: the gate, then a room.
    /// </summary>
    private readonly object gate = new();
    private Thread? thread;
    private volatile bool stopping;
    private long roomSequence;
    private Exception? startError;
    /// <summary>Per source address: connection request rate and connections that have not spoken yet.</summary>
    private readonly SourceLimits sources;
    private readonly LogThrottle sourceLog;
    /// <summary>Accepted connections in order, until their first message (or the pending timeout).</summary>
    private readonly ConcurrentQueue<ClientSession> pendingSessions = new();
    private int pendingCount, establishedCount;
    private Timer? housekeeping;

    /// <summary>A server with its own matchmaking, or with <paramref name="matchmaker"/> (shared by several servers).</summary>
    public RoomServer(RoomServerOptions options, ILogger? logger = null, IMatchmaker? matchmaker = null, FourCorners.Engine.ISystemClock? clock = null)
    {
        var problem = options.Validate();
        if (problem != null) throw new ArgumentException($"Room server settings: {problem}.");
        this.options = options;
        this.clock = new ElapsedClock(clock ?? new FourCorners.Engine.SystemClock());
        this.matchmaker = matchmaker ?? new LocalMatchmaker();
        log = logger ?? NullLogger.Instance;
        NetworkLibraryLog.Install();
        sources = new SourceLimits(options.ConnectionsPerSecondPerAddress, options.ConnectionBurstPerAddress, Stopwatch.Frequency);
        sourceLog = new LogThrottle(TimeSpan.FromSeconds(options.SourceLogIntervalSeconds), Stopwatch.Frequency);
        int shards = options.Threaded ? options.Shards : 1;
        managers = new LiteNetManager[shards];
        for (int i = 0; i < shards; i++)
            managers[i] = new LiteNetManager(i == 0 ? this : new ShardListener(this, i), new InboundSourceLayer(LibrarySaysAboutDatagram))
            {
                DisconnectTimeout = options.DisconnectTimeoutMs,
                AutoRecycle = true,
                UnconnectedMessagesEnabled = false,
                IPv6Enabled = false,
                UseNativeSockets = options.NativeSockets,
            };
        manager = managers[0];
    }

    /// <summary>Ports of all sockets: the first is the one clients connect to, the others take redirected clients.</summary>
    public IReadOnlyList<int> ShardPorts => managers.Select(m => m.LocalPort).ToArray();

    private int ConnectedClients => managers.Sum(m => m.ConnectedPeersCount);

    public RoomServerStats Stats { get; } = new();

    /// <summary>The port the server listens on (the chosen one when started with port 0).</summary>
    public int Port { get; private set; }

    public bool IsRunning => (thread != null || stepped) && !stopping;

    /// <summary>Binds the port and starts the server thread. Throws <see cref="SocketException"/> when the port is taken.</summary>
    public void Start()
    {
        if (thread != null || stepped) throw new InvalidOperationException("Already started.");
        var address = BindIPAddress();
        thread = new Thread(() => Run(address)) { IsBackground = true, Name = "room-server" };
        thread.Start();
        started.Wait();
        if (startError != null)
        {
            thread.Join();
            thread = null;
            throw startError;
        }
    }

    /// <summary>
    /// Binds the port without a thread of its own: the caller steps the server (<see cref="Step"/>) on the
    /// clock it was made with, beside its clients, so a test runs the whole network on simulated time.
    /// Needs the single-threaded mode (the library's threads keep wall-clock time).
    /// </summary>
    public void StartStepped()
    {
        if (thread != null || stepped) throw new InvalidOperationException("Already started.");
        if (options.Threaded) throw new InvalidOperationException("A stepped server runs single-threaded (Threaded = false).");
        if (!Bind(BindIPAddress())) throw startError!; // set by a failed bind
        stepped = true;
        lastStepTicks = lastHousekeepingTicks = clock.ElapsedTicks;
    }

    /// <summary>One turn of a stepped server: receive and handle, send, look after held seats and waiting connections.</summary>
    public void Step()
    {
        if (!stepped || stopping) return;
        PollOnce(ref lastStepTicks);
        if (clock.ElapsedTicks - lastHousekeepingTicks >= Stopwatch.Frequency / 4)
        {
            lastHousekeepingTicks = clock.ElapsedTicks;
            Housekeeping();
        }
    }

    private IPAddress BindIPAddress() => options.BindAddress.ToLowerInvariant() switch
    {
        "any" => IPAddress.Any,
        "loopback" => IPAddress.Loopback,
        _ => IPAddress.Parse(options.BindAddress),
    };

    private void Run(IPAddress address)
    {
        if (!Bind(address))
        {
            started.Set();
            return;
        }
        housekeeping = new Timer(_ => Housekeeping(), null, 250, 250);
        started.Set();
        if (options.Threaded)
        {
            // The handlers run on the library's threads; this one only looks after held seats.
            while (!stopSignal.Wait(50))
            {
                try { SweepSeats(); }
                catch (Exception e) { log.LogError(e, "Error while looking after held seats"); }
            }
        }
        else PollLoop();
        Shutdown();
    }

    private bool Bind(IPAddress address)
    {
        try
        {
            // A port that is taken is reported by the exception below; what the library says about it
            // is a debug line in our log, not a stack trace on the console.
            using var quiet = NetworkLibraryLog.Route(log, LogLevel.Debug);
            for (int i = 0; i < managers.Length; i++)
            {
                var m = managers[i];
                if (options.Threaded)
                {
                    // The library's receive thread runs the handlers at once (under the gate); its
                    // logic thread sends every SendIntervalMs.
                    m.UnsyncedEvents = true;
                    m.UpdateTime = options.SendIntervalMs;
                }
                int port = i == 0 || options.Port == 0 ? options.Port : options.Port + i;
                if (!m.Start(address, IPAddress.IPv6Any, port, !options.Threaded))
                {
                    for (int j = 0; j < i; j++) managers[j].Stop();
                    throw new SocketException((int)SocketError.AddressAlreadyInUse);
                }
            }
            Port = manager.LocalPort;
        }
        catch (Exception e)
        {
            startError = e is SocketException ? e : new SocketException((int)SocketError.AddressAlreadyInUse);
            return false;
        }
        log.LogInformation("Room server listening on {Address}:{Port} for application {App}", address, Port, options.ApplicationId);
        return true;
    }

    private void Shutdown()
    {
        try
        {
            foreach (var m in managers) m.DisconnectAll(Wire.Reason(RejectCode.ShuttingDown, "server shutting down"));
            if (!options.Threaded) manager.ManualUpdate(1);
            if (options.Threaded) Thread.Sleep(20);
        }
        catch (Exception e) { log.LogWarning(e, "Error while disconnecting clients at shutdown"); }
        housekeeping?.Dispose();
        foreach (var m in managers) m.Stop();
        log.LogInformation("Room server stopped");
    }

    /// <summary>Single-threaded mode: this thread receives, handles and sends.</summary>
    private void PollLoop()
    {
        long last = clock.ElapsedTicks;
        while (!stopping)
            if (!PollOnce(ref last)) Thread.Sleep(1);
    }

    /// <summary>Receives, handles and (at most every half millisecond) sends; true when a message came in.</summary>
    private bool PollOnce(ref long last)
    {
        long before = Stats.ReceivedMessages;
        try
        {
            manager.PollEvents();
        }
        catch (Exception e)
        {
            // The library or a handler failed on one packet: note it and keep serving.
            log.LogError(e, "Error while handling network events");
        }
        // Sending walks every peer, so it runs at most every half millisecond however busy the socket is.
        long now = clock.ElapsedTicks;
        if (now - last >= Stopwatch.Frequency / 2000)
        {
            manager.ManualUpdate((float)((now - last) * 1000.0 / Stopwatch.Frequency));
            last = now;
        }
        SweepSeats();
        return Stats.ReceivedMessages != before;
    }

    /// <summary>Disconnects everybody and stops the thread.</summary>
    public void Stop()
    {
        if (stepped)
        {
            stepped = false;
            Shutdown();
            return;
        }
        if (thread == null) return;
        stopping = true;
        stopSignal.Set();
        thread.Join();
        thread = null;
    }

    public void Dispose() => Stop();

    // ----- connections -----
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => OnConnectionRequest(request, 0);

    private void OnConnectionRequest(LiteConnectionRequest request, int shardOfRequest)
    {
        // Touches no room state, so no gate: accepting takes the library's own locks.
        var address = request.RemoteEndPoint.Address;
        long now = clock.ElapsedTicks;
        if (!sources.TakeConnectionRequest(address, now))
        {
            Reject(request, RejectCode.ServerFull, "too many connection requests from this address", null);
            return;
        }
        var data = request.Data;
        var bytes = data.RawData.AsSpan(data.Position, data.AvailableBytes);
        if (!Wire.ReadConnectRequest(bytes, out var protocol, out var appId, out var gameVersion, out var error))
        {
            Reject(request, RejectCode.BadRequest, "malformed connection request", error);
            return;
        }
        if (protocol != ProtocolLimits.ProtocolVersion)
        {
            Reject(request, RejectCode.ProtocolVersion, $"protocol {protocol} is not spoken here", null);
            return;
        }
        if (!string.Equals(appId, options.ApplicationId, StringComparison.Ordinal))
        {
            Reject(request, RejectCode.InvalidApplicationId, "unknown application identifier", null);
            return;
        }
        // Only clients that have spoken hold a slot; connections that have not (a replayed request) are
        // few per address, few in all, and dropped soon.
        if (Volatile.Read(ref establishedCount) >= options.MaxClients)
        {
            Reject(request, RejectCode.ServerFull, "server is full", null);
            return;
        }
        if (Volatile.Read(ref pendingCount) >= options.MaxPendingConnections)
        {
            Reject(request, RejectCode.ServerFull, "server is busy with new connections", null);
            return;
        }
        // The front door spreads clients over the shards, round robin.
        if (managers.Length > 1 && shardOfRequest == 0)
        {
            int shard = (int)((uint)Interlocked.Increment(ref nextShard) % (uint)managers.Length);
            if (shard != 0)
            {
                request.Reject(Wire.Reason(RejectCode.Redirect, managers[shard].LocalPort.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                return;
            }
        }
        if (!sources.AddPending(address, now, options.MaxPendingPerAddress))
        {
            Reject(request, RejectCode.ServerFull, "too many new connections from this address", null);
            return;
        }
        var peer = request.Accept();
        clock.Prepare(peer);
        if (peer == null) { sources.RemovePending(address); return; }
        var session = new ClientSession(peer, gameVersion, now, options.MessageBurst) { AcceptedAtTicks = now, Address = address };
        peer.Tag = session;
        Interlocked.Increment(ref pendingCount);
        pendingSessions.Enqueue(session);
    }

    private void Reject(LiteConnectionRequest request, RejectCode code, string reason, string? detail)
    {
        Interlocked.Increment(ref Stats.rejectedConnections);
        var address = request.RemoteEndPoint.Address;
        // One line per address per interval: a flood of requests must not become a flood of log lines.
        if (sourceLog.Allow("request " + address, clock.ElapsedTicks, out int held))
            log.LogWarning("Connection from {EndPoint} refused: {Reason}{Detail}{Held}", request.RemoteEndPoint, reason,
                detail != null ? $" ({detail})" : "", held > 0 ? $" ({held} more refused from {address} since the last report)" : "");
        request.Reject(Wire.Reason(code, reason));
    }

    /// <summary>What the library says about a datagram it received (a bad one), with its source, once per source per interval.</summary>
    private void LibrarySaysAboutDatagram(LogLevel level, string text, IPEndPoint source)
    {
        if (level < LogLevel.Information) { log.Log(level, "Network library: {Message} (from {Source})", text, source); return; }
        Interlocked.Increment(ref Stats.badDatagrams);
        if (sourceLog.Allow("datagram " + source.Address, clock.ElapsedTicks, out int held))
            log.LogWarning("Bad datagram from {Source}: {Message}{Held}", source, text, held > 0 ? $" ({held} more from {source.Address} since the last report)" : "");
    }

    /// <summary>A connection's first message: from now on it holds a client slot.</summary>
    private void Establish(ClientSession s)
    {
        lock (s)
        {
            if (s.Established) return;
            s.Established = true;
        }
        Interlocked.Decrement(ref pendingCount);
        sources.RemovePending(s.Address);
        if (Interlocked.Increment(ref establishedCount) > options.MaxClients) Kick(s, RejectCode.ServerFull, "server is full");
    }

    /// <summary>
    /// Every quarter second: drops connections that were accepted but never spoke, and writes the counts
    /// of log lines held back per source.
    /// </summary>
    private void Housekeeping()
    {
        try
        {
            long now = clock.ElapsedTicks;
            long limit = options.PendingTimeoutMs * Stopwatch.Frequency / 1000;
            while (pendingSessions.TryPeek(out var s) && (s.Established || s.Peer.Tag != s || now - s.AcceptedAtTicks > limit))
            {
                pendingSessions.TryDequeue(out _);
                if (s.Established || s.Peer.Tag != s) continue;
                lock (s)
                {
                    if (s.Established) continue;
                    s.Kicked = true;
                }
                Interlocked.Increment(ref Stats.silentDropped);
                s.Peer.NetManager.DisconnectPeer(s.Peer, Wire.Reason(RejectCode.BadRequest, "no message after connecting"));
            }
            foreach (var (key, held) in sourceLog.Due(now))
                log.LogWarning("{Held} more {What} since the last report", held, key.StartsWith("request ") ? "refused connection requests from " + key[8..] : "bad datagrams from " + key[9..]);
        }
        catch (Exception e)
        {
            log.LogError(e, "Error in the server's housekeeping");
        }
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        lock (gate)
        {
            Stats.Clients = ConnectedClients;
            log.LogDebug("Client {Id} connected from {EndPoint}", peer.Id, peer);
        }
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        lock (gate)
        {
            Stats.Clients = ConnectedClients;
            if (peer.Tag is ClientSession s)
            {
                bool wasEstablished;
                lock (s)
                {
                    wasEstablished = s.Established;
                    s.Established = true; // counted out once, here
                }
                if (wasEstablished) Interlocked.Decrement(ref establishedCount);
                else
                {
                    Interlocked.Decrement(ref pendingCount);
                    sources.RemovePending(s.Address);
                }
                var reason = info.Reason == DisconnectReason.RemoteConnectionClose ? PlayerLeaveReason.Left : PlayerLeaveReason.ConnectionLost;
                if (s.Room != null && !s.Kicked && ShouldHold(s, reason)) HoldSeat(s);
                else if (s.Room != null) LeaveRoom(s, notifyLeaver: false, reason);
                log.LogDebug("{Client} disconnected: {Reason}", s, info.Reason);
            }
            peer.Tag = null;
        }
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        log.LogDebug("Socket error {Error} from {EndPoint}", socketError, endPoint);

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        Receive(peer, reader, deliveryMethod);
        DropPending();
    }

    private void DropPending()
    {
        while (pendingKicks.TryDequeue(out var kick))
        {
            lock (gate)
                if (kick.session.Room != null) LeaveRoom(kick.session, notifyLeaver: false, PlayerLeaveReason.Kicked);
            pendingDisconnects.Enqueue((kick.session.Peer, kick.reason));
        }
        while (pendingDisconnects.TryDequeue(out var drop)) drop.peer.NetManager.DisconnectPeer(drop.peer, drop.reason);
    }

    private static bool IsRoomMessage(ReadOnlySpan<byte> packet) =>
        packet.Length > 0 && (MessageType)packet[0] is MessageType.Stream or MessageType.Rpc or MessageType.Instantiate or MessageType.Destroy or MessageType.ReportRefusedCall;

    private void Receive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        Interlocked.Increment(ref Stats.receivedMessages);
        if (peer.Tag is not ClientSession session || session.Kicked) return;
        if (!session.Established) Establish(session);
        var packet = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
        if (IsRoomMessage(packet))
        {
            // The room the client is in, unless it is joining or leaving one this moment (checked under the room's lock).
            var room = session.Room;
            if (room != null)
                lock (room)
                    if (session.Room == room)
                    {
                        Process(session, packet, deliveryMethod);
                        return;
                    }
        }
        lock (gate)
        {
            var room = session.Room;
            if (room == null) Process(session, packet, deliveryMethod);
            else lock (room) Process(session, packet, deliveryMethod);
        }
    }

    private void Process(ClientSession session, ReadOnlySpan<byte> packet, DeliveryMethod deliveryMethod)
    {
        if (session.Kicked) return;
        bool allowed;
        lock (session) allowed = session.TakeToken(clock.ElapsedTicks, options.MessagesPerSecond, options.MessageBurst, Stopwatch.Frequency);
        if (!allowed)
        {
            Kick(session, RejectCode.MessageRate, "message rate exceeded");
            return;
        }
        try
        {
            Handle(session, packet, deliveryMethod);
        }
        catch (Exception e)
        {
            // A fault in one client's message must not reach the poll loop or other rooms.
            log.LogError(e, "Error while handling a message of {Client}", session);
            Violation(session, RefusalCode.Malformed, "message could not be handled", sendRefusal: false);
        }
    }

    // ----- helpers shared by the handlers -----
    private void Send(ClientSession to, ReadOnlySpan<byte> packet, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (to.Kicked) return;
        to.Peer.Send(packet, method);
    }

    private void SendToOthers(Room room, ClientSession? except, ReadOnlySpan<byte> packet, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        foreach (var m in room.Members)
        {
            if (m == except || m.Kicked) continue;
            m.Peer.Send(packet, method);
            Interlocked.Increment(ref Stats.relayedMessages);
        }
    }

    private void SendToAll(Room room, ReadOnlySpan<byte> packet) => SendToOthers(room, null, packet);

    /// <summary>Counts a broken rule, tells the client (unless the message was garbage) and drops it after too many.</summary>
    private void Violation(ClientSession s, RefusalCode code, string detail, bool sendRefusal = true)
    {
        int violations = Interlocked.Increment(ref s.Violations);
        if (code == RefusalCode.Malformed) Interlocked.Increment(ref Stats.malformed);
        else Interlocked.Increment(ref Stats.refusals);
        if (violations <= options.LoggedViolationsPerClient)
            log.LogWarning("Refused {Code} from {Client}: {Detail}", code, s, detail);
        else if (violations == options.LoggedViolationsPerClient + 1)
            log.LogWarning("{Client} keeps breaking the rules; further refusals are only counted", s);
        if (sendRefusal)
            Send(s, writer.Reset().Put(MessageType.Refused).Put((byte)code).Put(Truncate(detail, ProtocolLimits.MaxReasonBytes)).Span);
        if (violations >= options.MaxViolations) Kick(s, RejectCode.Violations, "too many refused messages");
    }

    private void Kick(ClientSession s, RejectCode code, string reason)
    {
        lock (s)
        {
            if (s.Kicked) return;
            s.Kicked = true; // from now on nothing is taken from it or relayed to it
        }
        Interlocked.Increment(ref Stats.kickedClients);
        log.LogWarning("Disconnecting {Client}: {Reason}", s, reason);
        if (Monitor.IsEntered(gate))
        {
            if (s.Room != null) LeaveRoom(s, notifyLeaver: false, PlayerLeaveReason.Kicked);
            pendingDisconnects.Enqueue((s.Peer, Wire.Reason(code, reason)));
        }
        // Only the room's lock is held, and the gate comes first: it leaves the room right after.
        else pendingKicks.Enqueue((s, Wire.Reason(code, reason)));
    }

    private static string Truncate(string s, int maxBytes)
    {
        while (System.Text.Encoding.UTF8.GetByteCount(s) > maxBytes) s = s[..(s.Length * 3 / 4)];
        return s;
    }

    /// <summary>Events of a shard's socket: the same handlers, knowing which shard a connection request reached.</summary>
    private sealed class ShardListener : ILiteNetEventListener
    {
        private readonly RoomServer server;
        private readonly int shard;
        private ILiteNetEventListener Main => server;

        public ShardListener(RoomServer server, int shard) { this.server = server; this.shard = shard; }

        public void OnConnectionRequest(LiteConnectionRequest request) => server.OnConnectionRequest(request, shard);
        public void OnPeerConnected(LiteNetPeer peer) => Main.OnPeerConnected(peer);
        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info) => Main.OnPeerDisconnected(peer, info);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => Main.OnNetworkError(endPoint, socketError);
        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) => Main.OnNetworkReceive(peer, reader, deliveryMethod);
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
        public void OnMessageDelivered(LiteNetPeer peer, object userData) { }
        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
    }
}
