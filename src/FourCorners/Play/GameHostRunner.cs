using System.Diagnostics;
using System.Globalization;
using FourCorners.Engine;
using FourCorners.Engine.Window.Hosting;

namespace FourCorners.Play;

/// <summary>
/// Runs a prepared engine in the window or headless, keeping the schedule of the command line: screenshots
/// and the quit time in real seconds after start (headless: on the simulated clock), and the benchmark.
/// </summary>
public sealed class GameHostRunner
{
    private const int BenchWarmupFrames = 60;
    private readonly GameEngine engine;
    private readonly PlayOptions options;
    private readonly TextWriter stdout, stderr;

    public GameHostRunner(GameEngine engine, PlayOptions options, TextWriter stdout, TextWriter stderr)
    {
        this.engine = engine;
        this.options = options;
        this.stdout = stdout;
        this.stderr = stderr;
    }

    /// <summary>The match record being written, if any: a write that fails ends the run.</summary>
    public OutputFile Record { get; init; }

    /// <summary>Frame times of the benchmark, in milliseconds (after the warm-up).</summary>
    public List<double> BenchTimes { get; } = new();
    private readonly List<double> updateTimes = new(), drawTimes = new(), sceneTimes = new(), postTimes = new(), uiTimes = new(), viewTimes = new();

    public void ApplyOverrides()
    {
        if (options.quality is int q) QualityOverride.Apply(engine.Render, q);
        if (options.renderScale is float s) engine.Render.renderScale = s;
        else if (options.quality is int q2) engine.Render.renderScale = QualityOverride.PresetScale(q2);
    }

    public int RunWindow()
    {
        if (!RaylibWindowHost.DisplayAvailable)
        {
            stderr.WriteLine("fourcorners: no display to open the window on (set DISPLAY, or use --headless).");
            return 1;
        }
        var host = new RaylibWindowHost(engine, new WindowOptions { Width = options.width, Height = options.height, Uncapped = options.benchFrames > 0, ClockFactor = options.clockFactor });
        var pending = options.screenshots.Where(s => !s.atResult).OrderBy(s => s.seconds).ToList();
        var atResult = options.screenshots.Where(s => s.atResult).ToList();
        var requested = new List<string>();
        var result = new ResultWatch();
        bool quitDue = false;
        engine.Scenes.SceneLoaded += _ => ApplyOverrides();
        ApplyOverrides();
        host.FrameEnded += f =>
        {
            ApplyOverrides();
            while (pending.Count > 0 && f.realSeconds >= pending[0].seconds)
            {
                host.RequestScreenshot(pending[0].path);
                requested.Add(pending[0].path);
                pending.RemoveAt(0);
            }
            if (options.benchFrames > 0 && f.frame > BenchWarmupFrames)
            {
                BenchTimes.Add(f.frameMilliseconds);
                updateTimes.Add(f.updateMilliseconds);
                drawTimes.Add(f.drawMilliseconds);
                sceneTimes.Add(f.sceneMilliseconds); postTimes.Add(f.postMilliseconds); uiTimes.Add(f.uiMilliseconds); viewTimes.Add(f.viewMilliseconds);
                if (BenchTimes.Count >= options.benchFrames) quitDue = true;
            }
            if (options.autoplay) ResultWatch.CloseInterstitial(engine);
            if ((atResult.Count > 0 || options.quitAfterResult) && result.Shown(engine))
            {
                foreach (var shot in atResult) { host.RequestScreenshot(shot.path); requested.Add(shot.path); }
                atResult.Clear();
                if (options.quitAfterResult) quitDue = true;
            }
            if (options.quitAfter is double q && f.realSeconds >= q) quitDue = true;
            // A record or picture that cannot be written ends the run at once (the command says why).
            if (Record?.Failure != null || host.FailedScreenshots.Count > 0) { engine.NotifyApplicationQuit(); return; }
            // A picture asked for in this frame is saved while drawing the next one.
            if (quitDue && host.SavedScreenshots.Count >= requested.Count) engine.NotifyApplicationQuit();
        };
        try
        {
            host.Run();
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            stderr.WriteLine($"fourcorners: the window could not be opened: {e.Message}");
            return 1;
        }
        foreach (var path in host.SavedScreenshots) stdout.WriteLine($"screenshot {path}");
        if (host.FailedScreenshots.Count > 0) throw new OutputFileException(host.FailedScreenshots[0]);
        Record?.ThrowIfFailed();
        var missing = requested.Except(host.SavedScreenshots).Concat(pending.Select(p => p.path)).Concat(atResult.Select(p => p.path)).ToList();
        if (options.benchFrames > 0) { ReportBench(); stdout.WriteLine($"bench draw_calls={host.LastDrawCalls} vertices={host.LastVertices} ui_shaped={host.LastUiCounts.shaped} ui_plain={host.LastUiCounts.plain} ui_text_lines={host.LastUiCounts.lines} uploads={host.LastUploads}"); }
        if (missing.Count > 0)
        {
            stderr.WriteLine($"fourcorners: {missing.Count} screenshot(s) not saved (the game ended first): {string.Join(", ", missing)}");
            return 1;
        }
        return 0;
    }

    private void ReportBench()
    {
        var t = BenchTimes.OrderBy(x => x).ToList();
        if (t.Count == 0) { stdout.WriteLine("bench: no frames measured"); return; }
        double P(double q) => t[Math.Min(t.Count - 1, (int)Math.Floor(q * (t.Count - 1) + 0.5))];
        var peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        stdout.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "bench scene={0} frames={1} median_ms={2:0.00} p99_ms={3:0.00} max_ms={4:0.00} mean_ms={5:0.00} quality={6} render_scale={7:0.##} peak_mb={8:0}",
            engine.Scenes.activeSceneName, t.Count, P(0.5), P(0.99), t[^1], t.Average(),
            options.quality?.ToString(CultureInfo.InvariantCulture) ?? "profile", engine.Render.renderScale, peak));
        // Where the time goes: the game's frame, building the draw commands, and the rest (swap, GPU wait).
        stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "bench parts median_ms: update={0:0.00} draw={1:0.00} (3d={3:0.00} post={4:0.00} view_on_window={6:0.00} ui={5:0.00}) present={2:0.00}",
            Median(updateTimes), Median(drawTimes), Median(BenchTimes.Select((x, i) => x - updateTimes[i] - drawTimes[i]).ToList()),
            Median(sceneTimes), Median(postTimes), Median(uiTimes), Median(viewTimes)));
        stdout.WriteLine("bench note: the software renderer works behind the calls; its time shows up where a result is first needed (view_on_window waits for the 3D view, present for the rest).");
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var s = values.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    /// <summary>
    /// Headless: offline scenes on the simulated clock as fast as the machine goes, online scenes paced to
    /// real time (the other side of the network runs in real time), or --clock-factor times faster.
    /// </summary>
    public int RunHeadless()
    {
        const float step = 1f / 60f;
        var wall = Stopwatch.StartNew();
        double simulated = 0, paceStart = 0, paceSim = 0;
        string lastScene = null;
        var result = new ResultWatch();
        engine.Scenes.SceneLoaded += _ => ApplyOverrides();
        ApplyOverrides();
        using var _ = EngineContext.Enter(engine);
        while (!engine.QuitRequested)
        {
            if (options.quitAfter is double q && simulated >= q) { engine.NotifyApplicationQuit(); break; }
            if (Record?.Failure != null) { engine.NotifyApplicationQuit(); break; }
            if (options.autoplay) ResultWatch.CloseInterstitial(engine);
            if (options.quitAfterResult && result.Shown(engine)) { engine.NotifyApplicationQuit(); break; }
            bool realTime = engine.Scenes.activeSceneName.Contains("Online", StringComparison.OrdinalIgnoreCase);
            if (engine.Scenes.activeSceneName != lastScene) { lastScene = engine.Scenes.activeSceneName; paceStart = wall.Elapsed.TotalSeconds; paceSim = simulated; }
            engine.Frame(step);
            simulated += step;
            if (realTime)
            {
                double ahead = (simulated - paceSim) / options.clockFactor - (wall.Elapsed.TotalSeconds - paceStart);
                if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "headless: {0:0.0} s simulated in {1:0.0} s, scene {2}", simulated, wall.Elapsed.TotalSeconds, engine.Scenes.activeSceneName));
        return 0;
    }
}
