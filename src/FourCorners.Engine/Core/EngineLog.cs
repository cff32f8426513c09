/*
 * Filters messages by level and hands those that pass to Sink, while Keep makes Kept record
 * messages whatever their level. The level methods all end in Write, whose lock stops threads from
 * adding to Kept or calling Sink at the same time.
 */
namespace FourCorners.Engine;

public enum LogLevel { Off = 0, Error = 1, Warning = 2, Info = 3, Debug = 4 }

/// <summary>Debug log with levels; off unless asked for, and free when off.</summary>
public sealed class EngineLog
{
    private readonly object gate = new();
    public LogLevel Level { get; set; } = LogLevel.Off;

    /// <summary>Where lines go; standard error by default.</summary>
    public Action<LogLevel, string> Sink { get; set; } = (level, line) => Console.Error.WriteLine($"[{level}] {line}");

    /// <summary>Every line written, when kept (tests).</summary>
    public List<string>? Kept { get; private set; }

    public void Keep() => Kept ??= new List<string>();

    /// <summary>
    /// A higher number is more verbose: with Level at Warning (2), Error (1) passes and Info (3)
    /// does not. Off is excluded explicitly because 0 would pass every comparison.
    /// </summary>
    public bool IsEnabled(LogLevel level) => level != LogLevel.Off && level <= Level;

    public void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level) && Kept == null) return;
        lock (gate)
        {
            Kept?.Add(message);
            if (IsEnabled(level)) Sink?.Invoke(level, message);
        }
    }

    public void Debug(string message) { if (IsEnabled(LogLevel.Debug) || Kept != null) Write(LogLevel.Debug, message); }
    /// <summary>
    /// The delegate runs only if the line will be written or kept, sparing the cost of building the
    /// text.
    /// </summary>
    public void Debug(Func<string> message) { if (IsEnabled(LogLevel.Debug) || Kept != null) Write(LogLevel.Debug, message()); }
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// IsDefined turns down numeric text such as "7", which Enum.TryParse accepts.
    /// </summary>
    public static bool TryParse(string text, out LogLevel level) =>
        Enum.TryParse(text, ignoreCase: true, out level) && Enum.IsDefined(level);
}
