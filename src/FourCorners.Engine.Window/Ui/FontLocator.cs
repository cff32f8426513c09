using System.Diagnostics;

namespace FourCorners.Engine.Window.Ui;

/// <summary>Finds a TrueType font on the system through fontconfig, without a shell in between.</summary>
public static class FontLocator
{
    /// <summary>Path of the font fontconfig picks for <paramref name="pattern"/>, or null when none is found.</summary>
    public static string Find(string pattern, EngineLog log = null)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch { } return null; }
            var path = output.Result.Trim();
            return IsUsable(path) ? path : null;
        }
        catch (Exception e)
        {
            log?.Info($"fontconfig is not available ({e.Message}); using the built-in font.");
            return null;
        }
    }

    /// <summary>A font file we can load: an existing .ttf or .otf.</summary>
    public static bool IsUsable(string path) =>
        !string.IsNullOrEmpty(path) && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
