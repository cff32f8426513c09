using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using FourCorners.Net.Client;

namespace FourCorners.RoomServerHost;

/// <summary>
/// Load test: two-player rooms of light protocol clients, each client streaming at a fixed rate with a
/// remote call now and then, in stages of growing room counts. For each stage it reports the server's
/// CPU, the messages relayed per second, the relay latency (median, 99th percentile) and the server's
/// memory per room, and it stops at the first stage whose 99th percentile reaches the limit. The
/// latency figures come from a few probe rooms on a thread of their own; the load threads' own
/// latency, which includes their queueing when the machine is short of cores, is printed beside them.
/// </summary>
public static class LoadTool
{
    public const string Usage = """
load options:
  --rooms LIST         room counts of the stages, e.g. 500,1000,2000 (default 250,500,1000,2000,3000,4000)
  --server HOST:PORT   a running server (default: start one on loopback and measure it)
  --server-pid PID     process id of that server, for its CPU and memory
  --app-id ID          application identifier (default four-corners-online)
  --rate N             stream updates per second per client (default 50)
  --call-every N       one remote call per N stream updates (default 25)
  --seconds N          measured seconds per stage (default 5)
  --threads N          client threads carrying the load (default 8)
  --probe-rooms N      rooms whose clients have a thread of their own and give the latency figures (default 20);
                       the load threads' own latency is shown beside them
  --shards N           sockets of the server this tool starts (default 4)
  --send-ms N          send interval of the server this tool starts (default 1)
  --native-sockets B   the library's direct socket calls, for the clients and the server this tool starts (default true)
  --poll-ms N          how often each client thread polls its sockets, one poll() for all (default 1); part of the measured latency
  --limit-ms N         99th percentile that ends the run (default 20)
The tool runs under the server garbage collector (as the executable asks; it starts itself again so if not),
and so does the server it starts.
""";

    private sealed class Worker
    {
        public readonly ConcurrentQueue<(LoadClient a, LoadClient b)> incoming = new();
        public readonly List<(LoadClient a, LoadClient b)> pairs = new();
        public readonly LatencyHistogram histogram = new();
        public volatile bool stop;
        /// <summary>Stream updates sent, and those dropped because the thread fell a whole interval behind.</summary>
        public long sent, skipped;
    }

    private const string ServerGcVariable = "DOTNET_gcServer";

    public static int Run(string[] args)
    {
        // The network library allocates a full-size buffer for every packet a client receives, and
        // thousands of clients make a large heap: with the workstation collector the whole tool stood
        // still for a third of the time at 2000 rooms, and its latency figures with it. The executable
        // asks for the server collector (parallel, larger budgets); run without it (a host that ignores
        // the runtime settings), the tool starts itself again with it, unless the variable says otherwise.
        if (!System.Runtime.GCSettings.IsServerGC && Environment.GetEnvironmentVariable(ServerGcVariable) == null)
        {
            var again = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            again.ArgumentList.Add("load");
            foreach (var a in args) again.ArgumentList.Add(a);
            again.Environment[ServerGcVariable] = "1";
            using var tool = Process.Start(again)!;
            tool.WaitForExit();
            return tool.ExitCode;
        }

        var stages = new List<int> { 250, 500, 1000, 2000, 3000, 4000 };
        string? server = null, appId = "four-corners-online";
        int serverPid = 0, rate = 50, callEvery = 25, seconds = 5, threads = 8, shards = 4, pollMs = 1, sendMs = 1;
        double limitMs = 20;
        bool native = true;
        int probeRooms = 20;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"option '{args[i]}' needs a value");
                switch (args[i])
                {
                    case "--rooms": stages = Next().Split(',').Select(s => int.Parse(s.Trim())).ToList(); break;
                    case "--server": server = Next(); break;
                    case "--server-pid": serverPid = int.Parse(Next()); break;
                    case "--app-id": appId = Next(); break;
                    case "--rate": rate = int.Parse(Next()); break;
                    case "--call-every": callEvery = int.Parse(Next()); break;
                    case "--seconds": seconds = int.Parse(Next()); break;
                    case "--threads": threads = int.Parse(Next()); break;
                    case "--shards": shards = int.Parse(Next()); break;
                    case "--poll-ms": pollMs = int.Parse(Next()); break;
                    case "--send-ms": sendMs = int.Parse(Next()); break;
                    case "--native-sockets": native = bool.Parse(Next()); break;
                    case "--probe-rooms": probeRooms = int.Parse(Next()); break;
                    case "--limit-ms": limitMs = double.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                    default: throw new ArgumentException($"unknown load option '{args[i]}'");
                }
            }
            if (stages.Count == 0 || stages.Any(s => s < 1) || rate < 1 || rate > 200 || callEvery < 1 || seconds < 1 || threads < 1 || threads > 64 || probeRooms < 1 || probeRooms > stages.Min() || pollMs < 1 || pollMs > 20)
                throw new ArgumentException("a load setting is out of range");
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine($"fourcorners-server load: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        Process? child = null;
        IPEndPoint endPoint;
        if (server == null)
        {
            int port = FreePort();
            var start = new ProcessStartInfo(Environment.ProcessPath!)
            {
                ArgumentList = { "--port", port.ToString(), "--bind", "loopback", "--app-id", appId, "--stats-seconds", "0",
                    "--max-clients", "20000", "--max-rooms", "20000", "--connect-rate", "0", "--max-pending-per-address", "20000", "--log-level", "Warning", "--shards", shards.ToString(), "--send-ms", sendMs.ToString(), "--native-sockets", native.ToString() },
                UseShellExecute = false,
            };
            start.Environment.Remove(ServerGcVariable);
            child = Process.Start(start)!;
            serverPid = child.Id;
            endPoint = new IPEndPoint(IPAddress.Loopback, port);
            Thread.Sleep(1500);
        }
        else
        {
            if (!NetworkSettings.TryParseAddress(server, out var host, out var port, out var error)) { Console.Error.WriteLine(error); return 2; }
            endPoint = new IPEndPoint(host == "localhost" ? IPAddress.Loopback : IPAddress.Parse(host), port);
        }

        var clock = Stopwatch.StartNew();
        // Worker 0 runs only the probe rooms: a lightly loaded thread, as a real client's would be, so
        // that the latency it measures is the server's and not the load threads' own queueing.
        var workers = Enumerable.Range(0, threads + 1).Select(_ => new Worker()).ToArray();
        long intervalTicks = Stopwatch.Frequency / rate;
        var workerThreads = workers.Select(w => new Thread(() => WorkerLoop(w, clock, endPoint, appId, intervalTicks, callEvery, pollMs)) { IsBackground = true }).ToArray();
        foreach (var t in workerThreads) t.Start();

        long baseRss = ReadRssKb(serverPid);
        Console.WriteLine($"server pid {serverPid} at {endPoint} ({(child != null ? $"{shards} shards, send every {sendMs} ms" : "external")}); {threads} load threads and one for {probeRooms} probe rooms{(native ? ", native sockets" : "")}; polled every {pollMs} ms; {rate} stream updates/s per client, a call every {callEvery} updates");
        Console.WriteLine("rooms  clients  server-cpu%  relayed/s  median-ms  p99-ms  load-thread-median/p99  server-MB  KB/room   sent/s  skipped/s  tool-cpu%  tool-GCs/ms  load-avg");
        int best = 0;
        int made = 0;
        var all = new List<LoadClient>();
        foreach (var target in stages)
        {
            var random = new Random(target);
            while (made < target)
            {
                var worker = workers[made < probeRooms ? 0 : 1 + (made - probeRooms) % threads];
                var a = new LoadClient(clock, worker.histogram, native);
                var b = new LoadClient(clock, worker.histogram, native);
                a.NextSendTicks = b.NextSendTicks = 0;
                all.Add(a); all.Add(b);
                worker.incoming.Enqueue((a, b));
                made++;
            }
            var deadline = Stopwatch.StartNew();
            while (all.Count(c => c.InRoom) < target * 2 && deadline.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(100);
            int inRoom = all.Count(c => c.InRoom);
            Thread.Sleep(2000); // let the new clients settle into their rhythm
            var h0 = workers.Select(w => Snapshot(w.histogram)).ToArray();
            long received0 = all.Sum(c => c.Received);
            long sent0 = workers.Sum(w => Interlocked.Read(ref w.sent)), skipped0 = workers.Sum(w => Interlocked.Read(ref w.skipped));
            var cpu0 = ReadCpuTicks(serverPid);
            var ownCpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            var pause0 = GC.GetTotalPauseDuration();
            int gcs0 = GC.CollectionCount(0);
            var t0 = clock.Elapsed;
            Thread.Sleep(seconds * 1000);
            var t1 = clock.Elapsed;
            var cpu1 = ReadCpuTicks(serverPid);
            var ownCpu1 = Process.GetCurrentProcess().TotalProcessorTime;
            var pause1 = GC.GetTotalPauseDuration();
            int gcs1 = GC.CollectionCount(0);
            long received1 = all.Sum(c => c.Received);
            long sent1 = workers.Sum(w => Interlocked.Read(ref w.sent)), skipped1 = workers.Sum(w => Interlocked.Read(ref w.skipped));
            var diff = workers.Select((w, i) => Diff(Snapshot(w.histogram), h0[i])).ToArray();
            double wall = (t1 - t0).TotalSeconds;
            double cpuPct = cpu0 >= 0 && cpu1 >= 0 ? (cpu1 - cpu0) / 100.0 / wall * 100 : double.NaN;
            var probes = new[] { diff[0] };
            var load = diff[1..];
            double median = LatencyHistogram.Percentile(probes, 0.5);
            double p99 = LatencyHistogram.Percentile(probes, 0.99);
            string loadLatency = $"{LatencyHistogram.Percentile(load, 0.5):F2}/{LatencyHistogram.Percentile(load, 0.99):F2}";
            long rss = ReadRssKb(serverPid);
            double kbPerRoom = rss > 0 && baseRss > 0 ? (rss - baseRss) / (double)target : double.NaN;
            double toolPct = (ownCpu1 - ownCpu0).TotalSeconds / wall * 100;
            Console.WriteLine($"{target,5}  {inRoom,7}  {cpuPct,11:F0}  {(received1 - received0) / wall,9:F0}  {median,9:F2}  {p99,6:F2}  {loadLatency,22}  {rss / 1024.0,9:F0}  {kbPerRoom,7:F1}  {(sent1 - sent0) / wall,7:F0}  {(skipped1 - skipped0) / wall,9:F0}  {toolPct,9:F0}  {gcs1 - gcs0,4} / {(pause1 - pause0).TotalMilliseconds,6:F0}  {LoadAverage()}");
            if (inRoom < target * 2)
            {
                Console.WriteLine($"only {inRoom} of {target * 2} clients got into rooms ({all.Count(c => c.Failed)} disconnected, {all.Count(c => c.Connected && !c.InRoom)} connected but outside a room, {all.Count(c => !c.Connected && !c.Failed)} never connected); stopping");
                break;
            }
            if (!(p99 < limitMs)) break;
            best = target;
        }
        Console.WriteLine($"largest room count with p99 under {limitMs} ms: {best}");
        foreach (var w in workers) w.stop = true;
        foreach (var t in workerThreads) t.Join();
        if (child != null && !child.HasExited) { child.Kill(); child.WaitForExit(); }
        return 0;
    }

    private static void WorkerLoop(Worker w, Stopwatch clock, IPEndPoint server, string appId, long intervalTicks, int callEvery, int pollMs)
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
        while (!w.stop)
        {
            long passStart = clock.ElapsedTicks;
            while (w.incoming.TryDequeue(out var pair))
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
                w.pairs.Add(waiting[i]);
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
                        w.sent++;
                        c.Flush(now);
                        c.NextSendTicks += intervalTicks;
                        if (now - c.NextSendTicks > intervalTicks) { c.NextSendTicks = now + intervalTicks; w.skipped++; }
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

    private static LatencyHistogram Snapshot(LatencyHistogram h) => h.Copy();
    private static LatencyHistogram Diff(LatencyHistogram now, LatencyHistogram before) => now.Minus(before);

    private static long ReadCpuTicks(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11]) + long.Parse(fields[12]); // utime + stime, in 1/100 s
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or IndexOutOfRangeException) { return -1; }
    }

    private static long ReadRssKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:")) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { }
        return -1;
    }

    /// <summary>The machine's one-minute load average, to read each figure against.</summary>
    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    private static int FreePort()
    {
        using var s = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.Client.LocalEndPoint!).Port;
    }
}
