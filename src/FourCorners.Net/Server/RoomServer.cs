using FourCorners.Engine.Network;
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
/// This type makes the parts and routes each of the library's events under the right lock;
/// <see cref="ServerLoop"/> runs the sockets, and <see cref="ConnectionAdmission"/>,
/// <see cref="MessageDispatch"/> and the handlers behind it do the rest.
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
    /// <summary>One socket and pair of library threads per shard; rooms are shared, so members may sit on different shards.</summary>
    private readonly LiteNetManager[] managers;
    private readonly ServerLoop loop;

    /// <summary>A server with its own matchmaking, or with <paramref name="matchmaker"/> (shared by several servers).</summary>
    public RoomServer(RoomServerOptions options, ILogger? logger = null, IMatchmaker? matchmaker = null, FourCorners.Engine.ISystemClock? clock = null)
    {
        var problem = options.Validate();
        if (problem != null) throw new ArgumentException($"Room server settings: {problem}.");
        matchmaker ??= new LocalMatchmaker();
        // The wall clock, or the simulated one a test steps the server on (StartStepped).
        server = new ServerContext(options, logger ?? NullLogger.Instance, Stats, writers, new ElapsedClock(clock ?? new FourCorners.Engine.SystemClock()));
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
        loop = new ServerLoop(server, managers, seats.Sweep, admission.Housekeeping);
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
    public int Port => loop.Port;

    public bool IsRunning => loop.IsRunning;

    /// <summary>Binds the port and starts the server thread. Throws <see cref="SocketException"/> when the port is taken.</summary>
    public void Start() => loop.Start();

    /// <summary>
    /// Binds the port without a thread of its own: the caller steps the server (<see cref="Step"/>) on the
    /// clock it was made with, beside its clients, so a test runs the whole network on simulated time.
    /// Needs the single-threaded mode (the library's threads keep wall-clock time).
    /// </summary>
    public void StartStepped() => loop.StartStepped();

    /// <summary>One turn of a stepped server: receive and handle, send, look after held seats and waiting connections.</summary>
    public void Step() => loop.Step();

    /// <summary>Disconnects everybody and stops the thread.</summary>
    public void Stop() => loop.Stop();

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
