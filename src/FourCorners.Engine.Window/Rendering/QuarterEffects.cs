using System.Numerics;
using Raylib_cs;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>What the quarter-size pass needs of the frame: the view's size and depth range, and the focus.</summary>
internal readonly record struct QuarterInputs(int viewW, int viewH, Vector2 clipRange, Vector2 tanHalfFov, float focusDistance);

/// <summary>
/// The effects post-processing works out at a quarter of the view's size: depth of field and the bloom's
/// bright part, blurred across on the way (see <see cref="PostShaders.Reduced"/>). Where both are on and the driver gives a target with
/// several colour buffers, one pass writes both (each pass costs the software rasteriser a fixed 0.3-0.5 ms,
/// and they share their reads); where it refuses the target or the program, a log line says so and each runs
/// as a pass of its own, drawing next to the same. (Occlusion at a quarter was tried: noisy, with dark halos beside
/// round silhouettes; it stays at half size in a pass of its own.)
/// </summary>
internal sealed class QuarterEffects : IDisposable
{
    public enum Output { DepthOfField, Bright }

    private static readonly string[] Names = { "depthOfField", "bloom across" };
    private static readonly string[] Counts = { "", "", "two" };
    private readonly Dictionary<(bool, bool), Shader> programs = new();
    private readonly PassTiming? timing;
    private readonly EngineLog? log;
    private bool multipleTargets;
    private RenderTexture2D shared;
    private Texture2D[] sharedExtra = Array.Empty<Texture2D>();
    private (bool, bool) sharedLayout;
    private readonly RenderTexture2D[] singles = new RenderTexture2D[2];
    private readonly Dictionary<int, (RenderTexture2D target, Texture2D[] extra)> tinySets = new();
    private readonly Texture2D[] current = new Texture2D[2];
    private int w, h;

    public QuarterEffects(PassTiming? timing, EngineLog? log, bool multipleTargets)
    {
        this.timing = timing;
        this.log = log;
        this.multipleTargets = multipleTargets;
    }

    public int ProgramsCompiled => programs.Count;
    public int ProgramsRefused => programs.Values.Count(PostProcessor.Refused);

    /// <summary>The texture an output went to in the last <see cref="Draw"/>.</summary>
    public Texture2D this[Output o] => current[(int)o];

    private static List<Output> Outputs(bool dof, bool bright)
    {
        var list = new List<Output>();
        if (dof) list.Add(Output.DepthOfField);
        if (bright) list.Add(Output.Bright);
        return list;
    }

    private static (bool, bool) Layout(IReadOnlyCollection<Output> outs) => (outs.Contains(Output.DepthOfField), outs.Contains(Output.Bright));

    /// <summary>Runs the pass (or passes) for the outputs that are on; adds each pass's name to <paramref name="passes"/>.</summary>
    public void Draw(bool dof, bool bright, RenderTexture2D scene, QuarterInputs inputs, List<string> passes)
    {
        var outs = Outputs(dof, bright);
        if (outs.Count == 0) return;
        if (inputs.viewW != w || inputs.viewH != h) { UnloadTargets(); w = inputs.viewW; h = inputs.viewH; }
        int qw = Math.Max(1, w / 4), qh = Math.Max(1, h / 4);
        string size = $"{qw}x{qh}";
        if (outs.Count > 1 && multipleTargets)
        {
            // Compiled before the target is made: a driver that turns the program down turns the sharing down.
            var s = Program(Layout(outs));
            if (multipleTargets && EnsureShared(Layout(outs), outs.Count, qw, qh))
            {
                Run(s, shared, scene, inputs, Layout(outs));
                for (int i = 0; i < outs.Count; i++) current[(int)outs[i]] = i == 0 ? shared.Texture : sharedExtra[i - 1];
                string name = string.Join(", ", outs.Take(outs.Count - 1).Select(o => Names[(int)o])) + " and " + Names[(int)outs[^1]];
                timing?.Mark(name);
                passes.Add($"{name} {size} ({Counts[outs.Count]} colour buffers)");
                return;
            }
        }
        foreach (var o in outs)
        {
            var layout = Layout(new[] { o });
            ref var target = ref singles[(int)o];
            if (target.Id == 0) target = RenderTargets.ColorDepth(qw, qh, depthTexture: false);
            Run(Program(layout), target, scene, inputs, layout);
            current[(int)o] = target.Texture;
            timing?.Mark(Names[(int)o]);
            passes.Add($"{Names[(int)o]} {size}");
        }
    }

    /// <summary>
    /// Compiles the programs these outputs need and runs each once on a tiny target with as many colour buffers
    /// as the real one (the rasteriser's machine code depends on them).
    /// </summary>
    public void Prepare(bool dof, bool bright, RenderTexture2D scene, RenderTexture2D tiny)
    {
        var outs = Outputs(dof, bright);
        if (outs.Count == 0) return;
        var inputs = new QuarterInputs(4, 4, new Vector2(0.1f, 100f), Vector2.One, 0f);
        if (outs.Count > 1 && multipleTargets)
        {
            var s = Program(Layout(outs));
            if (!tinySets.TryGetValue(outs.Count, out var set) && multipleTargets)
            {
                var rt = RenderTargets.ColorSet(4, 4, outs.Count, out var extra);
                if (rt.Id == 0) TurnDown("the driver refused a target with several colour buffers");
                else tinySets[outs.Count] = set = (rt, extra);
            }
            if (multipleTargets) { Run(s, set.target, scene, inputs, Layout(outs)); return; }
        }
        foreach (var o in outs) Run(Program(Layout(new[] { o })), tiny, scene, inputs, Layout(new[] { o }));
    }

    private bool EnsureShared((bool, bool) layout, int count, int qw, int qh)
    {
        if (shared.Id != 0 && sharedLayout == layout) return true;
        RenderTargets.Unload(ref shared, sharedExtra);
        shared = RenderTargets.ColorSet(qw, qh, count, out sharedExtra);
        sharedLayout = layout;
        if (shared.Id != 0) return true;
        TurnDown("the driver refused a target with several colour buffers");
        return false;
    }

    private Shader Program((bool dof, bool bright) layout)
    {
        if (programs.TryGetValue(layout, out var s)) return s;
        s = PostProcessor.Load(PostShaders.Reduced(layout.dof, layout.bright));
        if (layout.dof && layout.bright && PostProcessor.Refused(s)) TurnDown("its program with several outputs did not compile");
        return programs[layout] = s;
    }

    /// <summary>From now on each output runs as a pass of its own.</summary>
    private void TurnDown(string why)
    {
        if (!multipleTargets) return;
        multipleTargets = false;
        log?.Warning($"Post-processing: the quarter-size effects run as a pass each ({why}).");
    }

    private static void Run(Shader s, RenderTexture2D target, RenderTexture2D scene, QuarterInputs inputs, (bool dof, bool bright) layout)
    {
        PostProcessor.BeginPass(s, target);
        PostProcessor.Set(s, "texel", new Vector2(1f / inputs.viewW, 1f / inputs.viewH));
        if (layout.dof)
        {
            PostProcessor.Set(s, "clipRange", inputs.clipRange);
            PostProcessor.Set(s, "tanHalfFov", inputs.tanHalfFov);
            PostProcessor.Texture(s, "depthTex", scene.Depth);
            PostProcessor.Set(s, "focusDistance", inputs.focusDistance);
            PostProcessor.Set(s, "focusRange", 0.6f);
            PostProcessor.Set(s, "maxBlur", 6f * inputs.viewH / 720f + 1f);
        }
        if (layout.bright) PostProcessor.Set(s, "threshold", 0.86f);
        PostProcessor.EndPass(scene.Texture, target);
    }

    private void UnloadTargets()
    {
        RenderTargets.Unload(ref shared, sharedExtra);
        sharedExtra = Array.Empty<Texture2D>();
        for (int i = 0; i < singles.Length; i++) RenderTargets.Unload(ref singles[i]);
        Array.Clear(current);
    }

    public void Dispose()
    {
        UnloadTargets();
        foreach (var key in tinySets.Keys.ToList())
        {
            var (rt, extra) = tinySets[key];
            RenderTargets.Unload(ref rt, extra);
        }
        tinySets.Clear();
        foreach (var s in programs.Values) Raylib.UnloadShader(s);
        programs.Clear();
    }
}
