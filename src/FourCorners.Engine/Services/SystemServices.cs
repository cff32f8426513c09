using System.Diagnostics;

namespace FourCorners.Engine;

/// <summary>The wall clock: local date and time for what the player reads, UTC for elapsed time.</summary>
public interface ISystemClock
{
    /// <summary>Local date and time (jumps at midnight and at daylight-saving changes).</summary>
    DateTime Now { get; }

    /// <summary>Universal time: the one to measure elapsed wall-clock time with.</summary>
    DateTime UtcNow { get; }

    /// <summary>
    /// A monotonic count of <see cref="Stopwatch.Frequency"/> ticks a second: for intervals measured in
    /// wall-clock time (countdowns, the network's timers), untouched when the date or time is set.
    /// </summary>
    long Timestamp { get; }
}

public sealed class SystemClock : ISystemClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
    public long Timestamp => Stopwatch.GetTimestamp();
}

/// <summary>
/// A clock tests can set and advance; local time is <see cref="UtcOffset"/> ahead of UTC. Setting
/// <see cref="Now"/> moves the date only; <see cref="Advance"/> moves the date and the timestamp, so a
/// test driving several engines and their network on one such clock runs them all on simulated time.
/// </summary>
public sealed class ManualClock : ISystemClock
{
    private long timestamp;
    public ManualClock(DateTime start) => Now = start;
    public DateTime Now { get; set; }
    public TimeSpan UtcOffset { get; set; }
    public DateTime UtcNow => DateTime.SpecifyKind(Now - UtcOffset, DateTimeKind.Utc);
    public long Timestamp => Interlocked.Read(ref timestamp);

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), "a clock advances; set Now to put the date back");
        Now += by;
        Interlocked.Add(ref timestamp, (long)Math.Round(by.TotalSeconds * Stopwatch.Frequency));
    }
}

/// <summary>Opens a link in the desktop's browser or store.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false when the link is refused.</summary>
    bool Open(string url);
}

/// <summary>
/// Hands http and https links to the desktop (xdg-open, open, or the shell on Windows), passing the
/// link as one argument with no shell in between; anything else is refused and logged.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly EngineLog log;
    public DesktopUrlOpener(EngineLog log) => this.log = log;

    /// <summary>Links handed over so far (the last one is what a test or the log shows).</summary>
    public List<string> Opened { get; } = new();

    /// <summary>When false, links are checked and recorded but no program is started (tests, headless).</summary>
    public bool LaunchPrograms { get; set; } = true;

    public static bool IsWebLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host);

    public bool Open(string url)
    {
        if (!IsWebLink(url))
        {
            log.Warning($"Refused to open a link that is not http or https: '{url}'");
            return false;
        }
        Opened.Add(url);
        if (!LaunchPrograms) return true;
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
            }
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e)
        {
            log.Warning($"Could not open '{url}': {e.Message}");
            return false;
        }
    }
}
