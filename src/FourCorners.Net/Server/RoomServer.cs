using FourCorners.Engine.Network;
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
/// This type owns the sockets and threads and routes each event under the right lock; the parts
/// (<see cref="ConnectionAdmission"/>, <see cref="MessageDispatch"/> and the handlers behind it) do the rest.
/// </summary>
public sealed class RoomServer : ILiteNetEventListener, IDisposable
{
    /// <summary>Wrong codes one connection may try: enough for typing mistakes, far too few to guess a friend's room.</summary>
    public const int MaxWrongCodes = FriendRooms.MaxWrongCodes;

    private readonly ServerContext server;
    /// <summary>One writer per thread: the shards' threads handle rooms side by side.</summary>
    private readonly ThreadLocal<PacketWriter> writers = new(() => new PacketWriter(256));
    private readonly ConnectionAdmission admission;
    private readonly ClientDiscipline discipline;
    private readonly RoomMembership membership;
    private readonly SeatKeeper seats;
    private readonly MessageDispatch dispatch;
    private readonly LiteNetManager manager;
    /// <summary>One socket and pair of library threads per shard; rooms are shared, so members may sit on different shards.</summary>
    private readonly LiteNetManager[] managers;
    /// <summary>The wall clock, or the simulated one a test steps the server on (<see cref="StartStepped"/>).</summary>
    private readonly ElapsedClock clock;
    private bool stepped;
    private long lastStepTicks, lastHousekeepingTicks;
    private readonly ManualResetEventSlim started = new();
    private readonly ManualResetEventSlim stopSignal = new();
    private Thread? thread;
    private volatile bool stopping;
    private Exception? startError;
    private Timer? housekeeping;

    /// <summary>A server with its own matchmaking, or with <paramref name="matchmaker"/> (shared by several servers).</summary>
    public RoomServer(RoomServerOptions options, ILogger? logger = null, IMatchmaker? matchmaker = null, FourCorners.Engine.ISystemClock? clock = null)
    {
        var problem = options.Validate();
        if (problem != null) throw new ArgumentException($"Room server settings: {problem}.");
        matchmaker ??= new LocalMatchmaker();
        this.clock = new ElapsedClock(clock ?? new FourCorners.Engine.SystemClock());
        server = new ServerContext(options, logger ?? NullLogger.Instance, Stats, writers, this.clock);
        NetworkLibraryLog.Install();

        var rooms = new RoomRegistry(server, matchmaker);
        var codes = new LocalRoomCodes();
        membership = new RoomMembership(server, rooms, matchmaker, codes);
        discipline = new ClientDiscipline(server, s => { if (s.Room != null) membership.Leave(s, notifyLeaver: false, PlayerLeaveReason.Kicked); });
        seats = new SeatKeeper(server, rooms, membership, discipline);
        var shared = new SharedRoomSearch(server, rooms, membership, discipline);
        dispatch = new MessageDispatch(discipline,
            new RoomSearch(server, rooms, membership, matchmaker, discipline, shared),
            new FriendRooms(server, rooms, membership, discipline, shared, codes),
            shared, seats, membership, new RoomRelay(server, discipline));

        int shards = options.Threaded ? options.Shards : 1;
        managers = new LiteNetManager[shards];
        admission = new ConnectionAdmission(server, discipline, managers);
        for (int i = 0; i < shards; i++)
            managers[i] = new LiteNetManager(i == 0 ? this : new ShardListener(this, i), new InboundSourceLayer(admission.LibrarySaysAboutDatagram))
            {
                DisconnectTimeout = options.DisconnectTimeoutMs,
                AutoRecycle = true,
                UnconnectedMessagesEnabled = false,
                IPv6Enabled = false,
                UseNativeSockets = options.NativeSockets,
            };
        manager = managers[0];
    }

    private RoomServerOptions Options => server.Options;
    private ILogger Log => server.Log;

    /// <summary>Matchmaking shared with other servers; null: this server matches on its own.</summary>
    public ISharedRooms? SharedRooms
    {
        get => server.SharedRooms;
        init => server.SharedRooms = value;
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
        if (Options.Threaded) throw new InvalidOperationException("A stepped server runs single-threaded (Threaded = false).");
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
            admission.Housekeeping();
        }
    }

    private IPAddress BindIPAddress() => Options.BindAddress.ToLowerInvariant() switch
    {
        "any" => IPAddress.Any,
        "loopback" => IPAddress.Loopback,
        _ => IPAddress.Parse(Options.BindAddress),
    };

    private void Run(IPAddress address)
    {
        if (!Bind(address))
        {
            started.Set();
            return;
        }
        housekeeping = new Timer(_ => admission.Housekeeping(), null, 250, 250);
        started.Set();
        if (Options.Threaded)
        {
            // The handlers run on the library's threads; this one only looks after held seats.
            while (!stopSignal.Wait(50))
            {
                try { seats.Sweep(); }
                catch (Exception e) { Log.LogError(e, "Error while looking after held seats"); }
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
            using var quiet = NetworkLibraryLog.Route(Log, LogLevel.Debug);
            for (int i = 0; i < managers.Length; i++)
            {
                var m = managers[i];
                if (Options.Threaded)
                {
                    // The library's receive thread runs the handlers at once (under the gate); its
                    // logic thread sends every SendIntervalMs.
                    m.UnsyncedEvents = true;
                    m.UpdateTime = Options.SendIntervalMs;
                }
                int port = i == 0 || Options.Port == 0 ? Options.Port : Options.Port + i;
                if (!m.Start(address, IPAddress.IPv6Any, port, !Options.Threaded))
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
        Log.LogInformation("Room server listening on {Address}:{Port} for application {App}", address, Port, Options.ApplicationId);
        return true;
    }

    private void Shutdown()
    {
        try
        {
            foreach (var m in managers) m.DisconnectAll(Wire.Reason(RejectCode.ShuttingDown, "server shutting down"));
            if (!Options.Threaded) manager.ManualUpdate(1);
            if (Options.Threaded) Thread.Sleep(20);
        }
        catch (Exception e) { Log.LogWarning(e, "Error while disconnecting clients at shutdown"); }
        housekeeping?.Dispose();
        foreach (var m in managers) m.Stop();
        Log.LogInformation("Room server stopped");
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
            Log.LogError(e, "Error while handling network events");
        }
        // Sending walks every peer, so it runs at most every half millisecond however busy the socket is.
        long now = clock.ElapsedTicks;
        if (now - last >= Stopwatch.Frequency / 2000)
        {
            manager.ManualUpdate((float)((now - last) * 1000.0 / Stopwatch.Frequency));
            last = now;
        }
        seats.Sweep();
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

    // ----- the library's events -----
    // Connection requests touch no room state, so no gate: accepting takes the library's own locks.
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => admission.OnConnectionRequest(request, 0);

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        lock (server.Gate)
        {
            Stats.Clients = ConnectedClients;
            Log.LogDebug("Client {Id} connected from {EndPoint}", peer.Id, peer);
        }
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        lock (server.Gate)
        {
            Stats.Clients = ConnectedClients;
            if (peer.Tag is ClientSession s)
            {
                admission.CountOut(s);
                var reason = info.Reason == DisconnectReason.RemoteConnectionClose ? PlayerLeaveReason.Left : PlayerLeaveReason.ConnectionLost;
                if (s.Room != null && !s.Kicked && seats.ShouldHold(s, reason)) seats.Hold(s);
                else if (s.Room != null) membership.Leave(s, notifyLeaver: false, reason);
                Log.LogDebug("{Client} disconnected: {Reason}", s, info.Reason);
            }
            peer.Tag = null;
        }
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Log.LogDebug("Socket error {Error} from {EndPoint}", socketError, endPoint);

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        Receive(peer, reader, deliveryMethod);
        discipline.DropPending();
    }

    private void Receive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        Interlocked.Increment(ref Stats.receivedMessages);
        if (peer.Tag is not ClientSession session || session.Kicked) return;
        if (!session.Established) admission.Establish(session);
        var packet = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
        if (MessageDispatch.IsRoomMessage(packet))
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
        lock (server.Gate)
        {
            var room = session.Room;
            if (room == null) Process(session, packet, deliveryMethod);
            else lock (room) Process(session, packet, deliveryMethod);
        }
    }

    private void Process(ClientSession session, ReadOnlySpan<byte> packet, DeliveryMethod deliveryMethod)
    {
        if (session.Kicked || !discipline.TakeMessage(session)) return;
        try
        {
            dispatch.Handle(session, packet, deliveryMethod);
        }
        catch (Exception e)
        {
            // A fault in one client's message must not reach the poll loop or other rooms.
            Log.LogError(e, "Error while handling a message of {Client}", session);
            discipline.Violation(session, RefusalCode.Malformed, "message could not be handled", sendRefusal: false);
        }
    }

    /// <summary>Events of a shard's socket: the same handlers, knowing which shard a connection request reached.</summary>
    private sealed class ShardListener : ILiteNetEventListener
    {
        private readonly RoomServer server;
        private readonly int shard;
        private ILiteNetEventListener Main => server;

        public ShardListener(RoomServer server, int shard) { this.server = server; this.shard = shard; }

        public void OnConnectionRequest(LiteConnectionRequest request) => server.admission.OnConnectionRequest(request, shard);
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
