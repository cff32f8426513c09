using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using FourCorners.Net.Server;
using LiteNetLib;

namespace FourCorners.Net.Client;

/// <summary>
/// The engine's multiplayer client on top of LiteNetLib. It is polled from the engine's frame
/// (<see cref="GameEngine.BeforeFrame"/>), so every callback, remote call and stream read runs on
/// the game's main loop. No background thread is used. This type keeps the client's state and steps
/// through connecting (the front door's redirect, the next server of a list, a hand-over) and the poll;
/// the line itself is <see cref="ServerLine"/>'s, which server to reach <see cref="ServerSet"/>'s, room
/// operations <see cref="RoomRequests"/>', the room as the server tells it <see cref="RoomSession"/>'s,
/// objects <see cref="NetworkObjects"/>' and the calls and streams through them <see cref="ViewTraffic"/>'s.
/// </summary>
public sealed class RoomClient : INetworkClient, ILiteNetEventListener, IDisposable, IClientLink
{
    private readonly GameEngine engine;
    private readonly NetworkSettings settings;
    private readonly ServerLine line;
    /// <summary>The engine's wall clock (simulated in tests): the library's timers and the send rates run on it.</summary>
    private readonly ElapsedClock clock;
    private readonly PacketWriter writer = new(256);
    private readonly CallbackTargets callbacks;
    private readonly ServerSet servers;
    private readonly NetworkObjects objects;
    private readonly ViewTraffic traffic;
    private readonly RoomSession session;
    private readonly RoomRequests requests;
    private RoomServer? embeddedServer;
    private bool redirected;
    private string gameVersion = "";
    private long lastSendTicks, lastSerializeTicks;
    private bool disposed;

    public RoomClient(GameEngine engine, NetworkSettings settings)
    {
        var problem = settings.Validate();
        if (problem != null) throw new ArgumentException($"Network settings: {problem}.");
        this.engine = engine;
        this.settings = settings.Clone();
        clock = new ElapsedClock(engine.Clock);
        callbacks = new CallbackTargets(engine);
        servers = new ServerSet(this.settings);
        objects = new NetworkObjects(this);
        traffic = new ViewTraffic(this, objects);
        session = new RoomSession(this, objects);
        requests = new RoomRequests(this, session, servers);
        NetworkLibraryLog.Install(); // the library's diagnostics: one line, never a stack trace on the console
        line = new ServerLine(this, this.settings, clock);
        engine.BeforeFrame += Poll;
    }

    /// <summary>Creates a client for the engine and makes it the engine's multiplayer client.</summary>
    public static RoomClient Attach(GameEngine engine, NetworkSettings settings)
    {
        var client = new RoomClient(engine, settings);
        NetworkClientLocator.Set(engine, client);
        return client;
    }

    private EngineLog Log => engine.Log;

    public ClientState State { get; private set; } = ClientState.PeerCreated;
    public bool IsConnected => line.Peer != null && State is not (ClientState.PeerCreated or ClientState.ConnectingToServer or ClientState.Disconnecting or ClientState.Disconnected);
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(CurrentRoom))] public bool InRoom => State == ClientState.Joined && CurrentRoom != null;
    public bool IsMasterClient => InRoom && MasterClientActorNumber == LocalActorNumber;
    public bool OfflineMode => false;
    public bool AutoJoinLobby { get; set; } = true;
    public int Ping => line.Peer?.RoundTripTime ?? 0;
    public int MillisecondsSinceHeard => IsConnected ? (int)Math.Min(int.MaxValue, line.Peer!.TimeSinceLastPacket) : 0;
    public int SendRate { get; set; } = 30;
    public int SerializationRate { get; set; } = 10;
    public int LocalActorNumber => session.LocalActorNumber;
    public int MasterClientActorNumber => session.MasterClientActorNumber;
    public RoomInfo? CurrentRoom => session.CurrentRoom;
    public DisconnectCause LastDisconnectCause { get; private set; }
    /// <summary>The reason text the server gave when it refused or dropped us.</summary>
    public string LastDisconnectReason { get; private set; } = "";
    public RemoteCallRegistry RemoteCalls => traffic.RemoteCalls;
    /// <summary>The room server this client started in-process, if it had to.</summary>
    public RoomServer? EmbeddedServer => embeddedServer;
    /// <summary>Servers this client was handed over to since it connected (tests, logs).</summary>
    public int HandOvers => servers.HandOvers;
    /// <summary>
    /// Tests and tools: the simulated line (present when loss or latency is simulated) drops everything
    /// both ways, on this connection and the next ones, until cleared.
    /// </summary>
    public bool SimulatedLineCut
    {
        get => line.Cut;
        set => line.Cut = value;
    }

    /// <summary>Refusals the server sent us (code and detail), newest last.</summary>
    public List<string> Refusals => session.Refusals;

    public void AddCallbackTarget(INetworkCallbacks target) => callbacks.Add(target);
    public void RemoveCallbackTarget(INetworkCallbacks target) => callbacks.Remove(target);

    // ----- rooms and objects -----
    public bool JoinRandomRoom(IReadOnlyDictionary<string, string> expectedCustomRoomProperties, byte expectedMaxPlayers, MatchmakingMode mode = MatchmakingMode.SerialMatching) =>
        requests.JoinRandomRoom(expectedCustomRoomProperties, expectedMaxPlayers, mode);
    public bool CreateRoom(string? roomName, RoomOptions options) => requests.CreateRoom(roomName, options);
    public bool JoinOrCreateRoom(IReadOnlyDictionary<string, string> properties, byte maxPlayers) => requests.JoinOrCreateRoom(properties, maxPlayers);
    public bool RejoinRoom(string roomName, string token) => requests.RejoinRoom(roomName, token);
    public bool CreatePrivateRoom(byte maxPlayers, IReadOnlyDictionary<string, string> customRoomProperties) => requests.CreatePrivateRoom(maxPlayers, customRoomProperties);
    public bool ClaimSeat(int seat) => requests.ClaimSeat(seat);
    public bool JoinRoomByCode(string code) => requests.JoinRoomByCode(code);
    public bool LeaveRoom() => requests.LeaveRoom();

    public void RegisterTemplate(Template template) => objects.RegisterTemplate(template);
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0) => objects.Instantiate(templateName, position, rotation, group);
    public GameObject? InstantiateRoomObject(string templateName, Vector3 position, Quaternion rotation, byte group = 0) => objects.InstantiateRoomObject(templateName, position, rotation, group);
    public void Destroy(GameObject? networkObject) => objects.Destroy(networkObject);
    public NetworkView? FindView(int viewId) => objects.FindView(viewId);
    public void Rpc(NetworkView view, string methodName, RpcTarget target, params object[] args) => traffic.Rpc(view, methodName, target, args);
    /// <summary>
    /// Sends a call to the others without running it here and without the checks of <see cref="Rpc"/>
    /// beyond what the wire can carry: for tools and tests that play a client which does not follow the
    /// rules (a forged call must be refused by the server or by the receivers).
    /// </summary>
    public void SendUncheckedRpc(int viewId, string methodName, bool buffered, params object[] args) => traffic.SendUncheckedRpc(viewId, methodName, buffered, args);
    public void ReportRefusedCall(int actor) => traffic.ReportRefusedCall(actor);

    // ----- what the parts ask of the client -----
    GameEngine IClientLink.Engine => engine;
    EngineLog IClientLink.Log => Log;
    ClientState IClientLink.State { get => State; set => State = value; }
    PacketWriter IClientLink.Writer => writer;
    void IClientLink.SendReliable(PacketWriter w) => SendReliable(w);
    void IClientLink.SendSequenced(PacketWriter w) => line.Send(w, DeliveryMethod.Sequenced);
    void IClientLink.Raise(Action<INetworkCallbacks> call) => Raise(call);

    private void SendReliable(PacketWriter w) => line.Send(w, DeliveryMethod.ReliableOrdered);

    // ----- connection -----
    public bool ConnectUsingSettings(string gameVersion)
    {
        if (disposed || State is not (ClientState.PeerCreated or ClientState.Disconnected)) return false;
        if (string.IsNullOrEmpty(gameVersion) || gameVersion.Length > ProtocolLimits.MaxVersionBytes)
        {
            Log.Error("Cause: the game version string is empty or too long");
            return false;
        }
        this.gameVersion = gameVersion;
        servers.Choose();
        LastDisconnectCause = DisconnectCause.None;
        LastDisconnectReason = "";
        if (!line.Open())
        {
            Fail(DisconnectCause.NetworkError, "no local socket");
            return true;
        }
        State = ClientState.ConnectingToServer;
        if (settings.EmbeddedServerWhenLocal && embeddedServer == null && NetworkSettings.CheckHost(settings.ServerHost) == null
            && NetworkSettings.EmbeddedBindAddress(settings.ServerHost) is string bind)
            embeddedServer = EmbeddedRoomServer.TryStart(settings, bind, Log);
        var endPoint = servers.Resolve(out var failure);
        if (endPoint == null)
        {
            Fail(DisconnectCause.ServerUnreachable, failure);
            return true;
        }
        redirected = false;
        StartConnect(endPoint);
        return true;
    }

    private void StartConnect(IPEndPoint endPoint)
    {
        if (!line.Connect(endPoint, gameVersion)) Fail(DisconnectCause.NetworkError, "the connection could not be started");
    }

    public void Disconnect()
    {
        if (line.Peer == null || State is ClientState.Disconnected or ClientState.PeerCreated) return;
        State = ClientState.Disconnecting;
        // Objects kept through a lost connection stay: the player may still be looking at that board.
        session.Clear(destroyObjects: InRoom);
        line.Close();
    }

    private void Fail(DisconnectCause cause, string reason)
    {
        line.Forget();
        servers.DropHandOver();
        // A lost connection destroys nothing: the board stays as it was, for the player to see and to come back to.
        // (A disconnect asked for here has already cleared the room it was in.)
        session.Clear(destroyObjects: false);
        State = ClientState.Disconnected;
        LastDisconnectCause = cause;
        LastDisconnectReason = reason ?? "";
        Log.Debug($"Disconnected: {cause} {reason}");
        Raise(t => t.OnDisconnected(cause));
    }

    // ----- the per-frame poll -----
    private void Poll()
    {
        if (disposed || !line.IsRunning) return;
        long now = clock.ElapsedTicks;
        line.PumpRelay();
        try
        {
            line.PollEvents();
        }
        catch (Exception e)
        {
            Log.Error($"Network poll failed: {e.GetType().Name}: {e.Message}");
        }
        if (InRoom && SerializationRate > 0 && now - lastSerializeTicks >= Stopwatch.Frequency / SerializationRate)
        {
            lastSerializeTicks = now;
            traffic.WriteStreams();
        }
        if (SendRate <= 0 || now - lastSendTicks >= Stopwatch.Frequency / Math.Max(1, SendRate) || State == ClientState.ConnectingToServer)
        {
            lastSendTicks = now;
            Flush();
        }
    }

    /// <summary>Pushes queued messages out now (also done at the send rate from the frame).</summary>
    public void Flush()
    {
        if (disposed || !line.IsRunning) return;
        line.Flush();
    }

    /// <summary>Runs the poll without a frame (tools that drive the client themselves).</summary>
    public void PollNow() => Poll();

    private void Raise(Action<INetworkCallbacks> call) => callbacks.Raise(call);

    public void Dispose()
    {
        if (disposed) return;
        if (line.Peer != null && State != ClientState.Disconnected) line.SayGoodbye();
        disposed = true;
        engine.BeforeFrame -= Poll;
        line.Dispose();
        embeddedServer?.Stop();
        embeddedServer = null;
        if (NetworkClientLocator.Get(engine) == this) NetworkClientLocator.Set(engine, null);
    }

    // ----- LiteNetLib events -----
    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer p)
    {
        if (p != line.Peer || CompleteHandOver()) return;
        State = ClientState.ConnectedToMaster;
        Log.Debug("Connected to the room server");
        // Says at once that this is a client and not a replayed request: the server drops connections that stay silent.
        SendReliable(writer.Reset().Put(MessageType.Hello));
        Raise(t => t.OnConnectedToMaster());
        if (AutoJoinLobby && State == ClientState.ConnectedToMaster) Raise(t => t.OnJoinedLobby());
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer p, DisconnectInfo info)
    {
        if (p != line.Peer) return;
        var reason = ConnectionEnd.Reason(info, out var code);
        // The server's front door may send us to another of its sockets, once.
        if (!redirected && ConnectionEnd.IsRedirect(info, code, reason, out var port))
        {
            redirected = true;
            StartConnect(new IPEndPoint(line.ServerEndPoint!.Address, port)); // set by the connect that was rejected
            return;
        }
        if (info.Reason == DisconnectReason.ConnectionFailed && State == ClientState.ConnectingToServer && servers.TryNext(out var next))
        {
            Log.Debug($"Server unreachable; trying {next}");
            redirected = false;
            StartConnect(next);
            return;
        }
        Fail(ConnectionEnd.Cause(info.Reason, code), reason);
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer p, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (p != line.Peer) return;
        var packet = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
        try
        {
            Receive(packet);
        }
        catch (Exception e)
        {
            Log.Error($"Network message could not be handled: {e.GetType().Name}: {e.Message}");
        }
    }

    // ----- messages from the server -----
    private void Receive(ReadOnlySpan<byte> packet)
    {
        if (packet.Length == 0) { Log.Warning("Empty message from the server dropped"); return; }
        var type = (MessageType)packet[0];
        var r = new PacketReader(packet[1..]);
        switch (type)
        {
            case MessageType.Instantiated or MessageType.Destroyed: objects.Receive(type, ref r); break;
            case MessageType.RpcRelay or MessageType.StreamRelay: traffic.Receive(type, ref r); break;
            case MessageType.HandOver: ReceiveHandOver(ref r); break;
            default: session.Receive(type, ref r); break;
        }
    }

    /// <summary>The server found this client's room on another server: connect there and join with the ticket.</summary>
    private void ReceiveHandOver(ref PacketReader r)
    {
        var address = r.String(ProtocolLimits.MaxAddressBytes);
        var room = r.String(ProtocolLimits.MaxRoomNameBytes);
        var ticket = r.String(ProtocolLimits.MaxTicketBytes);
        if (!ServerMessage.Complete(ref r, MessageType.HandOver, Log)) return;
        if (State is not (ClientState.JoiningRoom or ClientState.CreatingRoom))
        {
            Log.Warning($"Hand-over while {State} dropped");
            return;
        }
        var endPoint = servers.HandOver(address, room, ticket, out var problem);
        if (endPoint == null)
        {
            Log.Warning($"Hand-over to '{RemoteCallRegistry.Printable(address)}' refused ({problem})");
            State = ClientState.ConnectedToMaster;
            Raise(t => t.OnJoinRoomFailed(JoinFailure.RoomClosed, "The room could not be reached."));
            return;
        }
        Log.Debug($"Handed over to {endPoint} for room {room}");
        redirected = false;
        line.Abandon(); // the old connection's end is not ours to report
        StartConnect(endPoint);
    }

    /// <summary>On the new connection: join with the ticket. True when this connection was a hand-over (to the game it is one join, with no second "connected").</summary>
    private bool CompleteHandOver()
    {
        if (servers.TakeHandOver() is not { } h) return false;
        State = ClientState.JoiningRoom;
        SendReliable(writer.Reset().Put(MessageType.JoinWithTicket).Put(h.room).Put(h.ticket));
        Flush();
        return true;
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) => Log.Debug($"Socket error {socketError}");
    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer p, int latency) { }
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Reject();
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer p, object userData) { }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer p, IPEndPoint previousAddress) { }
}
