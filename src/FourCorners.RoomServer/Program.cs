/*
 * Starts the room server, or hands over to the load tool or the help text when the first argument
 * asks for it. For the server it reads and checks the settings, builds the host, connects the
 * shared scale-out state if that is enabled, and then blocks in Run until shutdown. That order
 * matters: the connection needs the built host's logger factory, and the hosted service needs the
 * connection. Exit code 2 means bad settings, 1 that the scale-out connection or the listening
 * socket failed, and 0 a normal end.
 */
using FourCorners.RoomServerHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

const string Usage = """
usage: fourcorners-server [options]            run the room server
       fourcorners-server load [load options]  load-test a running server
options (also in fourcorners-server.json under "RoomServer", or FOURCORNERS_SERVER_RoomServer__Port ...):
  --config FILE        settings file (default: fourcorners-server.json beside the executable)
  --port N             UDP port (default 5055)
  --bind ADDRESS       any | loopback | an IP address (default any: other machines must reach the server)
  --app-id ID          the application identifier clients must present
  --max-clients N  --max-rooms N  --max-players N  --max-objects N  --max-buffered N
  --rate N  --burst N  messages per second a client may send, and its burst
  --max-violations N   refused messages before a client is disconnected
  --timeout-ms N       silence after which a client is dropped
  --seat-hold-s N      seconds a lost player's seat is kept in a match (default 20)
  --connect-rate N     connection requests per second per source address (0: no limit); --connect-burst N above it
  --pending-ms N       a connection that sends nothing this long after it was accepted is dropped
  --max-pending N      connections (all addresses) that have not sent a first message; --max-pending-per-address N
  --threaded BOOL      handle packets on the library's threads (true) or one polling thread (false)
  --shards N           sockets clients are spread over (front door redirects), threaded mode only
  --send-ms N          how often queued packets go out, threaded mode
  --native-sockets B   the network library calls the system's socket functions directly (Linux, Windows)
  --redis HOST:PORT    share matchmaking, room codes and a directory of servers with others through Redis
  --public-address HOST:PORT  where clients reach this server (needed with --redis)
  --server-id ID       this server's name in the directory (default: the public address)
  --key-prefix P       prefix of the Redis keys (default fourcorners:), one per set of servers
                       the hand-over ticket key (base64 or hex, 32 bytes or more, the same on every server
                       of the set) is read only from the file ("ScaleOut": {"TicketKey": ...}) or from
                       FOURCORNERS_SERVER_ScaleOut__TicketKey, never from the command line
  --stats-seconds N    log counters every N seconds (0: off)
  --log-level LEVEL    Trace, Debug, Information, Warning, Error
""";

// The pattern covers all three words, and the length test guards args[0]. Only the first argument
// is looked at.
if (args.Length > 0 && args[0] is "--help" or "-h" or "help")
{
    Console.WriteLine(Usage);
    Console.WriteLine(LoadTool.Usage);
    return 0;
}
// Comes before the server's settings are read, since load options have a parser of their own. The
// server that the load tool starts gets "--port" as its first argument, so it passes this line and
// runs normally.
if (args.Length > 0 && args[0] == "load") return LoadTool.Run(args[1..]);

IConfigurationRoot config;
FourCorners.Net.Server.RoomServerOptions options;
FourCorners.Net.ScaleOut.ScaleOutOptions scaleOut;
int statsSeconds;
// Settings are read in full before anything is built, so a mistake costs one line on the error
// stream. A value that cannot be converted, such as text for the stats interval, arrives as
// InvalidOperationException from GetValue.
try
{
    config = ServerCommandLine.Build(args);
    options = ServerCommandLine.Options(config);
    scaleOut = ScaleOutSetup.ReadOptions(config);
    statsSeconds = config.GetValue("Stats:IntervalSeconds", 60);
    if (statsSeconds < 0) throw new ArgumentException("stats interval must be 0 or more");
}
catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
{
    Console.Error.WriteLine($"fourcorners-server: {e.Message}");
    Console.Error.WriteLine("Run 'fourcorners-server --help' for the options.");
    return 2;
}

// Without the defaults the host adds no settings files, environment variables or log providers of
// its own; configuration and logging are just what the next lines add.
var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
builder.Configuration.AddConfiguration(config);
builder.Logging.AddConfiguration(config.GetSection("Logging"));
builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
// A start that fails (a taken port) reaches the handler below, which says so in one line; the host's own
// report of it would only add a stack trace.
builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
builder.Services.AddSingleton(options);
// An ordinary variable, because a using variable could not be assigned later, inside the try.
ScaleOutSetup? shared = null;
// The lambda captures the variable, not its present null. It runs when the host starts its
// services, after the connection below has been assigned; resolving hosted services before that
// would pass null.
builder.Services.AddHostedService(sp => new RoomServerService(options, sp.GetRequiredService<ILoggerFactory>(), statsSeconds, shared));
using var host = builder.Build();
if (scaleOut.Enabled)
{
    try
    {
        shared = ScaleOutSetup.Connect(scaleOut, host.Services.GetRequiredService<ILoggerFactory>());
    }
    catch (FourCorners.Net.ScaleOut.ScaleOutUnavailableException e)
    {
        Console.Error.WriteLine($"fourcorners-server: {e.Message}");
        return 1;
    }
}
// Disposes the connection when the program returns, after Run has stopped the service that uses
// it. With scale-out off it is null, which using accepts.
using var sharedLifetime = shared;
try
{
    // An exception from a service's start comes out of this call, which is how a taken port
    // reaches the handler below.
    host.Run();
}
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine($"fourcorners-server: cannot listen on port {options.Port}: {e.Message}");
    return 1;
}
return 0;
