namespace FourCorners.Net.ScaleOut;

/// <summary>Settings of a room server that shares matchmaking with others through Redis (the "ScaleOut" section).</summary>
public sealed class ScaleOutOptions
{
    /// <summary>HOST:PORT of the Redis server; empty: this server works alone.</summary>
    public string Redis { get; set; } = "";
    /// <summary>HOST:PORT clients reach this server at, given to clients sent here by another server.</summary>
    public string PublicAddress { get; set; } = "";
    /// <summary>Name of this server in the directory; empty: made from the public address.</summary>
    public string ServerId { get; set; } = "";
    /// <summary>Prefix of every key, so several sets of servers can share one Redis.</summary>
    public string KeyPrefix { get; set; } = "fourcorners:";
    /// <summary>Key that signs hand-over tickets, the same on every server of the set (base64 or hex, 32 bytes or more).</summary>
    public string TicketKey { get; set; } = "";
    public int TicketSeconds { get; set; } = 15;
    public int HeartbeatMs { get; set; } = 1000;
    /// <summary>A server that has not heartbeaten for this long is out of the directory.</summary>
    public int ServerTimeoutMs { get; set; } = 3000;
    /// <summary>How long a waiting room (and its private code) is kept at most.</summary>
    public int RoomWaitSeconds { get; set; } = 600;
    /// <summary>Redis operations that take longer fail (the player is told the service is unavailable).</summary>
    public int RedisTimeoutMs { get; set; } = 2000;

    public bool Enabled => !string.IsNullOrWhiteSpace(Redis);

    public string EffectiveServerId => string.IsNullOrWhiteSpace(ServerId) ? PublicAddress : ServerId;

    public string? Validate()
    {
        if (!Enabled) return null;
        if (!Endpoint.TryParse(Redis, out _, out _)) return $"bad Redis address '{Redis}' (HOST:PORT)";
        if (string.IsNullOrWhiteSpace(PublicAddress)) return "a public address (HOST:PORT) is needed with Redis";
        if (!Endpoint.TryParse(PublicAddress, out _, out _)) return $"bad public address '{PublicAddress}' (HOST:PORT)";
        var id = EffectiveServerId;
        if (id.Length > 48 || id.Any(c => char.IsControl(c) || c == '\n' || c == ' ')) return "the server id must be at most 48 characters without spaces";
        if (KeyPrefix.Length > 32) return "the key prefix is longer than 32 characters";
        if (TicketSeconds < 2 || TicketSeconds > 300) return "ticket lifetime must be 2 to 300 seconds";
        if (HeartbeatMs < 100 || ServerTimeoutMs < 2 * HeartbeatMs) return "the server timeout must be at least two heartbeats (heartbeat 100 ms or more)";
        if (RoomWaitSeconds < 10 || RoomWaitSeconds > 600) return "a room may wait 10 to 600 seconds";
        if (RedisTimeoutMs < 100) return "the Redis timeout must be at least 100 ms";
        try { Server.HandOverTickets.ParseKey(TicketKey); }
        catch (ArgumentException e) { return e.Message; }
        return null;
    }
}

/// <summary>HOST:PORT parsing shared by the settings.</summary>
public static class Endpoint
{
    public static bool TryParse(string? text, out string host, out int port)
    {
        host = "";
        port = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) return false;
        host = text[..colon].Trim('[', ']');
        return host.Length > 0 && host.All(c => !char.IsWhiteSpace(c) && !char.IsControl(c)) &&
               int.TryParse(text[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) &&
               port is > 0 and < 65536;
    }
}
