using System.Diagnostics;
using System.Net;
using FourCorners.Net.Protocol;
using LiteNetLib;

namespace FourCorners.Net.Client;

/// <summary>
/// A client's line to the room server: its socket, the one connection it has open, the lossy relay in
/// front of the server when loss or latency are simulated, and the library's timers on the client's
/// clock (simulated when a test steps it). What arrives goes to the listener it was made for.
/// </summary>
internal sealed class ServerLine : IDisposable
{
    private readonly LiteNetManager manager;
    private readonly NetworkSettings settings;
    private readonly ElapsedClock clock;
    private LossyUdpRelay? relay;
    private bool cut;
    private long lastUpdateTicks;

    public ServerLine(ILiteNetEventListener listener, NetworkSettings settings, ElapsedClock clock)
    {
        this.settings = settings;
        this.clock = clock;
        manager = new LiteNetManager(listener)
        {
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectOnUnreachable = true,
            MaxConnectAttempts = Math.Max(1, settings.ConnectTimeoutMs / 500),
            ReconnectDelay = 500,
        };
    }

    /// <summary>The connection this client has open or is opening; events of any other are not ours.</summary>
    public LiteNetPeer? Peer { get; private set; }

    /// <summary>The server the last connection was started to (behind the relay, if there is one).</summary>
    public IPEndPoint? ServerEndPoint { get; private set; }

    public bool IsRunning => manager.IsRunning;

    /// <summary>
    /// The simulated line (present when loss or latency is simulated) drops everything both ways, on
    /// this connection and the next ones, until cleared.
    /// </summary>
    public bool Cut
    {
        get => cut;
        set { cut = value; if (relay != null) relay.Cut = value; }
    }

    /// <summary>Starts the socket if it is not running; false when there is no local socket to be had.</summary>
    public bool Open()
    {
        if (manager.IsRunning) return true;
        if (!manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0, true)) return false;
        // The library's clock starts now: the time the client spent unused (a player in the menu)
        // must not reach it as one long silence, which timed the fresh connection out at once.
        lastUpdateTicks = clock.ElapsedTicks;
        return true;
    }

    /// <summary>Opens a connection to the server; false when the library could not start one.</summary>
    public bool Connect(IPEndPoint endPoint, string gameVersion)
    {
        ServerEndPoint = endPoint;
        // The library's own loss and latency simulation is compiled out of its release build, so
        // simulated conditions go through a lossy relay in front of the server.
        if (settings.SimulatedPacketLossPercent > 0 || settings.SimulatedLatencyMs > 0)
        {
            relay?.Dispose();
            relay = new LossyUdpRelay(endPoint, settings.SimulatedPacketLossPercent, settings.SimulatedLatencyMs, clock.Source) { Cut = cut };
            endPoint = relay.EndPoint;
        }
        Peer = manager.Connect(endPoint, Wire.ConnectRequest(settings.ApplicationId, gameVersion));
        if (Peer == null) return false;
        clock.Prepare(Peer);
        manager.ManualUpdate(0);
        return true;
    }

    public void Send(PacketWriter w, DeliveryMethod method) => Peer?.Send(w.Span, method);

    /// <summary>Ends the connection; its end is reported to the listener as usual.</summary>
    public void Close()
    {
        if (Peer == null) return;
        manager.DisconnectPeer(Peer);
        manager.ManualUpdate(0);
    }

    /// <summary>Leaves the connection behind (a hand-over): its end is not reported as ours.</summary>
    public void Abandon()
    {
        var old = Peer;
        Peer = null;
        if (old != null) manager.DisconnectPeer(old);
    }

    /// <summary>The connection has ended.</summary>
    public void Forget() => Peer = null;

    /// <summary>Passes on what the relay holds that is due, then hands what arrived to the listener.</summary>
    public void PumpRelay() => relay?.Pump();

    public void PollEvents() => manager.PollEvents();

    /// <summary>Pushes queued packets out now (data, acknowledgements, pings, resends).</summary>
    public void Flush()
    {
        long now = clock.ElapsedTicks;
        manager.ManualUpdate((float)((now - lastUpdateTicks) * 1000.0 / Stopwatch.Frequency));
        lastUpdateTicks = now;
        relay?.Pump();
    }

    /// <summary>Ends the open connection and sends the goodbye at once, before the line is taken down.</summary>
    public void SayGoodbye()
    {
        Close();
        relay?.Pump(all: true);
    }

    /// <summary>Takes the socket and the relay down.</summary>
    public void Dispose()
    {
        manager.Stop();
        relay?.Dispose();
        relay = null;
    }
}
