using StackExchange.Redis;

namespace FourCorners.Net.ScaleOut;

/// <summary>Opens the connection to Redis, failing with one clear line when it cannot be reached.</summary>
public static class RedisConnection
{
    /// <summary>Connects; throws <see cref="ScaleOutUnavailableException"/> (one line) when Redis does not answer.</summary>
    public static IConnectionMultiplexer Open(string address, int timeoutMs)
    {
        if (!Endpoint.TryParse(address, out var host, out var port)) throw new ArgumentException($"bad Redis address '{address}' (HOST:PORT)");
        var config = new ConfigurationOptions
        {
            AbortOnConnectFail = true,
            ConnectTimeout = Math.Max(timeoutMs, 500),
            SyncTimeout = timeoutMs,
            AsyncTimeout = timeoutMs,
            ConnectRetry = 1,
            // Reconnects after a loss are the library's: every couple of seconds, whatever happened.
            ReconnectRetryPolicy = new LinearRetry(1000),
            ClientName = "fourcorners-server",
        };
        config.EndPoints.Add(host, port);
        try
        {
            return ConnectionMultiplexer.Connect(config);
        }
        catch (RedisConnectionException e)
        {
            // The library's text goes on about its own settings; its first sentence is what the operator needs.
            var said = FirstLine(e.Message);
            int stop = said.IndexOf(". ", StringComparison.Ordinal);
            throw new ScaleOutUnavailableException($"cannot reach Redis at {address}: {(stop > 0 ? said[..stop] : said.TrimEnd('.'))}");
        }
    }

    internal static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}

/// <summary>The shared store cannot be reached.</summary>
public sealed class ScaleOutUnavailableException(string message) : Exception(message);
