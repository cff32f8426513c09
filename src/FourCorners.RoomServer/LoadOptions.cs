/*
 * Turns the arguments that follow "load" into the settings of a load test. Parse begins with the
 * property defaults, lets each option overwrite one of them, and checks the ranges once at the
 * end, when the options that depend on each other are all known. LoadTool.Run calls it before it
 * starts a server or a thread, and answers its exceptions with the message, the usage text and
 * exit code 2.
 */
using System.Globalization;

namespace FourCorners.RoomServerHost;

/// <summary>The load tool's settings, read from its command line.</summary>
internal sealed class LoadOptions
{
    /// <summary>
    /// The defaults in this text are written by hand and repeat the property initialisers below, so
    /// a changed default has to be changed in both places.
    /// </summary>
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


    /// <summary>
    /// Running totals, not additions: with 250,500 the second stage keeps the first 250 rooms and
    /// adds 250 more.
    /// </summary>
    public List<int> Stages { get; private set; } = new() { 250, 500, 1000, 2000, 3000, 4000 };
    /// <summary>A running server to measure; null: the tool starts one on loopback.</summary>
    public string? Server { get; private set; }
    /// <summary>
    /// Counts only when Server is set; otherwise the id of the started child takes its place. Left
    /// at 0 it matches no /proc entry, and the CPU column shows NaN.
    /// </summary>
    public int ServerPid { get; private set; }
    public string AppId { get; private set; } = "four-corners-online";
    public int Rate { get; private set; } = 50;
    public int CallEvery { get; private set; } = 25;
    public int Seconds { get; private set; } = 5;
    /// <summary>
    /// The tool runs one thread more than this, for the probe rooms. With 8 threads and 20 probe
    /// rooms, room 20 goes to worker 1 and so does room 28.
    /// </summary>
    public int Threads { get; private set; } = 8;
    public int Shards { get; private set; } = 4;
    public int PollMs { get; private set; } = 1;
    public int SendMs { get; private set; } = 1;
    /// <summary>
    /// A stage passes only with a 99th percentile strictly below this; an equal figure, or NaN,
    /// ends the run.
    /// </summary>
    public double LimitMs { get; private set; } = 20;
    public bool NativeSockets { get; private set; } = true;
    public int ProbeRooms { get; private set; } = 20;

    /// <summary>The settings of these arguments; throws <see cref="ArgumentException"/>, <see cref="FormatException"/> or <see cref="OverflowException"/> with what is wrong.</summary>
    public static LoadOptions Parse(string[] args)
    {
        var o = new LoadOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index, so the value is not read as an option on the next turn.
            // With no argument left the index stays put, and the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"option '{args[i]}' needs a value");
            switch (args[i])
            {
                // Spaces around a number are accepted; an empty entry, as in 500,,1000, makes
                // int.Parse throw FormatException.
                case "--rooms": o.Stages = Next().Split(',').Select(s => int.Parse(s.Trim(), CultureInfo.InvariantCulture)).ToList(); break;
                case "--server": o.Server = Next(); break;
                case "--server-pid": o.ServerPid = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--app-id": o.AppId = Next(); break;
                case "--rate": o.Rate = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--call-every": o.CallEvery = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": o.Seconds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--threads": o.Threads = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--shards": o.Shards = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--poll-ms": o.PollMs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--send-ms": o.SendMs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--native-sockets": o.NativeSockets = bool.Parse(Next()); break;
                case "--probe-rooms": o.ProbeRooms = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--limit-ms": o.LimitMs = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException($"unknown load option '{args[i]}'");
            }
        }
        // The first rooms made are the probe rooms, hence the bound by the smallest stage: 20
        // probe rooms pass with stages 20,500 but not with 10,500.
        if (o.Stages.Count == 0 || o.Stages.Any(s => s < 1) || o.Rate < 1 || o.Rate > 200 || o.CallEvery < 1 || o.Seconds < 1 || o.Threads < 1 || o.Threads > 64
            || o.ProbeRooms < 1 || o.ProbeRooms > o.Stages.Min() || o.PollMs < 1 || o.PollMs > 20)
            throw new ArgumentException("a load setting is out of range");
        return o;
    }
}
