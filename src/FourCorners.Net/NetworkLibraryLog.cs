using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net;

/// <summary>
/// The network library writes its diagnostics through one process-wide hook, by default to standard
/// output, stack traces included (a port that is already taken printed a bind exception there before
/// the game went on to connect normally). This router takes the hook once and sends what the library
/// says on a thread inside <see cref="Route"/> to that caller's log; what it says on its own threads
/// goes to <see cref="Unattributed"/>, or as one line to standard error when no host set it.
/// </summary>
public static class NetworkLibraryLog
{
    [ThreadStatic] private static Target? current;
    [ThreadStatic] private static Inbound? inbound;
    private static readonly Router router = new();
    private static volatile ILogger? unattributed;

    /// <summary>Where library messages outside any <see cref="Route"/> go (the server executable's log); null: warnings and errors to standard error.</summary>
    public static ILogger? Unattributed
    {
        get => unattributed;
        set { Install(); unattributed = value; }
    }

    /// <summary>Takes the library's hook (idempotent).</summary>
    public static void Install()
    {
        if (!ReferenceEquals(NetDebug.Logger, router)) NetDebug.Logger = router;
    }

    /// <summary>
    /// Until disposed, library messages written on this thread go to <paramref name="logger"/>, at no
    /// more than <paramref name="ceiling"/> (a failure the caller handles itself is only worth a debug line).
    /// </summary>
    public static IDisposable Route(ILogger logger, LogLevel ceiling = LogLevel.Critical)
    {
        Install();
        var previous = current;
        current = new Target(logger, ceiling);
        return new Restore(previous);
    }

    /// <summary>
    /// Called by a socket's packet layer for each datagram it receives, on the library's receive thread:
    /// what the library then says about that datagram (a bad one) goes to <paramref name="sink"/> with its source.
    /// </summary>
    public static void NoteInbound(Action<LogLevel, string, System.Net.IPEndPoint> sink, System.Net.IPEndPoint source)
    {
        var i = inbound;
        if (i == null || i.sink != sink) inbound = i = new Inbound { sink = sink };
        i.source = source;
    }

    private sealed class Inbound
    {
        public Action<LogLevel, string, System.Net.IPEndPoint> sink = null!; // set where it is made
        public System.Net.IPEndPoint source = null!; // set with the sink
    }

    internal static LogLevel Level(NetLogLevel level) => level switch
    {
        NetLogLevel.Error => LogLevel.Error,
        NetLogLevel.Warning => LogLevel.Warning,
        NetLogLevel.Info => LogLevel.Information,
        _ => LogLevel.Trace,
    };

    private sealed record Target(ILogger logger, LogLevel ceiling);

    private sealed class Restore(Target? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }

    private sealed class Router : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            string text = str ?? "";
            if (args is { Length: > 0 })
            {
                try { text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args); }
                catch (FormatException) { }
            }
            // Only the first line: the library appends whole exceptions with their stack traces.
            int newline = text.IndexOfAny(['\r', '\n']);
            if (newline >= 0) text = text[..newline];
            var lvl = Level(level);
            var target = current;
            if (target != null)
            {
                if (lvl > target.ceiling) lvl = target.ceiling;
                target.logger.Log(lvl, "Network library: {Message}", text);
                return;
            }
            var from = inbound;
            if (from != null)
            {
                from.sink(lvl, text, from.source);
                return;
            }
            var fallback = unattributed;
            if (fallback != null) fallback.Log(lvl, "Network library: {Message}", text);
            else if (lvl >= LogLevel.Warning) Console.Error.WriteLine($"network library: {text}");
        }
    }
}
