using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;

namespace FourCorners.RoomServerHost;

/// <summary>
/// One thread of the load tool: it connects the room pairs handed to it (the creator first, its
/// partner once the room exists), reads the sockets that have data, and sends each client's stream
/// updates at the set rate, keeping their connections' timers going in between.
/// </summary>
internal sealed class LoadWorker
{
    private readonly Stopwatch clock;
    private readonly IPEndPoint server;
    private readonly string appId;
    private readonly long intervalTicks;
    private readonly int callEvery, pollMs;
    private readonly ConcurrentQueue<(LoadClient a, LoadClient b)> incoming = new();
    private volatile bool stop;
    /// <summary>Stream updates sent, and those dropped because the thread fell a whole interval behind.</summary>
    private long sent, skipped;
    private Thread? thread;

    public LoadWorker(Stopwatch clock, IPEndPoint server, string appId, int rate, int callEvery, int pollMs)
    {
        this.clock = clock;
        this.server = server;
        this.appId = appId;
        intervalTicks = Stopwatch.Frequency / rate;
        this.callEvery = callEvery;
        this.pollMs = pollMs;
    }

    /// <summary>Relay latencies this thread's clients measured.</summary>
    public LatencyHistogram Histogram { get; } = new();
    public long Sent => Interlocked.Read(ref sent);
    public long Skipped => Interlocked.Read(ref skipped);

    /// <summary>A room to fill: <paramref name="a"/> creates it, <paramref name="b"/> joins.</summary>
    public void Add(LoadClient a, LoadClient b) => incoming.Enqueue((a, b));

    public void Start()
    {
        thread = new Thread(Loop) { IsBackground = true };
        thread.Start();
    }

    public void Stop()
    {
        stop = true;
        thread?.Join();
    }

    private void Loop()
    {
        var random = new Random();
        var waiting = new List<(LoadClient a, LoadClient b)>();
        // Every client of this thread; an epoll set over their sockets tells which have something to
        // read, instead of asking each socket in turn (most are idle at any moment).
        var clients = new List<LoadClient>();
        using var readiness = SocketReadiness.TryCreate();
        bool perSocket = readiness == null;
        long passTicks = Stopwatch.Frequency * pollMs / 1000;
        long serviceTicks = Stopwatch.Frequency / 50;
        void Add(LoadClient c)
        {
            clients.Add(c);
            if (!perSocket && (c.Socket == null || !readiness!.Add(c.Socket, clients.Count - 1)))
                perSocket = true; // the socket cannot be watched: ask each client
        }
        while (!stop)
        {
            long passStart = clock.ElapsedTicks;
            while (incoming.TryDequeue(out var pair))
            {
                pair.a.Connect(server, appId, createRoom: true);
                Add(pair.a);
                waiting.Add(pair);
            }
            for (int i = waiting.Count - 1; i >= 0; i--)
            {
                var (a, b) = waiting[i];
                if (!a.InRoom) continue;
                b.Connect(server, appId, createRoom: false);
                Add(b);
                waiting.RemoveAt(i);
            }

            long now = clock.ElapsedTicks;
            if (perSocket)
                foreach (var c in clients) c.Receive(now);
            else
            {
                int n = readiness!.Poll(); // not per-socket: the readiness set exists
                for (int i = 0; i < n; i++) clients[readiness.ReadyId(i)].Receive(now);
            }

            foreach (var c in clients)
            {
                if (c.InRoom)
                {
                    if (c.NextSendTicks == 0) c.NextSendTicks = now + random.NextInt64(intervalTicks);
                    if (now >= c.NextSendTicks)
                    {
                        c.Tick(callEvery);
                        sent++;
                        c.Flush(now);
                        c.NextSendTicks += intervalTicks;
                        if (now - c.NextSendTicks > intervalTicks) { c.NextSendTicks = now + intervalTicks; skipped++; }
                        continue;
                    }
                }
                // Pings, resends and timeouts of the library, a few dozen times a second.
                c.Service(now, serviceTicks);
            }
            // One pass every pollMs; a longer pass goes straight on.
            long left = passStart + passTicks - clock.ElapsedTicks;
            // (Whole milliseconds: a shorter sleep is only a yield, and the thread would spin.)
            if (left > 0) Thread.Sleep(Math.Max(1, (int)(left * 1000 / Stopwatch.Frequency)));
        }
        foreach (var c in clients) c.Stop();
        foreach (var (_, b) in waiting) b.Stop();
    }
}
