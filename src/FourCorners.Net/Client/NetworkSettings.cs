using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace FourCorners.Net.Client;

/// <summary>
/// Where the room server is and who this game is to it. Read from "network.json" beside the
/// executable; the command line may override the server address (--server HOST:PORT).
/// </summary>
public sealed class NetworkSettings
{
    private static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = true };
    public const string FileName = "network.json";

    public string ServerHost { get; set; } = "127.0.0.1";
    public int ServerPort { get; set; } = 5055;
    /// <summary>Servers of a set sharing matchmaking ("HOST:PORT" each): the client starts at a random one and tries the next when one cannot be reached. Empty: the one server above.</summary>
    public string[] Servers { get; set; } = [];
    /// <summary>The application identifier the server checks.</summary>
    public string ApplicationId { get; set; } = "";
    /// <summary>Start a room server in this process when the address is this machine and nobody holds the port.</summary>
    public bool EmbeddedServerWhenLocal { get; set; } = true;
    /// <summary>Give up connecting after this long.</summary>
    public int ConnectTimeoutMs { get; set; } = 5000;
    public int DisconnectTimeoutMs { get; set; } = 5000;
    /// <summary>Simulated packet loss in percent (tests).</summary>
    public int SimulatedPacketLossPercent { get; set; }
    /// <summary>Simulated round-trip latency in milliseconds (tests).</summary>
    public int SimulatedLatencyMs { get; set; }

    public NetworkSettings Clone()
    {
        var copy = (NetworkSettings)MemberwiseClone();
        copy.Servers = (string[])(Servers ?? []).Clone();
        return copy;
    }

    /// <summary>Loads the settings file; a missing file gives the defaults, a broken one an error message.</summary>
    public static NetworkSettings Load(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path)) return new NetworkSettings();
        try
        {
            var s = JsonSerializer.Deserialize<NetworkSettings>(File.ReadAllText(path), ReadOptions);
            if (s == null) { error = $"{path} is empty"; return new NetworkSettings(); }
            error = s.Validate();
            return error == null ? s : new NetworkSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            error = $"{path} could not be read: {e.Message}";
            return new NetworkSettings();
        }
    }

    public static NetworkSettings LoadDefault(out string? error) => Load(Path.Combine(AppContext.BaseDirectory, FileName), out error);

    public string? Validate()
    {
        if (CheckHost(ServerHost) is string badHost) return badHost;
        if (ServerPort < 1 || ServerPort > 65535) return $"server port {ServerPort} is out of range";
        if (string.IsNullOrWhiteSpace(ApplicationId)) return "no application identifier";
        if (Servers != null)
        {
            if (Servers.Length > 64) return "at most 64 servers in the list";
            foreach (var address in Servers)
                if (!TryParseAddress(address, out _, out _, out var bad)) return $"servers: {bad}";
        }
        if (SimulatedPacketLossPercent < 0 || SimulatedPacketLossPercent > 100) return "packet loss must be 0 to 100 percent";
        if (SimulatedLatencyMs < 0 || ConnectTimeoutMs < 100 || DisconnectTimeoutMs < 500) return "bad timing setting";
        return null;
    }

    /// <summary>Parses HOST:PORT (IPv6 in brackets); false with a message when it is not one.</summary>
    public static bool TryParseAddress(string? text, [NotNullWhen(true)] out string? host, out int port, [NotNullWhen(false)] out string? error)
    {
        host = null; port = 0; error = null;
        if (string.IsNullOrWhiteSpace(text)) { error = "empty server address"; return false; }
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) { error = $"'{text}' is not HOST:PORT"; return false; }
        host = text[..colon].Trim('[', ']');
        if (!int.TryParse(text[(colon + 1)..], out port) || port < 1 || port > 65535) { error = $"bad port in '{text}'"; return false; }
        if (CheckHost(host) is string bad) { error = $"{bad} in '{text}'"; return false; }
        return true;
    }

    /// <summary>Longest host name the name system takes (253 characters, labels of at most 63).</summary>
    public const int MaxHostNameLength = 253;

    /// <summary>Null when <paramref name="host"/> is an IP address or a well-formed host name; else what is wrong.</summary>
    public static string? CheckHost(string? host)
    {
        if (string.IsNullOrWhiteSpace(host)) return "no server host";
        if (IPAddress.TryParse(host, out _)) return null;
        if (host.Length > MaxHostNameLength) return $"the server host name is {host.Length} characters long (at most {MaxHostNameLength})";
        if (!host.TrimEnd('.').Split('.').All(IsHostLabel))
            return $"'{(host.Length > 40 ? host[..40] + "..." : host)}' is not a host name or address";
        return null;
    }

    // Letters, digits and inner hyphens, 1 to 63 of them (the name system's rule for a label).
    private static bool IsHostLabel(string label) =>
        label.Length is > 0 and <= 63 && label[0] != '-' && label[^1] != '-' && label.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    /// <summary>
    /// The address an embedded server for <paramref name="host"/> listens on, or null when the host is not
    /// this machine. A loopback address is taken as given (127.0.0.2 is not 127.0.0.1); a name or an own
    /// address of this machine is served on loopback, where the client then connects.
    /// </summary>
    public static string? EmbeddedBindAddress(string host)
    {
        if (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip)) return ip.ToString();
        return IsThisMachine(host) ? "loopback" : null;
    }

    /// <summary>True when the host names this machine (loopback, localhost, or one of its own addresses).</summary>
    public static bool IsThisMachine(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        if (!IPAddress.TryParse(host, out var ip)) return string.Equals(host, Dns.GetHostName(), StringComparison.OrdinalIgnoreCase);
        if (IPAddress.IsLoopback(ip)) return true;
        try
        {
            return Dns.GetHostAddresses(Dns.GetHostName()).Any(a => a.Equals(ip));
        }
        catch (SocketException) { return false; }
    }
}
