using System.Diagnostics;

namespace FourCorners.Engine.Window.Ui;

/// <summary>Finds a TrueType font on the system through fontconfig, without a shell in between.</summary>
public static class FontLocator
{
    /// <summary>Path of the font fontconfig picks for <paramref name="pattern"/>, or null when none is found.</summary>
    public static string? Find(string pattern, EngineLog? log = null) => Sorted(pattern, log, 1).FirstOrDefault();

    /// <summary>
    /// The fallback chain for <paramref name="codepoint"/>: fontconfig's fonts for sans-serif sorted by
    /// how well they match with that character required, the loadable ones, best first.
    /// </summary>
    public static List<string> ChainFor(int codepoint, bool bold, EngineLog? log = null) =>
        Sorted($"sans-serif:charset={codepoint:x}{(bold ? ":bold" : "")}", log, 4);

    /// <summary>Up to <paramref name="max"/> loadable font files fontconfig sorts for <paramref name="pattern"/>, best first.</summary>
    public static List<string> Sorted(string pattern, EngineLog? log = null, int max = 8)
    {
        var found = new List<string>();
        foreach (var path in Run(pattern, log))
        {
            if (!IsUsable(path) || found.Contains(path)) continue;
            found.Add(path);
            if (found.Count >= max) break;
        }
        return found;
    }

    private static IEnumerable<string> Run(string pattern, EngineLog? log)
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
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return Array.Empty<string>();
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch { } return Array.Empty<string>(); }
            return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
        catch (Exception e)
        {
            log?.Info($"fontconfig is not available ({e.Message}); using the built-in font.");
            return Array.Empty<string>();
        }
    }

    /// <summary>A font file we can load: an existing .ttf or .otf.</summary>
    public static bool IsUsable(string path) =>
        !string.IsNullOrEmpty(path) && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
