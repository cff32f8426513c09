using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using FourCorners.Net.ScaleOut;
using StackExchange.Redis;

namespace FourCorners.ScaleOut.Tests;

/// <summary>
/// A real redis-server of its own: a free loopback port, a temporary directory, nothing saved, stopped
/// (and the directory removed) after the tests. Tests skip with the reason when redis-server is missing.
/// </summary>
public sealed class RedisFixture : IDisposable
{
    private Process? process;
    private readonly string directory = Path.Combine(Path.GetTempPath(), "fc-redis-" + Guid.NewGuid().ToString("N"));

    public RedisFixture()
    {
        Binary = FindBinary();
        if (Binary == null) return;
        Directory.CreateDirectory(directory);
        Port = FreeTcpPort();
        Start();
    }

    public string? Binary { get; }
    public int Port { get; }
    public string Address => $"127.0.0.1:{Port}";
    /// <summary>Why the Redis tests cannot run here, or null.</summary>
    public string? MissingReason => Binary == null ? "redis-server is not installed (apt-get install redis-server)" : null;

    /// <summary>Starts the server (again) on the same port and waits until it answers.</summary>
    public void Start()
    {
        // Started through a small shell that stops the server when this test process goes, however it
        // ends (a test run killed by a time-out leaves no redis-server behind).
        var watch = $"\"$0\" --port {Port} --bind 127.0.0.1 --dir \"$1\" --save '' --appendonly no --protected-mode yes & r=$!; " +
                    $"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 $r 2>/dev/null; do sleep 1; done; kill $r 2>/dev/null; wait $r; kill -0 {Environment.ProcessId} 2>/dev/null || rm -rf \"$1\"";
        var info = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-c", watch, Binary!, directory }) info.ArgumentList.Add(a);
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException) { Thread.Sleep(20); }
        }
        throw new InvalidOperationException("redis-server did not start");
    }

    /// <summary>Kills the server (Redis lost while the room servers run).</summary>
    public void Kill()
    {
        if (process == null) return;
        try { process.Kill(entireProcessTree: true); process.WaitForExit(5000); } catch (InvalidOperationException) { }
        process.Dispose();
        process = null;
    }

    public IConnectionMultiplexer Connect() => RedisConnection.Open(Address, 2000);

    /// <summary>A key prefix of its own per test, so tests sharing the server never see each other's rooms.</summary>
    public static string NewPrefix() => "t" + Guid.NewGuid().ToString("N")[..10] + ":";

    public void Dispose()
    {
        Kill();
        try { if (Directory.Exists(directory)) Directory.Delete(directory, true); } catch (IOException) { }
    }

    private static string? FindBinary()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Append("/usr/sbin"))
        {
            var p = Path.Combine(dir, "redis-server");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static int FreeTcpPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

[CollectionDefinition(Name)]
public sealed class RedisCollection : ICollectionFixture<RedisFixture>
{
    public const string Name = "redis";
}
