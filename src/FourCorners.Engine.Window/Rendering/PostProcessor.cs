using System.Numerics;
using Raylib_cs;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>Which effects one compiled composite program applies.</summary>
internal readonly record struct CompositeVariant(bool fxaa, bool ambientOcclusion, bool depthOfField, bool bloom, bool chromaticAberration, bool vignette)
{
    public bool Any => fxaa || Combined || chromaticAberration || vignette;
    /// <summary>Whether the slowly changing effects are folded into a half-size texture for the composite.</summary>
    public bool Combined => ambientOcclusion || depthOfField || bloom;
    /// <summary>The part that picks the combining pass's program.</summary>
    public CompositeVariant CombinePart => new(false, ambientOcclusion, depthOfField, bloom, false, false);
}

/// <summary>
/// Post-processing and the scale-up of the 3D view to the window. The effects that need neighbourhoods run
/// at reduced size (ambient occlusion at half, depth of field and the bloom at a quarter) and are folded into
/// one half-size texture; then one full-size pass reads the view and that texture and writes the window,
/// doing every per-pixel effect and FXAA on the way (the window itself is made without multisampling). A
/// level without effects only scales up.
/// </summary>
internal sealed class PostProcessor : IDisposable
{
    private readonly Shader ao, dof, bright, blur;
    private readonly Dictionary<CompositeVariant, Shader> composites = new(), combines = new();
    private RenderTexture2D aoTarget, combined, dofTarget, bloomA, bloomB;
    private int w, h;
    private readonly PassTiming? timing;

    /// <summary>Composite and combining programs compiled so far.</summary>
    public int ProgramsCompiled => composites.Count + combines.Count;

    /// <summary>Passes run in the last frame, by name with their size (tests and benchmarks look at them).</summary>
    public List<string> LastPasses { get; } = new();
    /// <summary>Effects applied in the last frame, by name.</summary>
    public List<string> LastEffects { get; } = new();

    public PostProcessor(PassTiming? timing = null)
    {
        this.timing = timing;
        ao = Load(PostShaders.AmbientOcclusion);
        dof = Load(PostShaders.DepthOfField);
        bright = Load(PostShaders.BloomBright);
        blur = Load(PostShaders.Blur);
    }

    private static Shader Load(string fragment) => Raylib.LoadShaderFromMemory(null, fragment);

    public static CompositeVariant VariantFor(RenderSettings settings)
    {
        var pp = settings.postProcess;
        bool on = pp.enabled;
        return new CompositeVariant(settings.antiAliasing > 0, on && pp.ambientOcclusion, on && pp.depthOfField, on && pp.bloom, on && pp.chromaticAberration, on && pp.vignette);
    }

    /// <summary>
    /// Compiles the programs another level's effects need and runs each once: the reduced-size passes on a tiny
    /// target, the composite on one pixel of the window (which this frame's own pass then covers). Call before
    /// <see cref="Present"/> in a frame.
    /// </summary>
    public void Prepare(CompositeVariant v, RenderTexture2D scene, RenderTexture2D tiny)
    {
        if (!v.Any) return;
        void Run(Shader s, Texture2D? extra = null, string extraName = "")
        {
            BeginPass(s, tiny);
            if (extra is Texture2D t) Texture(s, extraName, t);
            EndPass(scene.Texture, tiny);
        }
        if (v.ambientOcclusion) Run(ao, scene.Depth, "depthTex");
        if (v.depthOfField) Run(dof, scene.Depth, "depthTex");
        if (v.bloom) { Run(bright); Run(blur); }
        if (v.Combined)
        {
            var s = Program(combines, v.CombinePart, PostShaders.Combine);
            BeginPass(s, tiny);
            // Any picture of the same format stands in for the reduced passes' results.
            if (v.depthOfField) Texture(s, "dofTex", scene.Texture);
            if (v.bloom) Texture(s, "bloomTex", scene.Texture);
            EndPass(scene.Texture, tiny);
        }
        var comp = Composite(v);
        Raylib.BeginShaderMode(comp);
        if (v.Combined) Texture(comp, "combinedTex", tiny.Texture);
        Raylib.DrawTexturePro(scene.Texture, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>Draws the 3D view onto the current target (the window) at the given size, with the level's effects.</summary>
    public void Present(RenderSettings settings, RenderTexture2D scene, Matrix4x4 projection, float near, float far, int windowW, int windowH)
    {
        LastPasses.Clear();
        LastEffects.Clear();
        var v = VariantFor(settings);
        var src = new Rectangle(0, 0, scene.Texture.Width, -scene.Texture.Height);
        var dest = new Rectangle(0, 0, windowW, windowH);
        if (!v.Any)
        {
            Raylib.DrawTexturePro(scene.Texture, src, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
            LastPasses.Add($"upscale {windowW}x{windowH}");
            return;
        }
        EnsureTargets(scene.Texture.Width, scene.Texture.Height, v);
        var pp = settings.postProcess;
        var tanHalf = new Vector2(1f / projection.M11, 1f / projection.M22);
        var clip = new Vector2(near, far);
        var texel = new Vector2(1f / w, 1f / h);
        float maxBlur = 6f * h / 720f + 1f;

        if (v.ambientOcclusion)
        {
            BeginPass(ao, aoTarget);
            SetDepth(ao, scene.Depth, clip, tanHalf);
            Set(ao, "texel", texel);
            Set(ao, "radius", 1.1f);
            Set(ao, "strength", 1.6f);
            EndPass(scene.Texture, aoTarget);
            timing?.Mark("ambientOcclusion");
            LastPasses.Add($"ambientOcclusion {aoTarget.Texture.Width}x{aoTarget.Texture.Height}");
        }
        if (v.depthOfField)
        {
            BeginPass(dof, dofTarget);
            SetDepth(dof, scene.Depth, clip, tanHalf);
            Set(dof, "texel", texel);
            Set(dof, "focusDistance", pp.focusDistance);
            Set(dof, "focusRange", 0.6f);
            Set(dof, "maxBlur", maxBlur);
            EndPass(scene.Texture, dofTarget);
            timing?.Mark("depthOfField");
            LastPasses.Add($"depthOfField {dofTarget.Texture.Width}x{dofTarget.Texture.Height}");
        }
        if (v.bloom)
        {
            BeginPass(bright, bloomA);
            Set(bright, "threshold", 0.86f);
            Set(bright, "texel", texel);
            EndPass(scene.Texture, bloomA);
            timing?.Mark("bloom bright");
            var bt = new Vector2(1f / bloomA.Texture.Width, 1f / bloomA.Texture.Height);
            for (int i = 0; i < 2; i++)
            {
                BeginPass(blur, bloomB); Set(blur, "direction", new Vector2(bt.X * (1 + i), 0)); EndPass(bloomA.Texture, bloomB);
                BeginPass(blur, bloomA); Set(blur, "direction", new Vector2(0, bt.Y * (1 + i))); EndPass(bloomB.Texture, bloomA);
            }
            timing?.Mark("bloom blur");
            LastPasses.Add($"bloom {bloomA.Texture.Width}x{bloomA.Texture.Height} (bright pass and 4 blur passes)");
        }
        if (v.Combined) { Combine(v, far, scene.Texture); timing?.Mark("combine"); }

        var comp = Composite(v);
        Raylib.BeginShaderMode(comp);
        Set(comp, "texel", texel);
        if (v.fxaa)
        {
            Set(comp, "spanMax", settings.antiAliasing >= 4 ? 8f : 4f);
            Set(comp, "reduceMul", settings.antiAliasing >= 4 ? 1f / 8f : 1f / 4f);
        }
        if (v.Combined) Texture(comp, "combinedTex", combined.Texture);
        if (v.chromaticAberration) Set(comp, "aberration", 0.035f);
        if (v.vignette) { Set(comp, "vignette", 0.55f); Set(comp, "aspect", w / (float)h); }
        Raylib.DrawTexturePro(scene.Texture, src, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        LastPasses.Add($"composite {windowW}x{windowH}");

        if (v.ambientOcclusion) LastEffects.Add("ambientOcclusion");
        if (v.depthOfField) LastEffects.Add("depthOfField");
        if (v.bloom) LastEffects.Add("bloom");
        if (v.chromaticAberration) LastEffects.Add("chromaticAberration");
        if (v.vignette) LastEffects.Add("vignette");
        if (v.fxaa) LastEffects.Add("fxaa");
    }

    /// <summary>Folds the occlusion (smoothed on the way), the depth of field and the bloom into one half-size texture.</summary>
    private void Combine(CompositeVariant v, float far, Texture2D view)
    {
        var s = Program(combines, v.CombinePart, PostShaders.Combine);
        BeginPass(s, combined);
        Set(s, "texel", new Vector2(1f / combined.Texture.Width, 1f / combined.Texture.Height));
        Set(s, "far", far);
        if (v.depthOfField) Texture(s, "dofTex", dofTarget.Texture);
        if (v.bloom) { Texture(s, "bloomTex", bloomA.Texture); Set(s, "bloomIntensity", 0.6f); }
        // Without occlusion the pass draws with the view's texture but reads none of it.
        EndPass(v.ambientOcclusion ? aoTarget.Texture : view, combined);
        var parts = new List<string>();
        if (v.ambientOcclusion) parts.Add("occlusion smoothed by depth");
        if (v.depthOfField) parts.Add("depth of field");
        if (v.bloom) parts.Add("bloom");
        LastPasses.Add($"combine {combined.Texture.Width}x{combined.Texture.Height} ({string.Join(", ", parts)})");
    }

    /// <summary>The composite's program; if the driver turns down the gathering one, the plain one.</summary>
    private Shader Composite(CompositeVariant v) => Program(composites, v, PostShaders.Composite, c => PostShaders.Composite(c, false));

    private static Shader Program(Dictionary<CompositeVariant, Shader> cache, CompositeVariant v, Func<CompositeVariant, string> source, Func<CompositeVariant, string>? fallback = null)
    {
        if (cache.TryGetValue(v, out var s)) return s;
        s = Load(source(v));
        if (fallback != null && s.Id == Rlgl.GetShaderIdDefault()) s = Load(fallback(v));
        return cache[v] = s;
    }

    private void EnsureTargets(int width, int height, CompositeVariant v)
    {
        if (width != w || height != h) { UnloadTargets(); w = width; h = height; }
        if (v.ambientOcclusion && aoTarget.Id == 0) aoTarget = Reduced(2);
        if (v.Combined && combined.Id == 0) combined = Reduced(2);
        if (v.depthOfField && dofTarget.Id == 0) dofTarget = Reduced(4);
        if (v.bloom && bloomA.Id == 0) { bloomA = Reduced(4); bloomB = Reduced(4); }
    }

    private RenderTexture2D Reduced(int divisor) =>
        RenderTargets.ColorDepth(Math.Max(1, w / divisor), Math.Max(1, h / divisor), depthTexture: false);

    private static void SetDepth(Shader s, Texture2D depth, Vector2 clip, Vector2 tanHalf)
    {
        Set(s, "clipRange", clip);
        Set(s, "tanHalfFov", tanHalf);
        Texture(s, "depthTex", depth);
    }

    // Uniforms and extra textures are set once the pass's shader is on.
    // The passes write every channel as computed (the depth of field keeps its blur amount in alpha): no blending.
    private static void BeginPass(Shader s, RenderTexture2D dst)
    {
        Raylib.BeginTextureMode(dst);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(s);
    }

    private static void EndPass(Texture2D src, RenderTexture2D dst)
    {
        var source = new Rectangle(0, 0, src.Width, -src.Height);
        var dest = new Rectangle(0, 0, dst.Texture.Width, dst.Texture.Height);
        Raylib.DrawTexturePro(src, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Rlgl.EnableColorBlend();
    }

    private static void Texture(Shader s, string name, Texture2D t) => Raylib.SetShaderValueTexture(s, Raylib.GetShaderLocation(s, name), t);
    private static void Set(Shader s, string name, float v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Float);
    private static void Set(Shader s, string name, Vector2 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec2);

    private void UnloadTargets()
    {
        RenderTargets.Unload(ref aoTarget); RenderTargets.Unload(ref combined); RenderTargets.Unload(ref dofTarget);
        RenderTargets.Unload(ref bloomA); RenderTargets.Unload(ref bloomB);
    }

    public void Dispose()
    {
        UnloadTargets();
        foreach (var s in new[] { ao, dof, bright, blur }.Concat(composites.Values).Concat(combines.Values)) Raylib.UnloadShader(s);
        composites.Clear();
        combines.Clear();
    }
}
