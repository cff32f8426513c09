using FourCorners.Net.Server;
using Microsoft.Extensions.Configuration;

namespace FourCorners.RoomServerHost;

/// <summary>
/// The server's settings: the JSON file (fourcorners-server.json beside the executable, or --config FILE),
/// then FOURCORNERS_SERVER_* environment variables, then the command line, each overriding the one before.
/// </summary>
public static class ServerCommandLine
{
    public const string Section = "RoomServer";
    public const string EnvironmentPrefix = "FOURCORNERS_SERVER_";
    public const string DefaultFile = "fourcorners-server.json";

    /// <summary>Command-line switches and the settings they set.</summary>
    public static readonly Dictionary<string, string> Switches = new()
    {
        ["--port"] = $"{Section}:Port",
        ["--bind"] = $"{Section}:BindAddress",
        ["--app-id"] = $"{Section}:ApplicationId",
        ["--max-clients"] = $"{Section}:MaxClients",
        ["--max-rooms"] = $"{Section}:MaxRooms",
        ["--max-players"] = $"{Section}:MaxPlayersPerRoom",
        ["--max-objects"] = $"{Section}:MaxObjectsPerClient",
        ["--max-buffered"] = $"{Section}:MaxBufferedCallsPerRoom",
        ["--rate"] = $"{Section}:MessagesPerSecond",
        ["--burst"] = $"{Section}:MessageBurst",
        ["--max-violations"] = $"{Section}:MaxViolations",
        ["--timeout-ms"] = $"{Section}:DisconnectTimeoutMs",
        ["--seat-hold-s"] = $"{Section}:SeatHoldSeconds",
        ["--connect-rate"] = $"{Section}:ConnectionsPerSecondPerAddress",
        ["--connect-burst"] = $"{Section}:ConnectionBurstPerAddress",
        ["--pending-ms"] = $"{Section}:PendingTimeoutMs",
        ["--max-pending"] = $"{Section}:MaxPendingConnections",
        ["--max-pending-per-address"] = $"{Section}:MaxPendingPerAddress",
        ["--threaded"] = $"{Section}:Threaded",
        ["--shards"] = $"{Section}:Shards",
        ["--send-ms"] = $"{Section}:SendIntervalMs",
        ["--native-sockets"] = $"{Section}:NativeSockets",
        ["--redis"] = "ScaleOut:Redis",
        ["--public-address"] = "ScaleOut:PublicAddress",
        ["--server-id"] = "ScaleOut:ServerId",
        ["--key-prefix"] = "ScaleOut:KeyPrefix",
        // The ticket key has no switch on purpose: a command line is readable by every user of the machine.
        ["--stats-seconds"] = "Stats:IntervalSeconds",
        ["--log-level"] = "Logging:LogLevel:Default",
    };

    /// <summary>Builds the configuration; throws <see cref="ArgumentException"/> with a clear message on a bad flag.</summary>
    public static IConfigurationRoot Build(string[] args, IDictionary<string, string>? environment = null)
    {
        string? configFile = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--")) throw new ArgumentException($"unexpected argument '{a}'");
            if (a != "--config" && !Switches.ContainsKey(a)) throw new ArgumentException($"unknown option '{a}'");
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--")) throw new ArgumentException($"option '{a}' needs a value");
            if (a == "--config") configFile = args[++i];
            else { rest.Add(a); rest.Add(args[++i]); }
        }
        if (configFile != null && !File.Exists(configFile)) throw new ArgumentException($"config file '{configFile}' does not exist");
        var builder = new ConfigurationBuilder();
        builder.AddJsonFile(configFile ?? Path.Combine(AppContext.BaseDirectory, DefaultFile), optional: configFile == null, reloadOnChange: false);
        if (environment != null)
        {
            var prefixed = environment.Where(kv => kv.Key.StartsWith(EnvironmentPrefix, StringComparison.Ordinal))
                .ToDictionary(kv => kv.Key[EnvironmentPrefix.Length..].Replace("__", ":"), kv => (string?)kv.Value);
            builder.AddInMemoryCollection(prefixed);
        }
        else builder.AddEnvironmentVariables(EnvironmentPrefix);
        builder.AddCommandLine(rest.ToArray(), Switches);
        try
        {
            return builder.Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException)
        {
            throw new ArgumentException($"settings could not be read: {e.Message}");
        }
    }

    /// <summary>The room server options from the configuration; throws <see cref="ArgumentException"/> when a value is bad.</summary>
    public static RoomServerOptions Options(IConfiguration config)
    {
        CheckNumbers(config.GetSection(Section));
        return Bind<RoomServerOptions>(config, Section, o => o.Validate());
    }

    /// <summary>A settings section bound and checked; throws <see cref="ArgumentException"/> with the problem.</summary>
    public static T Bind<T>(IConfiguration config, string section, Func<T, string?> validate) where T : new()
    {
        var options = new T();
        try
        {
            config.GetSection(section).Bind(options, o => o.ErrorOnUnknownConfiguration = true);
        }
        catch (InvalidOperationException e)
        {
            throw new ArgumentException($"bad setting: {(e.InnerException ?? e).Message}");
        }
        var problem = validate(options);
        if (problem != null) throw new ArgumentException(problem);
        return options;
    }

    /// <summary>
    /// Whole-number settings must be written in plain decimal: the binder's converter would also take
    /// "0x10" or "  16 ", which a person reading the settings would not expect to mean a port.
    /// </summary>
    private static void CheckNumbers(IConfigurationSection section)
    {
        var numeric = typeof(RoomServerOptions).GetProperties()
            .Where(p => p.PropertyType == typeof(int) || p.PropertyType == typeof(long))
            .Select(p => p.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var child in section.GetChildren())
        {
            if (!numeric.Contains(child.Key) || child.Value == null) continue;
            var v = child.Value;
            bool plain = v.Length > 0 && v.Length <= 11 && (v[0] == '-' ? v.Length > 1 && v[1..].All(char.IsAsciiDigit) : v.All(char.IsAsciiDigit));
            if (!plain) throw new ArgumentException($"{child.Key} expects a whole number in decimal, got '{v}'");
        }
    }
}
