/*
 * Starts the server executable as a child process on a given port, collects its console output and
 * ends it on request. The constructor launches the process and begins reading both output streams,
 * and WaitReady then polls the collected lines until one contains the text it looks for. Callers
 * wait with WaitReady or WaitExit, and Dispose kills whatever is still running before it frees the
 * handle.
 */
using System.Diagnostics;

namespace FourCorners.ScaleOut.Tests;

/// <summary>A real fourcorners-server process (the executable built beside the tests), killed hard or stopped after.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Filled from the output callbacks on other threads while a test reads it, so every access
    /// takes the lock on this list and Output hands out a copy.
    /// </summary>
    private readonly List<string> output = new();

    public ServerProcess(int port, params string[] args) : this(port, new Dictionary<string, string>(), args) { }

    public ServerProcess(int port, IDictionary<string, string> environment, params string[] args)
    {
        Port = port;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "fourcorners-server.dll"));
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "loopback", "--app-id", Net.Tests.NetHarness.AppId, "--stats-seconds", "0" }.Concat(args))
            info.ArgumentList.Add(a);
        foreach (var kv in environment) info.Environment[kv.Key] = kv.Value;
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Port { get; }
    public string[] Output { get { lock (output) return output.ToArray(); } }
    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    /// <summary>Waits until the server says it listens (and has joined the set, when it shares matchmaking).</summary>
    public bool WaitReady(string line = "Application started", int timeoutMs = 20000)
    {
        var sw = Stopwatch.StartNew();
        // A process that exits early ends the wait at once, so false means either a timeout or an
        // early exit.
        while (sw.ElapsedMilliseconds < timeoutMs && !process.HasExited)
        {
            if (Output.Any(l => l.Contains(line))) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    public bool WaitExit(int timeoutMs = 20000)
    {
        if (!process.WaitForExit(timeoutMs)) return false;
        // The wait with a timeout can return before the redirected output is fully read; this
        // second wait lets the last lines reach Output.
        process.WaitForExit();
        return true;
    }

    /// <summary>As the machine's operator or a crash would: no clean stop, no goodbye to the directory.</summary>
    public void Kill()
    {
        // The process may exit between the check and the kill, and the exception that follows then
        // means there is nothing left to kill.
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit(5000);
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
