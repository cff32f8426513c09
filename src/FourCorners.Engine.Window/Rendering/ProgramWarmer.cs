using Raylib_cs;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>
/// Gets the programs of the settings the game may switch to (<see cref="RenderSettings.prepareFor"/>) compiled
/// and run once off screen, one a frame from the third frame of the window on: the software rasteriser builds
/// a program's machine code on its first draw with a given set of states, which made the first frame after a
/// change of graphics level slow.
/// </summary>
internal sealed class ProgramWarmer : IDisposable
{
    private readonly SceneRenderer scene;
    private readonly PostProcessor post;
    private readonly GpuResources gpu;
    private readonly Queue<Step> steps = new();
    private readonly HashSet<Step> done = new();
    private IReadOnlyList<RenderSettings>? queuedFor;
    private RenderTexture2D tiny, tinyDepth;
    private readonly Mesh sample = MeshBuilder.Box(new System.Numerics.Vector3(0.5f, 0.5f, 0.5f));
    /// <summary>The same box without vertex colours: the driver builds a vertex stage per layout of the vertices.</summary>
    private readonly Mesh plainSample;
    private int frames;

    public ProgramWarmer(SceneRenderer scene, PostProcessor post, GpuResources gpu)
    {
        this.scene = scene;
        this.post = post;
        this.gpu = gpu;
        plainSample = new Mesh("PlainBox") { vertices = sample.vertices, normals = sample.normals, uv = sample.uv, triangles = sample.triangles };
    }

    /// <summary>Programs still to prepare.</summary>
    public int Left => steps.Count;

    private readonly record struct Step(LitVariant? lit, CompositeVariant? composite, bool shadowDepth);

    /// <summary>Queues what the settings to prepare for need (once per list); returns whether a step is due this frame.</summary>
    public bool Due(GameEngine engine)
    {
        frames++;
        var list = engine.Render.prepareFor;
        if (!ReferenceEquals(list, queuedFor))
        {
            queuedFor = list;
            bool fog = engine.Render.fogDensity > 0f;
            foreach (var s in list)
            {
                var filter = s.shadows == ShadowQuality.None ? ShadowFilter.None : SceneRenderer.FilterFor(s.shadows, scene.ShadowComparing);
                foreach (bool textured in new[] { false, true })
                {
                    Queue(new Step(new LitVariant(filter, fog, false, textured), null, false));
                    // With shadows, the surfaces no shadow can reach draw without the shadow read.
                    if (filter != ShadowFilter.None) Queue(new Step(new LitVariant(ShadowFilter.None, fog, false, textured), null, false));
                    Queue(new Step(new LitVariant(ShadowFilter.None, false, true, textured), null, false));
                }
                if (filter != ShadowFilter.None) Queue(new Step(null, null, true));
                Queue(new Step(null, PostProcessor.VariantFor(s), false));
            }
        }
        return frames > 2 && steps.Count > 0;
    }

    private void Queue(Step s)
    {
        if (done.Add(s)) steps.Enqueue(s);
    }

    /// <summary>The next step if it draws the 3D side (before the view is drawn).</summary>
    public void RunSceneStep()
    {
        if (steps.Count == 0 || steps.Peek().composite != null) return;
        var s = steps.Dequeue();
        foreach (var g in new[] { gpu.Get(sample), gpu.Get(plainSample) })
        {
            if (s.shadowDepth) scene.PrepareShadowPass(g);
            else
            {
                if (tinyDepth.Id == 0) tinyDepth = RenderTargets.ColorDepth(4, 4);
                scene.Prepare(s.lit!.Value, tinyDepth, g);
            }
        }
    }

    /// <summary>The next step if it is a post-processing one (after the view is drawn, before the composite).</summary>
    public void RunPostStep(RenderTexture2D view)
    {
        if (steps.Count == 0 || steps.Peek().composite == null) return;
        var s = steps.Dequeue();
        if (tiny.Id == 0) tiny = RenderTargets.ColorDepth(4, 4, depthTexture: false);
        post.Prepare(s.composite!.Value, view, tiny);
    }

    public void Dispose()
    {
        RenderTargets.Unload(ref tiny);
        RenderTargets.Unload(ref tinyDepth);
    }
}
