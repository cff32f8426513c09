using System.Diagnostics;

namespace FourCorners.Window.Tests;

/// <summary>Drives windows from outside as a desktop would, through the xdotool command.</summary>
internal static class XdotoolRunner
{
    /// <summary>CI installs xdotool; without it a test has nothing to press keys with.</summary>
    public static bool Available => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>Runs xdotool with these arguments and returns its output, trimmed.</summary>
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        return output.Trim();
    }
}
