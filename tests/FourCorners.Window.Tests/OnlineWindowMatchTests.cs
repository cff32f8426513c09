using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using FourCorners.Engine.Window.Hosting;

namespace FourCorners.Window.Tests;

/// <summary>
/// Two windowed copies of the game, separate processes (the window library keeps one window per process),
/// play a whole online match with their clocks at x20: about a minute and a half on a quiet machine.
/// </summary>
[Collection("Window")]
public class OnlineWindowMatchTests
{
    private const int ClockFactor = 20;
    /// <summary>
    /// The match takes about a minute and a half on a quiet machine and several times that on a loaded one
    /// (the fast clock falls behind when pictures are slow), so the wait follows the match: it fails when
    /// neither copy's record has grown for this long, and in any case after <see cref="Limit"/>.
    /// </summary>
    private static readonly TimeSpan Stall = TimeSpan.FromSeconds(120), Limit = TimeSpan.FromMinutes(12);

    [WindowFact]
    public void Two_windowed_copies_meet_through_the_embedded_server_and_play_to_the_same_result()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fc-online-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var copies = new List<Copy>();
        bool passed = true;
        try
        {
            int port = FreeUdpPort();
            var first = Copy.Start(dir, 1, port);
            copies.Add(first);
            // The second copy starts once the first holds the port with its embedded room server.
            Assert.True(first.WaitForLog("Started an embedded room server", TimeSpan.FromSeconds(30)), "the first copy started no room server:\n" + first.Logs());
            var second = Copy.Start(dir, 2, port);
            copies.Add(second);

            WaitForBothResults(copies);

            var a = Record(first.record);
            var b = Record(second.record);
            // Both screens end on the same result, after the same turns with the same throws.
            Assert.NotEqual("", End(a));
            Assert.True(End(a) == End(b), $"the two ends differ: {End(a)} / {End(b)} (records in {dir})");
            Assert.Equal(Lines(a, "turn", "seat", "countTurn"), Lines(b, "turn", "seat", "countTurn"));
            Assert.Equal(Lines(a, "throw", "turn", "seat", "value"), Lines(b, "throw", "turn", "seat", "value"));

            foreach (var c in copies)
            {
                // The result panel (light) covers the middle of the window; the board's blue sky no longer shows there.
                var shot = PngPixels.Load(c.resultShot);
                int light = 0, total = 0;
                for (int y = shot.Height / 3; y < shot.Height * 2 / 3; y += 4)
                    for (int x = shot.Width / 3; x < shot.Width * 2 / 3; x += 4, total++)
                    {
                        var (r, g, bl) = shot[x, y];
                        if (r > 200 && g > 200 && bl > 190) light++;
                    }
                Assert.True(light > total / 2, $"copy {c.seat}: the result panel should fill the middle of its picture ({light} of {total} light)");
            }
        }
        catch
        {
            passed = false;
            throw;
        }
        finally
        {
            foreach (var c in copies) c.Dispose();
            // A failed run keeps its records, logs and pictures for a look.
            if (passed) try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Waits until both copies have quit after their result screens, as long as their records keep growing.</summary>
    private static void WaitForBothResults(List<Copy> copies)
    {
        var clock = Stopwatch.StartNew();
        var sinceProgress = Stopwatch.StartNew();
        long written = -1;
        while (!copies.All(c => c.process.HasExited))
        {
            foreach (var c in copies.Where(c => c.process.HasExited))
                Assert.True(c.process.ExitCode == 0, $"copy {c.seat} exited with {c.process.ExitCode}:\n{c.Logs()}");
            long now = copies.Sum(c => File.Exists(c.record) ? new FileInfo(c.record).Length : 0);
            if (now != written) (written, sinceProgress) = (now, Stopwatch.StartNew());
            Assert.True(sinceProgress.Elapsed < Stall,
                $"no copy has recorded anything for {Stall.TotalSeconds} s:\n{string.Join("\n", copies.Select(c => $"copy {c.seat}:\n{c.Logs()}"))}");
            Assert.True(clock.Elapsed < Limit, $"the match has not ended after {Limit.TotalMinutes} minutes ({written} bytes recorded)");
            Thread.Sleep(250);
        }
        foreach (var c in copies)
        {
            c.process.WaitForExit();
            Assert.True(c.process.ExitCode == 0, $"copy {c.seat} exited with {c.process.ExitCode}:\n{c.Logs()}");
        }
    }

    private static List<JsonElement> Record(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    private static List<string> Lines(List<JsonElement> record, string type, params string[] fields) =>
        record.Where(e => e.GetProperty("type").GetString() == type)
              .Select(e => string.Join(",", fields.Select(f => e.GetProperty(f).ToString()))).ToList();

    /// <summary>The end of the match: points, ranking and turn count (each client's own clock aside).</summary>
    private static string End(List<JsonElement> record)
    {
        var end = record.LastOrDefault(e => e.GetProperty("type").GetString() == "end");
        if (end.ValueKind != JsonValueKind.Object) return "";
        return $"points {end.GetProperty("points")} ranking {end.GetProperty("ranking")} turns {end.GetProperty("turns")}";
    }

    private static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    /// <summary>One copy of the game: its own process, window, profile, record and result picture.</summary>
    private sealed class Copy : IDisposable
    {
        public int seat;
        public Process process = null!; // started in the constructor
        public string record = "", resultShot = "", logFile = "";
        private readonly List<string> log = new();

        public static Copy Start(string dir, int seat, int port)
        {
            var c = new Copy { seat = seat, record = Path.Combine(dir, $"record{seat}.jsonl"), resultShot = Path.Combine(dir, $"result{seat}.png"), logFile = Path.Combine(dir, $"log{seat}.txt") };
            var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "fourcorners.exe" : "fourcorners");
            var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[]
            {
                "--scene", "GameplayOnline", "--autoplay", "--speed", "3", "--clock-factor", ClockFactor.ToString(),
                "--server", $"127.0.0.1:{port}", "--profile", Path.Combine(dir, $"profile{seat}"), "--seed", seat.ToString(),
                "--record", c.record, "--screenshot", "result:" + c.resultShot, "--quit-after", "result",
                "--width", "640", "--height", "360", "--log-level", "info",
            }) info.ArgumentList.Add(arg);
            c.process = new Process { StartInfo = info };
            c.process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (c.log) c.log.Add(e.Data); };
            c.process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (c.log) c.log.Add(e.Data); };
            c.process.Start();
            c.process.BeginOutputReadLine();
            c.process.BeginErrorReadLine();
            return c;
        }

        public bool WaitForLog(string text, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < timeout)
            {
                lock (log) if (log.Any(l => l.Contains(text))) return true;
                if (process.HasExited) return false;
                Thread.Sleep(50);
            }
            return false;
        }

        public string Logs() { lock (log) return string.Join("\n", log.TakeLast(40)); }

        public void Dispose()
        {
            try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            process.WaitForExit(5000);
            lock (log) File.WriteAllLines(logFile, log);
            process.Dispose();
        }
    }
}
