using System.Diagnostics;
using System.Globalization;
using FourCorners.Engine.Window.Hosting;

namespace FourCorners.Play;

/// <summary>
/// The frame benchmark of <c>--bench-frames</c>: after a warm-up it measures blocks of game frames alternating
/// with blocks of floor frames (a bare clear and swap of the same window), so every figure can be read as a
/// ratio to what the window costs at least on this machine under its present load. It counts the process's
/// CPU time per frame too: the software rasteriser's threads run inside the process.
/// </summary>
public sealed class FrameBench
{
    public const int WarmupFrames = 60;
    private const int GameBlock = 60, FloorBlock = 15;

    private readonly int frames;
    private readonly List<double> game = new(), floor = new();
    private readonly List<string> slow = new();
    private readonly List<double> update = new(), draw = new(), scene = new(), post = new(), ui = new(), show = new();
    private double gameCpu, floorCpu, lastCpu = double.NaN;
    private int inBlock, warmup, shadowAll, shadowMoving;
    private bool floorBlock = true, floorsAsked;
    private string loadAtStart = "";

    public FrameBench(int frames) => this.frames = frames;

    public IReadOnlyList<double> GameTimes => game;
    public IReadOnlyList<double> FloorTimes => floor;
    public bool Done { get; private set; }

    /// <summary>Takes one frame's report; asks the host for the next floor block when one is due.</summary>
    public void OnFrame(RaylibWindowHost host, FrameInfo f)
    {
        double cpu = ProcessCpuClock.Milliseconds();
        double spent = double.IsNaN(lastCpu) ? 0 : cpu - lastCpu;
        lastCpu = cpu;
        if (Done) return;
        if (!f.floor && warmup < WarmupFrames) { warmup++; if (warmup == WarmupFrames) loadAtStart = Load(); return; }
        if (warmup < WarmupFrames) return;
        if (f.floor)
        {
            floor.Add(f.frameMilliseconds);
            floorCpu += spent;
            if (++inBlock >= FloorBlock) { inBlock = 0; floorBlock = false; floorsAsked = false; Done = game.Count >= frames; }
            return;
        }
        if (floorBlock)
        {
            // The frame that asked for the floor block was a game frame still: it is not measured.
            if (!floorsAsked) { host.RequestFloorFrames(FloorBlock); floorsAsked = true; }
            return;
        }
        game.Add(f.frameMilliseconds);
        gameCpu += spent;
        var r = host.LastReport;
        if (r.ShadowStillRedrawn) shadowAll++;
        else if (r.ShadowMapRedrawn) shadowMoving++;
        if (f.frameMilliseconds > 50 && slow.Count < 12)
            slow.Add(string.Format(CultureInfo.InvariantCulture, "{0:0.00}s:{1:0}ms(update={2:0} 3d={3:0} post={4:0} ui={5:0})",
                f.realSeconds, f.frameMilliseconds, f.updateMilliseconds, f.sceneMilliseconds, f.postMilliseconds, f.uiMilliseconds));
        update.Add(f.updateMilliseconds); draw.Add(f.drawMilliseconds);
        scene.Add(f.sceneMilliseconds); post.Add(f.postMilliseconds); ui.Add(f.uiMilliseconds); show.Add(f.showMilliseconds);
        if (++inBlock >= GameBlock || game.Count >= frames)
        {
            inBlock = 0;
            floorBlock = true;
            host.RequestFloorFrames(FloorBlock);
            floorsAsked = true;
        }
    }

    public void Report(TextWriter stdout, string sceneName, string quality, float renderScale)
    {
        var inv = CultureInfo.InvariantCulture;
        if (game.Count == 0) { stdout.WriteLine("bench: no frames measured"); return; }
        var peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        string load = $"{loadAtStart}-{Load()}";
        var g = Stats.Of(game);
        double cpu = gameCpu / game.Count;
        stdout.WriteLine(string.Format(inv,
            "bench scene={0} frames={1} median_ms={2:0.00} p99_ms={3:0.00} max_ms={4:0.00} mean_ms={5:0.00} over_50ms={6} cpu_ms_per_frame={7:0.0} quality={8} render_scale={9:0.##} peak_mb={10:0} load={11}",
            sceneName, game.Count, g.median, g.p99, g.max, g.mean, game.Count(t => t > 50), cpu, quality, renderScale, peak, load));
        if (floor.Count > 0)
        {
            var fl = Stats.Of(floor);
            double fcpu = floorCpu / floor.Count;
            stdout.WriteLine(string.Format(inv, "bench floor frames={0} median_ms={1:0.00} p99_ms={2:0.00} max_ms={3:0.00} cpu_ms_per_frame={4:0.0} (a bare clear and swap of the same window, in blocks between the game's)",
                floor.Count, fl.median, fl.p99, fl.max, fcpu));
            stdout.WriteLine(string.Format(inv, "bench ratio_to_floor median={0:0.00} p99={1:0.00} cpu={2:0.00}",
                g.median / Math.Max(1e-3, fl.median), g.p99 / Math.Max(1e-3, fl.p99), cpu / Math.Max(1e-3, fcpu)));
        }
        if (slow.Count > 0) stdout.WriteLine("bench frames_over_50ms: " + string.Join(" ", slow));
        stdout.WriteLine(string.Format(inv, "bench shadow_map_drawn: all={0} moving_only={1} of {2} frames", shadowAll, shadowMoving, game.Count));
        // Where the time goes: the game's frame, building the draw commands (and putting the frame before on the
        // window between this one's 3D view and the rest), and the rest of the frame.
        stdout.WriteLine(string.Format(inv, "bench parts median_ms: update={0:0.00} draw={1:0.00} (3d={3:0.00} show_last={6:0.00} post_and_scale_up={4:0.00} ui={5:0.00}) rest={2:0.00}",
            Stats.Median(update), Stats.Median(draw), Stats.Median(game.Select((x, i) => x - update[i] - draw[i]).ToList()),
            Stats.Median(scene), Stats.Median(post), Stats.Median(ui), Stats.Median(show)));
        stdout.WriteLine("bench note: the software renderer works behind the calls; its time shows up where a result is first needed (show_last waits for the frame before's picture while this frame's 3D view is already issued; post_and_scale_up waits for the 3D view).");
    }

    /// <summary>The machine's one-minute load average ("?" where the system does not say).</summary>
    public static string Load()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            return text.Split(' ')[0];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "?"; }
    }

    /// <summary>Median, 99th percentile, maximum and mean of a list of times.</summary>
    public readonly record struct Stats(double median, double p99, double max, double mean)
    {
        public static Stats Of(IReadOnlyList<double> values)
        {
            var t = values.OrderBy(x => x).ToList();
            double P(double q) => t[Math.Min(t.Count - 1, (int)Math.Floor(q * (t.Count - 1) + 0.5))];
            return new Stats(P(0.5), P(0.99), t[^1], t.Average());
        }

        public static double Median(IReadOnlyList<double> values) => values.Count == 0 ? 0 : Of(values).median;
    }
}
