using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace FourCorners.Net.Server;

/// <summary>
/// Short-lived signed tickets that send a player from the server it reached to the server that hosts
/// its room. A ticket names the room, the target server, the moment it expires and a one-time nonce,
/// signed with HMAC-SHA256 under a key every server of the set shares from its configuration. The
/// target refuses a ticket that is forged, expired, for another server or room, or used before.
/// </summary>
public sealed class HandOverTickets
{
    public const int MinKeyBytes = 32;
    /// <summary>Longest ticket on the wire (base64 of the fields and the 32-byte signature).</summary>
    public const int MaxTicketChars = 240;
    private const string Version = "t1";

    private readonly byte[] key;
    private readonly TimeSpan lifetime;
    private readonly Func<DateTimeOffset> now;
    /// <summary>Nonces already taken, with when they expire (forgotten after that: the ticket is refused as expired anyway).</summary>
    private readonly ConcurrentDictionary<string, long> used = new(StringComparer.Ordinal);
    private long lastSweep;

    public HandOverTickets(byte[] key, TimeSpan lifetime, Func<DateTimeOffset>? clock = null)
    {
        if (key == null || key.Length < MinKeyBytes) throw new ArgumentException($"the ticket key must have at least {MinKeyBytes} bytes");
        if (lifetime <= TimeSpan.Zero || lifetime > TimeSpan.FromMinutes(5)) throw new ArgumentException("ticket lifetime must be above 0 and at most 5 minutes");
        this.key = (byte[])key.Clone();
        this.lifetime = lifetime;
        now = clock ?? (() => DateTimeOffset.UtcNow);
    }

    /// <summary>
    /// The key from its configured text: base64 or hex of at least 32 bytes. A missing or short key is an
    /// error: the servers never fall back to a key of their own.
    /// </summary>
    public static byte[] ParseKey(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new ArgumentException("no ticket key is configured (base64 or hex, at least 32 bytes)");
        text = text.Trim();
        byte[]? bytes = null;
        if (text.Length % 2 == 0 && text.All(Uri.IsHexDigit)) bytes = Convert.FromHexString(text);
        else
        {
            try { bytes = Convert.FromBase64String(text); }
            catch (FormatException) { }
        }
        if (bytes == null) throw new ArgumentException("the ticket key is neither base64 nor hex");
        if (bytes.Length < MinKeyBytes) throw new ArgumentException($"the ticket key has {bytes.Length} bytes; at least {MinKeyBytes} are needed");
        return bytes;
    }

    public string Issue(string roomName, string targetServerId)
    {
        long expires = now().Add(lifetime).ToUnixTimeMilliseconds();
        var nonce = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        var payload = string.Join('\n', Version, roomName, targetServerId, expires.ToString(System.Globalization.CultureInfo.InvariantCulture), nonce);
        var body = Encoding.UTF8.GetBytes(payload);
        return Base64Url(body) + "." + Base64Url(HMACSHA256.HashData(key, body));
    }

    /// <summary>Checks a ticket presented on this server for this room; null when it is good (and takes it), else why not.</summary>
    public string? Redeem(string? ticket, string roomName, string thisServerId)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > MaxTicketChars) return "malformed ticket";
        int dot = ticket.IndexOf('.');
        if (dot <= 0 || dot != ticket.LastIndexOf('.')) return "malformed ticket";
        var body = FromBase64Url(ticket.AsSpan(0, dot));
        var signature = FromBase64Url(ticket.AsSpan(dot + 1));
        if (body == null || signature == null) return "malformed ticket";
        if (!CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(key, body), signature)) return "forged ticket";
        string[] fields;
        try { fields = new UTF8Encoding(false, true).GetString(body).Split('\n'); }
        catch (DecoderFallbackException) { return "malformed ticket"; }
        if (fields.Length != 5 || fields[0] != Version ||
            !long.TryParse(fields[3], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var expires))
            return "malformed ticket";
        long nowMs = now().ToUnixTimeMilliseconds();
        if (expires <= nowMs) return "expired ticket";
        if (expires - nowMs > (long)lifetime.TotalMilliseconds + 1000) return "ticket lives too long";
        if (!string.Equals(fields[2], thisServerId, StringComparison.Ordinal)) return "ticket for another server";
        if (!string.Equals(fields[1], roomName, StringComparison.Ordinal)) return "ticket for another room";
        Sweep(nowMs);
        if (!used.TryAdd(fields[4], expires)) return "ticket already used";
        return null;
    }

    private void Sweep(long nowMs)
    {
        long last = Interlocked.Read(ref lastSweep);
        if (nowMs - last < 10_000 || Interlocked.CompareExchange(ref lastSweep, nowMs, last) != last) return;
        foreach (var kv in used)
            if (kv.Value <= nowMs) used.TryRemove(kv.Key, out _);
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(ReadOnlySpan<char> text)
    {
        if (text.Length == 0) return null;
        var s = text.ToString().Replace('-', '+').Replace('_', '/');
        s += (s.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => "!" };
        try { return Convert.FromBase64String(s); }
        catch (FormatException) { return null; }
    }
}
