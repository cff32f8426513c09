using System.Diagnostics;
using System.Globalization;
using FourCorners.Engine.Window.Hosting;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>
/// What one pass of a frame cost: median wall time, mean CPU time of the process and mean CPU time of the
/// thread that issues the drawing (its own part: the rest is the rasteriser's threads), all in ms.
/// </summary>
public readonly record struct PassFigure(string name, int frames, double wallMs, double cpuMs, double issueMs)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0} frames={1} wall_ms={2:0.00} cpu_ms={3:0.0} issue_ms={4:0.00}", name, frames, wallMs, cpuMs, issueMs);
}

/// <summary>
/// Where a frame's time goes, pass by pass, for benchmarks. At each mark it waits until the driver has done
/// everything issued so far, so a pass's figures hold its own work (a software rasteriser's threads included
/// in the CPU time). The wait takes away the overlap an ordinary frame has, so frames run a little slower
/// while it is on; it is off unless a benchmark asks for it.
/// </summary>
internal sealed class PassTiming
{
    /// <summary>Frames left out at the start (program compiles, first uploads).</summary>
    public const int SkippedFrames = 60;
    private readonly Action finish;
    private readonly Dictionary<string, (List<double> wall, List<double> cpu, List<double> issue)> passes = new();
    private readonly List<string> order = new();
    private long lastTicks;
    private double lastCpu;
    private double lastIssue;
    private int frames;

    public PassTiming(Action finish) => this.finish = finish;

    /// <summary>Starts a frame: the time since the last mark of the previous frame goes under <paramref name="name"/>.</summary>
    public void BeginFrame(string name)
    {
        frames++;
        Mark(name);
    }

    /// <summary>Ends a pass: waits for the driver, then books the time since the last mark under <paramref name="name"/>.</summary>
    public void Mark(string name)
    {
        // The issuing thread's own time, read before the wait (waiting for the driver is not its work).
        double issue = ProcessCpuClock.ThreadMilliseconds();
        finish();
        long ticks = Stopwatch.GetTimestamp();
        double cpu = ProcessCpuClock.Milliseconds();
        if (lastTicks != 0 && frames > SkippedFrames)
        {
            if (!passes.TryGetValue(name, out var p)) { passes[name] = p = (new List<double>(), new List<double>(), new List<double>()); order.Add(name); }
            p.wall.Add((ticks - lastTicks) * 1000.0 / Stopwatch.Frequency);
            p.cpu.Add(cpu - lastCpu);
            p.issue.Add(issue - lastIssue);
        }
        lastTicks = ticks;
        lastCpu = cpu;
        lastIssue = ProcessCpuClock.ThreadMilliseconds();
    }

    /// <summary>Each pass in the order first seen.</summary>
    public IReadOnlyList<PassFigure> Figures() => order.Select(n =>
    {
        var (wall, cpu, issue) = passes[n];
        var sorted = wall.OrderBy(x => x).ToList();
        return new PassFigure(n, wall.Count, sorted[sorted.Count / 2], cpu.Average(), issue.Average());
    }).ToList();
}
