using System.Numerics;
using Raylib_cs;
using FourCorners.Engine.Window.Ui;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>
/// One window frame: the 3D view into an off-screen target at the render scale, the post-processing
/// chain, the scaled-up view on the window, then the UI at full resolution. The view and the rest are two
/// steps (<see cref="DrawView"/>, <see cref="Present"/>) with two view targets taking turns, so the host can
/// issue a frame's view while a software rasteriser still draws the last frame's picture on the window.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly GpuResources gpu = new();
    private readonly SceneRenderer scene;
    private readonly PostProcessor post;
    private readonly UiRenderer ui;
    private readonly ProgramWarmer warmer;
    private readonly PassTiming? timing;
    private readonly GlExtras gl;
    // The view of this frame, and the one the last frame's passes read (still being drawn from, perhaps).
    private RenderTexture2D sceneTarget, previousTarget;
    private int compiledBefore;
    private bool warm;
    private long viewStart, viewEnd;

    /// <param name="timePasses">Book each pass's wall and CPU time (benchmarks; see <see cref="PassTiming"/>).</param>
    /// <param name="multipleRenderTargets">Let a post pass write several colour buffers where the driver allows.</param>
    public FrameRenderer(EngineLog log, bool comparingShadowMap = true, bool timePasses = false, bool multipleRenderTargets = true)
    {
        gl = GlExtras.Load(comparingShadowMap);
        if (timePasses) timing = new PassTiming(gl.Finish);
        scene = new SceneRenderer(gpu, gl, timing);
        post = new PostProcessor(timing, log, multipleRenderTargets);
        ui = new UiRenderer(gpu, log);
        warmer = new ProgramWarmer(scene, post, gpu);
    }

    public bool UsingSystemFont => ui.UsingSystemFont;
    public int DrawCalls => scene.LastDrawCalls;
    public int Vertices => scene.LastVertices;
    /// <summary>Milliseconds spent issuing the 3D view, the post passes with the scale-up, and the UI in the last frame.</summary>
    public double LastSceneMs { get; private set; }
    public double LastPostMs { get; private set; }
    public double LastUiMs { get; private set; }
    public (int shaped, int plain, int lines) UiCounts => ui.LastCounts;
    public (int whole, int split) UiShapeParts => ui.LastShapeParts;
    public int UiSwitches => ui.LastSwitches;
    public bool ReferenceUiShapes { get => ui.ReferenceShapes; set => ui.ReferenceShapes = value; }
    public int LastUploads { get; private set; }
    public int SceneWidth => sceneTarget.Texture.Width;
    public RenderReport LastReport { get; private set; } = RenderReport.Empty;
    public int SceneHeight => sceneTarget.Texture.Height;
    /// <summary>Each pass's figures so far, when the renderer books them (else empty).</summary>
    public IReadOnlyList<PassFigure> PassFigures => timing?.Figures() ?? Array.Empty<PassFigure>();

    /// <summary>Size of the 3D view for a window size and render scale (at least one pixel).</summary>
    public static (int w, int h) ScaledSize(int windowW, int windowH, float renderScale)
    {
        float s = float.IsNaN(renderScale) ? 1f : Math.Clamp(renderScale, 0.1f, 1f);
        return (Math.Max(1, (int)MathF.Round(windowW * s)), Math.Max(1, (int)MathF.Round(windowH * s)));
    }

    /// <summary>
    /// The 3D view of this frame, into the view target the last frame's passes did not use: issued while the
    /// rasteriser may still be drawing the last frame's picture from the other one.
    /// </summary>
    /// <param name="betweenPasses">Run after the 3D view (the host polls its input there).</param>
    public void DrawView(GameEngine engine, int windowW, int windowH, Action? betweenPasses = null)
    {
        var (w, h) = ScaledSize(windowW, windowH, engine.Render.renderScale);
        (sceneTarget, previousTarget) = (previousTarget, sceneTarget);
        if (sceneTarget.Id == 0 || sceneTarget.Texture.Width != w || sceneTarget.Texture.Height != h)
        {
            RenderTargets.Unload(ref sceneTarget);
            sceneTarget = RenderTargets.ColorDepth(w, h);
        }
        gpu.Uploads = 0;
        compiledBefore = scene.ProgramsCompiled + post.ProgramsCompiled;
        viewStart = System.Diagnostics.Stopwatch.GetTimestamp();
        timing?.BeginFrame("input and game frame");
        warm = warmer.Due(engine);
        if (warm) warmer.RunSceneStep();
        scene.Draw(engine, sceneTarget);
        betweenPasses?.Invoke();
        viewEnd = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// The post-processing and the scale-up of the view <see cref="DrawView"/> drew, and the UI, on the current
    /// target (the window). Ends with the batch sent, so the rasteriser starts on the picture at once.
    /// </summary>
    /// <param name="betweenPasses">Run after post-processing (the host polls its input there).</param>
    public void Present(GameEngine engine, int windowW, int windowH, Action? betweenPasses = null)
    {
        timing?.Mark("swap and input");
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (warm) warmer.RunPostStep(sceneTarget);
        // The view covers the whole window, so the window needs no clearing first.
        post.Present(engine.Render, sceneTarget, scene.LastProjection, scene.LastNear, scene.LastFar, windowW, windowH);
        Rlgl.DrawRenderBatchActive();
        timing?.Mark("composite");
        betweenPasses?.Invoke();
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        ui.Draw(engine);
        Rlgl.DrawRenderBatchActive();
        gl.Flush();
        timing?.Mark("ui");
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastUploads = gpu.Uploads;
        LastReport = new RenderReport(scene.LastVariants.Select(v => v.ToString()).OrderBy(v => v, StringComparer.Ordinal).ToList(),
            scene.LastShadowPass, scene.LastShadowCasters, scene.LastShadowRedrawn, scene.LastShadowCastersDrawn, scene.LastShadowStillRedrawn, scene.LastSky, post.LastPasses.ToList(), post.LastEffects.ToList(),
            scene.LastDrawCalls, scene.LastVertices, sceneTarget.Texture.Width, sceneTarget.Texture.Height, warmer.Left, scene.ProgramsCompiled + post.ProgramsCompiled - compiledBefore, post.ProgramsRefused);
        gpu.Sweep();
        double ms = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        LastSceneMs = (viewEnd - viewStart) * ms; LastPostMs = (t2 - t1) * ms; LastUiMs = (t3 - t2) * ms;
    }

    /// <summary>Puts a picture on the GPU now, ahead of its first use.</summary>
    public void Preload(Texture texture) => gpu.Get(texture);

    public void Dispose()
    {
        ui.Dispose();
        warmer.Dispose();
        post.Dispose();
        scene.Dispose();
        RenderTargets.Unload(ref sceneTarget);
        RenderTargets.Unload(ref previousTarget);
        gpu.Dispose();
    }
}
