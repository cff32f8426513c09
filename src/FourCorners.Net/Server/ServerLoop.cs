using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using FourCorners.Net.Protocol;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

/// <summary>
/// Runs a server's sockets: binds them, then either on a thread of its own (threaded: the library's
/// threads handle the packets and this one looks after held seats; single-threaded: this thread
/// receives, handles and sends) or stepped by the caller on a simulated clock; and stops them with a
/// goodbye to every client.
/// </summary>
internal sealed class ServerLoop : IDisposable
{
    private readonly ServerContext server;
    /// <summary>The shards' sockets; the first is the front door (and the only one single-threaded).</summary>
    private readonly LiteNetManager[] managers;
    private readonly Action sweepSeats, housekeeping;
    private readonly ManualResetEventSlim started = new();
    private readonly ManualResetEventSlim stopSignal = new();
    private Thread? thread;
    private volatile bool stopping;
    private bool stepped;
    private long lastStepTicks, lastHousekeepingTicks;
    private Exception? startError;
    private Timer? timer;

    /// <param name="sweepSeats">Looks after held seats and silent members (it keeps its own pace).</param>
    /// <param name="housekeeping">Every quarter second: connections that never spoke, held-back log lines.</param>
    public ServerLoop(ServerContext server, LiteNetManager[] managers, Action sweepSeats, Action housekeeping)
    {
        this.server = server;
        this.managers = managers;
        this.sweepSeats = sweepSeats;
        this.housekeeping = housekeeping;
    }

    private RoomServerOptions Options => server.Options;
    private ILogger Log => server.Log;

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
        lastStepTicks = lastHousekeepingTicks = server.Now;
    }

    /// <summary>One turn of a stepped server: receive and handle, send, look after held seats and waiting connections.</summary>
    public void Step()
    {
        if (!stepped || stopping) return;
        PollOnce(ref lastStepTicks);
        if (server.Now - lastHousekeepingTicks >= Stopwatch.Frequency / 4)
        {
            lastHousekeepingTicks = server.Now;
            housekeeping();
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
        timer = new Timer(_ => housekeeping(), null, 250, 250);
        started.Set();
        if (Options.Threaded)
        {
            // The handlers run on the library's threads; this one only looks after held seats.
            while (!stopSignal.Wait(50))
            {
                try { sweepSeats(); }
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
            using var quiet = NetworkLibraryLog.Route(server.Log, LogLevel.Debug);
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
            Port = managers[0].LocalPort;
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
            if (!Options.Threaded) managers[0].ManualUpdate(1);
            if (Options.Threaded) Thread.Sleep(20);
        }
        catch (Exception e) { Log.LogWarning(e, "Error while disconnecting clients at shutdown"); }
        timer?.Dispose();
        foreach (var m in managers) m.Stop();
        Log.LogInformation("Room server stopped");
    }

    /// <summary>Single-threaded mode: this thread receives, handles and sends.</summary>
    private void PollLoop()
    {
        long last = server.Now;
        while (!stopping)
            if (!PollOnce(ref last)) Thread.Sleep(1);
    }

    /// <summary>Receives, handles and (at most every half millisecond) sends; true when a message came in.</summary>
    private bool PollOnce(ref long last)
    {
        long before = server.Stats.ReceivedMessages;
        try
        {
            managers[0].PollEvents();
        }
        catch (Exception e)
        {
            // The library or a handler failed on one packet: note it and keep serving.
            Log.LogError(e, "Error while handling network events");
        }
        // Sending walks every peer, so it runs at most every half millisecond however busy the socket is.
        long now = server.Now;
        if (now - last >= Stopwatch.Frequency / 2000)
        {
            managers[0].ManualUpdate((float)((now - last) * 1000.0 / Stopwatch.Frequency));
            last = now;
        }
        sweepSeats();
        return server.Stats.ReceivedMessages != before;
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
}
