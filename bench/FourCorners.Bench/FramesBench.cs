using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using FourCorners.Engine;

namespace FourCorners.Bench;

/// <summary>
/// The window's frame times for the match and the menu at every graphics level (0-4, each at its preset render
/// scale), one after the other in one run, each measured by the game's own <c>--bench-frames</c>: blocks of
/// game frames alternating with blocks of floor frames (a bare clear and swap of the same window), so every
/// figure stands beside the floor and the machine's load of the same moment. With <c>--write FILE</c> it puts
/// the table into that markdown file between its bench markers (docs/window.md).
/// Run under a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/FourCorners.Bench -- frames</c>.
/// </summary>
public static class FramesBench
{
    public const string Start = "<!-- frames-bench:start -->", End = "<!-- frames-bench:end -->";
    private static readonly string[] Scenes = { "GameplayOffline", "MainMenu" };

    public sealed record Row(string scene, int level, double median, double p99, double max, int over50, double cpu, double floorMedian, double floorCpu, double ratio, string load);

    public static int Run(string[] args)
    {
        int frames = 600;
        string? write = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--write" && i + 1 < args.Length) write = args[++i];
            else { Console.Error.WriteLine("usage: frames [--frames N] [--write docs/window.md]"); return 2; }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("frames: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\").");
            return 1;
        }
        var rows = new List<Row>();
        for (int level = 0; level <= 4; level++)
            foreach (var scene in Scenes)
            {
                var row = Measure(scene, level, frames);
                if (row == null) return 1;
                rows.Add(row);
                Console.WriteLine(Line(row));
            }
        var table = Table(rows, frames);
        Console.WriteLine();
        Console.WriteLine(table);
        if (write != null) return WriteInto(write, table) ? 0 : 1;
        return 0;
    }

    private static Row? Measure(string scene, int level, int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "fc-frames-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A profile with a name, so the menu shows without the name panel.
            var opened = ProfileStore.Open(dir);
            opened.Store.SetString("NamePlayer", "BENCH");
            opened.Store.SetString("FirstPlayername", "OK");
            (opened.Store as IDisposable)?.Dispose();
            var args = new List<string> { "--scene", scene, "--quality", level.ToString(CultureInfo.InvariantCulture),
                "--bench-frames", frames.ToString(CultureInfo.InvariantCulture), "--profile", dir, "--seed", "5" };
            if (scene != "MainMenu") args.Add("--autoplay");
            var output = new StringWriter();
            var errors = new StringWriter();
            int code = CommandDispatcher.Run(args.ToArray(), output, errors);
            var text = output.ToString();
            if (code != 0) { Console.Error.WriteLine($"frames: {scene} at level {level} failed ({code}): {errors}"); return null; }
            var main = Regex.Match(text, @"^bench scene=\S+ frames=\d+ median_ms=([\d.]+) p99_ms=([\d.]+) max_ms=([\d.]+) mean_ms=[\d.]+ over_50ms=(\d+) cpu_ms_per_frame=([\d.]+) .*load=(\S+)$", RegexOptions.Multiline);
            var floor = Regex.Match(text, @"^bench floor frames=\d+ median_ms=([\d.]+) p99_ms=[\d.]+ max_ms=[\d.]+ cpu_ms_per_frame=([\d.]+)", RegexOptions.Multiline);
            if (!main.Success || !floor.Success) { Console.Error.WriteLine($"frames: no figures from {scene} at level {level}:\n{text}"); return null; }
            double D(Match m, int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            double median = D(main, 1), floorMedian = D(floor, 1);
            return new Row(scene, level, median, D(main, 2), D(main, 3), int.Parse(main.Groups[4].Value, CultureInfo.InvariantCulture), D(main, 5),
                floorMedian, D(floor, 2), median / Math.Max(1e-3, floorMedian), main.Groups[6].Value);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    private static string Line(Row r) => string.Format(CultureInfo.InvariantCulture,
        "{0} level {1}: median {2:0.0} ms, p99 {3:0.0} ms, max {4:0} ms, {5} over 50 ms, CPU {6:0} ms/frame; floor {7:0.00} ms ({8:0.0} CPU); {9:0.0}x the floor; load {10}",
        r.scene, r.level, r.median, r.p99, r.max, r.over50, r.cpu, r.floorMedian, r.floorCpu, r.ratio, r.load);

    /// <summary>The issue's figures before this work (quiet machine, load 4-8, a separate floor program of 1.7-2.3 ms).</summary>
    private static readonly Dictionary<int, string> MatchBefore = new()
    {
        [0] = "15.4 / 19.1 / 158, CPU 99", [1] = "19.7 / 23.5 / 183, CPU 141", [2] = "29.4 / 32.6 / 165, CPU 230",
        [3] = "45.6 / 50.5 / 176, CPU 330", [4] = "51.8 / 57.2 / 70, CPU 394",
    };

    public static string Table(IReadOnlyList<Row> rows, int frames)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(Start);
        sb.AppendLine(string.Format(inv, "Measured {0:yyyy-MM-dd HH:mm} UTC, {1} frames per row at 1280x720, each level at its preset render scale; `dotnet run -c Release --project bench/FourCorners.Bench -- frames --write docs/window.md` under `xvfb-run`.", DateTime.UtcNow, frames));
        sb.AppendLine("Times in ms: median / p99 / max; CPU is the process's CPU time per frame (the rasteriser's threads included); the floor is a bare clear and swap of the same window measured between the game's frames; load is the one-minute load average at the start and end of the row.");
        sb.AppendLine();
        sb.AppendLine("| level | scene | before (issue, quiet machine) | now | over 50 ms | CPU ms/frame | floor ms (CPU) | median / floor | load |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var r in rows)
        {
            string before = r.scene == "MainMenu" ? (r.level == 1 ? "10.5 median (21-31 under load)" : "-") : MatchBefore[r.level];
            sb.AppendLine(string.Format(inv, "| {0} | {1} | {2} | {3:0.0} / {4:0.0} / {5:0} | {6} | {7:0} | {8:0.00} ({9:0.0}) | {10:0.0} | {11} |",
                r.level, r.scene == "MainMenu" ? "menu" : "match", before, r.median, r.p99, r.max, r.over50, r.cpu, r.floorMedian, r.floorCpu, r.ratio, r.load));
        }
        sb.Append(End);
        return sb.ToString();
    }

    /// <summary>Replaces the table between the markers in <paramref name="path"/>, or adds it at the end.</summary>
    public static bool WriteInto(string path, string table)
    {
        try
        {
            var text = File.Exists(path) ? File.ReadAllText(path) : "";
            int a = text.IndexOf(Start, StringComparison.Ordinal), b = text.IndexOf(End, StringComparison.Ordinal);
            text = a >= 0 && b > a ? text[..a] + table + text[(b + End.Length)..] : text.TrimEnd() + "\n\n" + table + "\n";
            File.WriteAllText(path, text);
            Console.WriteLine($"table written into {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"frames: cannot write {path}: {e.Message}");
            return false;
        }
    }
}
