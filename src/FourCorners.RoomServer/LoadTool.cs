using System.Diagnostics;
using System.Net;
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
    public const string Usage = LoadOptions.Usage;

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

        LoadOptions o;
        try
        {
            o = LoadOptions.Parse(args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine($"fourcorners-server load: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        Process? child = null;
        IPEndPoint endPoint;
        int serverPid = o.ServerPid;
        if (o.Server == null)
        {
            int port = ProcessCounters.FreePort();
            var start = new ProcessStartInfo(Environment.ProcessPath!)
            {
                ArgumentList = { "--port", port.ToString(), "--bind", "loopback", "--app-id", o.AppId, "--stats-seconds", "0",
                    "--max-clients", "20000", "--max-rooms", "20000", "--connect-rate", "0", "--max-pending-per-address", "20000", "--log-level", "Warning",
                    "--shards", o.Shards.ToString(), "--send-ms", o.SendMs.ToString(), "--native-sockets", o.NativeSockets.ToString() },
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
            if (!NetworkSettings.TryParseAddress(o.Server, out var host, out var port, out var error)) { Console.Error.WriteLine(error); return 2; }
            endPoint = new IPEndPoint(host == "localhost" ? IPAddress.Loopback : IPAddress.Parse(host), port);
        }

        var clock = Stopwatch.StartNew();
        // Worker 0 runs only the probe rooms: a lightly loaded thread, as a real client's would be, so
        // that the latency it measures is the server's and not the load threads' own queueing.
        var workers = Enumerable.Range(0, o.Threads + 1).Select(_ => new LoadWorker(clock, endPoint, o.AppId, o.Rate, o.CallEvery, o.PollMs)).ToArray();
        foreach (var w in workers) w.Start();

        long baseRss = ProcessCounters.RssKb(serverPid);
        Console.WriteLine($"server pid {serverPid} at {endPoint} ({(child != null ? $"{o.Shards} shards, send every {o.SendMs} ms" : "external")}); {o.Threads} load threads and one for {o.ProbeRooms} probe rooms{(o.NativeSockets ? ", native sockets" : "")}; polled every {o.PollMs} ms; {o.Rate} stream updates/s per client, a call every {o.CallEvery} updates");
        Console.WriteLine("rooms  clients  server-cpu%  relayed/s  median-ms  p99-ms  load-thread-median/p99  server-MB  KB/room   sent/s  skipped/s  tool-cpu%  tool-GCs/ms  load-avg");
        int best = 0;
        int made = 0;
        var all = new List<LoadClient>();
        foreach (var target in o.Stages)
        {
            while (made < target)
            {
                var worker = workers[made < o.ProbeRooms ? 0 : 1 + (made - o.ProbeRooms) % o.Threads];
                var a = new LoadClient(clock, worker.Histogram, o.NativeSockets);
                var b = new LoadClient(clock, worker.Histogram, o.NativeSockets);
                a.NextSendTicks = b.NextSendTicks = 0;
                all.Add(a); all.Add(b);
                worker.Add(a, b);
                made++;
            }
            var deadline = Stopwatch.StartNew();
            while (all.Count(c => c.InRoom) < target * 2 && deadline.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(100);
            int inRoom = all.Count(c => c.InRoom);
            Thread.Sleep(2000); // let the new clients settle into their rhythm
            double p99 = MeasureStage(o, target, inRoom, workers, all, clock, serverPid, baseRss);
            if (inRoom < target * 2)
            {
                Console.WriteLine($"only {inRoom} of {target * 2} clients got into rooms ({all.Count(c => c.Failed)} disconnected, {all.Count(c => c.Connected && !c.InRoom)} connected but outside a room, {all.Count(c => !c.Connected && !c.Failed)} never connected); stopping");
                break;
            }
            if (!(p99 < o.LimitMs)) break;
            best = target;
        }
        Console.WriteLine($"largest room count with p99 under {o.LimitMs} ms: {best}");
        foreach (var w in workers) w.Stop();
        if (child != null && !child.HasExited) { child.Kill(); child.WaitForExit(); }
        return 0;
    }

    /// <summary>Measures one stage for the set seconds and prints its line; returns the probe rooms' 99th percentile.</summary>
    private static double MeasureStage(LoadOptions o, int target, int inRoom, LoadWorker[] workers, List<LoadClient> all, Stopwatch clock, int serverPid, long baseRss)
    {
        var h0 = workers.Select(w => w.Histogram.Copy()).ToArray();
        long received0 = all.Sum(c => c.Received);
        long sent0 = workers.Sum(w => w.Sent), skipped0 = workers.Sum(w => w.Skipped);
        var cpu0 = ProcessCounters.CpuTicks(serverPid);
        var ownCpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var pause0 = GC.GetTotalPauseDuration();
        int gcs0 = GC.CollectionCount(0);
        var t0 = clock.Elapsed;
        Thread.Sleep(o.Seconds * 1000);
        var t1 = clock.Elapsed;
        var cpu1 = ProcessCounters.CpuTicks(serverPid);
        var ownCpu1 = Process.GetCurrentProcess().TotalProcessorTime;
        var pause1 = GC.GetTotalPauseDuration();
        int gcs1 = GC.CollectionCount(0);
        long received1 = all.Sum(c => c.Received);
        long sent1 = workers.Sum(w => w.Sent), skipped1 = workers.Sum(w => w.Skipped);
        var diff = workers.Select((w, i) => w.Histogram.Copy().Minus(h0[i])).ToArray();
        double wall = (t1 - t0).TotalSeconds;
        double cpuPct = cpu0 >= 0 && cpu1 >= 0 ? (cpu1 - cpu0) / 100.0 / wall * 100 : double.NaN;
        var probes = new[] { diff[0] };
        var load = diff[1..];
        double median = LatencyHistogram.Percentile(probes, 0.5);
        double p99 = LatencyHistogram.Percentile(probes, 0.99);
        string loadLatency = $"{LatencyHistogram.Percentile(load, 0.5):F2}/{LatencyHistogram.Percentile(load, 0.99):F2}";
        long rss = ProcessCounters.RssKb(serverPid);
        double kbPerRoom = rss > 0 && baseRss > 0 ? (rss - baseRss) / (double)target : double.NaN;
        double toolPct = (ownCpu1 - ownCpu0).TotalSeconds / wall * 100;
        Console.WriteLine($"{target,5}  {inRoom,7}  {cpuPct,11:F0}  {(received1 - received0) / wall,9:F0}  {median,9:F2}  {p99,6:F2}  {loadLatency,22}  {rss / 1024.0,9:F0}  {kbPerRoom,7:F1}  {(sent1 - sent0) / wall,7:F0}  {(skipped1 - skipped0) / wall,9:F0}  {toolPct,9:F0}  {gcs1 - gcs0,4} / {(pause1 - pause0).TotalMilliseconds,6:F0}  {ProcessCounters.LoadAverage()}");
        return p99;
    }
}
