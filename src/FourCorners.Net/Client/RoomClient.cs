using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using FourCorners.Net.Server;
using LiteNetLib;

namespace FourCorners.Net.Client;

/// <summary>
/// The engine's multiplayer client on top of LiteNetLib. It is polled from the engine's frame
/// (<see cref="GameEngine.BeforeFrame"/>), so every callback, remote call and stream read runs on
/// the game's main loop. No background thread is used.
/// </summary>
public sealed partial class RoomClient : INetworkClient, ILiteNetEventListener, IDisposable
{
    private readonly GameEngine engine;
    private readonly NetworkSettings settings;
    private readonly LiteNetManager manager;
    /// <summary>The engine's wall clock (simulated in tests): the library's timers and the send rates run on it.</summary>
    private readonly ElapsedClock clock;
    private readonly PacketWriter writer = new(256);
    private readonly List<INetworkCallbacks> extraTargets = new();
    private LiteNetPeer? peer;
    private RoomServer? embeddedServer;
    private LossyUdpRelay? relay;
    private IPEndPoint? serverEndPoint;
    private bool redirected;
    private string gameVersion = "";
    private long lastUpdateTicks, lastSendTicks, lastSerializeTicks, connectStartTicks;
    private bool disposed;

    public RoomClient(GameEngine engine, NetworkSettings settings)
    {
        var problem = settings.Validate();
        if (problem != null) throw new ArgumentException($"Network settings: {problem}.");
        this.engine = engine;
        this.settings = settings.Clone();
        clock = new ElapsedClock(engine.Clock);
        NetworkLibraryLog.Install(); // the library's diagnostics: one line, never a stack trace on the console
        manager = new LiteNetManager(this)
        {
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectOnUnreachable = true,
            MaxConnectAttempts = Math.Max(1, settings.ConnectTimeoutMs / 500),
            ReconnectDelay = 500,
        };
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
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(peer))] public bool IsConnected => peer != null && State is not (ClientState.PeerCreated or ClientState.ConnectingToServer or ClientState.Disconnecting or ClientState.Disconnected);
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(CurrentRoom))] public bool InRoom => State == ClientState.Joined && CurrentRoom != null;
    public bool IsMasterClient => InRoom && MasterClientActorNumber == LocalActorNumber;
    public bool OfflineMode => false;
    public bool AutoJoinLobby { get; set; } = true;
    public int Ping => peer?.RoundTripTime ?? 0;
    public int MillisecondsSinceHeard => IsConnected ? (int)Math.Min(int.MaxValue, peer.TimeSinceLastPacket) : 0;
    public int SendRate { get; set; } = 30;
    public int SerializationRate { get; set; } = 10;
    public int LocalActorNumber { get; private set; }
    public int MasterClientActorNumber { get; private set; }
    public RoomInfo? CurrentRoom { get; private set; }
    public DisconnectCause LastDisconnectCause { get; private set; }
    /// <summary>The reason text the server gave when it refused or dropped us.</summary>
    public string LastDisconnectReason { get; private set; } = "";
    public RemoteCallRegistry RemoteCalls { get; } = new();
    /// <summary>The room server this client started in-process, if it had to.</summary>
    public RoomServer? EmbeddedServer => embeddedServer;
    /// <summary>
    /// Tests and tools: the simulated line (present when loss or latency is simulated) drops everything
    /// both ways, on this connection and the next ones, until cleared.
    /// </summary>
    public bool SimulatedLineCut
    {
        get => lineCut;
        set { lineCut = value; if (relay != null) relay.Cut = value; }
    }
    private bool lineCut;

    /// <summary>Refusals the server sent us (code and detail), newest last.</summary>
    public List<string> Refusals { get; } = new();

    public void AddCallbackTarget(INetworkCallbacks target) { if (!extraTargets.Contains(target)) extraTargets.Add(target); }
    public void RemoveCallbackTarget(INetworkCallbacks target) => extraTargets.Remove(target);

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
        handOvers = 0;
        ChooseServer();
        LastDisconnectCause = DisconnectCause.None;
        LastDisconnectReason = "";
        if (!manager.IsRunning)
        {
            if (!manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0, true))
            {
                Fail(DisconnectCause.NetworkError, "no local socket");
                return true;
            }
            // The library's clock starts now: the time the client spent unused (a player in the menu)
            // must not reach it as one long silence, which timed the fresh connection out at once.
            lastUpdateTicks = clock.ElapsedTicks;
        }
        State = ClientState.ConnectingToServer;
        connectStartTicks = clock.ElapsedTicks;
        if (settings.EmbeddedServerWhenLocal && embeddedServer == null && NetworkSettings.CheckHost(settings.ServerHost) == null
            && NetworkSettings.EmbeddedBindAddress(settings.ServerHost) is string bind)
            TryStartEmbeddedServer(bind);
        IPEndPoint endPoint;
        try
        {
            endPoint = ResolveServer();
        }
        catch (SocketException e)
        {
            Fail(DisconnectCause.ServerUnreachable, $"cannot resolve {settings.ServerHost}: {e.SocketErrorCode}");
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A name the resolver refuses, or one with no IPv4 address.
            Fail(DisconnectCause.ServerUnreachable, $"cannot resolve the server host: {e.Message}");
            return true;
        }
        redirected = false;
        StartConnect(endPoint);
        return true;
    }

    private void StartConnect(IPEndPoint endPoint)
    {
        serverEndPoint = endPoint;
        // The library's own loss and latency simulation is compiled out of its release build, so
        // simulated conditions go through a lossy relay in front of the server.
        if (settings.SimulatedPacketLossPercent > 0 || settings.SimulatedLatencyMs > 0)
        {
            relay?.Dispose();
            relay = new LossyUdpRelay(endPoint, settings.SimulatedPacketLossPercent, settings.SimulatedLatencyMs, clock.Source) { Cut = lineCut };
            endPoint = relay.EndPoint;
        }
        peer = manager.Connect(endPoint, Wire.ConnectRequest(settings.ApplicationId, gameVersion));
        if (peer == null) Fail(DisconnectCause.NetworkError, "the connection could not be started");
        else
        {
            clock.Prepare(peer);
            manager.ManualUpdate(0);
        }
    }

    private IPEndPoint ResolveServer()
    {
        if (NetworkSettings.CheckHost(settings.ServerHost) is string bad) throw new ArgumentException(bad);
        if (!IPAddress.TryParse(settings.ServerHost, out var ip))
        {
            if (string.Equals(settings.ServerHost, "localhost", StringComparison.OrdinalIgnoreCase)) ip = IPAddress.Loopback;
            else ip = Dns.GetHostAddresses(settings.ServerHost).First(a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        if (!IPAddress.IsLoopback(ip) && NetworkSettings.IsThisMachine(settings.ServerHost)) ip = IPAddress.Loopback;
        return new IPEndPoint(ip, settings.ServerPort);
    }

    /// <summary>
    /// Holds the port with a server of our own when nobody else does; if another copy of the game
    /// (or a server) already holds it, binding fails and we simply connect to that one.
    /// </summary>
    private void TryStartEmbeddedServer(string bindAddress)
    {
        var server = new RoomServer(new RoomServerOptions
        {
            Port = settings.ServerPort,
            BindAddress = bindAddress,
            ApplicationId = settings.ApplicationId,
        });
        try
        {
            server.Start();
            embeddedServer = server;
            Log.Info($"Started an embedded room server on port {server.Port}");
        }
        catch (SocketException)
        {
            Log.Debug($"Port {settings.ServerPort} is held by another server; connecting to it");
        }
    }

    public void Disconnect()
    {
        if (peer == null || State is ClientState.Disconnected or ClientState.PeerCreated) return;
        State = ClientState.Disconnecting;
        // Objects kept through a lost connection stay: the player may still be looking at that board.
        ClearRoom(destroyObjects: InRoom);
        manager.DisconnectPeer(peer);
        manager.ManualUpdate(0);
    }

    private void Fail(DisconnectCause cause, string reason)
    {
        peer = null;
        pendingHandOver = null;
        // A lost connection destroys nothing: the board stays as it was, for the player to see and to come back to.
        // (A disconnect asked for here has already cleared the room it was in.)
        ClearRoom(destroyObjects: false);
        State = ClientState.Disconnected;
        LastDisconnectCause = cause;
        LastDisconnectReason = reason ?? "";
        Log.Debug($"Disconnected: {cause} {reason}");
        Raise(t => t.OnDisconnected(cause));
    }

    // ----- the per-frame poll -----
    private void Poll()
    {
        if (disposed || !manager.IsRunning) return;
        long now = clock.ElapsedTicks;
        relay?.Pump();
        try
        {
            manager.PollEvents();
        }
        catch (Exception e)
        {
            Log.Error($"Network poll failed: {e.GetType().Name}: {e.Message}");
        }
        if (InRoom && SerializationRate > 0 && now - lastSerializeTicks >= Stopwatch.Frequency / SerializationRate)
        {
            lastSerializeTicks = now;
            WriteStreams();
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
        if (disposed || !manager.IsRunning) return;
        long now = clock.ElapsedTicks;
        manager.ManualUpdate((float)((now - lastUpdateTicks) * 1000.0 / Stopwatch.Frequency));
        lastUpdateTicks = now;
        relay?.Pump();
    }

    /// <summary>Runs the poll without a frame (tools that drive the client themselves).</summary>
    public void PollNow() => Poll();

    private void Raise(Action<INetworkCallbacks> call)
    {
        using var _ = EngineContext.Enter(engine);
        foreach (var b in engine.FindObjectsOfType<NetworkBehaviour>())
        {
            if (!b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Log.Error($"Network callback of {b} failed: {e.GetType().Name}: {e.Message}"); }
        }
        foreach (var t in extraTargets.ToArray())
        {
            try { call(t); }
            catch (Exception e) { Log.Error($"Network callback failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        if (peer != null && State != ClientState.Disconnected)
        {
            manager.DisconnectPeer(peer);
            manager.ManualUpdate(0);
            relay?.Pump(all: true); // the goodbye goes out before the line is taken down
        }
        disposed = true;
        engine.BeforeFrame -= Poll;
        manager.Stop();
        relay?.Dispose();
        relay = null;
        embeddedServer?.Stop();
        embeddedServer = null;
        if (NetworkClientLocator.Get(engine) == this) NetworkClientLocator.Set(engine, null);
    }

    // ----- LiteNetLib events -----
    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer p)
    {
        if (p != peer || CompleteHandOver()) return;
        State = ClientState.ConnectedToMaster;
        Log.Debug("Connected to the room server");
        // Says at once that this is a client and not a replayed request: the server drops connections that stay silent.
        SendReliable(writer.Reset().Put(MessageType.Hello));
        Raise(t => t.OnConnectedToMaster());
        if (AutoJoinLobby && State == ClientState.ConnectedToMaster) Raise(t => t.OnJoinedLobby());
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer p, DisconnectInfo info)
    {
        if (p != peer) return;
        string reason = "";
        RejectCode code = 0;
        if (info.AdditionalData != null && info.AdditionalData.AvailableBytes > 0)
        {
            var data = info.AdditionalData.RawData.AsSpan(info.AdditionalData.Position, info.AdditionalData.AvailableBytes);
            if (Wire.ReadReason(data, out code, out var text)) reason = text;
        }
        // The server's front door may send us to another of its sockets, once.
        if (info.Reason == DisconnectReason.ConnectionRejected && code == RejectCode.Redirect && !redirected &&
            int.TryParse(reason, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536)
        {
            redirected = true;
            StartConnect(new IPEndPoint(serverEndPoint!.Address, port)); // set by the connect that was rejected
            return;
        }
        if (info.Reason == DisconnectReason.ConnectionFailed && State == ClientState.ConnectingToServer && TryNextServer()) return;
        var cause = info.Reason switch
        {
            DisconnectReason.ConnectionFailed => DisconnectCause.ServerUnreachable,
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.DisconnectByServer,
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.DisconnectByClient,
            DisconnectReason.ConnectionRejected => code == RejectCode.InvalidApplicationId ? DisconnectCause.InvalidApplicationId : DisconnectCause.ConnectionRefused,
            DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable => DisconnectCause.ServerUnreachable,
            _ => DisconnectCause.NetworkError,
        };
        Fail(cause, reason);
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer p, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (p != peer) return;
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

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) => Log.Debug($"Socket error {socketError}");
    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer p, int latency) { }
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Reject();
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer p, object userData) { }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer p, IPEndPoint previousAddress) { }
}
