using System.Diagnostics;
using System.Globalization;
using FourCorners.Engine;
using FourCorners.Engine.Window.Hosting;
using FourCorners.Game;

namespace FourCorners.Play;

/// <summary>
/// Runs a prepared engine in the window or headless, keeping the schedule of the command line: screenshots
/// and the quit time in real seconds after start (headless: on the simulated clock), and the benchmark.
/// </summary>
public sealed class GameHostRunner
{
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
    public OutputFile? Record { get; init; }

    /// <summary>Set when an unattended run ends without its match: the headless run then exits with 1.</summary>
    public RunFailure? Failure { get; init; }

    public void ApplyOverrides()
    {
        // A forced level or a benchmark is not a player's choice: no offer to lower it.
        if (options.quality is not null || options.renderScale is not null || options.benchFrames > 0) engine.Session.SlowFrameOfferOff = true;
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
        var host = new RaylibWindowHost(engine, new WindowOptions
        {
            Width = options.width, Height = options.height, Uncapped = options.benchFrames > 0, TimePasses = options.benchPasses, ClockFactor = options.clockFactor,
            // F12 pictures of the drawing library go beside the profile, not into the working directory.
            F12Directory = Path.Combine(ProfileLocation.Resolve(options.profileDir), "screenshots"),
        });
        var pending = options.screenshots.Where(s => !s.atResult).OrderBy(s => s.seconds).ToList();
        var atResult = options.screenshots.Where(s => s.atResult).ToList();
        var requested = new List<string>();
        var result = new ResultWatch();
        bool quitDue = false;
        var bench = options.benchFrames > 0 ? new FrameBench(options.benchFrames) : null;
        engine.Scenes.SceneLoaded += _ => ApplyOverrides();
        ApplyOverrides();
        host.FrameEnded += f =>
        {
            bench?.OnFrame(host, f);
            if (f.floor) return;
            ApplyOverrides();
            while (pending.Count > 0 && f.realSeconds >= pending[0].seconds)
            {
                host.RequestScreenshot(pending[0].path);
                requested.Add(pending[0].path);
                pending.RemoveAt(0);
            }
            if (bench is { Done: true }) quitDue = true;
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
        if (bench != null)
        {
            bench.Report(stdout, engine.Scenes.activeSceneName, options.quality?.ToString(CultureInfo.InvariantCulture) ?? "profile", engine.Render.renderScale);
            stdout.WriteLine($"bench draw_calls={host.LastDrawCalls} vertices={host.LastVertices} ui_shaped={host.LastUiCounts.shaped} ui_plain={host.LastUiCounts.plain} ui_text_lines={host.LastUiCounts.lines} uploads={host.LastUploads}");
            var r = host.LastReport;
            stdout.WriteLine($"bench render view={r.SceneWidth}x{r.SceneHeight} lit=[{string.Join("; ", r.LitVariants)}] shadow_pass={(r.ShadowPass ? "on" : "off")} shadow_casters={r.ShadowCasters} shadow_map={(!r.ShadowMapRedrawn ? "kept" : r.ShadowStillRedrawn ? $"all_drawn({r.ShadowCastersDrawn})" : $"moving_drawn({r.ShadowCastersDrawn})")} sky={(r.Sky ? "on" : "off")} post_passes=[{string.Join(", ", r.PostPasses)}] effects=[{string.Join(", ", r.Effects)}]");
            foreach (var pass in host.PassFigures) stdout.WriteLine("bench pass " + pass);
        }
        if (missing.Count > 0)
        {
            stderr.WriteLine($"fourcorners: {missing.Count} screenshot(s) not saved (the game ended first): {string.Join(", ", missing)}");
            return 1;
        }
        return 0;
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
        string? lastScene = null;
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
        if (Failure?.Reason is string why)
        {
            stderr.WriteLine($"fourcorners: the run ends without its match: {why}");
            return 1;
        }
        return 0;
    }
}
