using System.Numerics;
using Raylib_cs;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>Which effects one compiled composite program applies (<paramref name="longFxaa"/>: FXAA's wider blend of four reads along an edge, else two).</summary>
internal readonly record struct CompositeVariant(bool fxaa, bool ambientOcclusion, bool depthOfField, bool bloom, bool chromaticAberration, bool vignette, bool longFxaa = false)
{
    public bool Any => fxaa || Combined || chromaticAberration || vignette;
    /// <summary>Whether the slowly changing effects are folded into a half-size texture for the composite.</summary>
    public bool Combined => ambientOcclusion || depthOfField || bloom;
    /// <summary>The part that picks the combining pass's program (the vignette rides along when there is one).</summary>
    public CompositeVariant CombinePart => new(false, ambientOcclusion, depthOfField, bloom, false, vignette);
}

/// <summary>
/// Post-processing and the scale-up of the 3D view to the window. The effects that need neighbourhoods run
/// at reduced size (occlusion at half; depth of field and the bloom's bright part at a quarter, in one pass
/// with two colour buffers where the driver allows, the bloom's blur across on the way: see
/// <see cref="QuarterEffects"/>) and are folded into one half-size texture (the occlusion smoothed by depth,
/// the blur's other direction and the vignette on the way); then one full-size pass reads the view and that
/// texture and writes the window, doing the per-pixel effects and FXAA on the way (the window itself is made
/// without multisampling). A level without effects only scales up.
/// </summary>
internal sealed class PostProcessor : IDisposable
{
    private readonly Shader ao;
    private readonly Dictionary<CompositeVariant, Shader> composites = new(), combines = new();
    private readonly QuarterEffects quarter;
    private RenderTexture2D aoTarget, combined;
    private int w, h;
    private readonly PassTiming? timing;

    /// <summary>Composite, combining and quarter-size programs compiled so far.</summary>
    public int ProgramsCompiled => composites.Count + combines.Count + quarter.ProgramsCompiled;
    /// <summary>Programs the driver turned down (they draw as the default program): none on a sound driver.</summary>
    public int ProgramsRefused => composites.Values.Concat(combines.Values).Append(ao).Count(Refused) + quarter.ProgramsRefused;

    /// <summary>Passes run in the last frame, by name with their size (tests and benchmarks look at them).</summary>
    public List<string> LastPasses { get; } = new();
    /// <summary>Effects applied in the last frame, by name.</summary>
    public List<string> LastEffects { get; } = new();

    /// <param name="multipleTargets">Let one pass write several colour buffers where the driver allows (off: one pass each).</param>
    public PostProcessor(PassTiming? timing = null, EngineLog? log = null, bool multipleTargets = true)
    {
        this.timing = timing;
        quarter = new QuarterEffects(timing, log, multipleTargets);
        ao = Load(PostShaders.AmbientOcclusion);
    }

    /// <summary>Compiles a pass's program; one the driver turns down comes back as the default program (<see cref="Refused"/>).</summary>
    internal static unsafe Shader Load(string fragment)
    {
        var s = Raylib.LoadShaderFromMemory(null, fragment);
        // A program that compiled but did not link has no id and no uniform table: drawing with it would crash.
        return s.Id == 0 ? new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() } : s;
    }

    internal static bool Refused(Shader s) => s.Id == Rlgl.GetShaderIdDefault();

    public static CompositeVariant VariantFor(RenderSettings settings)
    {
        var pp = settings.postProcess;
        bool on = pp.enabled;
        return new CompositeVariant(settings.antiAliasing > 0, on && pp.ambientOcclusion, on && pp.depthOfField, on && pp.bloom, on && pp.chromaticAberration, on && pp.vignette,
            settings.antiAliasing >= 4);
    }

    /// <summary>
    /// Compiles the programs another level's effects need and runs each once: the reduced-size passes on tiny
    /// targets, the composite on one pixel of the window (which this frame's own pass then covers). Call before
    /// <see cref="Present"/> in a frame.
    /// </summary>
    public void Prepare(CompositeVariant v, RenderTexture2D scene, RenderTexture2D tiny)
    {
        if (!v.Any) return;
        if (v.ambientOcclusion)
        {
            BeginPass(ao, tiny);
            Texture(ao, "depthTex", scene.Depth);
            EndPass(scene.Texture, tiny);
        }
        quarter.Prepare(v.depthOfField, v.bloom, scene, tiny);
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
        // The view covers the whole window and is drawn as it is: with blending off the rasteriser writes each
        // pixel without first reading the one beneath.
        if (!v.Any)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(scene.Texture, src, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            LastPasses.Add($"upscale {windowW}x{windowH}");
            return;
        }
        EnsureTargets(scene.Texture.Width, scene.Texture.Height, v);
        var tanHalf = new Vector2(1f / projection.M11, 1f / projection.M22);
        var clip = new Vector2(near, far);
        var texel = new Vector2(1f / w, 1f / h);

        if (v.ambientOcclusion)
        {
            BeginPass(ao, aoTarget);
            Set(ao, "clipRange", clip);
            Set(ao, "tanHalfFov", tanHalf);
            Texture(ao, "depthTex", scene.Depth);
            Set(ao, "texel", texel);
            Set(ao, "radius", 1.1f);
            Set(ao, "strength", 1.6f);
            EndPass(scene.Texture, aoTarget);
            timing?.Mark("ambientOcclusion");
            LastPasses.Add($"ambientOcclusion {aoTarget.Texture.Width}x{aoTarget.Texture.Height}");
        }
        quarter.Draw(v.depthOfField, v.bloom, scene, new QuarterInputs(w, h, clip, tanHalf, settings.postProcess.focusDistance), LastPasses);
        if (v.Combined) { Combine(v, scene, clip); timing?.Mark("combine"); }

        var comp = Composite(v);
        // Blending off before the program takes its textures: a flush of the drawing batch would let go of them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(comp);
        Set(comp, "texel", texel);
        if (v.fxaa)
        {
            Set(comp, "spanMax", v.longFxaa ? 8f : 4f);
            Set(comp, "reduceMul", v.longFxaa ? 1f / 8f : 1f / 4f);
        }
        if (v.Combined) Texture(comp, "combinedTex", combined.Texture);
        if (v.chromaticAberration) Set(comp, "aberration", 0.035f);
        if (v.vignette && !v.Combined) SetVignette(comp);
        Raylib.DrawTexturePro(scene.Texture, src, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        LastPasses.Add($"composite {windowW}x{windowH}" + (v.fxaa ? v.longFxaa ? " (long fxaa)" : " (short fxaa)" : ""));

        if (v.ambientOcclusion) LastEffects.Add("ambientOcclusion");
        if (v.depthOfField) LastEffects.Add("depthOfField");
        if (v.bloom) LastEffects.Add("bloom");
        if (v.chromaticAberration) LastEffects.Add("chromaticAberration");
        if (v.vignette) LastEffects.Add("vignette");
        if (v.fxaa) LastEffects.Add("fxaa");
    }

    /// <summary>Folds the occlusion (smoothed by depth), the depth of field, the bloom (blurred upwards) and the vignette into one half-size texture.</summary>
    private void Combine(CompositeVariant v, RenderTexture2D scene, Vector2 clip)
    {
        var s = Program(combines, v.CombinePart, PostShaders.Combine);
        BeginPass(s, combined);
        Set(s, "texel", new Vector2(1f / combined.Texture.Width, 1f / combined.Texture.Height));
        Set(s, "far", clip.Y);
        if (v.depthOfField) Texture(s, "dofTex", quarter[QuarterEffects.Output.DepthOfField]);
        if (v.bloom)
        {
            var bloom = quarter[QuarterEffects.Output.Bright];
            Texture(s, "bloomTex", bloom);
            Set(s, "bloomIntensity", 0.6f);
            Set(s, "bloomStep", new Vector2(0, 1f / bloom.Height));
        }
        if (v.vignette) SetVignette(s);
        // Without occlusion the pass draws with the view's texture but reads none of it.
        EndPass(v.ambientOcclusion ? aoTarget.Texture : scene.Texture, combined);
        var parts = new List<string>();
        if (v.ambientOcclusion) parts.Add("occlusion smoothed by depth");
        if (v.depthOfField) parts.Add("depth of field");
        if (v.bloom) parts.Add("bloom blurred upwards");
        if (v.vignette) parts.Add("vignette");
        LastPasses.Add($"combine {combined.Texture.Width}x{combined.Texture.Height} ({string.Join(", ", parts)})");
    }

    private void SetVignette(Shader s) { Set(s, "vignette", 0.55f); Set(s, "aspect", w / (float)h); }

    /// <summary>The composite's program; if the driver turns down the gathering one, the plain one.</summary>
    private Shader Composite(CompositeVariant v) => Program(composites, v, PostShaders.Composite, c => PostShaders.Composite(c, false));

    private static Shader Program(Dictionary<CompositeVariant, Shader> cache, CompositeVariant v, Func<CompositeVariant, string> source, Func<CompositeVariant, string>? fallback = null)
    {
        if (cache.TryGetValue(v, out var s)) return s;
        s = Load(source(v));
        if (fallback != null && Refused(s)) s = Load(fallback(v));
        return cache[v] = s;
    }

    private void EnsureTargets(int width, int height, CompositeVariant v)
    {
        if (width != w || height != h) { UnloadTargets(); w = width; h = height; }
        if (v.ambientOcclusion && aoTarget.Id == 0) aoTarget = Reduced(2);
        if (v.Combined && combined.Id == 0) combined = Reduced(2);
    }

    private RenderTexture2D Reduced(int divisor) =>
        RenderTargets.ColorDepth(Math.Max(1, w / divisor), Math.Max(1, h / divisor), depthTexture: false);

    // Uniforms and extra textures are set once the pass's shader is on.
    // The passes write every channel as computed (the depth of field keeps its blur amount in alpha): no blending.
    internal static void BeginPass(Shader s, RenderTexture2D dst)
    {
        Raylib.BeginTextureMode(dst);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(s);
    }

    internal static void EndPass(Texture2D src, RenderTexture2D dst)
    {
        var source = new Rectangle(0, 0, src.Width, -src.Height);
        var dest = new Rectangle(0, 0, dst.Texture.Width, dst.Texture.Height);
        Raylib.DrawTexturePro(src, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Rlgl.EnableColorBlend();
    }

    internal static void Texture(Shader s, string name, Texture2D t) => Raylib.SetShaderValueTexture(s, Raylib.GetShaderLocation(s, name), t);
    internal static void Set(Shader s, string name, float v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Float);
    internal static void Set(Shader s, string name, Vector2 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec2);

    private void UnloadTargets()
    {
        RenderTargets.Unload(ref aoTarget);
        RenderTargets.Unload(ref combined);
    }

    public void Dispose()
    {
        UnloadTargets();
        quarter.Dispose();
        foreach (var s in composites.Values.Concat(combines.Values).Append(ao)) Raylib.UnloadShader(s);
        composites.Clear();
        combines.Clear();
    }
}
