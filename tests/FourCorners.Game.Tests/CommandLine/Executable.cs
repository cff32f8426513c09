using System.Diagnostics;

namespace FourCorners.Game.Tests.CommandLine;

/// <summary>Runs the real executable (fourcorners.dll beside the tests) and gives its exit code and output.</summary>
public static class Executable
{
    public sealed record Run(int code, string stdout, string stderr, bool exited);

    public static Run Start(int timeoutMs, params string[] args) => Start(timeoutMs, window: false, args);

    /// <summary>With <paramref name="window"/> the display of the tests stays (a run that opens the game's window).</summary>
    public static Run Start(int timeoutMs, bool window, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "fourcorners.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // No window unless asked for: the tests that need none must not find one.
        if (!window) psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(timeoutMs);
        if (!exited) { p.Kill(entireProcessTree: true); p.WaitForExit(); }
        return new Run(exited ? p.ExitCode : -1, output.Result, error.Result, exited);
    }

    /// <summary>A plain file with a path below it: nobody, root included, can create anything there.</summary>
    public static string UnwritablePath(string dir, string name)
    {
        var blocker = Path.Combine(dir, "a-file");
        if (!File.Exists(blocker)) File.WriteAllText(blocker, "");
        return Path.Combine(blocker, name);
    }
}
