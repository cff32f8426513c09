using System.Net;

namespace FourCorners.Net.Server;

/// <summary>
/// What the server remembers per source address against abuse: a token bucket of connection requests
/// and the count of its connections that have not yet sent a first message. Bounded: addresses not seen
/// for a minute are forgotten, and beyond <see cref="MaxTracked"/> the stalest go first. Thread-safe.
/// </summary>
internal sealed class SourceLimits
{
    public const int MaxTracked = 100_000;
    private readonly object gate = new();
    private readonly Dictionary<IPAddress, Entry> entries = new();
    private readonly double perSecond, burst;
    private readonly long ticksPerSecond;
    private long lastSweep;

    private sealed class Entry
    {
        public double tokens;
        public long lastRefill, lastSeen;
        public int pending;
    }

    public SourceLimits(double perSecond, double burst, long ticksPerSecond)
    {
        this.perSecond = perSecond;
        this.burst = burst;
        this.ticksPerSecond = ticksPerSecond;
    }

    /// <summary>False when the address asks to connect faster than it may (a limit of 0 lets everything through).</summary>
    public bool TakeConnectionRequest(IPAddress address, long now)
    {
        if (perSecond <= 0) return true;
        lock (gate)
        {
            var e = Get(address, now);
            e.tokens = Math.Min(burst, e.tokens + (now - e.lastRefill) / (double)ticksPerSecond * perSecond);
            e.lastRefill = now;
            if (e.tokens < 1) return false;
            e.tokens -= 1;
            return true;
        }
    }

    /// <summary>Counts a new connection of the address that has sent nothing yet; false when it has <paramref name="max"/> already.</summary>
    public bool AddPending(IPAddress address, long now, int max)
    {
        lock (gate)
        {
            var e = Get(address, now);
            if (e.pending >= max) return false;
            e.pending++;
            return true;
        }
    }

    public void RemovePending(IPAddress address)
    {
        lock (gate)
            if (entries.TryGetValue(address, out var e) && e.pending > 0) e.pending--;
    }

    private Entry Get(IPAddress address, long now)
    {
        if (now - lastSweep > ticksPerSecond * 60 || entries.Count >= MaxTracked) Sweep(now);
        if (!entries.TryGetValue(address, out var e))
        {
            e = new Entry { tokens = burst, lastRefill = now };
            entries[address] = e;
        }
        e.lastSeen = now;
        return e;
    }

    private void Sweep(long now)
    {
        lastSweep = now;
        var stale = entries.Where(kv => kv.Value.pending == 0 && now - kv.Value.lastSeen > ticksPerSecond * 60).Select(kv => kv.Key).ToList();
        foreach (var k in stale) entries.Remove(k);
        if (entries.Count < MaxTracked) return;
        foreach (var k in entries.Where(kv => kv.Value.pending == 0).OrderBy(kv => kv.Value.lastSeen).Take(entries.Count / 4).Select(kv => kv.Key).ToList())
            entries.Remove(k);
    }
}

/// <summary>
/// Lets one line per source through per interval and counts the rest, so a flood of bad datagrams or
/// requests from one address costs one log line a minute, with the count, instead of one per packet.
/// </summary>
public sealed class LogThrottle
{
    public const int MaxTracked = 10_000;
    private readonly object gate = new();
    private readonly Dictionary<string, (long since, int suppressed)> seen = new(StringComparer.Ordinal);
    private readonly long intervalTicks;

    public LogThrottle(TimeSpan interval, long ticksPerSecond) => intervalTicks = (long)(interval.TotalSeconds * ticksPerSecond);

    /// <summary>
    /// True when a line for <paramref name="key"/> may be written now; <paramref name="suppressed"/> is then
    /// how many were held back since the last one.
    /// </summary>
    public bool Allow(string key, long now, out int suppressed)
    {
        lock (gate)
        {
            suppressed = 0;
            if (seen.TryGetValue(key, out var s) && now - s.since < intervalTicks)
            {
                seen[key] = (s.since, s.suppressed + 1);
                return false;
            }
            if (s.since != 0) suppressed = s.suppressed;
            if (seen.Count >= MaxTracked && !seen.ContainsKey(key))
                foreach (var old in seen.Where(kv => now - kv.Value.since >= intervalTicks).Select(kv => kv.Key).ToList()) seen.Remove(old);
            if (seen.Count >= MaxTracked) return false;
            seen[key] = (now, 0);
            return true;
        }
    }

    /// <summary>Keys whose interval is over with lines still held back: their counts, to be written now.</summary>
    public List<(string key, int suppressed)> Due(long now)
    {
        lock (gate)
        {
            var due = seen.Where(kv => kv.Value.suppressed > 0 && now - kv.Value.since >= intervalTicks).Select(kv => (kv.Key, kv.Value.suppressed)).ToList();
            foreach (var (key, _) in due) seen[key] = (now, 0);
            return due;
        }
    }
}
