namespace FourCorners.Game;

/// <summary>
/// A skin's three-minute trial, kept under "TimeIDTry" + skin as a wall-clock timestamp: whole seconds
/// since 2020-01-01 00:00 UTC at which the trial began (fits the stored 32-bit integer until 2088).
/// -1 means no trial is running and one may start; 0 (never written) reads the same.
/// Builds before this one stored the second of the local day (0..86399) instead; such a value cannot be
/// placed in time, so it is taken as a trial that is over: the worst a player loses on the update is
/// the rest of one trial, never a trial that lasts forever or a day.
/// </summary>
public static class SkinTrial
{
    public const int Seconds = 180;
    public const int NotRunning = -1;

    /// <summary>Stored values below this are seconds of a day from an older build, not timestamps.</summary>
    public const int FirstTimestamp = 24 * 3600;

    /// <summary>A start this far in the future is trusted (a clock corrected by a few seconds); further means the clock was set back.</summary>
    public const int ClockSkewSeconds = 60;

    private static readonly DateTime Epoch = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The value to store for a trial beginning at <paramref name="utcNow"/>.</summary>
    public static int Stamp(DateTime utcNow)
    {
        double seconds = Math.Floor((utcNow - Epoch).TotalSeconds);
        return (int)Math.Clamp(seconds, FirstTimestamp, int.MaxValue);
    }

    /// <summary>Whether <paramref name="stored"/> is a trial start at all (rather than none, never, or an old seconds-of-day value).</summary>
    public static bool IsStart(int stored) => stored >= FirstTimestamp;

    /// <summary>
    /// Seconds left, 1..180, of a trial stored as <paramref name="stored"/>, at <paramref name="utcNow"/>;
    /// 0 when no trial runs or it is over (including an old seconds-of-day value and a start the clock was
    /// set back before).
    /// </summary>
    public static int SecondsLeft(int stored, DateTime utcNow)
    {
        if (!IsStart(stored)) return 0;
        long elapsed = (long)Math.Floor((utcNow - Epoch).TotalSeconds) - stored;
        if (elapsed < -ClockSkewSeconds) return 0;
        return elapsed >= Seconds ? 0 : (int)Math.Min(Seconds, Seconds - Math.Max(0, elapsed));
    }
}
